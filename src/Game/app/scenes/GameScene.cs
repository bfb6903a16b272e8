using Gobble.Engine;
using Installers;

namespace Core.Scenes;

/// <summary>The game scene: the level, the player and the camera live here (added with the gameplay).</summary>
public static class GameScene
{
    public const string ROOT_NAME = "Gameplay";

    public static void Build(Scene scene)
    {
        SceneScopes.AddHolder(scene, null, new GameSceneInstaller(scene));
        // The gameplay's objects (generator, level controller, player, camera rig) go under this root.
        _ = new GameObject(ROOT_NAME, scene);
        // The game scene lives for the whole run, so the ad SDK hears every pause from here.
        new GameObject(nameof(IntegrationInitHelper), scene).AddComponent<IntegrationInitHelper>();
    }
}
