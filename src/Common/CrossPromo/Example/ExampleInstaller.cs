using Autofac;
using Gobble.Engine;
using Gobble.Engine.DI;
using TavrellCommon.Analytics;
using TavrellCommon.Geolocation;

namespace TavrellCommon.CrossPromo.Example;

/// <summary>
/// What a host binds for the cross-promotion sample: analytics that only log, and the geolocation (its settings from
/// the resource store unless given).
/// </summary>
public sealed class ExampleInstaller(GeolocationSettings? geolocationSettings = null) : IInstaller
{
    public void InstallBindings(ContainerBuilder builder)
    {
        builder.RegisterType<ExampleAnalytics>().As<IAnalytics>().SingleInstance();
        if (geolocationSettings != null) builder.RegisterInstance(geolocationSettings).AsSelf().ExternallyOwned();
        else builder.Register(c => c.Resolve<ResourceStore>().Load<GeolocationSettings>(nameof(GeolocationSettings))).AsSelf().SingleInstance().ExternallyOwned();
        builder.RegisterType<GeolocationManager>().AsSelf().SingleInstance();
    }

    /// <summary>Analytics of the sample: each call is a log line.</summary>
    private sealed class ExampleAnalytics : IAnalytics
    {
        public void Init() => Log.Info("Analytics init.");

        public void Track(string eventName, Dictionary<string, object> parameters) => Log.Info("Analytics track " + eventName);

        public void OnApplicationPause(bool paused) => Log.Info("Analytics application paused.");
    }
}

/// <summary>The sample scene's next-banner control.</summary>
public sealed class CrossPromoExample : Component
{
    public CrossPromoView? view;

    public void OnNextBanner() => view?.ShowNextBanner();
}
