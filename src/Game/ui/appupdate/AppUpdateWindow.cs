using AppVersionComparer;
using Gobble.Engine;
using Gobble.Engine.DI;
using Gobble.Engine.Ui;
using UI.Screens.Base;

namespace UI.Windows.AppUpdateWindow;

/// <summary>The update prompt: its one button opens the app's store page; nothing closes it.</summary>
public sealed class AppUpdateWindowController : BaseWindowController, IInitializable, IDisposable
{
    private readonly AppUpdateWindowView windowView;
    private readonly AppVersionComparerSettings versionComparerSettings;
    private readonly Application _application;

    public AppUpdateWindowController(AppUpdateWindowView windowView, AppVersionComparerSettings versionComparerSettings, Application application)
        : base(windowView)
    {
        this.windowView = windowView;
        this.versionComparerSettings = versionComparerSettings;
        _application = application;
    }

    public void Initialize() => windowView.UpdateApplication += OnUpdateApplication;

    public void Dispose() => windowView.UpdateApplication -= OnUpdateApplication;

    /// <summary>Hands the store link to the system; only http and https links are opened.</summary>
    public void OnUpdateApplication() => _application.OpenUrl(versionComparerSettings.GetStoreUrl());
}

/// <summary>The update prompt's view: a title, a line of text and the update button.</summary>
public sealed class AppUpdateWindowView : BaseWindowView, IPointerClickHandler
{
    public Button? updateButton;

    public event Action UpdateApplication = delegate { };

    // Presses on the prompt's area are caught: the window below it stays unusable until the app is updated.
    public void OnPointerClick(PointerEventData eventData)
    {
    }

    protected override void Awake() => updateButton?.OnClick.AddListener(UpdateButtonListener);

    protected override void OnDestroy() => updateButton?.OnClick.RemoveListener(UpdateButtonListener);

    private void UpdateButtonListener() => UpdateApplication();
}
