/*
 * Checks that objects copied with Instantiate join the physics world as bodies of their own, and
 * that switching off or destroying them takes them out again. The tests build a scene in a
 * TestEngine, change objects, advance it with Steps, and then read the world's counts, the trigger
 * entries of the goal or a raycast.
 */
using System.Numerics;
using Beatkeeper.Platform.Physics;
using Beatkeeper.Platform.SceneGraph;
using static Beatkeeper.Platform.Tests.Physics.PhysicsObjects;

namespace Beatkeeper.Platform.Tests.Physics;

public class ColliderCopyTests
{
    [Fact]
    public void CopiesOfALiveBallTakePartOnTheirOwn()
    {
        var t = new TestEngine();
        var goal = Box(t, "goal", Vector3.Zero, Vector3.One, trigger: true);
        var ball = Sphere(t, "ball", new Vector3(0, 0, -5), 0.25f);
        ball.GameObject.AddComponent<Rigidbody>().UseGravity = false;
        var copy = t.Scene.Instantiate(ball.GameObject, new Vector3(0, 0, -4), Quaternion.Identity);
        // Goal, ball and copy make three colliders, but the goal has no Rigidbody, so there are
        // two bodies.
        Assert.Equal(3, t.Scene.Physics.ColliderCount);
        Assert.Equal(2, t.Scene.Physics.RigidbodyCount);

        // Switching the copy off leaves the original in the world.
        copy.SetActive(false);
        Assert.Equal(2, t.Scene.Physics.ColliderCount);
        Assert.Equal(1, t.Scene.Physics.RigidbodyCount);
        Steps(t);
        ball.Transform.Position = Vector3.Zero;
        Steps(t);
        Assert.Same(ball, Assert.Single(Entered(goal)));

        copy.SetActive(true);
        copy.Transform.Position = new Vector3(0.1f, 0, 0);
        copy.GetComponent<Rigidbody>()!.Velocity = new Vector3(0, 0, 30);
        Steps(t, 3);
        Assert.Equal(2, Entered(goal).Count);
        // Entries add up over the test, so the copy comes second, after the ball.
        Assert.Same(copy.GetComponent<SphereCollider>(), Entered(goal)[1]);
        Assert.True(copy.Transform.Position.Z > 1f);
        // The copy's velocity must not move the original, which stays where it was put.
        Assert.Equal(0f, ball.Transform.Position.Z);
    }

    [Fact]
    public void DestroyedObjectsLeaveTheWorld()
    {
        var t = new TestEngine();
        // The template is created outside the scene, so only its five copies are counted.
        var template = new GameObject("ball template");
        template.AddComponent<SphereCollider>();
        template.AddComponent<Rigidbody>();
        var copies = new List<GameObject>();
        for (int i = 0; i < 5; i++) copies.Add(t.Scene.Instantiate(template, new Vector3(i * 3, 0, 0), Quaternion.Identity));
        Assert.Equal(5, t.Scene.Physics.ColliderCount);

        // Copies sit at x = 0, 3, 6, 9 and 12. Removing those at 3 and 9 leaves three, so the ray
        // at x = 6 hits and the one at x = 9 finds a gap.
        t.Scene.Destroy(copies[1]);
        t.Scene.Destroy(copies[3]);
        Steps(t);
        Assert.Equal(3, t.Scene.Physics.ColliderCount);
        Assert.Equal(3, t.Scene.Physics.RigidbodyCount);
        Assert.True(t.Scene.Physics.Raycast(new Vector3(6, 10, 0), -Vector3.UnitY, out var hit));
        Assert.Same(copies[2], hit.Collider.GameObject);
        Assert.False(t.Scene.Physics.Raycast(new Vector3(9, 10, 0), -Vector3.UnitY, out _));
    }
}
