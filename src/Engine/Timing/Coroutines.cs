using System.Collections;

namespace Gobble.Engine;

/// <summary>Something a frame routine can yield to wait; <c>null</c> waits one frame.</summary>
public abstract class YieldInstruction
{
    internal abstract bool KeepWaiting(GameTime time);

    internal virtual void Begin(GameTime time) { }
}

/// <summary>Waits a span of game time (scaled).</summary>
public sealed class WaitForSeconds(float seconds) : YieldInstruction
{
    private double _until;

    internal override void Begin(GameTime time) => _until = time.TimeSinceStartAsDouble + seconds;

    internal override bool KeepWaiting(GameTime time) => time.TimeSinceStartAsDouble < _until - 1e-9;
}

/// <summary>Waits a span of unscaled time.</summary>
public sealed class WaitForSecondsRealtime(float seconds) : YieldInstruction
{
    private double _until;

    internal override void Begin(GameTime time) => _until = time.UnscaledTimeSinceStart + seconds;

    internal override bool KeepWaiting(GameTime time) => time.UnscaledTimeSinceStart < _until - 1e-6;
}

/// <summary>Waits until the condition holds (checked once per frame).</summary>
public sealed class WaitUntil(Func<bool> condition) : YieldInstruction
{
    internal override bool KeepWaiting(GameTime time) => !condition();
}

/// <summary>Waits while the condition holds.</summary>
public sealed class WaitWhile(Func<bool> condition) : YieldInstruction
{
    internal override bool KeepWaiting(GameTime time) => condition();
}

/// <summary>A running frame routine; yield it from another routine to wait for it to end.</summary>
public sealed class Coroutine : YieldInstruction
{
    internal Coroutine(Component owner, IEnumerator routine)
    {
        Owner = owner;
        Stack.Push(routine);
    }

    public Component Owner { get; }

    public bool IsRunning { get; internal set; } = true;

    internal Stack<IEnumerator> Stack { get; } = new();

    internal YieldInstruction? Waiting { get; set; }

    internal long LastStepFrame { get; set; } = -1;

    internal override bool KeepWaiting(GameTime time) => IsRunning;
}

/// <summary>
/// Runs the frame routines of one runtime once per frame, after the components' Update. A routine stops when it
/// ends, when stopped, or when its owner's object is deactivated or destroyed.
/// </summary>
public sealed class CoroutineRunner
{
    private readonly GameTime _time;
    private readonly List<Coroutine> _running = new(64);
    private bool _dirty;

    public CoroutineRunner(GameTime time) => _time = time;

    public int Count => _running.Count;

    internal Coroutine Start(Component owner, IEnumerator routine)
    {
        if (!owner.GameObject.ActiveInHierarchy)
            throw new InvalidOperationException($"Frame routine couldn't be started because '{owner.GameObject.Name}' is inactive.");
        var coroutine = new Coroutine(owner, routine);
        _running.Add(coroutine);
        // Like any routine start, run to the first yield now.
        Step(coroutine);
        return coroutine;
    }

    internal void Stop(Coroutine coroutine)
    {
        if (!coroutine.IsRunning) return;
        coroutine.IsRunning = false;
        _dirty = true;
    }

    internal void StopAll(Component owner)
    {
        for (var i = 0; i < _running.Count; i++)
        {
            if (_running[i].Owner == owner && _running[i].IsRunning)
            {
                _running[i].IsRunning = false;
                _dirty = true;
            }
        }
    }

    internal void Update()
    {
        var count = _running.Count;
        for (var i = 0; i < count; i++)
        {
            var c = _running[i];
            // A routine resumes at most once a frame, and never in the frame it yielded.
            if (!c.IsRunning || c.LastStepFrame == _time.FrameCount) continue;
            if (c.Waiting != null && c.Waiting.KeepWaiting(_time)) continue;
            Step(c);
        }
        if (_dirty)
        {
            _dirty = false;
            _running.RemoveAll(static c => !c.IsRunning);
        }
    }

    internal void Clear() => _running.Clear();

    private void Step(Coroutine c)
    {
        c.Waiting = null;
        c.LastStepFrame = _time.FrameCount;
        while (c.IsRunning)
        {
            var top = c.Stack.Peek();
            bool moved;
            try
            {
                moved = top.MoveNext();
            }
            catch (Exception e)
            {
                Log.Exception(e, $"Frame routine of {c.Owner}");
                Stop(c);
                return;
            }
            if (!moved)
            {
                c.Stack.Pop();
                if (c.Stack.Count == 0)
                {
                    Stop(c);
                    return;
                }
                continue;
            }
            switch (top.Current)
            {
                case null:
                    c.Waiting = null;
                    return;
                case IEnumerator nested:
                    c.Stack.Push(nested);
                    continue;
                case YieldInstruction instruction:
                    instruction.Begin(_time);
                    c.Waiting = instruction;
                    return;
                default:
                    return;
            }
        }
    }
}
