/*
 * Plays the game through keyboard and gamepad events and checks the focused control, the resulting
 * state and the hints on screen. Input goes into Engine.InputFeed as raw events, and stepping a
 * frame lets the game act on it; the Tap helpers do both for a short press. Focus is read by
 * object name from the scene's FocusNavigator, often after an extra step once a screen opens.
 * Tests that need a held key or stick feed the events themselves and run the game for longer.
 */
using Beatkeeper.Game.Balls;
using Beatkeeper.Game.Devtools;
using Beatkeeper.Game.Economy;
using Beatkeeper.Game.Flow;
using Beatkeeper.Game.Music;
using Beatkeeper.Game.Tests.Balls;
using Beatkeeper.Platform.Input;
using Beatkeeper.Platform.Ui;
using System.Numerics;
using State = Beatkeeper.Game.Flow.GameFlowManager.GameState;

namespace Beatkeeper.Game.Tests.Flow;

/// <summary>Every screen without a mouse: the focus, confirm and back on each, a gamepad, and the developer keys.</summary>
public class KeyboardAndPadTests
{
    private static FocusNavigator Navigator(TestGame game) => game.Find<FocusNavigator>();

    /// <summary>
    /// Null when no control has the focus.
    /// </summary>
    private static string? Focused(TestGame game) => Navigator(game).Focused?.GameObject.Name;

    /// <summary>
    /// Press and release arrive before the same frame, so the game has to notice a key that is
    /// already up again when the frame runs. To hold a key, use the feed directly.
    /// </summary>
    private static void Tap(TestGame game, Key key)
    {
        game.Engine.InputFeed.KeyDown(key);
        game.Engine.InputFeed.KeyUp(key);
        game.Step();
    }

    private static void Tap(TestGame game, GamepadButton button)
    {
        game.Engine.InputFeed.GamepadButtonDown(button);
        game.Engine.InputFeed.GamepadButtonUp(button);
        game.Step();
    }

    /// <summary>
    /// Skips the pause screen's setup: the song is chosen through a helper, not through the menu's
    /// controls. The caller must dispose the game.
    /// </summary>
    private static TestGame Playing()
    {
        var game = new TestGame();
        game.Steps(3);
        game.Choose(Song.Chasm);
        game.Run(1f);
        return game;
    }

    [Fact]
    public void The_pause_screen_is_walked_resume_restart_settings_menu_and_Escape_resumes_without_pausing_again()
    {
        using var game = Playing();
        Tap(game, Key.Escape);
        Assert.Equal(State.Pause, game.Flow.gameState);
        // The pause screen takes the focus a frame after it opens.
        game.Step();
        Assert.Equal("ResumeButton", Focused(game));

        var order = new List<string?>();
        // Four tabs over four controls must lead back to the start, which shows that the focus
        // wraps round.
        for (int i = 0; i < 4; i++)
        {
            Tap(game, Key.Tab);
            order.Add(Focused(game));
        }

        Assert.Equal(["RestartButton", "SettingsButton", "MenuButton", "ResumeButton"], order);
        Tap(game, Key.Escape);
        Assert.Equal(State.None, game.Flow.gameState);
        // Escape both opens and closes the pause. The extra frames show that the press that
        // resumed the game is not taken as a request to pause again.
        game.Steps(3);
        Assert.Equal(State.None, game.Flow.gameState);
        Assert.Equal(1f, game.TimeScale);
    }

    [Fact]
    public void The_pause_screens_menu_control_is_reached_with_the_arrows_and_pressed_with_Enter()
    {
        using var game = Playing();
        Tap(game, Key.Escape);
        game.Step();
        // Three steps down lead from ResumeButton past RestartButton and SettingsButton to
        // MenuButton.
        Tap(game, Key.Down);
        Tap(game, Key.Down);
        Tap(game, Key.Down);
        Assert.Equal("MenuButton", Focused(game));
        Tap(game, Key.Enter);
        Assert.Equal(State.Menu, game.Flow.gameState);
    }

