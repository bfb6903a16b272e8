using Autofac;
using Gobble.Engine.DI;

namespace AppVersionComparer.Installer;

/// <summary>Binds the version check that decides on the update prompt.</summary>
public sealed class AppVersionComparerInstaller : IInstaller
{
    public void InstallBindings(ContainerBuilder builder) =>
        builder.RegisterType<AppVersionComparerService>().AsSelf().SingleInstance();
}
