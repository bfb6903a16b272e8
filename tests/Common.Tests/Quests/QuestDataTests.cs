/*
 * Checks the saved quest records and the two providers over them, against files in a folder made
 * for each test. Register builds a new container on that folder and registers both records, so a
 * second call within a test sees only what the first container wrote. The tests then compare file
 * text or loaded values, or act through DailyQuestsDataProvider and AchievementDataProvider and
 * look at the record in the container. The providers change that same record, so no save is needed
 * between the action and the check.
 */
using TavrellCommon.Quest.Scripts.Data;
using TavrellCommon.SaveSystem;
using static TavrellCommon.Tests.Quests.QuestFixtures;

namespace TavrellCommon.Tests.Quests;

public sealed class QuestDataTests : IDisposable
{
    private readonly SaveFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    /// <summary>
    /// Registering a record is enough to load its file or, on a fresh folder, to write one: the
    /// tests read files or loaded values straight after this call, without Save. The calls chain
    /// because RegisterSaveable returns the container.
    /// </summary>
    private DataContainer Register() =>
        _folder.NewContainer().RegisterSaveable(new AchievementsData()).RegisterSaveable(new DailyQuestData());

    [Fact]
    public void A_fresh_install_writes_both_records_with_empty_maps_and_no_expiry()
    {
        var container = Register();

        Assert.Empty(container.GetData<AchievementsData>().Achievements);
        var daily = container.GetData<DailyQuestData>();
        Assert.Equal((0, 0, false), (daily.RefreshTime, daily.ExtraRewardStep, daily.GettingExtraReward));
        Assert.Empty(daily.ActiveQuests);
        Assert.Empty(daily.ArchiveQuests);
        // The whole text is compared, so member order, two-space indents, "\n" line ends and the
        // type tags are part of the format held here. An empty map still writes its tag. Renaming
        // or reordering a member of the record, or moving a type to another namespace, changes
        // this text and would affect files already saved.
        var expected = "{\n" +
                       "  \"$type\": \"TavrellCommon.Quest.Scripts.Data.DailyQuestData, TavrellCommon\",\n" +
                       "  \"GettingExtraReward\": false,\n" +
                       "  \"RefreshTime\": 0,\n" +
                       "  \"ActiveQuests\": {\n" +
                       "    \"$type\": \"TavrellCommon.Types.SerializableDictionary`2[[System.Int32, System.Private.CoreLib],[TavrellCommon.Quest.Scripts.Data.QuestData, TavrellCommon]], TavrellCommon\"\n" +
                       "  },\n" +
                       "  \"ArchiveQuests\": {\n" +
                       "    \"$type\": \"TavrellCommon.Types.SerializableDictionary`2[[System.Int32, System.Private.CoreLib],[TavrellCommon.Quest.Scripts.Data.QuestData, TavrellCommon]], TavrellCommon\"\n" +
                       "  },\n" +
                       "  \"ExtraRewardStep\": 0\n" +
                       "}";
        Assert.Equal(expected, _folder.Read("DailyQuestData"));
        Assert.Contains("\"$type\": \"TavrellCommon.Quest.Scripts.Data.AchievementsData, TavrellCommon\"", _folder.Read("AchievementsData"));
    }

    [Fact]
    public void Both_records_come_back_from_their_files_with_entries_in_order()
    {
        var first = Register();
        var daily = first.GetData<DailyQuestData>();
        daily.RefreshTime = 1_800_000_000;
        daily.ExtraRewardStep = 2;
        daily.GettingExtraReward = true;
        // Keys go in as 7 and then 2, so a load that sorted them would give 2, 7 and fail the
        // order check below.
        daily.ActiveQuests.Add(7, new QuestData { Progress = 3 });
        daily.ActiveQuests.Add(2, new QuestData { Progress = 9, GettingReward = true });
        daily.ArchiveQuests.Add(5, new QuestData { Progress = 1 });
        first.GetData<AchievementsData>().Achievements.Add(4, new AchievementData { Value = 6, Stage = 1 });
        first.Save();

        // A new container has nothing but the files to work from, so the values below must have
        // gone through them; the NotSame check rules out a shared instance.
        var second = Register();

        var loaded = second.GetData<DailyQuestData>();
        Assert.NotSame(daily, loaded);
        Assert.Equal((1_800_000_000, 2, true), (loaded.RefreshTime, loaded.ExtraRewardStep, loaded.GettingExtraReward));
        Assert.Equal(new[] { 7, 2 }, loaded.ActiveQuests.Keys);
        Assert.Equal((9, true), (loaded.ActiveQuests[2].Progress, loaded.ActiveQuests[2].GettingReward));
        Assert.Equal(1, loaded.ArchiveQuests[5].Progress);
        var achievement = second.GetData<AchievementsData>().Achievements[4];
        // OldValue was not set before saving, so it has to come back as 0 beside the Value of 6
        // and the Stage of 1.
        Assert.Equal((6, 0, 1), (achievement.Value, achievement.OldValue, achievement.Stage));
        Assert.Contains("\"$type\": \"TavrellCommon.Quest.Scripts.Data.AchievementData, TavrellCommon\"", _folder.Read("AchievementsData"));
    }

