/*
 * Feeds thousands of damaged variants of valid progress records, level files and version texts to
 * the parsers that read them. Each test sorts its inputs into read or refused and checks the rules
 * that hold for whatever was read. It then demands a minimum of both, since a run where nearly all
 * inputs fail, or nearly all pass, would prove little. In the first two tests InvalidDataException
 * is the accepted refusal, and another exception ends the test as a failure.
 */
using System.Globalization;
using AppVersionComparer;
using Gobble.Engine;
using Gobble.Levels;

namespace Gobble.Tests.Robustness;

/// <summary>The game's own readers over damaged variants of real inputs: each ends as a value or its documented rejection.</summary>
public sealed class ReaderFuzzTests
{
    /// <summary>
    /// The closing thresholds are shares of this number: a tenth is 300 inputs, a twentieth 150 and
    /// a fortieth 75.
    /// </summary>
    private const int INPUTS = 3000;

    [Fact]
    public void Every_damaged_progress_text_gives_a_record_that_stores_and_reads_back_the_same()
    {
        var clock = new ManualClock(TestHost.StartTime);
        var time = new GameTime();
        var real = new PlayerProgress(clock, time);
        real.SetCoins(150);
        real.SetSpecialLevelForDebug(20);
        real.SetCountry("DE");
        var (read, refused) = (0, 0);

        foreach (var text in InputFuzzer.Mutations(20260303, INPUTS, real.Serialize()))
        {
            PlayerProgress progress;
            try
            {
                progress = PlayerProgress.Parse(text, clock, time, out _);
            }
            catch (InvalidDataException)
            {
                refused++;
                continue;
            }
            read++;
            var stored = progress.Serialize();
            var again = PlayerProgress.Parse(stored, clock, time, out var rejected);
            // Rejected parts are ignored on the first parse, as that text is damaged, but what the
            // record itself wrote must be taken back whole.
            Assert.Empty(rejected);
            Assert.Equal(stored, again.Serialize());
        }
        Assert.True(read > INPUTS / 10 && refused > INPUTS / 10, $"read {read}, refused {refused}");
    }

    [Fact]
    public void Every_damaged_level_file_is_a_level_within_its_limits_or_refused_with_a_message()
    {
        var folder = Path.Combine(AppContext.BaseDirectory, "content", LevelCatalog.FOLDER);
        var samples = Directory.GetFiles(folder, "*.json").Order(StringComparer.Ordinal).Select(File.ReadAllText).ToArray();
        var (read, refused) = (0, 0);

        foreach (var text in InputFuzzer.Mutations(20260304, INPUTS, samples))
        {
            LevelFile level;
            try
            {
                level = LevelFile.Parse("fuzzed", text, LevelKinds.IsFood, LevelKinds.IsProp);
            }
            catch (InvalidDataException e)
            {
                Assert.False(string.IsNullOrWhiteSpace(e.Message));
                refused++;
                continue;
            }
            read++;
            Assert.InRange(level.Food.Count, 0, LevelFile.MAX_FOOD);
            // InRange includes its ends, so float.Epsilon, the smallest positive float, as the
            // lower end makes a side of zero fail.
            Assert.InRange(level.FloorSize.X, float.Epsilon, LevelFile.MAX_FLOOR_SIDE);
            Assert.InRange(level.FloorSize.Y, float.Epsilon, LevelFile.MAX_FLOOR_SIDE);
            // The floor is centred on the origin, so a side of 10 allows positions from -5 to 5.
            // FloorSize.Y is the depth and is compared with Z.
            var half = level.FloorSize / 2f;
            Assert.All(level.Food.Select(f => f.Position).Concat(level.Props.Select(p => p.Position)).Append(level.Start),
                p => Assert.True(MathF.Abs(p.X) <= half.X && MathF.Abs(p.Z) <= half.Y && MathF.Abs(p.Y) <= LevelFile.MAX_HEIGHT, $"{p}"));
            Assert.All(level.Registers, r => Assert.InRange(r.Coins, 0, LevelFile.MAX_REGISTER_COINS));
        }
        Assert.True(read > INPUTS / 40 && refused > INPUTS / 10, $"read {read}, refused {refused}");
    }

    [Fact]
    public void Every_damaged_version_text_is_a_version_of_two_to_four_parts_or_refused()
    {
        var (read, refused) = (0, 0);
        foreach (var text in InputFuzzer.Mutations(20260305, INPUTS, "1.4.2", "1.10.3.7", "2.0", "0.0.0.0", "\"1.5\""))
        {
            if (!AppVersionComparerService.TryParse(text, out var version))
            {
                refused++;
                continue;
            }
            read++;
            // Unused places hold -1, so "2.0" gives the parts 2 and 0, with nothing but -1 after
            // them.
            var parts = version.TakeWhile(p => p >= 0).ToArray();
            Assert.InRange(parts.Length, 2, 4);
            Assert.All(version.Skip(parts.Length), p => Assert.Equal(-1, p));
            // What was read is what was written, less leading zeros.
            Assert.Equal(string.Join('.', text.Split('.').Select(p => int.Parse(p, CultureInfo.InvariantCulture))), string.Join('.', parts));
        }
        Assert.True(read > INPUTS / 20 && refused > INPUTS / 10, $"read {read}, refused {refused}");
    }
}
