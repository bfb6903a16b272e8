using Gobble.Engine;
using Installers;

namespace Core.Scenes;

/// <summary>The UI scene, loaded over the game scene; its scope is a child of the game scene's.</summary>
public static class UiScene
{
    public const string ROOT_NAME = "Ui";

    public static void Build(Scene scene)
    {
        SceneScopes.AddHolder(scene, nameof(SceneType.Game), new UiSceneInstaller(scene));
        // The windows, the HUD and the level bar go under this root, with the game UI.
        _ = new GameObject(ROOT_NAME, scene);
    }
}
