/*
 * Tests ActionMap and InputBindings: default bindings, conflicts, capture, hints and the text form
 * of a binding. Map tests go through the real input path: raw events are queued on _feed,
 * _state.Latch(_feed) turns them into one frame, and _map answers from that same _state. Nothing
 * queued reaches the map before a latch, and a press or release is reported for one frame only.
 * Press performs that sequence for one binding, while Down and Up just queue the raw events. The
 * conflict tests use their own InputBindings and need no frames.
 */
using Beatkeeper.Platform.Input;

namespace Beatkeeper.Platform.Tests.Input;

public class ActionMapTests
{
    private readonly InputFeed _feed = new();
    private readonly InputState _state = new();
    private readonly ActionMap _map;

    /// <summary>
    /// Assigned here because a field initializer cannot refer to another instance field. The map
    /// has to read the same state that the tests latch.
    /// </summary>
    public ActionMapTests() => _map = new ActionMap(_state);

    /// <summary>
    /// A sample of the defaults, not the full set: M for RestartSong, for one, is used further down
    /// but not listed. Escape appears twice because Pause and Back share it.
    /// </summary>
    public static TheoryData<string, InputAction> DefaultBindings() => new()
    {
        { "Key:Left", InputAction.GoLeft },
        { "Key:A", InputAction.GoLeft },
        { "Key:Right", InputAction.GoRight },
        { "Key:D", InputAction.GoRight },
        { "Key:W", InputAction.GoUp },
        { "Key:Q", InputAction.GoUpLeft },
        { "Key:E", InputAction.GoUpRight },
        { "Key:S", InputAction.GoMiddle },
        { "Key:Escape", InputAction.Pause },
        { "Key:Escape", InputAction.Back },
        { "Key:Enter", InputAction.Confirm },
        { "Key:Space", InputAction.Confirm },
        { "Key:Tab", InputAction.NextTab },
        { "Key:Shift+Tab", InputAction.PreviousTab },
        { "Key:F11", InputAction.FullScreen },
        { "Pad:A", InputAction.Confirm },
        { "Pad:B", InputAction.Back },
        { "Pad:Start", InputAction.Pause },
        { "Pad:DPadDown", InputAction.NavigateDown },
        { "Pad:RightBumper", InputAction.NextTab },
        { "PadDirection:StickUpLeft", InputAction.GoUpLeft },
        { "PadDirection:DPadUpRight", InputAction.GoUpRight },
    };

    [Theory]
    [MemberData(nameof(DefaultBindings))]
    public void A_default_binding_presses_its_action(string text, InputAction action)
    {
        Assert.True(InputBinding.TryParse(text, out var binding));
        Press(binding.Value);

        Assert.True(_map.Pressed(action));
        // Printing a parsed binding must give back the text it came from, the "Shift+" part
        // included.
        Assert.Equal(text, binding.Value.ToString());
    }

    /// <summary>
    /// Tab alone is bound to NextTab and Shift+Tab to PreviousTab, so a held Shift must switch off
    /// the plain binding or one press would move both ways.
    /// </summary>
    [Fact]
    public void Shift_Tab_goes_back_and_does_not_also_go_on()
    {
        _feed.KeyDown(Key.LeftShift);
        _feed.KeyDown(Key.Tab);
        _state.Latch(_feed);
        Assert.True(_map.Pressed(InputAction.PreviousTab));
        Assert.False(_map.Pressed(InputAction.NextTab));

        _feed.KeyUp(Key.LeftShift);
        // Tab has to go up before it goes down again, since a KeyDown for a key still held counts
        // as key repeat and not as a press.
        _feed.KeyUp(Key.Tab);
        _feed.KeyDown(Key.Tab);
        _state.Latch(_feed);
        Assert.True(_map.Pressed(InputAction.NextTab));
        Assert.False(_map.Pressed(InputAction.PreviousTab));
    }

    /// <summary>
    /// Messages use display names such as "Esc" and "Goalkeeper left", not enum names. Escape
    /// belongs to Pause and Back, and the refusal for GoLeft names Pause. The last row shows that a
    /// developer action keeps its key reserved even while developer actions are off.
    /// </summary>
    [Theory]
    [InlineData(InputAction.GoLeft, "Key:Escape", "Esc is already used by Pause")]
    [InlineData(InputAction.Back, "Key:F11", "F11 is already used by Full screen")]
    [InlineData(InputAction.FullScreen, "Key:Enter", "Enter is already used by Confirm")]
    [InlineData(InputAction.Pause, "PadDirection:StickLeft", "Left stick left is already used by Goalkeeper left")]
    [InlineData(InputAction.GoUp, "Key:M", "M is already used by Restart song (developer)")]
    public void A_binding_another_action_uses_is_refused_with_that_actions_name(InputAction action, string text, string message)
    {
        var bindings = new InputBindings();
        Assert.True(InputBinding.TryParse(text, out var binding));
        // ToArray takes a snapshot, so the last assertion compares with the earlier state and not
        // with the live list.
        var before = bindings.For(action).ToArray();

        Assert.False(bindings.TryAdd(action, binding!.Value, out var refusal));
        Assert.Equal(message, refusal);
        // Replacing must check for conflicts before it removes anything, otherwise the refused
        // call would cost the action its old binding.
        Assert.False(bindings.TryReplace(action, before[0], binding.Value, out _));
        Assert.Equal(before, bindings.For(action));
    }

