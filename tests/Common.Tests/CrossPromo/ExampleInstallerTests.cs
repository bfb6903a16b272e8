/*
 * Builds an Autofac container from the example installer and checks that the resolved analytics
 * writes its calls to the log and that GeolocationManager is registered.
 */
using Autofac;
using Gobble.Engine;
using TavrellCommon.Analytics;
using TavrellCommon.CrossPromo.Example;
using TavrellCommon.Geolocation;

namespace TavrellCommon.Tests.CrossPromo;

public sealed class ExampleInstallerTests
{
    [Fact]
    public void The_sample_analytics_only_log_and_the_geolocation_is_bound()
    {
        var builder = new ContainerBuilder();
        new ExampleInstaller().InstallBindings(builder);
        using var container = builder.Build();
        using var log = Log.Capture();

        var analytics = container.Resolve<IAnalytics>();
        analytics.Init();
        analytics.Track("cross_promo_click", new Dictionary<string, object> { ["placement"] = "shop" });
        analytics.OnApplicationPause(true);

        // The whole list is compared, so order matters, and the "placement" parameter passed to
        // Track must not show up in the logged line.
        Assert.Equal(["Analytics init.", "Analytics track cross_promo_click", "Analytics application paused."], log.Infos);
        Assert.True(container.IsRegistered<GeolocationManager>());
    }
}
