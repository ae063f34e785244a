/*
 * Builds the settings screen and its key bindings page from ScreenKit parts and wires them to one
 * SettingsScreen component. Build lays the rows out from top to bottom with a running y, stores
 * the value texts in the component's fields and binds each button to one of its methods by name.
 * BuildBindings adds the second page as a child, with one RebindControl per player action. Both
 * pages are returned hidden, and Gear makes the button that calls Show, so Build has to run first
 * to supply the SettingsScreen.
 */
using System.Numerics;
using Beatkeeper.Game.Settings;
using Beatkeeper.Platform.Input;
using Beatkeeper.Platform.Rendering;
using Beatkeeper.Platform.SceneGraph;
using Beatkeeper.Platform.Ui;
using static Beatkeeper.Game.Scenes.ScreenKit;

namespace Beatkeeper.Game.Scenes;

/// <summary>
/// The settings screen and its key bindings page, overlays over whatever opened them (the menu or the pause
/// screen): rows of minus and plus controls around a value, switches that read their state, and at the foot
/// "reset to defaults" and back.
/// </summary>
internal static class SettingsSection
{
    public const string PointerHint = "Click a control to change it";
    /// <summary>
    /// A plain string, not an interpolated one: the braces reach DeviceHint as written.
    /// </summary>
    public const string KeyboardHint = "{Back} back  ·  arrows choose  ·  {Confirm} change";
    public const string GamepadHint = "{Back} back  ·  D-pad choose  ·  {Confirm} change";

    private static readonly Vector2 RowSize = new(900f, 118f);
    private static readonly Vector2 StepSize = new(150f, 118f);

    /// <summary>Adds the settings screen (hidden) under <paramref name="screens"/>.</summary>
    public static SettingsScreen Build(Transform screens)
    {
        var art = SettingsArt.Shared;
        var screen = Stretch(screens, "Settings");
        Backdrop(screen.Transform);
        var settings = screen.GameObject.AddComponent<SettingsScreen>();

        Picture(screen.Transform, "Gear", art.Gear, Cyan, Top, new Vector2(-300f, -70f), new Vector2(110f, 110f));
        Label(screen.Transform, "Heading", "SETTINGS", 100f, White, Top, new Vector2(40f, -60f), new Vector2(560f, 130f), bold: true);

        // Measured upwards from the screen's middle. Three steppers take 150 each and six rows 140
        // each, so y ends at 640 - 450 - 840 = -650 and the two foot buttons sit at -680. An added
        // row pushes them down by its own step.
        float y = 640f;
        Button? first = null;
        // The returned Text goes into the component's field, which gives SettingsScreen the label
        // of this value. Only this first call sets the variable first, so Music's minus button
        // becomes the screen's first control.
        settings.musicText = Stepper(screen.Transform, "Music", ref y, settings, nameof(SettingsScreen.MusicDown), nameof(SettingsScreen.MusicUp), ref first);
        settings.effectsText = Stepper(screen.Transform, "Effects", ref y, settings, nameof(SettingsScreen.EffectsDown), nameof(SettingsScreen.EffectsUp), ref first);
        settings.offsetText = Stepper(screen.Transform, "Offset", ref y, settings, nameof(SettingsScreen.OffsetDown), nameof(SettingsScreen.OffsetUp), ref first);
        Row(screen.Transform, "CalibrateButton", "CALIBRATE", Violet, ref y, settings, nameof(SettingsScreen.OpenCalibration), width: 600f);
        settings.fullScreenText = Switch(screen.Transform, "FullScreenButton", ref y, settings, nameof(SettingsScreen.ToggleFullScreen));
        settings.reducedEffectsText = Switch(screen.Transform, "ReducedEffectsButton", ref y, settings, nameof(SettingsScreen.ToggleReducedEffects));
        settings.colourBlindText = Switch(screen.Transform, "ColourBlindButton", ref y, settings, nameof(SettingsScreen.ToggleColourBlind));
        settings.frameRateText = Switch(screen.Transform, "FrameRateButton", ref y, settings, nameof(SettingsScreen.ToggleFrameRate));
        Row(screen.Transform, "KeyBindingsButton", "KEY BINDINGS", Cyan, ref y, settings, nameof(SettingsScreen.OpenBindings));

        // Two buttons 440 wide, centred 230 to either side, span -450 to 450 with a gap of 20 and
        // so line up with the 900 wide rows.
        var reset = Button(screen.Transform, "ResetButton", "RESET TO DEFAULTS", null, Grey, Middle, new Vector2(-230f, y - 30f), new Vector2(440f, 118f), 38f, ink: White);
        reset.OnClick.AddPersistentListener(settings, nameof(SettingsScreen.ResetToDefaults));
        var back = Button(screen.Transform, "BackButton", "BACK", null, Yellow, Middle, new Vector2(230f, y - 30f), new Vector2(440f, 118f), 56f);
        back.OnClick.AddPersistentListener(settings, nameof(SettingsScreen.Hide));
        Hint(screen.Transform);

        // As a child of the settings screen, the page disappears with it; the field lets the
        // component reach the page.
        settings.bindingsPage = BuildBindings(screen.Transform, settings);
        // Called once the buttons exist, since it needs both the back button and the first one.
        FocusSection.Scope(screen.GameObject, back: back, first: first);
        screen.GameObject.SetActive(false);
        return settings;
    }

