using Gobble.Engine;
using Gobble.Engine.DI;
using Gobble.Platform.Analytics.AppsFlyer;

namespace Integration.Scripts.Analytics;

/// <summary>Starts the AppsFlyer attribution SDK; AppsFlyer is sent none of the game's events.</summary>
public sealed class AppsFlyerAnalyticsNetwork : IAnalyticsNetwork
{
    /// <summary>The scene object the SDK reports attribution to.</summary>
    public const string CALLBACK_OBJECT = "AppsFlyerTrackerCallbacks";

    [Inject] public IntegrationSettings integrationSettings = null!;

    // The build's debug flag and package identifier, which the engine keeps on its application object.
    [Inject] public Application application = null!;

    public void Init()
    {
        var devKey = integrationSettings.appsFlyerSettings.appsFlyerDevKey;
        AppsFlyer.SetAppsFlyerKey(devKey);
        AppsFlyer.SetIsDebug(application.IsDevelopmentBuild);
        AppsFlyer.SetAppID(application.Identifier);
        AppsFlyer.Init(devKey, CALLBACK_OBJECT);
    }

    public void Track(string eventName, EventParameters? parameters)
    {
    }
}
