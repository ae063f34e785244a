/*
 * Checks the game's flow from state to state: which screen shows, whether time runs and what the
 * two music sources do. Tests load a TestGame, change state through GameFlowManager or by choosing
 * a song, and compare the result, often after running some frames. During a song the Silent source
 * plays about 2.77 s ahead of Heard, and the two pause and resume together. PlayingGame gives the
 * usual starting point, a song already under way, and ShownScreen finds the one active screen.
 */
using Beatkeeper.Game.Flow;
using Beatkeeper.Game.Music;
using Beatkeeper.Platform.SceneGraph;
using State = Beatkeeper.Game.Flow.GameFlowManager.GameState;

namespace Beatkeeper.Game.Tests.Flow;

public sealed class GameStateTests
{
    private const Song Played = Song.TowardsGreatness;

    /// <summary>
    /// The caller owns the returned game and must dispose it.
    /// </summary>
    private static TestGame PlayingGame(float seconds = 4f)
    {
        var game = new TestGame(new TestSongLibrary().With(Played, 8f, 5.4f, 6f, 7f));
        // Half a second lets the menu music begin, which happens at 0.3 s. A song chosen before
        // that starts differently, as a later test shows.
        game.Run(0.5f);
        game.Choose(Played);
        game.Run(seconds);
        return game;
    }

    /// <summary>
    /// Gives null when no screen is active and throws when more than one is, so each use also
    /// checks that screens do not overlap.
    /// </summary>
    private static GameObject? ShownScreen(TestGame game) =>
        game.Flow.scenesTransform.Children.Select(c => c.GameObject).SingleOrDefault(s => s.ActiveSelf);

    [Fact]
    public void The_game_starts_in_the_menu_with_the_song_clip_looping_after_0_3_s()
    {
        using var game = new TestGame();
        Assert.Equal(State.Menu, game.Flow.gameState);
        Assert.Same(game.Flow.mainMenuScene, ShownScreen(game));
        Assert.Equal(1f, game.TimeScale);
        Assert.True(game.Music.GameObject.ActiveSelf);
        Assert.False(game.Spawner.GameObject.ActiveSelf);
        Assert.True(game.Recorded.initialized);
        Assert.False(game.Heard.IsPlaying);

        game.Run(0.3f);

        Assert.True(game.Heard.IsPlaying);
        Assert.True(game.Heard.Loop);
        // The menu plays through Heard alone; Silent is put to use when a song is chosen.
        Assert.False(game.Silent.IsPlaying);
    }

    [Theory]
    [InlineData(State.Loading)]
    [InlineData(State.Continue)]
    public void Loading_and_Continue_only_store_the_state(State stored)
    {
        using var game = PlayingGame();
        // Starting from Pause makes side effects visible: a state that touched the screen, the
        // time scale or the music would undo something the pause has set.
        game.Flow.ChangeScene(State.Pause);
        float heard = game.Heard.Time;

        game.Flow.ChangeScene(stored);
        game.Run(1f);

        Assert.Equal(stored, game.Flow.gameState);
        Assert.Same(game.Flow.pauseScene, ShownScreen(game));
        Assert.Equal(0f, game.TimeScale);
        Assert.True(game.Heard.IsPaused);
        Assert.Equal(heard, game.Heard.Time);
    }

    [Fact]
    public void Pausing_twice_keeps_the_game_paused_and_one_resume_plays_on_from_the_same_place()
    {
        using var game = PlayingGame();
        game.Flow.ChangeScene(State.Pause);
        float heard = game.Heard.Time;
        float silent = game.Silent.Time;
        game.Run(1f);
        // The second pause must not stack: the single change to None below has to be enough to
        // resume.
        game.Flow.ChangeScene(State.Pause);
        game.Run(1f);

        Assert.Same(game.Flow.pauseScene, ShownScreen(game));
        Assert.Equal(0f, game.TimeScale);
        Assert.True(game.Heard.IsPaused && game.Silent.IsPaused);
        Assert.Equal(heard, game.Heard.Time);

        game.Flow.ChangeScene(State.None);

        Assert.Null(ShownScreen(game));
        Assert.Equal(1f, game.TimeScale);
        Assert.True(game.Heard.IsPlaying && game.Silent.IsPlaying);
        Assert.Equal(heard, game.Heard.Time);
        Assert.Equal(silent, game.Silent.Time);
        // Both sources must resume with their lead intact. The tolerance of 0.03 s allows for
        // frame steps.
        Assert.Equal(2.77f, game.Silent.Time - game.Heard.Time, 0.03f);
    }

