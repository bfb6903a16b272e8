/*
 * Checks the life of a daily set: drawn on the first frame, kept until its expiry second, then
 * archived and replaced, and shown in the window on request. Each test builds a QuestModule on a
 * temporary save folder, calls StartDaily, and then moves the folder's clock by hand and calls
 * Tick, because a refresh takes place on a frame and not when the clock moves. Results are read
 * from the saved daily model and from a recording window.
 */
using Gobble.Engine;
using TavrellCommon.Quest.Scripts.Configs;
using static TavrellCommon.Tests.Quests.QuestFixtures;

namespace TavrellCommon.Tests.Quests;

public sealed class DailyQuestServiceTests : IDisposable
{
    private const int HOUR = 3600;
    private readonly SaveFolder _folder = new();
    /// <summary>
    /// Two of tasks 1 to 3 are drawn at random, but the second category has just task 4, so the
    /// third place of each set is known in advance.
    /// </summary>
    private readonly DailyQuestsConfig _config = Daily(HOUR, [Reward(30), Reward(40)],
        Category(2, (1, Task(1, EventType.TestType, [5])), (1, Task(2, EventType.TestType, [3])), (1, Task(3, EventType.TestType1, [2]))),
        Category(1, (1, Task(4, EventType.TestType1, [4]))));
    private readonly QuestModule _module;

    public DailyQuestServiceTests()
    {
        // Logging a plain event throws when no achievement has its type, so both event types used
        // here get one.
        _module = new QuestModule(_folder, _config, Achievements(Task(100, EventType.TestType, [50]), Task(101, EventType.TestType1, [50])));
    }

    public void Dispose()
    {
        _module.Dispose();
        _folder.Dispose();
    }

    [Fact]
    public void The_first_frame_draws_a_set_of_every_categorys_size_in_category_order()
    {
        Assert.Equal(0, _module.Daily.RefreshTime);

        _module.StartDaily();

        var ids = _module.Daily.ActiveQuests.Keys.ToArray();
        Assert.Equal(3, ids.Length);
        // Which two tasks come first depends on the draw, so the test checks membership for these
        // and exact identity for the third.
        Assert.All(ids[..2], id => Assert.Contains(id, new[] { 1, 2, 3 }));
        Assert.Equal(4, ids[2]);
        Assert.Equal(_module.Now + HOUR, _module.Daily.RefreshTime);
        Assert.All(_module.Daily.ActiveQuests.Values, q => Assert.Equal((0, false), (q.Progress, q.GettingReward)));
    }

    [Fact]
    public void An_interval_past_the_end_of_the_clocks_range_holds_the_set_instead_of_expiring_it_at_once()
    {
        // Adding this interval to the present second would overflow an int and give a time in the
        // past. The refresh time must stop at int.MaxValue instead, which holds the set.
        _config.RefreshInterval = int.MaxValue;
        _module.StartDaily();
        var set = _module.Daily.ActiveQuests;

        _folder.Clock.Advance(TimeSpan.FromDays(1));
        _module.Tick();

        Assert.Equal(int.MaxValue, _module.Daily.RefreshTime);
        Assert.Same(set, _module.Daily.ActiveQuests);
    }

    [Fact]
    public void The_set_lives_until_its_expiry_second_and_is_then_archived_with_its_progress()
    {
        _module.StartDaily();
        var first = _module.Daily.ActiveQuests;
        // Task 4 counts this event type and is in each set, so its progress of 1 can be looked for
        // in the archive later.
        _module.Events.LogEvent(EventType.TestType1);
        _module.Daily.GettingExtraReward = true;
        // The window must be open for the refresh to reach it, which the single update at the end
        // confirms.
        _module.DailyWindow.IsOpened = true;

        // One second short of expiry nothing may change. The next second is the expiry second
        // itself and must already trigger the refresh.
        _folder.Clock.Advance(TimeSpan.FromSeconds(HOUR - 1));
        _module.Tick();
        Assert.Same(first, _module.Daily.ActiveQuests);
        Assert.Empty(_module.DailyWindow.Updated);

        _folder.Clock.Advance(TimeSpan.FromSeconds(1));
        _module.Tick();
        Assert.NotSame(first, _module.Daily.ActiveQuests);
        Assert.Same(first, _module.Daily.ArchiveQuests);
        Assert.Equal(1, _module.Daily.ArchiveQuests[4].Progress);
        Assert.False(_module.Daily.GettingExtraReward);
        Assert.Equal(_module.Now + HOUR, _module.Daily.RefreshTime);
        Assert.Single(_module.DailyWindow.Updated);
    }

