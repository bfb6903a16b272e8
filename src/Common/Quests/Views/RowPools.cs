/*
 * Reuses UI rows for quest and achievement lists. Each typed Spawn gets a row through Take, which
 * activates it, and then draws the new data over whatever it showed before; Despawn hides the row
 * and gives it back to the pool.
 */
using Gobble.Engine;
using Gobble.Engine.DI;
using TavrellCommon.Quest.Scripts.Configs;
using TavrellCommon.Quest.Scripts.Data;

namespace TavrellCommon.Quest.Scripts.UI;

/// <summary>Rows kept for reuse: a row handed out is active and drawn, a row returned is deactivated.</summary>
public abstract class QuestRowPool<TRow>(Func<TRow> create, int initialSize) where TRow : Component
{
    /// <summary>
    /// Each row from the factory passes through Deactivated, so a new row stays hidden until Take
    /// activates it.
    /// </summary>
    private readonly MemoryPool<TRow> _pool = new(() => Deactivated(create()), initialSize);

    public int NumActive => _pool.NumActive;

    public void Despawn(TRow row)
    {
        // Hidden before it goes back, so no waiting row stays on screen.
        row.GameObject.SetActive(false);
        _pool.Despawn(row);
    }

    protected TRow Take()
    {
        var row = _pool.Spawn();
        row.GameObject.SetActive(true);
        return row;
    }

    private static TRow Deactivated(TRow row)
    {
        row.GameObject.SetActive(false);
        return row;
    }
}

public sealed class DailyQuestItemMemoryPool(Func<DailyQuestItem> create, int initialSize = 10)
    : QuestRowPool<DailyQuestItem>(create, initialSize)
{
    public DailyQuestItem Spawn(QuestItemData data)
    {
        var row = Take();
        row.Draw(data);
        return row;
    }
}

public sealed class AchievementItemMemoryPool(Func<AchievementItem> create, int initialSize = 15)
    : QuestRowPool<AchievementItem>(create, initialSize)
{
    public AchievementItem Spawn(AchievementData data, TaskData task)
    {
        var row = Take();
        row.Draw(data, task);
        return row;
    }
}
