/*
 * Connects four buttons and a coin label to the injected quest services and profile model.
 * Construct has to run before Awake, because Awake takes listeners straight from the injected
 * services. Start then initializes both services and draws the first balance; later redraws come
 * through the model's OnWalletUpdated, while the test buttons only send events to the logger.
 * OnDestroy undoes the subscriptions and disposes the services if Start completed.
 */
using System.Globalization;
using Gobble.Engine;
using Gobble.Engine.DI;
using Gobble.Engine.Ui;
using TavrellCommon.Quest.Scripts.Configs;
using TavrellCommon.Quest.Scripts.Services;
using TavrellCommon.UserProfile;
using TavrellCommon.UserProfile.Scripts.Currencies;

namespace TavrellCommon.Quest.Scripts.Example;

/// <summary>
/// The quest module's sample: starts both services on start and stops them at destruction; its buttons open the
/// achievements and the daily window and report <see cref="EventType.TestType"/> and <see cref="EventType.TestType1"/>;
/// it shows the wallet's coins as "Coins : n".
/// </summary>
public sealed class ExampleQuestContoller : Component
{
    public const string COINS_PREFIX = "Coins : ";

    public Button achievementsButton = null!;
    public Button dailyQuestsButton = null!;
    public Button testTypeButton = null!;
    public Button testType1Button = null!;
    public Text coinsText = null!;

    private IDailyQuestService _dailyQuestService = null!;
    private IAchievementsService _achievementsService = null!;
    private IEventsLogger _eventsLogger = null!;
    private BaseUserProfileModel _userProfile = null!;
    /// <summary>
    /// Set once both Initialize calls have returned; OnDestroy reads it so that an object destroyed
    /// before Start does not dispose services it never initialized.
    /// </summary>
    private bool _started;

    [Inject]
    public void Construct(IDailyQuestService dailyQuestService, IAchievementsService achievementsService, IEventsLogger eventsLogger,
        BaseUserProfileModel userProfile)
    {
        (_dailyQuestService, _achievementsService, _eventsLogger, _userProfile) = (dailyQuestService, achievementsService, eventsLogger, userProfile);
    }

    protected override void Awake()
    {
        achievementsButton.OnClick.AddListener(_achievementsService.ShowWindow);
        dailyQuestsButton.OnClick.AddListener(_dailyQuestService.ShowWindow);
        testTypeButton.OnClick.AddListener(LogTestType);
        testType1Button.OnClick.AddListener(LogTestType1);
        _userProfile.OnWalletUpdated += ShowCoins;
    }

    protected override void Start()
    {
        _dailyQuestService.Initialize();
        _achievementsService.Initialize();
        _started = true;
        // OnWalletUpdated is raised only on a change, so the balance already held must be drawn
        // once here.
        ShowCoins();
    }

    protected override void OnDestroy()
    {
        // Delegates made from the same method on the same object compare equal, so these match the
        // ones added in Awake as long as the injected fields are not reassigned in between.
        achievementsButton.OnClick.RemoveListener(_achievementsService.ShowWindow);
        dailyQuestsButton.OnClick.RemoveListener(_dailyQuestService.ShowWindow);
        testTypeButton.OnClick.RemoveListener(LogTestType);
        testType1Button.OnClick.RemoveListener(LogTestType1);
        _userProfile.OnWalletUpdated -= ShowCoins;
        if (!_started) return;
        _dailyQuestService.Dispose();
        _achievementsService.Dispose();
    }

    private void LogTestType() => _eventsLogger.LogEvent(EventType.TestType);

    private void LogTestType1() => _eventsLogger.LogEvent(EventType.TestType1);

    /// <summary>
    /// The profile model returns 0 for a currency with no inventory entry, so a new player sees
    /// "Coins : 0".
    /// </summary>
    private void ShowCoins() => coinsText.Value = COINS_PREFIX + _userProfile.GetCurrencyCount(Currencies.COINS).ToString(CultureInfo.InvariantCulture);
}
