using Beatkeeper.Platform.Scene;

namespace Beatkeeper.Platform.Physics;

/// <summary>Base of sphere and box colliders. (Filled in by the physics work.)</summary>
public abstract class Collider : Component
{
    public bool IsTrigger { get; set; }
}
