/*
 * Runs the actual game program without a window for 120 frames and checks how it behaves from
 * start to exit. One test calls the entry point inside the test process and reads the scene
 * changes, errors and save files it leaves; the other starts a child process and records which
 * libraries it loads. Both point --data-dir at a temporary folder.
 */
using Gobble.Engine;

namespace Gobble.Tests.App;

public sealed class HeadlessRunTests
{
    [Fact]
    public void The_headless_run_goes_from_the_splash_to_the_game_and_ui_drops_loading_and_exits_cleanly()
    {
        using var data = new TempDirectory();
        Log.WriteToConsole = false;
        using var log = Log.Capture();
        var main = typeof(GameBootstrap).Assembly.EntryPoint!;

        // The program's entry point takes one string array, so that array is wrapped in the object
        // array of arguments that Invoke expects.
        var exit = (int)main.Invoke(null, [new[] { "--headless", "--frames", "120", "--data-dir", data.Path }])!;

        Assert.Equal(0, exit);
        // The order is compared as well as the content. Each Single load replaces what was there,
        // while Game and Ui are added on top of it.
        Assert.Equal(
        [
            "Scene \"Splash\" loaded (Single)",
            "Scene \"Splash\" unloaded",
            "Scene \"Loading\" loaded (Single)",
            "Scene \"Game\" loaded (Additive)",
            // The loading scene's initialiser lets it go as the UI's load completes, in the frame the UI comes.
            "Scene \"Loading\" unloaded",
            "Scene \"Ui\" loaded (Additive)",
            // the run's end
            "Scene \"Ui\" unloaded",
            "Scene \"Game\" unloaded",
        ], log.Infos.Where(l => l.StartsWith("Scene ", StringComparison.Ordinal)));
        Assert.Empty(log.Errors);
        Assert.Equal(["AchievementsData.sav", "AnalyticsData.sav", "DailyQuestData.sav", "RateUsData.sav", "UserData.sav", "UserInventory.sav"],
            Directory.GetFiles(Path.Combine(data.Path, "Saves")).Select(Path.GetFileName).Order(StringComparer.Ordinal));
    }

    [Fact]
    public async Task A_headless_run_of_the_game_program_never_loads_raylib()
    {
        using var data = new TempDirectory();
        var trace = data.File("loaded.txt");
        // A child process is needed because this test process may already hold libraries that
        // other tests loaded. Tracing is set on the start information, so it must be in place
        // before the process runs.
        var start = ChildProcess.Dotnet(typeof(GameBootstrap).Assembly.Location, "--headless", "--frames", "120", "--data-dir", data.File("game"));
        LoadedModules.Trace(start, trace);

        var run = await ChildProcess.RunAsync(start);

        Assert.True(run.ExitCode == 0, $"the headless run exited {run.ExitCode}: {run.Errors}");
        var loaded = LoadedModules.Read(trace);
        // The whole game ran: every layer and the physics engine were loaded.
        Assert.Superset(new HashSet<string> { "Gobble", "Gobble.Engine", "Gobble.Platform", "TavrellCommon", "Jitter2" }, loaded.Assemblies.ToHashSet());
        // Checks both halves, the managed wrapper by its assembly name and the native library by
        // its path, since either could be loaded without the other.
        Assert.DoesNotContain("Raylib-cs", loaded.Assemblies);
        Assert.DoesNotContain(loaded.NativeLibraries, path => path.Contains("raylib", StringComparison.OrdinalIgnoreCase));
    }
}