    /// <summary>The gear control that opens the settings.</summary>
    public static Button Gear(Transform parent, string name, SettingsScreen settings, Vector2 anchor, Vector2 position, Vector2 size)
    {
        // With an empty label, ScreenKit's Button centres the icon and creates no Text child, so
        // don't look for one here. The icon takes the ink colour, dark on the white face.
        var gear = Button(parent, name, "", SettingsArt.Shared.Gear, White, anchor, position, size, ink: new Color(0.1f, 0.12f, 0.3f, 1f));
        gear.OnClick.AddPersistentListener(settings, nameof(SettingsScreen.Show));
        return gear;
    }

    private static GameObject BuildBindings(Transform settingsScreen, SettingsScreen settings)
    {
        var page = Stretch(settingsScreen, "KeyBindings");
        Backdrop(page.Transform);
        Label(page.Transform, "Heading", "KEY BINDINGS", 90f, White, Top, new Vector2(0f, -50f), new Vector2(900f, 120f), bold: true);
        var status = Label(page.Transform, "Status", "", 38f, Yellow, Bottom, new Vector2(0f, 250f), new Vector2(960f, 60f));
        status.BestFit = true;
        status.MinFontSize = 22f;

        var actions = InputActions.PlayerActions;
        // Each button is 10 lower than its row, which leaves the gap. On a canvas 1920 high, 16
        // rows stay above the status line, whose top is 310 from the bottom, or -650: the 16th is
        // centred at -560 and ends at -599. A 17th would overlap it.
        float rowHeight = 88f;
        float y = 760f;
        Button? first = null;
        foreach (var action in actions)
        {
            var button = Button(page.Transform, action + "Binding", action.ToString(), null, CardColor, Middle, new Vector2(0f, y), new Vector2(940f, rowHeight - 10f), 38f, ink: White);
            var control = button.GameObject.AddComponent<RebindControl>();
            control.Action = action;
            control.Button = button;
            // Button created this Text because the action's name is not empty, which is what the
            // null-forgiving mark relies on. Including inactive objects lets the search succeed
            // even while a parent is hidden.
            var label = button.GetComponentInChildren<Text>(includeInactive: true)!;
            // Clear of the rounded ends: the longest rows name four controls.
            label.RectTransform.OffsetMin = new Vector2(28f, 6f);
            // Leaves 940 - 56 = 884 for the text; the best fit that Button switched on can shrink
            // it from 38 down to 24.
            label.RectTransform.OffsetMax = new Vector2(-28f, 0f);
            control.Label = label;
            // All rows write to the same status line above the foot buttons, so one message
            // replaces another.
            control.Status = status;
            // Keeps the topmost row; with no actions it stays null and is passed on as such.
            first ??= button;
            y -= rowHeight;
        }

        var reset = Button(page.Transform, "ResetKeysButton", "RESET KEYS", null, Grey, Bottom, new Vector2(-230f, 110f), new Vector2(440f, 118f), 48f, ink: White);
        reset.OnClick.AddPersistentListener(settings, nameof(SettingsScreen.ResetBindings));
        var back = Button(page.Transform, "BindingsBackButton", "BACK", null, Yellow, Bottom, new Vector2(230f, 110f), new Vector2(440f, 118f), 56f);
        back.OnClick.AddPersistentListener(settings, nameof(SettingsScreen.CloseBindings));
        Hint(page.Transform, 40f);
        FocusSection.Scope(page.GameObject, back: back, first: first);
        page.GameObject.SetActive(false);
        return page.GameObject;
    }

