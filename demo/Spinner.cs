using System.Numerics;
using Beatkeeper.Platform.SceneGraph;

namespace Beatkeeper.Demo;

/// <summary>Turns its object about an axis at a steady rate.</summary>
public sealed class Spinner : Component
{
    public Vector3 DegreesPerSecond { get; set; } = new(0f, 90f, 0f);

    protected override void Update() => Transform.Rotate(DegreesPerSecond * Time.DeltaTime);
}
