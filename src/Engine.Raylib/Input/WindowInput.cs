using System.Runtime.InteropServices;
using Gobble.Engine.Input;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Gobble.Engine.Raylib;

/// <summary>
/// The window's mouse (as the pointer; touch arrives as mouse events) and keys, handed to the engine a frame at a time.
/// </summary>
/// <remarks>
/// Presses and releases are heard as they happen (<see cref="MouseButtonHook"/>) and handed out in order with the next
/// frame, so a click shorter than a frame counts; keys come from raylib's queue of presses, which keeps a tap that was
/// over before the frame began. Where the hook cannot be installed the buttons are read once a frame, as raylib reports
/// them.
/// </remarks>
internal sealed class WindowInput : IInputSource
{
    private static readonly Dictionary<KeyboardKey, Key> Keys = new()
    {
        [KeyboardKey.F1] = Key.F1,
        [KeyboardKey.F11] = Key.F11,
        [KeyboardKey.F12] = Key.F12,
        [KeyboardKey.Escape] = Key.Escape,
        [KeyboardKey.Space] = Key.Space,
        [KeyboardKey.Enter] = Key.Enter,
        [KeyboardKey.Up] = Key.Up,
        [KeyboardKey.Down] = Key.Down,
        [KeyboardKey.Left] = Key.Left,
        [KeyboardKey.Right] = Key.Right,
        [KeyboardKey.W] = Key.W,
        [KeyboardKey.A] = Key.A,
        [KeyboardKey.S] = Key.S,
        [KeyboardKey.D] = Key.D,
        [KeyboardKey.F5] = Key.F5,
        [KeyboardKey.F6] = Key.F6,
        [KeyboardKey.Tab] = Key.Tab,
        [KeyboardKey.Delete] = Key.Delete,
        [KeyboardKey.Backspace] = Key.Backspace,
        [KeyboardKey.G] = Key.G,
        [KeyboardKey.R] = Key.R,
        [KeyboardKey.Y] = Key.Y,
        [KeyboardKey.Z] = Key.Z,
    };

    // Modifiers are only held, and either of the pair holds them.
    private static readonly (KeyboardKey Left, KeyboardKey Right, Key Key)[] Modifiers =
    [
        (KeyboardKey.LeftControl, KeyboardKey.RightControl, Key.Control),
        (KeyboardKey.LeftShift, KeyboardKey.RightShift, Key.Shift),
    ];

    private readonly InputEventQueue _queue = new();
    private readonly bool _hooked;

    public WindowInput()
    {
        _hooked = MouseButtonHook.TryInstall(_queue);
        Log.Info(_hooked ? "Mouse buttons are heard as they happen." : "Mouse buttons are read once a frame.");
    }

    public PointerFrame Pointer => _queue.Pointer;

    public IReadOnlyList<PointerEdge> PointerEdges => _queue.PointerEdges;

    public void BeginFrame()
    {
        var position = GetMousePosition();
        if (!_hooked)
        {
            if (IsMouseButtonPressed(MouseButton.Left)) _queue.Button(PointerButton.Left, true, position);
            if (IsMouseButtonReleased(MouseButton.Left)) _queue.Button(PointerButton.Left, false, position);
        }
        _queue.MoveTo(position);
        _queue.Scroll(GetMouseWheelMove());
        for (var key = GetKeyPressed(); key != 0; key = GetKeyPressed())
        {
            if (Keys.TryGetValue((KeyboardKey)key, out var mapped)) _queue.KeyPressed(mapped);
        }
        foreach (var (raylib, key) in Keys) _queue.KeyHeld(key, Raylib_cs.Raylib.IsKeyDown(raylib));
        foreach (var (left, right, key) in Modifiers) _queue.KeyHeld(key, Raylib_cs.Raylib.IsKeyDown(left) || Raylib_cs.Raylib.IsKeyDown(right));
        _queue.BeginFrame();
    }

    public bool WasKeyPressed(Key key) => _queue.WasKeyPressed(key);

    public bool IsKeyDown(Key key) => _queue.IsKeyDown(key);

    public float ScrollDelta => _queue.ScrollDelta;
}

/// <summary>
/// Hears the window's mouse buttons as GLFW reports them. raylib keeps only whether a button is down at each poll, so a
/// press and release between two polls (a quick click, a touchpad tap) leave no trace there. GLFW is linked into
/// raylib's library without exported symbols; the library's symbol table gives the two functions needed, and the hook
/// goes in only when the callback it replaces is raylib's own, which it then calls first, so raylib sees every event
/// as before.
/// </summary>
internal static unsafe class MouseButtonHook
{
    private const int GLFW_PRESS = 1;
    private const int GLFW_RELEASE = 0;

    private static readonly string[] Symbols = ["glfwGetCurrentContext", "glfwSetMouseButtonCallback", "MouseButtonCallback"];

    private static InputEventQueue? _queue;
    private static delegate* unmanaged<nint, int, int, int, void> _raylibCallback;

    /// <summary>Installs the hook for the open window; false (and nothing changed) where that is not possible.</summary>
    public static bool TryInstall(InputEventQueue queue)
    {
        if (_queue != null || !NativeSymbols.TryFind("libraylib.so", nameof(InitWindow), Symbols, out var at)) return false;
        var currentContext = (delegate* unmanaged<nint>)at[0];
        var setCallback = (delegate* unmanaged<nint, nint, nint>)at[1];
        var window = currentContext();
        if (window == 0) return false;
        delegate* unmanaged<nint, int, int, int, void> hook = &OnMouseButton;
        var previous = setCallback(window, (nint)hook);
        if (previous != at[2])
        {
            setCallback(window, previous);
            return false;
        }
        _raylibCallback = (delegate* unmanaged<nint, int, int, int, void>)previous;
        _queue = queue;
        return true;
    }

    [UnmanagedCallersOnly]
    private static void OnMouseButton(nint window, int button, int action, int mods)
    {
        _raylibCallback(window, button, action, mods);
        if (action != GLFW_PRESS && action != GLFW_RELEASE) return;
        try
        {
            var which = button switch
            {
                (int)MouseButton.Left => PointerButton.Left,
                (int)MouseButton.Right => PointerButton.Right,
                _ => PointerButton.Middle,
            };
            _queue?.Button(which, action == GLFW_PRESS, GetMousePosition());
        }
        catch (Exception e)
        {
            // Nothing may leave a native callback.
            Log.Exception(e, "Mouse button event");
        }
    }
}
