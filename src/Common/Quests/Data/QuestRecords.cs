using System.Runtime.Serialization;
using Gobble.Engine;
using TavrellCommon.SaveSystem;
using TavrellCommon.Types;

namespace TavrellCommon.Quest.Scripts.Data;

/// <summary>State of one daily task of the current or previous set.</summary>
public sealed class QuestData
{
    public int Progress { get; set; }

    /// <summary>The reward was claimed.</summary>
    public bool GettingReward { get; set; }
}

/// <summary>State of one achievement: progress within the stage being worked on.</summary>
public sealed class AchievementData
{
    public int Value { get; set; }

    public int OldValue { get; set; }

    /// <summary>The stage being worked on; equal to the number of stages once every stage was claimed.</summary>
    public int Stage { get; set; }
}

/// <summary>The player's achievements by id; an achievement has no entry until an event first concerns it.</summary>
public sealed class AchievementsData : SaveableBase
{
    public SerializableDictionary<int, AchievementData> Achievements { get; set; } = new();

    public override void InitDefaultData() => Achievements = new SerializableDictionary<int, AchievementData>();

    [OnDeserialized]
    private void OnDeserialized(StreamingContext context) => Achievements = QuestRecordRepair.Repaired(Achievements, nameof(AchievementsData));
}

/// <summary>The current daily set, the one it replaced, and the state of the set's extra reward.</summary>
public sealed class DailyQuestData : SaveableBase
{
    /// <summary>The current set's extra reward was claimed.</summary>
    public bool GettingExtraReward { get; set; }

    /// <summary>Unix seconds (UTC) at which the current set expires; 0 before the first set.</summary>
    public int RefreshTime { get; set; }

    /// <summary>The current set, in draw order.</summary>
    public SerializableDictionary<int, QuestData> ActiveQuests { get; set; } = new();

    /// <summary>The previous set as it stood when it was replaced.</summary>
    public SerializableDictionary<int, QuestData> ArchiveQuests { get; set; } = new();

    /// <summary>Index of the extra reward offered for the current set.</summary>
    public int ExtraRewardStep { get; set; }

    public override void InitDefaultData()
    {
        GettingExtraReward = false;
        RefreshTime = 0;
        ActiveQuests = new SerializableDictionary<int, QuestData>();
        ArchiveQuests = new SerializableDictionary<int, QuestData>();
        ExtraRewardStep = 0;
    }

    [OnDeserialized]
    private void OnDeserialized(StreamingContext context)
    {
        ActiveQuests = QuestRecordRepair.Repaired(ActiveQuests, nameof(ActiveQuests));
        ArchiveQuests = QuestRecordRepair.Repaired(ArchiveQuests, nameof(ArchiveQuests));
    }
}

/// <summary>Keeps a damaged file from leaving a quest record unusable: a missing map or entry would fail every later use.</summary>
internal static class QuestRecordRepair
{
    public static SerializableDictionary<int, T> Repaired<T>(SerializableDictionary<int, T>? map, string member)
        where T : class
    {
        if (map == null) return new SerializableDictionary<int, T>();
        foreach (var id in map.Where(e => e.Value == null).Select(e => e.Key).ToList())
        {
            Log.Error($"{member}: entry {id} had no data and was dropped.");
            map.Remove(id);
        }
        return map;
    }
}
