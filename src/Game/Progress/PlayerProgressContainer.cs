using Gobble.Engine;

/// <summary>
/// Owns the one live <see cref="PlayerProgress"/> of the run: loads it from the preference entry "Progress" on first
/// use and writes it back, flushing the store, every time the record reports a change.
/// </summary>
public sealed class PlayerProgressContainer(PreferenceStore preferences, IClock clock, GameTime time)
{
    public const string PROGRESS_KEY = "Progress";

    /// <summary>Where a stored text that could not be read is kept, so nothing the player earned is thrown away.</summary>
    public const string CORRUPT_KEY = "Progress.corrupt";

    private PlayerProgress? _progress;

    /// <summary>The record reported a change (it was saved) or was replaced by a fresh one.</summary>
    public event Action? OnProgressChanged;

    /// <summary>The live record; loaded on the first read.</summary>
    public PlayerProgress Progress
    {
        get
        {
            if (_progress == null) LoadPlayerProgress();
            return _progress!;
        }
    }

    /// <summary>The record's change handler: writes the stored form and flushes the store.</summary>
    public void Save()
    {
        SavePlayerProgress();
        OnProgressChanged?.Invoke();
    }

    /// <summary>Replaces the record with a fresh one and saves it.</summary>
    public void ClearProgress()
    {
        if (_progress != null) _progress.OnLevelChanged -= Save;
        _progress = new PlayerProgress(clock, time);
        _progress.OnLevelChanged += Save;
        SavePlayerProgress();
        OnProgressChanged?.Invoke();
    }

    private void LoadPlayerProgress()
    {
        var defaultText = new PlayerProgress(clock, time).Serialize();
        var text = preferences.GetString(PROGRESS_KEY, defaultText);
        PlayerProgress progress;
        try
        {
            progress = PlayerProgress.Parse(text, clock, time, out var rejected);
            if (rejected.Count > 0)
            {
                var kept = KeepDamagedText(text);
                Log.Error($"The stored progress has members it cannot use ({string.Join(", ", rejected)}: of the wrong kind or out of range); they start " +
                          $"from their first-run values, the rest was read. The stored text is kept under \"{kept}\".");
            }
        }
        catch (InvalidDataException e)
        {
            var kept = KeepDamagedText(text);
            Log.Error($"The stored progress could not be read ({e.Message}); a fresh record is used and the stored " +
                      $"text is kept under \"{kept}\".");
            progress = new PlayerProgress(clock, time);
        }
        _progress = progress;
        _progress.OnLevelChanged += Save;
    }

    private void SavePlayerProgress()
    {
        // A failed write is logged by the store; the entry stays in memory and reaches the disk with the next flush.
        preferences.SetString(PROGRESS_KEY, Progress.Serialize());
        preferences.Save();
    }

    // The damaged text reaches the disk with the next flush, together with the record that replaces it.
    private string KeepDamagedText(string text)
    {
        var key = CORRUPT_KEY;
        for (var n = 2; preferences.HasKey(key); n++)
        {
            // Kept already by an earlier run that never got to replace it.
            if (preferences.GetString(key, "") == text) return key;
            key = $"{CORRUPT_KEY}.{n}";
        }
        preferences.SetString(key, text);
        return key;
    }
}
