/*
 * Checks what happens when a ball meets the goalkeeper's body, a hand or the middle part. The
 * tests take a ball with Held, put it on a catcher with PlaceAt, and read the score, the combo
 * meter, the hand trails and the effect objects; the last test flies launched balls instead.
 * PointOf gives the spot for the ball and CatcherObject the object whose position the effect must
 * share, so both switches have to agree on what a Catcher value means. The combo figures rest on
 * three numbers: a catch adds 25, a miss takes 35, and 150 is full.
 */
using System.Numerics;
using Beatkeeper.Game.Balls;
using Beatkeeper.Game.Scenes;
using Beatkeeper.Platform.Physics;
using Beatkeeper.Platform.SceneGraph;

namespace Beatkeeper.Game.Tests.Balls;

public sealed class CatchingTests
{
    /// <summary>
    /// Public because public test methods take it as a parameter. Both helper switches treat Middle
    /// as their default arm, so a value added here without its own arms would be tested as Middle.
    /// </summary>
    public enum Catcher
    {
        Body,
        RightHand,
        LeftHand,
        Middle,
    }

    [Fact]
    public void A_ball_touching_a_hand_and_the_body_in_the_same_step_is_counted_once()
    {
        using var game = BallGame.Playing();
        var keeper = game.Keeper();
        var ball = game.Held("0");
        game.Steps(60);
        // The right edge of the body is also inside the right hand's bounds, which the assertion
        // below confirms first. Without that overlap the ball would touch one catcher only and the
        // test would prove nothing.
        float bodyEdge = keeper.Transform.Position.X + (GoalkeeperSection.BodySize.X / 2f);
        var point = new Vector3(bodyEdge, keeper.Transform.Position.Y, 0f);
        Assert.True(keeper.righthand.GetComponent<SphereCollider>()!.Bounds.Contains(point));

        game.PlaceAt(ball, point);

        Assert.True(ball.hit);
        Assert.Equal(1, game.Meter().score);
        // A catch is worth 25, so counting this ball twice would give a score of 2 and a combo of
        // 125.
        Assert.Equal(100f, game.Meter().combo);
        Assert.Single(Effects(game));
    }

    [Theory]
    [InlineData(Catcher.Body, true)]
    [InlineData(Catcher.RightHand, true)]
    [InlineData(Catcher.LeftHand, true)]
    [InlineData(Catcher.Middle, false)]
    public void The_catch_that_fills_the_meter_lights_the_trails_unless_the_middle_part_makes_it(Catcher catcher, bool lit)
    {
        using var game = BallGame.Playing();
        var keeper = game.Keeper();
        var meter = game.Meter();
        // One catch short of full: 125 + 25 = 150. The middle part does not light the trails on
        // this filling catch, but it does on the next one, when the meter is already full.
        meter.combo = 125f;

        game.PlaceAt(game.Held("0"), PointOf(game, catcher));

        Assert.Equal(150f, meter.combo);
        Assert.Equal(lit, keeper.righthandTrail.ActiveSelf);
        Assert.Equal(lit, keeper.lefthandTrail.ActiveSelf);

        game.PlaceAt(game.Held("1"), PointOf(game, catcher));
        Assert.True(keeper.righthandTrail.ActiveSelf);
        Assert.True(keeper.lefthandTrail.ActiveSelf);
    }

    [Theory]
    [InlineData(Catcher.Body)]
    [InlineData(Catcher.RightHand)]
    [InlineData(Catcher.Middle)]
    public void A_catch_below_a_full_meter_switches_the_trails_off_and_a_miss_leaves_them(Catcher catcher)
    {
        using var game = BallGame.Playing();
        var keeper = game.Keeper();
        var meter = game.Meter();
        meter.combo = 150f;
        game.PlaceAt(game.Held("0"), PointOf(game, Catcher.Body));
        Assert.True(keeper.righthandTrail.ActiveSelf);

        // This spot lies beside the goalkeeper at the depth of the Life collider, so the ball
        // counts as a miss: 150 - 35 = 115. The next catch gives 115 + 25 = 140, still below 150,
        // and that catch, not the miss, switches the trails off.
        game.PlaceAt(game.Held("1"), new Vector3(2f, -2f, game.Life.GetComponent<BoxCollider>()!.WorldCenter.Z));
        Assert.Equal(115f, meter.combo);
        Assert.True(keeper.righthandTrail.ActiveSelf);

        game.PlaceAt(game.Held("2"), PointOf(game, catcher));
        Assert.Equal(140f, meter.combo);
        Assert.False(keeper.righthandTrail.ActiveSelf);
        Assert.False(keeper.lefthandTrail.ActiveSelf);
    }

