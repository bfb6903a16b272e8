using BenchmarkDotNet.Attributes;
using Gobble.Engine;

namespace Gobble.Bench;

/// <summary>
/// One raising progress operation (a coin credit): the stored form is written into the preference store and the
/// store is flushed to disk at once, against the serialisation alone. The flush (an atomic, flushed file write)
/// is the price of never losing a change; the serialisation should be a small part of it.
/// </summary>
[MemoryDiagnoser]
public class PlayerProgressBenchmark
{
    private string _dataPath = null!;
    private PlayerProgress _progress = null!;
    private int _coins;

    [GlobalSetup]
    public void Setup()
    {
        _dataPath = Path.Combine(Path.GetTempPath(), "gobble-bench", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(_dataPath);
        var clock = new ManualClock(new DateTime(2026, 1, 1, 12, 0, 0, DateTimeKind.Utc));
        var store = new PreferenceStore(Path.Combine(_dataPath, PreferenceStore.FILE_NAME), clock);
        // A few other entries, as a played game's store holds.
        for (var i = 0; i < 8; i++) store.SetString($"setting.{i}", new string('x', 40));
        _progress = new PlayerProgressContainer(store, clock, new GameTime()).Progress;
    }

    [GlobalCleanup]
    public void Cleanup() => Directory.Delete(_dataPath, recursive: true);

    [Benchmark(Baseline = true, Description = "serialise the stored form")]
    public string Serialise() => _progress.Serialize();

    [Benchmark(Description = "raising operation (save + flush)")]
    public void SetCoins() => _progress.SetCoins(++_coins);
}
