namespace Gobble.Engine;

/// <summary>
/// Awaitable waits on the runtime's clocks: game time (scaled), unscaled time, the next frame, a condition. Each
/// completes inside the frame's routine phase on the main thread, so the awaiting code resumes there.
/// </summary>
public sealed class Scheduler
{
    private readonly GameTime _time;
    private readonly List<Wait> _waits = new(32);
    private readonly List<Wait> _due = new(32);

    public Scheduler(GameTime time) => _time = time;

    public int PendingCount => _waits.Count;

    /// <summary>Completes after <paramref name="seconds"/> of game time (scaled).</summary>
    public Task Delay(float seconds, CancellationToken cancellation = default) =>
        Add(new Wait(WaitKind.Scaled, _time.TimeSinceStartAsDouble + Math.Max(0f, seconds), null, cancellation));

    /// <summary>Completes after a span of unscaled time (a timer that ignores the time scale).</summary>
    public Task DelayUnscaled(TimeSpan span, CancellationToken cancellation = default) =>
        Add(new Wait(WaitKind.Unscaled, _time.UnscaledTimeSinceStart + Math.Max(0, span.TotalSeconds), null, cancellation));

    /// <summary>Completes in the next frame.</summary>
    public Task NextFrame(CancellationToken cancellation = default) =>
        Add(new Wait(WaitKind.Frame, _time.FrameCount + 1, null, cancellation));

    /// <summary>Completes in the first frame in which <paramref name="condition"/> holds.</summary>
    public Task WaitUntil(Func<bool> condition, CancellationToken cancellation = default) =>
        Add(new Wait(WaitKind.Condition, 0, condition, cancellation));

    internal void Update()
    {
        if (_waits.Count == 0) return;
        _due.Clear();
        for (var i = _waits.Count - 1; i >= 0; i--)
        {
            var wait = _waits[i];
            if (wait.Cancellation.IsCancellationRequested || IsDue(wait))
            {
                _waits.RemoveAt(i);
                _due.Add(wait);
            }
        }
        // Complete in request order; continuations run inline on the main thread.
        for (var i = _due.Count - 1; i >= 0; i--)
        {
            var wait = _due[i];
            if (wait.Cancellation.IsCancellationRequested) wait.Completion.TrySetCanceled(wait.Cancellation);
            else wait.Completion.TrySetResult();
        }
        _due.Clear();
    }

    /// <summary>Drops every pending wait without completing it (the runtime is shutting down).</summary>
    internal void Clear() => _waits.Clear();

    private bool IsDue(Wait wait) => wait.Kind switch
    {
        WaitKind.Scaled => _time.TimeSinceStartAsDouble >= wait.Due - 1e-9,
        WaitKind.Unscaled => _time.UnscaledTimeSinceStart >= wait.Due - 1e-6,
        WaitKind.Frame => _time.FrameCount >= (long)wait.Due,
        _ => Evaluate(wait.Condition!),
    };

    private static bool Evaluate(Func<bool> condition)
    {
        try
        {
            return condition();
        }
        catch (Exception e)
        {
            Log.Exception(e, "Wait condition");
            return true;
        }
    }

    private Task Add(Wait wait)
    {
        _waits.Add(wait);
        return wait.Completion.Task;
    }

    private enum WaitKind
    {
        Scaled,
        Unscaled,
        Frame,
        Condition,
    }

    private sealed class Wait(WaitKind kind, double due, Func<bool>? condition, CancellationToken cancellation)
    {
        public WaitKind Kind { get; } = kind;
        public double Due { get; } = due;
        public Func<bool>? Condition { get; } = condition;
        public CancellationToken Cancellation { get; } = cancellation;
        public TaskCompletionSource Completion { get; } = new();
    }
}
