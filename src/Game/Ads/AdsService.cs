using Gobble.Engine;
using Gobble.Engine.DI;
using Gobble.Platform.Ads;
using Integration.Scripts.Analytics;
using Integration.Scripts.RemoteConfig;

namespace Integration.Scripts.Ads;

/// <summary>
/// The game's one entry to advertising: awaitable interstitials and rewarded videos (completed once, on the main
/// thread), the availability flags the windows check first, a capped interstitial for listed placements, and the
/// banner operations. Switches, cool-downs and the cap are read from the remote config at each use; every outcome
/// is reported to analytics. Lives for the whole run; its counters and times are never saved.
/// </summary>
public sealed class AdsService : IInitializable
{
    /// <summary>How long a closed rewarded video waits for a reward callback that the network delivers after the close.</summary>
    public static readonly TimeSpan REWARDED_CLOSE_WAIT = TimeSpan.FromMilliseconds(1000);

    private readonly IAdsAdapter adsAdapter;
    private readonly GameRemoteConfig gameRemoteConfig;
    private readonly GameAnalytics gameAnalytics;
    private readonly GameTime _time;
    private readonly Scheduler _scheduler;
    private int intersCounter;
    private float lastInterstitialTime;
    private float lastAdDuration;

    public AdsService(IAdsAdapter adsAdapter, GameRemoteConfig gameRemoteConfig, GameAnalytics gameAnalytics, GameTime time, Scheduler scheduler)
    {
        this.adsAdapter = adsAdapter;
        this.gameRemoteConfig = gameRemoteConfig;
        this.gameAnalytics = gameAnalytics;
        _time = time;
        _scheduler = scheduler;
        adsAdapter.InterstitialAdReadyEvent += () => OnInterstitialReady();
        adsAdapter.RewardedVideoAvailabilityChangedEvent += available => OnRewardedVideoAvailability(available);
    }

    /// <summary>An interstitial shown by this service closed normally.</summary>
    public event Action OnInterstitialClose = delegate { };

    public event Action OnInterstitialReady = delegate { };

    public event Action<bool> OnRewardedVideoAvailability = delegate { };

    /// <summary>A rewarded video shown by this service granted its reward; the argument is the placement text.</summary>
    public event Action<string> OnRewardedPlacement = delegate { };

    /// <summary>Interstitials allowed, and the cool-down since the last one closed is over (strictly).</summary>
    public bool InterstitialAwailable => gameRemoteConfig.interEnabled && GameClock - lastInterstitialTime > lastAdDuration;

    /// <summary>Rewarded videos are offered; the network is not asked.</summary>
    public bool RewardedAwailable => gameRemoteConfig.rewardedEnabled;

    /// <summary>Interstitials shown through the placement variant in this run.</summary>
    public int IntersCounter => intersCounter;

    /// <summary>Game time (seconds) at which the last interstitial closed.</summary>
    public float LastInterstitialTime => lastInterstitialTime;

    /// <summary>The cool-down (seconds) now in force.</summary>
    public float LastAdDuration => lastAdDuration;

    // The game clock: scaled time since start; it stands still while the time scale is 0.
    private float GameClock => _time.TimeSinceStart;

    public void Initialize() => adsAdapter.Initialize();

    /// <summary>
    /// Shows an interstitial: true once it was shown and closed, false when none was ready or it failed. Checks no
    /// switch, cool-down or cap: callers look at <see cref="InterstitialAwailable"/> first.
    /// </summary>
    public Task<bool> ShowInterstitialAwaitable()
    {
        if (!adsAdapter.IsInterstitialReady) return Task.FromResult(false);
        lastAdDuration = gameRemoteConfig.interTimeout;
        var call = new InterstitialCall(this);
        adsAdapter.InterstitialCloseEvent += call.InterstitialAdClosedEvent;
        adsAdapter.InterstitialFailedEvent += call.InterstitialAdFailedEvent;
        adsAdapter.ShowInterstitial();
        gameAnalytics.InterstitialShow();
        return call.Task;
    }

