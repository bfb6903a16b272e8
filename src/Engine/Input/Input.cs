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
    Up,
    Down,
    Left,
    Right,
    W,
    A,
    S,
    D,
    F5,
    F6,
    Tab,
    Delete,
    Backspace,
    G,
    R,
    Y,
    Z,

    /// <summary>Either control key (held with another key for a command).</summary>
    Control,

    /// <summary>Either shift key.</summary>
    Shift,
}

/// <summary>The buttons of a mouse; only <see cref="Left"/> is the pointer.</summary>
public enum PointerButton
{
    Left,
    Right,
    Middle,
}

/// <summary>A press or a release of the pointer.</summary>
public enum PointerAction
{
    Down,
    Up,
}

/// <summary>One press or release, where the pointer was at that moment (window pixels from the top-left corner).</summary>
public readonly record struct PointerEdge(PointerAction Action, Vector2 Position);

/// <summary>
/// The pointer (mouse or first touch) in one frame, in window pixels from the top-left corner: where it is and whether
/// it is held at the end of the frame's input, and whether it went down or up since the last frame.
/// </summary>
public readonly record struct PointerFrame(Vector2 Position, bool IsDown, bool WentDown, bool WentUp)
{
    /// <summary>The frame that ends with the pointer at <paramref name="position"/>, held or not, after <paramref name="edges"/>.</summary>
    public static PointerFrame After(IReadOnlyList<PointerEdge> edges, Vector2 position, bool isDown)
    {
        bool wentDown = false, wentUp = false;
        foreach (var edge in edges)
        {
            if (edge.Action == PointerAction.Down) wentDown = true;
            else wentUp = true;
        }
        return new PointerFrame(position, isDown, wentDown, wentUp);
    }
}

/// <summary>Where the pointer and keys come from: the window, or a script in the headless host.</summary>
public interface IInputSource
{
    /// <summary>Reads the state for the frame that is starting.</summary>
    void BeginFrame();

    PointerFrame Pointer { get; }

    /// <summary>Every press and release since the last frame, in the order they happened.</summary>
    IReadOnlyList<PointerEdge> PointerEdges { get; }

    bool WasKeyPressed(Key key);

    /// <summary>Whether <paramref name="key"/> is held at the start of this frame (steering keys).</summary>
    bool IsKeyDown(Key key);

    /// <summary>Notches the mouse wheel turned since the last frame: positive away from the player (towards the top of a list).</summary>
    float ScrollDelta { get; }
}

/// <summary>The input of the current frame, as the runtime's input phase read it.</summary>
public sealed class InputState
{
    private static readonly PointerEdge[] NoEdges = [];

    private IInputSource _source;

    public InputState(IInputSource source) => _source = source;

    public IInputSource Source => _source;

    public PointerFrame Pointer { get; private set; }

    /// <summary>The frame's presses and releases in order; none while input is blocked.</summary>
    public IReadOnlyList<PointerEdge> PointerEdges => Blocked ? NoEdges : _source.PointerEdges;

    /// <summary>While true (an advert covers the game, say) the game sees the pointer as released and no keys.</summary>
    public bool Blocked { get; set; }

    public bool WasKeyPressed(Key key) => !Blocked && _source.WasKeyPressed(key);

    public bool IsKeyDown(Key key) => !Blocked && _source.IsKeyDown(key);

    public float ScrollDelta => Blocked ? 0f : _source.ScrollDelta;

    public void Replace(IInputSource source) => _source = source;

    internal void BeginFrame()
    {
        _source.BeginFrame();
        var p = _source.Pointer;
        Pointer = Blocked ? new PointerFrame(p.Position, false, false, p.WentUp && Pointer.IsDown) : p;
    }
}

/// <summary>
/// Input as it happens between frames (a window's callbacks, say), handed out a frame at a time and in order.
/// </summary>
/// <remarks>
/// Each frame sees every press and release since the one before, so a click shorter than a frame is still a click, and
/// every key pressed, however briefly. The left button is the pointer; the other buttons are not the game's and are
/// dropped.
/// </remarks>
public sealed class InputEventQueue : IInputSource
{
    private List<PointerEdge> _incoming = new();
    private List<PointerEdge> _edges = new();
    private readonly HashSet<Key> _incomingKeys = new();
    private readonly HashSet<Key> _keys = new();
    private readonly HashSet<Key> _held = new();
    private Vector2 _position;
    private bool _down;
    private float _incomingScroll;

    public PointerFrame Pointer { get; private set; }

    public IReadOnlyList<PointerEdge> PointerEdges => _edges;

    public float ScrollDelta { get; private set; }

    /// <summary>Whether the left button is held now (events since the last frame included).</summary>
    public bool IsDown => _down;

    public void MoveTo(Vector2 position) => _position = position;

    /// <summary>A button went down or up at <paramref name="position"/>; a repeat of the state it is in changes nothing.</summary>
    public void Button(PointerButton button, bool down, Vector2 position)
    {
        if (button != PointerButton.Left) return;
        _position = position;
        if (down == _down) return;
        _down = down;
        _incoming.Add(new PointerEdge(down ? PointerAction.Down : PointerAction.Up, position));
    }

