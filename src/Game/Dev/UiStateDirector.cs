using Gobble.Engine;
using Gobble.Engine.DI;
using Gobble.GameUi;
using Gobble.Platform.Debug;
using Integration.Scripts.RemoteConfig;

namespace Gobble;

/// <summary>
/// Brings the real game to one UI state for looking at it by eye or taking its picture, then stops game time so the
/// state holds: <c>--ui-state settings|countdown|victory|restart|update|debug|pause</c>. It acts as a player and the network
/// would (clicks, eaten food, a short level timer, a demanding remote minimal version); the windows do the rest.
/// </summary>
public sealed class UiStateDirector : Component
{
    public const string SETTINGS = "settings";
    public const string COUNTDOWN = "countdown";
    public const string VICTORY = "victory";
    public const string RESTART = "restart";
    public const string UPDATE = "update";
    public const string DEBUG = "debug";
    public const string PAUSE = "pause";

    public static readonly IReadOnlyList<string> States = [SETTINGS, COUNTDOWN, VICTORY, RESTART, UPDATE, DEBUG, PAUSE];

    public string state = SETTINGS;

    [Inject] private LevelController levelController = null!;
    [Inject] private LevelSettings levelSettings = null!;
    [Inject] private GameRemoteConfig remoteConfig = null!;
    [Inject] private MainScreenWindowView mainScreen = null!;
    [Inject] private VictoryWindowView victory = null!;
    [Inject] private RestartWindowView restart = null!;
    [Inject] private GamePause gamePause = null!;
    [Inject] private PauseWindowView pauseWindow = null!;

    private readonly List<(Func<bool> When, Action Do)> _steps = new();
    private float _since;

    public bool IsFrozen { get; private set; }

    protected override void Awake()
    {
        switch (state)
        {
            case SETTINGS:
                At(0.4f, () => mainScreen.settingsButton!.OnClick.Invoke());
                FreezeAt(1.2f);
                break;
            case COUNTDOWN:
                levelSettings.levelTimer = 8f;
                At(0.3f, () => StartAndEat(0.4f));
                FreezeAt(0.3f + 3.62f);
                break;
            case VICTORY:
                At(0.3f, () => StartAndEat(1f));
                When(() => victory.IsActiveAndEnabled && victory.claimButton!.IsInteractable(), () => victory.claimButton!.OnClick.Invoke(), 0.8f);
                When(() => victory.coinsCountView!.Count >= 15, Freeze);
                break;
            case RESTART:
                levelSettings.levelTimer = 2.5f;
                At(0.3f, () => StartAndEat(0.45f));
                When(() => restart.IsActiveAndEnabled && restart.tapToRestartButton!.IsActiveAndEnabled, Freeze, 0.4f);
                break;
            case UPDATE:
                remoteConfig.minimalAppVersion = "99.0";
                FreezeAt(1f);
                break;
            case DEBUG:
                At(1.2f, () => GameObject.Scene!.FindObjectOfType<DebugOptionsPanel>()!.Toggle());
                FreezeAt(1.5f);
                break;
            case PAUSE:
                // Paused a little way into a level, as Esc would, with the settings folded out; the pause itself stops
                // game time, so the steps after it go by conditions, not seconds.
                At(0.3f, () => StartAndEat(0.35f));
                At(1.5f, gamePause.Pause);
                When(() => pauseWindow.IsOpen, () => pauseWindow.settingsButton!.OnClick.Invoke());
                When(() => pauseWindow.IsShowingSettings, Freeze);
                break;
            default:
                throw new ArgumentException($"Unknown UI state \"{state}\"; one of {string.Join(", ", States)}.");
        }
    }

    protected override void Update()
    {
        _since += Time.DeltaTime;
        if (_steps.Count > 0 && _steps[0].When())
        {
            var step = _steps[0];
            _steps.RemoveAt(0);
            step.Do();
        }
    }

    private void At(float seconds, Action action) => _steps.Add((() => _since >= seconds, action));

    private void FreezeAt(float seconds) => At(seconds, Freeze);

    // The condition starts a delay of game time, after which the action runs.
    private void When(Func<bool> condition, Action action, float delay = 0f)
    {
        var due = float.NaN;
        _steps.Add((() =>
        {
            if (float.IsNaN(due) && condition()) due = _since + delay;
            return !float.IsNaN(due) && _since >= due;
        }, action));
    }

    private void StartAndEat(float share)
    {
        levelController.StartLevel();
        var level = levelController.CurrentLevel!;
        var count = (int)MathF.Round(level.ItemsCount * share);
        foreach (var item in level.AllItems.Take(count)) item.Move(levelController.player.Transform);
    }

    private void Freeze()
    {
        Time.TimeScale = 0f;
        IsFrozen = true;
        Log.Info($"UI state \"{state}\" ready");
    }
}
