using Gobble.Engine;

namespace Gobble;

/// <summary>Scenes for looking at one piece by eye: <c>dotnet run --project src/Game -- --scene NAME</c>.</summary>
public static class DevScenes
{
    private static readonly Dictionary<string, Action<Scene>> Scenes = new(StringComparer.Ordinal);

    static DevScenes()
    {
        UiShowcaseScene.Register();
        ShowcaseScene.Register();
        AdShowcaseScene.Register();
        ArtShowcaseScene.Register();
    }

    public static IEnumerable<string> Names => Scenes.Keys;

    public static void Add(string name, Action<Scene> build) => Scenes[name] = build;

    public static bool TryGet(string name, out Action<Scene> build) => Scenes.TryGetValue(name, out build!);
}
