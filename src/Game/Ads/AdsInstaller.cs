using Autofac;
using Gobble.Engine.DI;

namespace Integration.Scripts.Ads;

/// <summary>The ad adapter and the ads service; the service is made with the application scope and initialises the adapter.</summary>
public sealed class AdsInstaller : IInstaller
{
    public void InstallBindings(ContainerBuilder builder)
    {
        builder.RegisterType<IronSourceAdsAdapter>().As<IAdsAdapter>().SingleInstance();
        builder.RegisterType<AdsService>().AsSelf().As<IInitializable>().SingleInstance().AutoActivate();
    }
}
