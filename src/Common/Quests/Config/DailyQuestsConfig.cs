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

    /// <summary>Every item's task of that event type, category order then item order (a task in two categories twice).</summary>
    public bool TryGetTasksByEventType(EventType eventType, [NotNullWhen(true)] out List<TaskData>? tasks)
    {
        var found = AllTasks().Where(t => t.TriggerData.EventType == eventType).ToList();
        tasks = found.Count > 0 ? found : null;
        return tasks != null;
    }

    private IEnumerable<TaskData> AllTasks() => Categories.SelectMany(c => c.Items).Select(i => i.TaskData).Where(t => t != null);
}
