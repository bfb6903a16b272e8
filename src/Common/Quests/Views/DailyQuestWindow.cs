using Gobble.Engine;
using Gobble.Engine.DI;
using Gobble.Engine.Ui;
using TavrellCommon.Common.Extensions;
using TavrellCommon.Quest.Scripts.Configs;
using TavrellCommon.Quest.Scripts.Data;
using TavrellCommon.Quest.Scripts.Services;
using TavrellCommon.Utils;

namespace TavrellCommon.Quest.Scripts.UI;

/// <summary>The daily window: one row per task of the set, the extra-reward panel and a countdown to the next set.</summary>
public sealed class DailyQuestWindow : BaseWindow, IDailyQuestWindow
{
    public ScrollRect _tasksRect = null!;
    public Button _backButton = null!;
    public Button _missionsResetButton = null!;
    public Text _timerLabel = null!;
    public ExtraRewardContainer _extraRewardContainer = null!;
    public Transform _currentMoneyIcon = null!;

    private EngineEventsBroadcaster _engineEventsBroadcaster = null!;
    private DailyQuestItemMemoryPool _dailyQuestItemMemoryPool = null!;
    private IClaimExtraRewardCommand _claimExtraRewardCommand = null!;
    private IClock _clock = null!;
    private int _refreshTime;
    private List<DailyQuestItem> _listItems = new();
    private bool _isOpened;
    private bool _isCounting;

    [Inject]
    public void Construct(EngineEventsBroadcaster engineEventsBroadcaster, DailyQuestItemMemoryPool dailyQuestItemMemoryPool,
        IClaimExtraRewardCommand claimExtraRewardCommand, IClock clock)
    {
        (_engineEventsBroadcaster, _dailyQuestItemMemoryPool, _claimExtraRewardCommand, _clock) =
            (engineEventsBroadcaster, dailyQuestItemMemoryPool, claimExtraRewardCommand, clock);
    }

    /// <summary>Answered by the daily service with a new set; no control of this window raises it.</summary>
    public event Action RefreshQuests = delegate { };

    public bool IsOpened => _isOpened;

    public IReadOnlyList<DailyQuestItem> Rows => _listItems;

    protected override void Awake()
    {
        _backButton.OnClick.AddListener(Back);
        _missionsResetButton.OnClick.AddListener(ResetMissions);
        _extraRewardContainer.ClaimExtraReward += ClaimExtra;
    }

    protected override void OnDestroy()
    {
        _backButton.OnClick.RemoveListener(Back);
        _missionsResetButton.OnClick.RemoveListener(ResetMissions);
        _extraRewardContainer.ClaimExtraReward -= ClaimExtra;
        StopCountdown();
    }

    /// <summary>Opens the window; called while it is open already, it redraws in place rather than stacking rows.</summary>
    public void ShowWithData(DailyQuestWindowData data)
    {
        ReturnRows();
        Draw(data);
        _isOpened = true;
        Show();
    }

    public void UpdateWindowData(DailyQuestWindowData data)
    {
        ReturnRows();
        Draw(data);
    }

    private void Draw(DailyQuestWindowData data)
    {
        _listItems = new List<DailyQuestItem>();
        _refreshTime = data.RefreshTime;
        StartCountdown();
        _extraRewardContainer.DrawContainer(data.ExtraReward, data.CompletedQuests, data.QuestItems.Count, data.GettingExtraReward);
        foreach (var item in data.QuestItems)
        {
            var row = _dailyQuestItemMemoryPool.Spawn(item);
            row.Transform.SetParentWithResetPosition(_tasksRect.Content!);
            // A row back from the pool is still under the list, where it was: it goes after the rows drawn before it.
            row.Transform.SetAsLastSibling();
            _listItems.Add(row);
        }
    }

    private void StartCountdown()
    {
        UpdateTimer();
        if (_isCounting) return;
        _isCounting = true;
        _engineEventsBroadcaster.OnTick += UpdateTimer;
    }

    private void StopCountdown()
    {
        if (!_isCounting) return;
        _isCounting = false;
        _engineEventsBroadcaster.OnTick -= UpdateTimer;
    }

    // Past the expiry (the frame before the service draws the next set) the timer rests at zero.
    private void UpdateTimer() => _timerLabel.Value = DateTimeExtensions.ToHhMmSs(Math.Max(0, _refreshTime - _clock.UtcNow.ToUnixTime()));

    private void ClaimExtra(RewardData reward) => _claimExtraRewardCommand.Execute(reward, _currentMoneyIcon, _currentMoneyIcon);

    private void ResetMissions()
    {
    }

    private async void Back()
    {
        _isOpened = false;
        try
        {
            await HideAwaitable();
        }
        catch (Exception e)
        {
            Log.Error($"{GameObject.Name}: {e.Message}");
        }
        StopCountdown();
        ReturnRows();
    }

    private void ReturnRows()
    {
        foreach (var row in _listItems) _dailyQuestItemMemoryPool.Despawn(row);
        _listItems.Clear();
    }
}
