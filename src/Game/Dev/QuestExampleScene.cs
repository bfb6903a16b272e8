using Gobble.Engine;
using TavrellCommon.Quest.Scripts.Example;
using TavrellCommon.SaveSystem;

namespace Gobble;

/// <summary>
/// The quest module's example scene with the sample controller: <c>dotnet run --project src/Game -- --scene QuestExample</c>.
/// It plays on the run's own save container, so what it pays lands in that data directory.
/// </summary>
public static class QuestExampleScene
{
    public const string NAME = "QuestExample";

    public static void Register() =>
        DevScenes.Add(NAME, "the quest module's example: its sample controller, the daily and achievements windows and the banner", Build);

    public static void Build(Scene scene) =>
        ExampleQuestScene.Build(scene, scene.Runtime.AppScope!.Resolve<DataContainer>());
}
