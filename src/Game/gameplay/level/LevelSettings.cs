using Gobble.Engine;

/// <summary>The level list and the time limit of every level.</summary>
public sealed class LevelSettings : SettingsAsset
{
    /// <summary>Seconds every level allows.</summary>
    public float levelTimer = 30f;

    public float LevelTimer => levelTimer;
}
