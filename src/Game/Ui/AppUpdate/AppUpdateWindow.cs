using AppVersionComparer;
using Gobble.Art.Sounds;
using Gobble.Audio;
using Gobble.Engine;
using Gobble.Engine.DI;
using Gobble.Engine.Ui;
using UI.Screens.Base;
using UI.Windows.WindowsController.Commands;

namespace UI.Windows.AppUpdateWindow;

/// <summary>The update prompt: its one button opens the app's store page; nothing closes it.</summary>
public sealed class AppUpdateWindowController : BaseWindowController, IInitializable, IDisposable
{
    private readonly AppUpdateWindowView windowView;
    private readonly AppVersionComparerSettings versionComparerSettings;
    private readonly Application _application;
    private readonly HideWindowCommandProvider _hideWindowCommandProvider;
    private readonly GameAudio _sounds;

    public AppUpdateWindowController(AppUpdateWindowView windowView, AppVersionComparerSettings versionComparerSettings, Application application,
        HideWindowCommandProvider hideWindowCommandProvider, GameAudio sounds)
        : base(windowView)
    {
        this.windowView = windowView;
        this.versionComparerSettings = versionComparerSettings;
        _application = application;
        _hideWindowCommandProvider = hideWindowCommandProvider;
        _sounds = sounds;
    }

    /// <summary>The prompt comes up with a chime: the player has something to do.</summary>
    public override void ShowWindow()
    {
        base.ShowWindow();
        _sounds.Play(GameSound.UpdatePrompt);
    }

    public void Initialize()
    {
        windowView.UpdateApplication += OnUpdateApplication;
        windowView.CloseRequested += OnCloseRequested;
    }

    public void Dispose()
    {
        windowView.UpdateApplication -= OnUpdateApplication;
        windowView.CloseRequested -= OnCloseRequested;
    }

    /// <summary>Hands the store link to the system; only http and https links are opened.</summary>
    public void OnUpdateApplication() => _application.OpenUrl(versionComparerSettings.GetStoreUrl());

    // Only a demo run (the bot playing) has a close button; a player's prompt stays until the app is updated.
    private void OnCloseRequested() => _hideWindowCommandProvider.Create().Execute();
}

/// <summary>The update prompt's view: a title, a line of text and the update button.</summary>
public sealed class AppUpdateWindowView : BaseWindowView, IPointerClickHandler
{
    public Button? updateButton;

    /// <summary>Set in demo runs only: the bot's way past the prompt.</summary>
    public Button? closeButton;

    public event Action UpdateApplication = delegate { };

    public event Action CloseRequested = delegate { };

    // Presses on the prompt's area are caught: the window below it stays unusable until the app is updated.
    public void OnPointerClick(PointerEventData eventData)
    {
    }

    protected override void Awake()
    {
        updateButton?.OnClick.AddListener(UpdateButtonListener);
        closeButton?.OnClick.AddListener(CloseButtonListener);
    }

    protected override void OnDestroy()
    {
        updateButton?.OnClick.RemoveListener(UpdateButtonListener);
        closeButton?.OnClick.RemoveListener(CloseButtonListener);
    }

    private void UpdateButtonListener() => UpdateApplication();

    private void CloseButtonListener() => CloseRequested();
}
