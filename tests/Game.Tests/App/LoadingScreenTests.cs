/*
 * Checks the loading screen in its two forms: one driven by a view, whose bar takes a second to
 * reach 95 percent and holds the screen until then, and the authored one, driven by an
 * initialiser, which goes as soon as both scenes are loaded. The view tests swap the scene in
 * through UseView, wait for it with WaitForView and follow it to its end with RunUntilLoadingEnds.
 * Load length is set in frames, so a test decides whether the loads or the bar finish first.
 */
using Core.Scenes;
using Gobble.Engine.Ui;
using Installers;

namespace Gobble.Tests.App;

public sealed class LoadingScreenTests
{
    private const float FULL = LoadingScene.BAR_WIDTH - 12f; // the fill sits inside the track

    /// <summary>The loading screen driven by its view (the authored scene is driven by its initialiser).</summary>
    private static void UseView(GameOverrides overrides) => overrides.ReplaceScene(nameof(SceneType.Loading), LoadingScene.BuildWithView);

    /// <summary>
    /// Works only in a game started with UseView: the authored loading scene has no
    /// LoadingSceneView, so the result would be null despite the null-forgiving operator.
    /// </summary>
    private static LoadingSceneView WaitForView(TestGame game)
    {
        game.StepUntil(() => game.Scene("Loading") != null);
        return game.Scene("Loading")!.FindObjectOfType<LoadingSceneView>()!;
    }

    /// <summary>
    /// Progress is shown by resizing the image, so its width is the progress. It is also read after
    /// the scene has gone.
    /// </summary>
    private static float Width(LoadingSceneView view) => view.progressImage.RectTransform.SizeDelta.X;

    /// <summary>Steps until the loading scene is gone; returns the game time it went at and the widest bar seen.</summary>
    private static (float GoneAt, float Widest) RunUntilLoadingEnds(TestGame game, LoadingSceneView view)
    {
        var widest = 0f;
        // The condition doubles as a sampler: it records the width each time it is checked, before
        // looking whether the scene is gone, so the last width counts too.
        game.StepUntil(() =>
        {
            widest = Math.Max(widest, Width(view));
            return game.Scene("Loading") == null;
        }, maxFrames: 900);
        return (game.Runtime.Time.TimeSinceStart, widest);
    }

    [Fact]
    public void The_bar_starts_at_a_tenth_of_its_authored_width_and_the_screen_asks_for_60_frames_a_second()
    {
        using var game = TestGame.Start(overrides: UseView);
        // Set away from 60 first, so that the 60 asserted below can only come from the loading
        // screen.
        game.Runtime.Application.TargetFrameRate = 30;
        float? widthAtCreation = null;
        // Subscribed before the scene loads, because the opening width can be seen only at this
        // moment; once WaitForView returns, the bar may already have moved.
        game.Runtime.Scenes.SceneLoaded += (scene, _) =>
        {
            // Raised once the scene's components are awake, before any of them starts.
            if (scene.Name == "Loading") widthAtCreation = Width(scene.FindObjectOfType<LoadingSceneView>()!);
        };

        var view = WaitForView(game);

        Assert.Equal(FULL, view.StartWidth.X, 3);
        Assert.Equal(LoadingScene.BAR_HEIGHT - 12f, view.StartWidth.Y, 3);
        Assert.Equal(0.1f * FULL, widthAtCreation!.Value, 3);
        Assert.Equal(60, game.Runtime.Application.TargetFrameRate);
        Assert.Equal(view.StartWidth.Y, view.progressImage.RectTransform.SizeDelta.Y, 3);
    }

    [Fact]
    public void Loads_faster_than_a_second_keep_the_loading_screen_until_the_bar_reaches_95_percent()
    {
        using var game = TestGame.Start(overrides: UseView, sceneLoadFrames: 3);
        var view = WaitForView(game); // the scene's first frame: the view has started its flow and its bar
        var startedAt = game.Runtime.Time.TimeSinceStart;

        // With three-frame loads both scenes are in long before the bar's second is over, so the
        // screen is still up and the bar still short of its end.
        game.StepUntil(() => view.IsGameSceneLoaded && game.Scene("Ui") != null);
        Assert.NotNull(game.Scene("Loading"));
        Assert.InRange(Width(view), 0.1f * FULL, 0.95f * FULL - 1f);
        Assert.False(view.IsEnded);

        var (goneAt, widest) = RunUntilLoadingEnds(game, view);

        // The bar's full second, plus at most three frames (0.05 s) for the screen to be taken
        // down.
        Assert.InRange(goneAt - startedAt, 1f, 1f + 3f / 60f);
        Assert.Equal(0.95f * FULL, widest, 3);
        Assert.Equal(0.95f * FULL, Width(view), 3);
        Assert.Equal(["Game", "Ui"], game.LoadedScenes);
    }

