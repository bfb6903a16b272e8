using Gobble.Engine;
using Gobble.Engine.DI;
using Gobble.Engine.Tweens;
using Gobble.Engine.Ui;

/// <summary>
/// Keeps the level bar in step with the player's progress: reset from the progress record whenever the main screen
/// is shown, animated live (and the eaten percentage remembered) while a level is played.
/// </summary>
public sealed class LevelBarController(LevelController levelController, PlayerProgressContainer progress, LevelBarView levelBar)
    : IInitializable, IDisposable
{
    public LevelController LevelController { get; } = levelController;

    public void Initialize()
    {
        Level.OnProgressUpdated += UpdateProgressBar;
        ResetAndShow();
    }

    public void Dispose() => Level.OnProgressUpdated -= UpdateProgressBar;

    /// <summary>The current and next level numbers, and the fill of the stored eaten percentage, at once.</summary>
    public void ResetAndShow()
    {
        var record = progress.Progress;
        levelBar.ResetAndShow(record.CurrentLevelForView, record.NextLevelForView, record.LevelProgressForView);
    }

    /// <summary>Remembers the eaten share (in whole percent, halves to even) and animates the fill to it.</summary>
    public void UpdateProgressBar(float newProgress)
    {
        progress.Progress.SetProgress(MathUtil.RoundToInt(newProgress * 100f));
        levelBar.UpdateView(newProgress);
    }
}

/// <summary>The level bar: the current and next level numbers and a fill of the level's eaten share.</summary>
public sealed class LevelBarView : Component
{
    public Text? currentLevelText;
    public Text? nextLevelText;
    public Image? fillAmountImage;
    public float fillDuration = 0.25f;

    // The running fill animation: from, to and time so far. Animated here rather than with a new tween per bite,
    // which would allocate at every eaten item; it eases as the tweens do by default.
    private float _from;
    private float _to;
    private float _elapsed = float.PositiveInfinity;

    public void ResetAndShow(int currentLevel, int newLevel, float currentProgress)
    {
        if (currentLevelText != null) currentLevelText.Value = currentLevel.ToString(System.Globalization.CultureInfo.InvariantCulture);
        if (nextLevelText != null) nextLevelText.Value = newLevel.ToString(System.Globalization.CultureInfo.InvariantCulture);
        _elapsed = float.PositiveInfinity;
        if (fillAmountImage != null) fillAmountImage.FillAmount = currentProgress;
    }

    /// <summary>Animates the fill to <paramref name="newValue"/>, from where it is now.</summary>
    public void UpdateView(float newValue)
    {
        if (fillAmountImage == null) return;
        _from = fillAmountImage.FillAmount;
        _to = Math.Clamp(newValue, 0f, 1f);
        _elapsed = 0f;
        if (fillDuration > 0f) return;
        _elapsed = float.PositiveInfinity;
        fillAmountImage.FillAmount = _to;
    }

    protected override void Update()
    {
        if (fillAmountImage == null || _elapsed >= fillDuration) return;
        _elapsed = MathF.Min(fillDuration, _elapsed + Time.DeltaTime);
        var t = EaseFunctions.Evaluate(Runtime.Tweens.DefaultEase, _elapsed / fillDuration);
        fillAmountImage.FillAmount = MathUtil.LerpUnclamped(_from, _to, t);
    }
}
