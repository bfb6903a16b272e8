using System.Globalization;
using Gobble.Engine;
using Gobble.Engine.Input;

namespace Gobble.Platform.Ads;

/// <summary>The ad SDK's entry point: its agent object, one per process as the SDK's own.</summary>
public static class IronSource
{
    private static IronSourceAgent? _agent;

    /// <summary>The agent of the running game; the platform installs a new one for each run.</summary>
    public static IronSourceAgent Agent =>
        _agent ?? throw new InvalidOperationException("The ad SDK is not installed: PlatformSdks.Install sets it up for a run.");

    internal static void Use(IronSourceAgent agent) => _agent = agent;
}

/// <summary>
/// The ad mediation SDK's agent: the calls the game makes and the callbacks it raises, over a made-up network that
/// loads adverts after a latency, fills by a rate and shows them full-screen over the game. Every callback is
/// delivered on the main thread from the network's per-frame update, never from inside the call that caused it.
/// Its timers run on the runtime's unscaled clock.
/// </summary>
public sealed partial class IronSourceAgent
{
    private readonly EngineRuntime _runtime;
    private readonly SeededRandom _random;
    private readonly List<PendingCallback> _pending = new();
    /// <summary>Calls kept at most in <see cref="Calls"/>; the oldest half goes when the list is full.</summary>
    public const int MAX_RECORDED_CALLS = 4096;

    private readonly List<string> _calls = new();
    private readonly Dictionary<string, Queue<IronSourceError>> _loadFailures = new(StringComparer.Ordinal);
    private readonly Queue<IronSourceError> _showFailures = new();
    private long _sequence;
    private string[] _adUnits = [];
    private bool _interstitialLoading;
    private bool _interstitialReady;
    private bool _rewardedLoading;
    private bool _rewardedAvailable;
    private bool _bannerLoading;
    private int _creativeIndex;
    private bool _pressedCallToAction;

    internal IronSourceAgent(EngineRuntime runtime, AdNetworkSettings settings)
    {
        _runtime = runtime;
        Settings = settings;
        IsDeterministic = settings.deterministic || runtime.Options.IsHeadless;
        AutoCloses = settings.autoClose || runtime.Options.IsHeadless;
        DrawsAdverts = !runtime.Options.IsHeadless;
        _random = new SeededRandom(IsDeterministic ? settings.seed : Environment.TickCount);
        _creativeIndex = _random.Range(0, AdCreative.Inventory.Count);
    }

    public event Action? OnInterstitialAdReadyEvent;
    public event Action<IronSourceError>? OnInterstitialAdLoadFailedEvent;
    public event Action? OnInterstitialAdOpenedEvent;
    public event Action? OnInterstitialAdShowSucceededEvent;
    public event Action<IronSourceError>? OnInterstitialAdShowFailedEvent;
    public event Action? OnInterstitialAdClickedEvent;
    public event Action? OnInterstitialAdClosedEvent;

    public event Action<bool>? OnRewardedVideoAvailabilityChangedEvent;
    public event Action? OnRewardedVideoAdOpenedEvent;
    public event Action? OnRewardedVideoAdStartedEvent;
    public event Action? OnRewardedVideoAdEndedEvent;
    public event Action<IronSourcePlacement>? OnRewardedVideoAdRewardedEvent;
    public event Action<IronSourcePlacement>? OnRewardedVideoAdClickedEvent;
    public event Action? OnRewardedVideoAdClosedEvent;
    public event Action<IronSourceError>? OnRewardedVideoAdShowFailedEvent;

    public event Action? OnBannerAdLoadedEvent;
    public event Action<IronSourceError>? OnBannerAdLoadFailedEvent;

    /// <summary>Starts the SDK with the app's key for the listed ad units; a rewarded video starts loading at once.</summary>
    public void Init(string appKey, params string[] adUnits)
    {
        // Never the key itself: only that one was given.
        Record($"init(appKey: {KeyNote(appKey)}, adUnits: [{string.Join(", ", adUnits)}])");
        if (IsInitialized)
        {
            Log.Warning("Ad SDK: init called again; the first initialisation stays.");
            return;
        }
        if (string.IsNullOrWhiteSpace(appKey))
        {
            Log.Error("Ad SDK: init failed: no app key was given.");
            return;
        }
        IsInitialized = true;
        AppKeyLength = appKey.Length;
        _adUnits = adUnits.ToArray();
        if (HasUnit(IronSourceAdUnits.REWARDED_VIDEO)) LoadRewarded();
    }

    /// <summary>Checks the set-up and writes what it found to the log.</summary>
    public void ValidateIntegration()
    {
        Record("validateIntegration");
        Log.Info(IsInitialized
            ? $"Ad SDK integration: initialised, app key present, ad units {string.Join(", ", _adUnits)}."
            : "Ad SDK integration: not initialised (init has not been called, or it failed).");
    }