    [Fact]
    public void A_menu_action_may_share_a_control_with_a_play_action_and_a_reset_restores_the_defaults()
    {
        var bindings = new InputBindings();
        int changes = 0;
        bindings.Changed += () => changes++;

        // Q is GoUpLeft by default, yet Confirm may take it too, because a menu action and a play
        // action do not conflict.
        Assert.True(bindings.TryAdd(InputAction.Confirm, InputBinding.Of(Key.Q), out _));
        Assert.True(bindings.TryReplace(InputAction.Pause, InputBinding.Of(Key.Escape), InputBinding.Of(Key.P), out _));
        // The new binding takes the place of the old one, so P stays ahead of Start. The order
        // matters because hints show the first binding of a device.
        Assert.Equal([InputBinding.Of(Key.P), InputBinding.Of(GamepadButton.Start)], bindings.For(InputAction.Pause));

        bindings.ResetToDefaults();
        Assert.Equal(InputBindings.DefaultsFor(InputAction.Pause), bindings.For(InputAction.Pause));
        Assert.DoesNotContain(InputBinding.Of(Key.Q), bindings.For(InputAction.Confirm));
        // One notification each for the add, the replace and the reset, even though the reset
        // undoes changes to two actions.
        Assert.Equal(3, changes);
    }

    [Fact]
    public void The_defaults_hold_no_conflict()
    {
        var bindings = new InputBindings();
        foreach (var action in InputActions.All)
        {
            // The action is passed along with its binding so that its own entry is not reported.
            // Escape on both Pause and Back must pass here as well.
            foreach (var binding in bindings.For(action)) Assert.Null(bindings.FindConflict(action, binding));
        }
    }

    [Theory]
    [InlineData(InputAction.RestartSong, Key.M)]
    [InlineData(InputAction.SpawnBall, Key.Space)]
    [InlineData(InputAction.RecordBeat, Key.R)]
    [InlineData(InputAction.ListBeatFiles, Key.L)]
    public void Developer_actions_read_as_idle_outside_developer_mode(InputAction action, Key key)
    {
        Press(InputBinding.Of(key));
        Assert.False(_map.Pressed(action));
        Assert.False(_map.Held(action));

        // There is no new latch: the flag is looked at when the action is read, so the press
        // already in this frame becomes visible at once.
        _map.DeveloperActionsEnabled = true;
        Assert.True(_map.Pressed(action));
    }

    [Theory]
    [InlineData(InputBindingKind.Key, (int)Key.Enter)]
    [InlineData(InputBindingKind.Pad, (int)GamepadButton.A)]
    public void A_press_and_release_inside_one_frame_counts_once(InputBindingKind kind, int code)
    {
        var binding = new InputBinding(kind, code);
        int presses = 0;
        int releases = 0;
        // Frame 0 is quiet, frame 1 holds the whole tap, and frames 2 and 3 show that neither edge
        // is reported again.
        for (int frame = 0; frame < 4; frame++)
        {
            if (frame == 1)
            {
                Down(binding);
                Up(binding);
            }

            _state.Latch(_feed);
            if (_map.Pressed(InputAction.Confirm)) presses++;
            if (_map.Released(InputAction.Confirm)) releases++;
            // IsDown reflects the end of the frame, when the control is up again, although the
            // same frame reports the press.
            if (frame == 1) Assert.False(_map.IsDown(InputAction.Confirm));
        }

        Assert.Equal(1, presses);
        Assert.Equal(1, releases);
    }

    [Fact]
    public void Released_waits_for_the_last_held_binding_of_the_action()
    {
        _feed.KeyDown(Key.Left);
        _feed.KeyDown(Key.A);
        _state.Latch(_feed);
        _feed.KeyUp(Key.Left);
        _state.Latch(_feed);
        // Left has gone up but A still holds the action, so a release now would stop a movement
        // the player is still asking for.
        Assert.False(_map.Released(InputAction.GoLeft));
        Assert.True(_map.Held(InputAction.GoLeft));

        _feed.KeyUp(Key.A);
        _state.Latch(_feed);
        Assert.True(_map.Released(InputAction.GoLeft));
    }

