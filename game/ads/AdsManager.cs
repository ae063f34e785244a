using Beatkeeper.Platform.Ads;

namespace Beatkeeper.Game.Ads;

/// <summary>
/// The game's side of the advertising client: starts it with the app key, shows an interstitial on
/// request when one is ready, and shows rewarded videos whose reward goes to the requester's callback.
/// One instance serves one engine: the game scene's installer makes it over the host's ad client and injects it.
/// </summary>
public sealed class AdsManager
{
    /// <summary>The reward callback of the latest rewarded request; every request replaces it, and it is cleared when it has run.</summary>
    public Action? rewardedReward;

    /// <summary>The last rewarded-video availability that the client reported.</summary>
    public bool rewardedVideoAvailability;

    private readonly IAdClient client;
    private readonly string appKey;

    public AdsManager(IAdClient client, string appKey)
    {
        ArgumentNullException.ThrowIfNull(client);
        ArgumentNullException.ThrowIfNull(appKey);
        this.client = client;
        this.appKey = appKey;
    }

    public void InitializeAds()
    {
        client.Initialize(appKey);
        SetupRewardedAdCallbacks();
        PrepareInterstitial();
    }

    public void SetupRewardedAdCallbacks()
    {
        client.OnRewardedOpened += RewardedVideoAdOpenedEvent;
        client.OnRewardedClicked += RewardedVideoAdClickedEvent;
        client.OnRewardedClosed += RewardedVideoAdClosedEvent;
        client.OnRewardedAvailabilityChanged += RewardedVideoAvailabilityChangedEvent;
        client.OnRewardedStarted += RewardedVideoAdStartedEvent;
        client.OnRewardedEnded += RewardedVideoAdEndedEvent;
        client.OnRewardedReward += RewardedVideoAdRewardedEvent;
        client.OnRewardedShowFailed += RewardedVideoAdShowFailedEvent;
    }

    public void PrepareInterstitial() => client.LoadInterstitial();

    /// <summary>Shows the loaded interstitial if it is ready, then asks for the next one.</summary>
    public void ShowInterstitialAd()
    {
        if (client.IsInterstitialReady) client.ShowInterstitial();
        PrepareInterstitial();
    }

    /// <summary>Keeps <paramref name="onAdShowSuccess"/> as the reward and shows a rewarded video when one is available.</summary>
    public void ShowRewardedAd(Action onAdShowSuccess)
    {
        rewardedReward = onAdShowSuccess;
        if (client.IsRewardedAvailable) client.ShowRewarded();
    }

    /// <summary>Interstitial events are not observed.</summary>
    public void SetupInterstitialAdCallbacs()
    {
    }

    private void RewardedVideoAdOpenedEvent()
    {
    }

    private void RewardedVideoAdClickedEvent(AdPlacement placement)
    {
    }

    private void RewardedVideoAdClosedEvent()
    {
    }

    private void RewardedVideoAvailabilityChangedEvent(bool available) => rewardedVideoAvailability = available;

    private void RewardedVideoAdStartedEvent()
    {
    }

    private void RewardedVideoAdEndedEvent()
    {
    }

    /// <summary>Runs the reward once: a second reward event for the same request finds nothing to run.</summary>
    private void RewardedVideoAdRewardedEvent(AdPlacement placement)
    {
        var reward = rewardedReward;
        rewardedReward = null;
        reward?.Invoke();
    }

    private void RewardedVideoAdShowFailedEvent(AdError error)
    {
    }
}