    /// <summary>
    /// The capped variant for a listed placement: false when interstitials are off, the placement is not listed or
    /// the run's counter is past <c>maxIntersPerSession</c> (a counter equal to the cap still passes); the counter
    /// grows with each interstitial shown.
    /// </summary>
    public async Task<bool> ShowInterstitialAwaitable(string placement)
    {
        if (!gameRemoteConfig.interEnabled) return false;
        if (!gameRemoteConfig.InterPlacements.HasPlacement(placement)) return false;
        if (intersCounter > gameRemoteConfig.maxIntersPerSession) return false;
        if (!await ShowInterstitialAwaitable()) return false;
        intersCounter++;
        return true;
    }

    /// <summary>Plays a rewarded video: true when the player earned the reward, false otherwise (also when none is available).</summary>
    public Task<bool> ShowRewardedAwaitable()
    {
        // A rewarded request sets the cool-down even when no video comes of it.
        lastAdDuration = gameRemoteConfig.rewardedTimeout;
        if (!IronSource.Agent.IsRewardedVideoAvailable())
        {
            Log.Info("Not Available rewarded");
            return Task.FromResult(false);
        }
        var call = new RewardedCall(this);
        adsAdapter.RewardedFailedEvent += call.FailedListener;
        adsAdapter.RewardedCloseEvent += call.CloseListener;
        adsAdapter.RewardedRewardedEvent += call.OnRewardedRewardedListener;
        adsAdapter.ShowRewarded();
        return call.Task;
    }

    public void LoadBanner(string bannerSize, string bannerPosition) => adsAdapter.LoadBanner(bannerSize, bannerPosition);

    public void ShowBanner() => adsAdapter.ShowBanner();

    public void HideBanner() => adsAdapter.HideBanner();

    public void DestroyBanner() => adsAdapter.DestroyBanner();

    private void CloseInterstitial()
    {
        OnInterstitialClose();
        adsAdapter.LoadInterstitial();
    }

    /// <summary>One interstitial show: its handlers stay subscribed until it closes or fails.</summary>
    private sealed class InterstitialCall(AdsService service)
    {
        private readonly SingleShot<bool> taskCompletionSource = new();

        public Task<bool> Task => taskCompletionSource.Task;

        public void InterstitialAdClosedEvent()
        {
            Unsubscribe();
            service.lastInterstitialTime = service.GameClock;
            service.CloseInterstitial();
            taskCompletionSource.Complete(true);
        }

        // Load failures arrive here too: one that comes while a show is pending ends it.
        public void InterstitialAdFailedEvent(string error)
        {
            Unsubscribe();
            service.gameAnalytics.InterstitialFailed(error);
            taskCompletionSource.Complete(false);
        }

        private void Unsubscribe()
        {
            service.adsAdapter.InterstitialCloseEvent -= InterstitialAdClosedEvent;
            service.adsAdapter.InterstitialFailedEvent -= InterstitialAdFailedEvent;
        }
    }

    /// <summary>One rewarded show: its handlers stay subscribed until a failure, or a second after the close.</summary>
    private sealed class RewardedCall(AdsService service)
    {
        private readonly SingleShot<bool> taskCompletionSource = new();
        private bool isRewarded;

        public Task<bool> Task => taskCompletionSource.Task;

        public void OnRewardedRewardedListener(string placement)
        {
            service.gameAnalytics.RewardedShow();
            isRewarded = true;
            service.OnRewardedPlacement(placement);
        }

        // The wait lets a reward that the network delivers just after the close still count.
        public async void CloseListener()
        {
            await service._scheduler.DelayUnscaled(REWARDED_CLOSE_WAIT);
            service.gameAnalytics.RewardedClosed();
            Unsubscribe();
            taskCompletionSource.Complete(isRewarded);
        }

        public void FailedListener(string error)
        {
            Log.Error(error);
            service.gameAnalytics.RewardedFailed(error);
            Unsubscribe();
            taskCompletionSource.Complete(false);
        }

        private void Unsubscribe()
        {
            service.adsAdapter.RewardedFailedEvent -= FailedListener;
            service.adsAdapter.RewardedCloseEvent -= CloseListener;
            service.adsAdapter.RewardedRewardedEvent -= OnRewardedRewardedListener;
        }
    }
}
