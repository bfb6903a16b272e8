using BenchmarkDotNet.Attributes;
using Gobble.Engine;

namespace Gobble.Bench;

/// <summary>
/// The main thread's cost of the progress record's changes. One raising operation (a coin credit) writes the stored
/// form into the preference store and saves it: with the background writer the main thread only hands over a
/// snapshot; written at once (no writer) it pays the atomic, flushed file write itself. "A win with its claim" is the
/// record's changes of one won level: the attempt, one credit per landed coin of the reward, the next level.
/// The target: one change on the writer costs at most 50 µs of the main thread.
/// </summary>
[MemoryDiagnoser]
public class PlayerProgressBenchmark
{
    /// <summary>Coins of a win (content/settings/LevelReward.json), each credited as it lands.</summary>
    private const int REWARD = 50;

    private TempDirectory _data = null!;
    private BackgroundWriter _writer = null!;
    private PlayerProgress _onWriter = null!;
    private PlayerProgress _atOnce = null!;
    private int _coins;

    [GlobalSetup]
    public void Setup()
    {
        _data = new TempDirectory();
        var clock = new ManualClock(TestHost.StartTime);
        _writer = new BackgroundWriter(clock);
        _onWriter = Progress(new PreferenceStore(_data.File("writer-" + PreferenceStore.FILE_NAME), clock, _writer), clock);
        _atOnce = Progress(new PreferenceStore(_data.File("direct-" + PreferenceStore.FILE_NAME), clock), clock);
    }

    private static PlayerProgress Progress(PreferenceStore store, IClock clock)
    {
        // A few other entries, as a played game's store holds.
        for (var i = 0; i < 8; i++) store.SetString($"setting.{i}", new string('x', 40));
        return new PlayerProgressContainer(store, clock, new GameTime()).Progress;
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        // Changes come much faster than writes here: the writer coalesces them and keeps up with the newest.
        _writer.Dispose();
        _data.Dispose();
    }

    [Benchmark(Baseline = true, Description = "serialise the stored form")]
    public string Serialise() => _onWriter.Serialize();

    [Benchmark(Description = "one change, background writer (main thread)")]
    public void ChangeOnWriter() => _onWriter.SetCoins(++_coins);

    [Benchmark(Description = "one change, written at once")]
    public void ChangeAtOnce() => _atOnce.SetCoins(++_coins);

    [Benchmark(Description = "a win with its claim, background writer (main thread)")]
    public void WinOnWriter() => Win(_onWriter);

    [Benchmark(Description = "a win with its claim, written at once")]
    public void WinAtOnce() => Win(_atOnce);

    private static void Win(PlayerProgress progress)
    {
        progress.IncreaseAttemptsCount();
        for (var coin = 0; coin < REWARD; coin++) progress.SetCoins(MathUtil.SaturatingAdd(progress.Coins, 1));
        progress.SetNextLevel();
    }
}
