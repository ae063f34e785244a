/*
 * Plays advertisements through a LocalAdClient on a test engine and checks which events come out,
 * in which order and after how much engine time. The constructor subscribes to the client's
 * events, and each handler appends a short text to a shared list that the tests compare whole. A
 * test calls the client, then moves the engine with Run (seconds) or Step (one frame), since
 * events are delivered in the frame step. Tap and TapKey send input through the engine's feed and
 * step it themselves, so they use up frames too.
 */
using System.Numerics;
using Beatkeeper.Platform.Ads;
using Beatkeeper.Platform.Input;
using Beatkeeper.Platform.Ui;

namespace Beatkeeper.Platform.Tests.Ads;

public class LocalAdClientTests
{
    private readonly TestEngine _test = new();
    private readonly LocalAdClient _ads;
    private readonly List<string> _events = new();

    public LocalAdClientTests()
    {
        // xUnit builds a new instance for each test case, so the engine, client and event list
        // start fresh. Subscribing before Initialize means the first availability event is
        // recorded as well.
        _ads = new LocalAdClient(_test.Engine);
        _ads.OnInterstitialLoaded += () => _events.Add("interstitial loaded");
        _ads.OnInterstitialLoadFailed += e => _events.Add("interstitial load failed");
        _ads.OnInterstitialShown += () => _events.Add("interstitial shown");
        _ads.OnInterstitialShowFailed += e => _events.Add("interstitial show failed: " + e.Description);
        _ads.OnInterstitialClosed += () => _events.Add("interstitial closed");
        _ads.OnRewardedAvailabilityChanged += a => _events.Add("available " + a);
        _ads.OnRewardedOpened += () => _events.Add("rewarded opened");
        _ads.OnRewardedStarted += () => _events.Add("rewarded started");
        _ads.OnRewardedEnded += () => _events.Add("rewarded ended");
        _ads.OnRewardedReward += p => _events.Add("reward " + p.RewardAmount);
        _ads.OnRewardedShowFailed += e => _events.Add("rewarded show failed: " + e.Description);
        _ads.OnRewardedClosed += () => _events.Add("rewarded closed");
    }

    [Fact]
    public void AnInterstitialIsReadyAfterLoadingAndClosableOnlyAfterThreeSeconds()
    {
        _ads.Initialize("1A2B3C4D");
        _ads.LoadInterstitial();
        _test.Run(0.4f);
        // Loading takes engine time: not ready after 0.4 s, ready by 0.6 s in total.
        Assert.False(_ads.IsInterstitialReady);
        _test.Run(0.2f);
        Assert.True(_ads.IsInterstitialReady);
        Assert.Equal(["available True", "interstitial loaded"], _events);

        // Shown while the game is frozen: the card runs on real time.
        _test.Engine.Time.TimeScale = 0f;
        _ads.ShowInterstitial();
        Assert.True(_ads.IsShowing);
        _test.Run(2.9f);
        // At 2.9 s the card refuses to close, and RequestClose reports that by returning false.
        Assert.False(_ads.RequestClose());
        Assert.False(_ads.Card!.CloseButton.ActiveSelf);

        _test.Run(0.2f);
        Assert.True(_ads.Card.CloseButton.ActiveSelf);
        // About 3.1 s have passed, so the button is active and has a place on screen to tap.
        Tap(_ads.Card.CloseButton.GetComponent<RectTransform>()!.ScreenRect.Center);
        Assert.False(_ads.IsShowing);
        Assert.False(_ads.Card.Root.ActiveSelf);
        Assert.Equal(["available True", "interstitial loaded", "interstitial shown", "interstitial closed"], _events);
        // Showing uses up the loaded interstitial, so the ready flag is down after closing.
        Assert.False(_ads.IsInterstitialReady);
    }

    [Fact]
    public void EscapeClosesAnInterstitialOnlyOnceItsCloseControlShowsAndTheFocusSitsOnThatControl()
    {
        var navigator = _test.Add("Focus").AddComponent<FocusNavigator>();
        _ads.Initialize("1A2B3C4D");
        _ads.LoadInterstitial();
        _test.Run(0.6f);
        _ads.ShowInterstitial();
        _test.Step();

        // Keys pressed before the close control shows must neither close the card nor be
        // remembered for later. These frames plus 2.5 s still end before the three second mark,
        // and the next 0.5 s crosses it.
        TapKey(Key.Escape);
        TapKey(Key.Enter);
        _test.Run(2.5f);
        Assert.True(_ads.IsShowing);
        Assert.Null(navigator.Focused);

        _test.Run(0.5f);
        Assert.Same(_ads.Card!.CloseButton, navigator.Focused?.GameObject);
        TapKey(Key.Escape);
        Assert.False(_ads.IsShowing);
        Assert.Equal(["available True", "interstitial loaded", "interstitial shown", "interstitial closed"], _events);
    }

