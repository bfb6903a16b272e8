using Gobble.Engine.Audio;

namespace Gobble.Art.Sounds;

/// <summary>A tone's colour: a pure sine, or a few harmonics of a softened triangle, square or saw.</summary>
public enum Timbre
{
    Sine,
    Triangle,
    Square,
    Saw,
}

/// <summary>
/// How loud a voice is over its life, in seconds from its start: a linear attack, then an exponential decay of time
/// constant <see cref="Decay"/> (or a hold at <see cref="Sustain"/>), and a linear release over its last
/// <see cref="Release"/> seconds.
/// </summary>
public readonly record struct Envelope(float Attack, float Decay, float Sustain = 0f, float Release = 0.01f)
{
    /// <summary>A struck sound: quick attack, ringing away.</summary>
    public static Envelope Strike(float decay, float attack = 0.002f) => new(attack, decay, 0f, 0.01f);

    /// <summary>A held note: rises, settles at <paramref name="sustain"/>, lets go at the end.</summary>
    public static Envelope Held(float attack, float release, float sustain = 0.8f, float decay = 0.15f) => new(attack, decay, sustain, release);

    public float At(float t, float duration)
    {
        if (t < 0f || t >= duration) return 0f;
        var level = t < Attack ? t / Attack : Sustain + (1f - Sustain) * MathF.Exp(-(t - Attack) / Math.Max(1e-4f, Decay));
        var left = duration - t;
        return left < Release ? level * left / Release : level;
    }
}

/// <summary>
/// A buffer being filled with sound, and the voices that add to it: tones, FM bells and brass, filtered noise.
/// </summary>
/// <remarks>
/// With <see cref="Loops"/> whatever runs past the end continues from the start, so a loop rendered with it wraps round
/// without a seam. Noise comes from its own seeded generator: a sound is the same every time it is made.
/// </remarks>
public sealed class SoundCanvas
{
    private const int TABLE = 4096;
    private static readonly float[] SineTable = MakeSineTable();

    private uint _noise;

    public SoundCanvas(int rate, float seconds, bool loops = false, uint seed = 0x9E3779B9)
    {
        Rate = rate;
        Data = new float[Math.Max(1, (int)MathF.Round(seconds * rate))];
        Loops = loops;
        _noise = seed == 0 ? 1u : seed;
    }

    public int Rate { get; }

    public float[] Data { get; }

    public bool Loops { get; }

    public float Seconds => (float)Data.Length / Rate;

    /// <summary>A sine of a phase in cycles, from a table (interpolated): cheap enough for thousands of voices.</summary>
    public static float Sin(double cycles)
    {
        var x = (cycles - Math.Floor(cycles)) * TABLE;
        var i = (int)x;
        var f = (float)(x - i);
        return SineTable[i] + (SineTable[i + 1] - SineTable[i]) * f;
    }

    /// <summary>The frequency of a note, semitones from A4 (440 Hz).</summary>
    public static float Note(float semitonesFromA4) => 440f * MathF.Pow(2f, semitonesFromA4 / 12f);

    /// <summary>
    /// A tone from <paramref name="from"/> Hz gliding exponentially to <paramref name="to"/> Hz over
    /// <paramref name="glide"/> seconds (its whole length unless given), with an optional vibrato.
    /// </summary>
    public void Tone(float start, float duration, float from, float to, float amplitude, Envelope envelope,
        Timbre timbre = Timbre.Sine, float glide = -1f, float vibratoHz = 0f, float vibratoCents = 0f)
    {
        if (glide <= 0f) glide = duration;
        var harmonics = HarmonicsOf(timbre, Math.Max(from, to));
        var phase = 0d;
        var first = (int)(start * Rate);
        var count = (int)(duration * Rate);
        for (var n = 0; n < count; n++)
        {
            var t = (float)n / Rate;
            var g = Math.Min(1f, t / glide);
            var hz = from * MathF.Pow(to / from, g);
            if (vibratoCents > 0f) hz *= MathF.Pow(2f, vibratoCents / 1200f * Sin(vibratoHz * t) * Math.Min(1f, t / 0.15f));
            phase += hz / Rate;
            var value = 0f;
            foreach (var (number, weight) in harmonics) value += weight * Sin(phase * number);
            Add(first + n, value * amplitude * envelope.At(t, duration));
        }
    }

