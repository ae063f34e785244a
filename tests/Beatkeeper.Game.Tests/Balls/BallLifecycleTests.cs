/*
 * Follows a ball from launch to removal: growth, the shrink after a catch, misses at the goal
 * line, the gravity trigger and the end of the flight. The tests get a running game from BallGame
 * and take either a launched ball, which flies its path, or a held one, which they place by hand.
 * Growth and shrink advance once per frame, so the expected numbers count frames; only the flight
 * is timed in seconds. Some tests bench the goalkeeper or open the goal line to keep a catch or
 * miss from interfering.
 */
using System.Numerics;
using Beatkeeper.Game.Balls;
using Beatkeeper.Platform.Physics;
using Beatkeeper.Platform.Rendering;

namespace Beatkeeper.Game.Tests.Balls;

public sealed class BallLifecycleTests
{
    /// <summary>
    /// Two frame lengths must give the same count, as growth goes by frames and not by time. At
    /// 0.02 s the 171 steps take 3.42 s, just inside the flight, which the last test sees end after
    /// 3.5 s.
    /// </summary>
    [Theory]
    [InlineData(0.02f)]
    [InlineData(BallGame.DisplayFrame)]
    public void A_ball_grows_one_step_per_frame_171_times_to_about_3_52(float frame)
    {
        using var game = BallGame.Playing();
        game.BenchKeeper();
        game.OpenGoalLine();
        var ball = game.Launch("0");
        var trail = ball.trail.GetComponent<TrailRenderer>()!;
        float width = trail.StartWidth;

        game.Step(frame);
        Assert.True(ball.trail.ActiveSelf);
        Assert.Equal(0.12f, ball.Transform.LocalScale.X, 1e-6f);
        int steps = 1;
        float last = ball.Transform.LocalScale.X;
        // The step above already made the scale 0.12, so 170 more of 0.02 end at 3.52. The cap of
        // 400 stops the loop if the growth never ends.
        for (int i = 0; i < 400 && ball.IsInvoking(nameof(ViewBall.Animation)); i++)
        {
            game.Step(frame);
            float now = ball.Transform.LocalScale.X;
            Assert.Equal(0.02f, now - last, 1e-4f);
            last = now;
            steps++;
        }

        Assert.Equal(171, steps);
        Assert.InRange(last, 3.515f, 3.525f);
        Assert.Equal(width + (171 * 0.0035f), trail.StartWidth, 1e-3f);
        game.Step(frame);
        Assert.Equal(last, ball.Transform.LocalScale.X);
    }

    /// <summary>
    /// Growth goes on during the shrink: each frame adds 0.02 and takes 0.1, a net loss of 0.08.
    /// AnimationQuit makes the first cut of 0.1 at once, before any frame passes.
    /// </summary>
    [Fact]
    public void A_ball_caught_while_growing_loses_0_08_a_frame_until_the_shrink_ends_both_chains()
    {
        using var game = BallGame.Playing();
        var ball = game.Held("0");
        game.Steps(20);
        float scale = ball.Transform.LocalScale.X;
        Assert.True(ball.IsInvoking(nameof(ViewBall.Animation)));

        int hits = 0;
        game.Flow.ballGotHit += () => hits++;
        ball.hit = true;
        ball.AnimationQuit();
        Assert.Equal(scale - 0.1f, ball.Transform.LocalScale.X, 1e-5f);
        Assert.True(ball.GetComponent<SphereCollider>()!.IsTrigger);
        Assert.False(ball.trail.ActiveSelf);

        int frames = 0;
        while (!ball.ball.IsDestroyed && frames < 100)
        {
            float before = ball.Transform.LocalScale.X;
            game.Step();
            frames++;
            // The closing frame is left out, since the ball may be gone by then or its scale no
            // longer above zero.
            if (!ball.ball.IsDestroyed && ball.Transform.LocalScale.X > 0f) Assert.Equal(before - 0.08f, ball.Transform.LocalScale.X, 1e-5f);
        }

        Assert.True(ball.ball.IsDestroyed);
        // The call to AnimationQuit raised the event once, and each frame of the shrink raised it
        // once more.
        Assert.Equal(1 + frames, hits);
        Assert.InRange(frames, (int)((scale - 0.1f) / 0.08f), (int)((scale - 0.1f) / 0.08f) + 1);
    }

