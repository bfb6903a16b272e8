using Autofac;
using BenchmarkDotNet.Attributes;
using Gobble.Engine;
using Gobble.Engine.DI;
using Gobble.Levels;

namespace Gobble.Bench;

/// <summary>
/// The whole game's headless frame while the bot plays a designed level (props, cash registers, a bystander) over and
/// over: each measured stretch holds a whole level, its win, the victory window, the claim with its flying coins and
/// the next level being made. Reported per frame.
/// </summary>
[MemoryDiagnoser]
[WarmupCount(2)]
[IterationCount(15)]
public class AutoplayLevelBenchmark
{
    public const string LEVEL = "08-diner-rush";

    // Enough for the bot to win the level, claim its coins and start the next (checked at set-up).
    private const int FRAMES = 2400;

    private HeadlessHost _host = null!;
    private string _dataPath = null!;

    [GlobalSetup]
    public void Setup()
    {
        _dataPath = Path.Combine(Path.GetTempPath(), "gobble-bench", Guid.NewGuid().ToString("N"));
        Log.WriteToConsole = false;
        _host = new HeadlessHost(new EngineOptions { DataPath = _dataPath, RandomSeed = 7, IsHeadless = true });
        var path = Path.Combine(_host.Runtime.Resources.ContentRoot, LevelCatalog.FOLDER, LEVEL + ".json");
        if (!LevelCatalog.TryRead(path, out var file, out var error)) throw new InvalidOperationException(error);
        var settings = new LevelSettings { Name = "Bench" };
        settings.levels.Add(LevelCatalog.Entry(file));
        var overrides = new GameOverrides().AddApp(new DelegateInstaller(b => b.RegisterInstance(settings).AsSelf()));
        GameBootstrap.Start(_host.Runtime, LaunchOptions.Parse(["--headless", "--autoplay", "--data-dir", _dataPath]), overrides);
        _host.StepUntil(() => _host.Runtime.Scenes.GetSceneByName("Ui") != null && _host.Runtime.Scenes.GetSceneByName("Loading") == null);
        ((Gobble.Engine.Audio.SilentAudioBackend)_host.Runtime.Audio.Backend).IsRecording = false;
        var controller = _host.Runtime.Scenes.GetSceneByName("Game")!.Scope!.Resolve<LevelController>();
        var made = 0;
        var level = controller.CurrentLevel;
        for (var i = 0; i < FRAMES; i++)
        {
            _host.Step();
            if (controller.CurrentLevel == level) continue;
            level = controller.CurrentLevel;
            made++;
        }
        if (made == 0) throw new InvalidOperationException($"The bot did not get through {LEVEL} and its claim in {FRAMES} frames.");
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _host.Dispose();
        Directory.Delete(_dataPath, recursive: true);
    }

    [Benchmark(Description = "headless frame over a designed level, its win and claim", OperationsPerInvoke = FRAMES)]
    [InvocationCount(1)]
    public void Frames()
    {
        for (var i = 0; i < FRAMES; i++) _host.Step();
    }
}
