using Gobble.Engine;
using TavrellCommon.SaveSystem;
using TavrellCommon.UserProfile;

namespace TavrellCommon.Tests.Save;

public sealed class DamagedSaveFileTests : IDisposable
{
    private const string HEAD = "{\n  \"$type\": \"TavrellCommon.Tests.SampleRecord, TavrellCommon.Tests\",\n";
    private const string DICTIONARY_TAG =
        "TavrellCommon.Types.SerializableDictionary`2[[System.Int32, System.Private.CoreLib],[TavrellCommon.Tests.SampleEntry, TavrellCommon.Tests]], TavrellCommon";

    private readonly SaveFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    public static TheoryData<string, string> DamagedFiles => new()
    {
        { "empty", "" },
        { "only white space", "  \n\t" },
        { "truncated", HEAD + "  \"Number\": 4,\n  \"Scores\": {\n    \"$type\": \"System.Coll" },
        { "not JSON", "saved game, do not edit" },
        { "a null document", "null" },
        { "text after the record", HEAD + "  \"Number\": 4\n}\n}" },
        { "a value of the wrong kind", HEAD + "  \"Number\": \"many\"\n}" },
        { "a number beyond its type", HEAD + "  \"Number\": 99999999999\n}" },
        { "a map key of the wrong kind", HEAD + $"  \"Entries\": {{ \"$type\": \"{DICTIONARY_TAG}\", \"ten\": null }}\n}}" },
        { "nesting deeper than any record", HEAD + "  \"Retired\": " + new string('[', 500) + new string(']', 500) + "\n}" },
        { "a system type at the root", "{\n  \"$type\": \"System.Diagnostics.Process, System.Diagnostics.Process\"\n}" },
        { "a system type in a member", HEAD + "  \"Nested\": { \"$type\": \"System.IO.FileInfo, System.IO.FileSystem\", \"FileName\": \"x\" }\n}" },
        { "a type of another module in a member", HEAD + "  \"Nested\": { \"$type\": \"Gobble.Engine.Color, Gobble.Engine\" }\n}" },
        { "a collection of another element type", HEAD + "  \"Scores\": { \"$type\": \"System.Collections.Generic.List`1[[System.String, System.Private.CoreLib]], System.Private.CoreLib\", \"$values\": [\"a\"] }\n}" },
        { "another record's type at the root", "{\n  \"$type\": \"TavrellCommon.UserProfile.UserData, TavrellCommon\",\n  \"Level\": 3\n}" },
        { "a type tag that is an object", "{\"$type\": {}}" },
        { "a type tag that is a list", "{\"$type\": [1]}" },
        { "a type tag that is null", "{\"$type\": null, \"Number\": 3}" },
        { "a nested type tag that is an object", HEAD + "  \"Nested\": { \"$type\": {} }\n}" },
        { "a list in place of the record", "[1, 2, 3]" },
        { "a collection's values that are an object", HEAD + "  \"Scores\": { \"$type\": \"System.Collections.Generic.List`1[[System.Int32, System.Private.CoreLib]], System.Private.CoreLib\", \"$values\": {} }\n}" },
    };

    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void A_damaged_file_is_kept_aside_logged_by_name_and_the_record_starts_from_fresh_defaults(string damage, string text)
    {
        _ = damage;
        _folder.NewContainer().RegisterSaveable(new UserData());
        _folder.Write("SampleRecord", text);
        var registered = new SampleRecord();
        using var log = Log.Capture();

        var container = _folder.NewContainer().RegisterSaveable(new UserData()).RegisterSaveable(registered);

        Assert.Same(registered, container.GetData<SampleRecord>());
        Assert.Equal((1, 1), (registered.DefaultInitCalls, registered.Number));
        var error = Assert.Single(log.Errors);
        Assert.Contains("SampleRecord.sav", error);
        var copy = Assert.Single(_folder.CorruptCopiesOf("SampleRecord"));
        Assert.Equal("SampleRecord.sav.corrupt-20260304-050607", Path.GetFileName(copy));
        Assert.Contains(Path.GetFileName(copy), error);
        Assert.Equal(text, File.ReadAllText(copy));
        Assert.Equal(registered.SerializeData(), _folder.Read("SampleRecord"));
        Assert.Equal("Player", container.GetData<UserData>().Name);
    }

    [Theory]
    [InlineData("pipe")]
    [InlineData("device link")]
    [InlineData("link loop")]
    [InlineData("folder")]
    [InlineData("oversized")]
    public void Something_other_than_a_readable_file_in_place_of_a_save_is_set_aside_without_hanging(string kind)
    {
        TestFiles.PutInPlace(_folder.FileOf("SampleRecord"), kind, DataContainer.MAX_FILE_BYTES);
        using var log = Log.Capture();

        var record = _folder.NewContainer().RegisterSaveable(new SampleRecord()).GetData<SampleRecord>();

        Assert.Equal(1, record.DefaultInitCalls);
        Assert.Contains(log.Errors, e => e.Contains("SampleRecord.sav", StringComparison.Ordinal));
        Assert.Single(Directory.GetFileSystemEntries(_folder.SavesPath, "SampleRecord.sav.corrupt-*"));
        Assert.Equal(record.SerializeData(), _folder.Read("SampleRecord"));
    }

