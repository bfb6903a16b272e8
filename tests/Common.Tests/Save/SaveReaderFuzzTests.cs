/*
 * Feeds damaged variants of two real save files to the loader and checks that each input ends in
 * one of two ways. Either it loads without an error and leaves no corrupt copy, or exactly one
 * error names the file and one copy keeps the input unchanged. RealFiles supplies the undamaged
 * texts, and a single container is reloaded for each input.
 */
using Gobble.Engine;
using TavrellCommon.UserProfile;

namespace TavrellCommon.Tests.Save;

public sealed class SaveReaderFuzzTests : IDisposable
{
    private const int INPUTS = 3000;

    private readonly SaveFolder _folder = new(inMemory: true);

    public void Dispose() => _folder.Dispose();

    [Fact]
    public void Every_damaged_save_file_loads_as_a_record_or_is_set_aside_with_a_logged_error_naming_it()
    {
        var samples = RealFiles();
        var outcomes = new int[2];
        // One run of the game, reloading its records (the same reader as registration) for every input.
        var container = _folder.NewContainer().RegisterSaveable(new SampleRecord()).RegisterSaveable(new UserInventory());
        // The fixed seed repeats the same inputs on each run, so a failure can be reproduced. Even
        // inputs are stored as SampleRecord and odd ones as UserInventory, 1500 each.
        foreach (var (text, n) in InputFuzzer.Mutations(20260301, INPUTS, samples).Select((t, n) => (t, n)))
        {
            var name = n % 2 == 0 ? "SampleRecord" : "UserInventory";
            // Clears what the previous input left, since an older corrupt copy would upset the
            // counts below. The other record then has no file, which must not add an error.
            foreach (var file in Directory.GetFiles(_folder.SavesPath)) File.Delete(file);
            _folder.Write(name, text);
            using var log = Log.Capture();

            container.LoadAll();

            // Whatever was read can be used and written back.
            _ = container.GetData<SampleRecord>().SerializeData();
            container.GetData<UserInventory>().AddItem("coins", 1);
            _ = container.GetData<UserInventory>().SerializeData();
            var errors = log.Errors.ToList();
            if (errors.Count == 0)
            {
                outcomes[0]++;
                Assert.Empty(_folder.CorruptCopiesOf(name));
                continue;
            }
            outcomes[1]++;
            var error = Assert.Single(errors);
            Assert.Contains($"{name}.sav", error, StringComparison.Ordinal);
            Assert.Equal(text, File.ReadAllText(Assert.Single(_folder.CorruptCopiesOf(name))));
        }
        // The inputs reach both outcomes, so the check above says something about each.
        Assert.True(outcomes.All(count => count >= INPUTS / 25), $"read {outcomes[0]}, set aside {outcomes[1]}");
    }

    /// <summary>
    /// Fills a list, a map and a subclass instance, so that the mutations have nested and tagged
    /// structures to damage.
    /// </summary>
    private string[] RealFiles()
    {
        var container = _folder.NewContainer().RegisterSaveable(new SampleRecord()).RegisterSaveable(new UserInventory());
        var sample = container.GetData<SampleRecord>();
        sample.Tags = ["a", "b"];
        sample.Entries.Add(3, new SampleEntry { Progress = 2, Claimed = true });
        sample.Nested = new TimedSampleEntry { Deadline = 9 };
        container.GetData<UserInventory>().AddItem("coins", 40);
        container.Save();
        return [_folder.Read("SampleRecord"), _folder.Read("UserInventory")];
    }
}
