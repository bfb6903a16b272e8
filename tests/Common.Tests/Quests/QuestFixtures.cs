/*
 * Builds quest configurations in code for the tests, turning short argument lists into the nested
 * config objects. Task makes a single task, Category groups weighted tasks, and Daily and
 * Achievements wrap them into the two configs that the module's installer takes.
 */
using TavrellCommon.Quest.Scripts.Configs;

namespace TavrellCommon.Tests.Quests;

/// <summary>Small quest configurations built in code.</summary>
internal static class QuestFixtures
{
    /// <summary>
    /// Each target becomes one stage, with a condition and a reward at the same index. The reward
    /// grows with the stage: targets 5 and 10 with a reward of 100 give 100 and then 200.
    /// </summary>
    public static TaskData Task(int id, EventType type, int[] targets, int reward = 10, bool rewrite = false, List<int>? parameters = null,
        string currency = "coins") => new()
        {
            Id = id,
            MetaData = new MetaData { Name = $"Task {id}", Description = "Do it {0} times" },
            TriggerData = new TriggerData { EventType = type, Rewrite = rewrite, Parameters = parameters },
            ConditionData = targets.Select(t => new ConditionData { Value = t }).ToArray(),
            RewardData = targets.Select((_, stage) => new RewardData { Type = currency, Amount = reward * (stage + 1) }).ToArray(),
        };

    public static CategoryData Category(int size, params (int Weight, TaskData Task)[] items) => new()
    {
        Size = size,
        Items = items.Select(i => new CategoryItemData { Weight = i.Weight, TaskData = i.Task }).ToList(),
    };

    public static RewardData Reward(int amount, string type = "coins") => new() { Type = type, Amount = amount };

    public static DailyQuestsConfig Daily(int interval, RewardData[] extra, params CategoryData[] categories) =>
        new() { Name = "DailyQuestsConfig", RefreshInterval = interval, Categories = categories, ExtraReward = extra };

    public static AchievementsConfig Achievements(params TaskData[] tasks) => new() { Name = "AchievementsConfig", TasksData = tasks };
}
