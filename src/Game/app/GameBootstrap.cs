using Gobble.Engine;
using Gobble.Engine.DI;

namespace Gobble;

/// <summary>
/// The composition root shared by the window, the headless run and the tests: the scenes of the build in their
/// order, and the installers of the application scope.
/// </summary>
public static class GameBootstrap
{
    public const string DATA_FOLDER = "gobble";
    public const string SPLASH_SCENE = "Splash";

    public static EngineOptions CreateEngineOptions(LaunchOptions options) => new()
    {
        DataPath = options.DataDir ?? Application.DefaultDataPath(DATA_FOLDER),
        ScreenWidth = options.Width,
        ScreenHeight = options.Height,
        RandomSeed = options.Seed ?? Environment.TickCount,
        IsHeadless = options.Headless,
        UrlOpener = options.Headless ? new RecordingUrlOpener() : new SystemUrlOpener(),
        IsDevelopmentBuild = IsDebugBuild,
    };

    /// <summary>Registers the scenes (a development scene named by --scene goes first) and starts the runtime.</summary>
    public static void Start(EngineRuntime runtime, LaunchOptions options)
    {
        if (options.Scene != null && DevScenes.TryGet(options.Scene, out var dev)) runtime.Scenes.Register(options.Scene, dev);
        RegisterScenes(runtime);
        runtime.Start(AppInstallers(runtime));
    }

    public static void RegisterScenes(EngineRuntime runtime)
    {
        runtime.Scenes.Register(SPLASH_SCENE, _ => { });
    }

    public static IEnumerable<IInstaller> AppInstallers(EngineRuntime runtime)
    {
        _ = runtime;
        return [];
    }

#if DEBUG
    private const bool IsDebugBuild = true;
#else
    private const bool IsDebugBuild = false;
#endif
}
