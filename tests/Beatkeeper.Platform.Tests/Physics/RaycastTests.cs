/*
 * Checks ray queries against box and sphere colliders, comparing hits with distances worked out by
 * hand. Line builds a turned box in front of a ball, and several tests cast from Origin along +z
 * through it, changing which collider counts or how far the ray may go. The others build their own
 * scenes for a ray starting inside a collider and for parent scaling, or test Ray by itself. No
 * test here runs a physics step, so the queries answer from the transforms as they stand.
 */
using System.Numerics;
using Beatkeeper.Platform.Physics;
using static Beatkeeper.Platform.Tests.Physics.PhysicsObjects;

namespace Beatkeeper.Platform.Tests.Physics;

public class RaycastTests
{
    // Along +z from (0.2, 0, 0): a unit box at z = 3 turned 45° about y (a diamond in the x-z plane whose
    // corners are 0.7071 from its centre), then a 0.5-radius ball at z = 5.
    private const float DiamondFace = 3f - (0.70710677f - 0.2f);
    /// <summary>
    /// Being 0.2 off the centre line makes the ray meet one sloping face instead of the corner, at
    /// z = 3 - 0.5071 = 2.4929.
    /// </summary>
    private static readonly Vector3 Origin = new(0.2f, 0, 0);

    private static (BoxCollider Box, SphereCollider Ball) Line(TestEngine t, bool boxIsTrigger = false)
    {
        var box = Box(t, "box", new Vector3(0, 0, 3), Vector3.One, trigger: boxIsTrigger, eulerDegrees: new Vector3(0, 45, 0));
        var ball = Sphere(t, "ball", new Vector3(0, 0, 5), 0.5f);
        return (box, ball);
    }

    [Fact]
    public void NearestHitIsTheTurnedBoxWithItsFaceNormal()
    {
        var t = new TestEngine();
        var (box, _) = Line(t);
        // The direction has length 7, yet the distance is expected in world units: 2.4929, not
        // 2.4929 / 7.
        Assert.True(t.Scene.Physics.Raycast(Origin, Vector3.UnitZ * 7, out var hit));
        Assert.Same(box, hit.Collider);
        Assert.Equal(DiamondFace, hit.Distance, 4);
        Assert.Equal(DiamondFace, hit.Point.Z, 4);
        Assert.Equal(0.2f, hit.Point.X, 4);
        // The face runs between the corners at -z and +x, so its normal leans equally toward both.
        var n = new Vector3(1, 0, -1) / MathF.Sqrt(2);
        Assert.True(Vector3.Distance(n, hit.Normal) < 1e-4f, $"normal {hit.Normal}");
    }

    [Theory]
    // Skipping the box (a trigger, or no longer in the way) leaves the ball: 5 - sqrt(0.25 - 0.04).
    [InlineData("box is a trigger, triggers skipped")]
    [InlineData("box disabled")]
    [InlineData("box moved aside")]
    public void RayGoesOnToTheBallWhenTheBoxDoesNotCount(string how)
    {
        var t = new TestEngine();
        var (box, ball) = Line(t, boxIsTrigger: how.StartsWith("box is a trigger", StringComparison.Ordinal));
        if (how == "box disabled") box.Enabled = false;
        // Turned by 45°, the box now spans x from about 2.29 to 3.71, clear of the ray at x = 0.2.
        if (how == "box moved aside") box.Transform.Position = new Vector3(3, 0, 3);

        Assert.True(t.Scene.Physics.Raycast(new Ray(Origin, Vector3.UnitZ), out var hit, hitTriggers: false));
        Assert.Same(ball, hit.Collider);
        Assert.Equal(5f - MathF.Sqrt(0.21f), hit.Distance, 4);
        // On a ball the normal runs from the centre through the hit point.
        Assert.True(Vector3.Distance(Vector3.Normalize(hit.Point - ball.Transform.Position), hit.Normal) < 1e-5f);
    }

    [Theory]
    [InlineData(2f, false)]
    [InlineData(2.5f, true)]
    public void MaxDistanceLimitsTheCast(float maxDistance, bool hits)
    {
        var t = new TestEngine();
        Line(t);
        // The box face is 2.4929 away, so 2 falls short and 2.5 just reaches it.
        Assert.Equal(hits, t.Scene.Physics.Raycast(Origin, Vector3.UnitZ, out _, maxDistance));
    }

    [Fact]
    public void RaycastAllListsEveryHitNearestFirst()
    {
        var t = new TestEngine();
        var (box, ball) = Line(t, boxIsTrigger: true);
        var hits = t.Scene.Physics.RaycastAll(new Ray(Origin, Vector3.UnitZ));
        Assert.Equal(new Collider[] { box, ball }, hits.Select(h => h.Collider));
        // The box is a trigger here: counted by default, left out with hitTriggers false, which
        // leaves the ball alone.
        Assert.Single(t.Scene.Physics.RaycastAll(Origin, Vector3.UnitZ, hitTriggers: false));
    }

    [Fact]
    public void ColliderHoldingTheOriginIsNotHit()
    {
        // A ball looks down from its own centre and sees the ground, not itself.
        var t = new TestEngine();
        var ground = Box(t, "ground", new Vector3(0, -2, 0), new Vector3(20, 0.1f, 20));
        // Triggers count for this cast, so the ball is passed over because the ray starts inside
        // it, not because it is a trigger.
        var ball = Sphere(t, "ball", Vector3.Zero, 0.5f, trigger: true);
        Assert.True(t.Scene.Physics.Raycast(ball.Transform.Position, -ball.Transform.Up, out var hit));
        Assert.Same(ground, hit.Collider);
        // The ground's top face is at y = -2 + 0.05 = -1.95.
        Assert.Equal(1.95f, hit.Distance, 4);
        Assert.Equal(Vector3.UnitY, hit.Normal);
    }

    [Fact]
    public void RaysSeeWorldScaleAndPositionsWrittenSinceTheLastStep()
    {
        var t = new TestEngine();
        var parent = t.Add("parent");
        parent.Transform.LocalScale = new Vector3(2, 2, 2);
        var ball = Sphere(t, "ball", new Vector3(0, 0, 2.5f), 0.5f, parent: parent.Transform);

        // World centre z = 5, world radius 1.
        Assert.True(t.Scene.Physics.Raycast(Origin, Vector3.UnitZ, out var hit));
        Assert.Same(ball, hit.Collider);
        Assert.Equal(5f - MathF.Sqrt(1f - 0.04f), hit.Distance, 4);

        // No step runs in between: the ball's centre moves to 10 + 2 × 2.5 = 15 and the next cast
        // has to see it there.
        parent.Transform.Position = new Vector3(0, 0, 10);
        Assert.True(t.Scene.Physics.Raycast(Origin, Vector3.UnitZ, out hit));
        Assert.Equal(15f - MathF.Sqrt(1f - 0.04f), hit.Distance, 4);
    }

    [Fact]
    public void RayDirectionIsNormalised()
    {
        var ray = new Ray(new Vector3(1, 2, 3), new Vector3(0, 0, -4));
        Assert.Equal(-Vector3.UnitZ, ray.Direction);
        Assert.Equal(new Vector3(1, 2, 0), ray.GetPoint(3));
    }
}
