using BenchmarkDotNet.Attributes;
using Gobble.Proving;
using Gobble.Report;

namespace Gobble.Bench;

/// <summary>
/// The play report over made-up players' analytics files (200 players): reading and counting every event against
/// reading the same bytes and counting their lines alone, at 100,000 and at a million events, and the charts and the
/// page drawn from what was counted. Streaming shows as a ratio to the bare read that stays put from 100,000 to a
/// million events, and as allocations that do not grow with the events.
/// </summary>
[MemoryDiagnoser]
public class PlayReportBenchmark
{
    private static readonly string[] LevelNames = Enumerable.Range(1, 12).Select(i => $"level-{i:00}").ToArray();

    private TempDirectory _data = null!;
    private string _charts = null!;
    private PlayData _counted = null!;

    [Params(100_000, 1_000_000)]
    public int Events { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _data = new TempDirectory();
        SampleAnalytics.Write(_data.Path, players: 200, Events);
        _charts = Path.Combine(_data.Path, "report");
        Directory.CreateDirectory(_charts);
        _counted = PlayData.Read(_data.Path, LevelNames);
    }

    [GlobalCleanup]
    public void Cleanup() => _data.Dispose();

    [Benchmark(Baseline = true, Description = "read the files, count lines")]
    public long ReadLines()
    {
        long lines = 0;
        var buffer = new byte[1 << 16];
        foreach (var file in PlayData.PlayerFiles(_data.Path))
        {
            using var stream = File.OpenRead(file);
            int read;
            while ((read = stream.Read(buffer, 0, buffer.Length)) > 0) lines += buffer.AsSpan(0, read).Count((byte)'\n');
        }
        return lines;
    }

    [Benchmark(Description = "read and count every event")]
    public long Count() => PlayData.Read(_data.Path, LevelNames).Events;

    [Benchmark(Description = "charts and page of the counts")]
    public int Draw()
    {
        var proving = LevelNames.Select((n, i) => new ProvedLevel { level = n, runs = 2, wins = 2, difficulty = 15 + 6 * i }).ToList();
        var charts = PlayReportCharts.Draw(_charts, _counted, proving, Path.Combine(AppContext.BaseDirectory, "content"));
        return PlayReportPage.Html(_counted, proving, charts, _data.Path).Length;
    }
}
