using Gobble.Engine.Audio;

namespace Gobble.Art.Sounds;

/// <summary>Every sound effect of the game.</summary>
public enum GameSound
{
    Bite,
    Pop,
    Bump,
    Stumble,
    Coin,
    Cash,
    Tick,
    TickLast,
    Win,
    Lose,
    Button,
    ToggleOn,
    ToggleOff,
    UpdatePrompt,
}

/// <summary>The two music loops: calm on the main screen, livelier in play.</summary>
public enum GameMusic
{
    Calm,
    Lively,
}

/// <summary>The game's sounds, all made in code like the art, once per process on first use.</summary>
/// <remarks>
/// Struck and gliding tones, two-operator FM for bells and brass, filtered noise for crunches and clicks, each shaped
/// by an envelope. Every effect is faded in and out at its edges and scaled to one loudness under a peak ceiling, so
/// none clicks, clips or stands out; how loud each plays is the mix's business (GameAudio).
/// </remarks>
public static class GameSounds
{
    /// <summary>Every effect's loudness (its loudest 100 ms, K-weighted), LUFS.</summary>
    public const float EFFECT_LOUDNESS = -16f;

    /// <summary>The music loops' loudness, LUFS: a bed under the effects.</summary>
    public const float MUSIC_LOUDNESS = -19f;

    /// <summary>No sample goes above this, dBFS (with room under the −1 dBFS limit for the device's resampling).</summary>
    public const float PEAK_CEILING = -1.5f;

    private static readonly AudioClip[] EffectClips =
    [
        Effect(GameSound.Bite, 0.17f, Bite, voices: 6, gap: 0.045f),
        Effect(GameSound.Pop, 0.14f, Pop, voices: 6, gap: 0.04f),
        Effect(GameSound.Bump, 0.3f, Bump, voices: 3, gap: 0.2f),
        Effect(GameSound.Stumble, 0.62f, Stumble, voices: 2, gap: 0.3f),
        Effect(GameSound.Coin, 0.5f, Coin, voices: 6, gap: 0.05f),
        Effect(GameSound.Cash, 1f, Cash, voices: 3, gap: 0.1f),
        Effect(GameSound.Tick, 0.1f, Tick, voices: 2, gap: 0.2f),
        Effect(GameSound.TickLast, 0.65f, TickLast, voices: 2, gap: 0.2f),
        Effect(GameSound.Win, 1.9f, Win, voices: 1, gap: 0.5f),
        Effect(GameSound.Lose, 1.75f, Lose, voices: 1, gap: 0.5f),
        Effect(GameSound.Button, 0.08f, Button, voices: 3, gap: 0.04f),
        Effect(GameSound.ToggleOn, 0.19f, rate => Toggle(rate, up: true), voices: 2, gap: 0.04f),
        Effect(GameSound.ToggleOff, 0.19f, rate => Toggle(rate, up: false), voices: 2, gap: 0.04f),
        Effect(GameSound.UpdatePrompt, 1.15f, UpdatePrompt, voices: 1, gap: 0.5f),
    ];

    private static readonly AudioClip[] MusicClips =
    [
        new("music-calm", MusicLoops.CALM_SECONDS, MusicLoops.Calm, AudioBus.Music, maxVoices: 1, minGap: 0f),
        new("music-lively", MusicLoops.LIVELY_SECONDS, MusicLoops.Lively, AudioBus.Music, maxVoices: 1, minGap: 0f),
    ];

    public static IReadOnlyList<AudioClip> Effects => EffectClips;

    public static IReadOnlyList<AudioClip> Music => MusicClips;

    /// <summary>The effects, then the music loops.</summary>
    public static IEnumerable<AudioClip> All => EffectClips.Concat(MusicClips);

    public static AudioClip Of(GameSound sound) => EffectClips[(int)sound];

    public static AudioClip Of(GameMusic music) => MusicClips[(int)music];

    /// <summary>The clip's name: the sound's name in kebab case ("tick-last").</summary>
    public static string NameOf(GameSound sound) =>
        string.Concat(sound.ToString().Select((ch, i) => char.IsUpper(ch) && i > 0 ? "-" + char.ToLowerInvariant(ch) : char.ToLowerInvariant(ch).ToString()));

    private static AudioClip Effect(GameSound sound, float seconds, Action<SoundCanvas> draw, int voices, float gap) =>
        Effect(sound, seconds, rate =>
        {
            var canvas = new SoundCanvas(rate, seconds, seed: 0x51u + (uint)sound * 7919u);
            draw(canvas);
            return canvas;
        }, voices, gap);

