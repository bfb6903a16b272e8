namespace Gobble.Engine.Audio;

/// <summary>
/// Figures that tell whether a sound is fit to play: its peak, the steps at its edges (a click), its loudness, and
/// its spectrum. Loudness is K-weighted (the broadcast measure's ear curve) and taken as the loudest 100 ms, so a
/// short tick and a long fanfare that read alike sound alike.
/// </summary>
public static class AudioAnalysis
{
    /// <summary>Seconds of each loudness window.</summary>
    public const float LOUDNESS_WINDOW = 0.1f;

    /// <summary>Seconds at each edge over which <see cref="EdgeJump"/> looks for steps.</summary>
    public const float EDGE = 0.001f;

    /// <summary>What silence reads as, in dB.</summary>
    public const float SILENCE_DB = -120f;

    public static float PeakDbfs(ReadOnlySpan<float> samples) => ToDb(Peak(samples));

    public static float Peak(ReadOnlySpan<float> samples)
    {
        var peak = 0f;
        foreach (var s in samples) peak = Math.Max(peak, MathF.Abs(s));
        return peak;
    }

    /// <summary>
    /// The largest sample-to-sample step within <see cref="EDGE"/> of the start and of the end, counting the step from
    /// silence into the first sample and from the last one back to silence.
    /// </summary>
    public static float EdgeJump(ReadOnlySpan<float> samples, int sampleRate)
    {
        if (samples.IsEmpty) return 0f;
        var edge = Math.Min(samples.Length, Math.Max(1, (int)(EDGE * sampleRate)));
        var jump = Math.Max(MathF.Abs(samples[0]), MathF.Abs(samples[^1]));
        for (var i = 1; i < edge; i++)
        {
            jump = Math.Max(jump, MathF.Abs(samples[i] - samples[i - 1]));
            jump = Math.Max(jump, MathF.Abs(samples[^i] - samples[^(i + 1)]));
        }
        return jump;
    }

    /// <summary>The step where a loop wraps round, from its last sample to its first.</summary>
    public static float WrapJump(ReadOnlySpan<float> samples) => samples.IsEmpty ? 0f : MathF.Abs(samples[0] - samples[^1]);

    /// <summary>
    /// The loudest <see cref="LOUDNESS_WINDOW"/> of K-weighted signal, in LUFS (dB of full scale, −0.691 dB for a full
    /// sine at 1 kHz). A sound shorter than a window is measured over a window of it and silence.
    /// </summary>
    public static float Loudness(ReadOnlySpan<float> samples, int sampleRate)
    {
        if (samples.IsEmpty) return SILENCE_DB;
        var weighted = KWeighted(samples, sampleRate);
        var window = Math.Max(1, (int)(LOUDNESS_WINDOW * sampleRate));
        var hop = Math.Max(1, window / 10);
        var squares = new double[weighted.Length + 1];
        for (var i = 0; i < weighted.Length; i++) squares[i + 1] = squares[i] + (double)weighted[i] * weighted[i];
        var loudest = 0d;
        for (var start = 0; start == 0 || start + window <= weighted.Length; start += hop)
        {
            var end = Math.Min(weighted.Length, start + window);
            loudest = Math.Max(loudest, (squares[end] - squares[start]) / window);
            if (end == weighted.Length) break;
        }
        return loudest <= 1e-12 ? SILENCE_DB : (float)(-0.691 + 10 * Math.Log10(loudest));
    }

    /// <summary>
    /// Magnitudes in dB of full scale over <paramref name="bands"/> bands spaced evenly in pitch from
    /// <paramref name="lowHz"/> to <paramref name="highHz"/>: the loudest FFT bin of each band, averaged over the
    /// sound's frames (Hann windows of 2048 samples, half overlapping).
    /// </summary>
    public static float[] Spectrum(ReadOnlySpan<float> samples, int sampleRate, int bands, float lowHz = 40f, float highHz = 16000f)
    {
        const int size = 2048;
        var power = new double[size / 2];
        var re = new double[size];
        var im = new double[size];
        var frames = 0;
        for (var start = 0; start == 0 || start + size <= samples.Length; start += size / 2)
        {
            for (var i = 0; i < size; i++)
            {
                var s = start + i < samples.Length ? samples[start + i] : 0f;
                re[i] = s * (0.5 - 0.5 * Math.Cos(2 * Math.PI * i / (size - 1)));
                im[i] = 0;
            }
            Fft(re, im);
            for (var k = 0; k < power.Length; k++) power[k] += re[k] * re[k] + im[k] * im[k];
            frames++;
            if (start + size >= samples.Length) break;
        }
        var result = new float[bands];
        var binHz = (double)sampleRate / size;
        for (var b = 0; b < bands; b++)
        {
            var from = lowHz * Math.Pow(highHz / lowHz, (double)b / bands);
            var to = lowHz * Math.Pow(highHz / lowHz, (double)(b + 1) / bands);
            var first = Math.Clamp((int)(from / binHz), 1, power.Length - 1);
            var last = Math.Clamp((int)Math.Ceiling(to / binHz), first, power.Length - 1);
            var best = 0d;
            for (var k = first; k <= last; k++) best = Math.Max(best, power[k]);
            // A full-scale sine through a Hann window peaks at (size / 4) in magnitude.
            var magnitude = Math.Sqrt(best / Math.Max(1, frames)) / (size / 4d);
            result[b] = ToDb((float)magnitude);
        }
        return result;
    }

