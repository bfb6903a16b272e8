using System.Numerics;
using Gobble.Engine;
using Gobble.Engine.Animation;
using Gobble.Engine.Ui;

namespace TavrellCommon.Common.Extensions;

/// <summary>
/// Small conveniences over engine objects: show or hide, re-parent with a reset, scroll a child into view, play an
/// animation and wait for its end.
/// </summary>
public static class EngineExtensions
{
    /// <summary>Activates or deactivates the transform's object.</summary>
    public static void SetActive(this Transform transform, bool active) => transform.GameObject.SetActive(active);

    /// <summary>Puts <paramref name="transform"/> under <paramref name="parent"/> at its origin, unrotated and unscaled.</summary>
    public static void SetParentWithResetPosition(this Transform transform, Transform parent)
    {
        transform.SetParent(parent);
        transform.LocalRotation = Quaternion.Identity;
        transform.LocalPosition = Vector3.Zero;
        transform.LocalScale = Vector3.One;
    }

    /// <summary>
    /// The content position that puts <paramref name="child"/> at the viewport's origin, after bringing every canvas's
    /// layout up to date; the caller applies it.
    /// </summary>
    public static Vector2 FitIntoView(this ScrollRect scrollRect, RectTransform child)
    {
        Canvas.ForceUpdateCanvases(scrollRect.Runtime);
        var viewport = scrollRect.Viewport.LocalPosition;
        var local = child.LocalPosition;
        return -new Vector2(viewport.X + local.X, viewport.Y + local.Y);
    }

    /// <summary>
    /// Plays the animator state <paramref name="clipName"/> and completes when the clip of that name has played
    /// through: its length divided by the animator's speed (the time it really plays), in whole milliseconds of game
    /// time. Fails when the controller has no clip of that name, after the state was started.
    /// </summary>
    public static Task PlayAwaitable(this Animator animator, string clipName)
    {
        animator.Play(clipName);
        var clip = animator.Controller?.Clips.FirstOrDefault(c => string.Equals(c.Name, clipName, StringComparison.Ordinal));
        if (clip == null)
            return Task.FromException(new InvalidOperationException("Not found clip : " + clipName + " in animator : " + animator.Name));
        if (!(animator.Speed > 0f))
        {
            // A stopped or reversed animator never reaches the end; don't leave the caller waiting for ever.
            Log.Warning($"Animator on '{animator.Name}' plays at speed {animator.Speed}; not waiting for clip '{clipName}'.");
            return Task.CompletedTask;
        }
        var milliseconds = (int)(clip.Length / animator.Speed * 1000f);
        return animator.Runtime.Scheduler.Delay(milliseconds / 1000f);
    }
}
