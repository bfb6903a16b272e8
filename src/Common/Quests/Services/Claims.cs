using Gobble.Engine;
using TavrellCommon.Quest.Scripts.Configs;
using TavrellCommon.Quest.Scripts.Data;

namespace TavrellCommon.Quest.Scripts.Services;

/// <summary>Claims a task's reward; <c>from</c> and <c>to</c> are the window's elements a reward animation may use.</summary>
public interface IClaimCommand
{
    void Execute(TaskData task, Transform? from, Transform? to);
}

/// <summary>Claims the extra reward of the daily set.</summary>
public interface IClaimExtraRewardCommand
{
    void Execute(RewardData reward, Transform? from, Transform? to);
}

/// <summary>Pays a daily task's reward once, and only once its target is reached.</summary>
public sealed class ClaimDailyQuestRewardCommand(DailyQuestsDataProvider provider, CurrencyContentMapper mapper) : IClaimCommand
{
    /// <summary>A task's reward was paid.</summary>
    public event Action<TaskData, RewardData>? Claimed;

    public void Execute(TaskData task, Transform? from, Transform? to)
    {
        if (!provider.TryGetDailyQuest(task.Id, out var quest) || task.StageCount == 0 || task.RewardData.Length == 0) return;
        if (quest.Progress < task.TargetOfStage(0) || !mapper.CanApply(task.RewardData[0])) return;
        if (!provider.TryGetReward(task.Id)) return;
        mapper.ApplyContent(task.RewardData[0]);
        Claimed?.Invoke(task, task.RewardData[0]);
    }
}

/// <summary>Pays the set's extra reward once, and only once every task of the set has reached its target.</summary>
public sealed class ClaimExtraRewardCommand(DailyQuestsDataProvider provider, CurrencyContentMapper mapper) : IClaimExtraRewardCommand
{
    /// <summary>The set's extra reward was paid.</summary>
    public event Action<RewardData>? Claimed;

    public void Execute(RewardData reward, Transform? from, Transform? to)
    {
        var (completed, total) = provider.CountCompleted();
        if (total == 0 || completed < total || !mapper.CanApply(reward)) return;
        if (!provider.TryGetExtraReward()) return;
        mapper.ApplyContent(reward);
        Claimed?.Invoke(reward);
    }
}

/// <summary>Pays the reward of an achievement's current stage and starts the next stage from zero.</summary>
public sealed class ClaimAchievementRewardCommand(AchievementDataProvider provider, CurrencyContentMapper mapper) : IClaimCommand
{
    /// <summary>A stage (its index) of an achievement was paid.</summary>
    public event Action<TaskData, int, RewardData>? Claimed;

    public void Execute(TaskData task, Transform? from, Transform? to)
    {
        if (!provider.TryGetAchievement(task.Id, out var data))
            throw new InvalidOperationException($"Not found saved data from achievement {task.Id}");
        // Checked here rather than trusted to the window: a repeated click must not pay the next stage unearned.
        if (data.Stage < 0 || data.Stage >= task.StageCount || data.Stage >= task.RewardData.Length) return;
        if (data.Value < task.TargetOfStage(data.Stage))
        {
            Log.Info($"Achievement {task.Id}: stage {data.Stage} is not reached yet; nothing paid.");
            return;
        }
        if (!mapper.CanApply(task.RewardData[data.Stage])) return;
        var stage = data.Stage;
        mapper.ApplyContent(task.RewardData[stage]);
        data.Value = 0;
        data.Stage++;
        Claimed?.Invoke(task, stage, task.RewardData[stage]);
    }
}
