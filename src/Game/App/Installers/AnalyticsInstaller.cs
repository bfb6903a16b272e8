using System.Reflection;
using Autofac;
using Core.Data;
using Gobble.Engine;
using Gobble.Engine.DI;
using Integration.Scripts.Analytics;
using TavrellCommon.Geolocation;
using TavrellCommon.SaveSystem;

namespace Installers;

/// <summary>
/// The analytics core, every analytics network the program defines (found by a rule, bound in a fixed order) and the
/// analytics record, registered with the save container while installing; also the IP geolocation and its settings.
/// </summary>
public sealed class AnalyticsInstaller(DataContainer dataContainer, IClock clock, IReadOnlyList<Assembly>? networkAssemblies = null,
    GeolocationSettings? geolocationSettings = null) : IInstaller
{
    private readonly IReadOnlyList<Assembly> _networkAssemblies = networkAssemblies ?? [typeof(AnalyticsInstaller).Assembly];
    private readonly GeolocationSettings _geolocationSettings = geolocationSettings ?? new GeolocationSettings();

    /// <summary>
    /// Every non-abstract class implementing <see cref="IAnalyticsNetwork"/> except <see cref="AnalyticsService"/>,
    /// ordered by class name (ordinal), so the order does not hang on how the compiler lays out the types.
    /// </summary>
    public static Type[] NetworkTypes(IEnumerable<Assembly> assemblies) => assemblies
        .SelectMany(a => a.GetTypes())
        .Where(t => t is { IsClass: true, IsAbstract: false, ContainsGenericParameters: false }
                    && typeof(IAnalyticsNetwork).IsAssignableFrom(t)
                    && t != typeof(AnalyticsService)
                    && !t.IsDefined(typeof(System.Runtime.CompilerServices.CompilerGeneratedAttribute)))
        .Distinct()
        .OrderBy(t => t.Name, StringComparer.Ordinal)
        .ThenBy(t => t.FullName, StringComparer.Ordinal)
        .ToArray();

    public void InstallBindings(ContainerBuilder builder)
    {
        builder.RegisterType<FirebaseService>().AsSelf().InstancePerDependency();
        builder.RegisterType<GeolocationManager>().AsSelf().SingleInstance();
        builder.RegisterInstance(_geolocationSettings).AsSelf().ExternallyOwned();
        builder.RegisterType<CommonParametersProvider>().AsSelf().SingleInstance();
        builder.RegisterType<AnalyticsService>().As<IAnalyticsService>().SingleInstance();
        var networks = NetworkTypes(_networkAssemblies);
        // One by one, so the list keeps this order ahead of anything bound later; a network may take its settings by
        // field injection (AppsFlyer's), filled as the container makes it.
        foreach (var network in networks)
        {
            builder.RegisterType(network).As<IAnalyticsNetwork>().SingleInstance()
                .OnActivating(e => Injector.Inject(e.Context, e.Instance));
        }
        builder.RegisterType<GameAnalytics>().AsSelf().SingleInstance();
        dataContainer.RegisterSaveable(new AnalyticsData(clock));
    }
}
