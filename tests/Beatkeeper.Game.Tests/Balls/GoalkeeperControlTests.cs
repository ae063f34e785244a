/*
 * Checks how the goalkeeper is moved and how its hands and scale respond. Movement comes in two
 * kinds: a drag, which places the body relative to an anchor taken at touch-down, and directions
 * from keys, buttons or Go methods, which run a tween to a fixed spot and back to rest on release.
 * Tests feed input or call the method, advance the game with Step or Run, and then read positions.
 * Waits of 0.2 s cover a move out and 2.1 s the 2 s return.
 */
using System.Numerics;
using Beatkeeper.Game.Balls;
using Beatkeeper.Platform.Input;
using Beatkeeper.Platform.SceneGraph;
using Beatkeeper.Platform.Ui;

namespace Beatkeeper.Game.Tests.Balls;

public sealed class GoalkeeperControlTests
{
    [Fact]
    public void A_touch_down_without_movement_leaves_the_body_where_it_is()
    {
        using var game = BallGame.Playing();
        var keeper = game.Keeper();
        // The body starts off its plane at z = 0.9. A touch alone puts it back to 0.5 but leaves x
        // and y as they were.
        keeper.Transform.Position = new Vector3(1f, -5f, 0.9f);

        game.Drag();
        game.Lift();

        Assert.Equal(new Vector3(1f, -5f, 0.5f), keeper.Transform.Position);
    }

    [Theory]
    [InlineData(1f, 0f, 1.8f, -6.14f)]
    [InlineData(-1f, 0.5f, -1.8f, -5.24f)]
    [InlineData(3f, 0f, 3f, -6.14f)]
    [InlineData(-5f, 0f, -3f, -6.14f)]
    [InlineData(0f, -1f, 0f, -6.5f)]
    [InlineData(0f, 4f, 0f, -2.6f)]
    [InlineData(9f, 9f, 3f, -2.6f)]
    public void Dragging_moves_the_body_1_8_times_the_finger_inside_its_rectangle(float dx, float dy, float x, float y)
    {
        using var game = BallGame.Playing();

        // Both points are offsets from the touch-down, so the halfway one must not add to the
        // result. From rest at (0, -6.14), a finger offset of (-1, 0.5) gives (-1.8, -5.24); an
        // offset of 4 upward would give 1.06 and is clamped to -2.6.
        game.Drag(new Vector2(dx / 2f, dy / 2f), new Vector2(dx, dy));

        BallGame.AssertNear(new Vector3(x, y, 0.5f), game.Keeper().Transform.Position, 2e-3f);
    }

    [Fact]
    public void The_anchor_stays_put_when_the_finger_goes_past_a_limit_and_back()
    {
        using var game = BallGame.Playing();
        var keeper = game.Keeper();

        // An offset of 2 still asks for 3.6, so the body stays at its limit of 3. If the anchor
        // moved along during the overshoot, coming back would already have pulled the body inward.
        game.Drag(new Vector2(1f, 0f), new Vector2(3f, 0f), new Vector2(2f, 0f));
        Assert.Equal(3f, keeper.Transform.Position.X, 1e-3f);

        // One unit from the saved anchor must again give exactly 1.8; the finger is still down
        // from the drag.
        var to = game.PointerAt(keeper.savedMousePosition + new Vector3(1f, 0f, 0f));
        game.Engine.InputFeed.PointerMove(to.X, to.Y);
        game.Step();
        Assert.Equal(1.8f, keeper.Transform.Position.X, 2e-3f);
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(2.6f, -45f)]
    [InlineData(3f, -51.923077f)]
    [InlineData(-1.3f, 22.5f)]
    public void The_hands_group_tilts_with_the_body_sideways(float bodyX, float degrees)
    {
        using var game = BallGame.Playing();
        var keeper = game.Keeper();

        game.Drag(new Vector2(bodyX / 1.8f, 0f));
        Assert.Equal(bodyX, keeper.Transform.LocalPosition.X, 2e-3f);
        var expected = new GameObject("Expected");
        expected.Transform.LocalEulerAngles = new Vector3(0f, 0f, degrees);
        // A quaternion and its negative are the same rotation, hence the absolute value. The tilt
        // is linear, -45 degrees at x = 2.6, so x = 3 gives -45 * 3 / 2.6 = -51.92.
        Assert.True(MathF.Abs(Quaternion.Dot(expected.Transform.LocalRotation, keeper.hands.Transform.LocalRotation)) > 0.99999f);

        // Lifting the finger keeps the tilt.
        game.Lift();
        Assert.True(MathF.Abs(Quaternion.Dot(expected.Transform.LocalRotation, keeper.hands.Transform.LocalRotation)) > 0.99999f);
    }

