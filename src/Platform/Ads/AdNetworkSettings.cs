using Gobble.Engine;

namespace Gobble.Platform.Ads;

/// <summary>
/// How the stand-in ad network behaves (content/settings/AdNetworkSettings.json): how long loads take, how often it
/// has an advert to give, how shows fail, how long adverts last. The running network reads its copy live, so a test
/// can change a value between two requests.
/// </summary>
public sealed class AdNetworkSettings : SettingsAsset
{
    /// <summary>Seeded decisions and exact latencies; headless runs always behave so.</summary>
    public bool deterministic;

    /// <summary>The seed of the fill and failure decisions in the deterministic mode.</summary>
    public int seed = 1;

    /// <summary>Seconds (unscaled) from a load request to its ready or failed callback.</summary>
    public float loadLatencySeconds = 1.5f;

    /// <summary>Outside the deterministic mode each latency is drawn within ± this fraction of it.</summary>
    public float latencyJitter = 0.4f;

    /// <summary>Chance in [0, 1] that a load finds an advert.</summary>
    public float interstitialFillRate = 1f;

    public float rewardedFillRate = 1f;

    public float bannerFillRate = 1f;

    /// <summary>The error of a load that found no advert.</summary>
    public AdErrorSettings noFillError = new() { code = IronSourceError.ERROR_CODE_NO_ADS_TO_SHOW, description = "No ads to show" };

    /// <summary>Chance in [0, 1] that showing a loaded advert fails.</summary>
    public float showFailureRate;

    /// <summary>The error of a show that failed by <see cref="showFailureRate"/>.</summary>
    public AdErrorSettings showFailureError = new() { code = IronSourceError.ERROR_CODE_NO_INTERNET_CONNECTION, description = "Show failed: no internet connection" };

    /// <summary>Seconds before a rewarded video that found no fill is asked for again.</summary>
    public float rewardedRetrySeconds = 10f;

    /// <summary>Seconds an interstitial counts down before its close button appears.</summary>
    public float interstitialCountdownSeconds = 5f;

    /// <summary>Seconds a rewarded video plays; it pays only when watched to the end.</summary>
    public float rewardedWatchSeconds = 15f;

    /// <summary>
    /// Whether adverts close by themselves once they may be closed. The window leaves it to the player unless this is
    /// set; without a window nobody can press close, so adverts always close by themselves there.
    /// </summary>
    public bool autoClose;

    /// <summary>Seconds after the countdown (or the end of the video) at which a self-closing advert closes.</summary>
    public float autoCloseDelaySeconds = 0.5f;

    /// <summary>
    /// When the reward callback of a watched video arrives: below 0 as the video ends (before the close), otherwise
    /// that many seconds after the close, as some networks deliver it.
    /// </summary>
    public float rewardAfterCloseSeconds = -1f;

    /// <summary>The placement a watched rewarded video grants.</summary>
    public AdRewardSettings rewardedPlacement = new();
}

/// <summary>An error code and its description.</summary>
[Serializable]
public sealed class AdErrorSettings
{
    public int code;

    public string description = "";
}

/// <summary>A rewarded placement: its name, the reward's name and amount.</summary>
[Serializable]
public sealed class AdRewardSettings
{
    public string placementName = "DefaultRewardedVideo";

    public string rewardName = "Reward";

    public int rewardAmount = 1;
}
