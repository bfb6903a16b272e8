/*
 * Lays out a two-column page of clickable cards, one for each clip in GameSounds.All. Build makes
 * the page and a button per clip, Fill adds the texts and two pictures, and PaintWave and
 * PaintSpectrum turn samples and band levels into pixels. All analysis and painting happens once,
 * during Build, so the page does not follow a clip that changes later. Afterwards only SoundTile
 * acts, starting or stopping its clip on a click; whether a clip counts as music is decided by its
 * bus, both for the colours and for playing.
 */
using System.Globalization;
using System.Numerics;
using Gobble.Art.Sounds;
using Gobble.Engine;
using Gobble.Engine.Audio;
using Gobble.Engine.Rendering;
using Gobble.Engine.Ui;

namespace Gobble;

/// <summary>
/// The "SoundShowcase" development scene: every sound of the game as a card with its waveform, spectrum and figures.
/// </summary>
/// <remarks>
/// The waveform shows the swing of each moment with its loudness inside; a click on a card plays it (a music loop plays
/// until another is clicked). <c>dotnet run --project src/Game -- --scene SoundShowcase</c>.
/// </remarks>
public static class SoundShowcaseScene
{
    public const string NAME = "SoundShowcase";

    /// <summary>
    /// These sizes serve twice, as pixels of the painted textures and as the size of the rectangles
    /// that show them, which keeps one texture pixel to one canvas unit. WAVE_WIDTH divided by
    /// BANDS gives spectrum bars of 5 pixels.
    /// </summary>
    private const int WAVE_WIDTH = 480;
    private const int WAVE_HEIGHT = 96;
    private const int SPECTRUM_HEIGHT = 40;
    private const int BANDS = 96;

    private static readonly Color Ink = Color.FromHex("#2B2350");
    private static readonly Color Wave = Color.FromHex("#FF8A3D");
    private static readonly Color WaveCore = Color.FromHex("#FFD08A");
    private static readonly Color MusicWave = Color.FromHex("#8E5CC9");
    private static readonly Color MusicCore = Color.FromHex("#D6B8FF");
    private static readonly Color Spectrum = Color.FromHex("#4CC3E0");

    public static void Register() => DevScenes.Add(NAME, "every sound of the game with its waveform, spectrum and figures; click one to hear it", Build);

    public static void Build(Scene scene)
    {
        var canvas = UiBuilder.CreateCanvas(scene, "Sounds");
        var back = UiBuilder.CreateImage(canvas.Transform, "Backdrop", color: Color.FromHex("#F6EEDF"));
        back.RectTransform.Stretch();
        var title = UiBuilder.CreateText(canvas.Transform, "Title", "SOUNDS, ALL MADE IN CODE", 52f, TextAnchor.MiddleCenter, Ink, FontStyle.Bold);
        title.RectTransform.Set(new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(0.5f, 1f), new Vector2(0f, -24f), new Vector2(0f, 70f));
        var hint = UiBuilder.CreateText(canvas.Transform, "Hint", "waveform · spectrum 40 Hz–16 kHz · length · peak · loudness (click to play)", 28f,
            TextAnchor.MiddleCenter, Ink.WithAlpha(0.7f));
        hint.RectTransform.Set(new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(0.5f, 1f), new Vector2(0f, -92f), new Vector2(0f, 40f));

        var card = UiSprites.RoundedRect(22, Color.White, name: "sound card");
        var clips = GameSounds.All.ToArray();
        // Two cards and three gaps of 16 fill a width of 1080. The fourth clip (i = 3) is in
        // column 1, row 1 and gets x = 16 + 532 = 548 and y = -146 - 210 = -356, measured from the
        // top left corner.
        const float width = 516f;
        const float height = 198f;
        for (var i = 0; i < clips.Length; i++)
        {
            var (column, row) = (i % 2, i / 2);
            var tile = UiBuilder.CreateButton(canvas.Transform, clips[i].Name, card, Color.White);
            ((RectTransform)tile.Transform).Set(new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(0f, 1f),
                new Vector2(16f + column * (width + 16f), -146f - row * (height + 12f)), new Vector2(width, height));
            tile.PressedScale = 0.97f;
            // No hover tint: the picture of the page should not depend on where the pointer rests.
            tile.Colors = ColorBlock.Default with { Highlighted = Color.White };
            Fill(tile.Transform, clips[i]);
            var play = tile.GameObject.AddComponent<SoundTile>();
            // Set after the component has been added, which works because Play reads the field
            // only when a click comes.
            play.clip = clips[i];
        }
    }

