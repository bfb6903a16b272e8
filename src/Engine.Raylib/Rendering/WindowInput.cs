/*
 * Copies raylib's mouse and key state into a snapshot in BeginFrame, so that Pointer and
 * WasKeyPressed give the same answers until the next BeginFrame.
 */
using Gobble.Engine.Input;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Gobble.Engine.Raylib;

/// <summary>The window's mouse (as the pointer; touch arrives as mouse events) and keys, read once per frame.</summary>
internal sealed class WindowInput : IInputSource
{
    /// <summary>
    /// Only keys paired here are polled, so WasKeyPressed returns false for any other Key.
    /// </summary>
    private static readonly (Key Key, KeyboardKey Raylib)[] Keys =
    [
        (Key.F1, KeyboardKey.F1),
        (Key.F11, KeyboardKey.F11),
        (Key.F12, KeyboardKey.F12),
        (Key.Escape, KeyboardKey.Escape),
        (Key.Space, KeyboardKey.Space),
        (Key.Enter, KeyboardKey.Enter),
    ];

    private readonly HashSet<Key> _pressed = new();

    public PointerFrame Pointer { get; private set; }

    public void BeginFrame()
    {
        Pointer = new PointerFrame(GetMousePosition(), IsMouseButtonDown(MouseButton.Left), IsMouseButtonPressed(MouseButton.Left),
            IsMouseButtonReleased(MouseButton.Left));
        // Without this, a key pressed once would be reported as pressed in every later frame.
        _pressed.Clear();
        foreach (var (key, raylib) in Keys)
        {
            if (IsKeyPressed(raylib)) _pressed.Add(key);
        }
    }

    public bool WasKeyPressed(Key key) => _pressed.Contains(key);
}
