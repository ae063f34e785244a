using System.Numerics;
using Beatkeeper.Platform.SceneGraph;

namespace Beatkeeper.Demo;

/// <summary>Moves its object round a circle about a centre, so a trail behind it draws a ring.</summary>
public sealed class Orbiter : Component
{
    private float _angle;

    public Vector3 Centre { get; set; }

    public float Radius { get; set; } = 1f;

    public float DegreesPerSecond { get; set; } = 180f;

    protected override void Update()
    {
        _angle += DegreesPerSecond * Time.DeltaTime * (MathF.PI / 180f);
        Transform.Position = Centre + new Vector3(MathF.Cos(_angle) * Radius, MathF.Sin(_angle * 2f) * 0.3f, MathF.Sin(_angle) * Radius);
    }
}
