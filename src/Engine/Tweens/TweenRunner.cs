/*
 * Holds the runtime's tweens in one list, which the To overloads and Sequence fill and Update
 * steps through. A tween placed in a sequence is marked nested; the runner then skips it and drops
 * it from the list, while the sequence advances it. Setters and callbacks run inside these loops
 * and may create or kill tweens, so finished entries stay listed until the end of an Update and
 * the queries filter them out.
 */
using System.Numerics;

namespace Gobble.Engine.Tweens;

/// <summary>
/// Creates and runs the tweens of one runtime, once per frame after the fixed steps, on scaled time (or unscaled for
/// tweens set so). Tweens are found and killed by id.
/// </summary>
public sealed class TweenRunner
{
    private static readonly Predicate<Tween> Finished = t => !t.IsActive || t.IsNested;

    private readonly List<Tween> _tweens = new(256);

    /// <summary>The ease of tweens that set none.</summary>
    public Ease DefaultEase { get; set; } = Ease.OutQuad;

    /// <summary>Running top-level tweens and sequences.</summary>
    public int ActiveCount
    {
        get
        {
            var n = 0;
            foreach (var t in _tweens)
            {
                if (t.IsActive && !t.IsNested) n++;
            }
            return n;
        }
    }

    /// <summary>
    /// The lerp is unclamped so that back and elastic eases can pass the end value and return.
    /// </summary>
    public ValueTween<float> To(Func<float> getter, Action<float> setter, float end, float duration) =>
        Add(new ValueTween<float>(this, getter, setter, end, duration, MathUtil.LerpUnclamped));

    public ValueTween<Vector2> To(Func<Vector2> getter, Action<Vector2> setter, Vector2 end, float duration) =>
        Add(new ValueTween<Vector2>(this, getter, setter, end, duration, MathUtil.LerpUnclamped));

    public ValueTween<Vector3> To(Func<Vector3> getter, Action<Vector3> setter, Vector3 end, float duration) =>
        Add(new ValueTween<Vector3>(this, getter, setter, end, duration, MathUtil.LerpUnclamped));

    public ValueTween<Color> To(Func<Color> getter, Action<Color> setter, Color end, float duration) =>
        Add(new ValueTween<Color>(this, getter, setter, end, duration, Color.LerpUnclamped));

    /// <summary>
    /// Slerp turns along the shorter arc between the two rotations.
    /// </summary>
    public ValueTween<Quaternion> To(Func<Quaternion> getter, Action<Quaternion> setter, Quaternion end, float duration) =>
        Add(new ValueTween<Quaternion>(this, getter, setter, end, duration, Quaternion.Slerp));

    public Sequence Sequence() => Add(new Sequence(this));

    /// <summary>Kills every tween whose id equals <paramref name="id"/>; returns how many.</summary>
    public int Kill(object? id, bool complete = false)
    {
        // Without this check null would equal the id of every tween that has none, and all of
        // those would be killed.
        if (id == null) return 0;
        var killed = 0;
        // Indexed because Kill runs callbacks that may add tweens, which would break a foreach. A
        // tween added that way with the same id is reached and killed too.
        for (var i = 0; i < _tweens.Count; i++)
        {
            var t = _tweens[i];
            if (t.IsActive && !t.IsNested && Equals(t.Id, id))
            {
                t.Kill(complete);
                killed++;
            }
        }
        return killed;
    }

    public bool IsTweening(object id)
    {
        foreach (var t in _tweens)
        {
            if (t.IsActive && !t.IsNested && Equals(t.Id, id)) return true;
        }
        return false;
    }

    public void KillAll()
    {
        // Kills without completing, so values stay where they are and only the kill callbacks run.
        for (var i = 0; i < _tweens.Count; i++) _tweens[i].Kill();
        _tweens.Clear();
    }

    internal void Update(float scaledDelta, float unscaledDelta)
    {
        // The count is taken first, so tweens created by callbacks in this pass get their first
        // tick in the next one.
        var count = _tweens.Count;
        var any = false;
        for (var i = 0; i < count; i++)
        {
            var t = _tweens[i];
            if (!t.IsActive || t.IsNested)
            {
                any = true;
                continue;
            }
            // Checked before the tick so that the setter does not write to a destroyed object.
            if (t.Link is { IsDestroyed: true })
            {
                t.Kill();
                any = true;
                continue;
            }
            try
            {
                t.Tick(t.IsUnscaled ? unscaledDelta : scaledDelta);
            }
            catch (Exception e)
            {
                Log.Exception(e, "Tween");
                // A tween that throws is killed, so it does not fail again each frame, and the
                // others still get their tick.
                t.Kill();
            }
            if (!t.IsActive) any = true;
        }
        // Removal waits until the loop is over, since removing inside it would shift the indexes;
        // the flag saves the scan when nothing ended.
        if (any) _tweens.RemoveAll(Finished);
    }

    private T Add<T>(T tween) where T : Tween
    {
        _tweens.Add(tween);
        return tween;
    }
}
