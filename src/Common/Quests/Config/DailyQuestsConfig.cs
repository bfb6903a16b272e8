using System.Diagnostics.CodeAnalysis;
using Gobble.Engine;

namespace TavrellCommon.Quest.Scripts.Configs;

/// <summary>The daily quests: how long a set lives, the categories it is drawn from, and the extra rewards in rotation.</summary>
public sealed class DailyQuestsConfig : SettingsAsset
{
    /// <summary>Lifetime of one daily set, in seconds.</summary>
    public int RefreshInterval = 86400;

    public CategoryData[] Categories = [];

    public RewardData[] ExtraReward = [];

    /// <summary>The first task with <paramref name="id"/>, categories and items in order.</summary>
    public TaskData GetTaskById(int id) =>
        TryGetTaskById(id, out var task) ? task : throw new InvalidOperationException($"Not found data from daily task : {id}");

    public bool TryGetTaskById(int id, [NotNullWhen(true)] out TaskData? task)
    {
        task = AllTasks().FirstOrDefault(t => t.Id == id);
        return task != null;
    }

    private QuestTypeIndex<CategoryData[]>? _index;

    /// <summary>Every item's task of that event type, category order then item order (a task in two categories twice).</summary>
    public bool TryGetTasksByEventType(EventType eventType, [NotNullWhen(true)] out List<TaskData>? tasks)
    {
        var found = TasksOfType(eventType);
        tasks = found.Count > 0 ? found.ToList() : null;
        return tasks != null;
    }

    /// <summary>The same tasks, looked up without allocating; empty when none matches.</summary>
    internal IReadOnlyList<TaskData> TasksOfType(EventType eventType)
    {
        // Built again when the categories are replaced; the index holds the items as they were then.
        if (_index == null || !ReferenceEquals(_index.Source, Categories)) _index = new QuestTypeIndex<CategoryData[]>(Categories, AllTasks());
        return _index.Of(eventType);
    }

    private IEnumerable<TaskData> AllTasks() => Categories.SelectMany(c => c.Items).Select(i => i.TaskData).Where(t => t != null);
}

/// <summary>Tasks grouped by the event type of their trigger, for the lookups made on every reported event.</summary>
internal sealed class QuestTypeIndex<TSource>(TSource source, IEnumerable<TaskData> tasks) where TSource : class
{
    private readonly Dictionary<EventType, List<TaskData>> _byType = tasks.Where(t => t?.TriggerData != null)
        .GroupBy(t => t.TriggerData.EventType).ToDictionary(g => g.Key, g => g.ToList());

    public TSource Source { get; } = source;

    public IReadOnlyList<TaskData> Of(EventType type) => _byType.TryGetValue(type, out var tasks) ? tasks : [];
}
