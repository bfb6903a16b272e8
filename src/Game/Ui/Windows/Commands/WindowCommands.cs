using UI.Screens.Base;
using UI.Windows.WindowsController.Commands.Factories;

namespace UI.Windows.WindowsController.Commands;

/// <summary>The base of the window commands: each is made for one switch and dropped.</summary>
public abstract class BaseWindowCommand(WindowsController windowsController)
{
    protected WindowsController WindowsController { get; } = windowsController;
}

/// <summary>Switches to a window, hiding the current top one.</summary>
public sealed class ShowWindowCommand(WindowsController windowsController) : BaseWindowCommand(windowsController)
{
    public void Execute<T>() where T : BaseWindowController => WindowsController.ShowWindow<T>();
}

/// <summary>Shows a window over the current top one, which stays visible.</summary>
public sealed class ShowModalWindowCommand(WindowsController windowsController) : BaseWindowCommand(windowsController)
{
    public void Execute<T>() where T : BaseWindowController => WindowsController.ShowModalWindow<T>();
}

/// <summary>Closes the top window and shows the one below it again.</summary>
public sealed class HideWindowCommand(WindowsController windowsController) : BaseWindowCommand(windowsController)
{
    public void Execute() => WindowsController.HideWindow();
}

/// <summary>Hands out a new <see cref="ShowWindowCommand"/> for each switch.</summary>
public sealed class ShowWindowCommandProvider(ShowWindowCommandFactory showWindowCommandFactory)
{
    private readonly ShowWindowCommandFactory _showWindowCommandFactory = showWindowCommandFactory;

    public ShowWindowCommand Create() => _showWindowCommandFactory.Create();
}

/// <summary>Hands out a new <see cref="ShowModalWindowCommand"/> for each switch.</summary>
public sealed class ShowModalWindowCommandProvider(ShowModalWindowCommandFactory showModalWindowCommandFactory)
{
    private readonly ShowModalWindowCommandFactory showModalWindowCommandFactory = showModalWindowCommandFactory;

    public ShowModalWindowCommand Create() => showModalWindowCommandFactory.Create();
}

/// <summary>Hands out a new <see cref="HideWindowCommand"/> for each switch.</summary>
public sealed class HideWindowCommandProvider(HideWindowCommandFactory hideWindowCommandFactory)
{
    private readonly HideWindowCommandFactory _hideWindowCommandFactory = hideWindowCommandFactory;

    public HideWindowCommand Create() => _hideWindowCommandFactory.Create();
}
