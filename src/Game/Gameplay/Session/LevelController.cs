using Gobble.Engine;
using Gobble.Engine.DI;
using Integration.Scripts.Analytics;
using LevelSetting;

/// <summary>
/// Runs the level session of the game scene: makes the level for the player's level index, starts an attempt at the
/// first drag, wins it when the level's food is eaten and loses it when the timer ends, and continues, restarts or
/// moves on when the UI asks. Each step writes the progress record before analytics reads it.
/// </summary>
public sealed class LevelController : Component
{
    public Generator generator = null!;
    public Player player = null!;

    [Inject] private LevelTimer levelTimer = null!;
    [Inject] private LevelSettings levels = null!;
    [Inject] private PlayerProgressContainer progress = null!;
    [Inject] private GameAnalytics gameAnalytics = null!;
    [Inject] private IRandom random = null!;

    private Level? currentLevel;
    private LevelSO? currentLevelSettings;
    private bool isLevelStarted;

    // A won level takes no new attempt: a press before the victory window opened restarted its timer and the loss
    // then replaced the unclaimed reward. Only a level made after the win (next, restart) starts again.
    private bool isLevelWon;

    /// <summary>An attempt started (the first drag of the waiting level).</summary>
    public event Action OnLevelStarted = delegate { };

    /// <summary>Every food item of the live level was eaten in time.</summary>
    public event Action OnLevelCompleted = delegate { };

    /// <summary>The timer ran out first; the character lies collapsed.</summary>
    public event Action OnLevelFailed = delegate { };

    /// <summary>A lost level goes on (after a rewarded video).</summary>
    public event Action OnLevelContinued = delegate { };

    public Level? CurrentLevel => currentLevel;

    public LevelSO? CurrentLevelSettings => currentLevelSettings;

    /// <summary>Whether an attempt has been started and not yet won (also true after a loss).</summary>
    public bool IsLevelStarted => isLevelStarted;

    /// <summary>Whether the live level was won; it takes no further attempt.</summary>
    public bool IsLevelWon => isLevelWon;

    public LevelTimer LevelTimer => levelTimer;

    /// <summary>The live level's eaten share in percent, rounded (halves to the even neighbour).</summary>
    public int CurrentProgress =>
        currentLevel == null || currentLevel.ItemsCount == 0
            ? 0
            : MathUtil.RoundToInt(currentLevel.CurrentEatenItems * 100f / currentLevel.ItemsCount);

    protected override void Awake()
    {
        levels.Random = random;
        Level.OnLevelCompleted += Level_OnLevelCompleted;
        InputControll.OnDragStart += InputControll_OnDragStart;
        levelTimer.OnTimerEnded += FailLevel;
    }

    protected override void Start() => CreateLevel();

    protected override void OnDestroy()
    {
        Level.OnLevelCompleted -= Level_OnLevelCompleted;
        InputControll.OnDragStart -= InputControll_OnDragStart;
        levelTimer.OnTimerEnded -= FailLevel;
    }

    /// <summary>Makes the level of the current level index and puts the player on its start point.</summary>
    public void CreateLevel()
    {
        // A level made while an attempt runs (the debug panel's skip) must not inherit its countdown.
        levelTimer.StopTimer();
        levelTimer.Reset();
        isLevelWon = false;
        currentLevelSettings = levels.GetLevel(progress.Progress.Currentlevel);
        currentLevel = generator.GetLevel(currentLevelSettings);
        player.ResetToStart();
        player.SetToPosition(currentLevel.StartPoint);
    }

    public void StartLevel()
    {
        progress.Progress.IncreaseAttemptsCount();
        gameAnalytics.StartLevel();
        levelTimer.StartTimer();
        player.StartMove();
        OnLevelStarted();
    }

    public void FailLevel()
    {
        player.LooseState();
        gameAnalytics.LevelFailed();
        TapticBroker.Vibrate(TaptickValue.ImpactMedium);
        OnLevelFailed();
    }

    /// <summary>The same level goes on (after a rewarded video): eaten food stays eaten, the timer is full again.</summary>
    public void ContinueLevel()
    {
        levelTimer.Reset();
        player.ContinueLevel();
        if (currentLevel != null)
        {
            player.SetToPosition(currentLevel.StartPoint);
            // The revived body is made as round as the food eaten so far, whatever happened to it while it lay there.
            player.PlayerView.ShowProgress(currentLevel.Progress);
        }
        isLevelStarted = false;
        OnLevelContinued();
    }

    /// <summary>The level is made again (past the list's end, a different random one).</summary>
    public void RestartLevel()
    {
        isLevelStarted = false;
        progress.Progress.ResetProgress();
        CreateLevel();
    }

    public void NextLevel()
    {
        isLevelStarted = false;
        var record = progress.Progress;
        record.SetNextLevel();
        record.ClearLevelAttemptsCount();
        CreateLevel();
    }

    private void InputControll_OnDragStart()
    {
        if (isLevelStarted || isLevelWon) return;
        isLevelStarted = true;
        StartLevel();
    }

    private void Level_OnLevelCompleted()
    {
        isLevelWon = true;
        StopLevel();
        levelTimer.StopTimer();
        progress.Progress.SetLevelWinTime(levelTimer.CurrentTimer);
        CompleteLevel();
    }

    private void StopLevel()
    {
        player.StopMove();
        isLevelStarted = false;
    }

    private void CompleteLevel()
    {
        player.PlayerAnimation.PlayWinAnimation();
        gameAnalytics.LevelCompleted();
        OnLevelCompleted();
    }
}
