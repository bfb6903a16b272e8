/*
 * Passes the level session's signals to their listeners without simulating a level. StartLevel and
 * FailLevel raise their events at once, while creating, continuing, restarting and advancing a
 * level change nothing. The timer stores a time and a running flag, but ticking does not lower the
 * time; its end is announced through End. Progress takes a separate path, through the static
 * events of Level.
 */
using Gobble.Engine;
using Gobble.Engine.DI;
using Gobble.Engine.Ui;

// Placeholders of the level session's surface that the UI is written against; the gameplay replaces this file.

public sealed class LevelController : Component
{
    /// <summary>
    /// Starts with an empty handler, as the other events here do, so it can be raised without a
    /// null check.
    /// </summary>
    public event Action OnLevelStarted = delegate { };

    public event Action OnLevelCompleted = delegate { };

    public event Action OnLevelFailed = delegate { };

    public int CurrentProgress => 0;

    public void CreateLevel() { }

    public void StartLevel() => OnLevelStarted();

    public void FailLevel() => OnLevelFailed();

    public void ContinueLevel() { }

    public void RestartLevel() { }

    public void NextLevel() { }

    internal void RaiseCompleted() => OnLevelCompleted();
}

public sealed class LevelTimer(LevelSettings levelSettings) : ITickable
{
    private float currentTimer;
    private bool isStarted;

    public event Action OnTimerEnded = delegate { };

    /// <summary>
    /// Rounds to the nearest whole second with halves going to the even number: 2.5 shows 2 and 3.5
    /// shows 4.
    /// </summary>
    public int CurrentTimer => (int)MathF.Round(currentTimer, MidpointRounding.ToEven);

    public bool IsStarted => isStarted;

    public void StartTimer()
    {
        currentTimer = levelSettings.levelTimer;
        isStarted = true;
    }

    public void StopTimer() => isStarted = false;

    /// <summary>
    /// Refills the time but leaves the running flag as it was.
    /// </summary>
    public void Reset() => currentTimer = levelSettings.levelTimer;

    public void Tick() { }

    internal void End() => OnTimerEnded();
}

public sealed class Level : Component
{
    /// <summary>
    /// Static, so subscriptions outlive the level objects; a listener has to unsubscribe when it is
    /// destroyed.
    /// </summary>
    public static event Action OnLevelCompleted = delegate { };

    public static event Action<float> OnProgressUpdated = delegate { };

    internal static void Raise(float progress)
    {
        // Progress goes out before completion, so listeners have the final share when the level
        // ends. Each call with 1 or more announces completion again.
        OnProgressUpdated(progress);
        if (progress >= 1f) OnLevelCompleted();
    }
}

public enum TaptickValue
{
    NotificationSuccess = 0,
    NotificationWarning = 1,
    NorificationError = 2,
    ImpactLight = 3,
    ImpactMedium = 4,
    ImpactHeavy = 5,
    Selection = 6,
}

public sealed class TapticBroker
{
    public static bool TaptickDisabled { get; set; }

    public static void Vibrate(TaptickValue value) => _ = value;
}

public sealed class TutorialAnimation : Component
{
    public Image? tutorialImage;
    public RectTransform? tutorialText;
    public float downScale = 0.9f;
    public float endScale = 1.1f;
    public AnimationInfo downScaleAnimationInfo = new();
    public AnimationInfo endScaleAnimationInfo = new();
    public float delayBetweenAnimations = 0.5f;
}