    [Fact]
    public void A_middle_part_catch_at_a_full_meter_rechecks_the_trails_3_s_later()
    {
        using var game = BallGame.Playing();
        var keeper = game.Keeper();
        game.Meter().combo = 150f;
        // After a body catch the trails are dark at 3.1 s, as the next test shows. After a middle
        // part catch they are still lit then and go dark only by 6.2 s.
        game.PlaceAt(game.Held("0"), PointOf(game, Catcher.Middle));
        Assert.True(keeper.righthandTrail.ActiveSelf);

        // The trails' own first switch-off comes 3 s after they first started; the re-check comes 3 s after the catch.
        game.Run(3.1f);
        Assert.True(keeper.righthandTrail.ActiveSelf);
        Assert.True(keeper.lefthandTrail.ActiveSelf);
        game.Run(3.1f);
        Assert.False(keeper.righthandTrail.ActiveSelf);
    }

    [Fact]
    public void A_trail_first_switches_itself_off_after_3_s_and_the_end_of_the_music_switches_it_off()
    {
        using var game = BallGame.Playing();
        var keeper = game.Keeper();
        game.Meter().combo = 150f;
        game.PlaceAt(game.Held("0"), PointOf(game, Catcher.Body));
        Assert.True(keeper.righthandTrail.ActiveSelf);
        game.Run(2.9f);
        Assert.True(keeper.righthandTrail.ActiveSelf);
        game.Run(0.2f);
        Assert.False(keeper.righthandTrail.ActiveSelf);

        // The self switch-off belongs to the first activation only: lit again by hand, the trail
        // outlasts 4 s and goes dark when musicEnd is raised.
        keeper.righthandTrail.SetActive(true);
        game.Run(4f);
        Assert.True(keeper.righthandTrail.ActiveSelf);
        game.Music.musicEnd?.Invoke();
        Assert.False(keeper.righthandTrail.ActiveSelf);
    }

    [Theory]
    [InlineData(Catcher.Body)]
    [InlineData(Catcher.RightHand)]
    [InlineData(Catcher.LeftHand)]
    [InlineData(Catcher.Middle)]
    public void A_catch_effect_appears_at_the_catcher_not_at_the_ball(Catcher catcher)
    {
        using var game = BallGame.Playing();
        var point = PointOf(game, catcher);
        game.PlaceAt(game.Held("0"), point);

        var effect = Assert.Single(Effects(game));
        // Effects already looks at root objects only. The effect must stand at the catcher's own
        // position, and since PointOf keeps z at 0 and shifts x or y, the ball's spot can be told
        // apart from it.
        Assert.Null(effect.Transform.Parent);
        BallGame.AssertNear(CatcherObject(game, catcher).Transform.Position, effect.Transform.Position);
        Assert.NotEqual(point, effect.Transform.Position);
    }

    [Theory]
    [InlineData(Catcher.Body)]
    [InlineData(Catcher.RightHand)]
    [InlineData(Catcher.Middle)]
    public void A_caught_bonus_ball_raises_bonusHit_and_counts_as_a_catch_too(Catcher catcher)
    {
        using var game = BallGame.Playing();
        int bonus = 0;
        game.Keeper().bonusHit += () => bonus++;
        var ball = game.Held("0", bonus: true);
        game.PlaceAt(ball, PointOf(game, catcher));

        Assert.Equal(1, bonus);
        Assert.Equal(1, game.Meter().score);
        Assert.Equal(1, game.Meter().bonusPointsThisRound);
        // A caught ball must stay put, so gravity is off and the body is frozen on all axes.
        var body = ball.GetComponent<Rigidbody>()!;
        Assert.False(body.UseGravity);
        Assert.Equal(RigidbodyConstraints.FreezeAll, body.Constraints);
    }

    [Fact]
    public void Catchers_leave_claimed_balls_and_other_colliders_alone()
    {
        using var game = BallGame.Playing();
        var ball = game.Held("0");
        // Setting hit beforehand marks the ball as already claimed, so touching the hand must
        // change neither score nor effects.
        ball.hit = true;
        game.PlaceAt(ball, PointOf(game, Catcher.RightHand));
        Assert.Equal(0, game.Meter().score);
        Assert.Empty(Effects(game));

        var stray = game.Scene.Add(new GameObject("Stray"));
        stray.AddComponent<SphereCollider>().Radius = 0.1f;
        // The stray collider spends one step 2 units in front of the body and then moves in, so
        // that it enters the catcher just as a ball would, but carries no ball.
        stray.Transform.Position = PointOf(game, Catcher.Body) + new Vector3(0f, 0f, 2f);
        game.Step();
        stray.Transform.Position = PointOf(game, Catcher.Body);
        game.Steps(2);
        Assert.Equal(0, game.Meter().score);
        Assert.Empty(Effects(game));
    }

