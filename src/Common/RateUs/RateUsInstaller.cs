using Autofac;
using Gobble.Engine;
using Gobble.Engine.DI;
using TavrellCommon.SaveSystem;

namespace TavrellCommon.RateUs;

/// <summary>
/// Makes the rate-us module available to a scene: the service, the model and the scene's star popup. Registers the
/// rating record while installing, once however many scenes include the module.
/// </summary>
public sealed class RateUsInstaller : IInstaller
{
    private readonly Scene _scene;
    private readonly DataContainer _dataContainer;

    public RateUsInstaller(Scene scene, DataContainer dataContainer)
    {
        _scene = scene;
        _dataContainer = dataContainer;
    }

    public void InstallBindings(ContainerBuilder builder)
    {
        builder.RegisterType<RateUsModel>().AsSelf().SingleInstance();
        builder.RegisterType<RateUsService>().AsSelf().SingleInstance();
        builder.RegisterComponentInScene<RateUsPopupView>(_scene).AsSelf();
        builder.RegisterType<RateUsPopupModel>().AsSelf().SingleInstance();
        builder.RegisterType<RateUsPopupController>().AsSelf().AsImplementedInterfaces().SingleInstance();
        builder.RegisterType<AndroidRateUs>().As<IRateUs>().SingleInstance();
        if (!_dataContainer.HasData<RateUsData>()) _dataContainer.RegisterSaveable(new RateUsData());
    }
}

/// <summary>Binds the module's authored settings.</summary>
public sealed class RateSettingsInstaller : IInstaller
{
    private readonly RateUsConfig _rateUsConfig;

    public RateSettingsInstaller(RateUsConfig rateUsConfig)
    {
        _rateUsConfig = rateUsConfig;
    }

    public void InstallBindings(ContainerBuilder builder) => builder.RegisterInstance(_rateUsConfig).AsSelf().ExternallyOwned();
}
