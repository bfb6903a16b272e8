using Gobble.Engine;
using Gobble.Gameplay;
using TavrellCommon.Quest.Scripts.Configs;
using TavrellCommon.Quest.Scripts.Services;
using TavrellCommon.Quest.Scripts.UI;

namespace Gobble.Quests;

/// <summary>
/// The quest banner as the game shows it: a target reached by a level's end (a win's last bite often reaches one) or
/// while its window is open waits for the window to close, so the banner never covers the window's title; then it plays
/// as the library's banner does, the queue behind it waiting too.
/// </summary>
public sealed class HeldQuestBanner(QuestNotificationView banner, Playfield playfield, LevelController level, Scheduler scheduler)
    : IQuestNotificationView
{
    public async Task Show(NotificationType type, TaskData task, int stage)
    {
        // From the winning bite (the window opens a moment later) until the window that shows the end has gone.
        if (IsHeld) await scheduler.WaitUntil(() => !IsHeld);
        await banner.Show(type, task, stage);
    }

    private bool IsHeld => playfield.Stage != null || (level.IsLevelWon && !level.IsDestroyed);
}
