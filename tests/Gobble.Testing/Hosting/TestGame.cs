using Autofac;
using Gobble.Engine;
using Gobble.Engine.DI;
using Gobble.Platform;
using Gobble.Platform.Ads;
using Gobble.Platform.Analytics;
using Integration.Scripts.Analytics;
using TavrellCommon.Geolocation;

namespace Gobble.Testing;

/// <summary>
/// The real composition root running in a test host that reaches no network and deletes its data on dispose.
/// </summary>
/// <remarks>
/// A temporary data directory (or a given one, for a second run), a manual clock that moves only when told, a seeded
/// generator, and a recording analytics network. Overrides are installed after the game's own installers, so their
/// bindings win. Outside services the game could ask (the IP geolocation) point at a closed port on 127.0.0.1.
/// Disposing shuts the game down (saving as the game does) and deletes the directory it made.
/// </remarks>
public sealed class TestGame : TestHost
{
    /// <summary>Port 9 (discard) on the loopback: nothing listens there, so a request is refused at once.</summary>
    public const string UNREACHABLE_SERVICE = "http://127.0.0.1:9";

    private TestGame(string? dataPath, ManualClock? clock, int sceneLoadFrames, Action<string>? beforeStart)
        : base(dataPath, clock, options: o => o with { SceneLoadFrames = sceneLoadFrames, IsHeadless = true, Version = "1.4.0" },
            captureLog: true, beforeStart: beforeStart)
    {
    }

    public string SavesPath => Path.Combine(DataPath, "Saves");

    /// <summary>Every event the analytics service handed to its networks, in order.</summary>
    public RecordingNetwork Analytics { get; } = new();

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
    public SdkRecord Records(string network) => new(JsonLinesFile.PathOf(DataPath, network));

    /// <param name="app">Bindings added to the application scope after the game's own.</param>
    /// <param name="overrides">Further installers per scope, and scene replacements.</param>
    /// <param name="dataPath">An existing data directory (kept on dispose); by default a new temporary one.</param>
    /// <param name="beforeStart">Runs once the data directory exists, before the game starts (e.g. to write files).</param>
    public static TestGame Start(Action<ContainerBuilder>? app = null, Action<GameOverrides>? overrides = null,
        string? dataPath = null, ManualClock? clock = null, int sceneLoadFrames = 3, Action<string>? beforeStart = null,
        params string[] arguments)
    {
        Gobble.Engine.Log.WriteToConsole = false;
        var game = new TestGame(dataPath, clock, sceneLoadFrames, beforeStart);
        try
        {
            var gameOverrides = new GameOverrides();
            gameOverrides.AddApp(new DelegateInstaller(b =>
            {
                b.RegisterInstance(game.Analytics).As<IAnalyticsNetwork>();
                b.RegisterInstance(new GeolocationSettings { serviceAddress = UNREACHABLE_SERVICE }).AsSelf();
            }));
            if (app != null) gameOverrides.AddApp(new DelegateInstaller(app));
            overrides?.Invoke(gameOverrides);
            var options = LaunchOptions.Parse(["--headless", "--data-dir", game.DataPath, .. arguments]);
            GameBootstrap.Start(game.Runtime, options, gameOverrides);
            return game;
        }
        catch
        {
            game.Dispose();
            throw;
        }
    }

    /// <summary>Resolves from a loaded scene's scope.</summary>
    public T ResolveIn<T>(string scene) where T : notnull =>
        (Runtime.Scenes.GetSceneByName(scene)?.Scope ?? throw new InvalidOperationException($"Scene '{scene}' is not loaded.")).Resolve<T>();

    public Scene? Scene(string name) => Runtime.Scenes.GetSceneByName(name);

    public IEnumerable<string> LoadedScenes => Runtime.Scenes.LoadedScenes.Select(s => s.Name);

    /// <summary>Runs until the splash and loading are over: the game and UI scenes are loaded and "Loading" is gone.</summary>
    public TestGame StepUntilPlaying(int maxFrames = STEP_LIMIT)
    {
        StepUntil(() => Scene("Game") != null && Scene("Ui") != null && Scene("Loading") == null, maxFrames);
        return this;
    }

    /// <summary>Moves wall time on (the game's time does not move).</summary>
    public void Advance(double seconds) => Clock.Advance(TimeSpan.FromSeconds(seconds));

    /// <summary>A record's file as a later run finds it (once the file writer has written what was handed to it).</summary>
    public string ReadSave(string record)
    {
        WaitForWrites();
        return File.ReadAllText(Path.Combine(SavesPath, record + ".sav"));
    }
}
