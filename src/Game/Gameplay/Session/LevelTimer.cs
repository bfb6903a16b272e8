using Gobble.Engine;
using Gobble.Engine.DI;

/// <summary>The countdown of an attempt, ticked every frame by the game scene's scope.</summary>
public sealed class LevelTimer(LevelSettings levelSettings, GameTime time) : ITickable
{
    private float currentTimer = levelSettings.levelTimer;
    private bool isStarted;

    /// <summary>Raised once when a running countdown reaches zero.</summary>
    public event Action OnTimerEnded = delegate { };

    /// <summary>Remaining whole seconds (halves to the even neighbour).</summary>
    public int CurrentTimer => MathUtil.RoundToInt(currentTimer);

    /// <summary>Remaining seconds.</summary>
    public float RemainingTime => currentTimer;

    public bool IsStarted => isStarted;

    public void StartTimer()
    {
        currentTimer = levelSettings.levelTimer;
        isStarted = true;
    }

    public void StopTimer() => isStarted = false;

    /// <summary>Refills the countdown; running or not stays as it was.</summary>
    public void Reset() => currentTimer = levelSettings.levelTimer;

    public void Tick()
    {
        if (!isStarted) return;
        currentTimer -= time.DeltaTime;
        if (currentTimer > 0f) return;
        currentTimer = 0f;
        isStarted = false;
        OnTimerEnded();
    }
}
