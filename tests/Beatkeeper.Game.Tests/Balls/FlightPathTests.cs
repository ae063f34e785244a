/*
 * Checks where balls are aimed, the three waypoints they fly through, how they spin, and that they
 * cross the goal mouth on their beat. Two ways of aiming are covered: marker songs aim around the
 * BallTarget object with a random offset, and goal-area songs take targets from RandomWaypoints,
 * which shares the current target with the spawner. Timing tests let the spawner make balls from a
 * beat track and measure them with Crossings; the others launch balls by hand and read their path
 * through Waypoints. Tests that need exact targets replace the provider's random generator with
 * FixedDraws or FixedRandom before the draw.
 */
using System.Globalization;
using System.Numerics;
using Beatkeeper.Game.Balls;
using Beatkeeper.Game.Music;

namespace Beatkeeper.Game.Tests.Balls;

public sealed class FlightPathTests
{
    [Theory]
    [InlineData(BallGame.MarkerSong)]
    [InlineData(BallGame.GoalAreaSong)]
    public void From_the_spawner_a_ball_reaches_its_target_on_the_beat_it_was_made_for(Song song)
    {
        // Forty beats from 5.5 s to 19.15 s. At a spacing of 0.35 s and a flight of 2.1 s, about
        // six balls are in the air together.
        var beats = Enumerable.Range(0, 40).Select(k => 5.5f + (k * 0.35f)).ToArray();
        using var game = BallGame.Playing(song, beats);
        game.BenchKeeper();
        game.OpenGoalLine();
        var lateness = new List<float>();
        foreach (var c in Crossings(game, beats.Length, 1200))
        {
            lateness.Add(c.Crossed - beats[c.Order]);
            // The flight may differ from 2.1 s by 0.15 s, while the arrival below is held to 1 ms:
            // the length of the flight gives way so that the beat is kept.
            Assert.InRange(c.Crossed - c.Created, 2.1f - 0.15f, 2.1f + 0.15f);
        }

        Assert.Equal(beats.Length, lateness.Count);
        // Every ball, wherever its target lies and however late in its physics step it was made, crosses the
        // goal mouth at its beat.
        Assert.All(lateness, late => Assert.InRange(late, -0.001f, 0.001f));
    }

    [Theory]
    [InlineData(-3.5f, -7.2f)]
    [InlineData(3.5f, -7.2f)]
    [InlineData(-3.5f, -1.3f)]
    [InlineData(3.5f, -1.3f)]
    [InlineData(0f, -4f)]
    public void Targets_in_the_corners_and_the_middle_of_the_goal_mouth_are_all_reached_on_the_beat(float x, float y)
    {
        var beats = new[] { 5.5f, 6.013f, 7.29f };
        using var game = BallGame.Playing(BallGame.GoalAreaSong, beats);
        game.BenchKeeper();
        game.OpenGoalLine();
        var aim = game.Find<RandomWaypoints>();
        // Draws that land exactly on (x, y) within the goal mouth's usual bounds.
        float lowest = x is >= -1f and <= 1f ? -4f : aim.goalMinY;
        // Inverts the provider's scaling from a fraction to a coordinate, x first and then y, so
        // the provider must draw in that order. For (0, -4) the fractions are 0.5 and 0, since the
        // strip's floor is -4; for (3.5, -1.3) both are 1, an upper edge that Random itself does
        // not return.
        aim.random = new FixedDraws((x - aim.goalMinX) / (aim.goalMaxX - aim.goalMinX), (y - lowest) / (aim.goalMaxY - lowest));
        var crossed = Crossings(game, beats.Length, 900);
        Assert.All(crossed, c => Assert.InRange(Vector2.Distance(new Vector2(x, y), new Vector2(c.Target.X, c.Target.Y)), 0f, 1e-4f));

        // Crossings returns a shorter list when its frame limit runs out, and Assert.All passes on
        // an empty one, so the count has to be checked as well.
        Assert.Equal(beats.Length, crossed.Count);
        Assert.All(crossed, c => Assert.InRange(c.Crossed - beats[c.Order], -0.001f, 0.001f));
    }