    /// <summary>Where the goalkeeper stands (world x, y of the body), posed by a drag from its resting place.</summary>
    public static TheoryData<float, float> Poses => new() { { 0f, 0f }, { 2f, 1.5f }, { -2.7f, 3f }, { 1f, -0.3f } };

    [Theory]
    [MemberData(nameof(Poses))]
    public void A_flight_aimed_under_the_body_or_a_hand_is_caught_and_one_a_hand_width_beside_a_hand_is_not(float dx, float dy)
    {
        // Aims are functions because the hands move and tilt with the body: each is evaluated
        // after the drag has posed the goalkeeper.
        var cases = new List<(string What, Func<Goalkeeper, Vector3> Target, bool Caught)>
        {
            ("body", k => k.Transform.Position, true),
            ("right hand", k => k.righthand.Transform.Position, true),
            ("left hand", k => k.lefthand.Transform.Position, true),
            ("beside the right hand", k => k.righthand.Transform.Position + new Vector3(GoalkeeperSection.HandWidth, 0f, 0f), false),
            ("beside the left hand", k => k.lefthand.Transform.Position - new Vector3(GoalkeeperSection.HandWidth, 0f, 0f), false),
        };
        // The hands are level only while the body is at x = 0, so the tests straight above and
        // below a hand are limited to the resting pose.
        if (dx == 0f && dy == 0f)
        {
            cases.Add(("above the right hand", k => k.righthand.Transform.Position + new Vector3(0f, GoalkeeperSection.HandWidth, 0f), false));
            cases.Add(("below the left hand", k => k.lefthand.Transform.Position - new Vector3(0f, GoalkeeperSection.HandWidth, 0f), false));
        }

        foreach (var (what, aim, caught) in cases)
        {
            using var game = BallGame.Playing();
            // The body moves 1.8 times the finger, so dividing by 1.8 gives the wanted shift: 2
            // needs a drag of about 1.11. The poses stay inside the body's rectangle, so none is
            // clamped.
            game.Drag(new Vector2(dx / 1.8f, dy / 1.8f));
            game.Lift();
            var keeper = game.Keeper();
            var target = aim(keeper);
            game.AimAt(new Vector3(target.X, target.Y, 0f));
            var ball = game.Launch("0");
            Assert.Equal(new Vector3(target.X, target.Y, 0f), ball.TargetOf());
            // Stops at a catch or once the ball is 1 unit behind the goal mouth at z = 0; the cap
            // of 200 frames ends the loop if neither happens.
            for (int i = 0; i < 200 && !ball.hit && ball.ball.Transform.Position.Z > -1f; i++) game.Step(BallGame.DisplayFrame);
            Assert.True(caught == ball.hit, $"A ball aimed {what} at {target} was {(ball.hit ? "caught" : "missed")} by a goalkeeper at {keeper.Transform.Position}.");
        }
    }

    /// <summary>
    /// With the body at rest at (0, -6.14), Body gives (0, -6.54, 0) and Middle (0, -5.34, 0). The
    /// hand points lie 0.1 outward from the hand's centre, away from the body.
    /// </summary>
    private static Vector3 PointOf(TestGame game, Catcher catcher)
    {
        var keeper = game.Keeper();
        var body = keeper.Transform.Position;
        return catcher switch
        {
            Catcher.Body => new Vector3(body.X, body.Y - 0.4f, 0f),
            Catcher.RightHand => new Vector3(keeper.righthand.Transform.Position.X + 0.1f, keeper.righthand.Transform.Position.Y, 0f),
            Catcher.LeftHand => new Vector3(keeper.lefthand.Transform.Position.X - 0.1f, keeper.lefthand.Transform.Position.Y, 0f),
            _ => new Vector3(body.X, body.Y + 0.8f, 0f),
        };
    }

    private static GameObject CatcherObject(TestGame game, Catcher catcher)
    {
        var keeper = game.Keeper();
        return catcher switch
        {
            Catcher.Body => keeper.GameObject,
            Catcher.RightHand => keeper.righthand,
            Catcher.LeftHand => keeper.lefthand,
            _ => game.Find<MiddleGoalkeeper>().GameObject,
        };
    }

    /// <summary>
    /// Destroyed effects are left out, so the count covers those still alive. An effect parented to
    /// another object would not be found here.
    /// </summary>
    private static List<GameObject> Effects(TestGame game) =>
        game.Scene.RootObjects.Where(o => o.Name.EndsWith("CatchEffect", StringComparison.Ordinal) && !o.IsDestroyed).ToList();
}
