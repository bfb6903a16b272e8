using UI.Screens.Base;

namespace UI.Windows.WindowsController;

/// <summary>
/// The UI scene's window manager: a registry of window controllers by their exact type and the stack of the windows
/// opened so far (the top one was shown last). Windows are switched through the command objects, never directly.
/// </summary>
public sealed class WindowsController
{
    private readonly Stack<BaseWindowController?> openedWindows = new();
    private readonly Dictionary<Type, BaseWindowController> windows = new();

    /// <summary>The opened windows, top first.</summary>
    public IReadOnlyList<BaseWindowController?> OpenedWindows => openedWindows.ToArray();

    /// <summary>The registered window types, in registration order.</summary>
    public IReadOnlyCollection<Type> RegisteredWindows => windows.Keys;

    /// <summary>Registers <paramref name="controller"/> under <typeparamref name="T"/> (not under its run-time type).</summary>
    public void RegistrationWindow<T>(T controller) where T : BaseWindowController
    {
        if (windows.ContainsKey(typeof(T))) throw new InvalidOperationException(typeof(T).Name + " already registered in container");
        windows.Add(typeof(T), controller);
    }

    /// <summary>Hides the top window (it stays in the stack) and shows <typeparamref name="T"/> above it.</summary>
    public void ShowWindow<T>() where T : BaseWindowController
    {
        if (openedWindows.TryPeek(out var top) && top != null) top.HideWindow();
        Show<T>();
    }

    /// <summary>Shows <typeparamref name="T"/> over the top window, which stays visible.</summary>
    public void ShowModalWindow<T>() where T : BaseWindowController => Show<T>();

    /// <summary>Closes the top window and shows the one below it again; nothing happens with an empty stack.</summary>
    public void HideWindow()
    {
        if (openedWindows.TryPop(out var top) && top != null) top.HideWindow();
        if (openedWindows.TryPeek(out var below) && below != null) below.ShowWindow();
    }

    private void Show<T>() where T : BaseWindowController
    {
        if (!windows.TryGetValue(typeof(T), out var controller)) throw new InvalidOperationException(typeof(T).Name + " not registered in container");
        controller.ShowWindow();
        openedWindows.Push(controller);
    }
}
