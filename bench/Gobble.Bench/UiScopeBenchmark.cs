using BenchmarkDotNet.Attributes;
using Gobble.Engine;
using Gobble.Engine.DI;
using Installers;

namespace Gobble.Bench;

/// <summary>
/// Building the UI scene's scope as its activation does, over the live UI scene: the child scope of the game scene's
/// with the UI installer's bindings (each window's view found in the scene), its eager window controllers and their
/// start; then its end. Warm: the scene, the types and the container are known from the game's own start.
/// </summary>
[MemoryDiagnoser]
public class UiScopeBenchmark
{
    private HeadlessHost _host = null!;
    private string _dataPath = null!;
    private ScopeContext _game = null!;
    private IInstaller[] _installers = null!;

    [GlobalSetup]
    public void Setup()
    {
        _dataPath = Path.Combine(Path.GetTempPath(), "gobble-bench", Guid.NewGuid().ToString("N"));
        Log.WriteToConsole = false;
        _host = new HeadlessHost(new EngineOptions { DataPath = _dataPath, RandomSeed = 7, IsHeadless = true });
        GameBootstrap.Start(_host.Runtime, LaunchOptions.Parse(["--headless", "--data-dir", _dataPath]));
        _host.StepUntil(() => _host.Runtime.Scenes.GetSceneByName("Ui") != null && _host.Runtime.Scenes.GetSceneByName("Loading") == null);
        _game = _host.Runtime.Scenes.GetSceneByName("Game")!.Scope!;
        _installers = [new UiSceneInstaller(_host.Runtime.Scenes.GetSceneByName("Ui")!)];
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _host.Dispose();
        Directory.Delete(_dataPath, recursive: true);
    }

    [Benchmark(Description = "UI scene scope: build, start and end")]
    public void BuildUiScope()
    {
        using var scope = _game.CreateChild("UiBench", _installers);
    }
}
