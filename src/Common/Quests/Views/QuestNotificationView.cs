using Gobble.Engine;
using Gobble.Engine.Animation;
using Gobble.Engine.Ui;
using TavrellCommon.Common.Extensions;
using TavrellCommon.Quest.Scripts.Configs;
using TavrellCommon.Quest.Scripts.Services;

namespace TavrellCommon.Quest.Scripts.UI;

/// <summary>The banner that announces a reached target of a daily task or an achievement stage.</summary>
public sealed class QuestNotificationView : Component, IQuestNotificationView
{
    public const string ACHIEVEMENT_HEADER = "ACHIEVEMENT UNLOCKED";
    public const string DAILY_HEADER = "MISSION UNLOCKED";

    public Text _description = null!;
    public Animator _animator = null!;
    public Text _header = null!;
    public Transform _dailyIcon = null!;
    public Transform _achievementIcon = null!;

    /// <summary>Completes when the banner's "Appear" animation has played; the animator then rests in "Empty".</summary>
    public async Task Show(NotificationType type, TaskData task, int stage)
    {
        var achievement = type == NotificationType.Achievement;
        _dailyIcon.SetActive(!achievement);
        _achievementIcon.SetActive(achievement);
        _header.Value = achievement ? ACHIEVEMENT_HEADER : DAILY_HEADER;
        _description.Value = task.MetaData.FormatDescription(task.StageCount == 0 ? 0 : task.TargetOfStage(stage));
        await _animator.PlayAwaitable("Appear");
        _animator.Play("Empty");
    }
}
