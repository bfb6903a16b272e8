/*
 * Pins down a dictionary that the engine can store. In memory it is a map that keeps insertion
 * order; for storage its entries are copied into a keys array and a values array.
 * OnBeforeSerialize fills the arrays and OnAfterDeserialize rebuilds the map from them. Tests call
 * these hooks and set the arrays themselves, which lets them feed in damaged data. The last test
 * instead reads a map from JSON through the settings reader.
 */
using Gobble.Engine;
using TavrellCommon.Types;

namespace TavrellCommon.Tests.Types;

public sealed class SerializableDictionaryTests
{
    /// <summary>
    /// Wraps each list in an object with a data field, so the stored array holds wrappers and not
    /// bare lists.
    /// </summary>
    private sealed class ListStorage : SerializableDictionary.Storage<List<int>>;

    private sealed class ListMap : SerializableDictionary<string, List<int>, ListStorage>;

    /// <summary>
    /// Goes through Add, so a key repeated by mistake in a test's entries throws instead of
    /// overwriting.
    /// </summary>
    private static SerializableDictionary<int, string> Filled(params (int Key, string Value)[] entries)
    {
        var map = new SerializableDictionary<int, string>();
        foreach (var (key, value) in entries) map.Add(key, value);
        return map;
    }

    [Fact]
    public void Entries_enumerate_in_insertion_order_and_a_replaced_key_keeps_its_place()
    {
        // The keys are neither ascending nor descending, so insertion order cannot be mistaken for
        // sorting.
        var map = Filled((30, "a"), (10, "b"), (20, "c"));

        map[10] = "B";

        Assert.Equal([30, 10, 20], map.Keys);
        Assert.Equal(["a", "B", "c"], map.Values);
        Assert.Equal([30, 10, 20], map.Select(p => p.Key));
    }

    [Fact]
    public void A_key_removed_and_added_again_goes_last_and_later_keys_move_up()
    {
        var map = Filled((30, "a"), (10, "b"), (20, "c"));

        map.Remove(30);
        // 40 goes in while 30 is out. A map that reused the freed place would list 40 first
        // instead of after 20.
        map[40] = "d";
        map[30] = "a";

        Assert.Equal([10, 20, 40, 30], map.Keys);
    }

    [Fact]
    public void Add_of_an_existing_key_fails_and_leaves_the_value_while_the_indexer_replaces_it()
    {
        var map = Filled((1, "a"));

        Assert.Throws<ArgumentException>(() => map.Add(1, "b"));
        Assert.Throws<ArgumentException>(() => map.Add(new KeyValuePair<int, string>(1, "b")));
        Assert.Equal("a", map[1]);
        map[1] = "c";
        Assert.Equal("c", map[1]);
        Assert.Single(map);
    }

    [Fact]
    public void Reading_a_missing_key_fails_as_a_map_does_and_try_get_value_says_no()
    {
        var map = Filled((1, "a"));

        Assert.Throws<KeyNotFoundException>(() => map[2]);
        Assert.False(map.TryGetValue(2, out _));
        Assert.True(map.TryGetValue(1, out var value));
        Assert.Equal("a", value);
    }

    [Fact]
    public void Pair_operations_match_both_key_and_value()
    {
        var map = Filled((1, "a"), (2, "b"));

        var hasPair = map.Contains(new KeyValuePair<int, string>(1, "a"));
        var hasOtherValue = map.Contains(new KeyValuePair<int, string>(1, "b"));
        Assert.True(hasPair);
        Assert.False(hasOtherValue);
        // Key 2 exists but holds another value, so nothing is removed and the next line still
        // finds the pair.
        Assert.False(map.Remove(new KeyValuePair<int, string>(2, "a")));
        Assert.True(map.Remove(new KeyValuePair<int, string>(2, "b")));
        Assert.False(map.ContainsKey(2));
        Assert.False(map.IsReadOnly);

        // Three slots with a start at 1: slot 0 stays at its default, and the two entries left, 1
        // and 3, fill the rest exactly.
        var target = new KeyValuePair<int, string>[3];
        map.Add(3, "c");
        map.CopyTo(target, 1);
        Assert.Equal([default, new(1, "a"), new(3, "c")], target);

        map.Clear();
        Assert.Empty(map);
    }

    [Fact]
    public void Built_from_another_map_or_copied_from_one_it_holds_an_independent_copy_in_the_sources_order()
    {
        var source = Filled((5, "e"), (2, "b"));

        var built = new SerializableDictionary<int, string>(source);
        // Starts with an entry of its own, which must be gone afterwards: CopyFrom replaces the
        // content and does not merge.
        var copied = Filled((9, "z"));
        copied.CopyFrom(source);
        // Added after both copies were made, so a copy sharing the source's storage would show a
        // 7.
        source[7] = "g";

        Assert.Equal([5, 2], built.Keys);
        Assert.Equal([5, 2], copied.Keys);
        Assert.Equal("b", copied[2]);
    }

    [Fact]
    public void Copying_a_map_from_itself_keeps_its_entries()
    {
        var map = Filled((1, "a"), (2, "b"));

        // Source and target are one object here, so clearing the target before reading the source
        // would lose the entries.
        map.CopyFrom(map);

        Assert.Equal([1, 2], map.Keys);
    }

