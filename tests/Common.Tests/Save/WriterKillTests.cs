/*
 * Kills a child process that saves through the background writer, then opens its files as a new
 * run would. The child reports each finished write as a line such as "prefs 12" or "saves 10", and
 * the test remembers the newest round of each kind. After the kill, the stored rounds may not be
 * older than those reported, and nothing may be logged or set aside as corrupt. All kills share
 * one folder, so each child starts from the files the last one left.
 */
using System.Globalization;
using Gobble.Engine;

namespace TavrellCommon.Tests.Save;

public sealed class WriterKillTests : IDisposable
{
    private const int KILLS = 12;

    private readonly SaveFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    [Fact]
    public async Task The_background_writer_killed_mid_work_leaves_every_file_readable_with_the_last_completed_change()
    {
        var random = new Random(20260305);
        var (lastPrefs, lastSaves) = (0, 0);
        for (var kill = 0; kill < KILLS; kill++)
        {
            using var child = ChildProcess.Start(ChildProcess.Dotnet(typeof(WriterLoopProgram).Assembly.Location, WriterLoopProgram.COMMAND, _folder.DataPath));
            // Killed after a random number of completed writes (counted, not timed): wherever the writer is then.
            var (prefs, saves) = (0, 0);
            using var timeout = new CancellationTokenSource(ChildProcess.DefaultTimeout);
            // Runs on past the drawn count until a "saves" line has come, because the child saves
            // its records only once in ten rounds.
            for (var lines = random.Next(3, 120); lines > 0 || saves == 0;)
            {
                // A null line means the child closed its output by exiting, so its error text is
                // put into the exception.
                var line = await child.StandardOutput.ReadLineAsync(timeout.Token)
                           ?? throw new InvalidOperationException("The writer loop ended: " + await child.StandardError.ReadToEndAsync(timeout.Token));
                var round = int.Parse(line.Split(' ')[1], CultureInfo.InvariantCulture);
                if (line.StartsWith("prefs", StringComparison.Ordinal)) prefs = round;
                else saves = round;
                lines--;
            }
            child.Kill(entireProcessTree: true);
            await child.WaitForExitAsync(timeout.Token);

            using var log = Log.Capture();
            var store = new PreferenceStore(Path.Combine(_folder.DataPath, PreferenceStore.FILE_NAME), _folder.Clock);
            var container = SaveLoopProgram.WithLoopRecords(_folder.NewContainer());

            Assert.Empty(log.Errors);
            Assert.Empty(Directory.GetFiles(_folder.DataPath, "*.corrupt-*", SearchOption.AllDirectories));
            Assert.Equal(20_000, container.GetData<SampleRecord>().Scores.Count);
            var (storedPrefs, storedSaves) = (store.GetInt(WriterLoopProgram.ROUND_KEY), container.GetData<SampleRecord>().Number);
            // At least, not equal: the writer may have finished further writes between the last
            // line read and the kill. Rounds restart at 1 in each child, so they are compared only
            // within one kill.
            Assert.True(storedPrefs >= prefs, $"the preferences were written with round {prefs} but hold {storedPrefs}");
            Assert.True(storedSaves >= saves, $"the saves were written with round {saves} but hold {storedSaves}");
            // Both values are set in the same round before saving, so a file mixing two rounds
            // would fail here.
            Assert.Contains($"\"_currentlevel\":{storedPrefs}", store.GetString("Progress"), StringComparison.Ordinal);
            (lastPrefs, lastSaves) = (storedPrefs, storedSaves);
        }
        Assert.True(lastPrefs > 0 && lastSaves > 0);
    }
}