    public void ShouldTrackNetworkState(bool track)
    {
        Record($"shouldTrackNetworkState({Flag(track)})");
        IsTrackingNetworkState = track;
    }

    /// <summary>Asks for an interstitial; ready or load-failed follows after the load latency. A load already under way or done is kept.</summary>
    public void LoadInterstitial()
    {
        Record("loadInterstitial");
        if (!CanServe(IronSourceAdUnits.INTERSTITIAL, out var error))
        {
            Soon(() => Raise(OnInterstitialAdLoadFailedEvent, error, nameof(OnInterstitialAdLoadFailedEvent)));
            return;
        }
        if (_interstitialLoading || _interstitialReady) return;
        _interstitialLoading = true;
        After(Latency(), () =>
        {
            _interstitialLoading = false;
            if (TakeLoadFailure(IronSourceAdUnits.INTERSTITIAL, Settings.interstitialFillRate) is { } failure)
            {
                Raise(OnInterstitialAdLoadFailedEvent, failure, nameof(OnInterstitialAdLoadFailedEvent));
                return;
            }
            _interstitialReady = true;
            Raise(OnInterstitialAdReadyEvent, nameof(OnInterstitialAdReadyEvent));
        });
    }

    public bool IsInterstitialReady()
    {
        Record("isInterstitialReady");
        return IsInitialized && _interstitialReady;
    }

    /// <summary>Shows the loaded interstitial over the game, or reports why it cannot.</summary>
    public void ShowInterstitial()
    {
        Record("showInterstitial");
        var error = !CanServe(IronSourceAdUnits.INTERSTITIAL, out var notServed) ? notServed
            : Showing != null ? ShowInProgress()
            : !_interstitialReady ? new IronSourceError(IronSourceError.ERROR_CODE_NO_ADS_TO_SHOW, "Show Fail - No ads to show")
            : null;
        if (error == null && TakeShowFailure() is { } failed)
        {
            // A loaded advert that failed to show is spent; the next one must be loaded again.
            _interstitialReady = false;
            error = failed;
        }
        if (error != null)
        {
            Soon(() => Raise(OnInterstitialAdShowFailedEvent, error, nameof(OnInterstitialAdShowFailedEvent)));
            return;
        }
        _interstitialReady = false;
        Begin(AdKind.Interstitial, Settings.interstitialCountdownSeconds);
        Soon(() =>
        {
            Raise(OnInterstitialAdOpenedEvent, nameof(OnInterstitialAdOpenedEvent));
            Raise(OnInterstitialAdShowSucceededEvent, nameof(OnInterstitialAdShowSucceededEvent));
        });
    }

    /// <summary>Whether a rewarded video is loaded; the SDK keeps one loading by itself.</summary>
    public bool IsRewardedVideoAvailable()
    {
        Record("isRewardedVideoAvailable");
        return IsInitialized && _rewardedAvailable;
    }

    /// <summary>Plays the loaded rewarded video over the game, or reports why it cannot.</summary>
    public void ShowRewardedVideo()
    {
        Record("showRewardedVideo");
        var error = !CanServe(IronSourceAdUnits.REWARDED_VIDEO, out var notServed) ? notServed
            : Showing != null ? ShowInProgress()
            : !_rewardedAvailable ? new IronSourceError(IronSourceError.ERROR_CODE_NO_ADS_TO_SHOW, "Show Fail - No ads to show")
            : TakeShowFailure();
        if (error != null)
        {
            Soon(() => Raise(OnRewardedVideoAdShowFailedEvent, error, nameof(OnRewardedVideoAdShowFailedEvent)));
            return;
        }
        _rewardedAvailable = false;
        Begin(AdKind.Rewarded, Settings.rewardedWatchSeconds);
        Soon(() =>
        {
            Raise(OnRewardedVideoAdOpenedEvent, nameof(OnRewardedVideoAdOpenedEvent));
            Raise(OnRewardedVideoAvailabilityChangedEvent, false, nameof(OnRewardedVideoAvailabilityChangedEvent));
            Raise(OnRewardedVideoAdStartedEvent, nameof(OnRewardedVideoAdStartedEvent));
        });
    }

