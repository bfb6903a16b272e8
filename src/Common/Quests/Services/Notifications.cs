using Gobble.Engine;
using TavrellCommon.Quest.Scripts.Configs;

namespace TavrellCommon.Quest.Scripts.Services;

public enum NotificationType
{
    Achievement = 0,
    DailyQuest = 1,
}

/// <summary>One queued notification: the task and the stage whose target was reached (0 for daily tasks).</summary>
public readonly record struct NotificationData(TaskData Data, NotificationType Type, int Stage);

/// <summary>The banner that announces a reached target; the task completes when its animation has played.</summary>
public interface IQuestNotificationView
{
    Task Show(NotificationType type, TaskData task, int stage);
}

/// <summary>
/// Queues the notifications of reached targets and plays them one after another, in order of arrival. Each task id is
/// notified at most once per kind while the command lives (the module's scope).
/// </summary>
public sealed class ShowNotificationCommand(IQuestNotificationView view)
{
    private readonly Queue<NotificationData> _queue = new();
    private readonly HashSet<int> _notifiedAchievements = new();
    private readonly HashSet<int> _notifiedDailyQuests = new();
    private bool _isPlaying;

    public void ShowNotification(NotificationType type, TaskData task, int stage)
    {
        var notified = type == NotificationType.Achievement ? _notifiedAchievements : _notifiedDailyQuests;
        if (!notified.Add(task.Id)) return;
        _queue.Enqueue(new NotificationData(task, type, stage));
        if (!_isPlaying) _ = PlayAsync();
    }

    private async Task PlayAsync()
    {
        _isPlaying = true;
        try
        {
            while (_queue.TryDequeue(out var next))
            {
                try
                {
                    await view.Show(next.Type, next.Data, next.Stage);
                }
                catch (Exception e)
                {
                    // One broken banner must not leave the queue stalled for the rest of the run.
                    Log.Error($"Quest notification of task {next.Data.Id} could not be shown: {e.Message}");
                }
            }
        }
        finally
        {
            _isPlaying = false;
        }
    }
}
