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