    public void KeyPressed(Key key) => _incomingKeys.Add(key);

    public bool WasKeyPressed(Key key) => _keys.Contains(key);

    /// <summary>A key is held or let go.</summary>
    public void KeyHeld(Key key, bool held)
    {
        if (held) _held.Add(key);
        else _held.Remove(key);
    }

    public bool IsKeyDown(Key key) => _held.Contains(key);

    /// <summary>The wheel turned by <paramref name="notches"/>; turns before the next frame add up.</summary>
    public void Scroll(float notches)
    {
        if (float.IsFinite(notches)) _incomingScroll += notches;
    }

    public void BeginFrame()
    {
        ScrollDelta = _incomingScroll;
        _incomingScroll = 0f;
        (_edges, _incoming) = (_incoming, _edges);
        _incoming.Clear();
        _keys.Clear();
        _keys.UnionWith(_incomingKeys);
        _incomingKeys.Clear();
        Pointer = PointerFrame.After(_edges, _position, _down);
    }
}

/// <summary>Pointer and key presses scripted by tests and the headless host, applied frame by frame.</summary>
/// <remarks>
/// Each call is queued; every frame applies queued moves up to and including one press or release, so a press and its
/// release always land in different frames, except for <see cref="QuickTap"/>, whose press and release fall between the
/// same two frames, like a quick click.
/// </remarks>
public sealed class ScriptedInput : IInputSource
{
    private readonly Queue<Action> _pending = new();
    private readonly Queue<bool> _pendingEdges = new();
    private readonly HashSet<Key> _keysThisFrame = new();
    private readonly Queue<Key> _pendingKeys = new();
    private readonly HashSet<Key> _heldKeys = new();
    private readonly List<PointerEdge> _edges = new();
    private Vector2 _position;
    private bool _down;

    public PointerFrame Pointer { get; private set; }

    public IReadOnlyList<PointerEdge> PointerEdges => _edges;

    public float ScrollDelta { get; private set; }

    public bool IsIdle => _pending.Count == 0;

    public void Press(float x, float y) => Enqueue(() => Down(x, y), edge: true);

    public void MoveTo(float x, float y) => Enqueue(() => _position = new Vector2(x, y), edge: false);

    public void Release() => Enqueue(Up, edge: true);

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

    /// <summary>A press and release at one point (a tap or click), a frame apart.</summary>
    public void Tap(float x, float y)
    {
        Press(x, y);
        Release();
    }

    /// <summary>A press and release at one point, both between the same two frames (a click shorter than a frame).</summary>
    public void QuickTap(float x, float y)
    {
        Enqueue(() => Down(x, y), edge: false);
        Enqueue(Up, edge: true);
    }

    /// <summary>Turns the mouse wheel by <paramref name="notches"/> in the next frame (positive towards the top of a list).</summary>
    public void Scroll(float notches) => Enqueue(() => ScrollDelta = notches, edge: true);

    /// <summary>A press at <paramref name="from"/> and a release at <paramref name="to"/>, both between the same two frames (a flick shorter than a frame).</summary>
    public void QuickFlick(Vector2 from, Vector2 to)
    {
        Enqueue(() => Down(from.X, from.Y), edge: false);
        Enqueue(() => _position = to, edge: false);
        Enqueue(Up, edge: true);
    }

    /// <summary>Lets one frame pass without any change.</summary>
    public void Wait() => Enqueue(static () => { }, edge: true);

    public void PressKey(Key key) => _pendingKeys.Enqueue(key);

    /// <summary>Holds <paramref name="key"/> down from the next frame on, until <see cref="ReleaseKey"/>.</summary>
    public void HoldKey(Key key) => Enqueue(() => _heldKeys.Add(key), edge: true);

    public void ReleaseKey(Key key) => Enqueue(() => _heldKeys.Remove(key), edge: true);

    public bool IsKeyDown(Key key) => _heldKeys.Contains(key);

    public bool WasKeyPressed(Key key) => _keysThisFrame.Contains(key);

    public void BeginFrame()
    {
        _edges.Clear();
        _keysThisFrame.Clear();
        ScrollDelta = 0f;
        if (_pendingKeys.Count > 0) _keysThisFrame.Add(_pendingKeys.Dequeue());
        while (_pending.Count > 0)
        {
            var action = _pending.Dequeue();
            var isEdge = _pendingEdges.Dequeue();
            action();
            if (isEdge) break;
        }
        Pointer = PointerFrame.After(_edges, _position, _down);
    }

    private void Down(float x, float y)
    {
        _position = new Vector2(x, y);
        if (_down) return;
        _down = true;
        _edges.Add(new PointerEdge(PointerAction.Down, _position));
    }

    private void Up()
    {
        if (!_down) return;
        _down = false;
        _edges.Add(new PointerEdge(PointerAction.Up, _position));
    }

    private void Enqueue(Action action, bool edge)
    {
        _pending.Enqueue(action);
        _pendingEdges.Enqueue(edge);
    }
}