    /// <summary>A ball crossing the goal mouth: its target, its place in the order of making, and when it was made and crossed (spawner clock).</summary>
    private sealed record Crossing(Vector3 Target, int Order, float Created, float Crossed);

    /// <summary>
    /// Steps display frames until <paramref name="count"/> balls have crossed the goal mouth's plane (z = 0), each
    /// crossing timed between the two frames around it.
    /// </summary>
    private static List<Crossing> Crossings(TestGame game, int count, int maxFrames)
    {
        // Keyed by the ball's root object: its place in the order of making, and the time of the
        // frame after which it was first seen.
        var made = new Dictionary<Beatkeeper.Platform.SceneGraph.GameObject, (int Order, float At)>();
        var lastZ = new Dictionary<Beatkeeper.Platform.SceneGraph.GameObject, float>();
        var crossings = new List<Crossing>();
        // Beats are counted from the spawner's start, so this is subtracted from the game clock to
        // make the times comparable.
        float start = game.Recorded.timeAtStart;
        for (int frame = 0; frame < maxFrames && crossings.Count < count; frame++)
        {
            float before = game.Now;
            game.Step(BallGame.DisplayFrame);
            foreach (var ball in game.Balls())
            {
                var root = ball.ball;
                float z = root.Transform.Position.Z;
                if (!made.TryGetValue(root, out var birth))
                {
                    // The right side is evaluated before the entry is added, so the first ball
                    // gets order 0 and matches beats[0].
                    made[root] = (made.Count, game.Now - start);
                }
                else if (lastZ[root] > 0f && z <= 0f)
                {
                    // Assumes a steady speed between two frames. With z going from 0.3 to -0.1
                    // while the clock goes from 7.00 to 7.02, the crossing is at 7.00 + 0.02 * 0.3
                    // / 0.4 = 7.015. The divisor is above zero because the last z was positive and
                    // this one is not.
                    float crossed = before + ((game.Now - before) * lastZ[root] / (lastZ[root] - z)) - start;
                    crossings.Add(new Crossing(ball.TargetOf(), birth.Order, birth.At, crossed));
                }

                // Stored after the comparison, so the next frame sees this one's depth; once it is
                // zero or less, the ball is not counted again while it flies on.
                lastZ[root] = z;
            }
        }

        return crossings;
    }

    /// <summary>Random draws that repeat the given values in turn.</summary>
    private sealed class FixedDraws(params double[] values) : Random
    {
        private int next;

        /// <summary>
        /// Wraps round at the end, so with two values the even draws give x and the odd ones y for
        /// ball after ball.
        /// </summary>
        public override double NextDouble() => values[next++ % values.Length];
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void The_first_three_songs_aim_around_the_target_object(int songIndex)
    {
        using var game = BallGame.Playing((Song)songIndex);
        game.BenchKeeper();
        var origin = game.Find<BallTarget>().Transform.Position;
        for (int i = 0; i < 40; i++)
        {
            var ball = game.Launch(i.ToString(CultureInfo.InvariantCulture));
            var (between, target, exit) = Waypoints(ball);
            Assert.Equal(15f, between.Z);
            Assert.InRange(between.X, -6f, 6f);
            Assert.InRange(between.Y, 0f, 6f);
            // The offset reaches 3.2 to either side of the target object but only upward, from 0
            // to 2.2.
            Assert.InRange(target.X - origin.X, -3.2f, 3.2f);
            Assert.InRange(target.Y - origin.Y, 0f, 2.2f);
            Assert.Equal(origin.Z, target.Z);
            // The exit mirrors the target: a ball aimed at (2, -5) leaves toward (-2, -11, -20).
            Assert.Equal(new Vector3(-target.X, -16f - target.Y, -20f), exit);
            Assert.Equal(target, ball.Path().ballDestination.Position);
            game.Step();
        }
    }