    [Fact]
    public void A_consumed_press_presses_no_other_action_in_that_frame()
    {
        Press(InputBinding.Of(Key.Escape));
        // Escape serves both Back and Pause. Consuming it through Back uses up the press itself,
        // so Pause must not see it either.
        _map.Consume(InputAction.Back);

        Assert.False(_map.Pressed(InputAction.Pause));
        Assert.False(_map.Pressed(InputAction.Back));
        _state.Latch(_feed);
        // Key up then key down makes a new press within one frame; a KeyDown alone would be a
        // repeat of the held key.
        _feed.KeyUp(Key.Escape);
        _feed.KeyDown(Key.Escape);
        _state.Latch(_feed);
        Assert.True(_map.Pressed(InputAction.Pause));
    }

    /// <summary>
    /// Negative y points up, so (-0.7, -0.7) is up and left. Small sideways drift does not make a
    /// diagonal: (0.9, 0.1) lies about 6 degrees off the axis and still reads as right.
    /// </summary>
    [Theory]
    [InlineData(-1f, 0f, GamepadDirection.StickLeft)]
    [InlineData(-0.7f, -0.7f, GamepadDirection.StickUpLeft)]
    [InlineData(0f, -1f, GamepadDirection.StickUp)]
    [InlineData(0.6f, -0.6f, GamepadDirection.StickUpRight)]
    [InlineData(0.9f, 0.1f, GamepadDirection.StickRight)]
    [InlineData(0.1f, 0.8f, GamepadDirection.StickDown)]
    public void The_stick_points_in_one_of_eight_directions(float x, float y, GamepadDirection expected)
    {
        _feed.GamepadsConnected(1);
        _feed.GamepadAxis(GamepadAxis.LeftX, x);
        _feed.GamepadAxis(GamepadAxis.LeftY, y);
        _state.Latch(_feed);

        // Goes through the D-pad directions too, so exactly one direction may be on.
        foreach (var d in Enum.GetValues<GamepadDirection>()) Assert.Equal(d == expected, _state.GetGamepadDirection(d));
        Assert.Equal(InputDevice.Gamepad, _state.LastDevice);
    }

    /// <summary>
    /// From rest, a push of 0.45 does nothing and 0.6 takes hold, but once held, 0.4 is still
    /// enough. The gap keeps a stick resting near one limit from flickering between pressed and
    /// released.
    /// </summary>
    [Fact]
    public void The_stick_lets_go_below_a_smaller_push_than_it_takes_and_an_unplugged_pad_lets_go_of_everything()
    {
        _feed.GamepadsConnected(1);
        _feed.GamepadAxis(GamepadAxis.LeftX, -0.45f);
        _state.Latch(_feed);
        Assert.False(_state.GetGamepadDirection(GamepadDirection.StickLeft));

        _feed.GamepadAxis(GamepadAxis.LeftX, -0.6f);
        _state.Latch(_feed);
        _feed.GamepadAxis(GamepadAxis.LeftX, -0.4f);
        _state.Latch(_feed);
        Assert.True(_state.GetGamepadDirection(GamepadDirection.StickLeft));

        _feed.GamepadButtonDown(GamepadButton.A);
        _state.Latch(_feed);
        // No button-up or axis event is queued here. The latch itself has to release what the pad
        // held, or A and StickLeft would stay down with no device left to release them.
        _feed.GamepadsConnected(0);
        _state.Latch(_feed);
        Assert.True(_state.GetGamepadButtonUp(GamepadButton.A));
        Assert.True(_state.GetGamepadDirectionUp(GamepadDirection.StickLeft));
        Assert.Equal(0f, _state.GetGamepadAxis(GamepadAxis.LeftX));
        Assert.Equal(0, _state.GamepadCount);
    }

    [Fact]
    public void A_capture_takes_the_next_press_from_the_next_frame_and_keeps_every_action_idle_meanwhile()
    {
        InputBinding? taken = null;
        Press(InputBinding.Of(Key.Enter));
        _map.BeginCapture(b => taken = b);
        // AfterLatch runs in the frame in which the capture began, so the Enter that opened it is
        // not taken as the new binding.
        _map.AfterLatch();
        Assert.Null(taken);

        _feed.KeyUp(Key.Enter);
        _feed.KeyDown(Key.Escape);
        _feed.KeyUp(Key.Escape);
        _feed.GamepadButtonDown(GamepadButton.Y);
        _state.Latch(_feed);
        // Checked between Latch and AfterLatch: the capture is still open, and Escape must not
        // pause in the meantime.
        Assert.False(_map.Pressed(InputAction.Pause));
        _map.AfterLatch();

        // The key comes first: Escape cancels, and the pad's press in the same frame is not taken.
        Assert.Null(taken);
        Assert.False(_map.IsCapturing);
        // The capture is over by now, but the Escape that ended it stays hidden from Pause for the
        // rest of the frame.
        Assert.False(_map.Pressed(InputAction.Pause));

        _map.BeginCapture(b => taken = b);
        // This latch moves on to the next frame, where a capture starts listening. Y is still held
        // from before, so it must go up and down again to count as a press.
        _state.Latch(_feed);
        _feed.GamepadButtonUp(GamepadButton.Y);
        _feed.GamepadButtonDown(GamepadButton.Y);
        _state.Latch(_feed);
        _map.AfterLatch();
        Assert.Equal(InputBinding.Of(GamepadButton.Y), taken);
    }

