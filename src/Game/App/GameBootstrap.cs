using AppVersionComparer.Installer;
using Autofac;
using Core.Scenes;
using Gobble.Audio;
using Gobble.Editor;
using Gobble.Engine;
using Gobble.Engine.DI;
using Gobble.Platform;
using Gobble.Platform.Ads;
using Gobble.Platform.Analytics;
using Gobble.Platform.RemoteSettings;
using Installers;
using Integration.Scripts;
using Integration.Scripts.Ads;
using Integration.Scripts.RemoteConfig;
using TavrellCommon.Common.Installers;
using TavrellCommon.Geolocation;
using TavrellCommon.SaveSystem.Installers;
using TavrellCommon.UserProfile.Installers;

namespace Gobble;

/// <summary>
/// The composition root shared by the window, the headless run and the tests: the scenes of the build in their
/// order, and the installers of the application scope.
/// </summary>
public static class GameBootstrap
{
    public const string DATA_FOLDER = "gobble";
    public const string SPLASH_SCENE = "Splash";

    /// <summary>The engine's set-up for a run of <paramref name="options"/> keeping its data in <paramref name="dataPath"/>.</summary>
    public static EngineOptions CreateEngineOptions(LaunchOptions options, string dataPath) => new()
    {
        DataPath = dataPath,
        ScreenWidth = options.Width,
        ScreenHeight = options.Height,
        RandomSeed = options.Seed ?? Environment.TickCount,
        IsHeadless = options.Headless,
        UrlOpener = options.Headless ? new RecordingUrlOpener() : new SystemUrlOpener(),
        IsDevelopmentBuild = IsDebugBuild,
        // The scenes are built in code, with nothing to read: a load need not wait beyond the frame that asks for it.
        SceneLoadFrames = 1,
    };

    /// <summary>
    /// Registers the content and the scenes (a development scene named by --scene goes first) and starts the runtime.
    /// <paramref name="overrides"/> are installed after the game's own installers of each scope.
    /// </summary>
    public static void Start(EngineRuntime runtime, LaunchOptions options, GameOverrides? overrides = null)
    {
        if (options.Scene != null && DevScenes.TryGet(options.Scene, out var dev)) runtime.Scenes.Register(options.Scene, dev);
        // The level editor is the build's first scene; the game's scenes follow it for its play-tests.
        var editor = options.Get(GameCommandLine.Edit) is { } edited ? new LevelEditorSession(runtime, LevelEditorModel.Open(edited)) : null;
        editor?.Register();
        GameContent.Register(runtime.Resources);
        IntegrationSettings.UseResources(runtime.Resources);
        InstallSdks(runtime, options, overrides);
        RegisterScenes(runtime, overrides, GameplayOptionsOf(options));
        runtime.Scenes.SceneLoaded += (scene, mode) => Log.Info($"Scene \"{scene.Name}\" loaded ({mode})");
        runtime.Scenes.SceneUnloaded += scene => Log.Info($"Scene \"{scene.Name}\" unloaded");
        var installers = AppInstallers(runtime, options, overrides).ToList();
        if (editor != null) installers.Add(new DelegateInstaller(b => b.RegisterInstance(editor)));
        runtime.Start(installers);
    }

    /// <summary>The scenes of the build in their order: the splash first, then "Loading", "Game" and "Ui".</summary>
    public static void RegisterScenes(EngineRuntime runtime, GameOverrides? overrides = null, GameplayOptions? gameplay = null)
    {
        gameplay ??= GameplayOptions.Default;
        Register(runtime, SPLASH_SCENE, SplashScene.Build, overrides);
        Register(runtime, nameof(SceneType.Loading), LoadingScene.Build, overrides);
        Register(runtime, nameof(SceneType.Game), scene => GameScene.Build(scene, gameplay), overrides);
        Register(runtime, nameof(SceneType.Ui), scene => UiScene.Build(scene, gameplay), overrides);
    }