    [Theory]
    [InlineData(3)]
    [InlineData(12)]
    [InlineData(24)]
    public void Later_songs_aim_anywhere_in_the_goal_mouth(int songIndex)
    {
        using var game = BallGame.Playing((Song)songIndex);
        game.BenchKeeper();
        for (int i = 0; i < 40; i++)
        {
            var ball = game.Launch(i.ToString(CultureInfo.InvariantCulture));
            var (between, target, exit) = Waypoints(ball);
            Assert.InRange(target.X, -3.5f, 3.5f);
            Assert.InRange(target.Y, -7.2f, -1.3f);
            Assert.Equal(0f, target.Z);
            // Both outer waypoints scale with the target. A target of (1.75, -2.6) gives a point
            // between of (3.5, -1.6, 15) and an exit of (-5, -10, -20).
            BallGame.AssertNear(new Vector3(target.X / 3.5f * 7f, target.Y / -1.3f * -0.8f, 15f), between);
            BallGame.AssertNear(new Vector3(target.X / 3.5f * -10f, -10f, -20f), exit);
            Assert.Equal(target, game.Spawner.currentBallTarget);
            game.Step();
        }
    }

    [Theory]
    [InlineData(3.5f, -1.3f, 7f, -0.8f, -10f, -2.8f, 5.6f)]
    [InlineData(-1.75f, -7.2f, -3.5f, -4.430769f, 5f, -8.7f, -2.8f)]
    [InlineData(0f, -4f, 0f, -2.461538f, 0f, -5.5f, 0f)]
    public void The_goal_area_waypoints_follow_from_the_target(float x, float y, float betweenX, float betweenY, float exitX, float spinX, float spinY)
    {
        using var game = BallGame.Playing();
        var provider = game.Find<RandomWaypoints>();
        // The provider derives its waypoints and spin from the spawner's current target, so
        // setting that is enough and no draw is involved.
        game.Spawner.currentBallTarget = new Vector3(x, y, 0f);

        BallGame.AssertNear(new Vector3(betweenX, betweenY, 15f), provider.GetWaypointBetween());
        Assert.Equal(new Vector3(x, y, 0f), provider.GetBallTargetPosition());
        BallGame.AssertNear(new Vector3(exitX, -10f, -20f), provider.GetLastWaypoint());
        BallGame.AssertNear(new Vector3(spinX, spinY, 0f), provider.GetBallRotation());
    }

    [Theory]
    [InlineData(BallGame.MarkerSong)]
    [InlineData(BallGame.GoalAreaSong)]
    public void Two_balls_in_one_frame_share_the_target_or_marker_while_the_song_cooldown_runs(Song song)
    {
        using var game = BallGame.Playing(song);
        game.BenchKeeper();
        // The timer starts level with the cooldown. The second launch follows without a step, so
        // it has to keep the first one's choice; five steps later a new choice is due.
        game.Music.GetCurrentSongData().ballOffsetCooldown = 5;
        game.Spawner.offsetTimer = 5f;

        var first = game.Launch("0");
        int marker = game.Spawner.choosedTarget;
        var second = game.Launch("1");

        Assert.Equal(marker, game.Spawner.choosedTarget);
        // Marker balls may differ in their offset, so they are compared by spin, whose speedX
        // comes from the marker's height.
        if (song == BallGame.GoalAreaSong) Assert.Equal(first.TargetOf(), second.TargetOf());
        else Assert.Equal(first.changeBallSkin.GetObjectRotateOfSkin()!.speedX, second.changeBallSkin.GetObjectRotateOfSkin()!.speedX);

        game.Steps(5);
        var third = game.Launch("2");
        if (song == BallGame.GoalAreaSong) Assert.NotEqual(first.TargetOf(), third.TargetOf());
        else Assert.NotEqual(marker, game.Spawner.choosedTarget);
    }

