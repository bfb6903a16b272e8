using System.Numerics;
using Gobble.Art.Sounds;
using Gobble.Audio;
using Gobble.Engine;
using Gobble.Engine.DI;
using Gobble.Engine.Rendering;
using Gobble.Engine.Ui;
using UI.Screens.Base;
using UI.Windows.WindowsController.Commands;

/// <summary>The main screen's model: it holds nothing.</summary>
public sealed class MainScreenWindowModel;

/// <summary>
/// The window shown before each level: it resets the level bar whenever it is shown, opens and closes the settings
/// panel, toggles vibration and sound, sets the music and effects volumes, and hands over to the game screen when a
/// level starts.
/// </summary>
public sealed class MainScreenWindowController : BaseWindowController, IInitializable, IDisposable
{
    private readonly MainScreenWindowModel _mainScreenWindowModel;
    private readonly MainScreenWindowView _mainScreenWindowView;
    private readonly ShowWindowCommandProvider _showWindowCommandProvider;
    private readonly HideWindowCommandProvider _hideWindowCommandProvider;
    private readonly LevelController _levelController;
    private readonly LevelBarController _levelBarController;
    private readonly PlayerProgressContainer _playerProgressContainer;
    private readonly SoundSettings _soundSettings;
    private readonly GameAudio _sounds;
    private bool inSettings;

    public MainScreenWindowController(MainScreenWindowModel mainScreenWindowModel, MainScreenWindowView mainScreenWindowView,
        ShowWindowCommandProvider showWindowCommandProvider, HideWindowCommandProvider hideWindowCommandProvider,
        LevelController levelController, LevelBarController levelBarController, PlayerProgressContainer playerProgressContainer,
        SoundSettings soundSettings, GameAudio sounds)
        : base(mainScreenWindowView)
    {
        _soundSettings = soundSettings;
        _sounds = sounds;
        _mainScreenWindowModel = mainScreenWindowModel;
        _mainScreenWindowView = mainScreenWindowView;
        _showWindowCommandProvider = showWindowCommandProvider;
        _hideWindowCommandProvider = hideWindowCommandProvider;
        _levelController = levelController;
        _levelBarController = levelBarController;
        _playerProgressContainer = playerProgressContainer;
    }

    /// <summary>Whether the settings panel is open.</summary>
    public bool InSettings => inSettings;

    public MainScreenWindowModel Model => _mainScreenWindowModel;

    public void Initialize()
    {
        _mainScreenWindowView.SettingsButtonClick += SettingsButtonClick;
        _mainScreenWindowView.VibroButtonClick += VibroButtonClick;
        _mainScreenWindowView.SoundButtonClick += SoundButtonClick;
        _mainScreenWindowView.MusicVolumeChanged += MusicVolumeChanged;
        _mainScreenWindowView.EffectsVolumeChanged += EffectsVolumeChanged;
        _mainScreenWindowView.VolumeReleased += VolumeReleased;
        _levelController.OnLevelStarted += LevelController_OnStartLevel;
        inSettings = false;
        // The stored switch is applied at once, so a player who turned vibration off keeps it off after a restart.
        TapticBroker.TaptickDisabled = _playerProgressContainer.Progress.VibroDisabled;
        _mainScreenWindowView.UpdateVibroIcon();
        _mainScreenWindowView.ShowSoundSettings(_soundSettings.SoundDisabled, _soundSettings.MusicVolume, _soundSettings.EffectsVolume);
    }

    public void Dispose()
    {
        _mainScreenWindowView.SettingsButtonClick -= SettingsButtonClick;
        _mainScreenWindowView.VibroButtonClick -= VibroButtonClick;
        _mainScreenWindowView.SoundButtonClick -= SoundButtonClick;
        _mainScreenWindowView.MusicVolumeChanged -= MusicVolumeChanged;
        _mainScreenWindowView.EffectsVolumeChanged -= EffectsVolumeChanged;
        _mainScreenWindowView.VolumeReleased -= VolumeReleased;
        _levelController.OnLevelStarted -= LevelController_OnStartLevel;
    }

    public override void ShowWindow()
    {
        base.ShowWindow();
        _levelBarController.ResetAndShow();
    }

    private void LevelController_OnStartLevel()
    {
        _hideWindowCommandProvider.Create().Execute();
        _showWindowCommandProvider.Create().Execute<GameScreenWindowController>();
    }

    private void SettingsButtonClick()
    {
        var wasInSettings = inSettings;
        inSettings = !wasInSettings;
        // The view's two operations are named after each other's effect: HideSettings opens the panel.
        if (!wasInSettings) _mainScreenWindowView.HideSettings();
        else _mainScreenWindowView.ShowSettings();
    }

    private void VibroButtonClick()
    {
        var progress = _playerProgressContainer.Progress;
        progress.VibroDisabled = !progress.VibroDisabled;
        TapticBroker.TaptickDisabled = progress.VibroDisabled;
        _mainScreenWindowView.UpdateVibroIcon();
        _sounds.Play(progress.VibroDisabled ? GameSound.ToggleOff : GameSound.ToggleOn);
    }

    // Switched off, the game is silent at once: the switch's own sound is heard only when it turns the sound on.
    private void SoundButtonClick()
    {
        _soundSettings.SoundDisabled = !_soundSettings.SoundDisabled;
        _mainScreenWindowView.ShowSoundSettings(_soundSettings.SoundDisabled, _soundSettings.MusicVolume, _soundSettings.EffectsVolume);
        _sounds.Play(GameSound.ToggleOn);
    }

    private void MusicVolumeChanged(float volume) => _soundSettings.MusicVolume = volume;

    private void EffectsVolumeChanged(float volume) => _soundSettings.EffectsVolume = volume;

