using Autofac;
using Gobble.Engine;
using Gobble.Engine.DI;

namespace TavrellCommon.CrossPromo.Installers;

/// <summary>
/// The cross-promotion module of a scene: one repository (one fetch, one banner list) per scope, and the settings of
/// the configuration service from the resource store unless given.
/// </summary>
public sealed class CrossPromoInstaller(CrossPromoSettings? settings = null) : IInstaller
{
    public void InstallBindings(ContainerBuilder builder)
    {
        if (settings != null) builder.RegisterInstance(settings).AsSelf().ExternallyOwned();
        else builder.Register(c => c.Resolve<ResourceStore>().Load<CrossPromoSettings>(nameof(CrossPromoSettings))).AsSelf().SingleInstance().ExternallyOwned();
        builder.RegisterType<CrossPromoRepository>().AsSelf().SingleInstance();
    }
}
