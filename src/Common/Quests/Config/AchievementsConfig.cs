using Gobble.Engine;

namespace TavrellCommon.Quest.Scripts.Configs;

/// <summary>Every achievement, in display order.</summary>
public sealed class AchievementsConfig : SettingsAsset
{
    public TaskData[] TasksData = [];

    private QuestTypeIndex<TaskData[]>? _index;

    /// <summary>The first achievement whose trigger has <paramref name="eventType"/>.</summary>
    public TaskData GetAchievementByType(EventType eventType)
    {
        var found = AchievementsOfType(eventType);
        return found.Count > 0 ? found[0] : throw new InvalidOperationException($"Not found achievement data from trigger : {eventType}");
    }

    public List<TaskData> GetAchievementsByType(EventType eventType) => AchievementsOfType(eventType).ToList();

    /// <summary>The achievements of a type, in array order, looked up without allocating (events arrive while the game plays).</summary>
    internal IReadOnlyList<TaskData> AchievementsOfType(EventType eventType)
    {
        if (_index == null || !ReferenceEquals(_index.Source, TasksData)) _index = new QuestTypeIndex<TaskData[]>(TasksData, TasksData);
        return _index.Of(eventType);
    }
}
