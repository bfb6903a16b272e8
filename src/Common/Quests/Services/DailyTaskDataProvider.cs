using Gobble.Engine;
using TavrellCommon.Quest.Scripts.Configs;
using TavrellCommon.Quest.Scripts.Data;
using TavrellCommon.Types;

namespace TavrellCommon.Quest.Scripts.Services;

/// <summary>Draws a daily set: from each category in order, its size of distinct tasks, chosen by weight.</summary>
/// <remarks>
/// Each draw takes a real number r from 1 to the category's total weight W, both ends included, and walks the items
/// with a running sum of their weights: the first item whose running sum reaches r is chosen, or, when its task is
/// taken already, the first untaken one after it; a walk that ends without a choice chooses nothing and the next draw
/// begins. So an item's chance is its span of the range [1, W]: weights 10 and 30 give 9/39 and 30/39, and of four
/// items of weight 1 the first is reached only by a draw of exactly 1.
/// </remarks>
public sealed class DailyTaskDataProvider(DailyQuestsConfig config, IRandom random)
{
    public const string NOT_ENOUGH_TASKS = "Not enough tasks in the category";

    /// <summary>
    /// Draws per category before giving up. A category whose last missing task is reachable only by the rare exact draw
    /// of 1 would otherwise hold the frame for millions of draws; it is reported as not filling instead.
    /// </summary>
    public const int MAX_DRAWS = 1_000_000;

    /// <summary>
    /// A new set, categories in order, each category's tasks in the order drawn. Tasks of the previous set
    /// (<paramref name="archive"/>) may be drawn again. A task already drawn by an earlier category is passed over like
    /// a chosen one. A category that cannot supply its size of distinct tasks fails with
    /// <see cref="NOT_ENOUGH_TASKS"/> rather than drawing forever.
    /// </summary>
    public SerializableDictionary<int, QuestData> GetTasks(SerializableDictionary<int, QuestData>? archive)
    {
        var set = new SerializableDictionary<int, QuestData>();
        foreach (var category in config.Categories)
        {
            if (category.Items.Count < category.Size || ReachableTasks(category.Items, set) < category.Size)
                throw new InvalidOperationException(NOT_ENOUGH_TASKS);
            var chosen = new List<int>(Math.Max(0, category.Size));
            for (var draws = 0; chosen.Count < category.Size; draws++)
            {
                if (draws == MAX_DRAWS) throw new InvalidOperationException($"{NOT_ENOUGH_TASKS} (not filled in {MAX_DRAWS} draws)");
                var task = Draw(category.Items, set, chosen);
                if (task != null) chosen.Add(task.Id);
            }
            foreach (var id in chosen) set.Add(id, new QuestData());
        }
        return set;
    }

    private TaskData? Draw(List<CategoryItemData> items, SerializableDictionary<int, QuestData> set, List<int> chosen)
    {
        var total = TotalWeight(items);
        var r = random.Range(1f, total);
        long running = 0;
        var reached = false;
        foreach (var item in items)
        {
            running += item.Weight;
            // The walk goes on past a taken task to the first untaken one after it; it never moves backwards.
            reached |= running >= r;
            if (reached && IsFree(item, set, chosen)) return item.TaskData;
        }
        return null;
    }

    /// <summary>
    /// How many distinct untaken tasks a draw can ever choose: every item from the first whose running sum reaches 1 (the
    /// lowest draw) onwards, since the walk carries a draw forward past taken tasks.
    /// </summary>
    private static int ReachableTasks(List<CategoryItemData> items, SerializableDictionary<int, QuestData> set)
    {
        if (TotalWeight(items) < 1) return 0;
        var reachable = new HashSet<int>();
        long running = 0;
        var reached = false;
        foreach (var item in items)
        {
            running += item.Weight;
            reached |= running >= 1;
            if (reached && IsFree(item, set, [])) reachable.Add(item.TaskData.Id);
        }
        return reachable.Count;
    }

    private static long TotalWeight(List<CategoryItemData> items)
    {
        long total = 0;
        foreach (var item in items) total += item.Weight;
        return total;
    }

    private static bool IsFree(CategoryItemData item, SerializableDictionary<int, QuestData> set, List<int> chosen) =>
        item.TaskData != null && !set.ContainsKey(item.TaskData.Id) && !chosen.Contains(item.TaskData.Id);
}