    [Theory]
    [InlineData(4f, false)]
    [InlineData(5.1f, true)]
    public void ARewardedAdRewardsOnlyWhenWatchedToTheEnd(float closeAt, bool rewarded)
    {
        _ads.Initialize("1A2B3C4D");
        _test.Step();
        // Rewarded advertisements need no load call: initialising and one frame are enough.
        Assert.True(_ads.IsRewardedAvailable);

        _ads.ShowRewarded();
        _test.Run(closeAt);
        Assert.Equal(rewarded, _ads.RewardEarned);
        // The close button answers at 4 s too, before the reward is earned, so this tap closes the
        // card in both cases.
        Tap(_ads.Card!.CloseButton.GetComponent<RectTransform>()!.ScreenRect.Center);

        // The lists differ in "rewarded ended" and "reward 1", which come before the close event
        // and are missing when the player leaves early.
        string[] watched = ["available True", "available False", "rewarded opened", "rewarded started", "rewarded ended", "reward 1", "rewarded closed"];
        string[] skipped = ["available True", "available False", "rewarded opened", "rewarded started", "rewarded closed"];
        Assert.Equal(rewarded ? watched : skipped, _events);
        Assert.False(_ads.IsRewardedAvailable);
        // Closing starts a wait for the next rewarded advertisement: unavailable right after the
        // tap, available again within 0.6 s.
        _test.Run(0.6f);
        Assert.True(_ads.IsRewardedAvailable);
        Assert.Equal("available True", _events[^1]);
    }

    [Fact]
    public void EventsArriveDuringTheFrameStepNotInsideTheCall()
    {
        _ads.ShowRewarded();
        _ads.ShowInterstitial();
        Assert.Empty(_events);
        _test.Step();
        // Both refusals wait for the step and arrive in the order of the calls.
        Assert.Equal(["rewarded show failed: The advertisement client is not initialised.", "interstitial show failed: The advertisement client is not initialised."], _events);

        _events.Clear();
        _ads.Initialize("1A2B3C4D");
        // No frame runs between Initialize and this call, yet the show succeeds, and one step then
        // delivers the whole chain from "available True" to "rewarded started".
        _ads.ShowRewarded();
        Assert.Empty(_events);
        _test.Step();
        Assert.Equal(["available True", "available False", "rewarded opened", "rewarded started"], _events);

        _events.Clear();
        // The rewarded card is still up and no interstitial was loaded. The error names the
        // showing card, so that reason wins over the missing load.
        _ads.ShowInterstitial();
        _test.Step();
        Assert.Equal(["interstitial show failed: Another advertisement is showing."], _events);
    }

    [Theory]
    [InlineData("1A2B3C4D", false)]
    [InlineData("zz-secret-key", true)]
    [InlineData("", true)]
    public void TheApplicationKeyIsNeverLogged(string key, bool warned)
    {
        _ads.Initialize(key, testMode: true);
        _test.Run(0.1f);
        var lines = _test.Log.Lines;
        // Without any log lines the absence check below would pass while proving nothing.
        Assert.NotEmpty(lines);
        // Case is ignored so that a key logged in another casing is caught too. An empty key is
        // left out because every string contains it.
        if (key.Length > 0) Assert.DoesNotContain(lines, l => l.Contains(key, StringComparison.OrdinalIgnoreCase));
        Assert.Equal(warned, lines.Any(l => l.Contains("application key", StringComparison.Ordinal)));
    }

    [Fact]
    public void TheCardIsDrawnOnTopAndSwallowsThePointer()
    {
        var canvas = new Beatkeeper.Platform.SceneGraph.GameObject("Hud");
        canvas.AddComponent<RectTransform>();
        canvas.AddComponent<Canvas>().SortOrder = 100;
        var play = RectTransform.Create("Play", canvas.Transform);
        play.SizeDelta = new Vector2(1080f, 1920f);
        play.GameObject.AddComponent<Image>();
        int clicks = 0;
        play.GameObject.AddComponent<Button>().OnClick.AddListener(() => clicks++);
        _test.Scene.Add(canvas);

        _ads.Initialize("1A2B3C4D", testMode: true);
        _test.Step();
        _ads.ShowRewarded();
        _test.Step();
        // This point lies over the Play button behind the card. The same tap after closing counts
        // one click, which shows that the card stopped this one.
        Tap(new Vector2(540f, 1800f));
        Assert.Equal(0, clicks);

        var items = new List<UiDrawItem>();
        _test.Scene.Events.CollectDrawItems(items);
        Assert.Contains(items, i => i.Text?.Content == "Beatkeeper Pro Gloves");
        Assert.Contains(items, i => i.Text?.Content == "TEST");
        // Single throws unless exactly one filled image is drawn, so the card's Fill must be the
        // only one on screen.
        Assert.Same(_ads.Card!.Fill, items.Single(i => i.Image?.Type == ImageType.Filled).Image);
        // The last collected item is the one drawn on top, so it must belong to the card's canvas
        // and not to the Hud at 100.
        Assert.Equal(AdCardSortOrder, items[^1].Canvas.SortOrder);

        // A rewarded card can be closed after a few frames, unlike an interstitial with its three
        // second wait.
        _ads.RequestClose();
        Tap(new Vector2(540f, 1800f));
        Assert.Equal(1, clicks);
    }

    private const int AdCardSortOrder = short.MaxValue;

    /// <summary>
    /// Press and release fall in separate frames, so the button sees a full click. Two frames have
    /// passed when this returns.
    /// </summary>
    private void Tap(Vector2 at)
    {
        _test.Engine.InputFeed.PointerMove(at.X, at.Y);
        _test.Engine.InputFeed.PointerDown(PointerButton.Left);
        _test.Step();
        _test.Engine.InputFeed.PointerUp(PointerButton.Left);
        _test.Step();
    }

    /// <summary>
    /// Down and up are both fed before the step, so the key press has to register although the key
    /// is already up again when the frame runs.
    /// </summary>
    private void TapKey(Key key)
    {
        _test.Engine.InputFeed.KeyDown(key);
        _test.Engine.InputFeed.KeyUp(key);
        _test.Step();
    }
}
