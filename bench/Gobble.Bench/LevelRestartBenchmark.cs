using System.Diagnostics;
using System.Globalization;
using Autofac;
using Gobble.Engine;
using Gobble.Engine.DI;
using Gobble.Levels;
using LevelSetting;

namespace Gobble.Bench;

/// <summary>
/// What making and taking away a level costs headless, at 300, 1,000 and 3,000 food items: building an instance
/// (copy and wake) and tearing one down (switch off, destroy), per item, which should not grow with the item count;
/// and the game's own restart after a lost attempt (half the food eaten, one item in flight), which puts the level
/// back: the frame it happens in, the frames until the food is all back, and the worst frame of the restart and the
/// frames after it, which should stay under a 60 fps frame (16.7 ms) however large the level; with what the restart
/// frame allocates and the collections that came meanwhile.
/// <c>dotnet run -c Release --project bench/Gobble.Bench -- restart</c>.
/// </summary>
internal static class LevelRestartBenchmark
{
    private const int RESTARTS = 8;
    private const int SETTLE_FRAMES = 120;
    private const int AFTER_FRAMES = 30;
    private const int WARM_UP_RESTARTS = 3;
    private const int EAT_FRAMES = 60;

    public static int Run(string[] args)
    {
        var sizes = Options.Value(args, "--items") is string list
            ? list.Split(',').Select(s => int.Parse(s, CultureInfo.InvariantCulture)).ToArray()
            : [300, 1000, 3000];
        var restarts = Options.Int(args, "--restarts", RESTARTS);
        Log.WriteToConsole = false;
        Console.WriteLine($"level restarts headless, {restarts} of each size (GC: {(System.Runtime.GCSettings.IsServerGC ? "server" : "workstation")})");
        foreach (var items in sizes) Measure(items, restarts);
        return 0;
    }

    private static void Measure(int items, int restarts)
    {
        var data = Path.Combine(Path.GetTempPath(), "gobble-bench", Guid.NewGuid().ToString("N"));
        using var host = new HeadlessHost(new EngineOptions { DataPath = data, RandomSeed = 7, IsHeadless = true });
        var template = LevelBuilder.Build(AutoplayFrameBenchmark.FoodField(items));
        var settings = new LevelSettings { Name = "Bench", levelTimer = 1e6f };
        settings.levels.Add(new LevelSO { Name = "field", level = template.GetComponent<Level>()! });
        var overrides = new GameOverrides().AddApp(new DelegateInstaller(b => b.RegisterInstance(settings).AsSelf()));
        GameBootstrap.Start(host.Runtime, LaunchOptions.Parse(["--headless", "--data-dir", data]), overrides);
        host.StepUntil(() => host.Runtime.Scenes.GetSceneByName("Ui") != null && host.Runtime.Scenes.GetSceneByName("Loading") == null);
        var game = host.Runtime.Scenes.GetSceneByName("Game")!;
        var controller = game.Scope!.Resolve<LevelController>();
        var generator = game.FindObjectOfType<Generator>()!;
        host.StepFrames(SETTLE_FRAMES);

        // Build and teardown on their own, all at once: the cost per item.
        var builds = new List<double>();
        var teardowns = new List<double>();
        var holder = new GameObject("Holder", game).Transform;
        for (var i = 0; i < restarts; i++)
        {
            var clock = Stopwatch.StartNew();
            var copy = GameObject.Instantiate(template, holder);
            builds.Add(clock.Elapsed.TotalMilliseconds);
            host.Step();
            clock.Restart();
            copy.SetActive(false);
            GameObject.Destroy(copy);
            host.Step();
            teardowns.Add(clock.Elapsed.TotalMilliseconds);
        }

        // The copies above are the bench's own garbage, hundreds of megabytes the game never makes.
        GC.Collect();
        GC.WaitForPendingFinalizers();

        // The game's restart: the frame it happens in (as a button's would), then the frames until the level is whole.
        // A few restarts first, unmeasured: the played build runs precompiled code from its first restart, this one
        // would otherwise time the just-in-time compiler's first, unoptimised code.
        for (var i = 0; i < WARM_UP_RESTARTS; i++)
        {
            host.StepFrames(SETTLE_FRAMES);
            EatHalf(controller);
            host.StepFrames(EAT_FRAMES);
            controller.RestartLevel();
            host.StepFrames(AFTER_FRAMES);
        }
        var restartFrames = new List<double>();
        var wholeFrames = new List<double>();
        var steady = new List<double>();
        var afterWorst = 0.0;
        var restartBytes = new List<double>();
        var paused = TimeSpan.Zero;
        var collections = new int[3];
        for (var i = 0; i < restarts; i++)
        {
            for (var f = 0; f < SETTLE_FRAMES; f++) steady.Add(Time(host.Step));
            EatHalf(controller);
            // Not steady: a thousand and more items in flight and popping at once.
            host.StepFrames(EAT_FRAMES);
            EatOneMore(controller);
            var before = Enumerable.Range(0, 3).Select(GC.CollectionCount).ToArray();
            var allocated = GC.GetAllocatedBytesForCurrentThread();
            var pausedBefore = GC.GetTotalPauseDuration();
            restartFrames.Add(Time(() =>
            {
                controller.RestartLevel();
                host.Step();
            }));
            restartBytes.Add(GC.GetAllocatedBytesForCurrentThread() - allocated);
            for (var f = 0; f < AFTER_FRAMES; f++)
            {
                var awake = generator.IsLevelAwake;
                var t = Time(host.Step);
                if (!awake) wholeFrames.Add(t);
                else steady.Add(t);
                afterWorst = Math.Max(afterWorst, t);
            }
            for (var g = 0; g < 3; g++) collections[g] += GC.CollectionCount(g) - before[g];
            paused += GC.GetTotalPauseDuration() - pausedBefore;
        }
        var worst = Math.Max(restartFrames.Max(), afterWorst);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{items,5} items: build {1000.0 * Median(builds) / items:F1} µs/item, teardown {1000.0 * Median(teardowns) / items:F1} µs/item (all at once); "
            + $"restart frame {Median(restartFrames):F1} ms median, {restartFrames.Max():F1} worst; waking frames after it {wholeFrames.Count / (double)restarts:F1}, "
            + $"worst {(wholeFrames.Count > 0 ? wholeFrames.Max() : 0):F1} ms; worst of the restart and its next {AFTER_FRAMES} frames {worst:F1} ms; steady frame {Median(steady):F2} ms; "
            + $"restart frame allocates {Median(restartBytes) / 1024:F0} KB; collections (gen 0/1/2) over the restarts and their next {AFTER_FRAMES} frames {collections[0]}/{collections[1]}/{collections[2]}, pausing {paused.TotalMilliseconds:F0} ms in all"));
        try
        {
            Directory.Delete(data, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    // A restart after a lost attempt: half the food eaten and popped, one item still in flight.
    private static void EatHalf(LevelController controller)
    {
        var level = controller.CurrentLevel!;
        for (var i = 0; i < level.ItemsCount; i += 2) level.AllItems[i].Move(level.Transform);
    }

    private static void EatOneMore(LevelController controller)
    {
        var level = controller.CurrentLevel!;
        level.AllItems[1].Move(level.Transform);
    }

    private static double Time(Action step)
    {
        var clock = Stopwatch.StartNew();
        step();
        return clock.Elapsed.TotalMilliseconds;
    }

    private static double Median(List<double> values)
    {
        var sorted = values.Order().ToArray();
        return sorted[sorted.Length / 2];
    }
}
