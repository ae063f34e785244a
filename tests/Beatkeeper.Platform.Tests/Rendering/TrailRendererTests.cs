/*
 * Checks how a trail records points behind a moving object and lets them go by age, by capacity or
 * on being switched off. A helper builds an object that moves at constant speed along with its
 * trail, and tests then run the engine and read the points back, oldest first. The speeds are
 * picked so that a frame's move exceeds the minimum distance between points, which ties the number
 * of points to the number of frames. The allocation test moves the object and advances the trail
 * by hand instead.
 */
using System.Numerics;
using Beatkeeper.Platform.Rendering;
using Beatkeeper.Platform.SceneGraph;

namespace Beatkeeper.Platform.Tests.Rendering;

public class TrailRendererTests
{
    /// <summary>
    /// Moves its object a little every frame. The velocity is open so that a test can start the
    /// motion midway.
    /// </summary>
    private sealed class Mover : Component
    {
        public Vector3 Velocity;

        protected internal override void Update() => Transform.Position += Velocity * Time.DeltaTime;
    }

    private static (TestEngine, TrailRenderer, Mover) MovingTrail(float lifetime, float speed)
    {
        var t = new TestEngine();
        var go = t.Add("trail", typeof(Mover), typeof(TrailRenderer));
        var trail = go.GetComponent<TrailRenderer>()!;
        trail.Lifetime = lifetime;
        // At 6 units a second a frame covers 0.1, and at 4 about 0.067. Both exceed this distance,
        // so every frame adds a point.
        trail.MinVertexDistance = 0.05f;
        trail.StartWidth = 0.4f;
        trail.EndWidth = 0f;
        var mover = go.GetComponent<Mover>()!;
        mover.Velocity = new Vector3(speed, 0, 0);
        return (t, trail, mover);
    }

    [Theory]
    [InlineData(0.5f, 6f)]
    [InlineData(1.5f, 4f)]
    public void KeepsOnlyPointsYoungerThanItsLifetime(float lifetime, float speed)
    {
        var (t, trail, _) = MovingTrail(lifetime, speed);
        // Three seconds is longer than both lifetimes, so old points have been dropped by now:
        // about 30 remain for 0.5 s and about 90 for 1.5 s.
        t.Run(3f);
        var points = new TrailPoint[trail.PositionCount];
        int n = trail.GetPoints(points);
        Assert.Equal(trail.PositionCount, n);
        Assert.All(points, p => Assert.True(p.Age < lifetime));
        // One point per frame at this speed: as many as frames fit in the lifetime.
        Assert.InRange(trail.RecordedCount, (int)(lifetime * 60f) - 1, (int)(lifetime * 60f) + 1);
        // Oldest first, the newest at the object, widths tapering toward the old end.
        Assert.Equal(trail.Transform.Position.X, points[^1].Position.X, 3);
        Assert.True(points[0].Position.X < points[^1].Position.X);
        Assert.True(points[0].Width < points[^1].Width);
        Assert.Equal(0.4f, points[^1].Width, 3);
    }

    [Fact]
    public void AStillObjectRecordsOnePointAndTheTrailFadesWhenEmissionStops()
    {
        var (t, trail, mover) = MovingTrail(0.5f, 0f);
        // Runs for twice the lifetime, and the one point must still be there: age does not empty
        // the trail of a still object that is emitting.
        t.Run(1f);
        Assert.Equal(1, trail.RecordedCount);
        Assert.Equal(1, trail.PositionCount);

        mover.Velocity = new Vector3(0, 5, 0);
        t.Run(0.3f);
        Assert.True(trail.PositionCount > 10);
        trail.Emitting = false;
        // Slightly more than the lifetime, so even the youngest point expires. The object keeps
        // moving, but its position no longer counts as a point.
        t.Run(0.51f);
        Assert.Equal(0, trail.PositionCount);
    }

    [Fact]
    public void AFullRingDropsItsOldestPoints()
    {
        // A lifetime of 100 s keeps age out of it, so capacity alone limits the trail.
        var (t, trail, _) = MovingTrail(100f, 6f);
        trail.Capacity = 8;
        t.Run(1f);
        Assert.Equal(8, trail.RecordedCount);
        var points = new TrailPoint[16];
        // The buffer is larger than the trail, so the returned count, not the array's length,
        // marks the last valid point.
        int n = trail.GetPoints(points);
        Assert.Equal(8, n);
        Assert.Equal(trail.Transform.Position.X, points[n - 1].Position.X, 3);
        // Eight points 0.1 apart reach back less than 1 unit, whereas a trail that kept its first
        // points would begin about 6 units behind.
        Assert.True(points[0].Position.X > trail.Transform.Position.X - 1f); // only the last frames' points
    }

    [Fact]
    public void ReenablingStartsAnEmptyTrail()
    {
        var (t, trail, _) = MovingTrail(5f, 6f);
        t.Run(0.5f);
        Assert.True(trail.RecordedCount > 10);
        trail.GameObject.SetActive(false);
        // Moved while inactive: had the old points survived, the ribbon would stretch from about x
        // = 3 to x = 100.
        trail.Transform.Position = new Vector3(100, 0, 0);
        trail.GameObject.SetActive(true);
        Assert.Equal(0, trail.RecordedCount);
        t.Step();
        var points = new TrailPoint[4];
        trail.GetPoints(points);
        Assert.True(points[0].Position.X >= 100f);
    }

    [Fact]
    public void RecordingAllocatesNothingPerFrame()
    {
        var (_, trail, _) = MovingTrail(0.5f, 6f);
        // Runs well past the lifetime so that the trail holds a steady number of points, about 30,
        // before measuring. The buffer of 64 has room for them.
        for (int i = 0; i < 200; i++)
        {
            trail.Transform.Position += new Vector3(0.1f, 0, 0);
            trail.Advance(1f / 60f);
        }

        var points = new TrailPoint[64];
        Assert.Equal(0, Allocations.Least(() =>
        {
            for (int i = 0; i < 100; i++)
            {
                trail.Transform.Position += new Vector3(0.1f, 0, 0);
                trail.Advance(1f / 60f);
                trail.GetPoints(points);
            }
        }));
    }
}
