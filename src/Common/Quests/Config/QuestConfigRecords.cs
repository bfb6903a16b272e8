namespace TavrellCommon.Quest.Scripts.Configs;

/// <summary>The kind of event that advances a task; <see cref="CompleteAchievement"/> is raised by the module itself.</summary>
public enum EventType
{
    CompleteAchievement = 0,
    TestType = 1,
    TestType1 = 2,

    // What a player of a food game does; numbers only ever added, since saved data and settings hold them.

    /// <summary>A food item eaten.</summary>
    EatItems = 3,

    /// <summary>A food item of one kind eaten; reported with the kind's number as the parameter.</summary>
    EatKind = 4,

    /// <summary>A level won.</summary>
    WinLevels = 5,

    /// <summary>A level won with the host's margin of time left.</summary>
    WinWithTimeToSpare = 6,

    /// <summary>Coins picked up in play; reported with the amount as the value.</summary>
    CollectCoins = 7,

    /// <summary>A prop knocked over.</summary>
    PushProps = 8,

    /// <summary>A lost level continued after a rewarded video.</summary>
    ContinueAfterVideo = 9,

    /// <summary>A shop good bought or unlocked.</summary>
    BuySkins = 10,
}

/// <summary>Which event advances a task, and how a reported amount is applied.</summary>
public sealed class TriggerData
{
    public EventType EventType;

    /// <summary>A reported amount replaces the progress instead of being added to it.</summary>
    public bool Rewrite;

    /// <summary>For events reported with a parameter: the parameters that advance the task; absent when none do.</summary>
    public List<int>? Parameters;
}

/// <summary>The target of one stage.</summary>
public sealed class ConditionData
{
    public int Value;
}

/// <summary>A currency key ("coins" or "keys") and the amount paid.</summary>
public sealed class RewardData
{
    public string Type = "";

    public int Amount;
}

/// <summary>The task's texts; "{0}" in <see cref="Description"/> stands for the target of the stage shown.</summary>
public sealed class MetaData
{
    public string Name = "";

    public string Description = "";

    public string FormatDescription(int target) => Description.Replace("{0}", target.ToString(System.Globalization.CultureInfo.InvariantCulture), StringComparison.Ordinal);
}

/// <summary>One task; <see cref="ConditionData"/> and <see cref="RewardData"/> hold one entry per stage, index-aligned.</summary>
public sealed class TaskData
{
    public int Id;

    public MetaData MetaData = new();

    public TriggerData TriggerData = new();

    public ConditionData[] ConditionData = [];

    public RewardData[] RewardData = [];

    public int StageCount => ConditionData.Length;

    /// <summary>The target of <paramref name="stage"/> clamped to the stages there are.</summary>
    public int TargetOfStage(int stage) => ConditionData[ClampStage(stage)].Value;

    public int ClampStage(int stage) => Math.Clamp(stage, 0, Math.Max(0, StageCount - 1));
}

/// <summary>One candidate of a category and its relative chance in the daily draw.</summary>
public struct CategoryItemData
{
    public int Weight;

    public TaskData TaskData;
}

/// <summary>How many tasks of this category each daily set holds, and the candidates.</summary>
public sealed class CategoryData
{
    public int Size;

    public List<CategoryItemData> Items = new();
}
