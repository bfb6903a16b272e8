/*
 * Configures tweens and creates the common ones for transforms and coloured components. The
 * shortcuts ask the target's runtime for a tween through its TweenRunner, which starts driving it
 * on a later update, so settings chained right after creation apply before the first step. Each
 * setter changes the tween in place and returns it under its own static type, which keeps calls
 * such as From available after a SetLink.
 */
using System.Numerics;

namespace Gobble.Engine.Tweens;

/// <summary>Settings and callbacks of tweens, chainable.</summary>
public static class TweenSettings
{
    /// <summary>
    /// The id is what TweenRunner.Kill and IsTweening compare with Equals; a tween with a null id
    /// cannot be killed by id.
    /// </summary>
    public static T SetId<T>(this T tween, object? id) where T : Tween
    {
        tween.Id = id;
        return tween;
    }

    public static T SetDelay<T>(this T tween, float seconds) where T : Tween
    {
        if (tween.IsStarted) throw new InvalidOperationException("The delay of a started tween cannot change.");
        // A sequence reads the tween's total span when the tween is inserted, so set the delay
        // before that; a later change does not lengthen the sequence.
        tween.Delay = Math.Max(0f, seconds);
        return tween;
    }

    public static T SetEase<T>(this T tween, Ease ease) where T : Tween
    {
        tween.Ease = ease;
        // EaseValue prefers a curve over the enum, so a curve left here would hide the new ease.
        tween.EaseCurve = null;
        return tween;
    }

    /// <summary>Eases by a designer curve over the curve's own time span.</summary>
    public static T SetEase<T>(this T tween, AnimationCurve? curve) where T : Tween
    {
        // Null brings back the enum ease, which stays stored beside the curve.
        tween.EaseCurve = curve;
        return tween;
    }

    /// <summary>
    /// The runner checks the link before each tick and kills the tween without completing it. It
    /// does so only for top-level tweens, so link the sequence rather than the tweens inside it.
    /// </summary>
    public static T SetLink<T>(this T tween, GameObject? target) where T : Tween
    {
        tween.Link = target;
        return tween;
    }

    /// <summary>Plays on unscaled time, for animations that must run while the game is paused.</summary>
    public static T SetUpdate<T>(this T tween, bool unscaled) where T : Tween
    {
        // Has no effect on a tween held by a sequence, which advances on the sequence's time.
        tween.IsUnscaled = unscaled;
        return tween;
    }

    /// <summary>
    /// Callbacks add up and run in the order added. They are cleared before they run at completion,
    /// so one added to a completed tween is not called.
    /// </summary>
    public static T OnComplete<T>(this T tween, Action callback) where T : Tween
    {
        tween.OnCompleteCallback += callback;
        return tween;
    }

    /// <summary>
    /// Runs once, after the delay has passed and the start value is read, but before the first
    /// value is written.
    /// </summary>
    public static T OnStart<T>(this T tween, Action callback) where T : Tween
    {
        tween.OnStartCallback += callback;
        return tween;
    }

    /// <summary>
    /// Runs after each step has written its value, including the last step, and before the
    /// completion callbacks.
    /// </summary>
    public static T OnUpdate<T>(this T tween, Action callback) where T : Tween
    {
        tween.OnUpdateCallback += callback;
        return tween;
    }

    /// <summary>
    /// Completion clears these callbacks, so killing an already completed tween does not run them;
    /// Kill with complete set therefore ends in OnComplete only.
    /// </summary>
    public static T OnKill<T>(this T tween, Action callback) where T : Tween
    {
        tween.OnKillCallback += callback;
        return tween;
    }

    /// <summary>Completes when the tween completes (true) or is killed first (false).</summary>
    public static Task<bool> AsTask(this Tween tween)
    {
        var done = new TaskCompletionSource<bool>();
        // A finished tween has dropped its callbacks and would leave the task pending for good, so
        // the result is taken from its state.
        if (!tween.IsActive) done.TrySetResult(tween.IsComplete);
        else
        {
            tween.OnCompleteCallback += () => done.TrySetResult(true);
            tween.OnKillCallback += () => done.TrySetResult(false);
        }
        return done.Task;
    }
}

/// <summary>Something with a colour that fades (images, texts, materials).</summary>
public interface IHasColor
{
    Color Color { get; set; }
}

/// <summary>Tween shortcuts for transforms and coloured things; each is linked to its target's object.</summary>
public static class TweenShortcuts
{
    public static ValueTween<Vector3> DOScale(this Transform transform, float end, float duration) =>
        transform.DOScale(new Vector3(end), duration);

    /// <summary>
    /// The getter runs when the tween starts, not here, so a delayed tween begins from the scale
    /// found after its delay.
    /// </summary>
    public static ValueTween<Vector3> DOScale(this Transform transform, Vector3 end, float duration) =>
        transform.Runtime.Tweens.To(() => transform.LocalScale, v => transform.LocalScale = v, end, duration)
            .SetLink(transform.GameObject);

    public static ValueTween<Vector3> DOLocalMove(this Transform transform, Vector3 end, float duration) =>
        transform.Runtime.Tweens.To(() => transform.LocalPosition, v => transform.LocalPosition = v, end, duration)
            .SetLink(transform.GameObject);

    public static ValueTween<Vector3> DOMove(this Transform transform, Vector3 end, float duration) =>
        transform.Runtime.Tweens.To(() => transform.Position, v => transform.Position = v, end, duration)
            .SetLink(transform.GameObject);

    public static ValueTween<Quaternion> DOLocalRotateQuaternion(this Transform transform, Quaternion end, float duration) =>
        transform.Runtime.Tweens.To(() => transform.LocalRotation, v => transform.LocalRotation = v, end, duration)
            .SetLink(transform.GameObject);

    /// <summary>Fades the alpha of <paramref name="target"/> to <paramref name="endAlpha"/>.</summary>
    public static ValueTween<float> DOFade<T>(this T target, float endAlpha, float duration) where T : Component, IHasColor =>
        target.Runtime.Tweens.To(() => target.Color.A, a => target.Color = target.Color.WithAlpha(a), endAlpha, duration)
            .SetLink(target.GameObject);

    /// <summary>
    /// Writes the whole colour, alpha included, whereas DOFade re-reads the colour at each step and
    /// replaces only its alpha.
    /// </summary>
    public static ValueTween<Color> DOColor<T>(this T target, Color end, float duration) where T : Component, IHasColor =>
        target.Runtime.Tweens.To(() => target.Color, c => target.Color = c, end, duration).SetLink(target.GameObject);
}
