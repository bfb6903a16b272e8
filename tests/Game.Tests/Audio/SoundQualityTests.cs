using Gobble.Art.Sounds;
using Gobble.Engine.Audio;

namespace Gobble.Tests.Audio;

/// <summary>Every sound the game makes, measured as an ear would hear it: no clipping, no clicks, matched loudness.</summary>
public sealed class SoundQualityTests
{
    /// <summary>The peak allowed, dBFS: a little room under full scale for the device's resampling.</summary>
    private const float PEAK_LIMIT = -1f;

    /// <summary>A step at an edge louder than this (−26 dBFS) is heard as a click.</summary>
    private const float EDGE_STEP_LIMIT = 0.05f;

    /// <summary>Each sound's loudness may stray this far (dB) from its target, so any two are within twice it.</summary>
    private const float LOUDNESS_TOLERANCE = 1.5f;

    public static TheoryData<string> Effects => new(GameSounds.Effects.Select(c => c.Name));

    public static TheoryData<string> Loops => new(GameSounds.Music.Select(c => c.Name));

    private static AudioClip Named(string name) => GameSounds.All.Single(c => c.Name == name);

    [Theory]
    [MemberData(nameof(Effects))]
    public void An_effect_stays_under_the_peak_limit_starts_and_ends_without_a_click_and_is_as_loud_as_the_others(string name)
    {
        var clip = Named(name);
        var samples = clip.Samples.Span;

        Assert.Equal(clip.SampleCount, samples.Length);
        Assert.True(AudioAnalysis.PeakDbfs(samples) <= PEAK_LIMIT, $"{name} peaks at {AudioAnalysis.PeakDbfs(samples):F2} dBFS");
        var edge = AudioAnalysis.EdgeJump(samples, clip.SampleRate);
        Assert.True(edge <= EDGE_STEP_LIMIT, $"{name} steps by {edge:F4} at an edge");
        Assert.InRange(AudioAnalysis.Loudness(samples, clip.SampleRate),
            GameSounds.EFFECT_LOUDNESS - LOUDNESS_TOLERANCE, GameSounds.EFFECT_LOUDNESS + LOUDNESS_TOLERANCE);
        AssertCentred(name, samples);
    }

    [Theory]
    [MemberData(nameof(Loops))]
    public void A_music_loop_stays_under_the_peak_limit_wraps_round_without_a_seam_and_sits_under_the_effects(string name)
    {
        var clip = Named(name);
        var samples = clip.Samples.Span;

        Assert.True(AudioAnalysis.PeakDbfs(samples) <= PEAK_LIMIT, $"{name} peaks at {AudioAnalysis.PeakDbfs(samples):F2} dBFS");
        // Coming round, the loop steps no further than it does anywhere inside: the seam is not heard.
        var wrap = AudioAnalysis.WrapJump(samples);
        var inside = Percentile(Steps(samples), 0.999f);
        Assert.True(wrap <= inside, $"{name} steps by {wrap:F4} where it wraps, {inside:F4} at most inside");
        var loudness = AudioAnalysis.Loudness(samples, clip.SampleRate);
        Assert.InRange(loudness, GameSounds.MUSIC_LOUDNESS - LOUDNESS_TOLERANCE, GameSounds.MUSIC_LOUDNESS + LOUDNESS_TOLERANCE);
        Assert.True(loudness < GameSounds.EFFECT_LOUDNESS, "the music would cover the effects");
        AssertCentred(name, samples);
    }

    [Fact]
    public void The_figures_catch_a_clipped_a_clicking_and_a_quiet_sound()
    {
        const int rate = AudioClip.DEFAULT_SAMPLE_RATE;
        var tone = new float[rate / 4];
        for (var i = 0; i < tone.Length; i++) tone[i] = MathF.Sin(2 * MathF.PI * 997f * i / rate);

        Assert.Equal(0f, AudioAnalysis.PeakDbfs(tone), 1);
        Assert.Equal(-3.01f, AudioAnalysis.Loudness(tone, rate), 1);       // the loudness measure's own reference
        Assert.True(AudioAnalysis.EdgeJump(tone, rate) > EDGE_STEP_LIMIT);  // cut off mid-swing at the end

        var faded = new SoundCanvas(rate, 0.25f);
        faded.Tone(0f, 0.25f, 997f, 997f, 1f, new Envelope(0.01f, 10f, 1f, 0.01f));
        faded.FadeEdges();
        Assert.True(AudioAnalysis.EdgeJump(faded.Data, rate) < EDGE_STEP_LIMIT);
        var quiet = faded.Normalised(-30f, -1f);
        Assert.Equal(-30f, AudioAnalysis.Loudness(quiet, rate), 1);

        // A short blip is measured over a whole window, so it reads quieter than the same tone held.
        var blip = tone.AsSpan(0, rate / 20).ToArray();
        Assert.Equal(AudioAnalysis.Loudness(tone, rate) - 3f, AudioAnalysis.Loudness(blip, rate), 0);

        var spectrum = AudioAnalysis.Spectrum(tone, rate, 48);
        var loudest = Array.IndexOf(spectrum, spectrum.Max());
        var band = 40f * MathF.Pow(16000f / 40f, (loudest + 0.5f) / 48f);
        Assert.InRange(band, 850f, 1150f);
        Assert.InRange(spectrum.Max(), -1.5f, 0.1f);                       // a Hann window reads a little under between its bins
    }

    // Any offset from zero is a thump when the sound starts and stops against another.
    private static void AssertCentred(string name, ReadOnlySpan<float> samples)
    {
        var sum = 0d;
        foreach (var s in samples) sum += s;
        Assert.True(Math.Abs(sum / samples.Length) < 0.005, $"{name} sits {sum / samples.Length:F4} off zero");
    }

    private static float[] Steps(ReadOnlySpan<float> samples)
    {
        var steps = new float[samples.Length - 1];
        for (var i = 1; i < samples.Length; i++) steps[i - 1] = MathF.Abs(samples[i] - samples[i - 1]);
        return steps;
    }

    private static float Percentile(float[] values, float share)
    {
        Array.Sort(values);
        return values[Math.Clamp((int)(share * values.Length), 0, values.Length - 1)];
    }
}
