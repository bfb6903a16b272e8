using System.Diagnostics;
using System.Globalization;
using Gobble.Engine;

namespace Gobble.Bench;

/// <summary>
/// The live heap over a long headless run: the bot plays the designed levels (and past them random ones), winning,
/// claiming, losing against a short clock, continuing and restarting as a player would; after the 50th level made and
/// after the last (5,000 unless given) the heap is measured after a full collection. Nothing a level leaves behind
/// should survive it, so the two should be within a few percent.
/// <c>dotnet run -c Release --project bench/Gobble.Bench -- heap --levels 5000</c>.
/// </summary>
internal static class LongRunHeapBenchmark
{
    private const int FIRST = 50;
    private const int SETTLE_FRAMES = 120;

    public static int Run(string[] args)
    {
        var levels = Options.Int(args, "--levels", 5000);
        var levelTime = Options.Int(args, "--level-time", 6);
        var data = Path.Combine(Path.GetTempPath(), "gobble-bench", Guid.NewGuid().ToString("N"));
        Log.WriteToConsole = false;
        var launch = LaunchOptions.Parse(["--headless", "--autoplay", "--data-dir", data, "--seed", "5",
            "--level-time", levelTime.ToString(CultureInfo.InvariantCulture)]);
        using var host = new HeadlessHost(GameBootstrap.CreateEngineOptions(launch, data) with { RandomSeed = 5 });
        GameBootstrap.Start(host.Runtime, launch);
        host.StepUntil(() => host.Runtime.Scenes.GetSceneByName("Ui") != null && host.Runtime.Scenes.GetSceneByName("Loading") == null);
        // The headless sound backend keeps what it plays for tests: the game's own heap is what is measured.
        ((Gobble.Engine.Audio.SilentAudioBackend)host.Runtime.Audio.Backend).IsRecording = false;
        var controller = host.Runtime.Scenes.GetSceneByName("Game")!.Scope!.Resolve<LevelController>();

        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"headless autoplay of {levels} levels ({levelTime} s each), live heap after a full collection:"));
        var clock = Stopwatch.StartNew();
        var made = 0;
        var frames = 0L;
        var level = controller.CurrentLevel;
        long first = 0;
        long last = 0;
        var next = FIRST;
        while (made < levels)
        {
            host.Step();
            frames++;
            if (controller.CurrentLevel == level) continue;
            level = controller.CurrentLevel;
            made++;
            if (made != next && made != levels) continue;
            // The same moment of each level: made, awake, its restart copy made ahead.
            for (var i = 0; i < SETTLE_FRAMES; i++) host.Step();
            frames += SETTLE_FRAMES;
            last = LiveHeap();
            if (made == FIRST) first = last;
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"  after {made,5} levels ({frames} frames, {clock.Elapsed.TotalMinutes:F1} min): {last / 1024.0 / 1024.0:F2} MiB"));
            next = next < 1000 ? next * 2 : next + 1000;
        }
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"after {levels} levels / after {FIRST}: {last / (double)first:F3} (target within 1.10)"));
        return 0;
    }

    private static long LiveHeap()
    {
        for (var i = 0; i < 3; i++)
        {
            GC.Collect();
            GC.WaitForPendingFinalizers();
        }
        return GC.GetTotalMemory(forceFullCollection: true);
    }
}