    /// <summary>Loads a banner of the size for the position; a loaded banner is displayed at once.</summary>
    public void LoadBanner(IronSourceBannerSize size, IronSourceBannerPosition position)
    {
        Record($"loadBanner({size.Description}, {position})");
        if (!CanServe(IronSourceAdUnits.BANNER, out var error))
        {
            Soon(() => Raise(OnBannerAdLoadFailedEvent, error, nameof(OnBannerAdLoadFailedEvent)));
            return;
        }
        if (_bannerLoading) return;
        _bannerLoading = true;
        After(Latency(), () =>
        {
            _bannerLoading = false;
            if (TakeLoadFailure(IronSourceAdUnits.BANNER, Settings.bannerFillRate) is { } failure)
            {
                Raise(OnBannerAdLoadFailedEvent, failure, nameof(OnBannerAdLoadFailedEvent));
                return;
            }
            Banner = new AdBanner(size, position, NextCreative());
            Raise(OnBannerAdLoadedEvent, nameof(OnBannerAdLoadedEvent));
        });
    }

    public void DisplayBanner()
    {
        Record("displayBanner");
        if (Banner != null) Banner.IsVisible = true;
    }

    public void HideBanner()
    {
        Record("hideBanner");
        if (Banner != null) Banner.IsVisible = false;
    }

    public void DestroyBanner()
    {
        Record("destroyBanner");
        Banner = null;
    }

    /// <summary>The app was paused or resumed: an advert on screen stands still while the app is away.</summary>
    public void OnApplicationPause(bool isPaused)
    {
        Record($"onApplicationPause({Flag(isPaused)})");
        IsPaused = isPaused;
        Showing?.SetPaused(isPaused, Now);
    }

    private float Now => _runtime.Time.UnscaledTimeSinceStart;

    private bool HasUnit(string unit) => Array.IndexOf(_adUnits, unit) >= 0;

    private bool CanServe(string unit, out IronSourceError error)
    {
        error = !IsInitialized
            ? new IronSourceError(IronSourceError.ERROR_CODE_INIT_FAILED, "Init has not been called")
            : new IronSourceError(IronSourceError.ERROR_CODE_INIT_FAILED, $"The {unit} ad unit was not initialised");
        return IsInitialized && HasUnit(unit);
    }

    private static IronSourceError ShowInProgress() =>
        new(IronSourceError.ERROR_CODE_SHOW_IN_PROGRESS, "Show Fail - An ad is already showing");

    private void LoadRewarded()
    {
        if (_rewardedLoading || _rewardedAvailable) return;
        _rewardedLoading = true;
        After(Latency(), () =>
        {
            _rewardedLoading = false;
            if (TakeLoadFailure(IronSourceAdUnits.REWARDED_VIDEO, Settings.rewardedFillRate) != null)
            {
                // Rewarded availability is the SDK's own business: it asks again later, the game only hears "available".
                After(Settings.rewardedRetrySeconds, LoadRewarded);
                return;
            }
            _rewardedAvailable = true;
            Raise(OnRewardedVideoAvailabilityChangedEvent, true, nameof(OnRewardedVideoAvailabilityChangedEvent));
        });
    }

    private void Begin(AdKind kind, float duration)
    {
        Showing = new AdShow(kind, NextCreative(), Now, MathF.Max(0f, duration));
        if (IsPaused) Showing.SetPaused(true, Now);
        _runtime.Input.Blocked = true;
    }

    private void Close()
    {
        var show = Showing!;
        Showing = null;
        _runtime.Input.Blocked = false;
        if (show.Kind == AdKind.Interstitial)
        {
            Soon(() => Raise(OnInterstitialAdClosedEvent, nameof(OnInterstitialAdClosedEvent)));
            return;
        }
        Soon(() => Raise(OnRewardedVideoAdClosedEvent, nameof(OnRewardedVideoAdClosedEvent)));
        if (show.IsWatched && Settings.rewardAfterCloseSeconds >= 0f)
        {
            var placement = Placement();
            After(Settings.rewardAfterCloseSeconds, () => Raise(OnRewardedVideoAdRewardedEvent, placement, nameof(OnRewardedVideoAdRewardedEvent)));
        }
        LoadRewarded();
    }

    /// <summary>Runs once a frame on the main thread (the network's driver object): plays the advert, fires due callbacks.</summary>
    internal void Update(IReadOnlyList<PointerEdge> pointer, AdLayout layout)
    {
        if (Showing is { } show)
        {
            show.Advance(Now);
            HandlePointer(show, pointer, layout);
            if (Showing == show) Play(show);
        }
        RunDueCallbacks();
    }

    private void Play(AdShow show)
    {
        if (show.Kind == AdKind.Rewarded && !show.IsWatched && show.Elapsed >= show.Duration)
        {
            show.IsWatched = true;
            var placement = Placement();
            Soon(() =>
            {
                Raise(OnRewardedVideoAdEndedEvent, nameof(OnRewardedVideoAdEndedEvent));
                if (Settings.rewardAfterCloseSeconds < 0f) Raise(OnRewardedVideoAdRewardedEvent, placement, nameof(OnRewardedVideoAdRewardedEvent));
            });
        }
        if (AutoCloses && !IsPaused && show.Elapsed >= show.Duration + Settings.autoCloseDelaySeconds) Close();
    }

