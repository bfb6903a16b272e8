using Autofac;
using Gobble.Engine;
using Gobble.Engine.DI;
using TavrellCommon.Common.Controller;

namespace TavrellCommon.Common.Installers;

/// <summary>Binds <see cref="GameController"/>, made on a new object of <paramref name="scene"/> when first requested.</summary>
public sealed class CommonInstaller(Func<Scene> scene) : IInstaller
{
    public void InstallBindings(ContainerBuilder builder) =>
        builder.RegisterNewComponentOnNewGameObject<GameController>(scene).AsSelf();
}
