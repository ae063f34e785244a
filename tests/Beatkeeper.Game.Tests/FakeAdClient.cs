/*
 * Replaces the ad service in game tests, so that outcomes come on demand and without waiting.
 * Calls made by the game are recorded by name and raise no events, not even ShowRewarded. A test
 * therefore lets the game ask for an advertisement first and then plays the outcome through
 * WatchToTheEnd, CloseEarly or FailToShow. Those run the game's handlers before they return.
 */
using Beatkeeper.Platform.Ads;

namespace Beatkeeper.Game.Tests;

/// <summary>An ad client whose answers the test sets and whose events the test raises; it records every call.</summary>
public sealed class FakeAdClient : IAdClient
{
    public List<string> Calls { get; } = new();

    public string? AppKey { get; private set; }

    public bool IsInitialized { get; private set; }

    /// <summary>
    /// Stays false even while WatchToTheEnd runs, so code that checks it does not see an
    /// advertisement in progress.
    /// </summary>
    public bool IsShowing => false;

    public bool IsInterstitialReady { get; set; }

    /// <summary>
    /// Starts false. Setting it directly raises no event; ReportAvailability changes the value and
    /// tells the listeners as well.
    /// </summary>
    public bool IsRewardedAvailable { get; set; }

    public event Action? OnInterstitialLoaded;
    public event Action<AdError>? OnInterstitialLoadFailed;
    public event Action? OnInterstitialShown;
    public event Action<AdError>? OnInterstitialShowFailed;
    public event Action? OnInterstitialClosed;
    public event Action<bool>? OnRewardedAvailabilityChanged;
    public event Action? OnRewardedOpened;
    public event Action? OnRewardedStarted;
    public event Action? OnRewardedEnded;
    public event Action<AdPlacement>? OnRewardedClicked;
    public event Action<AdPlacement>? OnRewardedReward;
    public event Action<AdError>? OnRewardedShowFailed;
    public event Action? OnRewardedClosed;

    /// <summary>
    /// The app key is kept for inspection, but testMode is neither stored nor recorded.
    /// </summary>
    public void Initialize(string appKey, bool testMode = false)
    {
        AppKey = appKey;
        IsInitialized = true;
        Calls.Add("Initialize");
    }

    public void LoadInterstitial() => Calls.Add("LoadInterstitial");

    public void ShowInterstitial() => Calls.Add("ShowInterstitial");

    public void ShowRewarded() => Calls.Add("ShowRewarded");

    /// <summary>Plays a whole rewarded advertisement: opened, started, ended, rewarded, closed.</summary>
    public void WatchToTheEnd()
    {
        OnRewardedOpened?.Invoke();
        OnRewardedStarted?.Invoke();
        OnRewardedEnded?.Invoke();
        // The reward comes before the close, so a handler that decides on closing already knows
        // whether it was earned.
        OnRewardedReward?.Invoke(AdPlacement.DefaultRewarded);
        OnRewardedClosed?.Invoke();
    }

    /// <summary>Opens a rewarded advertisement, clicks it and closes it before its end: no reward.</summary>
    public void CloseEarly()
    {
        OnRewardedOpened?.Invoke();
        OnRewardedStarted?.Invoke();
        OnRewardedClicked?.Invoke(AdPlacement.DefaultRewarded);
        OnRewardedClosed?.Invoke();
    }

    public void FailToShow() => OnRewardedShowFailed?.Invoke(new AdError(AdError.NotReadyCode, "No rewarded advertisement is available."));

    public void ReportAvailability(bool available)
    {
        // The property changes before the event, so a handler that reads it back sees the new
        // value.
        IsRewardedAvailable = available;
        OnRewardedAvailabilityChanged?.Invoke(available);
    }

    /// <summary>Raises the interstitial events, which the game does not observe.</summary>
    public void RunInterstitial()
    {
        OnInterstitialLoaded?.Invoke();
        OnInterstitialShown?.Invoke();
        OnInterstitialClosed?.Invoke();
        OnInterstitialLoadFailed?.Invoke(new AdError(AdError.NotReadyCode, "none"));
        OnInterstitialShowFailed?.Invoke(new AdError(AdError.NotReadyCode, "none"));
    }
}
