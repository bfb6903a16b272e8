using TavrellCommon.Quest.Scripts.Configs;

namespace TavrellCommon.Quest.Scripts.Data;

/// <summary>One row of the daily window.</summary>
public readonly record struct QuestItemData(
    string Name, string Description, RewardData Reward, int Progress, int Target, bool IsGettingReward, int QuestId);

/// <summary>Everything the daily window shows; <see cref="ExtraReward"/> is absent when none is configured.</summary>
public readonly record struct DailyQuestWindowData(
    int HighScore,
    int CurrentCoins,
    int RefreshTime,
    RewardData? ExtraReward,
    List<QuestItemData> QuestItems,
    int CompletedQuests,
    bool GettingExtraReward);