    [Fact]
    public void Without_a_song_cooldown_every_ball_takes_a_new_marker_and_a_fresh_offset()
    {
        using var game = BallGame.Playing(BallGame.MarkerSong);
        game.BenchKeeper();
        var used = new HashSet<int>();
        int previous = game.Spawner.choosedTarget;
        Vector3? lastTarget = null;
        for (int i = 0; i < 60; i++)
        {
            var ball = game.Launch(i.ToString(CultureInfo.InvariantCulture));
            int chosen = game.Spawner.choosedTarget;
            Assert.NotEqual(previous, chosen);
            Assert.True(ball.Path().randomized);
            Assert.NotEqual(lastTarget, ball.TargetOf());
            used.Add(chosen);
            previous = chosen;
            lastTarget = ball.TargetOf();
        }

        // Beyond never repeating the previous marker, the 60 launches must reach all of them.
        Assert.Equal(game.Find<BallTarget>().ballTargets.Length, used.Count);
    }

    [Fact]
    public void A_scene_with_a_single_marker_keeps_it_for_every_ball_instead_of_drawing_forever()
    {
        using var game = BallGame.Playing(BallGame.MarkerSong);
        game.BenchKeeper();
        var target = game.Find<BallTarget>();
        // A new marker normally has to differ from the last one, which cannot be met with one
        // marker left. The chosen index is set to 0 to be valid in the shortened array.
        target.ballTargets = [target.ballTargets[2]];
        game.Spawner.choosedTarget = 0;
        for (int i = 0; i < 3; i++)
        {
            var ball = game.Launch(i.ToString(CultureInfo.InvariantCulture));
            Assert.Equal(0, game.Spawner.choosedTarget);
            Assert.True(ball.Path().randomized);
        }
    }

    [Theory]
    [InlineData(1f, 1f, 1f, 1f)]
    [InlineData(9f, -3f, 3.2f, 0f)]
    [InlineData(-9f, 5f, -3.2f, 2.2f)]
    public void Within_the_spawner_cooldown_the_last_offset_is_reused_clamped(float lastX, float lastY, float usedX, float usedY)
    {
        using var game = BallGame.Playing(BallGame.MarkerSong);
        game.BenchKeeper();
        // A cooldown of 100 with the timer at 0 forces reuse of the last offset. It is clamped to
        // the offset range, so (9, -3) becomes (3.2, 0), and the clamped x is written back to the
        // spawner.
        game.Recorded.ballOffsetCooldown = 100f;
        game.Spawner.offsetTimer = 0f;
        game.Spawner.lastRandomPositionX = lastX;
        game.Spawner.lastRandomPositionY = lastY;

        var ball = game.Launch("0");

        var origin = game.Find<BallTarget>().Transform.Position;
        BallGame.AssertNear(origin + new Vector3(usedX, usedY, 0f), ball.TargetOf());
        Assert.False(ball.Path().randomized);
        Assert.Equal(usedX, game.Spawner.lastRandomPositionX);
    }

    [Theory]
    [InlineData(-1f, -4f)]
    [InlineData(1f, -4f)]
    [InlineData(0f, -4f)]
    [InlineData(1.0000001f, -7.2f)]
    [InlineData(-1.0000001f, -7.2f)]
    [InlineData(3.5f, -7.2f)]
    public void The_central_strip_keeps_targets_above_the_resting_goalkeeper(float x, float lowest)
    {
        using var game = BallGame.Playing();
        var provider = game.Find<RandomWaypoints>();
        // Equal limits pin x whatever is drawn, and a draw of 0 gives the lowest y allowed there.
        // The strip includes its edges: x = 1 stops at -4, while the next float above 1 goes down
        // to -7.2.
        provider.goalMinX = x;
        provider.goalMaxX = x;
        provider.random = new FixedRandom(0.0);

        var target = provider.RandomizeTargetPosition();

        Assert.Equal(new Vector3(x, lowest, 0f), target);
        Assert.Equal(target, game.Spawner.currentBallTarget);
        Assert.Equal(lowest, provider.targetRandomY);
    }

