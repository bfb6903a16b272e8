using System.Numerics;
using Gobble.Engine.Input;

namespace Gobble.Autoplay;

/// <summary>
/// The pointer as the bot moves it, like a finger: pressed, moved, released, one press or release per frame.
/// Positions are window pixels from the top-left corner.
/// </summary>
public sealed class AutoplayPointer
{
    private readonly List<PointerEdge> _edges = new();
    private Vector2 _position;
    private bool _down;
    private bool _wantDown;

    public PointerFrame Frame { get; private set; }

    /// <summary>This frame's press or release, if any.</summary>
    public IReadOnlyList<PointerEdge> Edges => _edges;

    public bool IsDown => _wantDown;

    public Vector2 Position => _position;

    public void Press(Vector2 position)
    {
        _position = position;
        _wantDown = true;
    }

    public void MoveTo(Vector2 position) => _position = position;

    public void Release() => _wantDown = false;

    internal void BeginFrame()
    {
        _edges.Clear();
        if (_wantDown != _down) _edges.Add(new PointerEdge(_wantDown ? PointerAction.Down : PointerAction.Up, _position));
        _down = _wantDown;
        Frame = PointerFrame.After(_edges, _position, _down);
    }
}

/// <summary>The input with the pointer taken over by the bot: keys still come from where they came from before.</summary>
public sealed class AutoplayInput(IInputSource keys, AutoplayPointer pointer) : IInputSource
{
    public AutoplayPointer Pointer => pointer;

    PointerFrame IInputSource.Pointer => pointer.Frame;

    IReadOnlyList<PointerEdge> IInputSource.PointerEdges => pointer.Edges;

    public void BeginFrame()
    {
        keys.BeginFrame();
        pointer.BeginFrame();
    }

    public bool WasKeyPressed(Key key) => keys.WasKeyPressed(key);

    // The bot steers with the pointer only: a key held by a watcher would fight it.
    public bool IsKeyDown(Key key) => false;

    // A watcher may still scroll a list with the wheel.
    public float ScrollDelta => keys.ScrollDelta;
}
