using Gobble.Engine;
using Installers;

namespace Core.Scenes;

/// <summary>The loading scene: loads the game and UI scenes on top of each other, then goes away.</summary>
public static class LoadingScene
{
    public static void Build(Scene scene) => SceneScopes.AddHolder(scene, null, new LoadingSceneInstaller());
}