    [Fact]
    public void Random_goal_area_targets_stay_in_the_goal_mouth_and_out_of_the_central_strip_below_4()
    {
        using var game = BallGame.Playing();
        var provider = game.Find<RandomWaypoints>();
        provider.random = new Random(11);
        bool lowOutside = false;
        for (int i = 0; i < 3000; i++)
        {
            var t = provider.RandomizeTargetPosition();
            Assert.InRange(t.X, -3.5f, 3.5f);
            Assert.InRange(t.Y, Math.Abs(t.X) <= 1f ? -4f : -7.2f, -1.3f);
            // Proves that low targets are really drawn; otherwise the range checks would also pass
            // if nothing ever fell below -4.
            lowOutside |= t.Y < -6f;
        }

        Assert.True(lowOutside);
    }

    [Fact]
    public void A_goal_area_ball_spins_by_its_target_and_a_marker_ball_by_its_marker()
    {
        using var game = BallGame.Playing();
        game.BenchKeeper();
        var ball = game.Launch("0");
        var spinner = ball.changeBallSkin.GetObjectRotateOfSkin()!;
        var target = ball.TargetOf();
        Assert.False(spinner.randomizeRotation);
        // Spin follows from the target: (2, -4) gives speeds of (-5.5, 3.2, 0). Marker balls use
        // the marker's own position with factors of 1.2 and 2.
        Assert.Equal((target.Y - 1.5f, target.X * 1.6f, 0f), (spinner.speedX, spinner.speedY, spinner.speedZ));

        using var first = BallGame.Playing(BallGame.MarkerSong);
        first.BenchKeeper();
        var markerBall = first.Launch("0");
        var markerSpinner = markerBall.changeBallSkin.GetObjectRotateOfSkin()!;
        var marker = first.Find<BallTarget>().ballTargets[first.Spawner.choosedTarget].Position;
        Assert.Equal((marker.Y * 1.2f, marker.X * 2f, 0f), (markerSpinner.speedX, markerSpinner.speedY, markerSpinner.speedZ));
    }

    [Fact]
    public void A_caught_ball_stops_where_it_is_and_its_path_tween_is_killed_not_completed()
    {
        using var game = BallGame.Playing();
        game.BenchKeeper();
        var ball = game.Launch("7");
        game.Steps(30);
        Assert.True(game.Scene.Tweens.IsTweening("SetPath7"));
        // The goalkeeper was benched so that the ball could fly for 30 steps undisturbed; it has
        // to be active again to catch.
        game.Keeper().GameObject.SetActive(true);
        game.PlaceAt(ball, game.Keeper().GetComponent<Beatkeeper.Platform.Physics.BoxCollider>()!.WorldCenter);

        Assert.False(game.Scene.Tweens.IsTweening("SetPath7"));
        // Read after the catch, so a path tween still running would show as movement during the
        // next three steps.
        var at = ball.ball.Transform.Position;
        game.Steps(3);
        Assert.Equal(at, ball.ball.Transform.Position);
    }

    /// <summary>
    /// Insists on exactly three waypoints, in flight order: the point between at z = 15, the
    /// target, and the exit at z = -20.
    /// </summary>
    private static (Vector3 Between, Vector3 Target, Vector3 Exit) Waypoints(ViewBall ball)
    {
        var w = ball.Path().waypoints;
        Assert.Equal(3, w.Count);
        return (w[0], w[1], w[2]);
    }

    /// <summary>A generator whose every draw is the same fraction.</summary>
    private sealed class FixedRandom(double value) : Random
    {
        /// <summary>
        /// A value of 0 picks the lower limit of a scaled range.
        /// </summary>
        public override double NextDouble() => value;
    }
}
