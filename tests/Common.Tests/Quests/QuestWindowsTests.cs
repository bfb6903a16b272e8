/*
 * Drives the quest windows and the banner as a player would and checks what their elements show.
 * The constructor builds a QuestScene with three daily tasks and three achievements, initialises
 * the daily service and steps a frame, so each test starts with a drawn set and closed windows.
 * Tests set progress in the records or log events, open a window, step past its animation and then
 * read labels, active flags and pool counts. Clicks and openings go through Run, so that awaited
 * code resumes on the engine's main thread while frames are stepped.
 */
using Gobble.Engine;
using TavrellCommon.Quest.Scripts.Configs;
using TavrellCommon.Quest.Scripts.Data;
using TavrellCommon.Quest.Scripts.Services;
using TavrellCommon.Quest.Scripts.UI;
using TavrellCommon.UserProfile;
using static TavrellCommon.Tests.Quests.QuestFixtures;

namespace TavrellCommon.Tests.Quests;

public sealed class QuestWindowsTests : IDisposable
{
    private readonly SaveFolder _folder = new();
    /// <summary>
    /// The three daily tasks have different targets, 5, 3 and 4, so a description or a progress
    /// label tells which task a row shows.
    /// </summary>
    private readonly TaskData _eat = Task(1, EventType.TestType, [5]);
    private readonly TaskData _run = Task(2, EventType.TestType, [3]);
    private readonly TaskData _jump = Task(3, EventType.TestType1, [4]);
    /// <summary>
    /// Two stages, paying 100 for reaching 5 and 200 for reaching 10.
    /// </summary>
    private readonly TaskData _stages = Task(50, EventType.TestType, [5, 10], reward: 100);
    /// <summary>
    /// This achievement counts completions of other achievements, so its value shows how many such
    /// events were sent.
    /// </summary>
    private readonly TaskData _completer = Task(51, EventType.CompleteAchievement, [1]);
    private readonly QuestScene _quests;

    public QuestWindowsTests()
    {
        // Each category holds one task and gives one, so the set is tasks 1, 2 and 3 whatever the
        // random generator returns.
        var daily = Daily(3600, [Reward(30)], Category(1, (1, _eat)), Category(1, (1, _run)), Category(1, (1, _jump)));
        _quests = new QuestScene(_folder, daily, Achievements(_stages, Task(52, EventType.TestType1, [2]), _completer));
        _quests.Resolve<IDailyQuestService>().Initialize();
        _quests.Host.StepFrames(1);
    }

    public void Dispose()
    {
        // The scene goes first because its disposal still steps frames, and the save folder and
        // its clock have to be there for them.
        _quests.Dispose();
        _folder.Dispose();
    }

    private DailyQuestData Daily => _quests.Container.GetData<DailyQuestData>();

    /// <summary>
    /// Reads the object's own flag and not its parents', so an element can count as on inside a
    /// closed window. Tests that care about visibility check Root as well.
    /// </summary>
    private static bool On(Transform t) => t.GameObject.ActiveSelf;

    private static bool On(Component c) => c.GameObject.ActiveSelf;

    /// <summary>
    /// Looks the row up anew at each call, and fails if the quest has no row or more than one.
    /// </summary>
    private DailyQuestItem Row(int id) => _quests.DailyWindow.Rows.Single(r => r.Data.QuestId == id);

    private void OpenDaily()
    {
        _quests.Run(() => _quests.Resolve<IDailyQuestService>().ShowWindow());
        // That is 0.3 seconds against a clip of 0.25, enough for the opening animation to finish.
        _quests.Host.StepSeconds(QuestScene.CLIP + 0.05f);
    }

