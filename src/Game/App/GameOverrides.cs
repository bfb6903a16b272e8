using Gobble.Engine;
using Gobble.Engine.DI;
using Gobble.Platform.Ads;
using Gobble.Platform.Analytics;

namespace Gobble;

/// <summary>
/// Installers added after the game's own, so their bindings win (for the application scope and per scene), and scenes
/// built from other content.
/// </summary>
public sealed class GameOverrides
{
    private readonly Dictionary<string, List<IInstaller>> _scenes = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Action<Scene>> _builders = new(StringComparer.Ordinal);

    public List<IInstaller> App { get; } = new();

    /// <summary>Changes to the ad network stand-in's settings, made before it is set up.</summary>
    public Action<AdNetworkSettings>? AdNetwork { get; set; }

    /// <summary>Changes to the analytics SDK stand-ins' settings, made before they are set up.</summary>
    public Action<AnalyticsSdkSettings>? AnalyticsSdks { get; set; }

    public IReadOnlyList<IInstaller> ForScene(string scene) => _scenes.TryGetValue(scene, out var list) ? list : [];

    /// <summary>The builder that replaces the scene's authored content, if any.</summary>
    public Action<Scene>? BuilderOf(string scene) => _builders.GetValueOrDefault(scene);

    public GameOverrides AddApp(IInstaller installer)
    {
        App.Add(installer);
        return this;
    }

    /// <summary>Builds <paramref name="scene"/> with <paramref name="build"/> instead of its authored content.</summary>
    public GameOverrides ReplaceScene(string scene, Action<Scene> build)
    {
        _builders[scene] = build;
        return this;
    }

    public GameOverrides AddScene(string scene, IInstaller installer)
    {
        if (!_scenes.TryGetValue(scene, out var list)) _scenes[scene] = list = new List<IInstaller>();
        list.Add(installer);
        return this;
    }
}
