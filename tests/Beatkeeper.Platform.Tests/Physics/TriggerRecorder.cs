using Beatkeeper.Platform.Physics;
using Beatkeeper.Platform.SceneGraph;

namespace Beatkeeper.Platform.Tests.Physics;

/// <summary>Records every trigger entry its object hears about.</summary>
internal sealed class TriggerRecorder : Component
{
    public readonly List<Collider> Entered = new();

    protected internal override void OnTriggerEnter(Collider other) => Entered.Add(other);
}
