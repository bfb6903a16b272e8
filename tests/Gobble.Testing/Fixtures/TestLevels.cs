using Autofac;
using Gobble.Levels;

namespace Gobble.Testing;

/// <summary>Level lists made in code for a test, in the designers' level format.</summary>
public static class TestLevels
{
    /// <summary>Reads a level text as a level file would be read.</summary>
    public static LevelFile Parse(string json, string name = "test") => LevelFile.Parse(name, json, LevelKinds.IsFood, LevelKinds.IsProp);

    /// <summary>A level list of the given level texts, in order, with the time limit given.</summary>
    public static LevelSettings Settings(float levelTimer, params string[] levels)
    {
        var settings = new LevelSettings { Name = "TestLevels", levelTimer = levelTimer };
        for (var i = 0; i < levels.Length; i++) settings.levels.Add(LevelCatalog.Entry(Parse(levels[i], $"test-{i + 1}")));
        return settings;
    }

    /// <summary>Binds <paramref name="settings"/> in place of the designed level list.</summary>
    public static Action<ContainerBuilder> Use(LevelSettings settings) => b => b.RegisterInstance(settings).AsSelf();
}
