using System.Numerics;

namespace Gobble.Engine.Input;

/// <summary>Keys the game listens to.</summary>
public enum Key
{
    F1,
    F11,
    F12,
    Escape,
    Space,
    Enter,
}

/// <summary>The pointer (mouse or first touch) in one frame, in window pixels from the top-left corner.</summary>
public readonly record struct PointerFrame(Vector2 Position, bool IsDown, bool WentDown, bool WentUp);

/// <summary>Where the pointer and keys come from: the window, or a script in the headless host.</summary>
public interface IInputSource
{
    /// <summary>Reads the state for the frame that is starting.</summary>
    void BeginFrame();

    PointerFrame Pointer { get; }

    bool WasKeyPressed(Key key);
}

/// <summary>The input of the current frame, as the runtime's input phase read it.</summary>
public sealed class InputState
{
    private IInputSource _source;

    public InputState(IInputSource source) => _source = source;

    public IInputSource Source => _source;

    public PointerFrame Pointer { get; private set; }

    /// <summary>While true (an advert covers the game, say) the game sees the pointer as released and no keys.</summary>
    public bool Blocked { get; set; }

    public bool WasKeyPressed(Key key) => !Blocked && _source.WasKeyPressed(key);

    public void Replace(IInputSource source) => _source = source;

    internal void BeginFrame()
    {
        _source.BeginFrame();
        var p = _source.Pointer;
        Pointer = Blocked ? new PointerFrame(p.Position, false, false, p.WentUp && Pointer.IsDown) : p;
    }
}

/// <summary>
/// Pointer and key presses scripted by tests and the headless host. Each call is queued; every frame applies queued
/// moves up to and including one press or release, so a press and its release always land in different frames.
/// </summary>
public sealed class ScriptedInput : IInputSource
{
    private readonly Queue<Action> _pending = new();
    private readonly Queue<bool> _pendingEdges = new();
    private readonly HashSet<Key> _keysThisFrame = new();
    private readonly Queue<Key> _pendingKeys = new();
    private Vector2 _position;
    private bool _down;
    private bool _wentDown;
    private bool _wentUp;

    public PointerFrame Pointer => new(_position, _down, _wentDown, _wentUp);

    public bool IsIdle => _pending.Count == 0;

    public void Press(float x, float y) => Enqueue(() =>
    {
        _position = new Vector2(x, y);
        if (!_down)
        {
            _down = true;
            _wentDown = true;
        }
    }, edge: true);

    public void MoveTo(float x, float y) => Enqueue(() => _position = new Vector2(x, y), edge: false);

    public void Release() => Enqueue(() =>
    {
        if (_down)
        {
            _down = false;
            _wentUp = true;
        }
    }, edge: true);

    /// <summary>A press at <paramref name="from"/>, a straight drag over <paramref name="frames"/> frames, and a release.</summary>
    public void Drag(Vector2 from, Vector2 to, int frames, bool release = true)
    {
        Press(from.X, from.Y);
        for (var i = 1; i <= frames; i++)
        {
            var p = Vector2.Lerp(from, to, i / (float)Math.Max(1, frames));
            MoveTo(p.X, p.Y);
            Wait();
        }
        if (release) Release();
    }

    /// <summary>A press and release at one point (a tap or click).</summary>
    public void Tap(float x, float y)
    {
        Press(x, y);
        Release();
    }

    /// <summary>Lets one frame pass without any change.</summary>
    public void Wait() => Enqueue(static () => { }, edge: true);

    public void PressKey(Key key) => _pendingKeys.Enqueue(key);

    public bool WasKeyPressed(Key key) => _keysThisFrame.Contains(key);

    public void BeginFrame()
    {
        _wentDown = false;
        _wentUp = false;
        _keysThisFrame.Clear();
        if (_pendingKeys.Count > 0) _keysThisFrame.Add(_pendingKeys.Dequeue());
        while (_pending.Count > 0)
        {
            var action = _pending.Dequeue();
            var isEdge = _pendingEdges.Dequeue();
            action();
            if (isEdge) break;
        }
    }

    private void Enqueue(Action action, bool edge)
    {
        _pending.Enqueue(action);
        _pendingEdges.Enqueue(edge);
    }
}
