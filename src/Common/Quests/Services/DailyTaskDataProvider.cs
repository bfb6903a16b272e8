using Gobble.Engine;
using TavrellCommon.Quest.Scripts.Configs;
using TavrellCommon.Quest.Scripts.Data;
using TavrellCommon.Types;

namespace TavrellCommon.Quest.Scripts.Services;

/// <summary>Draws a daily set: from each category in order, its size of distinct tasks, each draw weighted.</summary>
public sealed class DailyTaskDataProvider(DailyQuestsConfig config, IRandom random)
{
    /// <summary>
    /// A new set, categories in order, each category's tasks in the order drawn. Tasks of the previous set
    /// (<paramref name="archive"/>) may be drawn again. A category that cannot supply its size of distinct tasks of
    /// positive weight, not already taken by an earlier category, fails with "Not enough tasks in the category".
    /// </summary>
    public SerializableDictionary<int, QuestData> GetTasks(SerializableDictionary<int, QuestData>? archive)
    {
        var set = new SerializableDictionary<int, QuestData>();
        foreach (var category in config.Categories)
        {
            // Each task is drawn without replacement, with the weight of its items: every draw chooses, and an item's
            // chance is its weight over the weights still in play (a task listed twice adds both weights).
            var candidates = category.Items
                .Where(i => i.TaskData != null && i.Weight > 0 && !set.ContainsKey(i.TaskData.Id))
                .GroupBy(i => i.TaskData.Id)
                .Select(g => (Task: g.First().TaskData, Weight: g.Sum(i => (long)i.Weight)))
                .ToList();
            if (candidates.Count < category.Size) throw new InvalidOperationException("Not enough tasks in the category");
            for (var chosen = 0; chosen < category.Size; chosen++)
            {
                var pick = Draw(candidates);
                set.Add(candidates[pick].Task.Id, new QuestData());
                candidates.RemoveAt(pick);
            }
        }
        return set;
    }

    private int Draw(List<(TaskData Task, long Weight)> candidates)
    {
        var total = candidates.Sum(c => c.Weight);
        // An integer in 1 … total; weights past the int range are scaled by the float draw instead.
        var r = total <= int.MaxValue - 1 ? random.Range(1, (int)total + 1) : (long)Math.Ceiling(random.Value * total);
        long running = 0;
        for (var i = 0; i < candidates.Count; i++)
        {
            running += candidates[i].Weight;
            if (running >= r) return i;
        }
        return candidates.Count - 1;
    }
}
