using System.Globalization;
using Gobble.Engine;
using Gobble.Engine.DI;
using Gobble.Engine.Tweens;
using Gobble.Engine.Ui;
using Integration.Scripts.Ads;
using UI.Screens.Base;
using UI.Windows.WindowsController.Commands;

/// <summary>The restart window's model: it holds nothing.</summary>
public sealed class RestartWindowModel;

/// <summary>
/// The window after a lost level: a restart (after an interstitial, when one may be shown) or, with rewarded videos
/// on, a continue that plays one; either way the main screen follows. The first closing action taken wins: from then
/// until the window is shown again its buttons and its count-down are stopped, so the count-down's automatic restart
/// cannot run during a continue's video and rebuild the level under it.
/// </summary>
public sealed class RestartWindowController : BaseWindowController, IInitializable, IDisposable
{
    private readonly RestartWindowView _restartWindowView;
    private readonly RestartWindowModel _restartWindowModel;
    private readonly AdsService _adsService;
    private readonly LevelController _levelController;
    private readonly HideWindowCommandProvider _hideWindowCommandProvider;
    private readonly ShowWindowCommandProvider _showModalWindowCommandProvider;
    private bool _closing;

    public RestartWindowController(RestartWindowView restartWindowView, RestartWindowModel restartWindowModel, AdsService adsService,
        LevelController levelController, HideWindowCommandProvider hideWindowCommandProvider,
        ShowWindowCommandProvider showModalWindowCommandProvider)
        : base(restartWindowView)
    {
        _restartWindowView = restartWindowView;
        _restartWindowModel = restartWindowModel;
        _adsService = adsService;
        _levelController = levelController;
        _hideWindowCommandProvider = hideWindowCommandProvider;
        _showModalWindowCommandProvider = showModalWindowCommandProvider;
    }

    /// <summary>Whether a restart or a continue has been chosen and is under way.</summary>
    public bool IsClosing => _closing;

    public RestartWindowModel Model => _restartWindowModel;

    public void Initialize()
    {
        _restartWindowView.RestartButtonListener += OnRestartButtonListener;
        _restartWindowView.ContinueButtonListener += OnContinueButtonListener;
    }

    public void Dispose()
    {
        _restartWindowView.RestartButtonListener -= OnRestartButtonListener;
        _restartWindowView.ContinueButtonListener -= OnContinueButtonListener;
    }

    public override void ShowWindow()
    {
        _closing = false;
        base.ShowWindow();
        _restartWindowView.UpdateView(_levelController.CurrentProgress, _adsService.RewardedAwailable);
    }

    private async void OnRestartButtonListener()
    {
        if (!BeginClosing()) return;
        try
        {
            if (_adsService.InterstitialAwailable) await _adsService.ShowInterstitialAwaitable();
            _levelController.RestartLevel();
            BackToMainScreen();
        }
        catch (Exception e)
        {
            Log.Exception(e, "Restarting the level");
        }
    }

    private async void OnContinueButtonListener()
    {
        if (!BeginClosing()) return;
        try
        {
            var rewarded = await _adsService.ShowRewardedAwaitable();
            // A video that did not pay out (none available, failed, closed early) turns the continue into a restart.
            if (rewarded) _levelController.ContinueLevel();
            else _levelController.RestartLevel();
            BackToMainScreen();
        }
        catch (Exception e)
        {
            Log.Exception(e, "Continuing the level");
        }
    }

    private bool BeginClosing()
    {
        if (_closing) return false;
        _closing = true;
        _restartWindowView.BlockInput();
        return true;
    }

    private void BackToMainScreen()
    {
        _hideWindowCommandProvider.Create().Execute();
        _showModalWindowCommandProvider.Create().Execute<MainScreenWindowController>();
    }
}

/// <summary>
/// The restart window: "NN% COMPLETED", and either a restart with a tap-to-restart, or a continue with a circular
/// count-down that restarts by itself when it runs out (the tap-to-restart appears after a moment).
/// </summary>
public sealed class RestartWindowView : BaseWindowView, IPointerClickHandler
{
    public const float TAP_TO_RESTART_DELAY = 1.5f;

    public Text? header;
    public Button? restartButton;
    public Button? continueButton;
    public Button? tapToRestartButton;
    public TimerCircle? timerCircle;

    /// <summary>The length of the circular count-down, in seconds.</summary>
    public float timer = 5f;

    public event Action RestartButtonListener = delegate { };

    public event Action ContinueButtonListener = delegate { };

    public void UpdateView(float progress, bool hasAds)
    {
        Runtime.Tweens.Kill(this);
        SetInteractable(true);
        if (header != null) header.Value = progress.ToString(CultureInfo.InvariantCulture) + "% COMPLETED";
        if (hasAds)
        {
            timerCircle?.GameObject.SetActive(true);
            continueButton?.GameObject.SetActive(true);
            timerCircle?.StartTimer(timer, RestartButtonClick);
            tapToRestartButton?.GameObject.SetActive(false);
            restartButton?.GameObject.SetActive(false);
            Runtime.Tweens.Sequence().AppendInterval(TAP_TO_RESTART_DELAY)
                .AppendCallback(() => tapToRestartButton?.GameObject.SetActive(true)).SetId(this);
        }
        else
        {
            continueButton?.GameObject.SetActive(false);
            timerCircle?.GameObject.SetActive(false);
            tapToRestartButton?.GameObject.SetActive(true);
            restartButton?.GameObject.SetActive(true);
        }
    }

    public void RestartButtonClick() => RestartButtonListener();

    public void ContinueButtonClick() => ContinueButtonListener();

    /// <summary>Stops the count-down and the delayed tap-to-restart, and greys the buttons out, while a choice plays out.</summary>
    public void BlockInput()
    {
        Runtime.Tweens.Kill(this);
        timerCircle?.Stop();
        SetInteractable(false);
    }

    // Clicks on the window's area are caught so that no press reaches the play area behind it.
    public void OnPointerClick(PointerEventData eventData)
    {
    }

    protected override void Awake()
    {
        restartButton?.OnClick.AddListener(RestartButtonClick);
        tapToRestartButton?.OnClick.AddListener(RestartButtonClick);
        continueButton?.OnClick.AddListener(ContinueButtonClick);
    }

    protected override void OnDestroy()
    {
        restartButton?.OnClick.RemoveListener(RestartButtonClick);
        tapToRestartButton?.OnClick.RemoveListener(RestartButtonClick);
        continueButton?.OnClick.RemoveListener(ContinueButtonClick);
    }

    private void SetInteractable(bool value)
    {
        if (restartButton != null) restartButton.Interactable = value;
        if (continueButton != null) continueButton.Interactable = value;
        if (tapToRestartButton != null) tapToRestartButton.Interactable = value;
    }
}