    public static float ToDb(float amplitude) => amplitude <= 1e-6f ? SILENCE_DB : 20f * MathF.Log10(amplitude);

    public static float FromDb(float db) => MathF.Pow(10f, db / 20f);

    private static float[] KWeighted(ReadOnlySpan<float> samples, int rate)
    {
        var shelf = Biquad.HighShelf(rate, 1500.0, 1 / Math.Sqrt(2), 4.0);
        var highPass = Biquad.HighPass(rate, 38.0, 0.5);
        var output = new float[samples.Length];
        for (var i = 0; i < samples.Length; i++) output[i] = (float)highPass.Process(shelf.Process(samples[i]));
        return output;
    }

    private static void Fft(double[] re, double[] im)
    {
        var n = re.Length;
        for (int i = 1, j = 0; i < n; i++)
        {
            var bit = n >> 1;
            for (; (j & bit) != 0; bit >>= 1) j ^= bit;
            j ^= bit;
            if (i >= j) continue;
            (re[i], re[j]) = (re[j], re[i]);
            (im[i], im[j]) = (im[j], im[i]);
        }
        for (var length = 2; length <= n; length <<= 1)
        {
            var angle = -2 * Math.PI / length;
            var (wr, wi) = (Math.Cos(angle), Math.Sin(angle));
            for (var i = 0; i < n; i += length)
            {
                var (cr, ci) = (1d, 0d);
                for (var k = 0; k < length / 2; k++)
                {
                    var (ar, ai) = (re[i + k], im[i + k]);
                    var br = re[i + k + length / 2] * cr - im[i + k + length / 2] * ci;
                    var bi = re[i + k + length / 2] * ci + im[i + k + length / 2] * cr;
                    (re[i + k], im[i + k]) = (ar + br, ai + bi);
                    (re[i + k + length / 2], im[i + k + length / 2]) = (ar - br, ai - bi);
                    (cr, ci) = (cr * wr - ci * wi, cr * wi + ci * wr);
                }
            }
        }
    }

    /// <summary>A second-order filter in direct form I (the loudness measure's two stages).</summary>
    private sealed class Biquad(double b0, double b1, double b2, double a1, double a2)
    {
        private double _x1;
        private double _x2;
        private double _y1;
        private double _y2;

        public static Biquad HighShelf(int rate, double hz, double q, double gainDb)
        {
            var a = Math.Pow(10, gainDb / 40);
            var w = 2 * Math.PI * hz / rate;
            var (cos, alpha) = (Math.Cos(w), Math.Sin(w) / (2 * q));
            var root = 2 * Math.Sqrt(a) * alpha;
            var a0 = a + 1 - (a - 1) * cos + root;
            return new Biquad(
                a * (a + 1 + (a - 1) * cos + root) / a0,
                -2 * a * (a - 1 + (a + 1) * cos) / a0,
                a * (a + 1 + (a - 1) * cos - root) / a0,
                2 * (a - 1 - (a + 1) * cos) / a0,
                (a + 1 - (a - 1) * cos - root) / a0);
        }

        public static Biquad HighPass(int rate, double hz, double q)
        {
            var w = 2 * Math.PI * hz / rate;
            var (cos, alpha) = (Math.Cos(w), Math.Sin(w) / (2 * q));
            var a0 = 1 + alpha;
            return new Biquad((1 + cos) / 2 / a0, -(1 + cos) / a0, (1 + cos) / 2 / a0, -2 * cos / a0, (1 - alpha) / a0);
        }

        public double Process(double x)
        {
            var y = b0 * x + b1 * _x1 + b2 * _x2 - a1 * _y1 - a2 * _y2;
            (_x2, _x1, _y2, _y1) = (_x1, x, _y1, y);
            return y;
        }
    }
}
