namespace Gobble.Art.Sounds;

/// <summary>
/// The two music loops, composed and played in code: notes are semitones from A4 on a grid of beats. Each is drawn on
/// a looping canvas, so tails that run past the end ring on at the start and the loop has no seam.
/// </summary>
public static class MusicLoops
{
    public const float CALM_BPM = 90f;
    public const int CALM_BEATS = 16;
    public const float CALM_SECONDS = CALM_BEATS * 60f / CALM_BPM;

    public const float LIVELY_BPM = 124f;
    public const int LIVELY_BEATS = 32;
    public const float LIVELY_SECONDS = LIVELY_BEATS * 60f / LIVELY_BPM;

    // Cmaj7, Am7, Fmaj7, G6: one bar each, with its bass note.
    private static readonly (float[] Chord, float Bass)[] CalmBars =
    [
        ([-9f, -5f, -2f, 2f], -21f),
        ([-12f, -9f, -5f, -2f], -24f),
        ([-16f, -12f, -9f, -5f], -28f),
        ([-14f, -10f, -7f, -5f], -26f),
    ];

    // C, G, Am, F, twice.
    private static readonly (float[] Chord, float Bass)[] LivelyBars =
    [
        ([-9f, -5f, -2f], -21f),
        ([-14f, -10f, -7f], -26f),
        ([-12f, -9f, -5f], -24f),
        ([-16f, -12f, -9f], -28f),
    ];

    // The tune, eight eighths a bar (NaN is a rest), on C major's pentatonic scale and the chords' own notes.
    private static readonly float[][] Tune =
    [
        [7f, R, 10f, R, 12f, 10f, 7f, R],
        [5f, R, 2f, R, 5f, 7f, 5f, R],
        [3f, R, 7f, R, 12f, R, 10f, 7f],
        [0f, R, 3f, R, 5f, R, 3f, R],
        [7f, 10f, 12f, R, 15f, R, 12f, 10f],
        [17f, R, 14f, R, 10f, R, 5f, R],
        [7f, R, 12f, R, 15f, R, 14f, 12f],
        [12f, R, 10f, R, 8f, 7f, 5f, R],
    ];

    private const float R = float.NaN;

    /// <summary>Soft pads, an electric piano's broken chords, a round bass and a shaker: for the main screen.</summary>
    public static float[] Calm(int rate)
    {
        var c = new SoundCanvas(rate, CALM_SECONDS, loops: true, seed: 0xCA1Au);
        var beat = 60f / CALM_BPM;
        var bar = 4 * beat;
        for (var b = 0; b < CalmBars.Length; b++)
        {
            var (chord, bass) = CalmBars[b];
            var start = b * bar;
            var pad = Envelope.Held(0.6f, 0.9f, 0.85f, 0.4f);
            foreach (var note in chord)
            {
                c.Fm(start, bar + 0.7f, SoundCanvas.Note(note), 1f, 0.6f, 0.07f, pad);
                c.Fm(start, bar + 0.7f, SoundCanvas.Note(note), 1f, 0.4f, 0.05f, pad, detuneCents: 8f);
            }
            int[] pattern = [0, 2, 1, 3, 2, -1, 3, 1];
            for (var e = 0; e < pattern.Length; e++)
            {
                if (pattern[e] < 0) continue;
                var hz = SoundCanvas.Note(chord[pattern[e]] + 12f);
                c.Fm(start + e * beat / 2, 1.1f, hz, 1f, 1.8f, e % 2 == 0 ? 0.12f : 0.09f, Envelope.Strike(0.35f, 0.004f), indexDecay: 0.15f);
            }
            var round = Envelope.Held(0.02f, 0.2f, 0.7f, 0.3f);
            c.Tone(start, 1.3f, SoundCanvas.Note(bass), SoundCanvas.Note(bass), 0.3f, round, Timbre.Triangle);
            c.Tone(start + 2 * beat, 0.9f, SoundCanvas.Note(bass + 7f), SoundCanvas.Note(bass + 7f), 0.22f, round, Timbre.Triangle);
            for (var e = 1; e < 8; e += 2) c.Noise(start + e * beat / 2, 0.06f, 0.05f, Envelope.Strike(0.02f, 0.003f), FilterKind.HighPass, 7000f);
        }
        c.Echo(beat / 2, 0.35f, 3, 0.22f);
        c.Filter(FilterKind.LowPass, 9000f);
        return c.Normalised(GameSounds.MUSIC_LOUDNESS, GameSounds.PEAK_CEILING);
    }

    /// <summary>Kick, clap and hats, a bouncing bass, chord stabs and a plucked tune: for play.</summary>
    public static float[] Lively(int rate)
    {
        var c = new SoundCanvas(rate, LIVELY_SECONDS, loops: true, seed: 0x11E1u);
        var beat = 60f / LIVELY_BPM;
        var eighth = beat / 2;
        var bars = LIVELY_BEATS / 4;
        for (var b = 0; b < bars; b++)
        {
            var (chord, bass) = LivelyBars[b % LivelyBars.Length];
            var start = b * 4 * beat;
            for (var q = 0; q < 4; q++)
            {
                var t = start + q * beat;
                c.Tone(t, 0.2f, 150f, 45f, 0.85f, Envelope.Strike(0.06f, 0.001f), glide: 0.06f);
                if (q % 2 == 1)
                {
                    c.Noise(t, 0.16f, 0.45f, Envelope.Strike(0.05f, 0.001f), FilterKind.BandPass, 1800f, q: 0.7f);
                    c.Tone(t, 0.08f, 220f, 180f, 0.25f, Envelope.Strike(0.03f, 0.001f));
                    foreach (var note in chord)
                        c.Fm(t + eighth, 0.3f, SoundCanvas.Note(note + 12f), 1f, 0.8f, 0.06f, Envelope.Strike(0.12f, 0.003f));
                }
            }
            for (var e = 0; e < 8; e++)
            {
                var t = start + e * eighth;
                c.Noise(t, 0.05f, e % 2 == 1 ? 0.2f : 0.12f, Envelope.Strike(0.015f, 0.001f), FilterKind.HighPass, 7500f);
                var note = bass + (e % 2 == 1 ? 12f : 0f);
                c.Fm(t, 0.22f, SoundCanvas.Note(note), 1f, 1.5f, 0.32f, Envelope.Held(0.005f, 0.03f, 0.5f, 0.08f), indexDecay: 0.08f);
                var tune = Tune[b][e];
                if (!float.IsNaN(tune)) c.Fm(t, 0.42f, SoundCanvas.Note(tune), 2f, 1.6f, 0.16f, Envelope.Strike(0.18f, 0.003f), indexDecay: 0.1f);
            }
        }
        c.Echo(beat * 0.75f, 0.3f, 2, 0.15f);
        c.Filter(FilterKind.LowPass, 10000f);
        c.Saturate(1.3f);
        return c.Normalised(GameSounds.MUSIC_LOUDNESS, GameSounds.PEAK_CEILING);
    }
}
