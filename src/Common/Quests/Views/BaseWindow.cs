using System.Globalization;
using Gobble.Engine;
using Gobble.Engine.Animation;
using TavrellCommon.Common.Extensions;

namespace TavrellCommon.Quest.Scripts.UI;

/// <summary>A quest window that opens with the animator state "Appear" and closes with "Disappear".</summary>
public abstract class BaseWindow : Component
{
    public Animator Animator = null!;

    /// <summary>The element that holds the window's content.</summary>
    public Transform Root = null!;

    public virtual void Show()
    {
        Root.SetActive(true);
        QuestViews.Forget(Animator.PlayAwaitable("Appear"), GameObject.Name);
    }

    public virtual void Hide() => QuestViews.Forget(HideAwaitable(), GameObject.Name);

    public virtual async Task HideAwaitable()
    {
        await Animator.PlayAwaitable("Disappear");
        Root.SetActive(false);
    }
}

/// <summary>Texts and small drawing steps the quest views share.</summary>
internal static class QuestViews
{
    /// <summary>"{0}/{1}": the progress clamped to 0 … target, and the target.</summary>
    public static string ProgressLabel(int progress, int target) =>
        string.Format(CultureInfo.InvariantCulture, "{0}/{1}", Math.Clamp(progress, 0, Math.Max(0, target)), target);

    /// <summary>Fills the bar with the unclamped share and labels it with the clamped count.</summary>
    public static void DrawBar(MaskableProgress bar, int progress, int target)
    {
        bar.DrawProgress(target == 0 ? 0f : progress / (float)target);
        bar.Label.Value = ProgressLabel(progress, target);
    }

    public static string Amount(int amount) => amount.ToString(CultureInfo.InvariantCulture);

    /// <summary>Runs an animation without waiting for it; a failure is logged rather than lost.</summary>
    public static async void Forget(Task task, string owner)
    {
        try
        {
            await task;
        }
        catch (Exception e)
        {
            Log.Error($"{owner}: {e.Message}");
        }
    }
}
