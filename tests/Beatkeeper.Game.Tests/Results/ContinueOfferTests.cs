/*
 * Checks the offer to continue after a loss, along with the pause screen and the Escape key. Lost
 * plays a song for 4 s and ends it with GameOver, which freezes game time and opens the offer. The
 * countdown text and the ring then run in real time, so the tests advance them with Run and a
 * fixed Tick per frame. Tests that need a song in play take the same helper and leave the loss
 * through State.None.
 */
using Beatkeeper.Game.Flow;
using Beatkeeper.Game.Music;
using Beatkeeper.Game.Tests.Economy;
using Beatkeeper.Platform.Ui;
using State = Beatkeeper.Game.Flow.GameFlowManager.GameState;

namespace Beatkeeper.Game.Tests.Results;

public sealed class ContinueOfferTests
{
    /// <summary>Real seconds per frame while the offer counts down.</summary>
    private const float Tick = 0.05f;

    /// <summary>
    /// The continue time is set before GameOver because the offer takes its first text from it when
    /// it opens. The caller disposes the game.
    /// </summary>
    private static TestGame Lost(float continueTime = 3f)
    {
        var game = new TestGame();
        game.Steps(3);
        game.Choose(Song.Chasm);
        game.Run(4f);
        game.Flow.continueScene.GetComponent<ContinueScene>()!.continueTime = continueTime;
        game.Life.GameOver();
        return game;
    }

    private static ContinueScene Offer(TestGame game) => game.Flow.continueScene.GetComponent<ContinueScene>()!;

    /// <summary>The countdown text after each whole second (sampled half a second in), from the moment the offer shows.</summary>
    private static List<string> Countdown(TestGame game, int seconds)
    {
        var texts = new List<string> { Offer(game).continueTimerText.Content };
        // Half a second in, each sample falls midway between two ticks, so a frame more or less
        // cannot change the text read.
        game.Run(0.5f, Tick);
        for (int s = 0; s < seconds; s++)
        {
            game.Run(1f, Tick);
            texts.Add(Offer(game).continueTimerText.Content);
        }

        return texts;
    }

    /// <summary>
    /// The number of ticks is the continue time rounded up. For 2.5 that is three, so the text goes
    /// 1.5, 0.5, -0.5 and passes zero before it stops. The repeated last text shows that no further
    /// tick comes.
    /// </summary>
    [Theory]
    [InlineData(3f, new[] { "3", "2", "1", "0", "0" })]
    [InlineData(5f, new[] { "5", "4", "3", "2", "1", "0", "0" })]
    [InlineData(2.5f, new[] { "2.5", "1.5", "0.5", "-0.5", "-0.5" })]
    public void The_countdown_counts_down_once_a_second_in_real_time_and_stops(float continueTime, string[] expected)
    {
        using var game = Lost(continueTime);
        Assert.Equal(0f, game.TimeScale);

        var texts = Countdown(game, expected.Length - 1);

        Assert.Equal(expected, texts);
        Assert.Equal((int)MathF.Ceiling(continueTime), Offer(game).ticks);
    }

    [Theory]
    [InlineData(3f)]
    [InlineData(5f)]
    [InlineData(2.5f)]
    public void The_ring_empties_in_3_s_whatever_the_countdown_and_then_the_decline_control_shows(float continueTime)
    {
        using var game = Lost(continueTime);
        var offer = Offer(game);
        Assert.Equal(1f, offer.encouragementImage.FillAmount);
        Assert.False(offer.skipContinueButton.ActiveSelf);

        // Half of the ring's 3 s, hence a fill of about 0.5. The next two runs stop at 2.9 s and
        // 3.1 s, just before and just after the decline control appears.
        game.Run(1.5f, Tick);
        Assert.Equal(0.5f, offer.encouragementImage.FillAmount, 0.03f);
        game.Run(1.4f, Tick);
        Assert.False(offer.skipContinueButton.ActiveSelf);
        game.Run(0.2f, Tick);

        Assert.True(offer.skipContinueButton.ActiveSelf);
        Assert.Equal(0f, offer.encouragementImage.FillAmount);
        // With 5 s to count, three ticks have passed and 2 is left, so the decline control does
        // not wait for the countdown to end.
        if (continueTime == 5f) Assert.Equal("2", offer.continueTimerText.Content);
    }