    [Fact]
    public void The_menu_focuses_a_song_card_first_and_Enter_on_its_play_control_plays_it()
    {
        using var game = new TestGame();
        game.Steps(3);
        Tap(game, Key.Right);
        game.Step();
        // The song card is identified by its component, since its object name depends on the song.
        var card = Navigator(game).Focused!.GetComponent<ChooseSongButton>();
        Assert.NotNull(card);

        Tap(game, Key.Down);
        Assert.Equal("PlayButton", Focused(game));
        Tap(game, Key.Enter);
        Assert.Equal(State.Playing, game.Flow.gameState);
    }

    [Fact]
    public void Escape_closes_the_shop_and_leaves_the_menu_open()
    {
        using var game = new TestGame();
        game.Steps(3);
        var shop = game.Find<ShopManager>();
        shop.ShowShop();
        game.Steps(2);
        // The open shop is the active scope, so Escape goes to it and the menu underneath stays as
        // it is.
        Assert.Same(shop.shopObject, Navigator(game).ActiveScope!.GameObject);

        Tap(game, Key.Escape);
        Assert.False(shop.shopObject.ActiveSelf);
        Assert.True(game.Flow.mainMenuScene.ActiveSelf);
        Assert.Equal(State.Menu, game.Flow.gameState);
    }

    [Fact]
    public void Escape_declines_the_continue_offer_once_its_decline_control_shows()
    {
        using var game = Playing();
        game.Life.GameOver();
        game.Step();
        Assert.True(game.Flow.continueScene.ActiveSelf);
        Tap(game, Key.Escape);
        // The first Escape comes before the decline control shows and must be ignored, so that the
        // offer cannot be dismissed by a hasty press.
        Assert.True(game.Flow.continueScene.ActiveSelf);
        Assert.Equal("ContinueButton", Focused(game));

        // Losing sets the time scale to 0, so the control's delay has to run on real time to end
        // here.
        game.Run(3.5f);
        Tap(game, Key.Escape);
        Assert.False(game.Flow.continueScene.ActiveSelf);
        Assert.True(game.Flow.winLoseScene.ActiveSelf);
    }

    [Fact]
    public void Escape_on_the_results_goes_to_the_menu()
    {
        using var game = Playing();
        game.Flow.ChangeScene(State.Won);
        game.Steps(2);
        Tap(game, Key.Escape);
        Assert.Equal(State.Menu, game.Flow.gameState);
    }

    [Fact]
    public void A_pad_sends_the_goalkeeper_pauses_walks_the_pause_screen_and_resumes()
    {
        using var game = BallGame.Playing();
        var keeper = game.Keeper();
        var feed = game.Engine.InputFeed;
        feed.GamepadsConnected(1);

        feed.GamepadAxis(GamepadAxis.LeftX, -0.9f);
        game.Run(0.2f);
        // Left alone sends the keeper to the lower left spot at height -6.14. With the stick
        // pushed diagonally the height becomes -3.14, so a negative LeftY means up.
        Assert.Equal(new Vector3(-2.5f, -6.14f, 0.5f), keeper.Transform.Position);
        feed.GamepadAxis(GamepadAxis.LeftX, -0.7f);
        feed.GamepadAxis(GamepadAxis.LeftY, -0.7f);
        game.Run(0.2f);
        Assert.Equal(new Vector3(-2.5f, -3.14f, 0.5f), keeper.Transform.Position);
        feed.GamepadAxis(GamepadAxis.LeftX, 0f);
        feed.GamepadAxis(GamepadAxis.LeftY, 0f);
        // With the stick centred the keeper goes back to its resting place by itself, within 2.1 s
        // here.
        game.Run(2.1f);
        Assert.Equal(Goalkeeper.RestingPosition, keeper.Transform.Position);

        feed.GamepadButtonDown(GamepadButton.DPadRight);
        game.Run(0.2f);
        Assert.Equal(new Vector3(2.5f, -6.14f, 0.5f), keeper.Transform.Position);
        feed.GamepadButtonUp(GamepadButton.DPadRight);

        Tap(game, GamepadButton.Start);
        Assert.Equal(State.Pause, game.Flow.gameState);
        game.Step();
        Tap(game, GamepadButton.DPadDown);
        Assert.Equal("RestartButton", Focused(game));
        // B resumes although RestartButton has the focus, so back does not depend on the focused
        // control. The second round below resumes with A, which presses the focused ResumeButton.
        Tap(game, GamepadButton.B);
        Assert.Equal(State.None, game.Flow.gameState);

        Tap(game, GamepadButton.Start);
        game.Step();
        Tap(game, GamepadButton.A);
        Assert.Equal(State.None, game.Flow.gameState);
    }

