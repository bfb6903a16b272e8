using System.Diagnostics;
using Gobble.Engine;
using TavrellCommon.UserProfile;

namespace TavrellCommon.Tests.Save;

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
            using var child = ChildProcess.Start(ChildProcess.Dotnet(typeof(SaveLoopProgram).Assembly.Location, SaveLoopProgram.COMMAND, _folder.DataPath));
            await ExpectLine(child, SaveLoopProgram.READY);
            // Killed after a save has returned, at a random moment of the saves that follow it; however fast the
            // machine, each run has made at least one whole save.
            await ExpectLine(child, SaveLoopProgram.SAVED);
            await Task.Delay(random.Next(0, 40));
            child.Kill(entireProcessTree: true);
            await child.WaitForExitAsync();
            var reported = 1 + (await child.StandardOutput.ReadToEndAsync()).Split('\n').Count(l => l == SaveLoopProgram.SAVED);

            using var log = Log.Capture();
            var container = SaveLoopProgram.WithLoopRecords(_folder.NewContainer());

            Assert.Empty(log.Errors);
            Assert.Empty(Directory.GetFiles(_folder.SavesPath, "*.corrupt-*"));
            Assert.Equal(20_000, container.GetData<SampleRecord>().Scores.Count);
            // Each round adds a coin and saves: every save the child saw return is on disk, and nothing goes back.
            var saved = container.GetData<UserInventory>().GetItemCount("coins");
            Assert.True(saved >= coins + reported, $"{reported} saves returned but the coins went from {coins} to {saved}");
            coins = saved;
        }
        Assert.True(coins > KILLS, $"only {coins} saves reached disk");
    }

    private static async Task ExpectLine(Process child, string expected)
    {
        using var timeout = new CancellationTokenSource(ChildProcess.DefaultTimeout);
        var line = await child.StandardOutput.ReadLineAsync(timeout.Token);
        if (line != expected)
        {
            var errors = await child.StandardError.ReadToEndAsync(timeout.Token);
            throw new InvalidOperationException($"The save loop said '{line}' instead of {expected}: {errors}");
        }
    }
}
