/*
 * Builds the hidden pause screen and, on the play screen, the control that opens it. Resume and
 * menu go through StateButton, which stores the wanted game state on a ChangeSceneButton; restart
 * uses a ContinueButton, and settings calls the settings screen directly. The pause control is a
 * child of the play screen, so it does not share the pause screen's visibility.
 */
using System.Numerics;
using Beatkeeper.Game.Flow;
using Beatkeeper.Game.Settings;
using Beatkeeper.Platform.Rendering;
using Beatkeeper.Platform.SceneGraph;
using Beatkeeper.Platform.Ui;
using static Beatkeeper.Game.Scenes.ScreenKit;

namespace Beatkeeper.Game.Scenes;

/// <summary>The pause screen (resume, restart, settings, menu) and the pause control at the play screen's top left.</summary>
internal static class PauseSection
{
    public const string PointerHint = "Click a control to go on";
    public const string KeyboardHint = "{Back} resume  ·  arrows choose  ·  {Confirm} press";
    public const string GamepadHint = "{Back} resume  ·  D-pad choose  ·  {Confirm} press";

    /// <summary>Adds the pause screen (hidden) under <paramref name="screens"/> and the pause control to <paramref name="playScreen"/>.</summary>
    public static GameObject Build(Transform screens, Transform playScreen, SettingsScreen settings)
    {
        var art = ScreenArt.Shared;
        var screen = Stretch(screens, "Pause");
        Veil(screen.Transform);
        var card = Panel(screen.Transform, "Card", Middle, new Vector2(0f, 0f), new Vector2(820f, 1160f));
        Label(card.Transform, "Heading", "PAUSED", 120f, White, Top, new Vector2(0f, -80f), new Vector2(720f, 150f), bold: true);

        var size = new Vector2(600f, 140f);
        // The four controls step down by 160 from 110 to -370; at a height of 140 that leaves gaps
        // of 20. A further control needs the same step and a check against the hint at the card's
        // foot.
        var resume = Button(screen.Transform, "ResumeButton", "RESUME", art.Play, Cyan, Middle, new Vector2(0f, 110f), size, 60f);
        // Resuming is a request for the state None, not for a state of its own.
        StateButton(resume, GameFlowManager.GameState.None);
        var restart = Button(screen.Transform, "RestartButton", "RESTART", null, Yellow, Middle, new Vector2(0f, -50f), size, 60f);
        restart.OnClick.AddPersistentListener(restart.GameObject.AddComponent<ContinueButton>(), nameof(ContinueButton.OnClick));
        var settingsButton = Button(screen.Transform, "SettingsButton", "SETTINGS", SettingsArt.Shared.Gear, Violet, Middle, new Vector2(0f, -210f), size, 60f);
        settingsButton.OnClick.AddPersistentListener(settings, nameof(SettingsScreen.Show));
        StateButton(Button(screen.Transform, "MenuButton", "MENU", null, Grey, Middle, new Vector2(0f, -370f), size, 60f, ink: White), GameFlowManager.GameState.Menu);

        var pause = Button(playScreen, "PauseButton", "", art.Pause, White, TopLeft, new Vector2(34f, -34f), new Vector2(116f, 116f), ink: new Color(0.1f, 0.12f, 0.3f, 1f));
        // Replaces the opaque white given to Button with a slightly transparent one. It relies on
        // Button placing an Image on the same object.
        pause.GetComponent<Image>()!.Color = new Color(1f, 1f, 1f, 0.85f);
        pause.OnClick.AddPersistentListener(pause.GameObject.AddComponent<PauseButton>(), nameof(PauseButton.OnClick));

        // The label starts with the same text that the device hint uses for the mouse, so it reads
        // correctly before any device change.
        var controls = Label(card.Transform, "ControlsHint", PointerHint, 38f, Muted, Bottom, new Vector2(0f, 34f), new Vector2(740f, 60f));
        controls.BestFit = true;
        controls.MinFontSize = 22f;
        var hint = controls.GameObject.AddComponent<DeviceHint>();
        hint.PointerText = PointerHint;
        hint.KeyboardText = KeyboardHint;
        hint.GamepadText = GamepadHint;
        // Resume is the first focus and also the back control, which is what the "{Back} resume"
        // hints promise.
        FocusSection.Scope(screen.GameObject, back: resume, first: resume);
        screen.GameObject.SetActive(false);
        return screen.GameObject;
    }

    /// <summary>
    /// Binds a button to a state change. The state lives in the added component because the
    /// listener is bound by method name alone.
    /// </summary>
    private static void StateButton(Button button, GameFlowManager.GameState state)
    {
        var request = button.GameObject.AddComponent<ChangeSceneButton>();
        request.gameState = state;
        button.OnClick.AddPersistentListener(request, nameof(ChangeSceneButton.OnClick));
    }
}
