using Gobble.Engine;
using Gobble.Engine.DI;
using Gobble.Progress;
using TavrellCommon.Quest.Scripts.Configs;
using TavrellCommon.Quest.Scripts.Data;
using TavrellCommon.Quest.Scripts.Services;
using TavrellCommon.SaveSystem;
using TavrellCommon.Shop;

namespace Gobble.Shop;

/// <summary>
/// Gives the skins that achievements unlock: once the stage a skin asks for is claimed, the skin is the player's.
/// Checked at start (a save from before still gets its skins) and after every achievement claim.
/// </summary>
public sealed class AchievementSkins(
    SkinShopSettings settings, AchievementsConfig achievements, ClaimAchievementRewardCommand claims, DataContainer dataContainer,
    GameUserProfileModel profile) : IInitializable, IDisposable
{
    public void Initialize()
    {
        claims.Claimed += OnClaimed;
        GiveEarned();
    }

    public void Dispose() => claims.Claimed -= OnClaimed;

    /// <summary>What the player must do for an achievement's skin, as the shop's button says it ("WIN 25 LEVELS").</summary>
    public string HintOf(IShopItem item)
    {
        var rule = settings.achievementSkins.FirstOrDefault(a => a.skin == item.InventoryId);
        var task = rule == null ? null : achievements.TasksData.FirstOrDefault(t => t.Id == rule.achievement);
        if (rule == null || task == null || task.StageCount == 0) return "";
        return task.MetaData.FormatDescription(task.TargetOfStage(rule.stage)).ToUpperInvariant();
    }

    private void OnClaimed(TaskData task, int stage, RewardData reward) => GiveEarned();

    private void GiveEarned()
    {
        var records = dataContainer.GetData<AchievementsData>().Achievements;
        foreach (var rule in settings.achievementSkins)
        {
            if (profile.HasItem(rule.skin) || !records.TryGetValue(rule.achievement, out var record) || record.Stage <= rule.stage) continue;
            profile.AddItem(rule.skin, 1);
            profile.SaveRecords();
            Log.Info($"Achievement {rule.achievement} stage {rule.stage + 1} gave the skin \"{rule.skin}\".");
        }
    }
}