    [Theory]
    [InlineData("file")]
    [InlineData("pipe")]
    [InlineData("link loop")]
    public void Something_other_than_a_folder_in_place_of_the_saves_folder_is_set_aside_and_every_record_saved(string kind)
    {
        TestFiles.PutInPlace(_folder.SavesPath, kind, 0);
        using var log = Log.Capture();

        var container = _folder.NewContainer().RegisterSaveable(new SampleRecord()).RegisterSaveable(new UserData());
        container.GetData<UserData>().Level = 4;
        container.Save();

        Assert.Contains(log.Errors, e => e.Contains(_folder.SavesPath, StringComparison.Ordinal) && e.Contains("should be a folder", StringComparison.Ordinal));
        Assert.Single(Directory.GetFileSystemEntries(_folder.DataPath, "Saves.corrupt-*"));
        Assert.Equal(4, _folder.NewContainer().RegisterSaveable(new UserData()).GetData<UserData>().Level);
    }

    [Fact]
    public void A_refused_type_is_never_constructed()
    {
        _folder.Write("SampleRecord", HEAD + "  \"Nested\": { \"$type\": \"TavrellCommon.Tests.NotStored, TavrellCommon.Tests\", \"Value\": 1 }\n}");
        var before = NotStored.Constructed;
        using var log = Log.Capture();

        _folder.NewContainer().RegisterSaveable(new SampleRecord());

        Assert.Equal(before, NotStored.Constructed);
        Assert.Contains(log.Errors, e => e.Contains("NotStored", StringComparison.Ordinal));
    }

    [Fact]
    public void A_subclass_of_a_members_class_from_the_records_own_module_is_accepted()
    {
        _folder.Write("SampleRecord", HEAD + "  \"Nested\": { \"$type\": \"TavrellCommon.Tests.TimedSampleEntry, TavrellCommon.Tests\", \"Deadline\": 8 }\n}");
        using var log = Log.Capture();

        var loaded = _folder.NewContainer().RegisterSaveable(new SampleRecord()).GetData<SampleRecord>();

        Assert.Equal(8, Assert.IsType<TimedSampleEntry>(loaded.Nested).Deadline);
        Assert.Empty(log.Errors);
    }

    [Fact]
    public void A_damaged_inventory_is_recovered_and_the_profile_keeps_working()
    {
        _folder.Write("UserInventory", "{\n  \"$type\": \"TavrellCommon.UserProfile.UserInventory, TavrellCommon\",\n  \"_inventoryItems\": {\n    \"$type\": \"System.Collections.Hashtable, System.Private.CoreLib\"");
        using var log = Log.Capture();

        var container = _folder.NewContainer().RegisterSaveable(new UserInventory()).RegisterSaveable(new UserData());
        var profile = new BaseUserProfileModel(container);

        Assert.True(profile.TryUpdateWallet("coins", 3));
        Assert.Equal(3, profile.GetCurrencyCount("coins"));
        Assert.Single(_folder.CorruptCopiesOf("UserInventory"));
        Assert.Contains(log.Errors, e => e.Contains("UserInventory.sav", StringComparison.Ordinal));
    }

    [Fact]
    public void An_inventory_stored_as_null_reads_as_an_empty_inventory()
    {
        _folder.Write("UserInventory", "{\n  \"$type\": \"TavrellCommon.UserProfile.UserInventory, TavrellCommon\",\n  \"_inventoryItems\": null\n}");

        var inventory = _folder.NewContainer().RegisterSaveable(new UserInventory()).GetData<UserInventory>();

        Assert.False(inventory.HasItem("coins"));
        inventory.AddItem("coins", 2);
        Assert.Equal(2, inventory.GetItemCount("coins"));
    }

    [Theory]
    [InlineData("\"Name\": null, \"SkinId\": \"red_skin\"", "Player", "red_skin")]
    [InlineData("\"Name\": \"Zoë\", \"SkinId\": null", "Zoë", "default_skin")]
    [InlineData("\"Name\": null, \"SkinId\": null, \"Level\": 4", "Player", "default_skin")]
    public void A_user_whose_texts_are_stored_as_null_reads_with_the_default_texts(string members, string name, string skin)
    {
        _folder.Write("UserData", $"{{\n  \"$type\": \"TavrellCommon.UserProfile.UserData, TavrellCommon\",\n  {members}\n}}");

        var user = _folder.NewContainer().RegisterSaveable(new UserData()).GetData<UserData>();

        Assert.Equal((name, skin), (user.Name, user.SkinId));
    }

    [Fact]
    public void Damaged_twice_on_the_same_second_both_copies_are_kept()
    {
        _folder.Write("SampleRecord", "first damage");
        _folder.NewContainer().RegisterSaveable(new SampleRecord());
        _folder.Write("SampleRecord", "second damage");
        _folder.NewContainer().RegisterSaveable(new SampleRecord());

        Assert.Equal(new[] { "first damage", "second damage" },
            _folder.CorruptCopiesOf("SampleRecord").Select(File.ReadAllText).Order());
    }

    [Fact]
    public void A_damaged_file_that_cannot_be_moved_aside_is_left_untouched_and_the_record_runs_on_defaults()
    {
        _folder.Write("SampleRecord", "damaged");
        // Every name a copy could take in this second is used already.
        Directory.CreateDirectory(Path.Combine(_folder.SavesPath, "SampleRecord.sav.corrupt-20260304-050607"));
        for (var n = 1; n < AtomicFile.MAX_COPIES_PER_SECOND; n++)
            Directory.CreateDirectory(Path.Combine(_folder.SavesPath, $"SampleRecord.sav.corrupt-20260304-050607-{n}"));
        using var log = Log.Capture();

        var container = _folder.NewContainer().RegisterSaveable(new SampleRecord());

        Assert.Equal("damaged", _folder.Read("SampleRecord"));
        Assert.Equal(1, container.GetData<SampleRecord>().DefaultInitCalls);
        Assert.Contains(log.Errors, e => e.Contains("SampleRecord.sav", StringComparison.Ordinal));
    }
}
