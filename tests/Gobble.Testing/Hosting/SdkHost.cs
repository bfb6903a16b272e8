using Gobble.Platform;
using Gobble.Platform.Ads;
using Gobble.Platform.Analytics;

namespace Gobble.Testing;

/// <summary>A started test host with the SDK stand-ins installed, for tests that run one at a time.</summary>
/// <remarks>
/// Frames of a quarter second, a manual clock, a temporary data directory, and the log lines of the test. A windowed
/// host makes the SDKs behave as in the window (adverts wait for the player, decisions seeded only when told). The SDKs
/// share process-wide entry points, hence one test at a time.
/// </remarks>
public sealed class SdkHost : TestHost
{
    public const float FRAME = 0.25f;

    public static new readonly DateTime StartTime = new(2026, 3, 1, 9, 30, 0, DateTimeKind.Utc);

    /// <param name="time">The timer source of the run (real time unless given), on which the Firebase check waits.</param>
    public SdkHost(Action<AdNetworkSettings>? ads = null, Action<AnalyticsSdkSettings>? analytics = null, bool windowed = false, TimeProvider? time = null)
        : base(clock: new Gobble.Engine.ManualClock(StartTime), seed: 1, frameDuration: FRAME,
            options: o => o with { IsHeadless = !windowed, TimeProvider = time ?? o.TimeProvider }, captureLog: true, stepLimit: 200)
    {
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
        Sdks = PlatformSdks.Install(Runtime, AdSettings, SdkSettings);
        Runtime.Scenes.Register("Empty", _ => { });
        Start();
    }

    public AdNetworkSettings AdSettings { get; }

    public AnalyticsSdkSettings SdkSettings { get; }

    public PlatformSdks Sdks { get; }

    public IronSourceAgent Agent => Sdks.Ads;

    public AdLayout Layout => new(Runtime.Screen.Width, Runtime.Screen.Height);

    /// <summary>A press and a release at a point, each in its own frame.</summary>
    public void Tap(System.Numerics.Vector2 at)
    {
        Host.Input.Tap(at.X, at.Y);
        StepFrames(2);
    }

    public string[] FileLines(string network)
    {
        var path = JsonLinesFile.PathOf(DataPath, network);
        return File.Exists(path) ? File.ReadAllLines(path) : [];
    }
}
