using Beatkeeper.Platform.Physics;
using Beatkeeper.Platform.SceneGraph;

namespace Beatkeeper.Game.Balls;

/// <summary>A trigger volume that turns gravity on for every ball body that enters it.</summary>
public sealed class DisableBall : Component
{
    protected override void OnTriggerEnter(Collider other)
    {
        if (other.GameObject.GetComponent<ViewBall>() is null) return;
        var body = other.GameObject.GetComponent<Rigidbody>();
        if (body is not null) body.UseGravity = true;
    }
}
