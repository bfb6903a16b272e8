using Gobble.Engine;
using TavrellCommon.Quest.Scripts.Configs;
using TavrellCommon.Quest.Scripts.Data;

namespace TavrellCommon.Quest.Scripts.Services;

/// <summary>Turns a reported amount into progress of one task, and queues a notification when the target is reached.</summary>
public abstract class AbstractProgressCounter(ShowNotificationCommand showNotification)
{
    protected ShowNotificationCommand ShowNotification { get; } = showNotification;

    public void UpdateValue(TaskData task) => IncrementValue(task, 1);

    public void UpdateOnValue(TaskData task, int value) => IncrementValue(task, value);

    protected abstract void IncrementValue(TaskData task, int value);

    protected static int NewValue(TaskData task, int old, int value) =>
        task.TriggerData.Rewrite ? value : (int)Math.Clamp((long)old + value, int.MinValue, int.MaxValue);

    // A task without a stage has no target to count against; that is a configuration error, not a reason to crash.
    protected static bool HasStages(TaskData task)
    {
        if (task.StageCount > 0) return true;
        Log.Error($"Quest task {task.Id} ({task.MetaData.Name}) has no condition; its events are ignored.");
        return false;
    }
}

/// <summary>Counts daily tasks of the current set; events for other tasks are dropped.</summary>
public sealed class DailyQuestProgressCounter(ShowNotificationCommand showNotification, DailyQuestsDataProvider provider)
    : AbstractProgressCounter(showNotification)
{
    protected override void IncrementValue(TaskData task, int value)
    {
        if (!provider.TryGetDailyQuest(task.Id, out var quest) || !HasStages(task)) return;
        var target = task.TargetOfStage(0);
        var old = quest.Progress;
        quest.Progress = NewValue(task, old, value);
        if (old < target && quest.Progress >= target) ShowNotification.ShowNotification(NotificationType.DailyQuest, task, 0);
    }
}

/// <summary>Counts achievements against the target of their current stage (the last one once all are claimed).</summary>
public sealed class AchievementProgressCounter(ShowNotificationCommand showNotification, AchievementDataProvider provider)
    : AbstractProgressCounter(showNotification)
{
    protected override void IncrementValue(TaskData task, int value)
    {
        if (!HasStages(task)) return;
        if (!provider.TryGetAchievement(task.Id, out var data))
        {
            data = new AchievementData();
            provider.AddAchievement(task.Id, data);
        }
        var target = task.TargetOfStage(data.Stage);
        var old = data.Value;
        data.Value = NewValue(task, old, value);
        if (old < target && data.Value >= target) ShowNotification.ShowNotification(NotificationType.Achievement, task, data.Stage);
    }
}
