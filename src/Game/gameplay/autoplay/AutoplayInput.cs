using Gobble.Engine.Input;

namespace Gobble.Autoplay;

/// <summary>The window's input with the pointer taken over by a script (the bot's): keys still come from the window.</summary>
public sealed class AutoplayInput(IInputSource window, ScriptedInput pointer) : IInputSource
{
    public ScriptedInput Pointer => pointer;

    PointerFrame IInputSource.Pointer => pointer.Pointer;

    public void BeginFrame()
    {
        window.BeginFrame();
        pointer.BeginFrame();
    }

    public bool WasKeyPressed(Key key) => window.WasKeyPressed(key);
}
