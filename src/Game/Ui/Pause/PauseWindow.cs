/*
 * Turns the pause state into a visible window, and presses in that window into actions. The view
 * only raises events and draws what it is told, while the controller subscribes to them in
 * Initialize and holds the decisions. Resume does not close the window directly: it ends the
 * pause, and the window closes when the pause reports the change. The vibration and sound switches
 * flip a stored "disabled" flag, then redraw both this window and the main screen.
 */
using Gobble.Art.Sounds;
using Gobble.Audio;
using Gobble.Engine;
using Gobble.Engine.DI;
using Gobble.Engine.Rendering;
using Gobble.Engine.Ui;

namespace Gobble.GameUi;

/// <summary>
/// The pause window: shown while play is paused, over every other window; resume, the settings (vibration and
/// sound) and quit.
/// Quitting ends the run the way closing the window does, so everything is saved on the way out.
/// </summary>
public sealed class PauseWindowController(PauseWindowView view, GamePause pause, Application application,
    PlayerProgressContainer progress, MainScreenWindowView mainScreen, SoundSettings soundSettings, GameAudio sounds)
    : IInitializable, IDisposable
{
    public void Initialize()
    {
        pause.OnPauseChanged += OnPauseChanged;
        view.ResumeClick += pause.Resume;
        view.SettingsClick += OnSettingsClick;
        view.VibroClick += OnVibroClick;
        view.SoundClick += OnSoundClick;
        view.QuitClick += OnQuitClick;
        // The event tells only of later changes, so the present state is drawn once by hand: a
        // pause already in force opens the window here.
        OnPauseChanged(pause.IsPaused);
    }

    public void Dispose()
    {
        pause.OnPauseChanged -= OnPauseChanged;
        view.ResumeClick -= pause.Resume;
        view.SettingsClick -= OnSettingsClick;
        view.VibroClick -= OnVibroClick;
        view.SoundClick -= OnSoundClick;
        view.QuitClick -= OnQuitClick;
    }

    private void OnPauseChanged(bool paused)
    {
        if (paused)
        {
            // The stored flags say "disabled" and the view takes "on", hence the negations. Both
            // switches are redrawn at each pause, so a change made elsewhere while the window was
            // closed shows up; Open covers only vibration, so sound needs its own call.
            view.Open(!progress.Progress.VibroDisabled);
            view.ShowSound(!soundSettings.SoundDisabled);
        }
        else view.Close();
    }

    /// <summary>
    /// Asks the row itself whether it is unfolded instead of keeping a flag, so a press folds it
    /// out and the next folds it back.
    /// </summary>
    private void OnSettingsClick() => view.ShowSettings(!view.IsShowingSettings);

    private void OnVibroClick()
    {
        var record = progress.Progress;
        record.VibroDisabled = !record.VibroDisabled;
        // The broker has a flag of its own, set apart from the progress record; without this line
        // the switch would change the record and the icons but not that flag.
        TapticBroker.TaptickDisabled = record.VibroDisabled;
        view.ShowVibration(!record.VibroDisabled);
        mainScreen.UpdateVibroIcon();
        // The record is already flipped here: vibration that was on now has VibroDisabled true,
        // and so plays ToggleOff.
        sounds.Play(record.VibroDisabled ? GameSound.ToggleOff : GameSound.ToggleOn);
    }

    // As on the main screen: off is silence at once, on answers with its blip.
    private void OnSoundClick()
    {
        soundSettings.SoundDisabled = !soundSettings.SoundDisabled;
        view.ShowSound(!soundSettings.SoundDisabled);
        mainScreen.ShowSoundSettings(soundSettings.SoundDisabled, soundSettings.MusicVolume, soundSettings.EffectsVolume);
        // Asked for in both directions, and only after the setting has changed; the silence on
        // switching off depends on that order.
        sounds.Play(GameSound.ToggleOn);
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
    /// <summary>
    /// The object that is shown and hidden. It is a child of the canvas that carries this view, so
    /// closing the window leaves the view's own object active.
    /// </summary>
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
    public Button? soundButton;
    public Image? soundIcon;
    public Text? soundLabel;
    public Sprite? soundOnSprite;
    public Sprite? soundOffSprite;

    /// <summary>
    /// The events start with an empty delegate, so they can be raised without a null check even
    /// when nobody has subscribed.
    /// </summary>
    public event Action ResumeClick = delegate { };

    public event Action SettingsClick = delegate { };

    public event Action VibroClick = delegate { };

    public event Action SoundClick = delegate { };

    public event Action QuitClick = delegate { };

    public bool IsOpen => window != null && window.ActiveSelf;

    public bool IsShowingSettings => settingsRow != null && settingsRow.ActiveSelf;

    public void Open(bool vibrationOn)
    {
        // Folded before the window appears, so a settings row left open at the last close does not
        // come back and the hint has its place again.
        ShowSettings(false);
        ShowVibration(vibrationOn);
        window?.SetActive(true);
    }

    public void Close() => window?.SetActive(false);

    /// <summary>
    /// The sound switch is a child of this row and follows it. The row's HideWhileActive component
    /// hides the hint while the row shows and brings it back afterwards.
    /// </summary>
    public void ShowSettings(bool show) => settingsRow?.SetActive(show);

    public void ShowVibration(bool on)
    {
        if (vibroIcon != null) vibroIcon.Sprite = on ? vibroOnSprite : vibroOffSprite;
        if (vibroLabel != null) vibroLabel.Value = on ? PauseLayout.VIBRATION_ON : PauseLayout.VIBRATION_OFF;
    }

    public void ShowSound(bool on)
    {
        if (soundIcon != null) soundIcon.Sprite = on ? soundOnSprite : soundOffSprite;
        if (soundLabel != null) soundLabel.Value = on ? PauseLayout.SOUND_ON : PauseLayout.SOUND_OFF;
    }

    protected override void Awake()
    {
        // A button still null at this point gets no listener, so the buttons have to be assigned
        // before Awake runs.
        resumeButton?.OnClick.AddListener(OnResume);
        settingsButton?.OnClick.AddListener(OnSettings);
        vibroButton?.OnClick.AddListener(OnVibro);
        soundButton?.OnClick.AddListener(OnSound);
        quitButton?.OnClick.AddListener(OnQuit);
    }

    protected override void OnDestroy()
    {
        resumeButton?.OnClick.RemoveListener(OnResume);
        settingsButton?.OnClick.RemoveListener(OnSettings);
        vibroButton?.OnClick.RemoveListener(OnVibro);
        soundButton?.OnClick.RemoveListener(OnSound);
        quitButton?.OnClick.RemoveListener(OnQuit);
    }

    private void OnResume() => ResumeClick();

    private void OnSettings() => SettingsClick();

    private void OnVibro() => VibroClick();

    private void OnSound() => SoundClick();

    private void OnQuit() => QuitClick();
}