    /// <summary>The gameplay switches of the command line: <c>--autoplay</c>, <c>--level N</c>, <c>--level-time S</c>, <c>--ui-state</c>, <c>--debug</c>.</summary>
    public static GameplayOptions GameplayOptionsOf(LaunchOptions options) => new()
    {
        Autoplay = options.Get(GameCommandLine.Autoplay),
        StartLevel = options.Get(GameCommandLine.Level),
        LevelTime = options.Get(GameCommandLine.LevelTime),
        UiState = options.Get(GameCommandLine.UiState),
        Debug = options.Debug,
    };

    /// <summary>
    /// The application scope's installers. The save container is made first and handed to the installers that
    /// register records, so every record is loaded while installing, before any eager object exists.
    /// </summary>
    public static IEnumerable<IInstaller> AppInstallers(EngineRuntime runtime, LaunchOptions options, GameOverrides? overrides = null)
    {
        var resources = runtime.Resources;
        var save = new SaveSystemInstaller(runtime.Application, runtime.Clock, runtime.Writer);
        var remoteSettings = new FileRemoteSettings(
            options.Get(GameCommandLine.RemoteSettings) ?? Path.Combine(runtime.Application.DataPath, FileRemoteSettings.DEFAULT_FILE_NAME),
            runtime.MainThread, runtime.TimeProvider);
        var installers = new List<IInstaller>
        {
            save,
            new ProjectInstaller(resources, () => runtime.Scenes.Persistent),
            new UserProfileInstaller(save.DataContainer),
            new MetaInstaller(resources),
            new CommonInstaller(() => runtime.Scenes.Persistent),
            new AnalyticsInstaller(save.DataContainer, runtime.Clock,
                geolocationSettings: resources.Load<GeolocationSettings>(nameof(GeolocationSettings))),
            resources.Load<SettingsInstaller>(nameof(SettingsInstaller)),
            new DelegateInstaller(b => b.RegisterInstance(remoteSettings).As<IRemoteSettings>().AsSelf()),
            new RemoteConfigInstaller(resources.Load<GameRemoteConfig>(nameof(GameRemoteConfig)), remoteSettings),
            new AdsInstaller(),
            new AppVersionComparerInstaller(),
            // Nobody sits at a demo or a picture run: it plays on when the window loses the focus.
            new ShellInstaller(unattended: options.Get(GameCommandLine.Autoplay) || options.Screenshot != null),
            new AudioInstaller(),
        };
        if (overrides != null) installers.AddRange(overrides.App);
        return installers;
    }

    /// <summary>
    /// The outside SDKs for this run, set up as their settings assets (and the overrides) say. A run given a --seed
    /// repeats its adverts too.
    /// </summary>
    public static PlatformSdks InstallSdks(EngineRuntime runtime, LaunchOptions? options = null, GameOverrides? overrides = null)
    {
        var ads = runtime.Resources.Load<AdNetworkSettings>(nameof(AdNetworkSettings)).Copy<AdNetworkSettings>();
        var analytics = runtime.Resources.Load<AnalyticsSdkSettings>(nameof(AnalyticsSdkSettings)).Copy<AnalyticsSdkSettings>();
        if (options?.Seed is int seed)
        {
            ads.deterministic = true;
            ads.seed = seed;
        }
        // Nobody watches a demo run's adverts: they close themselves when they are over, as a player would close them.
        if (options?.Get(GameCommandLine.Autoplay) == true) ads.autoClose = true;
        overrides?.AdNetwork?.Invoke(ads);
        overrides?.AnalyticsSdks?.Invoke(analytics);
        return PlatformSdks.Install(runtime, ads, analytics);
    }

    private static void Register(EngineRuntime runtime, string name, Action<Scene> build, GameOverrides? overrides)
    {
        var extra = overrides?.ForScene(name) ?? [];
        build = overrides?.BuilderOf(name) ?? build;
        runtime.Scenes.Register(name, scene =>
        {
            build(scene);
            if (extra.Count == 0) return;
            var context = scene.FindObjectOfType<SceneContext>(includeInactive: true)
                          ?? throw new InvalidOperationException($"Scene '{name}' has no scope holder to take the overrides.");
            context.Installers.AddRange(extra);
        });
    }

#if DEBUG
    private const bool IsDebugBuild = true;
#else
    private const bool IsDebugBuild = false;
#endif
}