    [Fact]
    public void A_file_with_a_missing_map_and_an_empty_entry_loads_as_a_usable_record()
    {
        var tag = "TavrellCommon.Types.SerializableDictionary`2[[System.Int32, System.Private.CoreLib],[TavrellCommon.Quest.Scripts.Data.QuestData, TavrellCommon]], TavrellCommon";
        // Three kinds of gap in one file: ExtraRewardStep and GettingExtraReward are left out,
        // ArchiveQuests is null, and entry 3 of ActiveQuests is null. Loading must turn the null
        // map into an empty one and drop entry 3 while keeping entry 4.
        _folder.Write("DailyQuestData",
            "{ \"$type\": \"TavrellCommon.Quest.Scripts.Data.DailyQuestData, TavrellCommon\", \"RefreshTime\": 5, \"ArchiveQuests\": null," +
            $" \"ActiveQuests\": {{ \"$type\": \"{tag}\", \"3\": null, \"4\": {{ \"$type\": \"TavrellCommon.Quest.Scripts.Data.QuestData, TavrellCommon\", \"Progress\": 2 }} }} }}");

        var daily = Register().GetData<DailyQuestData>();

        Assert.Equal(5, daily.RefreshTime);
        Assert.Empty(daily.ArchiveQuests);
        Assert.Equal(new[] { 4 }, daily.ActiveQuests.Keys);
    }

    [Fact]
    public void A_task_reward_is_taken_once_and_only_from_the_current_set()
    {
        var container = Register();
        container.GetData<DailyQuestData>().ActiveQuests.Add(1, new QuestData());
        // The quest above has a Progress of 0 and its claim still succeeds, so the provider checks
        // only that the quest is in the set and unclaimed. Whether the target is reached has to be
        // checked by its caller.
        var provider = new DailyQuestsDataProvider(container, Daily(60, [Reward(5)]));

        Assert.False(provider.TryGetReward(2));
        Assert.True(provider.TryGetReward(1));
        Assert.False(provider.TryGetReward(1));
        Assert.True(container.GetData<DailyQuestData>().ActiveQuests[1].GettingReward);
        // Asking for the unknown quest 2 must not have created an entry for it.
        Assert.Single(container.GetData<DailyQuestData>().ActiveQuests);
    }

    [Fact]
    public void The_extra_reward_rotates_one_step_per_claimed_set_and_wraps()
    {
        var container = Register();
        var provider = new DailyQuestsDataProvider(container, Daily(60, [Reward(1), Reward(2), Reward(3)]));
        var data = container.GetData<DailyQuestData>();
        var offered = new List<int>();

        for (var set = 0; set < 4; set++)
        {
            // Clearing the flag plays the part of a newly drawn set; while it stays true a further
            // claim is refused, as the second call in each round shows.
            data.GettingExtraReward = false;
            // The step is read before the claim because the claim moves it on. With three rewards
            // the four rounds offer 0, 1, 2, 0 and leave the step at 1.
            offered.Add(data.ExtraRewardStep);
            Assert.True(provider.TryGetExtraReward());
            Assert.False(provider.TryGetExtraReward());
        }

        Assert.Equal(new[] { 0, 1, 2, 0 }, offered);
        Assert.Equal(1, data.ExtraRewardStep);

        // A step read from a damaged file starts the rotation over rather than wrapping to the other sign.
        data.ExtraRewardStep = int.MaxValue;
        data.GettingExtraReward = false;
        Assert.True(provider.TryGetExtraReward());
        // This zero is a restart and not a remainder: int.MaxValue plus one, taken modulo 3
        // without overflow, would be 2.
        Assert.Equal(0, data.ExtraRewardStep);
    }

    [Fact]
    public void An_achievement_is_added_once_and_read_back_live()
    {
        var container = Register();
        var provider = new AchievementDataProvider(container);
        Assert.False(provider.TryGetAchievement(3, out _));

        provider.AddAchievement(3, new AchievementData());
        Assert.True(provider.TryGetAchievement(3, out var live));
        // The provider hands out the stored object itself, so this write reaches the container's
        // record without a further call.
        live.Value = 4;

        Assert.Equal(4, container.GetData<AchievementsData>().Achievements[3].Value);
        // A second add under the same id throws and does not replace the entry, so callers have to
        // try TryGetAchievement first.
        var error = Assert.Throws<InvalidOperationException>(() => provider.AddAchievement(3, new AchievementData()));
        Assert.Equal("Achievement : 3 already exist", error.Message);
    }
}