    [Theory]
    [InlineData(0f, 0.48f, 0f, -0.48f, 0f)]
    [InlineData(2f, 2.146667f, -0.285714f, 1.353333f, 0.285714f)]
    [InlineData(-2f, -1.353333f, 0.285714f, -2.146667f, -0.285714f)]
    [InlineData(3f, 2.98f, -0.428571f, 2.27f, 0.428571f)]
    public void The_hands_spread_toward_the_goals_centre_line(float bodyX, float rightX, float rightDy, float leftX, float leftDy)
    {
        using var game = BallGame.Playing();
        var keeper = game.Keeper();

        game.Drag(new Vector2(bodyX / 1.8f, 0f));

        float y = keeper.Transform.Position.Y;
        // At x = 0 the hands sit 0.48 to each side. With the body at x = 2, the right hand shifts
        // inward by 2/6 and the left by 2/12, giving 2.1467 and 1.3533, and they part in height by
        // 2/7 each. On the other side the two hands swap roles.
        BallGame.AssertNear(new Vector3(rightX, y + rightDy, 0.5f), keeper.righthand.Transform.Position, 3e-3f);
        BallGame.AssertNear(new Vector3(leftX, y + leftDy, 0.5f), keeper.lefthand.Transform.Position, 3e-3f);
    }

    [Fact]
    public void A_second_direction_is_ignored_while_one_is_held_and_works_after_the_release()
    {
        using var game = BallGame.Playing();
        var keeper = game.Keeper();

        keeper.GoLeft();
        // Ignored because left is still held: the body ends at the left target and lastUsedButton
        // stays Left.
        keeper.GoUP();
        game.Run(0.2f);
        Assert.Equal(Goalkeeper.LeftTarget, keeper.Transform.Position);
        Assert.Same(keeper.Left, keeper.lastUsedButton);

        keeper.GoBack();
        game.Run(0.5f);
        Assert.False(keeper.isPointerDown);
        Assert.True(keeper.Transform.Position.X > Goalkeeper.LeftTarget.X);

        // Starts while the return is still under way. The later wait of 2 s shows that the old
        // return does not pull the body off its new target.
        keeper.GoUP();
        game.Run(0.2f);
        Assert.Equal(Goalkeeper.UpTarget, keeper.Transform.Position);
        game.Run(2f);
        Assert.Equal(Goalkeeper.UpTarget, keeper.Transform.Position);
    }

    [Fact]
    public void The_return_takes_2_s_under_the_last_moves_identifier()
    {
        using var game = BallGame.Playing();
        var keeper = game.Keeper();
        keeper.GoUpRight();
        game.Run(0.2f);
        keeper.GoBack();
        // The return tween is named after the button last used plus the operation number, so both
        // must be unchanged since the move for it to be found.
        string id = keeper.RightUp.Name + keeper.operationNumber;
        Assert.True(game.Scene.Tweens.IsTweening(id));

        game.Run(1f);
        Assert.NotEqual(Goalkeeper.RestingPosition, keeper.Transform.Position);
        game.Run(1.1f);
        Assert.Equal(Goalkeeper.RestingPosition, keeper.Transform.Position);
        Assert.False(game.Scene.Tweens.IsTweening(id));
    }

    [Theory]
    [InlineData(Key.Left, -2.5f, -6.14f)]
    [InlineData(Key.A, -2.5f, -6.14f)]
    [InlineData(Key.Right, 2.5f, -6.14f)]
    [InlineData(Key.D, 2.5f, -6.14f)]
    [InlineData(Key.Up, 0f, -3.14f)]
    [InlineData(Key.W, 0f, -3.14f)]
    [InlineData(Key.Q, -2.5f, -3.14f)]
    [InlineData(Key.E, 2.5f, -3.14f)]
    public void Direction_keys_move_the_body_and_their_release_sends_it_back(Key key, float x, float y)
    {
        using var game = BallGame.Playing();
        var keeper = game.Keeper();

        game.Engine.InputFeed.KeyDown(key);
        game.Run(0.2f);
        Assert.Equal(new Vector3(x, y, 0.5f), keeper.Transform.Position);

        game.Engine.InputFeed.KeyUp(key);
        // Slightly longer than the 2 s return, so the body must be exactly at rest.
        game.Run(2.1f);
        Assert.Equal(Goalkeeper.RestingPosition, keeper.Transform.Position);
    }