    [Theory]
    [InlineData(false, 0, 1)]
    [InlineData(true, 1, 1)]
    [InlineData(true, 2, 1)]
    [InlineData(true, -1, 1)]
    public void Winning_marks_the_tutorial_completed_whenever_it_does_not_read_1(bool stored, int before, int after)
    {
        using var game = PlayingGame();
        // When stored is false the key stays absent. Otherwise a stored value other than 1, such
        // as 2 or -1, must be replaced by 1.
        if (stored) game.Store.SetInt("TutorialCompleted", before);

        game.Flow.ChangeScene(State.Won);

        Assert.Equal(after, game.Store.GetInt("TutorialCompleted"));
        Assert.Same(game.Flow.winLoseScene, ShownScreen(game));
        Assert.True(game.Heard.IsPaused && game.Silent.IsPaused);
        // Winning pauses the music but leaves time running, whereas losing sets the time scale to
        // 0.
        Assert.Equal(1f, game.TimeScale);
    }

    [Fact]
    public void Losing_freezes_time_shows_the_offer_and_declining_shows_the_results_with_time_frozen()
    {
        using var game = PlayingGame();
        game.Life.GameOver();

        Assert.Contains("LOST", game.Log.Lines);
        Assert.False(game.Life.showLifes.ActiveSelf);
        Assert.Equal(State.Lost, game.Flow.gameState);
        Assert.Same(game.Flow.continueScene, ShownScreen(game));
        Assert.Equal(0f, game.TimeScale);
        Assert.True(game.Heard.IsPaused && game.Silent.IsPaused);

        game.Flow.NoThanksClick();

        Assert.Same(game.Flow.winLoseScene, ShownScreen(game));
        // Declining swaps the screen and nothing else: the state stays Lost and time stays frozen
        // until a new song is chosen, which also brings the life display back.
        Assert.Equal(State.Lost, game.Flow.gameState);
        Assert.Equal(0f, game.TimeScale);

        game.Choose(Song.TheRisingHelios);

        Assert.Equal(1f, game.TimeScale);
        Assert.Equal(State.Playing, game.Flow.gameState);
        Assert.True(game.Life.showLifes.ActiveSelf);
    }

    [Fact]
    public void A_rewarded_continue_resumes_in_None_without_the_balls_in_flight()
    {
        using var game = PlayingGame(5f);
        // Makes sure a ball is in flight, so that the zero count after the reward means balls were
        // removed.
        Assert.True(game.BallsInFlight > 0);
        game.Life.GameOver();
        game.Ads.IsRewardedAvailable = true;

        game.Flow.ContinueClick();
        // The click only asks for the advertisement. The game stays Lost until the reward event
        // arrives.
        Assert.Equal(State.Lost, game.Flow.gameState);
        game.Ads.WatchToTheEnd();
        game.Step();

        Assert.Equal(State.None, game.Flow.gameState);
        Assert.Null(ShownScreen(game));
        Assert.Equal(1f, game.TimeScale);
        Assert.Equal(0, game.BallsInFlight);
        Assert.True(game.Heard.IsPlaying && game.Silent.IsPlaying);
    }

    [Fact]
    public void A_continue_without_a_reward_leaves_the_offer_up()
    {
        using var game = PlayingGame();
        game.Life.GameOver();
        game.Ads.IsRewardedAvailable = true;
        game.Flow.ContinueClick();
        // Neither of these outcomes raises the reward event, so the offer stays up and time stays
        // frozen.
        game.Ads.CloseEarly();
        game.Ads.FailToShow();
        game.Run(1f);

        Assert.Equal(State.Lost, game.Flow.gameState);
        Assert.Same(game.Flow.continueScene, ShownScreen(game));
        Assert.Equal(0f, game.TimeScale);
    }

    [Fact]
    public void Choosing_a_song_raises_songStarting_three_times_and_plays_it_not_looping()
    {
        using var game = new TestGame();
        game.Run(1f);
        int starts = 0;
        game.Flow.songStarting += () => starts++;

        game.Choose(Song.Chasm);

        // One choice raises the event three times, so a listener has to cope with repeated calls.
        Assert.Equal(3, starts);
        Assert.Equal(Song.Chasm, game.Music.currentSong);
        // LastSong holds the song's index in songsDatas, not the value of the Song enum.
        Assert.Equal(game.Music.songsDatas.FindIndex(s => s.song == Song.Chasm), game.Store.GetInt("LastSong"));
        Assert.Equal(1, game.Log.Count("SONGCHANGE"));
        Assert.False(game.Heard.Loop);
        Assert.Null(ShownScreen(game));
        Assert.True(game.Spawner.GameObject.ActiveSelf);
        Assert.True(game.Life.GameObject.ActiveSelf);
        Assert.Same(game.SongData(Song.Chasm).audioClip, game.Heard.Clip);
        Assert.Same(game.Heard.Clip, game.Silent.Clip);
    }

