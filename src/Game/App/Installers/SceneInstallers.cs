using Autofac;
using Core.Scenes;
using Gobble.Engine;
using Gobble.Engine.DI;
using Gobble.GameUi;
using UI.Windows.AppUpdateWindow;
using UI.Windows.WindowsController;
using UI.Windows.WindowsController.Commands;
using UI.Windows.WindowsController.Commands.Factories;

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
        builder.RegisterType<Gobble.Gameplay.Playfield>().AsSelf().SingleInstance();
        builder.RegisterComponentInScene<LevelController>(Scene).AsSelf().AutoActivate();
        builder.RegisterType<Gobble.Audio.GameplaySounds>().AsSelf().AsImplementedInterfaces().SingleInstance().AutoActivate();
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
        builder.RegisterType<DebugHelper>().AsSelf().AsImplementedInterfaces().SingleInstance();
    }

    /// <summary>
    /// The window views (scene components), models and controllers, the HUD, the window manager with its creation
    /// callback, the commands and providers, the level bar and the UI start-up component.
    /// </summary>
    public void BindWindowsDependencies(ContainerBuilder builder)
    {
        builder.RegisterComponentInScene<AppUpdateWindowView>(Scene).AsSelf();
        Controller<AppUpdateWindowController>(builder);

        builder.RegisterComponentInScene<MainScreenWindowView>(Scene).AsSelf();
        builder.RegisterType<MainScreenWindowModel>().AsSelf().SingleInstance();
        Controller<MainScreenWindowController>(builder);

        builder.RegisterComponentInScene<GameScreenWindowView>(Scene).AsSelf();
        builder.RegisterType<GameScreenWindowModel>().AsSelf().SingleInstance();
        Controller<GameScreenWindowController>(builder);

        builder.RegisterComponentInScene<VictoryWindowView>(Scene).AsSelf();
        builder.RegisterType<VictoryWindowModel>().AsSelf().SingleInstance();
        Controller<VictoryWindowController>(builder);

        builder.RegisterComponentInScene<RestartWindowView>(Scene).AsSelf();
        builder.RegisterType<RestartWindowModel>().AsSelf().SingleInstance();
        Controller<RestartWindowController>(builder);

        builder.RegisterComponentInScene<HudView>(Scene).AsSelf();
        builder.RegisterType<HudModel>().AsSelf().SingleInstance();
        Controller<HudController>(builder);

        builder.RegisterType<WindowsController>().AsSelf().SingleInstance()
            .OnActivating(e => OnInstantiatedWindowsController(e.Context, e.Instance));
        // A command serves one switch: each request builds a new one around the scene's single manager.
        builder.RegisterType<ShowWindowCommand>().AsSelf().InstancePerDependency();
        builder.RegisterType<HideWindowCommand>().AsSelf().InstancePerDependency();
        builder.RegisterType<ShowModalWindowCommand>().AsSelf().InstancePerDependency();
        builder.RegisterType<ShowWindowCommandProvider>().AsSelf().SingleInstance();
        builder.RegisterType<HideWindowCommandProvider>().AsSelf().SingleInstance();
        builder.RegisterType<ShowModalWindowCommandProvider>().AsSelf().SingleInstance();

        builder.RegisterComponentInScene<LevelBarView>(Scene).AsSelf();
        Controller<LevelBarController>(builder);
        builder.RegisterComponentInScene<UiSceneController>(Scene).AsSelf();

        builder.RegisterComponentInScene<PauseWindowView>(Scene).AsSelf();
        Controller<PauseWindowController>(builder);
    }

    /// <summary>The three window-command factories.</summary>
    public void InstallFactories(ContainerBuilder builder)
    {
        builder.RegisterType<HideWindowCommandFactory>().AsSelf().SingleInstance();
        builder.RegisterType<ShowWindowCommandFactory>().AsSelf().SingleInstance();
        builder.RegisterType<ShowModalWindowCommandFactory>().AsSelf().SingleInstance();
    }

    /// <summary>
    /// The window manager's creation callback: before the first command gets it, every window controller is
    /// registered under its own type, in this order.
    /// </summary>
    public static void OnInstantiatedWindowsController(IComponentContext context, WindowsController controller)
    {
        controller.RegistrationWindow(context.Resolve<RestartWindowController>());
        controller.RegistrationWindow(context.Resolve<VictoryWindowController>());
        controller.RegistrationWindow(context.Resolve<MainScreenWindowController>());
        controller.RegistrationWindow(context.Resolve<GameScreenWindowController>());
        controller.RegistrationWindow(context.Resolve<AppUpdateWindowController>());
    }

    // Window and HUD controllers exist from the scope's start, subscribed before the first window is shown.
    private static void Controller<T>(ContainerBuilder builder) where T : notnull =>
        builder.RegisterType<T>().AsSelf().AsImplementedInterfaces().SingleInstance().AutoActivate();
}
