using System.Numerics;
using Beatkeeper.Platform.Tweening;

namespace Beatkeeper.Platform.Tests.Tweening;

public class PathTests
{
    // Segments of very different lengths: 1, then 10, then 3.
    private static readonly Vector3[] Waypoints =
    {
        new(1f, 0f, 0f),
        new(1f, 10f, 0f),
        new(4f, 10f, 0f),
    };

    [Fact]
    public void MovesAtConstantSpeedAlongTheCurve()
    {
        var t = new TestEngine();
        var ball = t.Add("Ball");
        t.Scene.Tweens.Path(ball.Transform, Waypoints, 2f, 10).SetEase(Ease.Linear);

        var steps = new List<float>();
        var previous = ball.Transform.Position;
        for (int i = 0; i < 120; i++)
        {
            t.Step();
            var p = ball.Transform.Position;
            steps.Add(Vector3.Distance(previous, p));
            previous = p;
        }

        // Without travel by distance the short segment would take as long as the long one, at a tenth of the speed.
        // Frame-to-frame chords across the sharp turn at the first waypoint come out a little shorter than the arc.
        float mean = steps.Average();
        Assert.All(steps, d => Assert.InRange(d, mean * 0.85f, mean * 1.15f));
        Assert.True(steps.Count(d => MathF.Abs(d - mean) > mean * 0.02f) <= 4);
        Assert.Equal(Waypoints[^1], ball.Transform.Position);
    }

    [Fact]
    public void PassesThroughEveryWaypointAndReportsThemInOrderBeforeCompleting()
    {
        var t = new TestEngine();
        var ball = t.Add("Ball");
        var events = new List<string>();
        var positions = new List<Vector3>();
        t.Scene.Tweens.Path(ball.Transform, Waypoints, 1f, 10)
            .SetEase(Ease.Linear)
            .OnWaypoint(i =>
            {
                events.Add($"waypoint {i}");
                positions.Add(ball.Transform.Position);
            })
            .OnComplete(() => events.Add("complete"));

        t.Run(1.2f);

        Assert.Equal(new[] { "waypoint 0", "waypoint 1", "waypoint 2", "complete" }, events);
        // Each waypoint is reported in the frame that reaches it: the object is within one frame's travel of it.
        float frameTravel = 15f / 60f * 1.2f;
        for (int i = 0; i < Waypoints.Length; i++)
            Assert.True(Vector3.Distance(Waypoints[i], positions[i]) <= frameTravel, $"waypoint {i} at {positions[i]}");
    }

    [Fact]
    public void StartsFromTheCurrentPositionAndFollowsACurveThroughTheWaypoints()
    {
        var t = new TestEngine();
        var ball = t.Add("Ball");
        ball.Transform.Position = new Vector3(0f, 0f, 30f);
        var points = new[] { new Vector3(5f, 2f, 15f), new Vector3(1f, -3f, 0f), new Vector3(-7f, -10f, -20f) };
        t.Scene.Tweens.Path(ball.Transform, points, 3.6f, 10).SetEase(Ease.Linear);

        t.Step();
        Assert.True(Vector3.Distance(new Vector3(0f, 0f, 30f), ball.Transform.Position) < 1f);

        // A curve, not straight lines: somewhere between the first two waypoints it leaves the chord.
        float maxOff = 0f;
        var a = points[0];
        var b = points[1];
        for (int i = 0; i < 216; i++)
        {
            t.Step();
            var p = ball.Transform.Position;
            if (p.Z < a.Z && p.Z > b.Z)
            {
                var along = Vector3.Dot(p - a, Vector3.Normalize(b - a));
                maxOff = MathF.Max(maxOff, Vector3.Distance(p, a + Vector3.Normalize(b - a) * along));
            }
        }

        Assert.True(maxOff > 0.1f);
        Assert.Equal(points[^1], ball.Transform.Position);
    }

    [Fact]
    public void KillingThePathStopsTheObjectWhereItIs()
    {
        var t = new TestEngine();
        var ball = t.Add("Ball");
        bool completed = false;
        t.Scene.Tweens.Path(ball.Transform, Waypoints, 1f).SetId("SetPath7").OnComplete(() => completed = true);
        t.Run(0.5f);
        var caught = ball.Transform.Position;

        Assert.Equal(1, t.Scene.Tweens.Kill("SetPath7"));
        t.Run(1f);

        Assert.Equal(caught, ball.Transform.Position);
        Assert.False(completed);
    }
}

public class PathTimingTests
{
    private static readonly Vector3[] Flight =
    {
        new(6f, -2f, 15f),
        new(3f, -1.5f, 0f),
        new(-5f, -10f, -20f),
    };

    [Theory]
    [InlineData(0.7f)]
    [InlineData(2.1f)]
    [InlineData(3.0f)]
    public void A_timed_waypoint_is_reached_at_its_time_whatever_its_place_on_the_curve(float at)
    {
        var t = new TestEngine();
        var ball = t.Add("Ball");
        ball.Transform.Position = new Vector3(0f, 0f, 30f);
        float? reachedAt = null;
        double started = t.Engine.Time.Time;
        t.Scene.Tweens.Path(ball.Transform, Flight, 3.6f, 10)
            .SetEase(Ease.Linear)
            .SetWaypointTime(1, at)
            .OnWaypoint(i =>
            {
                if (i == 1) reachedAt = (float)(t.Engine.Time.Time - started);
            });

        // Stepping exactly onto the waypoint's time puts the ball on the waypoint.
        t.Engine.Run(at, 0.1);
        Assert.True(Vector3.Distance(Flight[1], ball.Transform.Position) < 1e-3f, $"at {ball.Transform.Position}");
        Assert.Equal(at, reachedAt!.Value, 4);
        t.Engine.Run(3.6 - at, 0.1);
        Assert.Equal(Flight[^1], ball.Transform.Position);
    }

    [Fact]
    public void A_tween_given_an_earlier_start_time_is_where_it_would_have_been()
    {
        var t = new TestEngine();
        t.Step();
        var early = t.Add("Early");
        var onTime = t.Add("OnTime");
        double now = t.Engine.Time.Time;
        t.Scene.Tweens.MoveLocalX(onTime.Transform, 10f, 1f).SetEase(Ease.Linear);
        // Made now, but due 0.013 s before the frame began: it is 0.013 s ahead of one made now.
        t.Scene.Tweens.MoveLocalX(early.Transform, 10f, 1f).SetEase(Ease.Linear).SetStartTime(now - 0.013);
        t.Steps(10);
        Assert.Equal(onTime.Transform.LocalPosition.X + 0.13f, early.Transform.LocalPosition.X, 3);
    }
}
