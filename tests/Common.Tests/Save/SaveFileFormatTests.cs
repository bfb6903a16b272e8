/*
 * Pins the exact text and bytes of save files, and what survives reading them back. Most tests
 * register records on a container over a temporary folder, change them through GetData, save, and
 * compare the file with a literal or load it through a second container. Registering a record
 * reads its file if there is one and otherwise writes a new file with defaults, so a file prepared
 * by hand must be in place before registration. The last test skips the disk and compares
 * SerializeData with plain Json.NET output.
 */
using Newtonsoft.Json;
using TavrellCommon.UserProfile;

namespace TavrellCommon.Tests.Save;

public sealed class SaveFileFormatTests : IDisposable
{
    private readonly SaveFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    [Fact]
    public void A_first_run_creates_the_saves_folder_with_each_record_in_its_own_file()
    {
        Assert.False(Directory.Exists(_folder.SavesPath));

        _folder.NewContainer().RegisterSaveable(new UserInventory()).RegisterSaveable(new UserData());

        // Save has not been called: registration alone created the folder and both files. The
        // names are sorted because a directory listing has no guaranteed order.
        Assert.Equal(new[] { "UserData.sav", "UserInventory.sav" },
            Directory.GetFiles(_folder.SavesPath).Select(Path.GetFileName).Order());
    }

    [Fact]
    public void A_fresh_user_data_file_holds_exactly_the_defaults_as_indented_tagged_json_without_a_byte_order_mark()
    {
        _folder.NewContainer().RegisterSaveable(new UserData());

        var expected = "{\n" +
                       "  \"$type\": \"TavrellCommon.UserProfile.UserData, TavrellCommon\",\n" +
                       "  \"Name\": \"Player\",\n" +
                       "  \"SkinId\": \"default_skin\",\n" +
                       "  \"Level\": 0\n" +
                       "}";
        // Compared as bytes because reading as text would drop a byte order mark unnoticed.
        // GetBytes adds none, so a mark in the file would show up as three extra bytes at the
        // start.
        Assert.Equal(System.Text.Encoding.UTF8.GetBytes(expected), File.ReadAllBytes(_folder.FileOf("UserData")));
    }

    [Fact]
    public void The_inventory_map_is_stored_as_a_tagged_object_with_one_member_per_entry_in_insertion_order()
    {
        var container = _folder.NewContainer().RegisterSaveable(new UserInventory());
        var inventory = container.GetData<UserInventory>();
        inventory.AddItem("keys", 2);
        inventory.AddItem("coins", 15);
        // Adding to an existing key sums the counts and keeps its place: 2 + 1 gives "keys": 3,
        // still ahead of "coins", which was added in between.
        inventory.AddItem("keys", 1);

        container.Save();

        var expected = "{\n" +
                       "  \"$type\": \"TavrellCommon.UserProfile.UserInventory, TavrellCommon\",\n" +
                       "  \"_inventoryItems\": {\n" +
                       "    \"$type\": \"TavrellCommon.Types.SerializableDictionary`2[[System.String, System.Private.CoreLib],[System.Int32, System.Private.CoreLib]], TavrellCommon\",\n" +
                       "    \"keys\": 3,\n" +
                       "    \"coins\": 15\n" +
                       "  }\n" +
                       "}";
        Assert.Equal(expected, _folder.Read("UserInventory"));
    }

    [Fact]
    public void Lists_and_arrays_carry_values_maps_keep_int_keys_as_member_names_and_nested_objects_are_tagged()
    {
        var container = _folder.NewContainer().RegisterSaveable(new SampleRecord());
        var sample = container.GetData<SampleRecord>();
        sample.Tags = ["x"];
        // Key 30 goes in before 10, so a writer that sorted its keys would fail the comparison.
        sample.Entries[30] = new SampleEntry { Progress = 2 };
        // The map is declared to hold SampleEntry, so the tag has to name the subclass for
        // Deadline to survive loading. Deadline is expected after the members of the base class.
        sample.Entries[10] = new TimedSampleEntry { Deadline = 5, Claimed = true };
        // A null member is still written, as "Nested": null, and not left out.
        sample.Nested = null;

        container.Save();

        // The raw literal takes its line breaks from this source file, which must therefore keep
        // "\n" endings to equal the saved text. The indentation of the closing quotes is stripped
        // from each line. Scores was not set above, so 3, 1, 2 are the defaults a new record gets
        // at registration.
        var expected = """
            {
              "$type": "TavrellCommon.Tests.SampleRecord, TavrellCommon.Tests",
              "Number": 1,
              "Text": "seven",
              "Flag": false,
              "Ratio": 0.5,
              "Stamp": 0,
              "Scores": {
                "$type": "System.Collections.Generic.List`1[[System.Int32, System.Private.CoreLib]], System.Private.CoreLib",
                "$values": [
                  3,
                  1,
                  2
                ]
              },
              "Tags": {
                "$type": "System.String[], System.Private.CoreLib",
                "$values": [
                  "x"
                ]
              },
              "Entries": {
                "$type": "TavrellCommon.Types.SerializableDictionary`2[[System.Int32, System.Private.CoreLib],[TavrellCommon.Tests.SampleEntry, TavrellCommon.Tests]], TavrellCommon",
                "30": {
                  "$type": "TavrellCommon.Tests.SampleEntry, TavrellCommon.Tests",
                  "Progress": 2,
                  "Claimed": false
                },
                "10": {
                  "$type": "TavrellCommon.Tests.TimedSampleEntry, TavrellCommon.Tests",
                  "Progress": 0,
                  "Claimed": true,
                  "Deadline": 5
                }
              },
              "Nested": null
            }
            """;
        Assert.Equal(expected, _folder.Read("SampleRecord"));
    }

