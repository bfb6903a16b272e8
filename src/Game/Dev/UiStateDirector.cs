/*
 * Brings the running game to a named UI state and holds it there. Awake looks the name up and
 * fills a queue of steps, each a condition paired with an action; a few cases also change settings
 * at once, before any step runs. Update then adds up game time and tests only the step at the head
 * of the queue, so a later step waits for the earlier ones even when its own time has passed.
 * Every sequence ends in Freeze, which stops game time and raises IsFrozen.
 */
using Gobble.Engine;
using Gobble.Engine.DI;
using Gobble.GameUi;
using Gobble.Platform.Debug;
using Gobble.Progress;
using Integration.Scripts.RemoteConfig;
using TavrellCommon.Quest.Scripts.Configs;
using TavrellCommon.Quest.Scripts.Data;
using TavrellCommon.Quest.Scripts.Services;
using TavrellCommon.RateUs;
using TavrellCommon.SaveSystem;
using TavrellCommon.UserProfile.Scripts.Currencies;

namespace Gobble;

/// <summary>
/// Brings the real game to one UI state for looking at it by eye or taking its picture, then stops game time so the
/// state holds: <c>--ui-state NAME</c> (<see cref="States"/>). It acts as a player and the network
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
    public const string MAIN = "main";
    public const string SHOP = "shop";
    public const string QUESTS = "quests";
    public const string ACHIEVEMENTS = "achievements";
    public const string BANNER = "banner";
    public const string RATE_US = "rateus";

    /// <summary>
    /// Shown in the error for an unknown name. It is kept by hand alongside the switch in Awake, so
    /// a new state needs an entry in both.
    /// </summary>
    public static readonly IReadOnlyList<string> States = [SETTINGS, COUNTDOWN, VICTORY, RESTART, UPDATE, DEBUG, PAUSE, MAIN, SHOP, QUESTS, ACHIEVEMENTS, BANNER, RATE_US];

    /// <summary>
    /// Has to include the skin that the shop case makes current, so that the selected skin is also
    /// an owned one.
    /// </summary>
    private static readonly string[] OwnedInShop = ["minty", "sunny", "tiger"];

    /// <summary>
    /// Read in Awake, so it must be assigned before the component awakes; a later change only
    /// alters the text logged by Freeze.
    /// </summary>
    public string state = SETTINGS;

    [Inject] private LevelController levelController = null!;
    [Inject] private LevelSettings levelSettings = null!;
    [Inject] private GameRemoteConfig remoteConfig = null!;
    [Inject] private MainScreenWindowView mainScreen = null!;
    [Inject] private VictoryWindowView victory = null!;
    [Inject] private RestartWindowView restart = null!;
    [Inject] private GamePause gamePause = null!;
    [Inject] private PauseWindowView pauseWindow = null!;
    [Inject] private GameUserProfileModel profile = null!;
    [Inject] private PlayerProgressContainer progress = null!;
    [Inject] private SkinShopWindow shop = null!;
    [Inject] private IDailyQuestService dailyQuests = null!;
    [Inject] private IAchievementsService achievements = null!;
    [Inject] private IEventsLogger questEvents = null!;
    [Inject] private DataContainer dataContainer = null!;
    [Inject] private DailyQuestsConfig dailyConfig = null!;
    [Inject] private RateUsPopupView rateUs = null!;

    /// <summary>
    /// Order matters: only the first entry is tested, and it is removed once it runs.
    /// </summary>
    private readonly List<(Func<bool> When, Action Do)> _steps = new();
    /// <summary>
    /// Game seconds summed in Update. It stands still while game time is stopped, so timed steps
    /// cannot fall due then.
    /// </summary>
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
                // Written as a sum because the moment counts from the level start at 0.3: the
                // freeze falls due at 3.92, well inside the 8 second timer.
                FreezeAt(0.3f + 3.62f);
                break;
            case VICTORY:
                At(0.3f, () => StartAndEat(1f));
                When(() => victory.IsActiveAndEnabled && victory.claimButton!.IsInteractable(), () => victory.claimButton!.OnClick.Invoke(), 0.8f);
                // Queued behind the claim click, so the count is not looked at before it. The
                // freeze comes on the first frame that shows 15 or more, and the held number may
                // be above 15.
                When(() => victory.coinsCountView!.Count >= 15, Freeze);
                break;
            case RESTART:
                // Set before the level starts. With only 0.45 of the food sent to the player, time
                // runs out while food is left.
                levelSettings.levelTimer = 2.5f;
                At(0.3f, () => StartAndEat(0.45f));
                When(() => restart.IsActiveAndEnabled && restart.tapToRestartButton!.IsActiveAndEnabled, Freeze, 0.4f);
                break;
            case UPDATE:
                remoteConfig.minimalAppVersion = "99.0";
                FreezeAt(1f);
                break;
            case DEBUG:
                // The panel is looked up when the step runs, not in Awake, so it only has to exist
                // in the scene by then.
                At(1.2f, () => GameObject.Scene!.FindObjectOfType<DebugOptionsPanel>()!.Toggle());
                FreezeAt(1.5f);
                break;
            case PAUSE:
                // Paused a little way into a level, as Esc would, with the settings folded out; the pause itself stops
                // game time, so the steps after it go by conditions, not seconds.
                At(0.3f, () => StartAndEat(0.35f));
                At(1.5f, gamePause.Pause);
                // No delay may be given here: with game time stopped, a due time later than now
                // would never arrive.
                When(() => pauseWindow.IsOpen, () => pauseWindow.settingsButton!.OnClick.Invoke());
                When(() => pauseWindow.IsShowingSettings, Freeze);
                break;
            case MAIN:
                At(0.3f, () => Earn(1240, 3));
                FreezeAt(1.6f);
                break;
            case SHOP:
                At(0.2f, () =>
                {
                    Earn(1240, 3);
                    foreach (var skin in OwnedInShop) profile.AddItem(skin, 1);
                    profile.CurrentItemId = "tiger";
                });
                At(0.6f, shop.Open);
                FreezeAt(2.1f);
                break;
            case QUESTS:
                // The first task is finished and the next two are left at 0.6 and 0.25 of their
                // targets, so the window shows both kinds.
                At(0.2f, () => PlayTowardsDailyTasks(1f, 0.6f, 0.25f));
                // After the banners of the finished task.
                At(3.4f, dailyQuests.ShowWindow);
                FreezeAt(4.2f);
                break;
            case ACHIEVEMENTS:
                At(0.2f, () =>
                {
                    questEvents.LogEventWithValue(EventType.EatItems, 340);
                    questEvents.LogEventWithValue(EventType.WinLevels, 4);
                    questEvents.LogEventWithValue(EventType.CollectCoins, 150);
                    questEvents.LogEventWithValue(EventType.PushProps, 6);
                });
                // After the banners of the stages reached, one after another.
                At(11f, achievements.ShowWindow);
                FreezeAt(11.8f);
                break;
            case BANNER:
                At(0.3f, () => StartAndEat(0.3f));
                At(1.2f, () => questEvents.LogEventWithValue(EventType.EatItems, 100));
                FreezeAt(1.75f);
                break;
            case RATE_US:
                remoteConfig.interEnabled = false;
                At(0.3f, () =>
                {
                    // The fifth win is the one the prompt follows.
                    progress.Progress.SetSpecialLevelForDebug(4);
                    // The level is created again after the progress change and before StartAndEat,
                    // which works on the controller's current level.
                    levelController.CreateLevel();
                    StartAndEat(1f);
                });
                When(() => victory.IsActiveAndEnabled && victory.claimButton!.IsInteractable(), () => victory.claimButton!.OnClick.Invoke(), 0.8f);
                When(() => rateUs.IsActiveAndEnabled, () => rateUs.starsButton[3].OnClick.Invoke(), 0.6f);
                // The popup is already active when this step reaches the head, so it amounts to a
                // 0.3 second wait after the star click.
                When(() => rateUs.IsActiveAndEnabled, Freeze, 0.3f);
                break;
            default:
                throw new ArgumentException($"Unknown UI state \"{state}\"; one of {string.Join(", ", States)}.");
        }
    }

    protected override void Update()
    {
        _since += Time.DeltaTime;
        // At most one step runs per frame; two steps already due run on successive frames, in
        // order.
        if (_steps.Count > 0 && _steps[0].When())
        {
            var step = _steps[0];
            // Removed before it runs, so an action that throws is not repeated on the next frame.
            _steps.RemoveAt(0);
            step.Do();
        }
    }

    /// <summary>
    /// Seconds count from this component's first update, not from the previous step.
    /// </summary>
    private void At(float seconds, Action action) => _steps.Add((() => _since >= seconds, action));

    private void FreezeAt(float seconds) => At(seconds, Freeze);

    // The condition starts a delay of game time, after which the action runs.
    private void When(Func<bool> condition, Action action, float delay = 0f)
    {
        // NaN means the condition has not been met yet. Once met, the due time is fixed and the
        // condition is not asked again: met at 5.0 with a delay of 0.8, the action runs from 5.8
        // even if the condition has turned false.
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
        // Rounded to whole items, taken from the front of the list: 40 items at 0.45 give 18, and
        // a share of 1 takes them all.
        var count = (int)MathF.Round(level.ItemsCount * share);
        foreach (var item in level.AllItems.Take(count)) item.Move(levelController.player.Transform);
    }

    private void Earn(int coins, int keys)
    {
        profile.TryUpdateWallet(Currencies.COINS, coins);
        profile.TryUpdateWallet(Currencies.KEYS, keys);
    }

    /// <summary>Reports play that brings the daily tasks to these shares of their targets, in the set's order.</summary>
    private void PlayTowardsDailyTasks(params float[] shares)
    {
        var i = 0;
        foreach (var (id, _) in dataContainer.GetData<DailyQuestData>().ActiveQuests)
        {
            // A skipped task does not use up a share, as the index only advances below.
            if (!dailyConfig.TryGetTaskById(id, out var task) || task.StageCount == 0) continue;
            // Rounded up, so a small share still gives some progress: a target of 10 at 0.25 gives
            // 3 events. Tasks beyond the last share reuse it.
            var amount = (int)MathF.Ceiling(task.TargetOfStage(0) * shares[Math.Min(i++, shares.Length - 1)]);
            var trigger = task.TriggerData;
            for (var n = 0; n < amount; n++)
            {
                // One event is logged per unit of progress. A trigger with parameters gets its
                // first one, so that the event matches the task.
                if (trigger.Parameters is { Count: > 0 } parameters) questEvents.LogEventWithParameter(trigger.EventType, parameters[0]);
                else questEvents.LogEvent(trigger.EventType);
            }
        }
    }

    /// <summary>
    /// Updates go on at zero time scale, so whoever waits for the state can poll IsFrozen. Nothing
    /// here starts time again.
    /// </summary>
    private void Freeze()
    {
        Time.TimeScale = 0f;
        IsFrozen = true;
        Log.Info($"UI state \"{state}\" ready");
    }
}