    [Fact]
    public void After_a_long_absence_one_refresh_replaces_the_set_and_the_interval_counts_from_then()
    {
        _module.StartDaily();
        // Three days hold 72 intervals of an hour, yet a single tick must catch up. The second
        // tick would draw again if the new expiry were counted from the old one.
        _folder.Clock.Advance(TimeSpan.FromDays(3));

        _module.Tick();
        var drawn = _module.Daily.ActiveQuests;
        _module.Tick();

        Assert.Same(drawn, _module.Daily.ActiveQuests);
        Assert.Equal(_module.Now + HOUR, _module.Daily.RefreshTime);
    }

    [Fact]
    public void No_refresh_happens_between_dispose_and_the_next_initialize()
    {
        var service = _module.StartDaily();
        var set = _module.Daily.ActiveQuests;
        service.Dispose();

        _folder.Clock.Advance(TimeSpan.FromDays(1));
        _module.Tick();
        Assert.Same(set, _module.Daily.ActiveQuests);

        // The set expired while the service was disposed, so the first tick after initializing
        // again replaces it.
        service.Initialize();
        _module.Tick();
        Assert.NotSame(set, _module.Daily.ActiveQuests);
    }

    [Fact]
    public void The_windows_refresh_request_draws_a_new_set_at_once()
    {
        _module.StartDaily();
        var set = _module.Daily.ActiveQuests;

        _module.DailyWindow.RaiseRefresh();

        Assert.Same(set, _module.Daily.ArchiveQuests);
        Assert.NotSame(set, _module.Daily.ActiveQuests);
    }

    [Fact]
    public void The_window_shows_the_set_in_draw_order_with_formatted_texts_and_the_offered_extra_reward()
    {
        var service = _module.StartDaily();
        var ids = _module.Daily.ActiveQuests.Keys.ToArray();
        // 99 exceeds the targets of tasks 1 to 3, so exactly one task counts as completed
        // whichever was drawn first.
        _module.Daily.ActiveQuests[ids[0]].Progress = 99;
        // The step is an index into the configured extra rewards: 0 offers 30 and 1 offers 40.
        _module.Daily.ExtraRewardStep = 1;

        service.ShowWindow();

        var data = Assert.Single(_module.DailyWindow.Shown);
        Assert.Equal(ids, data.QuestItems.Select(i => i.QuestId));
        var item = data.QuestItems[2];
        Assert.Equal(("Task 4", "Do it 4 times", 4, 10), (item.Name, item.Description, item.Target, item.Reward.Amount));
        Assert.Equal(1, data.CompletedQuests);
        Assert.Equal(40, data.ExtraReward!.Amount);
        Assert.Equal((0, 0, _module.Daily.RefreshTime), (data.HighScore, data.CurrentCoins, data.RefreshTime));
    }

    [Fact]
    public void A_saved_task_no_longer_configured_is_left_out_of_the_window_with_an_error()
    {
        var service = _module.StartDaily();
        // Id 77 is in the saved set but in no category, as after a task was dropped from the
        // configuration.
        _module.Daily.ActiveQuests.Add(77, new Quest.Scripts.Data.QuestData { Progress = 5 });
        using var log = Log.Capture();

        service.ShowWindow();

        Assert.DoesNotContain(77, _module.DailyWindow.Shown[0].QuestItems.Select(i => i.QuestId));
        Assert.Contains("Not found data from daily task : 77", log.Errors);
    }

    [Fact]
    public void A_configuration_that_cannot_fill_a_set_keeps_the_old_set_and_is_reported_once()
    {
        // The second category has one task, so asking it for two makes the whole draw fail,
        // although the first category could be filled.
        _config.Categories[1].Size = 2;
        using var log = Log.Capture();

        _module.StartDaily();
        // The refresh time is still 0, so a refresh stays due on this frame as well, but the error
        // must not be logged a second time.
        _module.Tick();

        Assert.Empty(_module.Daily.ActiveQuests);
        Assert.Equal(0, _module.Daily.RefreshTime);
        Assert.Single(log.Errors, e => e.Contains("Not enough tasks in the category", StringComparison.Ordinal));
    }
}