    [Fact]
    public void Holding_two_direction_keys_and_letting_one_go_sends_the_goalkeeper_to_the_one_still_held()
    {
        using var game = BallGame.Playing();
        var keeper = game.Keeper();
        game.Engine.InputFeed.KeyDown(Key.Left);
        game.Run(0.2f);
        game.Engine.InputFeed.KeyDown(Key.Q);
        game.Run(0.2f);
        // Releasing Left must not send the keeper home or leave it low: Q is still held, and its
        // spot is the upper left one.
        game.Engine.InputFeed.KeyUp(Key.Left);
        game.Run(0.3f);
        Assert.Equal(new Vector3(-2.5f, -3.14f, 0.5f), keeper.Transform.Position);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_developer_keys_act_only_in_developer_mode(bool developer)
    {
        // The service is set before the scene loads, and without developer mode it is not set at
        // all, so the false case covers an absent service.
        using var game = new TestGame(beforeLoad: g =>
        {
            if (developer) g.Engine.Services.Set(new DeveloperMode(true));
        });
        game.Steps(3);
        game.Choose(Song.Chasm);
        game.Run(4f);
        int starts = 0;
        game.Flow.songStarting += () => starts++;
        int balls = game.Spawner.ballId;

        game.Press(Key.Space);
        game.Step();
        // In developer mode Space moves the spawner on by exactly one ball. The exact comparison
        // needs a moment in the song when no ball falls due by itself.
        Assert.Equal(developer ? balls + 1 : balls, game.Spawner.ballId);

        game.Press(Key.M);
        Assert.Equal(developer ? 1 : 0, starts);
        Assert.Equal(State.Playing, game.Flow.gameState);
    }

    [Fact]
    public void The_pause_screens_and_the_tutorials_hints_name_the_controls_of_the_device_used_last()
    {
        using var game = Playing();
        game.Flow.ChangeScene(State.Pause);
        // Single also checks that the pause screen carries exactly one device hint.
        var pause = game.Flow.pauseScene.GetComponentsInChildren<DeviceHint>().Single().GetComponent<Text>()!;
        var tutorial = game.Scene.Find("Instruction")!.GetComponent<Text>()!;
        game.Engine.InputFeed.PointerMove(10f, 10f);
        game.Step();
        Assert.Equal("Click a control to go on", pause.Content);
        Assert.StartsWith("Catch the balls on the beat!\nDrag the goalkeeper", tutorial.Content);

        // Left Shift counts as use of the keyboard without being one of the controls the hint
        // names, so it changes the text and leaves the pause alone. LeftBumper does the same for
        // the pad below.
        Tap(game, Key.LeftShift);
        Assert.Equal("Esc resume  ·  arrows choose  ·  Enter press", pause.Content);
        Assert.EndsWith("with Left arrow, Up arrow, Right arrow, Q and E.", tutorial.Content);

        // The hint must follow a new binding at the next step, with no further key press.
        // Replacing the key leaves the pad's B for back unchanged, as the last hint shows.
        Assert.True(game.Engine.Actions.Bindings.TryReplace(InputAction.Back, InputBinding.Of(Key.Escape), InputBinding.Of(Key.X), out _));
        game.Step();
        Assert.Equal("X resume  ·  arrows choose  ·  Enter press", pause.Content);

        game.Engine.InputFeed.GamepadsConnected(1);
        Tap(game, GamepadButton.LeftBumper);
        Assert.Equal("B resume  ·  D-pad choose  ·  A press", pause.Content);
        Assert.Contains("left stick", tutorial.Content, StringComparison.Ordinal);
    }
}
