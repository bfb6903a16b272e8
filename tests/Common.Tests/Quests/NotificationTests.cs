/*
 * Tests the queue in front of the notification banner: one banner plays at a time and the next
 * starts when the current one's Done completes. The recording banner leaves each Done open, so a
 * test decides when a banner ends, or fails, and can see what is still waiting.
 */
using Gobble.Engine;
using TavrellCommon.Quest.Scripts.Configs;
using TavrellCommon.Quest.Scripts.Services;
using static TavrellCommon.Tests.Quests.QuestFixtures;

namespace TavrellCommon.Tests.Quests;

public sealed class NotificationTests
{
    private readonly RecordingBanner _banner = new();
    private readonly ShowNotificationCommand _command;

    public NotificationTests() => _command = new ShowNotificationCommand(_banner);

    private static TaskData T(int id) => Task(id, EventType.TestType, [1, 2]);

    [Fact]
    public void Notifications_of_one_frame_play_one_after_another_in_order_of_arrival()
    {
        _command.ShowNotification(NotificationType.DailyQuest, T(1), 0);
        _command.ShowNotification(NotificationType.Achievement, T(2), 1);
        // The second notification is held back because the first has not finished.
        Assert.Single(_banner.Shown);

        _banner.Shown[0].Done.SetResult();
        // Arrives while the second banner is playing, so it must wait its turn and appear only
        // once that one is done.
        _command.ShowNotification(NotificationType.Achievement, T(3), 0);
        _banner.Shown[1].Done.SetResult();

        Assert.Equal(new[] { (NotificationType.DailyQuest, 1, 0), (NotificationType.Achievement, 2, 1), (NotificationType.Achievement, 3, 0) },
            _banner.Shown.Select(s => (s.Type, s.TaskId, s.Stage)));
    }

    [Fact]
    public void A_task_is_notified_once_per_kind()
    {
        _command.ShowNotification(NotificationType.DailyQuest, T(1), 0);
        _banner.FinishAll();
        // The same kind and task id were already shown, so this one is dropped even though the
        // banner is free. The achievement below has the same id but another kind and passes.
        _command.ShowNotification(NotificationType.DailyQuest, T(1), 0);
        _command.ShowNotification(NotificationType.Achievement, T(1), 0);
        _banner.FinishAll();

        Assert.Equal(new[] { NotificationType.DailyQuest, NotificationType.Achievement }, _banner.Shown.Select(s => s.Type));
    }

    [Fact]
    public void A_banner_that_fails_is_logged_and_the_queue_goes_on()
    {
        using var log = Log.Capture();
        _command.ShowNotification(NotificationType.DailyQuest, T(1), 0);
        _command.ShowNotification(NotificationType.DailyQuest, T(2), 0);

        // A failed banner must release the queue just as a finished one does, or task 2 would wait
        // forever.
        _banner.Shown[0].Done.SetException(new InvalidOperationException("no Appear state"));
        _banner.Shown[1].Done.SetResult();
        // Sent after the queue has run empty, to show that the failure did not stop later
        // notifications either.
        _command.ShowNotification(NotificationType.DailyQuest, T(3), 0);

        Assert.Equal(new[] { 1, 2, 3 }, _banner.Shown.Select(s => s.TaskId));
        Assert.Contains(log.Errors, e => e.Contains("no Appear state", StringComparison.Ordinal));
    }
}
