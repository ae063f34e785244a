/*
 * Drives the game's screens through a running engine and checks what a player would see and reach
 * by clicking. The first test builds its own engine and steps it until the loading scene is
 * replaced; the others let TestGame build the whole game and send pointer input through Click. A
 * click goes through the input feed and the screen rectangle of the target, so layout, hit testing
 * and button wiring take part before the flow state is checked.
 */
using Beatkeeper.Game.Flow;
using Beatkeeper.Game.Scenes;
using Beatkeeper.Platform;
using Beatkeeper.Platform.Input;
using Beatkeeper.Platform.Logging;
using Beatkeeper.Platform.SceneGraph;
using Beatkeeper.Platform.Ui;
using State = Beatkeeper.Game.Flow.GameFlowManager.GameState;

namespace Beatkeeper.Game.Tests.Scenes;

public sealed class ScreensTests
{
    [Fact]
    public void The_loading_screen_shows_the_title_and_fills_its_bar_as_the_game_loads()
    {
        var engine = new Engine(new Logger(new MemoryLogSink()));
        TestServices.Provide(engine);
        engine.Services.Set<Beatkeeper.Game.Content.ISongLibrary>(new TestSongLibrary());
        var loading = GameScenes.Start(engine);
        // Held from before the loop because the last reading is taken after the step that replaces
        // the loading scene.
        var bar = loading.FindObjectOfType<LoadingProgressBar>()!.bar;
        Assert.Contains(loading.FindObjectsOfType<Text>(), t => t.Content == LoadingSceneBuilder.Title);

        var fills = new List<float>();
        while (engine.ActiveScene == loading)
        {
            engine.Step(1f / 60f);
            fills.Add(bar.FillAmount);
        }

        // Sorted fills equal to the recorded ones mean the bar never moves back, though it may
        // stand still between frames.
        Assert.Equal(fills.OrderBy(f => f), fills);
        Assert.Equal(1f, fills[^1]);
        // More than two distinct values require at least one partly filled reading, so a bar that
        // jumps from its first value to full fails.
        Assert.True(fills.Distinct().Count() > 2);
    }

    [Fact]
    public void Clicking_the_first_song_cards_play_control_plays_that_song()
    {
        using var game = new TestGame();
        game.Run(0.5f);

        Click(game, game.Flow.mainMenuScene.GetComponentInChildren<Beatkeeper.Game.Economy.ChooseSongButton>()!.Transform.Find("PlayButton")!.GameObject);

        Assert.Equal(State.Playing, game.Flow.gameState);
        Assert.Equal(game.Music.songsDatas[0].song, game.Music.currentSong);
        Assert.False(game.Flow.mainMenuScene.ActiveSelf);
    }

    [Fact]
    public void The_pause_screen_resumes_play_and_goes_back_to_the_menu()
    {
        using var game = new TestGame();
        game.Choose(Beatkeeper.Game.Music.Song.Chasm);
        game.Run(4f);
        game.Flow.ChangeScene(State.Pause);

        Click(game, game.Flow.pauseScene.Transform.Find("ResumeButton")!.GameObject);
        // Resuming leaves the flow in None, not Playing, so the music is checked as well.
        Assert.Equal(State.None, game.Flow.gameState);
        Assert.True(game.Heard.IsPlaying);

        game.Flow.ChangeScene(State.Pause);
        Click(game, game.Flow.pauseScene.Transform.Find("MenuButton")!.GameObject);
        Assert.Equal(State.Menu, game.Flow.gameState);
    }

    /// <summary>
    /// Moves to the centre of the target, then presses and releases in separate frames, so the UI
    /// can process the press before the release arrives.
    /// </summary>
    private static void Click(TestGame game, GameObject target)
    {
        var rect = target.GetComponent<RectTransform>()!.ScreenRect;
        var centre = rect.Center;
        game.Engine.InputFeed.PointerMove(centre.X, centre.Y);
        game.Engine.InputFeed.PointerDown(PointerButton.Left);
        game.Step();
        game.Engine.InputFeed.PointerUp(PointerButton.Left);
        game.Step();
    }
}
