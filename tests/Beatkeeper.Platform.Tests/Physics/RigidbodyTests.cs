/*
 * Checks how a rigidbody moves its object under gravity, velocity, constraints and time scale.
 * Body adds a ball with a StepCounter, a test runs the engine for a stretch of time, and the
 * counter tells how many fixed steps really happened. Expected positions are computed from that
 * count, through Fallen where acceleration is involved, because the number of steps in a given
 * time may be off by one. The last test puts the collider on a child of the body instead and looks
 * for a trigger entry.
 */
using System.Numerics;
using Beatkeeper.Platform.Physics;
using Beatkeeper.Platform.SceneGraph;
using static Beatkeeper.Platform.Tests.Physics.PhysicsObjects;

namespace Beatkeeper.Platform.Tests.Physics;

public class RigidbodyTests
{
    private const float G = 9.81f;

    private sealed class StepCounter : Component
    {
        public int Steps;

        protected internal override void FixedUpdate() => Steps++;
    }

    private static (Rigidbody Body, StepCounter Counter) Body(TestEngine t, Vector3 velocity)
    {
        var go = t.Add("ball", typeof(SphereCollider), typeof(Rigidbody), typeof(StepCounter));
        var body = go.GetComponent<Rigidbody>()!;
        body.Velocity = velocity;
        return (body, go.GetComponent<StepCounter>()!);
    }

    /// <summary>Where semi-implicit Euler puts a body after n steps from rest under acceleration a.</summary>
    private static float Fallen(float a, int n) => a * Step * Step * n * (n + 1) / 2f;

    [Theory]
    [InlineData(RigidbodyConstraints.None)]
    [InlineData(RigidbodyConstraints.FreezePositionX)]
    [InlineData(RigidbodyConstraints.FreezePositionY)]
    [InlineData(RigidbodyConstraints.FreezePositionX | RigidbodyConstraints.FreezePositionZ)]
    [InlineData(RigidbodyConstraints.FreezeAll)]
    public void GravityAndVelocityMoveTheBodyExceptAlongFrozenAxes(RigidbodyConstraints constraints)
    {
        var t = new TestEngine();
        var (body, counter) = Body(t, new Vector3(3, 0, -2));
        body.Constraints = constraints;
        t.Run(1f);

        int n = counter.Steps;
        // With zero steps every position below would match at 0, so the count is checked first.
        Assert.InRange(n, 49, 51);
        bool x = constraints.HasFlag(RigidbodyConstraints.FreezePositionX);
        bool y = constraints.HasFlag(RigidbodyConstraints.FreezePositionY);
        bool z = constraints.HasFlag(RigidbodyConstraints.FreezePositionZ);
        var p = body.Transform.Position;
        Assert.Equal(x ? 0f : 3f * n * Step, p.X, 3);
        // After 50 steps Fallen gives 9.81 × 0.0004 × 50 × 51 / 2 ≈ 5.003, while the continuous
        // formula gives 4.905; three decimals tell the two apart.
        Assert.Equal(y ? 0f : -Fallen(G, n), p.Y, 3);
        Assert.Equal(z ? 0f : -2f * n * Step, p.Z, 3);
        // A frozen axis must show no velocity either, so gravity does not build up speed on it.
        Assert.Equal(y ? 0f : -G * n * Step, body.Velocity.Y, 3);
    }

    [Fact]
    public void KinematicBodiesAndBodiesWithoutGravityAreLeftToTheirWriters()
    {
        var t = new TestEngine();
        var (kinematic, _) = Body(t, new Vector3(1, 1, 1));
        // The velocity of (1, 1, 1) given above must have no effect on a kinematic body.
        kinematic.IsKinematic = true;
        var (floating, counter) = Body(t, new Vector3(0, 0, 1));
        floating.UseGravity = false;
        t.Run(1f);

        Assert.Equal(Vector3.Zero, kinematic.Transform.Position);
        Assert.Equal(counter.Steps * Step, floating.Transform.Position.Z, 4);
        Assert.Equal(0f, floating.Transform.Position.Y);
    }

    [Fact]
    public void WorldGravityIsSettableAndStopsWithTime()
    {
        var t = new TestEngine();
        t.Scene.Physics.Gravity = new Vector3(0, 0, 2);
        var (body, counter) = Body(t, Vector3.Zero);
        t.Run(0.5f);
        int n = counter.Steps;
        Assert.Equal(Fallen(2, n), body.Transform.Position.Z, 4);

        t.Engine.Time.TimeScale = 0;
        var before = body.Transform.Position;
        t.Run(0.5f);
        // The body had gained speed in the first half second, so exact equality shows that stopped
        // time halts velocity as well as gravity.
        Assert.Equal(before, body.Transform.Position);
    }

    [Fact]
    public void FrozenBodyStaysWhenGravityIsTurnedOnAfterwards()
    {
        // A caught ball: gravity off and every axis frozen; a later gravity trigger turns gravity back on.
        var t = new TestEngine();
        var (body, _) = Body(t, new Vector3(0, 0, 8));
        t.Run(0.2f);
        body.UseGravity = false;
        body.Constraints = RigidbodyConstraints.FreezeAll;
        var caughtAt = body.Transform.Position;
        t.Run(0.2f);
        // Turning gravity on must not undo the freeze: the position stays exactly the same and the
        // velocity is zero, although it started at 8 along z.
        body.UseGravity = true;
        t.Run(0.5f);
        Assert.Equal(caughtAt, body.Transform.Position);
        Assert.Equal(Vector3.Zero, body.Velocity);
    }

    [Fact]
    public void BodyMovesItsChildColliderIntoTriggers()
    {
        var t = new TestEngine();
        var floor = Box(t, "floor", new Vector3(0, -3, 0), new Vector3(10, 0.02f, 10), trigger: true);
        var root = t.Add("ball root", typeof(Rigidbody));
        Sphere(t, "body", Vector3.Zero, 0.1f, parent: root.Transform);
        t.Run(1f);
        // A fall of about 5 units carries the ball right through the floor, and the crossing still
        // counts as one entry.
        Assert.True(root.Transform.Position.Y < -3f);
        Assert.Single(Entered(floor));
    }
}