    [Theory]
    [InlineData("Right", 2.5f, -6.14f)]
    [InlineData("Left", -2.5f, -6.14f)]
    [InlineData("Up", 0f, -3.14f)]
    [InlineData("LeftUp", -2.5f, -3.14f)]
    [InlineData("RightUp", 2.5f, -3.14f)]
    public void An_on_screen_button_moves_the_body_while_pressed_and_sends_it_back_when_released(string button, float x, float y)
    {
        using var game = BallGame.Playing();
        var keeper = game.Keeper();
        var image = game.Scene.Find(button)!.GetComponent<Image>()!;
        var rect = image.RectTransform.ScreenRect;
        // The centre of the button on screen. The pointer moves there before it is pressed, so
        // that the press lands on the button.
        var pixel = new Vector2(rect.X + (rect.Width / 2f), rect.Y + (rect.Height / 2f));

        game.Engine.InputFeed.PointerMove(pixel.X, pixel.Y);
        game.Engine.InputFeed.PointerDown(PointerButton.Left);
        game.Run(0.2f);
        Assert.Equal(new Vector3(x, y, 0.5f), keeper.Transform.Position);
        Assert.True(keeper.isPointerDown);

        game.Lift();
        Assert.False(keeper.isPointerDown);
        game.Run(2.1f);
        Assert.Equal(Goalkeeper.RestingPosition, keeper.Transform.Position);
    }

    [Fact]
    public void GoRight_moves_the_goalkeeper_to_the_right_on_screen()
    {
        using var game = BallGame.Playing();
        var keeper = game.Keeper();
        // Compared in screen pixels, because a larger world x need not mean further right for the
        // camera.
        float before = game.MainCamera().WorldToScreenPoint(keeper.Transform.Position).X;
        keeper.GoRight();
        game.Run(0.2f);
        Assert.True(game.MainCamera().WorldToScreenPoint(keeper.Transform.Position).X > before + 50f);
    }

    [Fact]
    public void A_catch_during_a_punch_restarts_it_from_the_resting_scale()
    {
        using var game = BallGame.Playing();
        var keeper = game.Keeper();
        var rest = keeper.startingScale;
        keeper.CatchBall();
        game.Run(0.1f);
        Assert.NotEqual(rest, keeper.Transform.LocalScale);
        keeper.CatchBall();
        // The scale is back at rest at once, before any step. Otherwise the second punch would
        // start from a swollen scale and could settle there.
        Assert.Equal(rest, keeper.Transform.LocalScale);
        game.Run(1f);
        Assert.Equal(rest, keeper.Transform.LocalScale);
    }

    [Fact]
    public void A_hand_punch_swells_by_four_tenths_once_and_settles_at_its_start_scale()
    {
        using var game = BallGame.Playing();
        var hand = game.Keeper().righthand.GetComponent<Hand>()!;
        hand.CatchBall();
        Assert.True(game.Scene.Tweens.IsTweening(hand.Name));
        float peak = 0f;
        for (int i = 0; i < 25; i++)
        {
            game.Step();
            peak = MathF.Max(peak, hand.Transform.LocalScale.X);
            // The punch only swells: it must not dip below the start scale on its way back.
            Assert.True(hand.Transform.LocalScale.X >= hand.StartScale.X - 1e-5f);
        }

        // The top is 1.4 times the start scale, but it is sampled once a step and may fall between
        // two, so 1.38 is accepted.
        Assert.InRange(peak, 1.38f * hand.StartScale.X, 1.4f * hand.StartScale.X + 1e-4f);
        Assert.Equal(hand.StartScale, hand.Transform.LocalScale);
    }

    [Fact]
    public void At_song_start_the_body_returns_to_its_scene_place_and_the_hands_stand_upright()
    {
        using var game = BallGame.Playing();
        var keeper = game.Keeper();
        game.Drag(new Vector2(1f, 1f));
        game.Lift();
        // Makes sure the drag did tilt the hands, so that the reset below has something to undo.
        Assert.NotEqual(Vector3.Zero, keeper.hands.Transform.LocalEulerAngles);

        game.Choose(BallGame.GoalAreaSong);

        Assert.Equal(keeper.startingPosition, keeper.Transform.LocalPosition);
        Assert.Equal(Vector3.Zero, keeper.hands.Transform.LocalEulerAngles);
    }

    [Theory]
    [InlineData(10f, 0f)]
    [InlineData(-10f, 3.6f)]
    [InlineData(0f, 9f)]
    public void The_marker_stays_inside_the_goal_area(float x, float y)
    {
        using var game = BallGame.Playing();
        var marker = game.Scene.Add(new GameObject("Marker")).AddComponent<Pointer>();
        marker.pointX = x;
        marker.pointY = y;
        game.Step();
        // (10, 0) becomes (3.6, -1.35). The clamped x is also written back to pointX, so an
        // overshoot is not carried over to the next step.
        var expected = new Vector3(Math.Clamp(x, -3.6f, 3.6f), Math.Clamp(y, -6f, -1.35f), 0f);
        Assert.Equal(expected, marker.Transform.Position);
        Assert.Equal(expected, marker.pointerPosition);
        Assert.Equal(expected.X, marker.pointX);
    }
}