    [Fact]
    public void Before_an_engine_write_the_arrays_hold_the_entries_index_aligned_and_the_read_rebuilds_the_map()
    {
        var map = Filled((30, "a"), (10, "b"), (20, "c"));

        map.OnBeforeSerialize();

        Assert.Equal([30, 10, 20], map.m_Keys!);
        Assert.Equal(["a", "b", "c"], map.m_Values!);

        var read = new SerializableDictionary<int, string> { m_Keys = map.m_Keys, m_Values = map.m_Values };
        read.OnAfterDeserialize();

        Assert.Equal([new(30, "a"), new(10, "b"), new(20, "c")], read.ToArray());
        // A successful read lets go of the arrays, so the entries are not held twice.
        Assert.Null(read.m_Keys);
        Assert.Null(read.m_Values);
    }

    [Fact]
    public void An_engine_write_of_an_empty_map_gives_empty_arrays()
    {
        var map = new SerializableDictionary<int, string>();

        map.OnBeforeSerialize();

        // The arrays have length 0 and are not null, since a null array beside a real one counts
        // as unpaired when read.
        Assert.Equal([], map.m_Keys!);
        Assert.Equal([], map.m_Values!);
    }

    /// <summary>
    /// The numbers are array lengths, and -1 means a null array.
    /// </summary>
    [Theory]
    [InlineData(3, 2)]
    [InlineData(2, 3)]
    [InlineData(-1, 2)]
    [InlineData(2, -1)]
    public void An_engine_read_whose_arrays_do_not_pair_up_leaves_the_map_and_the_arrays_as_they_were(int keys, int values)
    {
        var map = Filled((1, "kept"));
        int[]? keyArray = keys < 0 ? null : Enumerable.Range(10, keys).ToArray();
        string[]? valueArray = values < 0 ? null : Enumerable.Repeat("v", values).ToArray();
        map.m_Keys = keyArray;
        map.m_Values = valueArray;

        map.OnAfterDeserialize();

        // The mismatch is found before the map is touched, so the old entry survives. The arrays
        // stay too, unlike after a good read, which sets them to null.
        Assert.Equal([new(1, "kept")], map.ToArray());
        Assert.Same(keyArray, map.m_Keys);
        Assert.Same(valueArray, map.m_Values);
    }

    [Fact]
    public void A_key_repeated_in_the_arrays_keeps_its_last_value()
    {
        // The read replaces as the indexer does, so the later "b" wins; going through Add would
        // throw on the second 1.
        var map = new SerializableDictionary<int, string> { m_Keys = [1, 1], m_Values = ["a", "b"] };

        map.OnAfterDeserialize();

        Assert.Equal([new(1, "b")], map.ToArray());
    }

    [Fact]
    public void A_missing_key_in_the_arrays_is_skipped_and_logged()
    {
        // The null key is dropped along with its value 2, and the read carries on to "c" instead
        // of stopping.
        var map = new SerializableDictionary<string, int> { m_Keys = ["a", null!, "c"], m_Values = [1, 2, 3] };
        using var log = Log.Capture();

        map.OnAfterDeserialize();

        Assert.Equal(["a", "c"], map.Keys);
        Assert.Single(log.Errors);
    }

    [Fact]
    public void The_storage_form_writes_a_fresh_wrapper_per_entry_and_reads_the_wrapped_values_back()
    {
        var first = new List<int> { 1 };
        var second = new List<int> { 2, 3 };
        var map = new ListMap { ["x"] = first, ["y"] = second };

        map.OnBeforeSerialize();
        var written = map.m_Values!;
        // The second write must create new wrappers. The first array is kept in a variable so that
        // the two can be compared by reference; the lists inside remain the same objects.
        map.OnBeforeSerialize();

        Assert.Equal(2, written.Length);
        Assert.Same(first, written[0].data);
        Assert.Same(second, written[1].data);
        Assert.NotSame(written[0], map.m_Values![0]);

        // A null wrapper stands for a null value: the key "y" is kept and the read does not fail.
        var read = new ListMap { m_Keys = ["x", "y"], m_Values = [written[0], null!] };
        read.OnAfterDeserialize();
        Assert.Same(first, read["x"]);
        Assert.Null(read["y"]);
    }

    /// <summary>A designer asset holding a map, read by the engine's settings reader.</summary>
    public sealed class PriceSettings : SettingsAsset
    {
        /// <summary>
        /// The field name is the property name in the JSON below.
        /// </summary>
        public SerializableDictionary<string, int> prices = new();
    }

    [Fact]
    public void A_settings_asset_reads_a_map_written_as_a_json_object_in_file_order()
    {
        using var content = new TempDirectory();
        Directory.CreateDirectory(content.File("settings"));
        // Neither the names nor the prices are sorted, so the expected order can only come from
        // the file.
        File.WriteAllText(Path.Combine(content.Path, "settings", "Prices.json"), """{ "prices": { "hat": 30, "cap": 10, "wig": 20 } }""");

        var settings = new ResourceStore(content.Path).Load<PriceSettings>("Prices");

        Assert.Equal([new("hat", 30), new("cap", 10), new("wig", 20)], settings.prices.ToArray());
    }
}
