using Autofac;
using Gobble.Engine;
using Gobble.Engine.DI;

namespace TavrellCommon.CrossPromo.Installers;

/// <summary>
/// The cross-promotion module of a scene: a controller and a model per banner view, one repository (one fetch, one
/// banner list) and one analytics per scope, and the settings of the configuration service from the resource store
/// unless given. The host binds the library's <see cref="Analytics.IAnalytics"/>.
/// </summary>
public sealed class CrossPromoInstaller(CrossPromoSettings? settings = null) : IInstaller
{
    public void InstallBindings(ContainerBuilder builder)
    {
        if (settings != null) builder.RegisterInstance(settings).AsSelf().ExternallyOwned();
        else builder.Register(c => c.Resolve<ResourceStore>().Load<CrossPromoSettings>(nameof(CrossPromoSettings))).AsSelf().SingleInstance().ExternallyOwned();
        builder.RegisterType<CrossPromoController>().AsSelf().InstancePerDependency();
        builder.RegisterType<CrossPromoModel>().AsSelf().InstancePerDependency();
        builder.RegisterType<CrossPromoRepository>().AsSelf().SingleInstance();
        builder.RegisterType<CrossPromoAnalytics>().AsSelf().SingleInstance();
    }
}
