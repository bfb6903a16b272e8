using Gobble.Engine;
using Installers;

namespace Core.Scenes;

/// <summary>The build's first scene: its scope's initialiser moves straight on to the loading scene.</summary>
public static class SplashScene
{
    public static void Build(Scene scene) => SceneScopes.AddHolder(scene, null, new SplashSceneInstaller());
}
