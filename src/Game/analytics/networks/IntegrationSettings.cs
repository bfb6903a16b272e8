using Gobble.Engine;
using Integration.Scripts.Ads;

namespace Integration.Scripts;

/// <summary>The SDK keys and ad switches of the build, as authored (resource name "IntegrationSettings").</summary>
public sealed class IntegrationSettings : SettingsAsset
{
    public string iOSAppID = "";

    public string ironSourceIOSAppKey = "";

    public string ironSourceAndroidAppKey = "";

    public bool bannersEnabled;

    public bool interstitialEnabled;

    public string appMetricaApiKey = "";

    public RewardedType rewardedType;

    public string iOsAdMobAppId = "";

    public string androidAdMobAppId = "";

    public AppsFlyerSettings appsFlyerSettings = new();

    public bool AnyInterstitialEnabled => interstitialEnabled || rewardedType == RewardedType.Interstitial;
}

/// <summary>The AppsFlyer part of the integration settings.</summary>
[Serializable]
public sealed class AppsFlyerSettings
{
    public string appsFlyerDevKey = "";
}
