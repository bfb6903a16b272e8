/*
 * Checks the order in which scenes come and go from the splash to play, how their scopes nest, and
 * how SceneLoader behaves on held, unknown and unneeded requests. The order is read from the log
 * or from SceneLoaded events. The loader tests call it directly and step frames by hand to see
 * when its effects arrive.
 */
using Core.Scenes;
using Gobble.Engine;

namespace Gobble.Tests.App;

public sealed class SceneFlowTests
{
    private static string[] SceneLines(TestGame game) =>
        game.Log.Infos.Where(l => l.StartsWith("Scene ", StringComparison.Ordinal)).ToArray();

    private static void UseInitialiser(GameOverrides overrides) =>
        overrides.ReplaceScene(nameof(SceneType.Loading), LoadingScene.BuildWithIniter);

    [Fact]
    public void With_the_initialiser_the_splash_gives_way_to_loading_which_loads_game_then_ui_and_unloads_itself()
    {
        using var game = TestGame.Start(overrides: UseInitialiser);

        game.StepUntilPlaying();

        // The whole list is compared in log order, so an extra, missing or swapped load or unload
        // fails the test.
        Assert.Equal(
        [
            "Scene \"Splash\" loaded (Single)",
            "Scene \"Splash\" unloaded",
            "Scene \"Loading\" loaded (Single)",
            "Scene \"Game\" loaded (Additive)",
            "Scene \"Loading\" unloaded",
            "Scene \"Ui\" loaded (Additive)",
        ], SceneLines(game));
        Assert.Equal(["Game", "Ui"], game.LoadedScenes);
    }

    [Fact]
    public void The_ui_scope_is_a_child_of_the_game_scope_which_started_first()
    {
        using var game = TestGame.Start(overrides: UseInitialiser);
        var started = new List<string>();
        game.Runtime.Scenes.SceneLoaded += (scene, _) => started.Add(scene.Name);

        game.StepUntilPlaying();

        // The splash is filtered out because the handler is attached only after Start, so the test
        // does not depend on whether its load is seen.
        Assert.Equal(["Loading", "Game", "Ui"], started.Where(s => s != GameBootstrap.SPLASH_SCENE));
        // The chain is app, then Game, then Ui. Game has to be loaded first because its scope is
        // the parent of Ui's.
        Assert.Same(game.Scene("Game")!.Scope, game.Scene("Ui")!.Scope!.Parent);
        Assert.Same(game.Runtime.AppScope, game.Scene("Game")!.Scope!.Parent);
    }

    [Fact]
    public void A_held_load_polls_once_a_frame_completes_at_0_9_and_the_scene_activates_the_frame_after()
    {
        using var game = TestGame.Start(sceneLoadFrames: 3).StepUntilPlaying();
        game.Runtime.Scenes.Register("Extra", _ => { });
        Task? load = null;
        // The task is kept rather than awaited, so its state can be inspected between frames.
        game.Runtime.WithMainThread(() => load = game.Resolve<SceneLoader>().LoadSceneAsync("Extra", LoadSceneMode.Additive));

        game.StepFrames(2);
        Assert.False(load!.IsCompleted);
        // With three load frames the task is pending after two, complete after the third, and the
        // scene is there after the fourth. Code that awaits a load must not expect the scene's
        // objects at once.
        game.StepFrames(1);
        Assert.True(load.IsCompletedSuccessfully);
        Assert.Null(game.Scene("Extra")); // completion does not wait for the activation
        game.StepFrames(1);
        Assert.NotNull(game.Scene("Extra"));
    }

    [Fact]
    public void A_scene_the_build_does_not_hold_fails_the_awaited_load()
    {
        using var game = TestGame.Start();
        Exception? error = null;
        // No frame is stepped before the assertion, so the exception must have reached the catch
        // when this call returns. If nothing is thrown, error stays null and the assertion fails.
        game.Runtime.WithMainThread(async () =>
        {
            try
            {
                await game.Resolve<SceneLoader>().LoadSceneAsync("Nowhere", LoadSceneMode.Additive);
            }
            catch (ArgumentException e)
            {
                error = e;
            }
        });

        Assert.Contains("Nowhere", error?.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void Unloading_a_scene_that_is_not_loaded_is_logged_and_changes_nothing()
    {
        using var game = TestGame.Start().StepUntilPlaying();

        // Loading has already unloaded itself by the time play starts, so this names a scene that
        // is no longer loaded. The loader must report it in the log instead of throwing.
        game.Resolve<SceneLoader>().UnloadSceneAsyns(nameof(SceneType.Loading));
        game.StepFrames(1);

        Assert.Contains(game.Log.Errors, e => e.Contains("Unloading scene 'Loading'", StringComparison.Ordinal));
        Assert.Equal(["Game", "Ui"], game.LoadedScenes);
    }
}
