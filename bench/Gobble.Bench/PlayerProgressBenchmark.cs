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
    private TempDirectory _data = null!;
    private PlayerProgress _progress = null!;
    private int _coins;

    [GlobalSetup]
    public void Setup()
    {
        _data = new TempDirectory();
        var clock = new ManualClock(TestHost.StartTime);
        var store = new PreferenceStore(_data.File(PreferenceStore.FILE_NAME), clock);
        // A few other entries, as a played game's store holds.
        for (var i = 0; i < 8; i++) store.SetString($"setting.{i}", new string('x', 40));
        _progress = new PlayerProgressContainer(store, clock, new GameTime()).Progress;
    }

    [GlobalCleanup]
    public void Cleanup() => _data.Dispose();

    [Benchmark(Baseline = true, Description = "serialise the stored form")]
    public string Serialise() => _progress.Serialize();

    [Benchmark(Description = "raising operation (save + flush)")]
    public void SetCoins() => _progress.SetCoins(++_coins);
}