    [Fact]
    public void A_claimed_a_reached_and_an_open_task_each_show_their_own_look_and_the_panel_counts_two_of_three()
    {
        // One quest for each look: quest 1 is at its target of 5 and claimed, quest 2 is past its
        // target of 3 but unclaimed, and quest 3 has 1 of 4.
        Daily.ActiveQuests[1].Progress = 5;
        Daily.ActiveQuests[1].GettingReward = true;
        Daily.ActiveQuests[2].Progress = 7;
        Daily.ActiveQuests[3].Progress = 1;

        OpenDaily();

        var claimed = Row(1);
        Assert.True(On(claimed._checkRoot) && On(claimed._disableBackground) && On(claimed._disableProgress));
        Assert.False(On(claimed._claimButton) || On(claimed._disableClaimButton) || On(claimed._maskableProgress));
        var reached = Row(2);
        Assert.True(On(reached._claimButton));
        Assert.False(On(reached._disableClaimButton) || On(reached._checkRoot));
        Assert.Equal("3/3", reached._maskableProgress.Label.Value);
        var open = Row(3);
        Assert.True(On(open._disableClaimButton));
        Assert.False(On(open._claimButton));
        Assert.Equal("Do it 4 times", open._description.Value);
        var panel = _quests.DailyWindow._extraRewardContainer;
        // The panel counts tasks that have reached their target, claimed or not, so quests 1 and 2
        // make two. One is still short, so the extra reward stays locked.
        Assert.Equal("2/3", panel._maskableProgress.Label.Value);
        Assert.True(On(panel._claimExtraDisableButton));
        Assert.False(On(panel._claimExtraButton));
        Assert.True(_quests.DailyWindow.IsOpened);
        Assert.True(On(_quests.DailyWindow.Root));
    }

    [Fact]
    public void Claiming_a_row_pays_once_turns_it_claimed_and_leaves_the_panel_until_every_task_is_reached()
    {
        Daily.ActiveQuests[2].Progress = 3;
        OpenDaily();

        _quests.Run(() => Row(2)._claimButton.OnClick.Invoke());

        // The fixture's default reward for a first stage is 10 coins.
        Assert.Equal(10, _quests.Resolve<BaseUserProfileModel>().GetCurrencyCount("coins"));
        Assert.True(On(Row(2)._checkRoot));
        Assert.False(On(Row(2)._claimButton));
        // Quest 2 was counted from the moment it reached its target, so claiming it does not raise
        // the count again.
        Assert.Equal("1/3", _quests.DailyWindow._extraRewardContainer._maskableProgress.Label.Value);
    }

    [Fact]
    public void Progress_past_the_target_is_labelled_at_the_target_and_its_bar_overfills()
    {
        Daily.ActiveQuests[1].Progress = 7;

        OpenDaily();

        var bar = Row(1)._maskableProgress;
        Assert.Equal("5/5", bar.Label.Value);
        // The label is capped at the target but the bar is not: 7 out of 5 is 1.4, so the filler
        // is 560 wide in a bar of 400.
        Assert.Equal(400f * 1.4f, bar.Filler.Size.X, 0.01f);
    }

    [Fact]
    public void The_countdown_shows_the_time_to_the_next_set_and_follows_the_clock_every_frame()
    {
        // 3723 seconds are one hour, two minutes and three seconds. RefreshTime is the moment the
        // set expires, in Unix seconds, so the label is the difference between it and the clock.
        Daily.RefreshTime = (int)(_folder.Clock.UtcNow - DateTime.UnixEpoch).TotalSeconds + 3723;

        OpenDaily();
        Assert.Equal("01:02:03", _quests.DailyWindow._timerLabel.Value);

        _folder.Clock.Advance(TimeSpan.FromSeconds(3));
        _quests.Host.StepFrames(1);
        Assert.Equal("01:02:00", _quests.DailyWindow._timerLabel.Value);
    }

    [Fact]
    public void The_extra_reward_is_claimed_from_the_panel_once_every_task_is_reached()
    {
        // A progress of 5 covers all three targets: 5, 3 and 4.
        foreach (var quest in Daily.ActiveQuests.Values) quest.Progress = 5;
        OpenDaily();
        var panel = _quests.DailyWindow._extraRewardContainer;
        Assert.True(On(panel._claimExtraButton));

        _quests.Run(() => panel._claimExtraButton.OnClick.Invoke());

        // The rows were not claimed, so the 30 coins come from the extra reward alone.
        Assert.Equal(30, _quests.Resolve<BaseUserProfileModel>().GetCurrencyCount("coins"));
        Assert.True(On(panel._checkMark));
        Assert.False(On(panel._claimExtraButton));
        Assert.True(Daily.GettingExtraReward);
    }

    [Fact]
    public void Back_closes_after_the_animation_and_returns_every_row_to_the_pool()
    {
        OpenDaily();
        var pool = _quests.Resolve<DailyQuestItemMemoryPool>();
        Assert.Equal(3, pool.NumActive);

        _quests.Run(() => _quests.DailyWindow._backButton.OnClick.Invoke());
        // The window counts as closed at once, while its Root stays on until the closing clip has
        // played. Code that asks IsOpened during the animation therefore gets false although the
        // window can still be seen.
        Assert.False(_quests.DailyWindow.IsOpened);
        Assert.True(On(_quests.DailyWindow.Root));
        _quests.Host.StepSeconds(QuestScene.CLIP + 0.05f);

        Assert.False(On(_quests.DailyWindow.Root));
        Assert.Equal(0, pool.NumActive);
        Assert.Empty(_quests.DailyWindow.Rows);
    }