    [Fact]
    public void Hints_name_the_first_binding_of_the_device()
    {
        Assert.Equal("Esc", _map.HintFor(InputAction.Pause, InputDevice.Keyboard));
        Assert.Equal("Start", _map.HintFor(InputAction.Pause, InputDevice.Gamepad));
        // GoLeft is bound to Left and A, and the first one wins. Hint text is meant for players
        // and differs from the stored form: "Left arrow" against "Key:Left". A device without a
        // binding for the action gives null.
        Assert.Equal("Left arrow", _map.HintFor(InputAction.GoLeft, InputDevice.Keyboard));
        Assert.Null(_map.HintFor(InputAction.Pause, InputDevice.Pointer));
    }

    /// <summary>
    /// Refused are a missing kind, an empty name, None, a bare number, Shift on something other
    /// than a key, an unknown button and an unknown kind. The number needs its own row because
    /// Enum.TryParse accepts digits as a value.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("Left")]
    [InlineData("Key:")]
    [InlineData("Key:None")]
    [InlineData("Key:5")]
    [InlineData("Mouse:Shift+Right")]
    [InlineData("Pad:Z")]
    [InlineData("Joystick:A")]
    public void Text_that_is_not_a_binding_is_refused(string text) => Assert.False(InputBinding.TryParse(text, out _));

    /// <summary>
    /// Queues the binding, Shift first if it needs it, and latches once. The control stays held,
    /// and a further latch ends the frame in which it counts as pressed.
    /// </summary>
    private void Press(InputBinding binding)
    {
        if (binding.Shift) _feed.KeyDown(Key.LeftShift);
        Down(binding);
        _state.Latch(_feed);
    }

    private void Down(InputBinding binding)
    {
        switch (binding.Kind)
        {
            case InputBindingKind.Key: _feed.KeyDown((Key)binding.Code); break;
            case InputBindingKind.Mouse: _feed.PointerDown((PointerButton)binding.Code); break;
            case InputBindingKind.Pad: _feed.GamepadButtonDown((GamepadButton)binding.Code); break;
            default:
                // What remains is a pad direction, which has no event of its own and must be built
                // from D-pad buttons or stick axes.
                var direction = (GamepadDirection)binding.Code;
                if (direction >= GamepadDirection.DPadLeft)
                {
                    // D-pad directions start at 8 and go clockwise from left in steps of 45
                    // degrees. A diagonal matches two of the lines below: sector 3 presses DPadUp
                    // and DPadRight, which makes up-right.
                    int sector = (int)direction - 8;
                    if (sector is 7 or 0 or 1) _feed.GamepadButtonDown(GamepadButton.DPadLeft);
                    if (sector is 1 or 2 or 3) _feed.GamepadButtonDown(GamepadButton.DPadUp);
                    if (sector is 3 or 4 or 5) _feed.GamepadButtonDown(GamepadButton.DPadRight);
                    if (sector is 5 or 6 or 7) _feed.GamepadButtonDown(GamepadButton.DPadDown);
                    break;
                }

                // Stick directions also run clockwise, with 0 at left, which is 180 degrees.
                // Direction 1 gives 135 degrees, so x is about -0.71. The sine is negated because
                // up is negative on this axis, so y is about -0.71 too: up-left.
                float angle = (180f - (45f * (int)direction)) * MathF.PI / 180f;
                _feed.GamepadAxis(GamepadAxis.LeftX, MathF.Cos(angle));
                _feed.GamepadAxis(GamepadAxis.LeftY, -MathF.Sin(angle));
                break;
        }
    }

    /// <summary>
    /// Handles keys and pad buttons only. For a mouse or direction binding it queues nothing, and a
    /// Shift pressed by Press stays down.
    /// </summary>
    private void Up(InputBinding binding)
    {
        if (binding.Kind == InputBindingKind.Key) _feed.KeyUp((Key)binding.Code);
        else if (binding.Kind == InputBindingKind.Pad) _feed.GamepadButtonUp((GamepadButton)binding.Code);
    }
}
