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

    public const string RESOURCE_NAME = "IntegrationSettings";

    private static ResourceStore? _resources;
    private static IntegrationSettings? _instance;

    /// <summary>
    /// The build's asset, loaded from the resource store on first use and cached (again if the cached one was
    /// destroyed). For SDK start-up code outside the container; the game's own code is handed the asset instead.
    /// </summary>
    public static IntegrationSettings Instance
    {
        get
        {
            if (_instance == null || _instance.IsDestroyed)
            {
                var store = _resources ?? throw new InvalidOperationException("No resource store to load the integration settings from.");
                _instance = store.Load<IntegrationSettings>(RESOURCE_NAME);
            }
            return _instance;
        }
    }

    public bool AnyInterstitialEnabled => interstitialEnabled || rewardedType == RewardedType.Interstitial;

    /// <summary>The store <see cref="Instance"/> loads from; a new store (a new run) drops the cached asset.</summary>
    public static void UseResources(ResourceStore resources)
    {
        if (ReferenceEquals(_resources, resources)) return;
        _resources = resources;
        _instance = null;
    }
}

/// <summary>The AppsFlyer part of the integration settings.</summary>
[Serializable]
public sealed class AppsFlyerSettings
{
    public string appsFlyerDevKey = "";
}