    private static AudioClip Effect(GameSound sound, float seconds, Func<int, SoundCanvas> make, int voices, float gap) =>
        new(NameOf(sound), seconds, rate =>
        {
            var canvas = make(rate);
            canvas.FadeEdges();
            return canvas.Normalised(EFFECT_LOUDNESS, PEAK_CEILING);
        }, AudioBus.Effects, voices, gap);

    private static float N(float semitonesFromA4) => SoundCanvas.Note(semitonesFromA4);

    // A chomp: a low thump falling in pitch under three crunchy bursts of band-passed noise.
    private static void Bite(SoundCanvas c)
    {
        c.Tone(0f, 0.12f, 210f, 95f, 0.55f, Envelope.Strike(0.035f));
        c.Tone(0f, 0.04f, 900f, 500f, 0.12f, Envelope.Strike(0.01f), Timbre.Triangle);
        c.Noise(0f, 0.05f, 0.5f, Envelope.Strike(0.012f, 0.0015f), FilterKind.BandPass, 3200f, 1800f, 1.1f);
        c.Noise(0.028f, 0.05f, 0.35f, Envelope.Strike(0.012f), FilterKind.BandPass, 2600f, 1500f, 1.2f);
        c.Noise(0.056f, 0.07f, 0.25f, Envelope.Strike(0.015f), FilterKind.BandPass, 2200f, 1200f, 1f);
    }

    // A bubble: a sine swooping up, with a faint octave on top.
    private static void Pop(SoundCanvas c)
    {
        c.Tone(0f, 0.12f, 320f, 1100f, 0.7f, new Envelope(0.003f, 0.03f, 0f, 0.02f), glide: 0.05f);
        c.Tone(0f, 0.08f, 640f, 2200f, 0.12f, Envelope.Strike(0.02f), glide: 0.05f);
    }

    // A soft thud against something hollow.
    private static void Bump(SoundCanvas c)
    {
        c.Tone(0f, 0.26f, 120f, 55f, 0.7f, Envelope.Strike(0.07f));
        c.Tone(0f, 0.13f, 330f, 300f, 0.25f, Envelope.Strike(0.04f), Timbre.Triangle);
        c.Noise(0f, 0.04f, 0.35f, Envelope.Strike(0.01f), FilterKind.LowPass, 900f);
    }

    // "Whoops": a slide whistle falling with a wobble, then the bump of landing.
    private static void Stumble(SoundCanvas c)
    {
        c.Tone(0f, 0.42f, 900f, 300f, 0.42f, Envelope.Held(0.02f, 0.08f, 0.9f, 0.3f), Timbre.Triangle, vibratoHz: 9f, vibratoCents: 40f);
        c.Tone(0.4f, 0.21f, 110f, 60f, 0.6f, Envelope.Strike(0.05f));
        c.Noise(0.4f, 0.05f, 0.3f, Envelope.Strike(0.012f), FilterKind.LowPass, 700f);
    }

    // A bright metallic ding on E6 (an inharmonic FM ratio gives the metal), ringing a moment.
    private static void Coin(SoundCanvas c)
    {
        c.Fm(0f, 0.5f, N(19f), 3.5f, 2.5f, 0.5f, Envelope.Strike(0.14f, 0.001f), indexDecay: 0.02f);
        c.Fm(0f, 0.3f, N(31f), 1f, 0.5f, 0.12f, Envelope.Strike(0.06f, 0.001f), indexDecay: 0.02f);
    }

    // Ka-ching: the drawer's clack and thunk, then a bright chord of bells (C7, E7, G7).
    private static void Cash(SoundCanvas c)
    {
        c.Noise(0f, 0.03f, 0.6f, Envelope.Strike(0.008f, 0.001f), FilterKind.BandPass, 4000f, q: 1.5f);
        c.Noise(0.05f, 0.04f, 0.5f, Envelope.Strike(0.01f), FilterKind.BandPass, 2500f, q: 1.2f);
        c.Tone(0.05f, 0.08f, 180f, 90f, 0.4f, Envelope.Strike(0.025f));
        c.Fm(0.09f, 0.9f, N(27f), 2f, 1.2f, 0.33f, Envelope.Strike(0.25f), indexDecay: 0.05f);
        c.Fm(0.09f, 0.9f, N(31f), 2f, 1f, 0.28f, Envelope.Strike(0.22f), indexDecay: 0.05f);
        c.Fm(0.13f, 0.86f, N(34f), 2f, 0.8f, 0.22f, Envelope.Strike(0.2f), indexDecay: 0.05f);
    }

