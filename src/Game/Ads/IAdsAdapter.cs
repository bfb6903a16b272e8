namespace Integration.Scripts.Ads;

/// <summary>
/// The narrow way to an ad network: initialise, interstitials, rewarded videos, a banner, and the network's
/// callbacks as plain values (errors as one line of text "code : description"). Events are raised on the main thread.
/// </summary>
public interface IAdsAdapter
{
    void Initialize();

    /// <summary>A rewarded video became available (true) or unavailable (false).</summary>
    event Action<bool> RewardedVideoAvailabilityChangedEvent;

    /// <summary>An interstitial finished loading.</summary>
    event Action InterstitialAdReadyEvent;

    event Action RewardedCloseEvent;

    /// <summary>A rewarded video failed to show; the argument is the error text.</summary>
    event Action<string> RewardedFailedEvent;

    /// <summary>A rewarded video granted its reward; the argument is the placement text.</summary>
    event Action<string> RewardedRewardedEvent;

    /// <summary>An interstitial failed to load or to show; the argument is the error text.</summary>
    event Action<string> InterstitialFailedEvent;

    event Action InterstitialCloseEvent;

    bool IsInterstitialReady { get; }

    void ShowInterstitial();

    void ShowRewarded();

    void LoadInterstitial();

    void HideBanner();

    void DestroyBanner();

    void ShowBanner();

    /// <summary>Loads a banner: size "BANNER", "LARGE", "SMART" or "RECTANGLE"; position "TOP" or "BOTTOM".</summary>
    void LoadBanner(string bannerSize, string bannerPosition);
}
