using System.ComponentModel;

/// <summary>
/// The options object of the debug panel: each public action raises a process-wide event that the live UI scene's
/// <see cref="DebugHelper"/> acts on; with no UI scene loaded an action does nothing.
/// </summary>
public sealed class SROptions : INotifyPropertyChanged
{
    public static SROptions Current { get; } = new();

    private SROptions()
    {
    }

    public event PropertyChangedEventHandler? PropertyChanged;

    public static event Action? OnNextLevel;

    public static event Action? OnResetToStart;

    public static event Action? OnShowUI;

    public static event Action? OnHideUI;

    public void ResetToStart() => OnResetToStart?.Invoke();

    public void NextLevel() => OnNextLevel?.Invoke();

    public void ShowUI() => OnShowUI?.Invoke();

    public void HideUI() => OnHideUI?.Invoke();

    public void OnPropertyChanged(string propertyName) => PropertyChanged?.Invoke(this, new PropertyChangedEventArgs(propertyName));
}
