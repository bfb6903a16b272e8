/*
 * Every operation goes to the shared `IronSource.Agent`, and results come back only through the
 * SDK's callbacks. `Initialize` starts the SDK with the copied key, hooks private handlers onto
 * the agent and requests the first interstitial. Each handler re-raises its callback as an
 * interface event, with errors and placements flattened to text so that SDK types stay out of
 * `AdsService`. That service subscribes to readiness and availability in its constructor, before
 * it calls `Initialize`, and to show results only while a show is pending.
 */
using Core;
using Gobble.Engine;
using Gobble.Platform.Ads;

namespace Integration.Scripts.Ads;

/// <summary>
/// <see cref="IAdsAdapter"/> over the ironSource mediation SDK: forwards each operation to the SDK's agent and turns
/// its callbacks into the adapter's events. Lives for the whole run and never unsubscribes.
/// </summary>
public sealed class IronSourceAdsAdapter : IAdsAdapter
{
    private static readonly string[] AdUnits =
        [IronSourceAdUnits.REWARDED_VIDEO, IronSourceAdUnits.BANNER, IronSourceAdUnits.INTERSTITIAL];

    // Copied as the settings hold it; the Android key serves every platform, so this one is never passed on.
    private readonly string ironSourceIosKey;
    private readonly string ironSourceAndroidKey;
    private readonly AppEventsBroadcaster appEventsBroadcaster;
    private readonly IntegrationSettings integrationSettings;

    /// <summary>
    /// Copies the keys without touching the SDK, so keys changed in the settings afterwards are not
    /// picked up.
    /// </summary>
    public IronSourceAdsAdapter(IntegrationSettings integrationSettings, AppEventsBroadcaster appEventsBroadcaster)
    {
        this.integrationSettings = integrationSettings;
        this.appEventsBroadcaster = appEventsBroadcaster;
        ironSourceIosKey = integrationSettings.ironSourceIOSAppKey;
        ironSourceAndroidKey = integrationSettings.ironSourceAndroidAppKey;
    }

    /// <summary>
    /// The empty delegate here and on the events below lets handlers raise them without a null
    /// check, even when no show is pending and nobody listens.
    /// </summary>
    public event Action<bool> RewardedVideoAvailabilityChangedEvent = delegate { };

    public event Action InterstitialAdReadyEvent = delegate { };

    public event Action RewardedCloseEvent = delegate { };

    public event Action<string> RewardedFailedEvent = delegate { };

    public event Action<string> RewardedRewardedEvent = delegate { };

    public event Action<string> InterstitialFailedEvent = delegate { };

    public event Action InterstitialCloseEvent = delegate { };

    /// <summary>The settings the keys were copied from.</summary>
    internal IntegrationSettings Settings => integrationSettings;

    /// <summary>The iOS key as copied; kept, never sent.</summary>
    internal string IosKey => ironSourceIosKey;

    /// <summary>
    /// Asked of the SDK at each read, not cached; `AdsService` reads it just before showing and
    /// returns false without a show when it is false.
    /// </summary>
    public bool IsInterstitialReady => IronSource.Agent.IsInterstitialReady();

    /// <summary>
    /// Call once per run: a second call would add each handler again, and every callback would then
    /// be raised twice.
    /// </summary>
    public void Initialize()
    {
        var agent = IronSource.Agent;
        agent.Init(ironSourceAndroidKey, AdUnits);

        agent.OnInterstitialAdReadyEvent += OnInterstitialAdReadyEvent;
        agent.OnRewardedVideoAvailabilityChangedEvent += OnRewardedVideoAvailabilityChangedEvent;
        agent.OnRewardedVideoAdClosedEvent += OnRewardedClose;
        agent.OnRewardedVideoAdShowFailedEvent += OnRewardedVideoAdShowFailedEvent;
        agent.OnRewardedVideoAdRewardedEvent += OnRewardedVideoAdRewardedEvent;
        agent.OnInterstitialAdClosedEvent += OnInterstitialAdClosedEvent;
        agent.OnInterstitialAdLoadFailedEvent += OnInterstitialAdFailedEvent;
        // Load and show failures share one handler, so listeners of `InterstitialFailedEvent`
        // cannot tell them apart.
        agent.OnInterstitialAdShowFailedEvent += OnInterstitialAdFailedEvent;

        agent.ValidateIntegration();
        agent.ShouldTrackNetworkState(true);
        // Comes after the subscriptions so that the outcome of this first load reaches the
        // handlers. Later loads are requested by `AdsService` after a close.
        agent.LoadInterstitial();

        appEventsBroadcaster.ApplicationPause += OnApplicationPause;
        Log.Info("Initialize IronSrc");
    }

    public void ShowInterstitial() => IronSource.Agent.ShowInterstitial();

    public void ShowRewarded() => IronSource.Agent.ShowRewardedVideo();

    public void LoadInterstitial() => IronSource.Agent.LoadInterstitial();

    public void HideBanner() => IronSource.Agent.HideBanner();

    public void DestroyBanner() => IronSource.Agent.DestroyBanner();

    public void ShowBanner() => IronSource.Agent.DisplayBanner();

    /// <summary>Unknown names fail with a key-not-found error before the SDK is asked for anything.</summary>
    public void LoadBanner(string bannerSize, string bannerPosition)
    {
        var sizes = new Dictionary<string, IronSourceBannerSize>(StringComparer.Ordinal)
        {
            ["BANNER"] = IronSourceBannerSize.BANNER,
            ["LARGE"] = IronSourceBannerSize.LARGE,
            ["SMART"] = IronSourceBannerSize.SMART,
            ["RECTANGLE"] = IronSourceBannerSize.RECTANGLE,
        };
        var positions = new Dictionary<string, IronSourceBannerPosition>(StringComparer.Ordinal)
        {
            ["TOP"] = IronSourceBannerPosition.TOP,
            ["BOTTOM"] = IronSourceBannerPosition.BOTTOM,
        };
        // Matching is ordinal, so "TOP" is found but "top" throws. The size is looked up first:
        // when both names are wrong, the exception is about the size.
        var size = sizes[bannerSize];
        var position = positions[bannerPosition];
        IronSource.Agent.LoadBanner(size, position);
    }

    /// <summary>The SDK's error as one line: the code in decimal, " : ", then the description.</summary>
    public static string ErrorText(IronSourceError error) => string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0} : {1}", error.Code, error.Description);

    private void OnApplicationPause(bool isPaused) => IronSource.Agent.OnApplicationPause(isPaused);

    private void OnInterstitialAdReadyEvent() => InterstitialAdReadyEvent();

    private void OnRewardedVideoAvailabilityChangedEvent(bool available) => RewardedVideoAvailabilityChangedEvent(available);

    private void OnRewardedClose() => RewardedCloseEvent();

    /// <summary>
    /// An error with code 7 and description "no ad" is passed on as "7 : no ad".
    /// </summary>
    private void OnRewardedVideoAdShowFailedEvent(IronSourceError error) => RewardedFailedEvent(ErrorText(error));

    private void OnRewardedVideoAdRewardedEvent(IronSourcePlacement placement) => RewardedRewardedEvent(placement.ToString());

    /// <summary>
    /// The agent is shared, so this is also raised when an interstitial shown directly by
    /// `InterstitialManager` closes.
    /// </summary>
    private void OnInterstitialAdClosedEvent() => InterstitialCloseEvent();

    private void OnInterstitialAdFailedEvent(IronSourceError error) => InterstitialFailedEvent(ErrorText(error));
}
