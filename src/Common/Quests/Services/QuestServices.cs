using Gobble.Engine;
using TavrellCommon.Common.Extensions;
using TavrellCommon.Quest.Scripts.Configs;
using TavrellCommon.Quest.Scripts.Data;
using TavrellCommon.SaveSystem;
using TavrellCommon.Types;
using TavrellCommon.Utils;

namespace TavrellCommon.Quest.Scripts.Services;

/// <summary>A service the host starts and stops.</summary>
public interface IService
{
    void Initialize();

    void Dispose();
}

public interface IDailyQuestService : IService
{
    void ShowWindow();
}

public interface IAchievementsService : IService
{
    void ShowWindow();
}

/// <summary>What the daily service needs of its window.</summary>
public interface IDailyQuestWindow
{
    bool IsOpened { get; }

    /// <summary>Asks the service for a new set.</summary>
    event Action RefreshQuests;

    void ShowWithData(DailyQuestWindowData data);

    void UpdateWindowData(DailyQuestWindowData data);
}

/// <summary>What the achievements service needs of its window.</summary>
public interface IAchievementsWindow
{
    void ShowWithData(TaskData[] tasks);
}

/// <summary>
/// Keeps the daily set current: every frame after <see cref="Initialize"/> it draws a new set once the current one has
/// expired (the interval counts from the refresh, on the injected clock), and opens the daily window.
/// </summary>
public sealed class DailyQuestService(
    DailyTaskDataProvider dailyTaskDataProvider,
    DailyQuestsConfig config,
    EngineEventsBroadcaster engineEventsBroadcaster,
    IDailyQuestWindow window,
    DataContainer dataContainer,
    IClock clock) : IDailyQuestService
{
    private bool _drawFailed;

    private DailyQuestData Data => dataContainer.GetData<DailyQuestData>();

    public void Initialize()
    {
        _drawFailed = false;
        engineEventsBroadcaster.OnTick += OnTick;
        window.RefreshQuests += Refresh;
    }

    public void Dispose()
    {
        engineEventsBroadcaster.OnTick -= OnTick;
        window.RefreshQuests -= Refresh;
    }

    public void ShowWindow() => window.ShowWithData(BuildWindowData());

    /// <summary>The daily window's content: the current set in draw order and the extra reward on offer.</summary>
    public DailyQuestWindowData BuildWindowData()
    {
        var data = Data;
        var items = new List<QuestItemData>(data.ActiveQuests.Count);
        var completed = 0;
        foreach (var (id, quest) in data.ActiveQuests)
        {
            // A task removed from the configuration since the set was drawn cannot be shown or claimed; skip it.
            if (!config.TryGetTaskById(id, out var task) || task.StageCount == 0 || task.RewardData.Length == 0)
            {
                Log.Error($"Not found data from daily task : {id}");
                continue;
            }
            var target = task.TargetOfStage(0);
            items.Add(new QuestItemData(task.MetaData.Name, task.MetaData.FormatDescription(target), task.RewardData[0],
                quest.Progress, target, quest.GettingReward, id));
            if (quest.Progress >= target) completed++;
        }
        return new DailyQuestWindowData(0, 0, data.RefreshTime, OfferedExtraReward(data), items, completed, data.GettingExtraReward);
    }

    private RewardData? OfferedExtraReward(DailyQuestData data)
    {
        var rewards = config.ExtraReward;
        if (rewards.Length == 0) return null;
        // A step saved under a longer list would point past the end of this one.
        return rewards[(int)((uint)data.ExtraRewardStep % (uint)rewards.Length)];
    }

    private void OnTick()
    {
        if (_drawFailed || clock.UtcNow.ToUnixTime() < Data.RefreshTime) return;
        Refresh();
    }

    private void Refresh()
    {
        var data = Data;
        var archive = data.ActiveQuests;
        SerializableDictionary<int, QuestData> drawn;
        try
        {
            drawn = dailyTaskDataProvider.GetTasks(archive);
        }
        catch (InvalidOperationException e)
        {
            // Drawn before anything changes, so a configuration that cannot fill a set leaves the old one intact;
            // reported once, not every frame, until the service is started again.
            _drawFailed = true;
            Log.Error($"No new daily set could be drawn: {e.Message}");
            return;
        }
        data.GettingExtraReward = false;
        data.RefreshTime = MathUtil.SaturatingAdd(clock.UtcNow.ToUnixTime(), config.RefreshInterval);
        data.ArchiveQuests = archive;
        data.ActiveQuests = drawn;
        if (window.IsOpened) window.UpdateWindowData(BuildWindowData());
    }
}

/// <summary>Opens the achievements window with every configured achievement.</summary>
public sealed class AchievementsService(AchievementsConfig config, IAchievementsWindow window) : IAchievementsService
{
    public void Initialize()
    {
    }

    public void Dispose()
    {
    }

    public void ShowWindow() => window.ShowWithData(config.TasksData);
}
