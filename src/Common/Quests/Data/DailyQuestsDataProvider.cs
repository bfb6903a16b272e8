using System.Diagnostics.CodeAnalysis;
using TavrellCommon.Quest.Scripts.Configs;
using TavrellCommon.SaveSystem;

namespace TavrellCommon.Quest.Scripts.Data;

/// <summary>Reads the live daily set and marks its rewards as taken, so that each pays at most once.</summary>
public sealed class DailyQuestsDataProvider(DataContainer dataContainer, DailyQuestsConfig config)
{
    private DailyQuestData Data => dataContainer.GetData<DailyQuestData>();

    /// <summary>The live entry of the current set.</summary>
    public bool TryGetDailyQuest(int id, [NotNullWhen(true)] out QuestData? quest) => Data.ActiveQuests.TryGetValue(id, out quest);

    /// <summary>How many tasks of the current set have reached their targets, claimed or not, and how many the set holds.</summary>
    public (int Completed, int Total) CountCompleted()
    {
        var completed = 0;
        foreach (var (id, quest) in Data.ActiveQuests)
        {
            if (config.TryGetTaskById(id, out var task) && task.StageCount > 0 && quest.Progress >= task.TargetOfStage(0)) completed++;
        }
        return (completed, Data.ActiveQuests.Count);
    }

    /// <summary>Marks the task's reward as taken; false when it is not in the current set or was taken already.</summary>
    public bool TryGetReward(int id)
    {
        if (!TryGetDailyQuest(id, out var quest) || quest.GettingReward) return false;
        quest.GettingReward = true;
        return true;
    }

    /// <summary>Marks the set's extra reward as taken and moves the rotation on; false when it was taken already.</summary>
    public bool TryGetExtraReward()
    {
        var data = Data;
        if (data.GettingExtraReward) return false;
        data.GettingExtraReward = true;
        // A step read from a damaged file may sit anywhere; past the end (or at the int's top) the rotation starts over.
        data.ExtraRewardStep = data.ExtraRewardStep >= 0 && data.ExtraRewardStep < config.ExtraReward.Length - 1 ? data.ExtraRewardStep + 1 : 0;
        return true;
    }
}
