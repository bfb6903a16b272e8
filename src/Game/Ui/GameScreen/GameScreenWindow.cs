using System.Globalization;
using Gobble.Engine.DI;
using Gobble.Engine.Tweens;
using Gobble.Engine.Ui;
using UI.Screens.Base;
using UI.Windows.WindowsController.Commands;

/// <summary>The game screen's model: it holds nothing.</summary>
public sealed class GameScreenWindowModel;

/// <summary>
/// The window shown while a level is played. It also decides what follows the level: the victory window one second
/// after a win, the restart window one and a half seconds after a loss. A switch still waiting when the UI scene
/// ends is cancelled.
/// </summary>
public sealed class GameScreenWindowController : BaseWindowController, IInitializable, IDisposable
{
    public const float VICTORY_DELAY = 1.0f;
    public const float RESTART_DELAY = 1.5f;

    private readonly GameScreenWindowView _gameScreenWindowView;
    private readonly GameScreenWindowModel _gameScreenWindowModel;
    private readonly LevelController _levelController;
    private readonly HideWindowCommandProvider _hideWindowCommandProvider;
    private readonly ShowWindowCommandProvider _showWindowCommandProvider;
    private readonly TweenRunner _tweens;

    public GameScreenWindowController(GameScreenWindowView gameScreenWindowView, GameScreenWindowModel gameScreenWindowModel,
        LevelController levelController, HideWindowCommandProvider hideWindowCommandProvider,
        ShowWindowCommandProvider showWindowCommandProvider, TweenRunner tweens)
        : base(gameScreenWindowView)
    {
        _gameScreenWindowView = gameScreenWindowView;
        _gameScreenWindowModel = gameScreenWindowModel;
        _levelController = levelController;
        _hideWindowCommandProvider = hideWindowCommandProvider;
        _showWindowCommandProvider = showWindowCommandProvider;
        _tweens = tweens;
    }

    public GameScreenWindowModel Model => _gameScreenWindowModel;

    public GameScreenWindowView View => _gameScreenWindowView;

    public void Initialize()
    {
        _levelController.OnLevelCompleted += LevelController_OnCompleteLevel;
        _levelController.OnLevelFailed += LevelController_OnFailLevel;
    }

    public void Dispose()
    {
        _levelController.OnLevelCompleted -= LevelController_OnCompleteLevel;
        _levelController.OnLevelFailed -= LevelController_OnFailLevel;
        _tweens.Kill(this);
    }

    private void LevelController_OnCompleteLevel() =>
        _tweens.Sequence().AppendInterval(VICTORY_DELAY).AppendCallback(SwitchTo<VictoryWindowController>).SetId(this);

    private void LevelController_OnFailLevel() =>
        _tweens.Sequence().AppendInterval(RESTART_DELAY).AppendCallback(SwitchTo<RestartWindowController>).SetId(this);

    private void SwitchTo<T>() where T : BaseWindowController
    {
        _hideWindowCommandProvider.Create().Execute();
        _showWindowCommandProvider.Create().Execute<T>();
    }
}

/// <summary>
/// The game screen: the level's remaining time, and the big 5-4-3-2-1 count-down once five seconds or less remain.
/// </summary>
public sealed class GameScreenWindowView : BaseWindowView
{
    public const string CLEARED = "00:00";

    /// <summary>The level at or under which the final count-down starts, in seconds.</summary>
    public const int END_COUNT_FROM = 5;

    public Text? levelTimerText;
    public EndTimerController? endTimerText;

    [Inject] private LevelTimer levelTimer = null!;

    private bool runEndTimer;

    // The text of the second last shown: the timer is read every frame but changes once a second.
    private int shownSeconds = -1;
    private string shownText = CLEARED;

    /// <summary>Whether the final count-down has been started for the current timer run.</summary>
    public bool RunEndTimer => runEndTimer;

    /// <summary>The seconds as "00:SS" (the minutes are always 00; 100 s or more take three digits).</summary>
    public static string StringFormat(int seconds) => string.Format(CultureInfo.InvariantCulture, "00:{0:00}", seconds);

    public void ClearTimer()
    {
        runEndTimer = false;
        if (levelTimerText != null) levelTimerText.Value = CLEARED;
    }

    protected override void Awake() => levelTimer.OnTimerEnded += ClearTimer;

    // The screen is shown once per attempt: a win stops the timer without ending it, so the count-down is re-armed
    // here, or a level won in its last seconds would leave the next levels without one.
    protected override void OnEnable() => runEndTimer = false;

    protected override void OnDestroy() => levelTimer.OnTimerEnded -= ClearTimer;

    protected override void Update()
    {
        if (!DebugHelper.ShowUI)
        {
            ClearTimer();
            return;
        }
        if (!levelTimer.IsStarted) return;
        var seconds = levelTimer.CurrentTimer;
        if (seconds != shownSeconds)
        {
            shownSeconds = seconds;
            shownText = StringFormat(seconds);
        }
        if (levelTimerText != null) levelTimerText.Value = shownText;
        if (seconds <= END_COUNT_FROM && !runEndTimer)
        {
            runEndTimer = true;
            endTimerText?.StartCount(END_COUNT_FROM);
        }
    }
}