    /// <summary>
    /// Builds one row of minus, value and plus, and moves y down for the next. The name becomes the
    /// prefix of the three objects, as in MusicDown, MusicValue and MusicUp, and in capitals the
    /// value's initial text. The parameters down and up are method names on SettingsScreen; callers
    /// pass them with nameof, so a rename there is caught by the compiler.
    /// </summary>
    private static Text Stepper(Transform screen, string name, ref float y, SettingsScreen settings, string down, string up, ref Button? first)
    {
        // The buttons span 300 to 450 on either side and the panel -285 to 285, so the row is 900
        // wide with gaps of 15.
        var minus = Button(screen, name + "Down", "−", null, Cyan, Middle, new Vector2(-375f, y), StepSize, 80f);
        minus.OnClick.AddPersistentListener(settings, down);
        var panel = Panel(screen, name + "Value", Middle, new Vector2(0f, y), new Vector2(570f, RowSize.Y), CardColor);
        var value = Fill(panel.Transform, "Text", name.ToUpperInvariant(), 50f, White, bold: true);
        value.BestFit = true;
        value.MinFontSize = 24f;
        var plus = Button(screen, name + "Up", "+", null, Cyan, Middle, new Vector2(375f, y), StepSize, 80f);
        plus.OnClick.AddPersistentListener(settings, up);
        // Assigns only while still null, so later steppers leave the first one's button in place.
        first ??= minus;
        y -= 150f;
        return value;
    }

    /// <summary>
    /// The label is a space, not an empty string: Button creates its Text only for a label longer
    /// than zero, and Row would otherwise return null. The caller stores that Text so that the
    /// switch's state can be written into it.
    /// </summary>
    private static Text Switch(Transform screen, string name, ref float y, SettingsScreen settings, string toggle) =>
        Row(screen, name, " ", CardColor, ref y, settings, toggle, ink: White);

    /// <summary>
    /// Adds a full-width button, binds it and returns its label, which callers with a fixed caption
    /// ignore. Moving y is part of the job, so the order of calls is the order on screen.
    /// </summary>
    private static Text Row(Transform screen, string name, string label, Color color, ref float y, SettingsScreen settings, string method, float width = 900f, Color? ink = null)
    {
        var button = Button(screen, name, label, null, color, Middle, new Vector2(0f, y), new Vector2(width, RowSize.Y), 48f, ink);
        button.OnClick.AddPersistentListener(settings, method);
        y -= 140f;
        return button.GetComponentInChildren<Text>(includeInactive: true)!;
    }

    private static void Hint(Transform screen, float bottom = 36f)
    {
        // Starts with the pointer wording, so the line has text before DeviceHint changes it; the
        // component below receives all three wordings.
        var controls = Label(screen, "ControlsHint", PointerHint, 38f, Muted, Bottom, new Vector2(0f, bottom), new Vector2(980f, 60f));
        controls.BestFit = true;
        controls.MinFontSize = 22f;
        var hint = controls.GameObject.AddComponent<DeviceHint>();
        hint.PointerText = PointerHint;
        hint.KeyboardText = KeyboardHint;
        hint.GamepadText = GamepadHint;
    }
}
