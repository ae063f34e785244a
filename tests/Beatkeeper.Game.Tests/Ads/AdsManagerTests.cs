/*
 * Tests how AdsManager passes requests to an ad client and what it does with the client's reports,
 * then how ads fit into a whole game. The first tests share a fake client that records its calls
 * and lets the test play the viewer's part. Two more run a full game, one with its fake client and
 * one with LocalAdClient, through a loss and the offer to continue. The last covers reading the
 * app key from a setting.
 */
using Beatkeeper.Game.Ads;
using Beatkeeper.Platform.Ads;
using Beatkeeper.Platform.Logging;
using State = Beatkeeper.Game.Flow.GameFlowManager.GameState;

namespace Beatkeeper.Game.Tests.Ads;

public sealed class AdsManagerTests
{
    private readonly FakeAdClient client = new();
    private readonly AdsManager ads;

    /// <summary>
    /// xUnit builds a new instance for each test case, so a test starts with a fresh client that
    /// has already recorded the calls of InitializeAds.
    /// </summary>
    public AdsManagerTests()
    {
        ads = new AdsManager(client, "0a1b2c3d");
        ads.InitializeAds();
    }

    [Fact]
    public void Initialising_starts_the_client_with_the_key_and_loads_an_interstitial()
    {
        Assert.Equal("0a1b2c3d", client.AppKey);
        Assert.Equal(["Initialize", "LoadInterstitial"], client.Calls);
    }

    [Fact]
    public void A_rewarded_request_without_a_video_stores_its_callback_and_shows_nothing()
    {
        int first = 0, second = 0;
        ads.ShowRewardedAd(() => first++);
        Assert.DoesNotContain("ShowRewarded", client.Calls);
        Assert.Equal(0, first);

        // The second request replaces the stored callback, so the video that is watched later pays
        // out only the newer one.
        ads.ShowRewardedAd(() => second++);
        client.WatchToTheEnd();

        Assert.Equal(0, first);
        Assert.Equal(1, second);
    }

    [Fact]
    public void Only_a_watched_video_runs_the_reward()
    {
        int rewards = 0;
        client.IsRewardedAvailable = true;
        ads.ShowRewardedAd(() => rewards++);
        Assert.Contains("ShowRewarded", client.Calls);

        // Neither an early close nor a failed show may run the reward or drop it: the same
        // callback must still be there for the full viewing below.
        client.CloseEarly();
        client.FailToShow();
        Assert.Equal(0, rewards);

        client.WatchToTheEnd();
        Assert.Equal(1, rewards);
    }

    [Fact]
    public void A_reward_runs_once_though_the_client_reports_it_twice_and_a_request_made_by_the_reward_is_kept()
    {
        int rewards = 0, next = 0;
        client.IsRewardedAvailable = true;
        // The reward makes a new request while it runs. The manager therefore has to clear its
        // stored callback before calling it; clearing afterwards would wipe out the nested
        // request.
        ads.ShowRewardedAd(() =>
        {
            rewards++;
            ads.ShowRewardedAd(() => next++);
        });

        client.WatchToTheEnd();
        Assert.Equal(1, rewards);
        Assert.NotNull(ads.rewardedReward);

        // The first report runs the nested reward, and the second finds nothing stored.
        client.WatchToTheEnd();
        client.WatchToTheEnd();
        Assert.Equal(1, rewards);
        Assert.Equal(1, next);
        Assert.Null(ads.rewardedReward);
    }

    [Fact]
    public void The_availability_that_the_client_reports_is_kept()
    {
        client.ReportAvailability(true);
        Assert.True(ads.rewardedVideoAvailability);
        client.ReportAvailability(false);
        Assert.False(ads.rewardedVideoAvailability);
    }

    [Theory]
    [InlineData(false, new[] { "LoadInterstitial" })]
    [InlineData(true, new[] { "ShowInterstitial", "LoadInterstitial" })]
    public void An_interstitial_is_shown_when_ready_and_the_next_one_is_always_loaded(bool ready, string[] calls)
    {
        // Removes the calls made by the constructor, so that the list holds only what
        // ShowInterstitialAd causes.
        client.Calls.Clear();
        client.IsInterstitialReady = ready;

        ads.ShowInterstitialAd();

        Assert.Equal(calls, client.Calls);
    }

    [Fact]
    public void Every_loss_asks_for_an_interstitial_over_the_continue_offer()
    {
        using var game = new TestGame();
        game.Ads.IsInterstitialReady = true;
        game.Choose(Beatkeeper.Game.Music.Song.Chasm);
        game.Run(1f);

        game.Life.GameOver();
        // The rewarded video brings the game back from the first loss, so that a second loss can
        // happen in the same song.
        game.Ads.IsRewardedAvailable = true;
        game.Flow.ContinueClick();
        game.Ads.WatchToTheEnd();
        game.Run(1f);
        game.Life.GameOver();

        Assert.Equal(State.Lost, game.Flow.gameState);
        Assert.Equal(2, game.Ads.Calls.Count(c => c == "ShowInterstitial"));
        Assert.Equal(AdAppKey.DefaultValue, game.Ads.AppKey);
    }

    [Fact]
    public void With_the_local_client_a_loss_shows_its_card_and_a_watched_reward_resumes_the_song()
    {
        LocalAdClient? local = null;
        // The local client has to be registered before the scene loads, in place of the fake one
        // the other game test uses.
        using var game = new TestGame(beforeLoad: g => g.Engine.Services.Set<IAdClient>(local = new LocalAdClient(g.Engine)));
        game.Run(1f);
        game.Choose(Beatkeeper.Game.Music.Song.Chasm);
        game.Run(4f);

        game.Life.GameOver();
        Assert.True(local!.IsShowing);
        game.Run(3.1f);
        Assert.True(local.RequestClose());

        game.Run(0.6f);
        game.Flow.ContinueClick();
        // Three seconds into the rewarded ad the game is still lost; it resumes only after the ad,
        // given 5.1 seconds in all, accepts the request to close.
        game.Run(3f);
        Assert.Equal(State.Lost, game.Flow.gameState);
        game.Run(2.1f);
        Assert.True(local.RequestClose());
        game.Step();

        Assert.Equal(State.None, game.Flow.gameState);
        Assert.Equal(1f, game.TimeScale);
        Assert.True(game.Heard.IsPlaying);
    }

    /// <summary>
    /// A missing or empty setting falls back silently, and surrounding spaces are trimmed. Seven
    /// characters, nine characters or a letter outside a to f fall back with a warning.
    /// </summary>
    [Theory]
    [InlineData(null, AdAppKey.DefaultValue, false)]
    [InlineData("", AdAppKey.DefaultValue, false)]
    [InlineData("85460DCD", "85460DCD", false)]
    [InlineData(" 85460dcd ", "85460dcd", false)]
    [InlineData("85460dc", AdAppKey.DefaultValue, true)]
    [InlineData("85460dcdX", AdAppKey.DefaultValue, true)]
    [InlineData("zz460dcd", AdAppKey.DefaultValue, true)]
    public void The_app_key_setting_is_used_when_it_is_8_hexadecimal_characters(string? setting, string expected, bool warned)
    {
        var log = new MemoryLogSink();

        string key = AdAppKey.Read(new Logger(log), name => name == AdAppKey.SettingName ? setting : null);

        Assert.Equal(expected, key);
        Assert.Equal(warned, log.Lines.Count == 1);
        // The warning must not repeat the rejected value. With an empty log nothing is checked, so
        // the null setting is not dereferenced.
        Assert.All(log.Lines, line => Assert.DoesNotContain(setting!.Trim(), line));
    }
}
