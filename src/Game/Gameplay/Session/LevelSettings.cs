using Gobble.Engine;
using LevelSetting;

/// <summary>
/// The level list and the time limit of every level. Levels are handed out in list order; past the list's end each
/// level is a random one of the list, never the one handed out just before.
/// </summary>
public sealed class LevelSettings : SettingsAsset
{
    /// <summary>Seconds every level allows.</summary>
    public float levelTimer = 30f;

    /// <summary>The designer-made levels in play order (filled from content/levels when the asset names none).</summary>
    public List<LevelSO> levels = new();

    // The list position handed out last; run-time only.
    private int lastIndex;

    /// <summary>The generator of the random choice past the list; the level session hands it the run's own.</summary>
    [RuntimeOnly] public IRandom? Random;

    public int PregeneratedLevelsCount => levels.Count;

    public float LevelTimer => levelTimer;

    /// <summary>The list position of the level handed out last.</summary>
    public int LastIndex => lastIndex;

    /// <summary>The level for a level index: the list's entry, or past the list's end a random one.</summary>
    public LevelSO GetLevel(int levelIndex)
    {
        // Without a level the random choice below would draw for ever.
        if (levels.Count == 0)
            throw new InvalidOperationException(
                $"{nameof(LevelSettings)} '{Name}' holds no levels: add at least one level file to content/levels.");
        if (levels.Count == 1) return levels[0];
        if (levelIndex >= levels.Count) return RandomLevel();
        lastIndex = Math.Max(0, levelIndex);
        return levels[lastIndex];
    }

    /// <summary>The entry <see cref="GetLevel"/> will give for <paramref name="levelIndex"/> when it is a designed one, without choosing (none past the list).</summary>
    public LevelSO? DesignedLevel(int levelIndex) =>
        levels.Count == 1 ? levels[0] : levelIndex >= 0 && levelIndex < levels.Count ? levels[levelIndex] : null;

    private LevelSO RandomLevel()
    {
        var random = Random ?? throw new InvalidOperationException(
            $"{nameof(LevelSettings)} '{Name}' was asked for a random level before it was given a random generator.");
        int index;
        do
        {
            index = random.Range(0, levels.Count);
        }
        while (index == lastIndex);
        lastIndex = index;
        return levels[index];
    }
}
