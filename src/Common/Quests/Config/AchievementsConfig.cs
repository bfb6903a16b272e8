using Gobble.Engine;

namespace TavrellCommon.Quest.Scripts.Configs;

/// <summary>Every achievement, in display order.</summary>
public sealed class AchievementsConfig : SettingsAsset
{
    public TaskData[] TasksData = [];

    /// <summary>The first achievement whose trigger has <paramref name="eventType"/>.</summary>
    public TaskData GetAchievementByType(EventType eventType) =>
        TasksData.FirstOrDefault(t => t.TriggerData.EventType == eventType)
        ?? throw new InvalidOperationException($"Not found achievement data from trigger : {eventType}");

    public List<TaskData> GetAchievementsByType(EventType eventType) =>
        TasksData.Where(t => t.TriggerData.EventType == eventType).ToList();
}