    [Fact]
    public void Showing_the_offer_again_starts_afresh()
    {
        using var game = Lost();
        // Long enough for the ring to empty, the decline control to show and the ticks to run, so
        // that each check below would catch something left over.
        game.Run(3.5f, Tick);
        game.Flow.ChangeScene(State.None);
        game.Run(0.5f);

        game.Life.GameOver();

        var offer = Offer(game);
        Assert.False(offer.skipContinueButton.ActiveSelf);
        Assert.Equal("3", offer.continueTimerText.Content);
        Assert.Equal(0, offer.ticks);
        Assert.Equal(1f, offer.encouragementImage.FillAmount);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_continue_control_plays_on_only_after_a_watched_advertisement(bool watched)
    {
        using var game = Lost();
        // Set before the click, so that there is an advertisement for the continue control to
        // show.
        game.Ads.IsRewardedAvailable = true;

        game.Click(game.Flow.continueScene.Transform.Find("ContinueButton")!.GameObject);
        if (watched) game.Ads.WatchToTheEnd();
        else game.Ads.CloseEarly();
        game.Step();

        // A watched advertisement leads to None with time running; one closed early leaves the
        // loss, the open offer and the frozen time as they were.
        Assert.Equal(watched ? State.None : State.Lost, game.Flow.gameState);
        Assert.Equal(!watched, game.Flow.continueScene.ActiveSelf);
        Assert.Equal(watched ? 1f : 0f, game.TimeScale);
    }

    [Fact]
    public void Declining_shows_the_results_while_the_state_stays_Lost_and_time_frozen()
    {
        using var game = Lost();
        // The decline control appears only after 3 s, so the click has to wait for it.
        game.Run(3.2f, Tick);

        game.Click(game.Flow.continueScene.Transform.Find("NoThanksButton")!.GameObject);

        // The results are on show although the state has not changed, so the state alone does not
        // tell which of the two screens is open.
        Assert.Equal(State.Lost, game.Flow.gameState);
        Assert.Equal(0f, game.TimeScale);
        Assert.True(game.Flow.winLoseScene.ActiveSelf);
        Assert.False(game.Flow.continueScene.ActiveSelf);
        Assert.True(game.Heard.IsPaused && game.Silent.IsPaused);
    }

    [Fact]
    public void The_pause_control_pauses_and_the_pause_screen_restarts_the_song()
    {
        using var game = Lost();
        // Leaves the loss, so that a song is in play and the pause control has something to pause.
        game.Flow.ChangeScene(State.None);
        game.Run(2f);

        game.Click(game.Scene.Find("PauseButton")!);
        Assert.Equal(State.Pause, game.Flow.gameState);
        Assert.Equal(0f, game.TimeScale);
        // The two seconds above moved the heard music on, so a restarted song must stand at an
        // earlier position than this.
        float heard = game.Heard.Time;

        game.Click(game.Flow.pauseScene.Transform.Find("RestartButton")!.GameObject);

        Assert.Equal(State.Playing, game.Flow.gameState);
        Assert.Equal(1f, game.TimeScale);
        Assert.True(game.Heard.Time < heard);
    }

    [Fact]
    public void Escape_pauses_a_song_being_played_and_nothing_in_the_menu()
    {
        using var game = Lost();
        game.Flow.ChangeScene(State.None);
        game.Press(Beatkeeper.Platform.Input.Key.Escape);
        Assert.Equal(State.Pause, game.Flow.gameState);

        // Leaves the pause for the menu, where the same key must change nothing.
        game.Flow.ChangeScene(State.Menu);
        game.Press(Beatkeeper.Platform.Input.Key.Escape);
        Assert.Equal(State.Menu, game.Flow.gameState);
    }
}
