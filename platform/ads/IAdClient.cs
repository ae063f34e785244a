namespace Beatkeeper.Platform.Ads;

/// <summary>
/// What the game asks of an advertising network's client: start it with the application key, load,
/// check and show interstitial advertisements, check and show rewarded ones, and hear what happens to
/// them. Every event is raised on the main thread, from within a frame step, never from inside the
/// call that caused it. The reward event comes only after a rewarded show request, when the player
/// has earned the reward (watched to the end), before the closed event.
/// </summary>
public interface IAdClient
{
    /// <summary>True once <see cref="Initialize"/> has run.</summary>
    bool IsInitialized { get; }

    /// <summary>True while an advertisement covers the game.</summary>
    bool IsShowing { get; }

    /// <summary>True when an interstitial is loaded and can be shown at once.</summary>
    bool IsInterstitialReady { get; }

    /// <summary>True when a rewarded advertisement can be shown at once.</summary>
    bool IsRewardedAvailable { get; }

    /// <summary>Starts the client with the application key (never logged or shown); a second call does nothing.</summary>
    void Initialize(string appKey, bool testMode = false);

    /// <summary>Asks for an interstitial to be loaded; <see cref="OnInterstitialLoaded"/> follows when it is ready.</summary>
    void LoadInterstitial();

    /// <summary>Shows the loaded interstitial; without one, <see cref="OnInterstitialShowFailed"/> follows.</summary>
    void ShowInterstitial();

    /// <summary>Shows a rewarded advertisement; when none is available, <see cref="OnRewardedShowFailed"/> follows.</summary>
    void ShowRewarded();

    event Action? OnInterstitialLoaded;

    event Action<AdError>? OnInterstitialLoadFailed;

    /// <summary>The interstitial is on screen.</summary>
    event Action? OnInterstitialShown;

    event Action<AdError>? OnInterstitialShowFailed;

    /// <summary>The player closed the interstitial; the game is visible again.</summary>
    event Action? OnInterstitialClosed;

    /// <summary>Rewarded availability changed; the argument is the new availability.</summary>
    event Action<bool>? OnRewardedAvailabilityChanged;

    /// <summary>The rewarded advertisement is on screen.</summary>
    event Action? OnRewardedOpened;

    /// <summary>Its playback started.</summary>
    event Action? OnRewardedStarted;

    /// <summary>Its playback reached the end.</summary>
    event Action? OnRewardedEnded;

    /// <summary>The player clicked the advertisement.</summary>
    event Action<AdPlacement>? OnRewardedClicked;

    /// <summary>The player earned the reward.</summary>
    event Action<AdPlacement>? OnRewardedReward;

    event Action<AdError>? OnRewardedShowFailed;

    /// <summary>The rewarded advertisement was closed, with or without a reward.</summary>
    event Action? OnRewardedClosed;
}