    // A woodblock.
    private static void Tick(SoundCanvas c)
    {
        c.Tone(0f, 0.09f, 1250f, 1150f, 0.6f, Envelope.Strike(0.018f, 0.001f));
        c.Tone(0f, 0.05f, 2900f, 2800f, 0.2f, Envelope.Strike(0.01f, 0.001f));
        c.Noise(0f, 0.012f, 0.25f, Envelope.Strike(0.003f, 0.0008f), FilterKind.HighPass, 3000f);
    }

    // The last second: the woodblock struck with a bell an octave apart, ringing on.
    private static void TickLast(SoundCanvas c)
    {
        Tick(c);
        c.Fm(0f, 0.65f, N(24f), 1f, 1.5f, 0.45f, Envelope.Strike(0.16f, 0.001f), indexDecay: 0.05f);
        c.Fm(0f, 0.65f, N(12f), 2f, 0.8f, 0.32f, Envelope.Strike(0.2f, 0.001f), indexDecay: 0.08f);
    }

    // Brass up a major arpeggio to a held chord, with bells sparkling over it.
    private static void Win(SoundCanvas c)
    {
        var brass = Envelope.Held(0.03f, 0.12f, 0.75f, 0.08f);
        float[] arpeggio = [N(3f), N(7f), N(10f)];
        for (var i = 0; i < arpeggio.Length; i++) c.Fm(i * 0.14f, 0.15f, arpeggio[i], 1f, 3f, 0.3f, brass, indexFollowsEnvelope: true);
        var chord = Envelope.Held(0.04f, 0.45f, 0.7f, 0.12f);
        c.Fm(0.42f, 1.4f, N(15f), 1f, 3f, 0.32f, chord, indexFollowsEnvelope: true, vibratoHz: 5.5f, vibratoCents: 15f);
        c.Fm(0.42f, 1.4f, N(10f), 1f, 2.5f, 0.17f, chord, indexFollowsEnvelope: true);
        c.Fm(0.42f, 1.4f, N(7f), 1f, 2.5f, 0.15f, chord, indexFollowsEnvelope: true);
        c.Fm(0.42f, 1.4f, N(-9f), 1f, 1.5f, 0.2f, chord, indexFollowsEnvelope: true);
        float[] sparkle = [N(27f), N(31f), N(34f), N(39f)];
        for (var i = 0; i < sparkle.Length; i++) c.Fm(0.5f + i * 0.08f, 0.6f, sparkle[i], 2f, 1f, 0.08f, Envelope.Strike(0.15f), indexDecay: 0.04f);
        c.Filter(FilterKind.LowPass, 6500f);
    }

    // A sad trombone: wah, wah, wah, waaah.
    private static void Lose(SoundCanvas c)
    {
        var note = Envelope.Held(0.04f, 0.1f, 0.8f, 0.06f);
        float[] steps = [N(-2f), N(-3f), N(-4f)];
        for (var i = 0; i < steps.Length; i++) c.Fm(i * 0.32f, 0.3f, steps[i], 1f, 2.2f, 0.45f, note, indexFollowsEnvelope: true);
        c.Fm(0.96f, 0.78f, N(-5f), 1f, 2.2f, 0.45f, Envelope.Held(0.04f, 0.25f, 0.65f, 0.25f), indexFollowsEnvelope: true,
            vibratoHz: 6f, vibratoCents: 45f);
        c.Filter(FilterKind.LowPass, 2600f);
    }

    // A soft tock.
    private static void Button(SoundCanvas c)
    {
        c.Tone(0f, 0.07f, 620f, 480f, 0.6f, Envelope.Strike(0.016f, 0.001f), glide: 0.03f);
        c.Tone(0f, 0.03f, 1240f, 960f, 0.12f, Envelope.Strike(0.008f, 0.001f), glide: 0.03f);
    }

    // Two blips, rising for on and falling for off.
    private static SoundCanvas Toggle(int rate, bool up)
    {
        var c = new SoundCanvas(rate, 0.19f, seed: up ? 71u : 73u);
        var (first, second) = up ? (N(7f), N(14f)) : (N(14f), N(7f));
        c.Tone(0f, 0.07f, first, first, 0.5f, Envelope.Strike(0.03f), Timbre.Triangle);
        c.Tone(0.075f, 0.11f, second, second, 0.5f, Envelope.Strike(0.04f), Timbre.Triangle);
        return c;
    }

    // Ding-dong, going up: something to look at.
    private static void UpdatePrompt(SoundCanvas c)
    {
        c.Fm(0f, 0.9f, N(10f), 2f, 1.2f, 0.45f, Envelope.Strike(0.3f), indexDecay: 0.1f);
        c.Fm(0.22f, 0.9f, N(17f), 2f, 1f, 0.45f, Envelope.Strike(0.32f), indexDecay: 0.1f);
        c.Echo(0.13f, 0.3f, 2, 0.2f);
    }
}
