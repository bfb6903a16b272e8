/*
 * Feeds damaged versions of a real preferences file to PreferenceStore and checks that whatever it
 * makes of them survives a save and a reload. A store writes the sample, InputFuzzer derives the
 * damaged texts, and each round overwrites the same path, loads, saves, loads again and compares.
 * The rounds share one in-memory directory, so each deletes the set-aside files.
 */
namespace Gobble.Engine.Tests;

public sealed class PreferenceFuzzTests : IDisposable
{
    private const int INPUTS = 3000;

    private static readonly ManualClock Clock = new(TestHost.StartTime);
    private readonly TempDirectory _dir = new(inMemory: true);

    public void Dispose() => _dir.Dispose();

    [Fact]
    public void Every_damaged_preferences_file_gives_a_store_whose_own_file_reads_back_the_same()
    {
        var path = _dir.File(PreferenceStore.FILE_NAME);
        var real = new PreferenceStore(path, Clock);
        real.SetString("Progress", "{\"_sessionId\":3,\"_currentlevel\":20,\"_coinsCount\":150}");
        real.SetInt("volume_steps", 7);
        real.SetFloat("music", 0.25f);
        real.SetString("Progress.corrupt", "");
        Assert.True(real.Save());
        var sample = File.ReadAllText(path);
        var kept = 0;

        foreach (var text in InputFuzzer.Mutations(20260302, INPUTS, sample))
        {
            File.WriteAllText(path, text);
            using var log = Log.Capture();

            var store = new PreferenceStore(path, Clock);

            // A store never writes what it cannot read back: the same entries, the same values.
            Assert.True(store.Save());
            var again = new PreferenceStore(path, Clock);
            Assert.Equal(store.Keys.Order(StringComparer.Ordinal), again.Keys.Order(StringComparer.Ordinal));
            // Reads each key as all three types, so a value that changed its type in the file
            // shows up too.
            foreach (var key in store.Keys)
                Assert.Equal((store.GetString(key, "-"), store.GetInt(key, -1), store.GetFloat(key, -1f)), (again.GetString(key, "-"), again.GetInt(key, -1), again.GetFloat(key, -1f)));
            Assert.True(store.Keys.Count == 0 || log.Errors.Count() <= 1);
            if (store.HasKey("Progress")) kept++;
            foreach (var aside in Directory.GetFiles(_dir.Path, "*.corrupt-*")) File.Delete(aside);
        }
        // Without the lower bound of 300, a store that threw every damaged file away would pass.
        Assert.InRange(kept, INPUTS / 10, INPUTS);
    }
}
