using System.Numerics;
using Gobble.Engine.Input;

namespace Gobble.Autoplay;

/// <summary>
/// The pointer as the bot moves it, like a finger: pressed, moved, released, one press or release per frame.
/// Positions are window pixels from the top-left corner.
/// </summary>
public sealed class AutoplayPointer
{
    private Vector2 _position;
    private bool _down;
    private bool _wantDown;

    public PointerFrame Frame { get; private set; }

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
        var wentDown = _wantDown && !_down;
        var wentUp = !_wantDown && _down;
        _down = _wantDown;
        Frame = new PointerFrame(_position, _down, wentDown, wentUp);
    }
}

/// <summary>The input with the pointer taken over by the bot: keys still come from where they came from before.</summary>
public sealed class AutoplayInput(IInputSource keys, AutoplayPointer pointer) : IInputSource
{
    public AutoplayPointer Pointer => pointer;

    PointerFrame IInputSource.Pointer => pointer.Frame;

    public void BeginFrame()
    {
        keys.BeginFrame();
        pointer.BeginFrame();
    }

    public bool WasKeyPressed(Key key) => keys.WasKeyPressed(key);
}
