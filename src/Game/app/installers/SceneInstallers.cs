using Autofac;
using Core.Scenes;
using Gobble.Engine;
using Gobble.Engine.DI;

namespace Installers;

/// <summary>The splash scene's scope: its initialiser, created at once, replaces the splash with the loading scene.</summary>
public sealed class SplashSceneInstaller : IInstaller
{
    public void InstallBindings(ContainerBuilder builder) =>
        builder.RegisterType<SplashSceneIniter>().AsSelf().SingleInstance().AutoActivate();
}

/// <summary>The loading scene's scope when the initialiser (not the loading view) drives the loading.</summary>
public sealed class LoadingSceneInstaller : IInstaller
{
    public void InstallBindings(ContainerBuilder builder) =>
        builder.RegisterType<LoadingSceneIniter>().AsSelf().SingleInstance().AutoActivate();
}

/// <summary>The game scene's scope. Single here means one per game-scene scope, shared with the UI scene's.</summary>
public sealed class GameSceneInstaller(Scene scene) : IInstaller
{
    /// <summary>The scene whose components are bound.</summary>
    public Scene Scene { get; } = scene;

    public void InstallBindings(ContainerBuilder builder)
    {
        builder.RegisterType<LevelTimer>().AsSelf().As<ITickable>().SingleInstance();
        builder.RegisterComponentInScene<LevelController>(Scene).AsSelf().AutoActivate();
    }
}

/// <summary>The UI scene's scope, a child of the game scene's: windows, HUD, level bar, window commands and factories.</summary>
public sealed class UiSceneInstaller(Scene scene) : IInstaller
{
    /// <summary>The scene whose components are bound.</summary>
    public Scene Scene { get; } = scene;

    public void InstallBindings(ContainerBuilder builder)
    {
        BindWindowsDependencies(builder);
        InstallFactories(builder);
        // DebugHelper (self + interfaces, single) is bound last, with the debug tools.
    }

    /// <summary>
    /// The window views (scene components), models and controllers, the HUD, the window manager with its creation
    /// callback, the commands and providers, the level bar and the UI start-up component; added with the game UI.
    /// </summary>
    public void BindWindowsDependencies(ContainerBuilder builder) => _ = builder;

    /// <summary>The three window-command factories; added with the window manager.</summary>
    public void InstallFactories(ContainerBuilder builder) => _ = builder;
}