    /// <summary>
    /// Two-operator FM: a carrier at <paramref name="hz"/> whose phase a modulator at <paramref name="ratio"/> times it
    /// swings by <paramref name="index"/> radians, the swing dying away with time constant <paramref name="indexDecay"/>
    /// (bells and plucks are bright only as they are struck) or following the envelope (brass).
    /// </summary>
    public void Fm(float start, float duration, float hz, float ratio, float index, float amplitude, Envelope envelope,
        float indexDecay = 0f, bool indexFollowsEnvelope = false, float vibratoHz = 0f, float vibratoCents = 0f, float detuneCents = 0f)
    {
        hz *= MathF.Pow(2f, detuneCents / 1200f);
        var first = (int)(start * Rate);
        var count = (int)(duration * Rate);
        var carrier = 0d;
        var modulator = 0d;
        for (var n = 0; n < count; n++)
        {
            var t = (float)n / Rate;
            var level = envelope.At(t, duration);
            var f = hz;
            if (vibratoCents > 0f) f *= MathF.Pow(2f, vibratoCents / 1200f * Sin(vibratoHz * t) * Math.Min(1f, t / 0.2f));
            carrier += f / Rate;
            modulator += f * ratio / Rate;
            var swing = index * (indexFollowsEnvelope ? level : 1f) * (indexDecay > 0f ? MathF.Exp(-t / indexDecay) : 1f);
            Add(first + n, amplitude * level * Sin(carrier + swing / (2 * Math.PI) * Sin(modulator)));
        }
    }

    /// <summary>White noise through a resonant filter whose centre glides from <paramref name="fromHz"/> to <paramref name="toHz"/>.</summary>
    public void Noise(float start, float duration, float amplitude, Envelope envelope, FilterKind kind, float fromHz, float toHz = -1f, float q = 0.8f)
    {
        if (toHz <= 0f) toHz = fromHz;
        var filter = new StateVariableFilter(Rate);
        var first = (int)(start * Rate);
        var count = (int)(duration * Rate);
        for (var n = 0; n < count; n++)
        {
            var t = (float)n / Rate;
            var hz = fromHz * MathF.Pow(toHz / fromHz, t / duration);
            filter.Tune(hz, q);
            var value = filter.Process(NextNoise(), kind);
            Add(first + n, value * amplitude * envelope.At(t, duration));
        }
    }

    /// <summary>Runs the whole buffer through a filter; a loop is filtered round its seam.</summary>
    public void Filter(FilterKind kind, float hz, float q = 0.7f)
    {
        var filter = new StateVariableFilter(Rate);
        filter.Tune(hz, q);
        if (Loops)
        {
            // One pass to settle the filter as it would be coming round the loop, then the pass that counts.
            foreach (var s in Data) filter.Process(s, kind);
        }
        for (var i = 0; i < Data.Length; i++) Data[i] = filter.Process(Data[i], kind);
    }

    /// <summary>A short echo: the buffer added to itself later and quieter, a few times (a room, not a canyon).</summary>
    public void Echo(float delay, float feedback, int repeats, float mix)
    {
        var source = (float[])Data.Clone();
        var shift = (int)(delay * Rate);
        var gain = mix;
        for (var r = 1; r <= repeats; r++, gain *= feedback)
        {
            for (var i = 0; i < source.Length; i++) Add(i + shift * r, source[i] * gain);
        }
    }

    /// <summary>Gentle saturation: rounds off peaks, which lets a sound be louder for the same peak.</summary>
    public void Saturate(float drive)
    {
        var norm = MathF.Tanh(drive);
        for (var i = 0; i < Data.Length; i++) Data[i] = MathF.Tanh(Data[i] * drive) / norm;
    }

    /// <summary>Raised-cosine fades at both ends, so the sound starts and stops from silence.</summary>
    public void FadeEdges(float fadeIn = 0.004f, float fadeOut = 0.012f)
    {
        var a = Math.Min(Data.Length / 2, (int)(fadeIn * Rate));
        var b = Math.Min(Data.Length / 2, (int)(fadeOut * Rate));
        for (var i = 0; i < a; i++) Data[i] *= Smooth((float)i / a);
        for (var i = 0; i < b; i++) Data[^(i + 1)] *= Smooth((float)i / b);
    }

