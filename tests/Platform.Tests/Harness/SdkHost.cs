using Gobble.Engine;
using Gobble.Platform.Ads;
using Gobble.Platform.Analytics;

namespace Gobble.Platform.Tests.Harness;

/// <summary>The SDKs share process-wide entry points, so the tests that install them run one at a time.</summary>
[CollectionDefinition(NAME, DisableParallelization = true)]
public sealed class SdkCollection
{
    public const string NAME = "SDK stand-ins";
}

/// <summary>
/// A started headless runtime with the SDK stand-ins installed: frames of a quarter second, a manual clock, a
/// temporary data directory, and the log lines of the test. A windowed host makes the SDKs behave as in
/// the window (adverts wait for the player, decisions seeded only when told).
/// </summary>
public sealed class SdkHost : IDisposable
{
    public const float FRAME = 0.25f;
    public static readonly DateTime StartTime = new(2026, 3, 1, 9, 30, 0, DateTimeKind.Utc);

    private readonly string _dir = Path.Combine(Path.GetTempPath(), "gobble-platform-tests", Guid.NewGuid().ToString("N"));

    public SdkHost(Action<AdNetworkSettings>? ads = null, Action<AnalyticsSdkSettings>? analytics = null, bool windowed = false)
    {
        Directory.CreateDirectory(_dir);
        Log = Gobble.Engine.Log.Capture();
        Clock = new ManualClock(StartTime);
        Host = new HeadlessHost(new EngineOptions { DataPath = _dir, RandomSeed = 1, Clock = Clock, IsHeadless = !windowed }, FRAME);
        AdSettings = new AdNetworkSettings
        {
            deterministic = true,
            seed = 5,
            loadLatencySeconds = 1f,
            interstitialCountdownSeconds = 2f,
            rewardedWatchSeconds = 3f,
            autoCloseDelaySeconds = 0.5f,
            rewardedRetrySeconds = 2f,
        };
        ads?.Invoke(AdSettings);
        SdkSettings = new AnalyticsSdkSettings { firebaseCheckDelaySeconds = 0.05f, facebookInitSeconds = 0.5f };
        analytics?.Invoke(SdkSettings);
        Sdks = PlatformSdks.Install(Host.Runtime, AdSettings, SdkSettings);
        Host.Runtime.Scenes.Register("Empty", _ => { });
        Host.Start([]);
    }

    public HeadlessHost Host { get; }

    public EngineRuntime Runtime => Host.Runtime;

    public ManualClock Clock { get; }

    public LogCapture Log { get; }

    public AdNetworkSettings AdSettings { get; }

    public AnalyticsSdkSettings SdkSettings { get; }

    public PlatformSdks Sdks { get; }

    public IronSourceAgent Agent => Sdks.Ads;

    public string DataPath => _dir;

    public AdLayout Layout => new(Runtime.Screen.Width, Runtime.Screen.Height);

    public void StepFrames(int count) => Host.StepFrames(count);

    public void StepSeconds(float seconds) => Host.StepSeconds(seconds);

    public void StepUntil(Func<bool> condition, int maxFrames = 200) => Host.StepUntil(condition, maxFrames);

    /// <summary>A press and a release at a point, each in its own frame.</summary>
    public void Tap(System.Numerics.Vector2 at)
    {
        Host.Input.Tap(at.X, at.Y);
        StepFrames(2);
    }

    /// <summary>
    /// Waits for work that runs on another thread and never needs the main thread (an SDK's background check); the
    /// test thread is the main thread, so awaiting here would wait for a frame that nobody steps.
    /// </summary>
    public static T WaitFor<T>(Task<T> task) => task.GetAwaiter().GetResult();

    public static void WaitFor(Task task) => task.GetAwaiter().GetResult();

    public string[] FileLines(string network)
    {
        var path = Path.Combine(_dir, JsonLinesFile.FOLDER, network + ".jsonl");
        return File.Exists(path) ? File.ReadAllLines(path) : [];
    }

    public void Dispose()
    {
        Host.Dispose();
        Log.Dispose();
        try
        {
            Directory.Delete(_dir, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
