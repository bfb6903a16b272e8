using System.Diagnostics;
using System.Numerics;
using Gobble.Engine;
using Gobble.Engine.DI;
using Gobble.Engine.Ui;

namespace Gobble.Testing;

/// <summary>
/// A headless run set up for a test: a data directory, a manual clock, a fixed seed and frame duration, and the test's
/// log lines when asked.
/// </summary>
/// <remarks>
/// The data directory is a new temporary one, deleted on dispose, unless one is given. The presets
/// (<see cref="TestEngine"/>, <see cref="TestGame"/>, <see cref="MainThreadHost"/>, <see cref="SdkHost"/>) are made of
/// it; a test with a scene of its own registers it and calls <see cref="Start"/>.
/// </remarks>
public class TestHost : IDisposable
{
    public static readonly DateTime StartTime = new(2026, 1, 1, 12, 0, 0, DateTimeKind.Utc);

    public const int SEED = 1234;

    /// <summary>How many frames <see cref="StepUntil"/> runs before it gives up, unless told.</summary>
    public const int STEP_LIMIT = 600;

    /// <summary>How long <see cref="PumpUntil"/> waits for work on other threads, unless told.</summary>
    public const double PUMP_SECONDS = 15;

    private readonly TempDirectory? _ownedData;
    private readonly int _stepLimit;
    private bool _shutDown;

    /// <param name="dataPath">An existing data directory (kept on dispose); by default a new temporary one.</param>
    /// <param name="clock">The wall clock; by default a manual one at <see cref="StartTime"/>.</param>
    /// <param name="options">Changes to the engine options the host is made with.</param>
    /// <param name="captureLog">Collect the lines the test's flow logs from before the engine starts (<see cref="Log"/>).</param>
    /// <param name="beforeStart">Runs once the data directory exists, before the engine reads it (e.g. to write files).</param>
    /// <param name="stepLimit">The frames <see cref="StepUntil"/> runs at most when the caller names none.</param>
    public TestHost(string? dataPath = null, ManualClock? clock = null, int seed = SEED, float frameDuration = HeadlessHost.DEFAULT_FRAME,
        Func<EngineOptions, EngineOptions>? options = null, bool captureLog = false, Action<string>? beforeStart = null,
        int stepLimit = STEP_LIMIT)
    {
        _ownedData = dataPath == null ? new TempDirectory() : null;
        DataPath = dataPath ?? _ownedData!.Path;
        Clock = clock ?? new ManualClock(StartTime);
        _stepLimit = stepLimit;
        try
        {
            beforeStart?.Invoke(DataPath);
            if (captureLog) CapturedLog = Gobble.Engine.Log.Capture();
            var engine = new EngineOptions { DataPath = DataPath, Clock = Clock, RandomSeed = seed };
            Host = new HeadlessHost(options?.Invoke(engine) ?? engine, frameDuration);
        }
        catch
        {
            CapturedLog?.Dispose();
            _ownedData?.Dispose();
            throw;
        }
    }

    public HeadlessHost Host { get; }

    public EngineRuntime Runtime => Host.Runtime;

    public ManualClock Clock { get; }

    public string DataPath { get; }

    public long Frames => Host.Frames;

    /// <summary>The lines the test's flow logged since the host was made (made with <c>captureLog</c>).</summary>
    public LogCapture Log => CapturedLog ?? throw new InvalidOperationException("The host was made without captureLog.");

    private LogCapture? CapturedLog { get; }

    /// <summary>Starts the runtime: the application scope from <paramref name="installers"/>, then the first scene.</summary>
    public void Start(params IEnumerable<IInstaller> installers) => Host.Start(installers);

    public T Resolve<T>() where T : notnull => (Runtime.AppScope ?? throw new InvalidOperationException("The runtime has not started.")).Resolve<T>();

    public void StepFrames(int count) => Host.StepFrames(count);

    /// <summary>Waits until the file writer has written every change handed to it (the one real-thread wait of saves).</summary>
    public void WaitForWrites()
    {
        if (!Runtime.Writer.WaitForIdle(TimeSpan.FromSeconds(PUMP_SECONDS))) throw new TimeoutException("The file writer did not finish.");
    }

    public void StepSeconds(float seconds) => Host.StepSeconds(seconds);

    /// <summary>Steps until <paramref name="condition"/> holds; throws after <paramref name="maxFrames"/> frames.</summary>
    public void StepUntil(Func<bool> condition, int? maxFrames = null) => Host.StepUntil(condition, maxFrames ?? _stepLimit);

    /// <summary>
    /// Steps frames until <paramref name="condition"/> holds while work on other threads (a real server, a file read)
    /// goes on, and throws once <paramref name="seconds"/> of real time have passed: nothing the test controls decides
    /// when that work ends. Only for such work; everything on game time is stepped with <see cref="StepUntil"/>.
    /// </summary>
    public void PumpUntil(Func<bool> condition, double seconds = PUMP_SECONDS)
    {
        if (!TryPumpUntil(condition, seconds)) throw new TimeoutException($"The awaited work did not end within {seconds} s.");
    }

    /// <summary>As <see cref="PumpUntil"/>, but gives up quietly: false when the time ran out first.</summary>
    public bool TryPumpUntil(Func<bool> condition, double seconds = PUMP_SECONDS)
    {
        var clock = Stopwatch.StartNew();
        using var pause = new ManualResetEventSlim();
        while (!condition())
        {
            if (clock.Elapsed.TotalSeconds > seconds) return false;
            Host.StepFrames(1);
            // Give the other threads the processor rather than spinning.
            pause.Wait(1);
        }
        return true;
    }

    /// <summary>The middle of a UI element in window pixels from the top-left corner.</summary>
    public Vector2 WindowPoint(Component element)
    {
        var bounds = ((RectTransform)element.Transform).WorldBounds();
        return new Vector2(bounds.X + bounds.Width / 2f, Runtime.Screen.Height - (bounds.Y + bounds.Height / 2f));
    }

    /// <summary>Taps the middle of the element through the pointer input and lets the click land.</summary>
    public void Tap(Component element)
    {
        var point = WindowPoint(element);
        Host.Input.Tap(point.X, point.Y);
        StepFrames(3);
    }

    /// <summary>Ends the run as the app's exit does, keeping the data directory.</summary>
    public void Shutdown()
    {
        if (_shutDown) return;
        _shutDown = true;
        Host.Dispose();
        CapturedLog?.Dispose();
    }

    /// <summary>Shuts down, then deletes the data directory if the host made it.</summary>
    public void Dispose()
    {
        Dispose(disposing: true);
        GC.SuppressFinalize(this);
    }

    protected virtual void Dispose(bool disposing)
    {
        if (!disposing) return;
        Shutdown();
        _ownedData?.Dispose();
    }
}
