/*
 * Follows logged events into daily progress, achievement counts and banners, and from there
 * through the claim commands into the wallet. The constructor builds a fixed set of three daily
 * tasks and three achievements and starts the daily service, so each test begins with the tasks
 * active and no achievement counted. Events change the saved data, and claims then read that data
 * against the targets of the TaskData passed in. The recording banner shows one notification at a
 * time, so tests call FinishAll before they judge what was or was not shown.
 */
using Gobble.Engine;
using TavrellCommon.Quest.Scripts.Configs;
using TavrellCommon.Quest.Scripts.Data;
using TavrellCommon.Quest.Scripts.Services;
using TavrellCommon.UserProfile;
using static TavrellCommon.Tests.Quests.QuestFixtures;

namespace TavrellCommon.Tests.Quests;

public sealed class EventsAndClaimsTests : IDisposable
{
    private readonly SaveFolder _folder = new();
    private readonly TaskData _eat = Task(1, EventType.TestType, [5], reward: 10);
    /// <summary>
    /// A rewriting task stores the reported value instead of adding it, and pays in keys where the
    /// others pay in coins.
    /// </summary>
    private readonly TaskData _keys = Task(2, EventType.TestType1, [3], reward: 2, rewrite: true, currency: "keys");
    /// <summary>
    /// Shares its event type with the task above but lists parameters, so one event can move one
    /// and not the other.
    /// </summary>
    private readonly TaskData _picky = Task(3, EventType.TestType1, [2], parameters: [4, 8]);
    /// <summary>
    /// Stage targets are 5, 10 and 20, and the stages pay 100, 200 and 300.
    /// </summary>
    private readonly TaskData _eatStages = Task(50, EventType.TestType, [5, 10, 20], reward: 100);
    private readonly TaskData _pickyAchievement = Task(51, EventType.TestType1, [1], parameters: [8]);
    private readonly TaskData _completer = Task(52, EventType.CompleteAchievement, [1]);
    private readonly QuestModule _module;

    public EventsAndClaimsTests()
    {
        // Each category has one task and size 1, so the draw has no choice and tasks 1, 2 and 3
        // are in each set.
        _module = new QuestModule(_folder,
            Daily(3600, [Reward(30), Reward(40), Reward(50)],
                Category(1, (1, _eat)), Category(1, (1, _keys)), Category(1, (1, _picky))),
            Achievements(_eatStages, _pickyAchievement, _completer));
        _module.StartDaily();
    }

    public void Dispose()
    {
        _module.Dispose();
        _folder.Dispose();
    }

    private QuestData Quest(int id) => _module.Daily.ActiveQuests[id];

    /// <summary>
    /// An achievement has no entry until it is first counted, so this throws for one that has
    /// received no event.
    /// </summary>
    private AchievementData Achievement(int id) => _module.Achievements.Achievements[id];

    [Fact]
    public void A_daily_task_reaches_its_target_on_the_fifth_event_and_is_notified_once()
    {
        for (var i = 0; i < 4; i++) _module.Events.LogEvent(EventType.TestType);
        Assert.DoesNotContain(_module.Banner.Shown, s => s.Type == NotificationType.DailyQuest);

        _module.Events.LogEvent(EventType.TestType);
        // The fifth event also completes the first stage of achievement 50, whose banner waits in
        // the same queue. Finishing them lets a wrong repeat appear after the sixth event.
        _module.Banner.FinishAll();
        _module.Events.LogEvent(EventType.TestType);
        _module.Banner.FinishAll();

        Assert.Equal(6, Quest(1).Progress);
        // Done is compared with itself, so the match rests on kind, task id and stage alone.
        Assert.Single(_module.Banner.Shown, s => s == (NotificationType.DailyQuest, 1, 0, s.Done));
        Assert.Equal(6, Achievement(50).Value);
    }

    [Fact]
    public void A_rewriting_task_takes_the_reported_value_and_is_not_notified_again_when_it_drops()
    {
        _module.Events.LogEventWithValue(EventType.TestType1, 10);
        _module.Banner.FinishAll();
        var shownBefore = _module.Banner.Shown.Count;

        // The value falls from 10 to 3, which still meets the target of 3, so a check of the
        // target alone would notify again.
        _module.Events.LogEventWithValue(EventType.TestType1, 3);

        Assert.Equal(3, Quest(2).Progress);
        // Task 3 adds up its values, and an event that carries a value but no parameter reaches it
        // in spite of its parameter list.
        Assert.Equal(10 + 3, Quest(3).Progress);
        Assert.Equal(shownBefore, _module.Banner.Shown.Count);
    }

