using Gobble.Engine.DI;

namespace Gobble;

/// <summary>Installers added after the game's own, so their bindings win: for the application scope and per scene.</summary>
public sealed class GameOverrides
{
    private readonly Dictionary<string, List<IInstaller>> _scenes = new(StringComparer.Ordinal);

    public List<IInstaller> App { get; } = new();

    public IReadOnlyList<IInstaller> ForScene(string scene) => _scenes.TryGetValue(scene, out var list) ? list : [];

    public GameOverrides AddApp(IInstaller installer)
    {
        App.Add(installer);
        return this;
    }

    public GameOverrides AddScene(string scene, IInstaller installer)
    {
        if (!_scenes.TryGetValue(scene, out var list)) _scenes[scene] = list = new List<IInstaller>();
        list.Add(installer);
        return this;
    }
}
