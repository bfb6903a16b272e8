using Newtonsoft.Json;

namespace Gobble.Engine;

/// <summary>One key of an <see cref="AnimationCurve"/>: a value at a time with incoming and outgoing slopes.</summary>
public struct Keyframe
{
    public Keyframe(float time, float value, float inTangent = 0f, float outTangent = 0f)
    {
        Time = time;
        Value = value;
        InTangent = inTangent;
        OutTangent = outTangent;
    }

    [JsonProperty("time")] public float Time;
    [JsonProperty("value")] public float Value;
    [JsonProperty("inTangent")] public float InTangent;
    [JsonProperty("outTangent")] public float OutTangent;
}

/// <summary>
/// A designer curve: keys joined by cubic Hermite segments (slopes per unit of time), clamped to the first and last
/// key outside their range. An infinite slope makes a step.
/// </summary>
[JsonObject(MemberSerialization.OptIn)]
public sealed class AnimationCurve
{
    [JsonProperty("keys")]
    private Keyframe[] _keys;

    public AnimationCurve() => _keys = [];

    public AnimationCurve(params Keyframe[] keys)
    {
        _keys = keys.OrderBy(k => k.Time).ToArray();
    }

    public IReadOnlyList<Keyframe> Keys => _keys;

    public int Length => _keys.Length;

    /// <summary>Time of the last key (the curve's duration when it starts at 0).</summary>
    public float Duration => _keys.Length == 0 ? 0f : _keys[^1].Time;

    /// <summary>A straight line from (t0, v0) to (t1, v1).</summary>
    public static AnimationCurve Linear(float timeStart, float valueStart, float timeEnd, float valueEnd)
    {
        if (timeStart == timeEnd) return new AnimationCurve(new Keyframe(timeStart, valueStart));
        var slope = (valueEnd - valueStart) / (timeEnd - timeStart);
        return new AnimationCurve(new Keyframe(timeStart, valueStart, 0f, slope), new Keyframe(timeEnd, valueEnd, slope, 0f));
    }

    /// <summary>Flat slopes at both ends: slow in, slow out.</summary>
    public static AnimationCurve EaseInOut(float timeStart, float valueStart, float timeEnd, float valueEnd) =>
        new(new Keyframe(timeStart, valueStart), new Keyframe(timeEnd, valueEnd));

    public static AnimationCurve Constant(float timeStart, float timeEnd, float value) =>
        new(new Keyframe(timeStart, value), new Keyframe(timeEnd, value));

    public void AddKey(Keyframe key)
    {
        _keys = _keys.Append(key).OrderBy(k => k.Time).ToArray();
    }

    public float Evaluate(float time)
    {
        var keys = _keys;
        if (keys.Length == 0) return 0f;
        if (keys.Length == 1 || time <= keys[0].Time) return keys[0].Value;
        if (time >= keys[^1].Time) return keys[^1].Value;

        var hi = 1;
        while (keys[hi].Time < time) hi++;
        var k0 = keys[hi - 1];
        var k1 = keys[hi];
        var dt = k1.Time - k0.Time;
        if (dt <= 0f) return k1.Value;
        if (float.IsInfinity(k0.OutTangent) || float.IsInfinity(k1.InTangent)) return k0.Value;

        var t = (time - k0.Time) / dt;
        var t2 = t * t;
        var t3 = t2 * t;
        var m0 = k0.OutTangent * dt;
        var m1 = k1.InTangent * dt;
        var h00 = 2f * t3 - 3f * t2 + 1f;
        var h10 = t3 - 2f * t2 + t;
        var h01 = -2f * t3 + 3f * t2;
        var h11 = t3 - t2;
        return h00 * k0.Value + h10 * m0 + h01 * k1.Value + h11 * m1;
    }

    public AnimationCurve Copy() => new(_keys.ToArray());
}

/// <summary>A tween's length and easing curve, as designers author them (0.2 s, linear 0→1 unless set).</summary>
[JsonObject(MemberSerialization.OptIn)]
public sealed class AnimationInfo
{
    [JsonProperty("duration")] public float duration = 0.2f;
    [JsonProperty("curve")] public AnimationCurve curve = AnimationCurve.Linear(0f, 0f, 1f, 1f);

    public AnimationInfo() { }

    public AnimationInfo(float duration, AnimationCurve? curve = null)
    {
        this.duration = duration;
        if (curve != null) this.curve = curve;
    }
}
