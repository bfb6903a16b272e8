namespace Gobble.Engine.Tweens;

/// <summary>
/// An animation over time, run by a <see cref="TweenRunner"/> from the frame after its creation (or by the sequence
/// that holds it). It waits its delay, then plays for its duration; a killed tween never calls its callbacks again.
/// </summary>
public abstract class Tween
{
    // Frame durations add up with rounding error: a point reached within this margin counts as reached.
    internal const float TIME_EPSILON = 1e-5f;

    private float _position = -1f;

    internal Tween(TweenRunner runner) => Runner = runner;

    internal TweenRunner Runner { get; }

    public object? Id
    {
        get => _id;
        internal set
        {
            _id = value;
            // Destroying a component kills its tweens; one that never had any skips the search through them all.
            if (value is Component owner) owner.HasHadTween = true;
        }
    }

    private object? _id;

    public float Delay { get; internal set; }

    public float Duration { get; protected set; }

    public Ease Ease { get; internal set; }

    public AnimationCurve? EaseCurve { get; internal set; }

    /// <summary>Runs on unscaled time (ignores the time scale).</summary>
    public bool IsUnscaled { get; internal set; }

    /// <summary>The tween dies with this object.</summary>
    public GameObject? Link { get; internal set; }

    public bool IsKilled { get; private set; }

    public bool IsComplete { get; private set; }

    public bool IsStarted { get; private set; }

    /// <summary>Held by a sequence, which drives it.</summary>
    public bool IsNested { get; internal set; }

    public bool IsActive => !IsKilled && !IsComplete;

    /// <summary>Delay plus duration.</summary>
    public virtual float TotalSpan => Delay + Duration;

    internal Action? OnCompleteCallback { get; set; }

    internal Action? OnStartCallback { get; set; }

    internal Action? OnUpdateCallback { get; set; }

    internal Action? OnKillCallback { get; set; }

    /// <summary>Stops the tween; with <paramref name="complete"/> it first jumps to its end (running its callbacks).</summary>
    public void Kill(bool complete = false)
    {
        if (IsKilled) return;
        if (complete && !IsComplete) AdvanceTo(TotalSpan);
        IsKilled = true;
        KillChildren();
        var onKill = OnKillCallback;
        ClearCallbacks();
        onKill?.Invoke();
    }

    /// <summary>Jumps to the end at once, as if the time had passed.</summary>
    public void Complete()
    {
        if (IsActive) AdvanceTo(TotalSpan);
    }

    internal void Tick(float delta) => AdvanceTo((_position < 0f ? 0f : _position) + delta);

    /// <summary>Moves to a time measured from the tween's start (its delay included).</summary>
    internal void AdvanceTo(float time)
    {
        if (IsKilled || IsComplete) return;
        var previous = _position;
        _position = time;
        if (time < Delay - TIME_EPSILON) return;
        if (!IsStarted)
        {
            IsStarted = true;
            Startup();
            OnStartCallback?.Invoke();
            if (IsKilled) return;
        }
        Advance(previous < Delay - TIME_EPSILON ? float.NegativeInfinity : previous - Delay, Math.Max(0f, time - Delay));
        if (IsKilled) return;
        OnUpdateCallback?.Invoke();
        if (IsKilled) return;
        if (time - Delay >= Duration - TIME_EPSILON)
        {
            IsComplete = true;
            var onComplete = OnCompleteCallback;
            ClearCallbacks();
            onComplete?.Invoke();
        }
    }

    /// <summary>Eased progress for a linear progress 0..1.</summary>
    protected float EaseValue(float progress)
    {
        if (EaseCurve != null)
        {
            var length = EaseCurve.Duration;
            return EaseCurve.Evaluate(length > 0f ? progress * length : progress);
        }
        return EaseFunctions.Evaluate(Ease == Ease.Unset ? Runner.DefaultEase : Ease, progress);
    }

    /// <summary>Reads the start value; called when the delay has passed.</summary>
    protected abstract void Startup();

    /// <summary>Applies the state at <paramref name="local"/> seconds after the delay (previous: the last such time).</summary>
    protected abstract void Advance(float previous, float local);

