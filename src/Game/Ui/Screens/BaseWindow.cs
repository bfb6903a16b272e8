using Gobble.Engine;

namespace UI.Screens.Base;

/// <summary>The base of every window controller: shows and hides its view; overrides add their own work.</summary>
public abstract class BaseWindowController(BaseWindowView baseWindowView)
{
    protected readonly BaseWindowView baseWindowView = baseWindowView;

    public virtual void ShowWindow() => baseWindowView.Show();

    public virtual void HideWindow() => baseWindowView.Hide();
}

/// <summary>The base of every window view: the object that a window's controller activates and deactivates.</summary>
public abstract class BaseWindowView : Component
{
    /// <summary>Activates the window and draws it over every other window of its canvas.</summary>
    public void Show()
    {
        GameObject.SetActive(true);
        Transform.SetAsLastSibling();
    }

    public void Hide() => GameObject.SetActive(false);
}
