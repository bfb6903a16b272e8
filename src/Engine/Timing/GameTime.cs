namespace Gobble.Engine;

/// <summary>
/// Frame time of one runtime, in seconds. <see cref="DeltaTime"/> is scaled by <see cref="TimeScale"/> and reads
/// <see cref="FixedDeltaTime"/> during fixed steps; the unscaled values follow the real (or headless) frame duration.
/// </summary>
public sealed class GameTime
{
    public const float FIXED_STEP = 0.02f;

    private float _deltaTime;
    private double _time;
    private double _unscaledTime;
    private double _levelLoadTime;
    private double _fixedTime;

    /// <summary>Seconds of game time of this frame (the fixed step inside fixed steps).</summary>
    public float DeltaTime => InFixedStep ? FixedDeltaTime : _deltaTime;

    public float UnscaledDeltaTime { get; private set; }

    /// <summary>Game time since the start, scaled; stands still while the time scale is 0.</summary>
    public float TimeSinceStart => (float)(InFixedStep ? _fixedTime : _time);

    public double TimeSinceStartAsDouble => InFixedStep ? _fixedTime : _time;

    public float UnscaledTimeSinceStart => (float)_unscaledTime;

    /// <summary>Game time since the last replacing scene load.</summary>
    public float TimeSinceLevelLoad => (float)(_time - _levelLoadTime);

    public float TimeScale { get; set; } = 1f;

    public long FrameCount { get; private set; }

    public float FixedDeltaTime { get; set; } = FIXED_STEP;

    /// <summary>Longest frame the simulation accepts; longer frames (a stall, a debugger) are cut to it.</summary>
    public float MaximumDeltaTime { get; set; } = 1f / 3f;

    public bool InFixedStep { get; private set; }

    internal float Accumulator { get; set; }

    internal void BeginFrame(float realDelta)
    {
        var unscaled = Math.Clamp(realDelta, 0f, MaximumDeltaTime);
        UnscaledDeltaTime = unscaled;
        _deltaTime = unscaled * TimeScale;
        _time += _deltaTime;
        _unscaledTime += unscaled;
        FrameCount++;
    }

    internal void BeginFixedStep()
    {
        InFixedStep = true;
        _fixedTime += FixedDeltaTime;
    }

    internal void EndFixedStep() => InFixedStep = false;

    internal void OnLevelLoaded() => _levelLoadTime = _time;
}

/// <summary>Wall-clock time (UTC), injected so tests can set it.</summary>
public interface IClock
{
    DateTime UtcNow { get; }
}

/// <summary>The real UTC clock.</summary>
public sealed class SystemClock : IClock
{
#pragma warning disable RS0030 // the one real clock of the program
    public DateTime UtcNow => DateTime.UtcNow;
#pragma warning restore RS0030
}

/// <summary>A clock that moves only when told to (tests), or with the runtime's unscaled time when attached.</summary>
public sealed class ManualClock : IClock
{
    private readonly GameTime? _time;
    private DateTime _start;

    public ManualClock(DateTime start, GameTime? followUnscaledTime = null)
    {
        _start = DateTime.SpecifyKind(start, DateTimeKind.Utc);
        _time = followUnscaledTime;
    }

    public DateTime UtcNow => _time == null ? _start : _start.AddSeconds(_time.UnscaledTimeSinceStart);

    public void Advance(TimeSpan by) => _start += by;

    public void Set(DateTime utc) => _start = DateTime.SpecifyKind(utc, DateTimeKind.Utc) - TimeSpan.FromSeconds(_time?.UnscaledTimeSinceStart ?? 0);
}