    [Fact]
    public void Opening_the_open_window_again_redraws_it_instead_of_stacking_rows()
    {
        OpenDaily();
        OpenDaily();

        Assert.Equal(3, _quests.DailyWindow.Rows.Count);
        Assert.Equal(3, _quests.Resolve<DailyQuestItemMemoryPool>().NumActive);
        // The children of the list are counted as well, because a row dropped from Rows but left
        // under the list would still be drawn.
        Assert.Equal(3, _quests.DailyWindow._tasksRect.Content!.ChildCount);
    }

    [Fact]
    public void Every_opening_shows_the_rows_top_to_bottom_in_their_order()
    {
        // The rows as the player reads them down the list.
        static TKey[] Shown<TRow, TKey>(IEnumerable<TRow> rows, Func<TRow, TKey> key) where TRow : Component =>
            rows.OrderByDescending(r => r.Transform.LocalPosition.Y).Select(key).ToArray();

        // The first round creates the rows and the later ones take them back from the pools, so a
        // fault in reuse can only appear from the second round on. Both windows are closed in each
        // round to send their rows back.
        for (var opening = 0; opening < 3; opening++)
        {
            OpenDaily();
            // The map keeps the order in which the quests were added, and the rows have to follow
            // it from top to bottom.
            Assert.Equal(Daily.ActiveQuests.Keys, Shown(_quests.DailyWindow.Rows, r => r.Data.QuestId));
            _quests.Run(() => _quests.DailyWindow._backButton.OnClick.Invoke());
            _quests.Host.StepSeconds(QuestScene.CLIP + 0.05f);

            _quests.Run(() => _quests.Resolve<IAchievementsService>().ShowWindow());
            _quests.Host.StepSeconds(QuestScene.CLIP + 0.05f);
            // Rows taken back from the pool kept their old places under the list, so every other opening was upside down.
            Assert.Equal(["Do it 5 times", "Do it 2 times", "Do it 1 times"], Shown(_quests.AchievementsWindow.Rows, r => r._description.Value));
            _quests.Run(() => _quests.AchievementsWindow._backButton.OnClick.Invoke());
            _quests.Host.StepSeconds(QuestScene.CLIP + 0.05f);
        }
    }

    [Fact]
    public void A_new_set_drawn_while_the_window_is_open_redraws_it_in_place()
    {
        OpenDaily();
        var first = _quests.DailyWindow.Rows.ToArray();

        // One hour is the configured interval of 3600 seconds, so the set has expired and the next
        // frame draws another. With one task in each category the new set has the same ids, so the
        // checks look at the number of rows and not at which quests they show.
        _folder.Clock.Advance(TimeSpan.FromHours(1));
        _quests.Host.StepFrames(1);

        Assert.Equal(3, _quests.DailyWindow.Rows.Count);
        // The pool must count three rows in use, not six: the old rows have to go back before the
        // new ones are taken.
        Assert.Equal(3, _quests.Resolve<DailyQuestItemMemoryPool>().NumActive);
        Assert.Equal(first.Length, _quests.DailyWindow.Rows.Count);
    }

    [Fact]
    public void The_achievements_window_shows_every_achievement_at_zero_without_storing_records()
    {
        _quests.Run(() => _quests.Resolve<IAchievementsService>().ShowWindow());

        Assert.Equal(3, _quests.AchievementsWindow.Rows.Count);
        var row = _quests.AchievementsWindow.Rows[0];
        // Without a stored record the row is drawn from the config alone: the first target of 5,
        // no progress, and the first stage's reward.
        Assert.Equal(("Do it 5 times", "0/5", "100"), (row._description.Value, row._maskableProgress.Label.Value, row._rewardLabel.Value));
        Assert.True(On(row._disabledClaimButton));
        // Opening the window is a read only. Records are left to be added when there is progress
        // to keep.
        Assert.Empty(_quests.Container.GetData<AchievementsData>().Achievements);
        Assert.Equal(1f, _quests.AchievementsWindow._achievementsRect.VerticalNormalizedPosition, 0.001f);
    }

