/*
 * Kills a process that saves in a tight loop and checks that the files left behind are whole.
 * StartSaveLoop runs this test assembly as a program, WaitForReady holds back until its records
 * are registered, and a random delay picks the moment of the kill. The folder is kept between
 * kills, so the coin count carries over from one child to the next and may never drop.
 */
using System.Diagnostics;
using Gobble.Engine;
using TavrellCommon.UserProfile;

namespace TavrellCommon.Tests.SaveSystem;

public sealed class CrashDuringSaveTests : IDisposable
{
    private const int KILLS = 24;

    private readonly SaveFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    [Fact]
    public async Task A_process_killed_at_random_moments_while_saving_leaves_only_whole_files()
    {
        var random = new Random(20260304);
        var coins = 0;
        for (var kill = 0; kill < KILLS; kill++)
        {
            using var child = StartSaveLoop();
            // Without this wait, a short delay could run out while the runtime is still starting,
            // before any save.
            await WaitForReady(child);
            await Task.Delay(random.Next(5, 120));
            child.Kill(entireProcessTree: true);
            await child.WaitForExitAsync();

            using var log = Log.Capture();
            var container = _folder.NewContainer().RegisterSaveable(new UserInventory()).RegisterSaveable(new UserData())
                .RegisterSaveable(new SampleRecord());

            Assert.Empty(log.Errors);
            Assert.Empty(Directory.GetFiles(_folder.SavesPath, "*.corrupt-*"));
            Assert.Equal(20_000, container.GetData<SampleRecord>().Scores.Count);
            // Each round of the loop adds a coin and saves, so what reaches disk only ever grows.
            var saved = container.GetData<UserInventory>().GetItemCount("coins");
            // An equal count is allowed, as a child may die before its first new coin reaches
            // disk.
            Assert.True(saved >= coins, $"coins went back from {coins} to {saved}");
            coins = saved;
        }
        // More than 24 coins over 24 kills means that the children saved more than once each on
        // average.
        Assert.True(coins > KILLS, $"only {coins} saves reached disk");
    }

    private Process StartSaveLoop()
    {
        // The dotnet command line sets this variable to its own path; without it, "dotnet" is
        // looked up on the PATH.
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(typeof(SaveLoopProgram).Assembly.Location);
        start.ArgumentList.Add(SaveLoopProgram.COMMAND);
        start.ArgumentList.Add(_folder.DataPath);
        return Process.Start(start) ?? throw new InvalidOperationException("The save loop did not start.");
    }

    private static async Task WaitForReady(Process child)
    {
        // One 60-second limit covers both reads, so a silent child fails the test instead of
        // hanging it.
        using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(60));
        var line = await child.StandardOutput.ReadLineAsync(timeout.Token);
        if (line != SaveLoopProgram.READY)
        {
            var errors = await child.StandardError.ReadToEndAsync(timeout.Token);
            throw new InvalidOperationException($"The save loop said '{line}' instead of ready: {errors}");
        }
    }
}
