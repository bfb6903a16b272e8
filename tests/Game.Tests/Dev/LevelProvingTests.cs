/*
 * Tests the proving run, in which a bot plays levels and the outcome becomes an exit code,
 * messages and a table. Three tests go through the whole command by way of Prove, in this process
 * and with captured text, using a temporary folder for the table or for their own level files. The
 * others call LevelProver and LevelProof directly, to check repeatability, the median and the
 * difficulty with small known numbers.
 */
using Gobble.Levels;
using Gobble.Proving;
using Newtonsoft.Json.Linq;
using Xunit.Abstractions;

namespace Gobble.Tests.Dev;

public sealed class LevelProvingTests(ITestOutputHelper output)
{
    private static readonly string ContentRoot = Path.Combine(AppContext.BaseDirectory, "content");

    [Fact]
    public void The_proving_run_wins_every_shipped_level_and_writes_its_table()
    {
        using var folder = new TempDirectory();
        var (code, text, errors) = Prove("--seeds", "1", "--out", folder.Path);
        output.WriteLine(text);
        Assert.True(code == 0, errors);

        var shipped = LevelCatalog.Files(Path.Combine(ContentRoot, LevelCatalog.FOLDER)).Select(Path.GetFileNameWithoutExtension).ToList();
        var table = JArray.Parse(File.ReadAllText(folder.File(ProvingTable.JSON_FILE)));
        // Rows must match the catalogue's files in number and in order, so a level left out fails
        // here before the figures are looked at.
        Assert.Equal(shipped, table.Select(l => (string)l["level"]!));
        foreach (var level in table)
        {
            Assert.Equal(1, (int)level["wins"]!);
            Assert.InRange((float)level["minTimeLeft"]!, 0.01f, 30f);
            Assert.True((float)level["medianPathLength"]! > 5f, $"{level["level"]} ran {level["medianPathLength"]} m");
            Assert.True((float)level["medianEatenPerSecond"]! > 0.2f);
            // A win needs a share of the time: between 0 and 100 percent.
            Assert.InRange((float)level["difficulty"]!, 1f, 100f);
        }
        Assert.All(shipped, name => Assert.Contains(name!, text, StringComparison.Ordinal));
        Assert.StartsWith("| level | won |", File.ReadAllText(folder.File(ProvingTable.MARKDOWN_FILE)), StringComparison.Ordinal);
        Assert.Equal(new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G' }, File.ReadAllBytes(folder.File(ProvingTable.PICTURE_FILE)).Take(4));
    }

    [Fact]
    public void A_level_the_bot_cannot_win_in_time_fails_the_run_with_its_name()
    {
        using var folder = new TempDirectory();
        // Food at the far end of a long floor: nobody gets there in two seconds.
        File.WriteAllText(folder.File("far-away.json"), """{ "floor": [6, 40], "start": [0, -18], "food": [ { "kind": "apple", "at": [0, 18] } ] }""");
        // Here the food is 2 units from the start, against 36 in the far level, so the same two
        // seconds are enough.
        File.WriteAllText(folder.File("near.json"), """{ "floor": [6, 10], "start": [0, -1], "food": [ { "kind": "apple", "at": [0, 1] } ] }""");
        var (code, text, errors) = Prove("--seeds", "1", "--levels", folder.Path, "--level-time", "2");
        Assert.Equal(1, code);
        Assert.Contains("Not proven: far-away: the bot won none of 1 runs within 2 s", errors, StringComparison.Ordinal);
        // One failed level sets the exit code for the whole run, yet only that level is named as
        // an error; the won one still appears in the output.
        Assert.DoesNotContain("near", errors, StringComparison.Ordinal);
        Assert.Contains("near", text, StringComparison.Ordinal);
    }

    [Fact]
    public void A_level_file_with_a_mistake_fails_the_run_with_the_loaders_message()
    {
        using var folder = new TempDirectory();
        File.WriteAllText(folder.File("typo.json"), """{ "food": [ { "kind": "bannana", "at": [0, 1] } ] }""");
        var (code, _, errors) = Prove("--levels", folder.Path);
        Assert.Equal(1, code);
        // The name is the file's, without its extension, and the message leads to the faulty entry
        // by its zero-based index.
        Assert.Contains("Not proven: typo: cannot be read (food[0].kind: \"bannana\" is no food kind)", errors, StringComparison.Ordinal);
    }

    [Fact]
    public void Seeds_make_the_bots_runs_differ_and_a_seed_repeats_its_run()
    {
        var level = TestLevels.Parse("""
            { "floor": [10, 16], "start": [0, -6], "food": [
              { "kind": "apple", "ring": { "center": [0, 1], "radius": 3, "count": 8 } },
              { "kind": "cookie", "row": { "from": [-4, 6], "to": [4, 6], "count": 5 } } ],
              "props": [ { "kind": "crate", "at": [0, 1] } ] }
            """, "ring");
        var prover = new LevelProver(ContentRoot);
        var first = prover.Run(level, 1, 30f);
        var again = prover.Run(level, 1, 30f);
        var other = Enumerable.Range(2, 3).Select(seed => prover.Run(level, seed, 30f)).ToList();
        Assert.True(first.Won);
        Assert.Equal(first, again);
        // Seeds 2, 3 and 4 were run; at least one has to walk a path more than 0.1 longer or
        // shorter than the first, not all three.
        Assert.Contains(other, run => MathF.Abs(run.PathLength - first.PathLength) > 0.1f);
        // 8 apples on the ring and 5 cookies in the row make 13, so the run of each seed has to
        // eat everything.
        Assert.All(other.Append(first), run => Assert.Equal(13, run.Eaten));
    }

    /// <summary>
    /// Input may be unsorted: 4, 1, 3, 2 sorts to 1, 2, 3, 4 and gives (2 + 3) / 2 = 2.5. An empty
    /// list gives 0 instead of failing.
    /// </summary>
    [Theory]
    [InlineData(new[] { 3f }, 3f)]
    [InlineData(new[] { 5f, 1f, 3f }, 3f)]
    [InlineData(new[] { 4f, 1f, 3f, 2f }, 2.5f)]
    [InlineData(new float[0], 0f)]
    public void The_median_is_the_middle_value_or_the_mean_of_the_two_middle_ones(float[] values, float median) =>
        Assert.Equal(median, LevelProof.Median(values));

    [Fact]
    public void Difficulty_is_the_median_share_of_the_time_needed_with_a_loss_above_100()
    {
        ProvingRun Win(float played) => new(0, true, 30f - played, played, 10f, 10, 10, 0);
        var easy = new LevelProof("easy", 30f, [Win(6f), Win(9f), Win(12f)]);
        Assert.Equal(30f, easy.Difficulty, 3);
        // Two losses leaving half and a quarter of the food: the median run is the loss that left a quarter.
        var hard = new LevelProof("hard", 30f, [Win(27f), new ProvingRun(0, false, 0f, 30f, 10f, 5, 10, 0), new ProvingRun(0, false, 0f, 30f, 10f, 7, 10, 0)]);
        // The win scores 27 / 30 = 90. A loss scores 100 plus the percentage of food left: 5 of 10
        // eaten gives 150, 7 of 10 gives 130. Sorted as 90, 130, 150, the middle is 130.
        Assert.Equal(130f, hard.Difficulty, 3);
        // One win among the runs is enough to prove a level, even when the median run is a loss.
        Assert.True(hard.IsProven);
        Assert.False(new LevelProof("lost", 30f, [new ProvingRun(0, false, 0f, 30f, 1f, 0, 10, 0)]).IsProven);
    }

    private static (int Code, string Output, string Errors) Prove(params string[] arguments)
    {
        var text = new StringWriter();
        var errors = new StringWriter();
        var code = ProvingCommand.Run(LaunchOptions.Parse(["--prove-levels", .. arguments]), text, errors);
        return (code, text.ToString(), errors.ToString());
    }
}
