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

        var exit = (int)main.Invoke(null, [new[] { "--headless", "--frames", "120", "--data-dir", data.Path }])!;

        Assert.Equal(0, exit);
        Assert.Equal(
        [
            "Scene \"Splash\" loaded (Single)",
            "Scene \"Splash\" unloaded",
            "Scene \"Loading\" loaded (Single)",
            "Scene \"Game\" loaded (Additive)",
            "Scene \"Ui\" loaded (Additive)",
            "Scene \"Loading\" unloaded",
            // the run's end
            "Scene \"Ui\" unloaded",
            "Scene \"Game\" unloaded",
        ], log.Infos.Where(l => l.StartsWith("Scene ", StringComparison.Ordinal)));
        Assert.Empty(log.Errors);
        Assert.Equal(["AnalyticsData.sav", "UserData.sav", "UserInventory.sav"],
            Directory.GetFiles(Path.Combine(data.Path, "Saves")).Select(Path.GetFileName).Order(StringComparer.Ordinal));
    }
}
