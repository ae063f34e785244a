/*
 * Checks a control that lets the player change the inputs bound to an action, here Pause. The
 * constructor builds a clickable row with label and status texts and connects them to a
 * RebindControl. Tests start waiting by a tap or BeginRebind, feed a key or pad button, step a
 * frame and compare the engine's bindings with the displayed texts.
 */
using System.Numerics;
using Beatkeeper.Platform.Input;
using Beatkeeper.Platform.Ui;
using K = Beatkeeper.Platform.Input.Key;

namespace Beatkeeper.Platform.Tests.Ui;

public class RebindControlTests
{
    private readonly UiKit _kit = new();
    private readonly RebindControl _control;
    private readonly Text _label;
    private readonly Text _status;

    public RebindControlTests()
    {
        var canvas = _kit.Canvas();
        var row = UiKit.Box("PauseRow", canvas, Vector2.Zero, new Vector2(800f, 120f));
        UiKit.Add<Image>(row);
        UiKit.Add<Button>(row);
        _label = UiKit.Add<Text>(UiKit.Box("Label", row, Vector2.Zero, new Vector2(600f, 100f)));
        _status = UiKit.Add<Text>(UiKit.Box("Status", row, new Vector2(0f, -100f), new Vector2(600f, 60f)));
        _control = row.GameObject.AddComponent<RebindControl>();
        _control.Action = InputAction.Pause;
        _control.Label = _label;
        _control.Status = _status;
        // One frame runs after the fields are set, so the label already shows the bindings when a
        // test begins.
        _kit.Test.Step();
    }

    /// <summary>
    /// Read from the engine on each use, so the assertions see what the control really stored.
    /// </summary>
    private InputBindings Bindings => _kit.Engine.Actions.Bindings;

    [Fact]
    public void A_click_waits_for_a_key_that_then_replaces_the_actions_key()
    {
        Assert.Equal("Pause: Esc, Start", _label.Content);
        _kit.Tap(540f, 960f);
        Assert.True(_control.IsWaiting);
        Assert.Equal(RebindControl.WaitingText, _label.Content);

        // A key replaces only the keyboard binding; Start on the pad is kept.
        Key(K.P);

        Assert.False(_control.IsWaiting);
        Assert.Equal([InputBinding.Of(K.P), InputBinding.Of(GamepadButton.Start)], Bindings.For(InputAction.Pause));
        Assert.Equal("Pause: P, Start", _label.Content);
        // With waiting over, another press is ordinary input and must not start a new rebind.
        Key(K.P);
        Assert.False(_control.IsWaiting);
    }

    [Fact]
    public void A_control_another_action_uses_is_refused_with_its_name_and_Escape_stops_waiting()
    {
        _control.BeginRebind();
        // A frame passes between starting to wait and the key, so the two never share a frame.
        _kit.Test.Step();
        Key(K.F11);
        Assert.Equal("F11 is already used by Full screen", _status.Content);
        Assert.Equal(InputBindings.DefaultsFor(InputAction.Pause), Bindings.For(InputAction.Pause));

        _control.BeginRebind();
        _kit.Test.Step();
        // Escape is Pause's own default key, yet while waiting it cancels and leaves the bindings
        // and label as they were.
        Key(K.Escape);
        Assert.False(_control.IsWaiting);
        Assert.Equal(InputBindings.DefaultsFor(InputAction.Pause), Bindings.For(InputAction.Pause));
        Assert.Equal("Pause: Esc, Start", _label.Content);
    }

    [Fact]
    public void A_pad_button_replaces_the_pad_binding_and_a_reset_brings_the_defaults_back()
    {
        _control.BeginRebind();
        _kit.Test.Step();
        // The press alone is enough; no release is fed. Escape remains as the key.
        _kit.Engine.InputFeed.GamepadButtonDown(GamepadButton.Y);
        _kit.Test.Step();
        Assert.Equal([InputBinding.Of(K.Escape), InputBinding.Of(GamepadButton.Y)], Bindings.For(InputAction.Pause));

        // The reset works at once, with no frame stepped before the checks.
        _control.ResetToDefaults();
        Assert.Equal(InputBindings.DefaultsFor(InputAction.Pause), Bindings.For(InputAction.Pause));
        Assert.Equal(string.Empty, _status.Content);
    }

    /// <summary>
    /// Feeds press and release together, then steps once, so both arrive in the same frame.
    /// </summary>
    private void Key(K key)
    {
        _kit.Engine.InputFeed.KeyDown(key);
        _kit.Engine.InputFeed.KeyUp(key);
        _kit.Test.Step();
    }
}