    // The advert's own buttons take the pointer: a press and release on the same button is a click, however short.
    private void HandlePointer(AdShow show, IReadOnlyList<PointerEdge> edges, AdLayout layout)
    {
        foreach (var edge in edges)
        {
            var onClose = show.CanClose && layout.CloseButton.Contains(edge.Position);
            if (edge.Action == PointerAction.Down)
            {
                show.IsClosePressed = onClose;
                _pressedCallToAction = layout.CallToAction.Contains(edge.Position);
                continue;
            }
            var closing = show.IsClosePressed && onClose;
            var clicked = _pressedCallToAction && layout.CallToAction.Contains(edge.Position);
            show.IsClosePressed = false;
            _pressedCallToAction = false;
            if (closing)
            {
                Close();
                return;
            }
            if (clicked) PressCallToAction();
        }
    }

    private IronSourcePlacement Placement()
    {
        var p = Settings.rewardedPlacement;
        return new IronSourcePlacement(p.placementName, p.rewardName, p.rewardAmount);
    }

    private AdCreative NextCreative()
    {
        var creative = AdCreative.Inventory[_creativeIndex % AdCreative.Inventory.Count];
        _creativeIndex++;
        return creative;
    }

    private float Latency()
    {
        var latency = MathF.Max(0f, Settings.loadLatencySeconds);
        if (IsDeterministic) return latency;
        var jitter = Math.Clamp(Settings.latencyJitter, 0f, 1f);
        return latency * (1f + _random.Range(-jitter, jitter));
    }

    private IronSourceError? TakeLoadFailure(string unit, float fillRate)
    {
        if (_loadFailures.TryGetValue(unit, out var queued) && queued.Count > 0) return queued.Dequeue();
        return Chance(fillRate) ? null : new IronSourceError(Settings.noFillError.code, Settings.noFillError.description);
    }

    private IronSourceError? TakeShowFailure()
    {
        if (_showFailures.Count > 0) return _showFailures.Dequeue();
        return Settings.showFailureRate > 0f && Chance(Settings.showFailureRate)
            ? new IronSourceError(Settings.showFailureError.code, Settings.showFailureError.description)
            : null;
    }

    private bool Chance(float rate) => rate >= 1f || (rate > 0f && _random.Value < rate);

    private void Soon(Action callback) => After(0f, callback);

    private void After(float seconds, Action callback) =>
        _pending.Add(new PendingCallback(Now + MathF.Max(0f, seconds), _sequence++, callback));

    // Callbacks that fall due while these run (a handler asking for more) wait for the next frame.
    private void RunDueCallbacks()
    {
        if (_pending.Count == 0) return;
        var now = Now + 1e-4f;
        // Most frames nothing is due yet (a load or a retry is waiting): find that out without allocating.
        var anyDue = false;
        foreach (var p in _pending) anyDue |= p.Due <= now;
        if (anyDue) RunCallbacksDueBy(now);
    }

    // Apart from the check above: the lambdas' closure would otherwise be made on every call.
    private void RunCallbacksDueBy(float now)
    {
        var due = _pending.Where(p => p.Due <= now).OrderBy(p => p.Due).ThenBy(p => p.Sequence).ToList();
        _pending.RemoveAll(p => p.Due <= now);
        foreach (var callback in due) callback.Run();
    }

    private void Record(string call)
    {
        // A long run (a demo playing for hours) keeps the latest calls only.
        if (_calls.Count == MAX_RECORDED_CALLS) _calls.RemoveRange(0, MAX_RECORDED_CALLS / 2);
        _calls.Add(call);
    }

    private static string Flag(bool value) => value ? "true" : "false";

    private static string KeyNote(string? key) =>
        string.IsNullOrEmpty(key) ? "none" : $"{key.Length.ToString(CultureInfo.InvariantCulture)} characters";

    // Each handler on its own, as the SDK's dispatcher does: one that throws is logged and the others still hear it.
    private static void Raise(Action? handlers, string name)
    {
        if (handlers == null) return;
        foreach (var handler in handlers.GetInvocationList().Cast<Action>()) Guard(() => handler(), name);
    }

    private static void Raise<T>(Action<T>? handlers, T argument, string name)
    {
        if (handlers == null) return;
        foreach (var handler in handlers.GetInvocationList().Cast<Action<T>>()) Guard(() => handler(argument), name);
    }

    private static void Guard(Action call, string name)
    {
        try
        {
            call();
        }
        catch (Exception e)
        {
            Log.Exception(e, $"Ad SDK callback {name}");
        }
    }

    private sealed record PendingCallback(float Due, long Sequence, Action Run);
}
