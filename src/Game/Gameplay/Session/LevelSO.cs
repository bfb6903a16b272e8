using Gobble.Engine;

namespace LevelSetting;

/// <summary>One entry of the level list: the level's template object.</summary>
public sealed class LevelSO : SettingsAsset
{
    public Level? level;

    /// <summary>Makes <see cref="level"/> when it is first asked for (a level file's entry: laid out when first played).</summary>
    [RuntimeOnly] public Func<Level>? build;

    public Level Level => level ??= build?.Invoke() ?? throw new InvalidOperationException($"Level entry '{Name}' has no level.");
}