    /// <summary>
    /// Scales the sound to <paramref name="loudness"/> LUFS (its loudest 100 ms), unless that would put its peak above
    /// <paramref name="ceilingDbfs"/>: then to the ceiling.
    /// </summary>
    public float[] Normalised(float loudness, float ceilingDbfs)
    {
        var measured = AudioAnalysis.Loudness(Data, Rate);
        var peak = AudioAnalysis.Peak(Data);
        if (peak <= 0f) return Data;
        var gain = Math.Min(AudioAnalysis.FromDb(loudness - measured), AudioAnalysis.FromDb(ceilingDbfs) / peak);
        for (var i = 0; i < Data.Length; i++) Data[i] *= gain;
        return Data;
    }

    private void Add(int index, float value)
    {
        if (Loops) Data[index % Data.Length] += value;
        else if ((uint)index < (uint)Data.Length) Data[index] += value;
    }

    // xorshift32: deterministic and cheap.
    private float NextNoise()
    {
        _noise ^= _noise << 13;
        _noise ^= _noise >> 17;
        _noise ^= _noise << 5;
        return (_noise & 0xFFFFFF) / (float)0x800000 - 1f;
    }

    private static float Smooth(float x) => 0.5f - 0.5f * MathF.Cos(MathF.PI * x);

    // Few harmonics, rolled off: soft shapes with nothing near the top of the band to alias.
    private (int Number, float Weight)[] HarmonicsOf(Timbre timbre, float hz)
    {
        var limit = Math.Max(1, (int)(Rate * 0.4f / Math.Max(1f, hz)));
        var list = new List<(int, float)>();
        switch (timbre)
        {
            case Timbre.Sine:
                list.Add((1, 1f));
                break;
            case Timbre.Triangle:
                for (int k = 1, sign = 1; k <= Math.Min(limit, 9); k += 2, sign = -sign) list.Add((k, sign / (float)(k * k)));
                break;
            case Timbre.Square:
                for (var k = 1; k <= Math.Min(limit, 11); k += 2) list.Add((k, 1f / k * Rolloff(k)));
                break;
            case Timbre.Saw:
                for (var k = 1; k <= Math.Min(limit, 12); k++) list.Add((k, 1f / k * Rolloff(k)));
                break;
        }
        return list.ToArray();
    }

    private static float Rolloff(int k) => 1f / (1f + 0.04f * k * k);

    private static float[] MakeSineTable()
    {
        var table = new float[TABLE + 1];
        for (var i = 0; i <= TABLE; i++) table[i] = MathF.Sin(2f * MathF.PI * i / TABLE);
        return table;
    }
}

/// <summary>Which output of the filter a voice takes.</summary>
public enum FilterKind
{
    LowPass,
    BandPass,
    HighPass,
}

/// <summary>A resonant two-pole filter (trapezoidal state-variable form): stable at any setting, tunable per sample.</summary>
public sealed class StateVariableFilter(int rate)
{
    private float _g;
    private float _k;
    private float _a1;
    private float _a2;
    private float _a3;
    private float _ic1;
    private float _ic2;
    private float _tunedHz = -1f;
    private float _tunedQ = -1f;

    public void Tune(float hz, float q)
    {
        if (hz == _tunedHz && q == _tunedQ) return;
        (_tunedHz, _tunedQ) = (hz, q);
        _g = MathF.Tan(MathF.PI * Math.Clamp(hz, 10f, rate * 0.45f) / rate);
        _k = 1f / Math.Max(0.1f, q);
        _a1 = 1f / (1f + _g * (_g + _k));
        _a2 = _g * _a1;
        _a3 = _g * _a2;
    }

    public float Process(float x, FilterKind kind)
    {
        var v3 = x - _ic2;
        var v1 = _a1 * _ic1 + _a2 * v3;
        var v2 = _ic2 + _a2 * _ic1 + _a3 * v3;
        _ic1 = 2f * v1 - _ic1;
        _ic2 = 2f * v2 - _ic2;
        return kind switch
        {
            FilterKind.LowPass => v2,
            FilterKind.BandPass => v1,
            _ => x - _k * v1 - v2,
        };
    }
}