    [Fact]
    public void Loads_slower_than_a_second_leave_the_bar_resting_at_95_percent_until_both_are_done()
    {
        using var game = TestGame.Start(overrides: UseView, sceneLoadFrames: 90); // each load 1.5 s
        var view = WaitForView(game);
        var startedAt = game.Runtime.Time.TimeSinceStart;

        // 1.2 s lies between the bar's end at 1 s and the first load's end at 1.5 s, so the bar
        // has finished while the Game scene is still missing.
        game.StepSeconds(1.2f);
        Assert.True(view.IsEnded);
        Assert.False(view.IsGameSceneLoaded);
        Assert.Equal(0.95f * FULL, Width(view), 3);
        Assert.NotNull(game.Scene("Loading"));
        Assert.Null(game.Scene("Ui"));

        var (goneAt, widest) = RunUntilLoadingEnds(game, view);

        // The loads run one after the other: 2 x 1.5 s = 3 s. Run side by side they would be over
        // after about half that.
        Assert.True(goneAt - startedAt >= 3f, $"the loading screen went after {goneAt - startedAt} s");
        Assert.Equal(0.95f * FULL, widest, 3); // it never shows a full bar
        Assert.Equal(["Game", "Ui"], game.LoadedScenes);
    }

    [Fact]
    public void The_authored_loading_screen_is_driven_by_its_initialiser_and_goes_as_soon_as_both_scenes_are_loaded()
    {
        using var game = TestGame.Start(sceneLoadFrames: 3);
        game.StepUntil(() => game.Scene("Loading") != null);
        var scene = game.Scene("Loading")!;
        var startedAt = game.Frames;

        Assert.Null(scene.FindObjectOfType<LoadingSceneView>());
        Assert.IsType<LoadingSceneInstaller>(Assert.Single(scene.FindObjectOfType<Gobble.Engine.DI.SceneContext>(includeInactive: true)!.Installers));
        var texts = scene.FindObjectsOfType<Text>().Select(t => t.Value).ToList();
        Assert.Contains(LoadingScene.TITLE, texts);
        foreach (var text in scene.FindObjectsOfType<Text>())
            Assert.True(text.PreferredWidth <= text.RectTransform.Size.X, $"\"{text.Value}\" is {text.PreferredWidth} wide in a {text.RectTransform.Size.X} box");
        var bar = scene.FindObjectOfType<LoadingBarFill>()!.bar;
        var first = bar.RectTransform.SizeDelta.X;
        // Up to a fifth is accepted because the bar may already have grown a little in the scene's
        // first frame.
        Assert.InRange(first, 0.1f * FULL, 0.2f * FULL);
        game.StepFrames(3);
        Assert.InRange(bar.RectTransform.SizeDelta.X, first + 1f, 0.95f * FULL);

        // Every frame shows the loading screen or the main screen: no picture of the bare level in between.
        game.StepUntil(() =>
        {
            // Asserting inside the condition checks the rule at every step, not just at the end.
            var loading = game.Scene("Loading") != null;
            Assert.True(loading || (game.Scene("Ui") != null && game.IsOnTop<MainScreenWindowController>()), $"frame {game.Frames} shows neither screen");
            return !loading;
        });
        // Two loads of three frames each and their activations: well under the view's second.
        Assert.InRange(game.Frames - startedAt, 6, 20);
        Assert.Equal(["Game", "Ui"], game.LoadedScenes);
        // The extra frames give a stray second load time to show up in the log, where each scene
        // must appear exactly once.
        game.StepFrames(10);
        Assert.Equal(1, game.Log.Infos.Count(l => l == "Scene \"Game\" loaded (Additive)"));
        Assert.Equal(1, game.Log.Infos.Count(l => l == "Scene \"Ui\" loaded (Additive)"));
    }
}