    protected virtual void KillChildren() { }

    private void ClearCallbacks()
    {
        OnCompleteCallback = null;
        OnStartCallback = null;
        OnUpdateCallback = null;
        OnKillCallback = null;
    }
}

/// <summary>A tween of one value between its value at the start and an end value.</summary>
public sealed class ValueTween<T> : Tween where T : struct
{
    private readonly Func<T> _getter;
    private readonly Action<T> _setter;
    private readonly Func<T, T, float, T> _lerp;
    private T _start;
    private bool _hasFrom;

    internal ValueTween(TweenRunner runner, Func<T> getter, Action<T> setter, T end, float duration, Func<T, T, float, T> lerp)
        : base(runner)
    {
        _getter = getter;
        _setter = setter;
        End = end;
        Duration = Math.Max(0f, duration);
        _lerp = lerp;
    }

    public T End { get; }

    /// <summary>Starts from <paramref name="from"/> instead of the value found at the start.</summary>
    public ValueTween<T> From(T from)
    {
        _start = from;
        _hasFrom = true;
        return this;
    }

    protected override void Startup()
    {
        if (!_hasFrom) _start = _getter();
    }

    protected override void Advance(float previous, float local)
    {
        var progress = Duration <= 0f || local >= Duration - TIME_EPSILON ? 1f : Math.Clamp(local / Duration, 0f, 1f);
        _setter(progress >= 1f ? End : _lerp(_start, End, EaseValue(progress)));
    }
}

/// <summary>
/// Tweens, intervals and callbacks placed on one time line: <see cref="Append(Tween)"/> after the last, <see cref="Join"/>
/// alongside the last appended, callbacks at a point. A jump over several items plays them in order.
/// </summary>
public sealed class Sequence : Tween
{
    private readonly List<Item> _items = new();
    private float _lastStart;

    internal Sequence(TweenRunner runner) : base(runner) { }

    public Sequence Append(Tween tween)
    {
        _lastStart = Duration;
        return Insert(Duration, tween);
    }

    public Sequence Join(Tween tween) => Insert(_lastStart, tween);

    public Sequence Insert(float at, Tween tween)
    {
        Adopt(tween);
        _items.Add(new Item(at, tween, null));
        Duration = Math.Max(Duration, at + tween.TotalSpan);
        return this;
    }

    public Sequence AppendInterval(float seconds)
    {
        _lastStart = Duration;
        Duration += Math.Max(0f, seconds);
        return this;
    }

    public Sequence PrependInterval(float seconds)
    {
        var shift = Math.Max(0f, seconds);
        for (var i = 0; i < _items.Count; i++) _items[i] = _items[i] with { At = _items[i].At + shift };
        Duration += shift;
        _lastStart += shift;
        return this;
    }

    public Sequence AppendCallback(Action callback)
    {
        _items.Add(new Item(Duration, null, callback));
        return this;
    }

    public Sequence InsertCallback(float at, Action callback)
    {
        _items.Add(new Item(at, null, callback));
        Duration = Math.Max(Duration, at);
        return this;
    }

    protected override void Startup() { }

    protected override void Advance(float previous, float local)
    {
        for (var i = 0; i < _items.Count; i++)
        {
            if (IsKilled) return;
            var item = _items[i];
            if (item.Callback != null)
            {
                if (item.At <= local + TIME_EPSILON && item.At > previous + TIME_EPSILON) item.Callback();
            }
            else if (local >= item.At - TIME_EPSILON && item.Tween!.IsActive)
            {
                item.Tween.AdvanceTo(Math.Min(local - item.At, item.Tween.TotalSpan));
            }
        }
    }

    protected override void KillChildren()
    {
        foreach (var item in _items) item.Tween?.Kill();
    }

    private void Adopt(Tween tween)
    {
        if (tween.IsStarted || tween.IsNested)
            throw new InvalidOperationException("A tween can join a sequence only before it has started.");
        if (IsStarted) throw new InvalidOperationException("A sequence cannot change after it has started.");
        tween.IsNested = true;
    }

    private readonly record struct Item(float At, Tween? Tween, Action? Callback);
}
