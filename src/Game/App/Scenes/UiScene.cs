using Gobble;
using Gobble.Engine;
using Gobble.GameUi;
using Installers;

namespace Core.Scenes;

/// <summary>The UI scene, loaded over the game scene; its scope is a child of the game scene's.</summary>
public static class UiScene
{
    public const string ROOT_NAME = "Ui";

    public static void Build(Scene scene) => Build(scene, GameplayOptions.Default);

    public static void Build(Scene scene, GameplayOptions options)
    {
        var dataContainer = scene.Runtime.AppScope!.Resolve<TavrellCommon.SaveSystem.DataContainer>();
        SceneScopes.AddHolder(scene, nameof(SceneType.Game), new UiSceneInstaller(scene), new MetaSceneInstaller(scene, dataContainer));
        var root = new GameObject(ROOT_NAME, scene);
        UiSceneLayout.Build(scene, root.Transform, options.Autoplay, options.Debug);
        if (options.UiState != null) root.AddComponent<UiStateDirector>().state = options.UiState;
    }
}