    [Fact]
    public void A_fully_grown_ball_caught_raises_ballGotHit_36_times_and_counts_one_catch()
    {
        using var game = BallGame.Playing();
        var ball = game.Held("0");
        // More than the 171 growth steps, so only the shrink changes the scale from here on.
        game.Steps(175);
        Assert.False(ball.IsInvoking(nameof(ViewBall.Animation)));
        int hits = 0;
        game.Flow.ballGotHit += () => hits++;
        var meter = game.Meter();

        ball.hit = true;
        ball.AnimationQuit();
        game.Steps(60);

        // From 3.52, 35 cuts of 0.1 leave 0.02 and the 36th goes below zero. The event comes with
        // each cut, yet the score below may rise by one only.
        Assert.Equal(36, hits);
        Assert.True(ball.ball.IsDestroyed);
        Assert.Equal(1, meter.score);
        Assert.Equal(100f, meter.combo);
    }

    [Fact]
    public void A_bonus_ball_keeps_its_star_and_its_type_until_it_is_gone()
    {
        using var game = BallGame.Playing();
        int bonus = 0;
        game.Keeper().bonusHit += () => bonus++;
        var ball = game.Held("0", bonus: true);
        Assert.Equal(ViewBall.BallType.Bonus, ball.ballType);
        game.Steps(30);
        Assert.True(ball.starSkin.ActiveSelf);
        Assert.False(ball.changeBallSkin.meshRenderer.Enabled);

        game.PlaceAt(ball, game.Keeper().GetComponent<BoxCollider>()!.WorldCenter);
        Assert.True(ball.hit);
        Assert.Equal(1, bonus);
        Assert.Equal(1, game.Meter().score);
        // Checked on every frame of the shrink, so a ball that turned back into a plain one before
        // its removal would be noticed.
        while (!ball.ball.IsDestroyed)
        {
            Assert.Equal(ViewBall.BallType.Bonus, ball.ballType);
            Assert.True(ball.starSkin.ActiveSelf);
            game.Step();
        }
    }

    [Fact]
    public void Every_entry_into_the_goal_line_counts_a_miss_again_and_shows_the_miss_effect_there()
    {
        using var game = BallGame.Playing();
        game.BenchKeeper();
        var meter = game.Meter();
        meter.combo = 150f;
        var ball = game.Held("0");
        var line = game.Life.GetComponent<BoxCollider>()!.WorldCenter;

        var first = new Vector3(1f, -3f, line.Z);
        game.PlaceAt(ball, first);
        Assert.Equal(115f, meter.combo);
        Assert.True(ball.particle.ActiveSelf);
        BallGame.AssertNear(first, ball.particle.Transform.Position);
        Assert.True(ball.GetComponent<SphereCollider>()!.IsTrigger);

        // PlaceAt first moves the ball out in front of the line, which ends the old contact and
        // makes this a new entry. Each entry costs 35: 150, 115, 80.
        game.PlaceAt(ball, new Vector3(-2f, -5f, line.Z));
        Assert.Equal(80f, meter.combo);
        Assert.False(ball.ball.IsDestroyed);
        Assert.False(ball.hit);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void In_the_gravity_trigger_a_missed_ball_falls_and_a_caught_one_stays(bool caught)
    {
        using var game = BallGame.Playing();
        var meter = game.Meter();
        meter.combo = 150f;
        var ball = game.Held("0");
        // Sixty steps bring the scale to about 1.3. At a net 0.08 a frame a caught ball then lasts
        // some 16 frames, enough for the 8 that follow before its position is compared.
        game.Steps(60);
        if (caught) game.PlaceAt(ball, game.Keeper().GetComponent<BoxCollider>()!.WorldCenter);
        else game.PlaceAt(ball, new Vector3(0f, -3f, game.Life.GetComponent<BoxCollider>()!.WorldCenter.Z));
        Assert.Equal(caught, ball.hit);

        game.PlaceAt(ball, new Vector3(0f, -3f, game.Find<DisableBall>().GetComponent<BoxCollider>()!.WorldCenter.Z));
        var body = ball.GetComponent<Rigidbody>()!;
        // Gravity is switched on in both cases, so this flag alone does not tell a falling ball
        // from a caught one; the positions below do.
        Assert.True(body.UseGravity);
        var at = ball.Transform.Position;
        game.Steps(5);
        if (caught) Assert.Equal(at, ball.Transform.Position);
        else Assert.True(ball.Transform.Position.Y < at.Y - 0.05f);
    }

    [Fact]
    public void A_missed_ball_is_removed_when_its_flight_ends_behind_the_goal()
    {
        using var game = BallGame.Playing();
        game.BenchKeeper();
        // Launched and not held, because here the path itself has to carry the ball over the goal
        // line and to its end.
        var ball = game.Launch("0");
        game.Run(3.5f);
        Assert.False(ball.ball.IsDestroyed);
        // The miss has been counted by now, 35 down from 75, while the ball still exists: the miss
        // does not remove it, the end of the flight does.
        Assert.Equal(40f, game.Meter().combo);
        game.Run(0.2f);
        Assert.True(ball.ball.IsDestroyed);
    }
}
