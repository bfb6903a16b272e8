using System.Globalization;
using System.Text;
using Autofac;
using BenchmarkDotNet.Attributes;
using Gobble.Engine;
using Gobble.Engine.DI;
using Gobble.Levels;

namespace Gobble.Bench;

/// <summary>
/// The whole game's headless frame while the bot plays a level of <see cref="Items"/> food items spread over the same
/// floor: the real composition root, physics, the ragdoll, the eating sweeps. Each iteration starts the level afresh and
/// measures <see cref="FRAMES"/> frames of play, reported per frame. The frame should allocate nothing in steady play,
/// also at 3,000 items, and a level of 1,000 items should cost at most half as much again as one of 100 (the sweeps
/// ask the broad phase, they do not scan the food).
/// </summary>
[MemoryDiagnoser]
[WarmupCount(4)]
[IterationCount(30)]
public class AutoplayFrameBenchmark
{
    // Long enough for a steady figure, short enough that the bot is still eating the 100 items (it needs ~3,300).
    private const int FRAMES = 2000;

    private TestHost _host = null!;
    private LevelController _controller = null!;

    [Params(100, 300, 1000, 3000)]
    public int Items { get; set; }

    /// <summary>A level of <paramref name="items"/> apples on a grid over a 24 × 48 floor, the start at one end.</summary>
    public static LevelFile FoodField(int items)
    {
        var columns = (int)MathF.Ceiling(MathF.Sqrt(items / 2f));
        var rows = (int)MathF.Ceiling(items / (float)columns);
        var text = new StringBuilder();
        text.Append(CultureInfo.InvariantCulture, $$"""{ "floor": [24, 48], "start": [0, -23], "food": [""");
        for (var i = 0; i < items; i++)
        {
            var x = -10f + 20f * (i % columns) / Math.Max(1, columns - 1);
            var z = -20f + 42f * (i / columns) / Math.Max(1, rows - 1);
            text.Append(CultureInfo.InvariantCulture, $$"""{{(i > 0 ? "," : "")}}{ "kind": "apple", "at": [{{x:0.###}}, {{z:0.###}}] }""");
        }
        text.Append("] }");
        return LevelFile.Parse($"field-{items}", text.ToString(), LevelKinds.IsFood, LevelKinds.IsProp);
    }

    [GlobalSetup]
    public void Setup()
    {
        Log.WriteToConsole = false;
        _host = new TestHost(seed: 7, options: o => o with { IsHeadless = true });
        var settings = new LevelSettings { Name = "Bench", levelTimer = 1e6f };
        settings.levels.Add(LevelCatalog.Entry(FoodField(Items)));
        var overrides = new GameOverrides().AddApp(new DelegateInstaller(b => b.RegisterInstance(settings).AsSelf()));
        GameBootstrap.Start(_host.Runtime, LaunchOptions.Parse(["--headless", "--autoplay", "--data-dir", _host.DataPath]), overrides);
        _host.StepUntil(() => _host.Runtime.Scenes.GetSceneByName("Ui") != null && _host.Runtime.Scenes.GetSceneByName("Loading") == null);
        // The headless sound backend keeps what it plays for tests; the game's frame is measured without that list.
        ((Gobble.Engine.Audio.SilentAudioBackend)_host.Runtime.Audio.Backend).IsRecording = false;
        _controller = _host.Runtime.Scenes.GetSceneByName("Game")!.Scope!.Resolve<LevelController>();
    }

    [IterationSetup]
    public void StartLevel()
    {
        _controller.RestartLevel();
        // The bot settles, presses and starts the run; the first bites warm up what eating uses.
        _host.StepFrames(90);
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark(Description = "headless frame during autoplay", OperationsPerInvoke = FRAMES)]
    [InvocationCount(1)]
    public void Frames()
    {
        for (var i = 0; i < FRAMES; i++) _host.Host.Step();
    }
}
