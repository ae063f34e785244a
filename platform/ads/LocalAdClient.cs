using Beatkeeper.Platform.Logging;
using Beatkeeper.Platform.SceneGraph;

namespace Beatkeeper.Platform.Ads;

/// <summary>
/// An advertising client that needs no network: its advertisements are cards for a made-up product of
/// our own ("Beatkeeper Pro Gloves"), drawn by the game over everything else. An interstitial can be
/// closed after <see cref="InterstitialCloseDelay"/> seconds; a rewarded advertisement plays for
/// <see cref="RewardedDuration"/> seconds with a progress bar and grants its reward only when it was
/// watched to the end (closing it earlier gives nothing).
/// </summary>
/// <remarks>
/// Timing is in real time, so advertisements run while the game's time scale is 0. An interstitial is
/// ready <see cref="LoadDelay"/> seconds after it is asked for; a rewarded advertisement is available
/// from initialisation on, and again <see cref="LoadDelay"/> seconds after one closes. The client
/// keeps a small helper object in the active scene that advances it and delivers its events during
/// the frame step; events waiting while no scene is active are delivered once one is.
/// </remarks>
public sealed class LocalAdClient : IAdClient
{
    private readonly Engine _engine;
    private readonly List<Action> _pending = new();
    private readonly List<Action> _delivering = new();
    private AdRunner? _runner;
    private bool _testMode;
    private bool _interstitialLoading;
    private float _interstitialTimer;
    private bool _rewardedReloading;
    private float _rewardedTimer;
    private AdKind _showing;
    private float _shownFor;
    private bool _watchedToEnd;

    public LocalAdClient(Engine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        _engine = engine;
    }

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

    private enum AdKind
    {
        None,
        Interstitial,
        Rewarded,
    }

    /// <summary>Seconds from a load request to a ready interstitial (and from a closed rewarded advertisement to the next).</summary>
    public float LoadDelay { get; set; } = 0.5f;

    /// <summary>Seconds an interstitial stays on screen before its close button appears.</summary>
    public float InterstitialCloseDelay { get; set; } = 3f;

    /// <summary>Seconds a rewarded advertisement must be watched to earn its reward.</summary>
    public float RewardedDuration { get; set; } = 5f;

    public bool IsInitialized { get; private set; }

    /// <summary>True in test mode: the card carries a "TEST" mark.</summary>
    public bool TestMode => _testMode;

    public bool IsShowing => _showing != AdKind.None;

    public bool IsInterstitialReady { get; private set; }

    public bool IsRewardedAvailable { get; private set; }

    /// <summary>Seconds of real time the current advertisement has been on screen (0 when none is).</summary>
    public float ShownSeconds => IsShowing ? _shownFor : 0f;

    /// <summary>True when the advertisement on screen may be closed now (always for a rewarded one: closing early forfeits the reward).</summary>
    public bool CanClose => _showing switch
    {
        AdKind.Interstitial => _shownFor >= InterstitialCloseDelay,
        AdKind.Rewarded => true,
        _ => false,
    };

    /// <summary>True once the rewarded advertisement on screen has been watched to the end.</summary>
    public bool RewardEarned => _showing == AdKind.Rewarded && _watchedToEnd;

    /// <summary>The card's objects, once one has been shown (tests and the host look at it).</summary>
    internal AdCard? Card => _runner is { IsDestroyed: false } runner ? runner.Card : null;

    public void Initialize(string appKey, bool testMode = false)
    {
        if (IsInitialized) return;
        var log = _engine.Log;
        if (string.IsNullOrWhiteSpace(appKey))
        {
            log.Warning("Ads: no application key is set; the local client shows its own advertisements anyway.");
        }
        else if (!IsHexKey(appKey))
        {
            log.Warning("Ads: the application key is not an 8-character hexadecimal text; the local client shows its own advertisements anyway.");
        }

        IsInitialized = true;
        _testMode = testMode;
        log.Info(testMode ? "Ads: local advertisement client started in test mode." : "Ads: local advertisement client started.");
        IsRewardedAvailable = true;
        Queue(() => OnRewardedAvailabilityChanged?.Invoke(true));
        EnsureRunner();
    }

    public void LoadInterstitial()
    {
        EnsureRunner();
        if (!IsInitialized)
        {
            Queue(() => OnInterstitialLoadFailed?.Invoke(new AdError(AdError.NotInitializedCode, "The advertisement client is not initialised.")));
            return;
        }

        if (IsInterstitialReady || _interstitialLoading) return;
        _interstitialLoading = true;
        _interstitialTimer = LoadDelay;
    }

    public void ShowInterstitial()
    {
        EnsureRunner();
        var error = CheckShow(IsInterstitialReady, "No interstitial is loaded.");
        if (error is not null)
        {
            Queue(() => OnInterstitialShowFailed?.Invoke(error));
            return;
        }

        IsInterstitialReady = false;
        Begin(AdKind.Interstitial);
        Queue(() => OnInterstitialShown?.Invoke());
    }

    public void ShowRewarded()
    {
        EnsureRunner();
        var error = CheckShow(IsRewardedAvailable, "No rewarded advertisement is available.");
        if (error is not null)
        {
            Queue(() => OnRewardedShowFailed?.Invoke(error));
            return;
        }

        IsRewardedAvailable = false;
        Queue(() => OnRewardedAvailabilityChanged?.Invoke(false));
        Begin(AdKind.Rewarded);
        Queue(() => OnRewardedOpened?.Invoke());
        Queue(() => OnRewardedStarted?.Invoke());
    }

