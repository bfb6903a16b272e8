using BenchmarkDotNet.Attributes;
using Gobble.Engine;
using TavrellCommon.SaveSystem;
using TavrellCommon.UserProfile;
using TavrellCommon.UserProfile.Scripts.Currencies;

namespace Gobble.Bench;

/// <summary>
/// Writing the library's records (the user profile) as the game does on every focus loss: against turning the same
/// records into text alone, so the ratio shows what the atomic file writes cost on top.
/// </summary>
[MemoryDiagnoser]
public class SaveContainerBenchmarks
{
    private TempDirectory _data = null!;
    private DataContainer _container = null!;

    [GlobalSetup]
    public void Setup()
    {
        Log.WriteToConsole = false;
        _data = new TempDirectory();
        _container = new DataContainer(_data.Path, new ManualClock(new DateTime(2026, 1, 1, 0, 0, 0, DateTimeKind.Utc)))
            .RegisterSaveable(new UserInventory())
            .RegisterSaveable(new UserData());
        var profile = new BaseUserProfileModel(_container);
        profile.TryUpdateWallet(Currencies.COINS, 1250);
        profile.TryUpdateWallet(Currencies.KEYS, 3);
        for (var i = 0; i < 20; i++) profile.AddItem($"skin_{i:00}", 1);
        profile.CurrentItemId = "skin_07";
    }

    [GlobalCleanup]
    public void Cleanup() => _data.Dispose();

    [Benchmark(Baseline = true)]
    public int SerializeRecords() =>
        _container.GetData<UserInventory>().SerializeData().Length + _container.GetData<UserData>().SerializeData().Length;

    [Benchmark]
    public void Save() => _container.Save();
}