    [Fact]
    public void Every_member_kind_reads_back_as_it_was_written_including_map_order_and_subclasses()
    {
        var container = _folder.NewContainer().RegisterSaveable(new SampleRecord());
        var sample = container.GetData<SampleRecord>();
        // The simple values from here to Stamp all differ from a new record's (1, "seven", false,
        // 0.5 and 0), so a member that was not read back cannot pass by keeping its default.
        sample.Number = -4;
        sample.Text = null;
        sample.Flag = true;
        sample.Ratio = 0.1f;
        // Larger than an int can hold, so a reader that narrowed the number would be caught.
        sample.Stamp = 1_700_000_000_123;
        sample.Scores = [9, 8];
        sample.Tags = ["b", "a"];
        // The order 30, 10, 20 is neither ascending nor descending, so only a map that keeps
        // insertion order passes the key check below.
        sample.Entries[30] = new SampleEntry { Progress = 1 };
        sample.Entries[10] = new TimedSampleEntry { Deadline = 99 };
        sample.Entries[20] = new SampleEntry { Claimed = true };
        sample.Nested = new SampleEntry { Progress = 6 };
        container.Save();

        var loaded = _folder.NewContainer().RegisterSaveable(new SampleRecord()).GetData<SampleRecord>();

        Assert.Equal((-4, null, true, 0.1f, 1_700_000_000_123L), (loaded.Number, loaded.Text, loaded.Flag, loaded.Ratio, loaded.Stamp));
        Assert.Equal([9, 8], loaded.Scores);
        Assert.Equal(["b", "a"], loaded.Tags);
        Assert.Equal([30, 10, 20], loaded.Entries.Keys);
        // IsType demands the exact type, so an entry that came back as a plain SampleEntry fails
        // here before Deadline is looked at.
        Assert.Equal(99, Assert.IsType<TimedSampleEntry>(loaded.Entries[10]).Deadline);
        Assert.True(loaded.Entries[20].Claimed);
        Assert.Equal(6, loaded.Nested!.Progress);
    }

    [Fact]
    public void Two_saves_in_a_row_leave_byte_identical_files()
    {
        var container = _folder.NewContainer().RegisterSaveable(new UserInventory()).RegisterSaveable(new UserData())
            .RegisterSaveable(new SampleRecord());
        container.GetData<UserInventory>().AddItem("coins", 5);
        container.GetData<SampleRecord>().Entries[3] = new SampleEntry();

        container.Save();
        // Sorted by path so that both snapshots pair up file by file. The bytes are read into an
        // array at once, since a lazy query would read the files after the second save.
        var first = Directory.GetFiles(_folder.SavesPath).Order().Select(File.ReadAllBytes).ToArray();
        container.Save();
        var second = Directory.GetFiles(_folder.SavesPath).Order().Select(File.ReadAllBytes).ToArray();

        // Without this count, two empty snapshots would compare as equal and prove nothing.
        Assert.Equal(3, first.Length);
        Assert.Equal(first, second);
    }

    [Fact]
    public void A_member_missing_from_the_file_keeps_the_constructor_value_and_an_unknown_member_is_ignored()
    {
        // Number is the one known member given, and its 12 differs from the default 1. "Retired"
        // matches no member of the record, yet carries a valid type tag, so the reader has to skip
        // a whole tagged object.
        _folder.Write("SampleRecord", """
            {
              "$type": "TavrellCommon.Tests.SampleRecord, TavrellCommon.Tests",
              "Number": 12,
              "Retired": { "$type": "TavrellCommon.Tests.SampleEntry, TavrellCommon.Tests", "Progress": 1 }
            }
            """);
        using var log = Gobble.Engine.Log.Capture();

        var loaded = _folder.NewContainer().RegisterSaveable(new SampleRecord()).GetData<SampleRecord>();

        Assert.Equal(12, loaded.Number);
        Assert.Equal("seven", loaded.Text);
        // Empty, not the 3, 1, 2 of a newly created record: those defaults belong to a record
        // without a file and are not filled in for one that was read.
        Assert.Empty(loaded.Scores);
        Assert.Empty(log.Errors);
    }

    [Fact]
    public void The_tags_are_the_ones_a_plain_tagged_writer_gives_so_either_can_read_the_other()
    {
        var sample = new SampleRecord { Tags = ["t"], Nested = new SampleEntry { Progress = 3 } };
        sample.Entries[4] = new SampleEntry();

        // All tags lists, arrays and maps as well as objects, and Simple leaves version, culture
        // and key token out of the assembly names.
        var plain = JsonConvert.SerializeObject(sample, new JsonSerializerSettings
        {
            TypeNameHandling = TypeNameHandling.All,
            TypeNameAssemblyFormatHandling = TypeNameAssemblyFormatHandling.Simple,
            Formatting = Formatting.Indented,
        });

        // Json.NET's indented output uses the platform's line break while SerializeData uses "\n",
        // so the plain text is normalised before comparing.
        Assert.Equal(plain.ReplaceLineEndings("\n"), sample.SerializeData());
    }
}