    /// <summary>
    /// Closes the advertisement on screen, as its close button does: an interstitial only once its
    /// close delay has passed; a rewarded one at any time, with its reward only when watched to the end.
    /// </summary>
    /// <returns>True when an advertisement was closed.</returns>
    public bool RequestClose()
    {
        if (!CanClose) return false;
        var kind = _showing;
        bool rewarded = _watchedToEnd;
        End();
        if (kind == AdKind.Interstitial)
        {
            Queue(() => OnInterstitialClosed?.Invoke());
            return true;
        }

        if (rewarded) Queue(() => OnRewardedReward?.Invoke(AdPlacement.DefaultRewarded));
        Queue(() => OnRewardedClosed?.Invoke());
        _rewardedReloading = true;
        _rewardedTimer = LoadDelay;
        return true;
    }

    /// <summary>The player tapped the advertisement's picture.</summary>
    internal void Clicked()
    {
        if (_showing == AdKind.Rewarded) Queue(() => OnRewardedClicked?.Invoke(AdPlacement.DefaultRewarded));
    }

    /// <summary>Advances timers and delivers waiting events; called by the helper object every frame step.</summary>
    internal void Tick(float realDelta)
    {
        if (_interstitialLoading)
        {
            _interstitialTimer -= realDelta;
            if (_interstitialTimer <= 0f)
            {
                _interstitialLoading = false;
                IsInterstitialReady = true;
                Queue(() => OnInterstitialLoaded?.Invoke());
            }
        }

        if (_rewardedReloading && !IsShowing)
        {
            _rewardedTimer -= realDelta;
            if (_rewardedTimer <= 0f)
            {
                _rewardedReloading = false;
                IsRewardedAvailable = true;
                Queue(() => OnRewardedAvailabilityChanged?.Invoke(true));
            }
        }

        if (IsShowing)
        {
            _shownFor += realDelta;
            if (_showing == AdKind.Rewarded && !_watchedToEnd && _shownFor >= RewardedDuration)
            {
                _watchedToEnd = true;
                Queue(() => OnRewardedEnded?.Invoke());
            }

            Card?.Refresh(this, _showing == AdKind.Rewarded, _shownFor);
        }

        Deliver();
    }

    /// <summary>The helper object is going away with its scene: an advertisement on it ends without a reward.</summary>
    internal void RunnerGone(AdRunner runner)
    {
        if (!ReferenceEquals(runner, _runner)) return;
        _runner = null;
        if (!IsShowing) return;
        var kind = _showing;
        _showing = AdKind.None;
        _shownFor = 0f;
        _watchedToEnd = false;
        if (kind == AdKind.Interstitial)
        {
            Queue(() => OnInterstitialClosed?.Invoke());
            return;
        }

        Queue(() => OnRewardedClosed?.Invoke());
        _rewardedReloading = true;
        _rewardedTimer = LoadDelay;
    }

    private static bool IsHexKey(string key)
    {
        if (key.Length != 8) return false;
        foreach (char c in key)
        {
            if (!char.IsAsciiHexDigit(c)) return false;
        }

        return true;
    }

    private AdError? CheckShow(bool ready, string notReady)
    {
        if (!IsInitialized) return new AdError(AdError.NotInitializedCode, "The advertisement client is not initialised.");
        if (IsShowing) return new AdError(AdError.AlreadyShowingCode, "Another advertisement is showing.");
        if (!ready) return new AdError(AdError.NotReadyCode, notReady);
        if (EnsureRunner() is null) return new AdError(AdError.NoSceneCode, "There is no scene to show the advertisement in.");
        return null;
    }

    private void Begin(AdKind kind)
    {
        _showing = kind;
        _shownFor = 0f;
        _watchedToEnd = false;
        var runner = EnsureRunner()!;
        runner.ShowCard(this, kind == AdKind.Rewarded);
    }

    private void End()
    {
        _showing = AdKind.None;
        _shownFor = 0f;
        _watchedToEnd = false;
        Card?.Hide();
    }

    private void Queue(Action raise) => _pending.Add(raise);

    private void Deliver()
    {
        if (_pending.Count == 0) return;
        _delivering.AddRange(_pending);
        _pending.Clear();
        var log = _engine.Log;
        foreach (var raise in _delivering)
        {
            if (_engine.RethrowExceptions)
            {
                raise();
                continue;
            }

            try
            {
                raise();
            }
            catch (Exception e)
            {
                log.Error($"Ads: an advertisement event handler failed: {e}");
            }
        }

        _delivering.Clear();
    }

    /// <summary>The helper object in the active scene, made when missing.</summary>
    private AdRunner? EnsureRunner()
    {
        var scene = _engine.ActiveScene;
        if (scene is null) return null;
        if (_runner is { IsDestroyed: false } runner && ReferenceEquals(runner.Scene, scene)) return runner;
        var go = new GameObject("LocalAdClient");
        var created = go.AddComponent<AdRunner>();
        created.Client = this;
        scene.Add(go);
        _runner = created;
        return created;
    }
}
