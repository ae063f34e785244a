namespace Beatkeeper.Platform.Physics;

/// <summary>Trigger contacts and ray casts of one scene. (Filled in by the physics work.)</summary>
public sealed class PhysicsWorld
{
    private readonly Scene.Scene _scene;

    public PhysicsWorld(Scene.Scene scene) => _scene = scene;

    internal void Step(float fixedDelta)
    {
    }
}
