/*
 * Takes a test engine's scenes through loading, activation, replacement and unloading, and checks
 * the container scope that a SceneContext gives its scene. Scenes are registered as a name and a
 * build callback, and that callback runs when the scene activates. Loads and unloads are requested
 * first and take effect as StepFrames advances the engine, so the assertions depend on how many
 * frames were stepped. TestEngine supplies a scene named "Test" of its own, which additive loads
 * leave in place.
 */
using Autofac;
using Gobble.Engine.DI;

namespace Gobble.Engine.Tests;

public sealed class SceneTests
{
    /// <summary>
    /// Records its disposal, so a test can tell when the scope that owns it has ended.
    /// </summary>
    private sealed class Disposable : IDisposable
    {
        public bool IsDisposed { get; private set; }
        public void Dispose() => IsDisposed = true;
    }

    /// <summary>
    /// Meant to be called from a scene's build callback, so that the context and its installer are
    /// in place before the scope is built. Parent is the name of another scene, or null when the
    /// scope hangs under no named scene.
    /// </summary>
    private static void WithScope(Scene scene, string? parent, Action<ContainerBuilder> install)
    {
        var context = new GameObject("Context", scene).AddComponent<SceneContext>();
        context.ParentScene = parent;
        context.Installers.Add(new DelegateInstaller(install));
    }

    [Fact]
    public void A_first_scene_that_fails_to_build_fails_the_start_and_leaves_the_one_line_report_to_the_host()
    {
        using var host = new TestHost();
        host.Runtime.Scenes.Register("Broken", _ => throw new IOException("The file 'cache' already exists."));
        using var log = Log.Capture();

        // The build exception leaves Start as the same object that FatalError keeps, neither
        // wrapped nor replaced.
        var error = Assert.Throws<IOException>(() => host.Start([]));

        // The player sees the host's one line; a stack trace in the log would reach the console beside it.
        Assert.Same(error, host.Runtime.FatalError);
        Assert.Empty(log.Errors);
    }

    [Fact]
    public void An_async_load_holds_at_0_9_while_activation_is_forbidden_and_completes_once_allowed()
    {
        using var engine = TestEngine.Start(scenes: s => s.Register("Level", _ => { }), sceneLoadFrames: 3);
        var op = engine.Runtime.Scenes.LoadSceneAsync("Level", LoadSceneMode.Additive);
        // Forbidden before the first step, so the load cannot slip through. Ten frames are well
        // over the three the load needs, which leaves this flag as the only thing holding it at
        // 0.9.
        op.AllowSceneActivation = false;

        engine.StepFrames(10);
        Assert.Equal(0.9f, op.Progress);
        Assert.False(op.IsDone);
        Assert.Null(engine.Runtime.Scenes.GetSceneByName("Level"));

        op.AllowSceneActivation = true;
        engine.StepFrames(1);
        Assert.True(op.IsDone);
        Assert.Equal(1f, op.Progress);
        Assert.NotNull(engine.Runtime.Scenes.GetSceneByName("Level"));
        // An additive load leaves the scene that was already there.
        Assert.NotNull(engine.Runtime.Scenes.GetSceneByName("Test"));
    }

    [Fact]
    public void Scenes_activate_one_per_frame_in_the_order_their_loads_were_requested()
    {
        var activated = new List<string>();
        using var engine = TestEngine.Start(scenes: s =>
        {
            s.Register("A", _ => activated.Add("A"));
            s.Register("B", _ => activated.Add("B"));
        }, sceneLoadFrames: 1);
        var a = engine.Runtime.Scenes.LoadSceneAsync("A", LoadSceneMode.Additive);
        var b = engine.Runtime.Scenes.LoadSceneAsync("B", LoadSceneMode.Additive);
        // Only A is held back. B is allowed to activate but was requested later, so it has to wait
        // its turn.
        a.AllowSceneActivation = false;

        engine.StepFrames(5);
        Assert.Empty(activated); // B is ready but waits behind A

        a.AllowSceneActivation = true;
        engine.StepFrames(1);
        Assert.Equal(["A"], activated);
        // B was ready long ago, yet it needs a frame of its own after A.
        engine.StepFrames(1);
        Assert.Equal(["A", "B"], activated);
        Assert.True(b.IsDone);
    }