    /// <summary>
    /// Parameter 4 is listed by daily task 3 alone, 8 by that task and achievement 51, and 5 by
    /// neither.
    /// </summary>
    [Theory]
    [InlineData(4, 1, 0)]
    [InlineData(8, 1, 1)]
    [InlineData(5, 0, 0)]
    public void An_event_with_a_parameter_advances_only_the_tasks_that_list_it(int parameter, int dailyProgress, int achievementValue)
    {
        _module.Events.LogEventWithParameter(EventType.TestType1, parameter);

        Assert.Equal(dailyProgress, Quest(3).Progress);
        // Task 2 has the same event type but lists no parameters, so an event with a parameter
        // passes it by.
        Assert.Equal(0, Quest(2).Progress);
        Assert.Equal(achievementValue, _module.Achievements.Achievements.TryGetValue(51, out var a) ? a.Value : 0);
    }

    [Fact]
    public void An_event_without_an_achievement_of_its_type_fails_before_any_daily_task_advances()
    {
        var module = new QuestModule(_folder, Daily(60, [], Category(1, (1, _eat)), Category(1, (1, _picky))), Achievements());
        module.StartDaily();

        // The achievement lookup throws before daily progress is written, so task 1 must still
        // stand at 0 below.
        foreach (var log in new Action[] { () => module.Events.LogEvent(EventType.TestType), () => module.Events.LogEventWithValue(EventType.TestType, 3) })
            Assert.Equal("Not found achievement data from trigger : TestType", Assert.Throws<InvalidOperationException>(log).Message);
        // An event with a parameter does not need a matching achievement: it goes through and
        // advances task 3.
        module.Events.LogEventWithParameter(EventType.TestType1, 4);

        Assert.Equal(0, module.Daily.ActiveQuests[1].Progress);
        Assert.Equal(1, module.Daily.ActiveQuests[3].Progress);
        Assert.Empty(module.Achievements.Achievements);
        module.Dispose();
    }

    [Fact]
    public void Events_for_tasks_outside_the_current_set_are_dropped()
    {
        _module.Daily.ActiveQuests.Remove(1);

        _module.Events.LogEvent(EventType.TestType);

        Assert.False(_module.Daily.ActiveQuests.ContainsKey(1));
        // The achievement still counts the event, so what is dropped is the daily part alone.
        Assert.Equal(1, Achievement(50).Value);
    }

    [Fact]
    public void A_daily_claim_pays_into_the_wallet_once_and_only_after_the_target()
    {
        var claim = _module.Resolve<ClaimDailyQuestRewardCommand>();
        // Progress is 0 of 5, so the claim must return without paying and without marking the task
        // as claimed.
        claim.Execute(_eat, null, null);
        Assert.Equal(0, _module.Coins);
        Assert.False(Quest(1).GettingReward);

        for (var i = 0; i < 5; i++) _module.Events.LogEvent(EventType.TestType);
        claim.Execute(_eat, null, null);
        // The repeat finds the claimed flag set and pays nothing, which keeps the wallet at 10.
        claim.Execute(_eat, null, null);

        Assert.Equal(10, _module.Coins);
        Assert.True(Quest(1).GettingReward);
    }

    [Fact]
    public void A_keys_reward_goes_to_the_keys_of_the_wallet()
    {
        _module.Events.LogEventWithValue(EventType.TestType1, 3);

        _module.Resolve<ClaimDailyQuestRewardCommand>().Execute(_keys, null, null);

        Assert.Equal(2, _module.Resolve<BaseUserProfileModel>().GetCurrencyCount("keys"));
    }

