using Gobble.Engine;
using Gobble.Engine.DI;
using Gobble.Engine.Rendering;
using Gobble.Engine.Ui;

namespace Gobble.GameUi;

/// <summary>
/// The pause window: shown while play is paused, over every other window; resume, the settings (vibration) and quit.
/// Quitting ends the run the way closing the window does, so everything is saved on the way out.
/// </summary>
public sealed class PauseWindowController(PauseWindowView view, GamePause pause, Application application,
    PlayerProgressContainer progress, MainScreenWindowView mainScreen) : IInitializable, IDisposable
{
    public void Initialize()
    {
        pause.OnPauseChanged += OnPauseChanged;
        view.ResumeClick += pause.Resume;
        view.SettingsClick += OnSettingsClick;
        view.VibroClick += OnVibroClick;
        view.QuitClick += OnQuitClick;
        OnPauseChanged(pause.IsPaused);
    }

    public void Dispose()
    {
        pause.OnPauseChanged -= OnPauseChanged;
        view.ResumeClick -= pause.Resume;
        view.SettingsClick -= OnSettingsClick;
        view.VibroClick -= OnVibroClick;
        view.QuitClick -= OnQuitClick;
    }

    private void OnPauseChanged(bool paused)
    {
        if (paused) view.Open(!progress.Progress.VibroDisabled);
        else view.Close();
    }

    private void OnSettingsClick() => view.ShowSettings(!view.IsShowingSettings);

    private void OnVibroClick()
    {
        var record = progress.Progress;
        record.VibroDisabled = !record.VibroDisabled;
        TapticBroker.TaptickDisabled = record.VibroDisabled;
        view.ShowVibration(!record.VibroDisabled);
        mainScreen.UpdateVibroIcon();
    }

    private void OnQuitClick()
    {
        Log.Info("Quit from the pause window.");
        application.Quit();
    }
}

/// <summary>The pause window's view: a card with its three buttons and the settings row it folds out.</summary>
public sealed class PauseWindowView : Component
{
    public GameObject? window;
    public Button? resumeButton;
    public Button? settingsButton;
    public Button? quitButton;
    public GameObject? settingsRow;
    public Button? vibroButton;
    public Image? vibroIcon;
    public Text? vibroLabel;
    public Sprite? vibroOnSprite;
    public Sprite? vibroOffSprite;

    public event Action ResumeClick = delegate { };

    public event Action SettingsClick = delegate { };

    public event Action VibroClick = delegate { };

    public event Action QuitClick = delegate { };

    public bool IsOpen => window != null && window.ActiveSelf;

    public bool IsShowingSettings => settingsRow != null && settingsRow.ActiveSelf;

    public void Open(bool vibrationOn)
    {
        ShowSettings(false);
        ShowVibration(vibrationOn);
        window?.SetActive(true);
    }

    public void Close() => window?.SetActive(false);

    public void ShowSettings(bool show) => settingsRow?.SetActive(show);

    public void ShowVibration(bool on)
    {
        if (vibroIcon != null) vibroIcon.Sprite = on ? vibroOnSprite : vibroOffSprite;
        if (vibroLabel != null) vibroLabel.Value = on ? PauseLayout.VIBRATION_ON : PauseLayout.VIBRATION_OFF;
    }

    protected override void Awake()
    {
        resumeButton?.OnClick.AddListener(OnResume);
        settingsButton?.OnClick.AddListener(OnSettings);
        vibroButton?.OnClick.AddListener(OnVibro);
        quitButton?.OnClick.AddListener(OnQuit);
    }

    protected override void OnDestroy()
    {
        resumeButton?.OnClick.RemoveListener(OnResume);
        settingsButton?.OnClick.RemoveListener(OnSettings);
        vibroButton?.OnClick.RemoveListener(OnVibro);
        quitButton?.OnClick.RemoveListener(OnQuit);
    }

    private void OnResume() => ResumeClick();

    private void OnSettings() => SettingsClick();

    private void OnVibro() => VibroClick();

    private void OnQuit() => QuitClick();
}
