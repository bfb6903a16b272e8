using Gobble.Engine;
using Gobble.Platform.Ads;
using Gobble.Platform.Analytics;
using Gobble.Platform.Analytics.AppMetrica;
using Gobble.Platform.Analytics.AppsFlyer;
using Gobble.Platform.Analytics.Facebook;
using Gobble.Platform.Analytics.Firebase;

namespace Gobble.Platform;

/// <summary>
/// The outside SDKs of one run: the ad network and the four analytics SDKs, reached by the game through their
/// process-wide entry points as the real ones are. <see cref="Install"/> replaces them all, so each run (and each
/// test) starts from fresh SDKs bound to its own runtime, data directory and clocks.
/// </summary>
public sealed class PlatformSdks
{
    private PlatformSdks(IronSourceAgent ads, FirebaseStandIn firebase, FacebookStandIn facebook, AppMetricaStandIn appMetrica, AppsFlyerStandIn appsFlyer)
    {
        Ads = ads;
        Firebase = firebase;
        Facebook = facebook;
        AppMetrica = appMetrica;
        AppsFlyer = appsFlyer;
    }

    /// <summary>The SDKs of the run installed last.</summary>
    public static PlatformSdks? Current { get; private set; }

    public IronSourceAgent Ads { get; }

    public FirebaseStandIn Firebase { get; }

    public FacebookStandIn Facebook { get; }

    public AppMetricaStandIn AppMetrica { get; }

    public AppsFlyerStandIn AppsFlyer { get; }

    /// <summary>
    /// Sets up every SDK for <paramref name="runtime"/> (before it starts, so its application scope finds them) and
    /// adds the ad network's object to the persistent scene. The settings are used as given and read live.
    /// </summary>
    public static PlatformSdks Install(EngineRuntime runtime, AdNetworkSettings ads, AnalyticsSdkSettings analytics)
    {
        var data = runtime.Application.DataPath;
        var sdks = new PlatformSdks(
            new IronSourceAgent(runtime, ads),
            new FirebaseStandIn(analytics, data, runtime.Clock, runtime.TimeProvider),
            new FacebookStandIn(analytics, data, runtime.Clock, runtime.Scheduler),
            new AppMetricaStandIn(analytics, data, runtime.Clock),
            new AppsFlyerStandIn(analytics, data, runtime.Clock));
        IronSource.Use(sdks.Ads);
        FirebaseStandIn.Use(sdks.Firebase);
        FacebookStandIn.Use(sdks.Facebook);
        AppMetricaStandIn.Use(sdks.AppMetrica);
        AppsFlyerStandIn.Use(sdks.AppsFlyer);

        var driver = new GameObject(AdNetworkDriver.OBJECT_NAME, runtime.Scenes.Persistent).AddComponent<AdNetworkDriver>();
        driver.Agent = sdks.Ads;
        Current = sdks;
        return sdks;
    }
}