    private static void Fill(Transform tile, AudioClip clip)
    {
        var samples = clip.Samples.Span;
        var music = clip.Bus == AudioBus.Music;
        var name = UiBuilder.CreateText(tile, "Name", clip.Name, 28f, TextAnchor.MiddleLeft, Ink, FontStyle.Bold);
        // The anchors span the card's full width, so the size's x is a difference: -36 with an
        // offset of 18 leaves 18 free on both sides.
        name.RectTransform.Set(new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(0f, 1f), new Vector2(18f, -6f), new Vector2(-36f, 40f));
        var figures = string.Create(CultureInfo.InvariantCulture,
            $"{clip.Duration:0.00} s · {AudioAnalysis.PeakDbfs(samples):0.0} dBFS · {AudioAnalysis.Loudness(samples, clip.SampleRate):0.0} LUFS");
        var info = UiBuilder.CreateText(tile, "Figures", figures, 20f, TextAnchor.MiddleRight, Ink.WithAlpha(0.65f));
        info.RectTransform.Set(new Vector2(1f, 1f), new Vector2(1f, 1f), new Vector2(1f, 1f), new Vector2(-18f, -10f), new Vector2(300f, 34f));

        var wave = UiBuilder.CreateImage(tile, "Wave", Sprite.Create(PaintWave(samples, music ? MusicWave : Wave, music ? MusicCore : WaveCore)
            .ToTexture(clip.Name + " wave")));
        wave.RectTransform.Set(new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0f, -48f), new Vector2(WAVE_WIDTH, WAVE_HEIGHT));
        var spectrum = UiBuilder.CreateImage(tile, "Spectrum", Sprite.Create(PaintSpectrum(AudioAnalysis.Spectrum(samples, clip.SampleRate, BANDS))
            .ToTexture(clip.Name + " spectrum")));
        // Fits under the waveform with little to spare: the wave covers 48 to 144 from the card's
        // top, the spectrum 148 to 188 of its 198. A taller picture needs a taller card.
        spectrum.RectTransform.Set(new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0f, 10f), new Vector2(WAVE_WIDTH, SPECTRUM_HEIGHT));
    }

    // Each column: the lowest and highest sample under it, and inside that its RMS, around a faint centre line.
    private static TexturePainter PaintWave(ReadOnlySpan<float> samples, Color swing, Color core)
    {
        var p = new TexturePainter(WAVE_WIDTH, WAVE_HEIGHT);
        p.FillRoundedRect(new RectangleF(0, 0, WAVE_WIDTH, WAVE_HEIGHT), 10, Ink.WithAlpha(0.06f));
        var mid = WAVE_HEIGHT / 2f;
        p.FillRect(new RectangleF(0, mid - 0.5f, WAVE_WIDTH, 1), Ink.WithAlpha(0.2f));
        // At least one sample a column: a clip with fewer samples than columns repeats its samples
        // across neighbours instead of leaving gaps.
        var perColumn = Math.Max(1, samples.Length / WAVE_WIDTH);
        for (var x = 0; x < WAVE_WIDTH; x++)
        {
            // The product is taken as a long because x times the length passes the int range from
            // about 4.5 million samples on.
            var start = (int)((long)x * samples.Length / WAVE_WIDTH);
            var end = Math.Min(samples.Length, start + perColumn);
            // Starting from 0 rather than from the first sample makes each bar touch the centre
            // line, even where the samples all lie on one side of it.
            float low = 0f, high = 0f;
            var square = 0d;
            for (var i = start; i < end; i++)
            {
                low = Math.Min(low, samples[i]);
                high = Math.Max(high, samples[i]);
                square += samples[i] * samples[i];
            }
            // For an empty range, the divisor of 1 turns 0/0 into a silent column rather than NaN.
            var rms = (float)Math.Sqrt(square / Math.Max(1, end - start));
            // The picture's y grows downwards, so the highest sample gives the top edge. With mid
            // = 48, high = 0.5 and low = -0.25 the bar starts at 24 and is 36 tall. Silence still
            // draws one pixel.
            p.FillRect(new RectangleF(x, mid - high * mid, 1, Math.Max(1f, (high - low) * mid)), swing);
            // Painted after the swing so that it lies on top, and even about the centre line,
            // since an RMS has no sign.
            p.FillRect(new RectangleF(x, mid - rms * mid, 1, Math.Max(1f, 2 * rms * mid)), core);
        }
        return p;
    }

    // Bars from −90 dB (nothing) to 0 dB (a full-scale sine), low pitches on the left.
    private static TexturePainter PaintSpectrum(float[] bands)
    {
        var p = new TexturePainter(WAVE_WIDTH, SPECTRUM_HEIGHT);
        p.FillRoundedRect(new RectangleF(0, 0, WAVE_WIDTH, SPECTRUM_HEIGHT), 8, Ink.WithAlpha(0.06f));
        var bar = (float)WAVE_WIDTH / bands.Length;
        for (var b = 0; b < bands.Length; b++)
        {
            // Maps -90 to 0, -45 to 0.5 and 0 to 1; the clamp holds louder bands at full height
            // and a band of minus infinity at nothing. At 0.5 the bar is 18 of the 36 usable
            // pixels tall and drawn at an opacity of 0.675.
            var level = Math.Clamp((bands[b] + 90f) / 90f, 0f, 1f);
            var h = level * (SPECTRUM_HEIGHT - 4);
            p.FillRect(new RectangleF(b * bar + 0.5f, SPECTRUM_HEIGHT - 2 - h, Math.Max(1f, bar - 1f), h), Spectrum.WithAlpha(0.35f + 0.65f * level));
        }
        return p;
    }

    /// <summary>Plays its clip when its button is clicked: an effect once, a loop as the music.</summary>
    private sealed class SoundTile : Component
    {
        public AudioClip? clip;

        protected override void Start() => GetComponent<Button>()?.OnClick.AddListener(Play);

        /// <summary>
        /// Takes back the listener added in Start, so the button does not go on calling a destroyed
        /// component.
        /// </summary>
        protected override void OnDestroy() => GetComponent<Button>()?.OnClick.RemoveListener(Play);

        private void Play()
        {
            if (clip == null) return;
            if (clip.Bus == AudioBus.Music)
            {
                // A second click on the loop that is playing stops it, while a click on another
                // hands over to that one. Instances are compared, not names. Effects take the
                // other branch and leave the music running.
                if (ReferenceEquals(Runtime.Audio.Music, clip)) Runtime.Audio.StopMusic(0.5f);
                else Runtime.Audio.PlayMusic(clip, 0.5f);
            }
            else
            {
                Runtime.Audio.Play(clip);
            }
        }
    }
}
