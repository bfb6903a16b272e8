using Gobble.Engine;
using Gobble.Engine.DI;
using UI.Windows.WindowsController.Commands;

/// <summary>
/// The UI scene's handler of the debug panel's actions: skip to the next level, wipe the progress, hide or show the
/// HUD. <see cref="ShowUI"/> also tells the game screen whether to draw its timer.
/// </summary>
public sealed class DebugHelper : IInitializable, IDisposable
{
    private readonly LevelController levelController;
    private readonly ShowWindowCommandProvider showWindowCommandProvider;
    private readonly HideWindowCommandProvider hideWindowCommandProvider;
    private readonly PlayerProgressContainer progress;
    private readonly HudController hudController;
    private readonly PreferenceStore _preferences;

    public DebugHelper(LevelController levelController, ShowWindowCommandProvider showWindowCommandProvider,
        HideWindowCommandProvider hideWindowCommandProvider, PlayerProgressContainer progress, HudController hudController,
        PreferenceStore preferences)
    {
        this.levelController = levelController;
        this.showWindowCommandProvider = showWindowCommandProvider;
        this.hideWindowCommandProvider = hideWindowCommandProvider;
        this.progress = progress;
        this.hudController = hudController;
        _preferences = preferences;
        ShowUI = true;
    }

    /// <summary>Whether the game's UI (the HUD, the level timer) is drawn; a new UI scene sets it back to true.</summary>
    public static bool ShowUI { get; private set; } = true;

    public void Initialize()
    {
        SROptions.OnNextLevel += NextLevel;
        SROptions.OnResetToStart += ResetToStart;
        SROptions.OnShowUI += OnShowUI;
        SROptions.OnHideUI += OnHideUI;
    }

    public void Dispose()
    {
        SROptions.OnNextLevel -= NextLevel;
        SROptions.OnResetToStart -= ResetToStart;
        SROptions.OnShowUI -= OnShowUI;
        SROptions.OnHideUI -= OnHideUI;
    }

    private void NextLevel()
    {
        levelController.NextLevel();
        hideWindowCommandProvider.Create().Execute();
        showWindowCommandProvider.Create().Execute<MainScreenWindowController>();
    }

    // The save container's records (analytics, profile, quests) are left as they are.
    private void ResetToStart()
    {
        _preferences.DeleteAll();
        progress.ClearProgress();
        hideWindowCommandProvider.Create().Execute();
        showWindowCommandProvider.Create().Execute<MainScreenWindowController>();
        levelController.CreateLevel();
    }

    private void OnShowUI()
    {
        hudController.Show();
        ShowUI = true;
    }

    private void OnHideUI()
    {
        hudController.Hide();
        ShowUI = false;
    }
}