    [Fact]
    public void The_achievements_window_scrolls_the_first_claimable_row_into_view()
    {
        // The value 2 meets the target of achievement 52, which is second in the config and so in
        // row 1. Achievement 50 listens to another event and stays unclaimable above it.
        _quests.Resolve<IEventsLogger>().LogEventWithValue(EventType.TestType1, 2);

        _quests.Run(() => _quests.Resolve<IAchievementsService>().ShowWindow());

        var scroll = _quests.AchievementsWindow._achievementsRect;
        var ready = (Gobble.Engine.Ui.RectTransform)_quests.AchievementsWindow.Rows[1].Transform;
        Assert.True(On(_quests.AchievementsWindow.Rows[1]._claimButton));
        // Guards the checks below: before the layout has run a row may sit at zero, and the
        // comparison of bounds would then say nothing about scrolling.
        Assert.NotEqual(0f, ready.LocalPosition.Y);
        // The whole row in view, at the top of the list as far as the list scrolls.
        var row = ready.WorldBounds();
        var view = scroll.Viewport.WorldBounds();
        // The two range checks hold both edges of the row inside the viewport, with 0.01 allowed
        // for rounding.
        Assert.InRange(row.Y, view.Y - 0.01f, view.Y + view.Height);
        Assert.InRange(row.Y + row.Height, view.Y, view.Y + view.Height + 0.01f);
        Assert.True(scroll.ContentPosition.Y > 0f, "scrolled down to the row");
    }

    [Fact]
    public void Claiming_the_last_stage_shows_completed_and_reports_one_complete_achievement_event()
    {
        var events = _quests.Resolve<IEventsLogger>();
        // Five reaches the first stage only, so the first click pays 100 and moves the row on to
        // the target of 10.
        events.LogEventWithValue(EventType.TestType, 5);
        _quests.Run(() => _quests.Resolve<IAchievementsService>().ShowWindow());
        var row = _quests.AchievementsWindow.Rows[0];

        _quests.Run(() => row._claimButton.OnClick.Invoke());
        Assert.Equal("Do it 10 times", row._description.Value);
        events.LogEventWithValue(EventType.TestType, 10);
        // The row is drawn again by hand from the updated record, so that it offers the second
        // stage before the next click.
        row.Draw(_quests.Container.GetData<AchievementsData>().Achievements[50], _stages);
        _quests.Run(() => row._claimButton.OnClick.Invoke());

        Assert.Equal(AchievementItem.COMPLETED, row._description.Value);
        Assert.True(On(row._completeAchievementRoot));
        Assert.False(On(row._claimButton) || On(row._disabledClaimButton));
        Assert.Equal("10/10", row._disabledProgress.Label.Value);
        // 100 for the first stage and 200 for the second. Achievement 51 has reached its target as
        // well, but its reward is not claimed and adds nothing.
        Assert.Equal(300, _quests.Resolve<BaseUserProfileModel>().GetCurrencyCount("coins"));
        // Two stages were claimed but only one event counted, so completion is reported for the
        // last stage and not for each claim.
        Assert.Equal(1, _quests.Container.GetData<AchievementsData>().Achievements[51].Value);
    }

    [Fact]
    public void Two_notifications_of_one_frame_play_one_after_the_other_with_their_own_texts()
    {
        var command = _quests.Resolve<ShowNotificationCommand>();
        var banner = _quests.Banner;

        _quests.Run(() =>
        {
            // Both requests are made before any frame runs, so the second must wait for the first
            // instead of overwriting its texts.
            command.ShowNotification(NotificationType.DailyQuest, _run, 0);
            // The stage is an index from zero, so 1 selects the second target and the text says 10
            // times.
            command.ShowNotification(NotificationType.Achievement, _stages, 1);
        });

        Assert.Equal((QuestNotificationView.DAILY_HEADER, "Do it 3 times"), (banner._header.Value, banner._description.Value));
        Assert.True(On(banner._dailyIcon));
        // At 0.2 seconds the first clip of 0.25 is still playing; the next step brings the total
        // to 0.3, by which time the second notification must have taken over.
        _quests.Host.StepSeconds(QuestScene.CLIP - 0.05f);
        Assert.Equal(QuestNotificationView.DAILY_HEADER, banner._header.Value);
        _quests.Host.StepSeconds(0.1f);
        Assert.Equal((QuestNotificationView.ACHIEVEMENT_HEADER, "Do it 10 times"), (banner._header.Value, banner._description.Value));
        Assert.True(On(banner._achievementIcon));
        Assert.False(On(banner._dailyIcon));
    }
}
