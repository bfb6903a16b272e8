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

    public void ResetAndShow(int currentLevel, int newLevel, float currentProgress)
    {
        if (currentLevelText != null) currentLevelText.Value = currentLevel.ToString(System.Globalization.CultureInfo.InvariantCulture);
        if (nextLevelText != null) nextLevelText.Value = newLevel.ToString(System.Globalization.CultureInfo.InvariantCulture);
        if (fillAmountImage != null) fillAmountImage.FillAmount = currentProgress;
    }

    public void UpdateView(float newValue)
    {
        Runtime.Tweens.Kill(this);
        fillAmountImage?.DOFillAmount(newValue, fillDuration).SetId(this);
    }
}
