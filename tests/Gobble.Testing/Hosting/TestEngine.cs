using Gobble.Engine;
using Gobble.Engine.DI;

namespace Gobble.Testing;

/// <summary>
/// The engine alone in a test host with one scene, "Test", built by the caller; frames last 1/60 s unless set.
/// Disposing it shuts the runtime down and deletes the directory.
/// </summary>
public sealed class TestEngine : TestHost
{
    public const string SCENE = "Test";

    private TestEngine(string? dataPath, IClock? clock, float frameDuration, int sceneLoadFrames)
        : base(dataPath, clock as ManualClock, frameDuration: frameDuration,
            options: o => o with { Clock = clock ?? o.Clock, SceneLoadFrames = sceneLoadFrames })
    {
    }

    public Scene Scene => Runtime.Scenes.GetSceneByName(SCENE) ?? throw new InvalidOperationException("Test scene is not loaded.");

    public static TestEngine Start(Action<Scene>? build = null, IEnumerable<IInstaller>? appInstallers = null,
        float frameDuration = HeadlessHost.DEFAULT_FRAME, Action<SceneManager>? scenes = null, string? dataPath = null,
        IClock? clock = null, int sceneLoadFrames = 3)
    {
        var engine = new TestEngine(dataPath, clock, frameDuration, sceneLoadFrames);
        try
        {
            engine.Runtime.Scenes.Register(SCENE, build ?? (_ => { }));
            scenes?.Invoke(engine.Runtime.Scenes);
            engine.Start(appInstallers ?? []);
            return engine;
        }
        catch
        {
            engine.Dispose();
            throw;
        }
    }

    /// <summary>A new folder under the system's temporary directory that the caller deletes; a <see cref="Testing.TempDirectory"/> deletes itself.</summary>
    public static string TempDirectory() => new TempDirectory().Path;
}
