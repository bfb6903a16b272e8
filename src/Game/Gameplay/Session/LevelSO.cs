using Gobble.Engine;

namespace LevelSetting;

/// <summary>One entry of the level list: the level's template object.</summary>
public sealed class LevelSO : SettingsAsset
{
    public Level level = null!;

    public Level Level => level;
}