    [Fact]
    public void A_scene_scope_is_a_child_of_the_named_scene_and_unloading_ends_it()
    {
        var gameOwned = new Disposable();
        using var engine = TestEngine.Start(scenes: s =>
        {
            // Autofac disposes an instance handed to it together with the scope it was registered
            // in, so gameOwned should live exactly as long as the Game scope.
            s.Register("Game", scene => WithScope(scene, null, b => b.RegisterInstance(gameOwned).AsSelf()));
            s.Register("Ui", scene => WithScope(scene, "Game", b => b.RegisterType<Disposable>().AsSelf().SingleInstance()));
        }, sceneLoadFrames: 1);
        engine.Runtime.Scenes.LoadSceneAsync("Game", LoadSceneMode.Additive);
        engine.StepFrames(2);
        // Ui names Game as its parent, so Game is loaded first.
        engine.Runtime.Scenes.LoadSceneAsync("Ui", LoadSceneMode.Additive);
        engine.StepFrames(2);

        var game = engine.Runtime.Scenes.GetSceneByName("Game")!.Scope!;
        var ui = engine.Runtime.Scenes.GetSceneByName("Ui")!.Scope!;
        // Autofac creates a SingleInstance object on first request; without this call the Ui scope
        // might have nothing to dispose.
        var uiOwned = ui.Resolve<Disposable>();
        Assert.NotSame(gameOwned, uiOwned); // the child's own binding wins in the child
        Assert.Same(gameOwned, game.Resolve<Disposable>());

        // The child goes first, to show that ending its scope leaves the parent's object alive.
        engine.Runtime.Scenes.UnloadSceneAsync("Ui");
        engine.StepFrames(1);
        Assert.True(uiOwned.IsDisposed);
        Assert.False(gameOwned.IsDisposed);
        Assert.Null(engine.Runtime.Scenes.GetSceneByName("Ui"));

        engine.Runtime.Scenes.UnloadSceneAsync("Game");
        engine.StepFrames(1);
        Assert.True(gameOwned.IsDisposed);
    }

    [Fact]
    public void A_missing_scene_fails_the_load_and_an_awaiting_flow_sees_the_error()
    {
        using var engine = TestEngine.Start();
        Exception? seen = null;
        engine.Runtime.WithMainThread(async () =>
        {
            try
            {
                // The failure has to arrive here as an ArgumentException; another type would pass
                // the catch and leave seen null.
                await engine.Runtime.Scenes.LoadSceneAsync("Nowhere", LoadSceneMode.Additive);
            }
            catch (ArgumentException e)
            {
                seen = e;
            }
        });
        engine.StepFrames(1);
        Assert.NotNull(seen);
        Assert.Contains("Nowhere", seen!.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void A_replacing_load_unloads_the_other_scenes_and_restarts_the_level_clock()
    {
        using var engine = TestEngine.Start(scenes: s => s.Register("Next", _ => { }), frameDuration: 0.1f);
        // Five frames of 0.1 s put the level clock at 0.5 s.
        engine.StepFrames(5);
        Assert.Equal(0.5f, engine.Runtime.Time.TimeSinceLevelLoad, 3);

        // With no mode given the load replaces what is loaded. The swap takes place in the next
        // frame, and the clock reads 0 after it, so that frame's own 0.1 s is not counted.
        engine.Runtime.Scenes.LoadScene("Next");
        engine.StepFrames(1);
        Assert.Equal(["Next"], engine.Runtime.Scenes.LoadedScenes.Select(s => s.Name));
        Assert.Equal(0f, engine.Runtime.Time.TimeSinceLevelLoad, 3);
    }
}