    [Fact]
    public void A_reward_in_an_unknown_currency_is_refused_and_leaves_the_claim_open()
    {
        var odd = Task(9, EventType.TestType, [1], currency: "gems");
        // Progress 1 meets the target of 1, leaving the unknown currency as the sole reason for
        // refusal.
        _module.Daily.ActiveQuests.Add(9, new QuestData { Progress = 1 });
        using var log = Log.Capture();

        _module.Resolve<ClaimDailyQuestRewardCommand>().Execute(odd, null, null);

        // The flag must stay false when nothing was paid, or the player would lose the reward.
        Assert.False(Quest(9).GettingReward);
        Assert.Contains("not found mapper from : gems", log.Errors);
        Assert.Equal("not found mapper from : gems",
            Assert.Throws<InvalidOperationException>(() => _module.Resolve<CurrencyMappersContainer>().Get("gems")).Message);
    }

    [Fact]
    public void The_extra_reward_pays_the_shown_entry_once_when_every_task_of_the_set_is_reached()
    {
        var claim = _module.Resolve<IClaimExtraRewardCommand>();
        _module.Resolve<IDailyQuestService>().ShowWindow();
        var offered = _module.DailyWindow.Shown[0].ExtraReward!;
        for (var i = 0; i < 5; i++) _module.Events.LogEvent(EventType.TestType);
        // Two events with parameter 4 bring task 3 to its target of 2, and task 1 is done already.
        // Task 2 is still at 0, so the first claim must pay nothing.
        _module.Events.LogEventWithParameter(EventType.TestType1, 4);
        _module.Events.LogEventWithParameter(EventType.TestType1, 4);

        claim.Execute(offered, null, null);
        Assert.Equal(0, _module.Coins);

        _module.Events.LogEventWithValue(EventType.TestType1, 3);
        claim.Execute(offered, null, null);
        claim.Execute(offered, null, null);

        Assert.Equal(30, _module.Coins);
        // Paying moves the step on from 0 to 1, so the next set offers the second entry, 40.
        Assert.Equal((true, 1), (_module.Daily.GettingExtraReward, _module.Daily.ExtraRewardStep));
    }

    [Fact]
    public void An_achievement_pays_each_stage_once_and_restarts_the_next_from_zero()
    {
        var claim = _module.Resolve<ClaimAchievementRewardCommand>();
        // Seven events overshoot the first target of 5 by two. The claim resets the value to 0, so
        // the surplus is not carried into the next stage.
        for (var i = 0; i < 7; i++) _module.Events.LogEvent(EventType.TestType);

        claim.Execute(_eatStages, null, null);
        // Stage 1 now needs 10 and the value is 0, so the repeat pays nothing.
        claim.Execute(_eatStages, null, null);

        Assert.Equal(100, _module.Coins);
        Assert.Equal((0, 1), (Achievement(50).Value, Achievement(50).Stage));
        _module.Banner.FinishAll();
        for (var i = 0; i < 10; i++) _module.Events.LogEvent(EventType.TestType);
        _module.Banner.FinishAll();
        // Ten more events reach the second target, yet there is still one banner: an achievement
        // is notified once per task, not once per stage.
        Assert.Single(_module.Banner.Shown, s => s.Type == NotificationType.Achievement && s.TaskId == 50);
    }

    [Fact]
    public void After_the_last_stage_nothing_more_is_paid_and_counting_goes_on()
    {
        var claim = _module.Resolve<ClaimAchievementRewardCommand>();
        // Each claim resets the value, so each stage has to be given its full target anew: 5, then
        // 10, then 20.
        foreach (var target in new[] { 5, 10, 20 })
        {
            _module.Events.LogEventWithValue(EventType.TestType, target);
            claim.Execute(_eatStages, null, null);
        }
        Assert.Equal(100 + 200 + 300, _module.Coins);

        // Stage 3 lies past the last of the three targets. Events still add up, but the claim
        // neither pays nor resets the value of 25.
        _module.Events.LogEventWithValue(EventType.TestType, 25);
        claim.Execute(_eatStages, null, null);

        Assert.Equal(600, _module.Coins);
        Assert.Equal((25, 3), (Achievement(50).Value, Achievement(50).Stage));
    }

    [Fact]
    public void Claiming_an_achievement_never_counted_fails_by_name()
    {
        // No event has counted achievement 52, so it has no saved entry and the claim throws
        // instead of treating it as zero.
        var error = Assert.Throws<InvalidOperationException>(() => _module.Resolve<ClaimAchievementRewardCommand>().Execute(_completer, null, null));

        Assert.Equal("Not found saved data from achievement 52", error.Message);
    }
}
