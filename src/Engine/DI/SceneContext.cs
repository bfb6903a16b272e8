namespace Gobble.Engine.DI;

/// <summary>
/// The scope holder of a scene: its installers, run in order when the scene activates, and the scene whose scope is
/// the parent of this one (none: the application scope).
/// </summary>
public sealed class SceneContext : Component
{
    public List<IInstaller> Installers { get; } = new();

    /// <summary>Name of the loaded scene whose scope this scene's scope is a child of; null for the application scope.</summary>
    public string? ParentScene { get; set; }
}
