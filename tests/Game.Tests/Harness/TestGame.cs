using Autofac;
using Gobble.Engine;
using Gobble.Engine.DI;
using Gobble.Platform;
using Gobble.Platform.Ads;
using Gobble.Platform.Analytics;
using Integration.Scripts.Analytics;
using TavrellCommon.Geolocation;

namespace Gobble.Tests.Harness;

/// <summary>
/// The real composition root running in the headless host: a temporary data directory (or a given one, for a second
/// run), a manual clock that moves only when told, a seeded generator, and a recording analytics network. Overrides
/// are installed after the game's own installers, so their bindings win. Outside services the game could ask (the
/// IP geolocation) point at a closed port on 127.0.0.1, so no test reaches the network. Disposing shuts the game down (saving as
/// the game does) and deletes the directory it made.
/// </summary>
public sealed class TestGame : IDisposable
{
    /// <summary>Port 9 (discard) on the loopback: nothing listens there, so a request is refused at once.</summary>
    public const string UNREACHABLE_SERVICE = "http://127.0.0.1:9";

    public static readonly DateTime StartTime = new(2026, 1, 1, 12, 0, 0, DateTimeKind.Utc);

    private readonly TempDirectory? _ownedData;
    private bool _shutDown;

    private TestGame(HeadlessHost host, ManualClock clock, string dataPath, TempDirectory? ownedData, RecordingNetwork analytics, LogCapture log)
    {
        Host = host;
        Clock = clock;
        DataPath = dataPath;
        _ownedData = ownedData;
        Analytics = analytics;
        Log = log;
    }

    public HeadlessHost Host { get; }

    public EngineRuntime Runtime => Host.Runtime;

    public ManualClock Clock { get; }

    public string DataPath { get; }

    public string SavesPath => Path.Combine(DataPath, "Saves");

    /// <summary>Every event the analytics service handed to its networks, in order.</summary>
    public RecordingNetwork Analytics { get; }

    /// <summary>The lines the game logged since it was started.</summary>
    public LogCapture Log { get; }

    public long Frames => Host.Frames;

    /// <summary>The outside SDKs' stand-ins of this run (the ad network, the analytics SDKs).</summary>
    public PlatformSdks Sdks => PlatformSdks.Current!;

    /// <summary>
    /// Ad network settings for tests that go through adverts without being about them: everything fills, loads take
    /// half a second, an interstitial closes itself 2.25 s after it appears and a rewarded video (paying) after 3.25 s.
    /// Use as <c>TestGame.Start(overrides: o =&gt; o.AdNetwork = TestGame.QuickAds)</c>.
    /// </summary>
    public static void QuickAds(AdNetworkSettings ads)
    {
        ads.loadLatencySeconds = 0.5f;
        ads.interstitialFillRate = 1f;
        ads.rewardedFillRate = 1f;
        ads.bannerFillRate = 1f;
        ads.showFailureRate = 0f;
        ads.interstitialCountdownSeconds = 2f;
        ads.rewardedWatchSeconds = 3f;
        ads.autoCloseDelaySeconds = 0.25f;
        ads.rewardAfterCloseSeconds = -1f;
    }

    /// <summary>What the analytics SDK stand-in of <paramref name="network"/> wrote, one object a line.</summary>
    public SdkRecord Records(string network) => new(Path.Combine(DataPath, JsonLinesFile.FOLDER, network + ".jsonl"));

    /// <param name="app">Bindings added to the application scope after the game's own.</param>
    /// <param name="overrides">Further installers per scope, and scene replacements.</param>
    /// <param name="dataPath">An existing data directory (kept on dispose); by default a new temporary one.</param>
    /// <param name="beforeStart">Runs once the data directory exists, before the game starts (e.g. to write files).</param>
    public static TestGame Start(Action<ContainerBuilder>? app = null, Action<GameOverrides>? overrides = null,
        string? dataPath = null, ManualClock? clock = null, int sceneLoadFrames = 3, Action<string>? beforeStart = null,
        params string[] arguments)
    {
        var owned = dataPath == null ? new TempDirectory() : null;
        dataPath ??= owned!.Path;
        clock ??= new ManualClock(StartTime);
        beforeStart?.Invoke(dataPath);
        Gobble.Engine.Log.WriteToConsole = false;
        var log = Gobble.Engine.Log.Capture();

        var host = new HeadlessHost(new EngineOptions
        {
            DataPath = dataPath,
            Clock = clock,
            RandomSeed = 1234,
            SceneLoadFrames = sceneLoadFrames,
            IsHeadless = true,
            Version = "1.4.0",
        });
        var analytics = new RecordingNetwork();
        var gameOverrides = new GameOverrides();
        gameOverrides.AddApp(new DelegateInstaller(b =>
        {
            b.RegisterInstance(analytics).As<IAnalyticsNetwork>();
            b.RegisterInstance(new GeolocationSettings { serviceAddress = UNREACHABLE_SERVICE }).AsSelf();
        }));
        if (app != null) gameOverrides.AddApp(new DelegateInstaller(app));
        overrides?.Invoke(gameOverrides);
        var options = LaunchOptions.Parse(["--headless", "--data-dir", dataPath, .. arguments]);
        try
        {
            GameBootstrap.Start(host.Runtime, options, gameOverrides);
        }
        catch
        {
            host.Dispose();
            log.Dispose();
            owned?.Dispose();
            throw;
        }
        return new TestGame(host, clock, dataPath, owned, analytics, log);
    }

    public T Resolve<T>() where T : notnull => Runtime.AppScope!.Resolve<T>();

    /// <summary>Resolves from a loaded scene's scope.</summary>
    public T ResolveIn<T>(string scene) where T : notnull =>
        (Runtime.Scenes.GetSceneByName(scene)?.Scope ?? throw new InvalidOperationException($"Scene '{scene}' is not loaded.")).Resolve<T>();

    public Scene? Scene(string name) => Runtime.Scenes.GetSceneByName(name);

    public IEnumerable<string> LoadedScenes => Runtime.Scenes.LoadedScenes.Select(s => s.Name);

    public void StepFrames(int count) => Host.StepFrames(count);

    public void StepSeconds(float seconds) => Host.StepSeconds(seconds);

    public void StepUntil(Func<bool> condition, int maxFrames = 600) => Host.StepUntil(condition, maxFrames);

    /// <summary>Runs until the splash and loading are over: the game and UI scenes are loaded and "Loading" is gone.</summary>
    public TestGame StepUntilPlaying(int maxFrames = 600)
    {
        StepUntil(() => Scene("Game") != null && Scene("Ui") != null && Scene("Loading") == null, maxFrames);
        return this;
    }

    /// <summary>Moves wall time on (the game's time does not move).</summary>
    public void Advance(double seconds) => Clock.Advance(TimeSpan.FromSeconds(seconds));

    public string ReadSave(string record) => File.ReadAllText(Path.Combine(SavesPath, record + ".sav"));

    /// <summary>Ends the run as the app's exit does, keeping the data directory.</summary>
    public void Shutdown()
    {
        if (_shutDown) return;
        _shutDown = true;
        Host.Dispose();
        Log.Dispose();
    }

    public void Dispose()
    {
        Shutdown();
        _ownedData?.Dispose();
    }
}
