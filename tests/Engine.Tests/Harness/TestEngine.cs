/*
 * Gives engine tests a running game without a window: it builds the runtime, registers the scenes,
 * starts the host and then lets the test step time by hand. Start is the only way to make one, and
 * the test then steps frames, seconds or up to a condition through the host. A fixed random seed
 * and a manual clock keep runs repeatable.
 */
using Gobble.Engine.DI;

namespace Gobble.Engine.Tests.Harness;

/// <summary>
/// A headless runtime in a temporary data directory with one scene, "Test", built by the caller; frames last
/// 1/60 s unless set. Disposing it shuts the runtime down and deletes the directory.
/// </summary>
public sealed class TestEngine : IDisposable
{
    private TestEngine(HeadlessHost host, string dataPath)
    {
        Host = host;
        DataPath = dataPath;
    }

    public HeadlessHost Host { get; }

    public EngineRuntime Runtime => Host.Runtime;

    public string DataPath { get; }

    /// <summary>
    /// Looked up again on each use, so it throws once another scene has replaced "Test".
    /// </summary>
    public Scene Scene => Runtime.Scenes.GetSceneByName("Test") ?? throw new InvalidOperationException("Test scene is not loaded.");

    public static TestEngine Start(Action<Scene>? build = null, IEnumerable<IInstaller>? appInstallers = null,
        float frameDuration = HeadlessHost.DEFAULT_FRAME, Action<SceneManager>? scenes = null, string? dataPath = null,
        IClock? clock = null, int sceneLoadFrames = 3)
    {
        // A directory passed in by the caller is treated like a made one: Dispose deletes it too.
        dataPath ??= TempDirectory();
        var host = new HeadlessHost(new EngineOptions
        {
            DataPath = dataPath,
            RandomSeed = 1234,
            Clock = clock ?? new ManualClock(new DateTime(2026, 1, 1, 12, 0, 0, DateTimeKind.Utc)),
            SceneLoadFrames = sceneLoadFrames,
        }, frameDuration);
        // Scenes are registered before the host starts, so that starting can load them.
        host.Runtime.Scenes.Register("Test", build ?? (_ => { }));
        scenes?.Invoke(host.Runtime.Scenes);
        host.Start(appInstallers ?? []);
        return new TestEngine(host, dataPath);
    }

    public static string TempDirectory()
    {
        var path = Path.Combine(Path.GetTempPath(), "gobble-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(path);
        return path;
    }

    public void StepFrames(int count) => Host.StepFrames(count);

    public void StepSeconds(float seconds) => Host.StepSeconds(seconds);

    public void StepUntil(Func<bool> condition, int maxFrames = 600) => Host.StepUntil(condition, maxFrames);

    public void Dispose()
    {
        // The runtime goes first, because shutting down still writes to the directory.
        Host.Dispose();
        try
        {
            Directory.Delete(DataPath, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
