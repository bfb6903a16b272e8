using Gobble.Engine;
using Installers;
using Integration.Scripts.Analytics;

namespace Core.Scenes;

/// <summary>The build's first scene: its scope's initialiser moves straight on to the loading scene.</summary>
public static class SplashScene
{
    public static void Build(Scene scene)
    {
        SceneScopes.AddHolder(scene, null, new SplashSceneInstaller());
        // The analytics SDK's start-up object sits in the first scene and stays for the run.
        new GameObject(AppMetricaStartup.OBJECT_NAME, scene).AddComponent<AppMetricaStartup>();
    }
}
