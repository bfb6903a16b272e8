/*
 * Ties the quest services and the claim commands to one object's lifetime: between Initialize and
 * Dispose, each claim event reaches a handler that makes one analytics call. Claimable stands
 * apart from that flow. It recounts from the stored quest data and the configs on each call and
 * keeps no total, so a caller must ask again after progress or a claim.
 */
using Gobble.Engine.DI;
using Integration.Scripts.Analytics;
using TavrellCommon.Quest.Scripts.Configs;
using TavrellCommon.Quest.Scripts.Data;
using TavrellCommon.Quest.Scripts.Services;
using TavrellCommon.SaveSystem;

namespace Gobble.Quests;

/// <summary>
/// Runs the quest module for the UI scene's life (the daily set refreshed on the game clock) and reports every claim
/// to analytics. Counts what can be claimed, for the main screen's badges.
/// </summary>
public sealed class GameQuests(
    IDailyQuestService daily, IAchievementsService achievements, ClaimDailyQuestRewardCommand dailyClaims,
    IClaimExtraRewardCommand extraClaims, ClaimAchievementRewardCommand achievementClaims, GameAnalytics analytics,
    DataContainer dataContainer, DailyQuestsConfig dailyConfig, AchievementsConfig achievementsConfig) : IInitializable, IDisposable
{
    public void Initialize()
    {
        daily.Initialize();
        achievements.Initialize();
        dailyClaims.Claimed += OnDailyClaimed;
        // The event is taken from the concrete command, not the interface, so with another
        // implementation bonus claims go unreported.
        if (extraClaims is ClaimExtraRewardCommand extra) extra.Claimed += OnExtraClaimed;
        achievementClaims.Claimed += OnAchievementClaimed;
    }

    public void Dispose()
    {
        dailyClaims.Claimed -= OnDailyClaimed;
        if (extraClaims is ClaimExtraRewardCommand extra) extra.Claimed -= OnExtraClaimed;
        achievementClaims.Claimed -= OnAchievementClaimed;
        daily.Dispose();
        achievements.Dispose();
    }

    /// <summary>Daily tasks (and the set's bonus) and achievement stages whose reward waits to be claimed.</summary>
    public (int Daily, int Achievements) Claimable()
    {
        var data = dataContainer.GetData<DailyQuestData>();
        var reached = 0;
        var ready = 0;
        foreach (var (id, quest) in data.ActiveQuests)
        {
            // A skipped task still counts in ActiveQuests.Count, so reached stays short of it and
            // the bonus is not counted.
            if (!dailyConfig.TryGetTaskById(id, out var task) || task.StageCount == 0) continue;
            if (quest.Progress < task.TargetOfStage(0)) continue;
            // Claimed tasks count here too, but not in ready. With three tasks at their target and
            // two claimed, reached is 3 and ready 1; an unclaimed bonus then makes ready 2.
            reached++;
            if (!quest.GettingReward) ready++;
        }
        if (!data.GettingExtraReward && data.ActiveQuests.Count > 0 && reached == data.ActiveQuests.Count && dailyConfig.ExtraReward.Length > 0) ready++;
        var stages = 0;
        var records = dataContainer.GetData<AchievementsData>().Achievements;
        foreach (var task in achievementsConfig.TasksData)
        {
            if (task.StageCount == 0 || !records.TryGetValue(task.Id, out var record)) continue;
            // Stage is the index of the next stage to claim, so the first test keeps TargetOfStage
            // in range once all are claimed. An achievement adds at most one, however many targets
            // its value has passed.
            if (record.Stage < task.StageCount && record.Value >= task.TargetOfStage(record.Stage)) stages++;
        }
        return (ready, stages);
    }

    private void OnDailyClaimed(TaskData task, RewardData reward) => analytics.QuestClaimed(task.Id, reward.Type, reward.Amount);

    private void OnExtraClaimed(RewardData reward) => analytics.QuestBonusClaimed(reward.Type, reward.Amount);

    private void OnAchievementClaimed(TaskData task, int stage, RewardData reward) => analytics.AchievementClaimed(task.Id, stage + 1, reward.Type, reward.Amount);
}
