using Gobble.Engine;
using Gobble.Engine.DI;

namespace Core.Scenes;

/// <summary>Makes a scene's scope holder: the object whose <see cref="SceneContext"/> lists the scene's installers.</summary>
public static class SceneScopes
{
    public const string HOLDER_NAME = "SceneContext";

    /// <param name="parentScene">The scene whose scope is the parent; none for the application scope.</param>
    public static SceneContext AddHolder(Scene scene, string? parentScene, params IInstaller[] installers)
    {
        var context = new GameObject(HOLDER_NAME, scene).AddComponent<SceneContext>();
        context.ParentScene = parentScene;
        context.Installers.AddRange(installers);
        return context;
    }
}
