using Gobble.Engine;
using LevelSetting;

/// <summary>Makes the level instances under its object and owns the one made last.</summary>
public sealed class Generator : Component
{
    [RuntimeOnly] public Level? generatedLevel;

    public Level? GeneratedLevel => generatedLevel;

    /// <summary>Replaces the live instance with a new one of <paramref name="levelSetting"/>, placed as in its template.</summary>
    public Level GetLevel(LevelSO levelSetting)
    {
        ClearLevel();
        generatedLevel = GameObject.Instantiate(levelSetting.Level, Transform);
        return generatedLevel;
    }

    /// <summary>Destroys the live instance (at the end of the frame); it is switched off at once.</summary>
    public void ClearLevel()
    {
        if (generatedLevel == null) return;
        if (!generatedLevel.IsDestroyed)
        {
            generatedLevel.GameObject.SetActive(false);
            GameObject.Destroy(generatedLevel.GameObject);
        }
        generatedLevel = null;
    }
}