    [Fact]
    public void A_song_chosen_before_the_menu_music_starts_keeps_its_heard_source_silent_until_3_27_s()
    {
        using var game = new TestGame();
        game.Run(0.1f);
        // The choice comes at 0.1 s, before the menu clip would start at 0.3 s. The 3.27 s count
        // from the choice: 3.2 s after it Heard is still silent, and 3.3 s after it Heard plays.
        game.Choose(Played);

        game.Run(3.2f);
        Assert.False(game.Heard.IsPlaying);
        game.Run(0.1f);
        Assert.True(game.Heard.IsPlaying);
    }

    [Theory]
    [InlineData(-1)]
    [InlineData(25)]
    public void A_song_record_with_no_catalogue_place_changes_nothing(int place)
    {
        using var game = new TestGame();
        game.Run(1f);
        var data = game.SongData(Song.Chasm);
        data.currentSongId = place;

        game.Flow.ChooseSong(data);

        Assert.Equal(State.Menu, game.Flow.gameState);
        Assert.Equal(Song.TheRisingHelios, game.Music.currentSong);
        // A refused choice must not write LastSong either, or the next start would pick up a song
        // that was not played.
        Assert.False(game.Store.HasKey("LastSong"));
    }

    [Fact]
    public void The_developer_key_M_restarts_the_song_in_place()
    {
        using var game = PlayingGame(6f);
        game.Engine.Actions.DeveloperActionsEnabled = true;
        // Moving from Playing to None first shows that the restart leaves the state as it finds
        // it.
        game.Flow.ChangeScene(State.None);
        int starts = 0;
        game.Flow.songStarting += () => starts++;

        game.Press(Beatkeeper.Platform.Input.Key.M);

        // The restart raises the event once, unlike the three times of a song chosen from the
        // menu.
        Assert.Equal(1, starts);
        Assert.Equal(State.None, game.Flow.gameState);
        Assert.Equal(0, game.BallsInFlight);
        // Straight after the restart the Heard source is disabled as a component, not merely
        // stopped.
        Assert.False(game.Heard.Enabled);
        Assert.Equal(0, game.Recorded.nextTime);
    }

    [Theory]
    [InlineData(0, 0)]
    [InlineData(2, 2)]
    [InlineData(24, 24)]
    [InlineData(99, 24)]
    public void The_first_menu_plays_the_last_song_or_the_last_catalogue_entry(int lastSong, int expected)
    {
        // The value must be in the store before the scene loads, because the first menu reads it
        // then. An index past the end, such as 99, falls back to 24, the last entry.
        using var game = new TestGame(beforeLoad: g => g.Store.SetInt("LastSong", lastSong));
        game.Run(0.4f);

        Assert.Same(game.Music.songsDatas[expected].audioClip, game.Heard.Clip);
        Assert.True(game.Heard.IsPlaying);
    }

    [Fact]
    public void Every_menu_entry_raises_updateAllSongPanels_and_rewinds_the_spawner()
    {
        using var game = PlayingGame(5f);
        int updates = 0;
        // Subscribing after the game is under way leaves out the first menu, so the count covers
        // the return to the menu alone.
        game.Flow.updateAllSongPanels += () => updates++;

        game.Flow.ChangeScene(State.Menu);
        game.Step();

        Assert.Equal(1, updates);
        Assert.Equal(0, game.BallsInFlight);
        Assert.Equal(0, game.Recorded.nextTime);
        Assert.False(game.Spawner.GameObject.ActiveSelf);
        Assert.False(game.Silent.IsPlaying);
        Assert.Same(game.Flow.mainMenuScene, ShownScreen(game));
    }

    [Fact]
    public void The_recording_tool_back_control_freezes_the_menu_then_stores_Continue()
    {
        using var game = PlayingGame();

        game.Flow.RecordingManagerGoBack();

        Assert.Equal(State.Menu, game.Flow.gameState);
        Assert.Same(game.Flow.mainMenuScene, ShownScreen(game));
        Assert.Equal(0f, game.TimeScale);

        // The same control does something else the second time: from the frozen menu it stores
        // Continue and lets time run again, while the menu screen stays and the music stays
        // stopped.
        game.Flow.RecordingManagerGoBack();

        Assert.Equal(State.Continue, game.Flow.gameState);
        Assert.Same(game.Flow.mainMenuScene, ShownScreen(game));
        Assert.Equal(1f, game.TimeScale);
        Assert.False(game.Heard.IsPlaying || game.Silent.IsPlaying);
    }

    [Fact]
    public void The_small_events_reach_their_listeners()
    {
        using var game = new TestGame();
        var raised = new List<string>();
        game.Flow.ballGotHit += () => raised.Add("ballGotHit");
        game.Flow.disableAllButtons += () => raised.Add("disableAllButtons");

        game.Flow.InvokeBallHit();
        game.Flow.DisableAllOtherButtons();

        // The handlers run inside the two calls, so the list holds the names in call order with no
        // frame between.
        Assert.Equal(["ballGotHit", "disableAllButtons"], raised);
    }
}
