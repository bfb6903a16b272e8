using System.Numerics;
using Gobble.Art.Sounds;
using Gobble.Engine;
using Gobble.Engine.DI;

namespace Gobble.Audio;

/// <summary>
/// The sound of a level: a bite for every item eaten and a pop when it reaches the mouth, the register's cash, the
/// fanfare of a win and the sad trombone of a loss (the music making room for them), and the music, calm until play
/// starts and lively until it ends. Game scene scope.
/// </summary>
public sealed class GameplaySounds(GameAudio sounds, LevelController levelController, GameTime time)
    : IInitializable, IDisposable, ITickable
{
    /// <summary>How loud the music stays under the win or loss sting.</summary>
    public const float UNDER_STING_MUSIC = 0.35f;

    private readonly object _sting = new();
    private float _stingLeft;

    public void Initialize()
    {
        FoodItem.OnEaten += OnEaten;
        FoodItem.OnPopped += OnPopped;
        CashRegister.OnCoinsCollected += OnCoinsCollected;
        levelController.OnLevelStarted += OnLevelStarted;
        levelController.OnLevelCompleted += OnLevelCompleted;
        levelController.OnLevelFailed += OnLevelFailed;
        sounds.PlayMusic(GameMusic.Calm);
    }

    public void Dispose()
    {
        FoodItem.OnEaten -= OnEaten;
        FoodItem.OnPopped -= OnPopped;
        CashRegister.OnCoinsCollected -= OnCoinsCollected;
        levelController.OnLevelStarted -= OnLevelStarted;
        levelController.OnLevelCompleted -= OnLevelCompleted;
        levelController.OnLevelFailed -= OnLevelFailed;
        sounds.System.RestoreMusic(_sting);
    }

    public void Tick()
    {
        if (_stingLeft <= 0f) return;
        _stingLeft -= time.UnscaledDeltaTime;
        if (_stingLeft <= 0f) sounds.System.RestoreMusic(_sting);
    }

    private void OnEaten() => sounds.Bite();

    private void OnPopped() => sounds.Play(GameSound.Pop);

    private void OnCoinsCollected(Vector3 position, int coins)
    {
        if (coins > 0) sounds.Play(GameSound.Cash);
    }

    private void OnLevelStarted() => sounds.PlayMusic(GameMusic.Lively);

    private void OnLevelCompleted() => EndOfPlay(GameSound.Win);

    private void OnLevelFailed() => EndOfPlay(GameSound.Lose);

    private void EndOfPlay(GameSound sting)
    {
        sounds.PlayMusic(GameMusic.Calm, GameAudio.MUSIC_FADE * 2f);
        if (!sounds.Play(sting)) return;
        sounds.System.LowerMusic(_sting, UNDER_STING_MUSIC);
        _stingLeft = GameSounds.Of(sting).Duration;
    }
}
