/*
 * Checks the settings screen through its real buttons and keys, then looks for the result in the
 * mixer, the audio clock, the key bindings and the files. Every test starts from Game(), which
 * puts a settings file in this class's temp folder in place of the in-memory one. That folder
 * outlives a single TestGame, so a second game or a fresh load from it plays the part of a
 * restart. The audio offset is read from the game's progress store instead, which lives in a
 * folder of its own.
 */
using Beatkeeper.Game.Settings;
using Beatkeeper.Platform.Audio;
using Beatkeeper.Platform.Files;
using Beatkeeper.Platform.Input;
using Beatkeeper.Platform.Logging;
using Beatkeeper.Platform.Storage;
using Beatkeeper.Platform.Ui;
using Beatkeeper.Tests.Shared;

namespace Beatkeeper.Game.Tests.Settings;

/// <summary>The settings screen: its controls act at once, reach the mixer and the clock, and survive a restart.</summary>
public sealed class SettingsTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so no settings carry over from
    /// one case to another.
    /// </summary>
    private readonly TempFolder folder = new();

    public void Dispose() => folder.Dispose();

    private SettingsFile OpenSettings(Logger log) => SettingsFile.Open(DataFolder.Open(folder.Path, log), log);

    // As the host does: the settings file as a service, the key bindings kept in it.
    private TestGame Game() => new(beforeLoad: g =>
    {
        // Runs in beforeLoad, after TestServices has set its in-memory settings file and before
        // the scene loads. Set later, the scene would already have been loaded with the in-memory
        // one.
        var settings = OpenSettings(g.Engine.Log);
        g.Engine.Services.Set(settings);
        BindingSettings.Attach(g.Engine.Actions.Bindings, settings, g.Engine.Log);
    });

    /// <summary>
    /// Presses the button of that name and steps one frame. Hidden buttons are searched too and
    /// sorted last, so a button that exists but is not shown fails with its name in the message,
    /// while an unknown name throws in First().
    /// </summary>
    private static void Press(TestGame game, string button)
    {
        // The shown one of that name (the menu and the pause screen both have a settings control).
        var control = game.Scene.FindObjectsOfType<Button>(includeInactive: true).Where(b => b.Name == button)
            .OrderByDescending(b => b.GameObject.ActiveInHierarchy).First();
        Assert.True(control.IsInteractable(), $"{button} is not shown");
        control.Press();
        game.Step();
    }

    /// <summary>
    /// Feeds key down and key up before the single step, so the whole tap falls within one frame;
    /// TestGame.Press holds the key over the frame instead.
    /// </summary>
    private static void Tap(TestGame game, Key key)
    {
        game.Engine.InputFeed.KeyDown(key);
        game.Engine.InputFeed.KeyUp(key);
        game.Step();
    }

    private static SettingsScreen Screen(TestGame game) => game.Find<SettingsScreen>();

    /// <summary>
    /// Throws on text that does not parse, so a mistyped binding stops the test at once.
    /// </summary>
    private static InputBinding Binding(string text) => InputBinding.TryParse(text, out var binding) ? binding.Value : throw new ArgumentException(text);

    [Fact]
    public void Every_preference_set_on_the_screen_is_read_back_after_a_restart()
    {
        using (var game = Game())
        {
            Press(game, "SettingsButton");
            Press(game, "MusicDown");
            Press(game, "MusicDown");
            Press(game, "MusicDown");
            Press(game, "EffectsUp");
            Press(game, "FullScreenButton");
            Press(game, "ReducedEffectsButton");
            Press(game, "ColourBlindButton");
            Press(game, "FrameRateButton");
        }

        // The first game is disposed by now, so these values can come only from the settings file
        // on disk.
        var log = new Logger(new MemoryLogSink());
        var read = PlayerPreferences.Load(OpenSettings(log), log);
        // Compared without a tolerance: three steps of 0.1 down from 1 must read back as exactly
        // 0.7f, with no rounding error piled up by the steps.
        Assert.Equal(0.7f, read.MusicVolume);
        Assert.Equal(0.8f, read.EffectsVolume);
        Assert.True(read.FullScreen);
        Assert.True(read.ReducedEffects);
        Assert.True(read.ColourBlindPalette);
        Assert.True(read.ShowFrameRate);

        // A second game on the same folder shows that the stored values are also applied at start,
        // before the settings screen is opened.
        using var again = Game();
        Assert.Equal(0.7f, again.Engine.Audio.MusicVolume);
        Assert.Equal(0.8f, again.Engine.Audio.EffectsVolume);
        Assert.True(again.Engine.Screen.FullScreenRequest);
        Screen(again).Show();
        again.Step();
        Assert.Equal("MUSIC  70%", Screen(again).musicText!.Content);
        Assert.Equal("REDUCED EFFECTS: ON", Screen(again).reducedEffectsText!.Content);
    }

    /// <summary>
    /// Steps are 0.1 from defaults of 1 for music and 0.7 for effects. Twelve presses down would
    /// pass zero and five up would reach 1.2, so those rows check that the volume stops at 0 and at
    /// 1. The other volume must keep its default.
    /// </summary>
    [Theory]
    [InlineData("MusicDown", 2, 0.8f, PlayerPreferences.DefaultEffectsVolume)]
    [InlineData("MusicDown", 12, 0f, PlayerPreferences.DefaultEffectsVolume)]
    [InlineData("EffectsDown", 7, 1f, 0f)]
    [InlineData("EffectsUp", 5, 1f, 1f)]
    public void Each_volume_reaches_the_mixer_at_once(string button, int presses, float music, float effects)
    {
        using var game = Game();
        Press(game, "SettingsButton");
        for (int i = 0; i < presses; i++) Press(game, button);
        Assert.Equal(music, game.Engine.Audio.MusicVolume, 3);
        Assert.Equal(effects, game.Engine.Audio.EffectsVolume, 3);
    }

    [Fact]
    public void The_offset_steps_go_to_the_clock_and_the_store_and_reset_to_defaults_clears_everything()
    {
        using var game = Game();
        Press(game, "SettingsButton");
        Press(game, "OffsetUp");
        Press(game, "OffsetUp");
        Press(game, "OffsetUp");
        // Three presses of 5 ms give 15 ms, which the audio clock holds as 0.015 s.
        Assert.Equal(15, AudioOffsetSetting.Read(game.Store));
        Assert.Equal(0.015, game.Engine.Audio.OffsetSeconds, 9);
        Assert.Equal("OFFSET  +15 ms", Screen(game).offsetText!.Content);

        Press(game, "MusicDown");
        Press(game, "ReducedEffectsButton");
        // Rebinds pause directly, not through the page, so that the reset has a changed binding to
        // undo along with the offset, the volume and the reduced effects.
        Assert.True(game.Engine.Actions.Bindings.TryReplace(InputAction.Pause, Binding("Key:Escape"), Binding("Key:P"), out _));
        Press(game, "ResetButton");

        Assert.Equal(0, AudioOffsetSetting.Read(game.Store));
        Assert.Equal(0, game.Engine.Audio.OffsetSeconds);
        Assert.Equal(PlayerPreferences.DefaultMusicVolume, game.Engine.Audio.MusicVolume);
        Assert.False(game.Preferences.ReducedEffects);
        Assert.Equal(InputBindings.DefaultsFor(InputAction.Pause), game.Engine.Actions.Bindings.For(InputAction.Pause));
    }

    [Fact]
    public void The_settings_are_walked_by_keyboard_from_the_menu_and_from_the_pause_screen()
    {
        using var game = Game();
        game.Steps(3);
        var navigator = game.Find<FocusNavigator>();
        var seen = new List<string?>();
        // Up from the song list reaches the top row (shop, settings); along it to the gear.
        foreach (var key in new[] { Key.Up, Key.Up, Key.Right })
        {
            // Checked before each tap, so the walk stops as soon as the gear has the focus and an
            // extra key cannot move it away.
            if (navigator.Focused?.Name == "SettingsButton") break;
            Tap(game, key);
            seen.Add(navigator.Focused?.Name);
        }

        // The names passed on the way become the failure message, which shows where the focus went
        // instead.
        Assert.True(navigator.Focused?.Name == "SettingsButton", string.Join(", ", seen));
        Tap(game, Key.Enter);
        game.Step();
        Assert.True(Screen(game).GameObject.ActiveInHierarchy);
        Assert.Equal("MusicDown", navigator.Focused?.Name);
        // Enter acts on the focused MusicDown, so one step takes the music from 1 to 0.9.
        Tap(game, Key.Enter);
        Assert.Equal(0.9f, game.Engine.Audio.MusicVolume, 3);
        Tap(game, Key.Escape);
        game.Step();
        Assert.False(Screen(game).GameObject.ActiveInHierarchy);

        game.Choose(Beatkeeper.Game.Music.Song.Chasm);
        game.Run(1f);
        // Escape has two meanings here: during the song it pauses, and with the settings open it
        // closes them.
        Tap(game, Key.Escape);
        game.Step();
        Press(game, "SettingsButton");
        Assert.True(Screen(game).GameObject.ActiveInHierarchy);
        Assert.Equal(Beatkeeper.Game.Flow.GameFlowManager.GameState.Pause, game.Flow.gameState);
        Tap(game, Key.Escape);
        game.Step();
        Assert.False(Screen(game).GameObject.ActiveInHierarchy);
        // Still paused: the Escape that closed the settings must not also resume the song.
        Assert.Equal(Beatkeeper.Game.Flow.GameFlowManager.GameState.Pause, game.Flow.gameState);
    }

    [Fact]
    public void A_key_binding_changed_on_its_page_is_kept()
    {
        using var game = Game();
        Press(game, "SettingsButton");
        Press(game, "KeyBindingsButton");
        Press(game, "PauseBinding");
        Tap(game, Key.P);
        Assert.Contains(Binding("Key:P"), game.Engine.Actions.Bindings.For(InputAction.Pause));

        // The first game is still running, so the new binding must already be on disk when this
        // fresh set loads it, without waiting for a shutdown.
        var log = new Logger(new MemoryLogSink());
        var bindings = new InputBindings();
        BindingSettings.Load(bindings, OpenSettings(log), log);
        Assert.Contains(Binding("Key:P"), bindings.For(InputAction.Pause));
    }
}
