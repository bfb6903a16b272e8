using Gobble.Art.Sounds;
using Gobble.Engine;
using Gobble.Engine.Audio;
using Gobble.Engine.DI;

namespace Gobble.Audio;

/// <summary>The game's sounds as the game names them, each at its place in the mix; application scope.</summary>
/// <remarks>
/// Bites whose pitch climbs with the eating streak and varies a little each time, a coin ding that climbs a scale over
/// a run of landings, the countdown's ticks, the music of each screen. Its variations come from a generator of its own,
/// so sound never moves the game's random numbers.
/// </remarks>
public sealed class GameAudio(AudioSystem audio, GameTime time) : IInitializable
{
    /// <summary>Seconds between bites that keep an eating streak going.</summary>
    public const float STREAK_GAP = 0.8f;

    /// <summary>Semitones a bite climbs per bite of the streak, and the most it climbs.</summary>
    public const float STREAK_STEP = 1f;

    public const int STREAK_STEPS = 7;

    /// <summary>Seconds between coin landings that keep a run going.</summary>
    public const float RUN_GAP = 0.4f;

    /// <summary>The degrees of the major pentatonic scale a run of coins climbs, in semitones.</summary>
    public static readonly float[] RunScale = [0f, 2f, 4f, 7f, 9f, 12f, 14f, 16f, 19f];

    /// <summary>Seconds over which the music changes between the screens.</summary>
    public const float MUSIC_FADE = 1.5f;

    // Every effect is made equally loud; this is how loud each plays.
    private static readonly float[] Mix = MixOf(new Dictionary<GameSound, float>
    {
        [GameSound.Bite] = 0.75f,
        [GameSound.Pop] = 0.45f,
        [GameSound.Bump] = 0.8f,
        [GameSound.Stumble] = 0.8f,
        [GameSound.Coin] = 0.55f,
        [GameSound.Cash] = 0.9f,
        [GameSound.Tick] = 0.7f,
        [GameSound.TickLast] = 0.85f,
        [GameSound.Win] = 1f,
        [GameSound.Lose] = 0.9f,
        [GameSound.Button] = 0.6f,
        [GameSound.ToggleOn] = 0.65f,
        [GameSound.ToggleOff] = 0.65f,
        [GameSound.UpdatePrompt] = 0.85f,
    });

    private readonly SeededRandom _variation = new(0x5EED);
    private float _lastBite = float.NegativeInfinity;
    private float _lastCoin = float.NegativeInfinity;

    /// <summary>Bites in the current streak (0 before the first).</summary>
    public int Streak { get; private set; }

    /// <summary>Dings sounded in the current run of coins.</summary>
    public int CoinRun { get; private set; }

    public AudioSystem System => audio;

    /// <summary>Has every sound made ahead of its first use (on a worker, where the sound has a device).</summary>
    public void Initialize() => audio.Preload(GameSounds.All);

    public static float MixOf(GameSound sound) => Mix[(int)sound];

    /// <summary>Plays <paramref name="sound"/> at its mix volume times <paramref name="volume"/>; false when nothing started.</summary>
    public bool Play(GameSound sound, float pitch = 1f, float volume = 1f) =>
        audio.Play(GameSounds.Of(sound), Mix[(int)sound] * volume, pitch);

    /// <summary>A bite: each one of a streak a semitone higher than the last, up to a fifth, a little different every time.</summary>
    public bool Bite()
    {
        var now = time.TimeSinceStart;
        Streak = now - _lastBite <= STREAK_GAP ? Streak + 1 : 1;
        _lastBite = now;
        var semitones = Math.Min(Streak - 1, STREAK_STEPS) * STREAK_STEP + _variation.Range(-0.35f, 0.35f);
        return Play(GameSound.Bite, Semitones(semitones), _variation.Range(0.85f, 1f));
    }

    /// <summary>A coin landed in the counter: the run's next ding, a step up the scale (landings folded into one ding do not climb).</summary>
    public bool CoinLanded()
    {
        var now = time.TimeSinceStart;
        if (now - _lastCoin > RUN_GAP) CoinRun = 0;
        _lastCoin = now;
        var pitch = Semitones(RunScale[Math.Min(CoinRun, RunScale.Length - 1)]);
        if (!Play(GameSound.Coin, pitch)) return false;
        CoinRun++;
        return true;
    }

    /// <summary>The countdown shows <paramref name="value"/>: ticks that rise a semitone each, and a bell for the last one.</summary>
    public bool CountdownTick(int value) =>
        value <= 1 ? Play(GameSound.TickLast) : Play(GameSound.Tick, Semitones(Math.Max(0, 5 - value)));

    public void PlayMusic(GameMusic music, float fade = MUSIC_FADE) => audio.PlayMusic(GameSounds.Of(music), fade);

    public static float Semitones(float semitones) => MathF.Pow(2f, semitones / 12f);

    private static float[] MixOf(Dictionary<GameSound, float> levels) =>
        Enum.GetValues<GameSound>().Select(s => levels[s]).ToArray();
}
