using Gobble.Engine;

namespace Gobble;

/// <summary>Scenes for looking at one piece by eye: <c>dotnet run --project src/Game -- --scene NAME</c>.</summary>
public static class DevScenes
{
    private static readonly Dictionary<string, (string Description, Action<Scene> Build)> Scenes = new(StringComparer.Ordinal);

    static DevScenes()
    {
        ShowcaseScene.Register();
        UiShowcaseScene.Register();
        ArtShowcaseScene.Register();
        SoundShowcaseScene.Register();
        AdShowcaseScene.Register();
        QuestExampleScene.Register();
        LibraryExampleScenes.Register();
    }

    /// <summary>The scene names in the order they were added (the order --help lists them).</summary>
    public static IReadOnlyList<string> Names => Scenes.Keys.ToArray();

    public static string DescriptionOf(string name) => Scenes[name].Description;

    public static void Add(string name, string description, Action<Scene> build) => Scenes[name] = (description, build);

    public static bool TryGet(string name, out Action<Scene> build)
    {
        var found = Scenes.TryGetValue(name, out var entry);
        build = entry.Build;
        return found;
    }
}
