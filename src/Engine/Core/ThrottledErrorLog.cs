namespace Gobble.Engine;

/// <summary>
/// Logs a failure that can repeat many times a second (a write to a full or read-only disk) once, then at most once
/// per <see cref="Interval"/> with the number of failures since the last line; a success after failures is logged
/// once and starts over. Safe from any thread.
/// </summary>
public sealed class ThrottledErrorLog(IClock clock)
{
    public static readonly TimeSpan Interval = TimeSpan.FromMinutes(1);

    private readonly Lock _lock = new();
    private DateTime _lastLogged;
    private int _unlogged;
    private bool _failing;

    /// <summary>Failures reported since the last success (logged or not).</summary>
    public int FailureCount { get; private set; }

    public void Failed(string message)
    {
        string? line = null;
        lock (_lock)
        {
            FailureCount = MathUtil.SaturatingAdd(FailureCount, 1);
            var now = clock.UtcNow;
            if (!_failing)
            {
                _failing = true;
                line = message;
            }
            else if (now - _lastLogged >= Interval)
            {
                line = $"{message} ({MathUtil.SaturatingAdd(_unlogged, 1)} failures since the last report)";
            }
            else
            {
                _unlogged = MathUtil.SaturatingAdd(_unlogged, 1);
                return;
            }
            _lastLogged = now;
            _unlogged = 0;
        }
        Log.Error(line);
    }

    public void Succeeded(string message)
    {
        int failures;
        lock (_lock)
        {
            if (!_failing) return;
            failures = FailureCount;
            _failing = false;
            _unlogged = 0;
            FailureCount = 0;
        }
        Log.Info($"{message} (after {failures} failed {(failures == 1 ? "attempt" : "attempts")})");
    }
}