    // The player lets go of a slider: the value is stored, and a ding lets them hear where the effects now are.
    private void VolumeReleased(bool effects)
    {
        _soundSettings.Save();
        if (effects) _sounds.Play(GameSound.Coin);
    }
}

/// <summary>
/// The main screen: the settings button with its panel (the vibration and sound switches, the music and effects
/// volumes) and their icons.
/// </summary>
public sealed class MainScreenWindowView : BaseWindowView
{
    public Button? settingsButton;
    public SettingButton? vibroButton;
    public Image? settingsInImage;
    public Image? settingsOutImage;
    public Image? vibroImage;
    public Sprite? vibroOnSprite;
    public Sprite? vibroOffSprite;
    public SettingButton? soundButton;
    public Image? soundImage;
    public Sprite? soundOnSprite;
    public Sprite? soundOffSprite;
    public SettingButton? musicRow;
    public Slider? musicSlider;
    public SettingButton? effectsRow;
    public Slider? effectsSlider;

    /// <summary>The step by which each panel button slides out from the settings button.</summary>
    public Vector2 offset2 = new(0f, 150f);

    [RuntimeOnly] public List<SettingButton> settingButtons = new();

    private RectTransform? rectTransform;

    /// <summary>The stagger between panel buttons, in seconds.</summary>
    private readonly float animtime = 0.1f;

    public event Action SettingsButtonClick = delegate { };

    public event Action VibroButtonClick = delegate { };

    public event Action SoundButtonClick = delegate { };

    public event Action<float> MusicVolumeChanged = delegate { };

    public event Action<float> EffectsVolumeChanged = delegate { };

    /// <summary>The player let go of a volume slider: true for the effects', false for the music's.</summary>
    public event Action<bool> VolumeReleased = delegate { };

    public float AnimTime => animtime;

    /// <summary>Opens the panel: the settings icon turns into the close icon and the buttons slide out one by one.</summary>
    public void HideSettings()
    {
        if (settingsInImage != null) settingsInImage.Enabled = false;
        if (settingsOutImage != null) settingsOutImage.Enabled = true;
        var origin = SettingsButtonPosition();
        for (var n = 0; n < settingButtons.Count; n++) settingButtons[n].Show(animtime * n, origin, offset2, n);
    }

    /// <summary>Closes the panel: the buttons fade out in place, the last one first.</summary>
    public void ShowSettings()
    {
        if (settingsInImage != null) settingsInImage.Enabled = true;
        if (settingsOutImage != null) settingsOutImage.Enabled = false;
        for (var i = 0; i < settingButtons.Count; i++) settingButtons[settingButtons.Count - 1 - i].Hide(animtime * i);
    }

    /// <summary>The sound switch's icon and the sliders show the settings (without raising changes).</summary>
    public void ShowSoundSettings(bool soundDisabled, float musicVolume, float effectsVolume)
    {
        if (soundImage != null) soundImage.Sprite = soundDisabled ? soundOffSprite : soundOnSprite;
        musicSlider?.SetValueWithoutNotify(musicVolume);
        effectsSlider?.SetValueWithoutNotify(effectsVolume);
    }

    /// <summary>The "on" sprite while vibration is switched off, the "off" sprite while it is on.</summary>
    public void UpdateVibroIcon()
    {
        if (vibroImage == null) return;
        vibroImage.Sprite = TapticBroker.TaptickDisabled ? vibroOnSprite : vibroOffSprite;
    }

    protected override void Awake()
    {
        settingsButton?.OnClick.AddListener(OnSettingsButtonClick);
        if (vibroButton != null)
        {
            settingButtons.Add(vibroButton);
            vibroButton.OnClick += OnVibroButtonClick;
        }
        if (soundButton != null)
        {
            settingButtons.Add(soundButton);
            soundButton.OnClick += OnSoundButtonClick;
        }
        if (musicRow != null) settingButtons.Add(musicRow);
        if (effectsRow != null) settingButtons.Add(effectsRow);
        if (musicSlider != null)
        {
            musicSlider.OnValueChanged += OnMusicVolumeChanged;
            musicSlider.OnReleased += OnMusicReleased;
        }
        if (effectsSlider != null)
        {
            effectsSlider.OnValueChanged += OnEffectsVolumeChanged;
            effectsSlider.OnReleased += OnEffectsReleased;
        }
    }

    protected override void Start() => rectTransform = settingsButton?.Transform as RectTransform;

    protected override void OnDestroy()
    {
        settingsButton?.OnClick.RemoveListener(OnSettingsButtonClick);
        if (vibroButton != null) vibroButton.OnClick -= OnVibroButtonClick;
        if (soundButton != null) soundButton.OnClick -= OnSoundButtonClick;
        if (musicSlider != null)
        {
            musicSlider.OnValueChanged -= OnMusicVolumeChanged;
            musicSlider.OnReleased -= OnMusicReleased;
        }
        if (effectsSlider != null)
        {
            effectsSlider.OnValueChanged -= OnEffectsVolumeChanged;
            effectsSlider.OnReleased -= OnEffectsReleased;
        }
    }

    private Vector2 SettingsButtonPosition() =>
        (rectTransform ?? settingsButton?.Transform as RectTransform)?.AnchoredPosition ?? Vector2.Zero;

    private void OnSettingsButtonClick() => SettingsButtonClick();

    private void OnVibroButtonClick() => VibroButtonClick();

    private void OnSoundButtonClick() => SoundButtonClick();

    private void OnMusicVolumeChanged(float volume) => MusicVolumeChanged(volume);

    private void OnEffectsVolumeChanged(float volume) => EffectsVolumeChanged(volume);

    private void OnMusicReleased(float volume) => VolumeReleased(false);

    private void OnEffectsReleased(float volume) => VolumeReleased(true);
}
