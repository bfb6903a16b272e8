
/*
 * Covers what the engine keeps on disk, the preference store and the atomic file write, and the
 * check made before a web address is opened. The preference tests write with one PreferenceStore
 * and read with a new one on the same path, so the values compared have been through the file and
 * not just through memory. A file that cannot be fully read is kept under a name ending in
 * ".corrupt-" and the clock's time, which ManualClock makes predictable. Log.Capture collects the
 * lines whose number and content the tests check.
 */
namespace Gobble.Engine.Tests;

public sealed class StorageTests : IDisposable
{
    /// <summary>
    /// Shared by the tests and never advanced, so the names of set-aside files stay the same; the
    /// test that moves time forward makes its own clock.
    /// </summary>
    private static readonly ManualClock Clock = new(new DateTime(2026, 3, 4, 5, 6, 7, DateTimeKind.Utc));
    private readonly TempDirectory _temp = new();

    private string PrefsPath => Path.Combine(Dir, PreferenceStore.FILE_NAME);

    private string Dir => _temp.Path;

    public void Dispose() => _temp.Dispose();

    [Fact]
    public void Preferences_survive_a_restart_with_their_kinds_and_reading_another_kind_gives_the_default()
    {
        var store = new PreferenceStore(PrefsPath, Clock);
        // The value is itself JSON, so its quotes have to be escaped in the file and come back
        // unchanged.
        store.SetString("Progress", "{\"_coinsCount\":5}");
        store.SetInt("level", 7);
        store.SetFloat("volume", 0.25f);
        store.SetInt("gone", 1);
        store.DeleteKey("gone");
        store.Save();

        var again = new PreferenceStore(PrefsPath, Clock);
        Assert.Equal("{\"_coinsCount\":5}", again.GetString("Progress"));
        Assert.Equal(7, again.GetInt("level"));
        Assert.Equal(0.25f, again.GetFloat("volume"));
        Assert.False(again.HasKey("gone"));
        // "Progress" holds a string, so asking for an int gives the caller's default and no
        // conversion is tried. The next line checks the reverse.
        Assert.Equal(-1, again.GetInt("Progress", -1));
        Assert.Equal("x", again.GetString("level", "x"));

        again.DeleteAll();
        again.Save();
        Assert.Empty(new PreferenceStore(PrefsPath, Clock).Keys);
        // Saving leaves nothing else in the folder, neither a temporary file nor a set-aside one.
        Assert.Equal([PreferenceStore.FILE_NAME], Directory.GetFiles(Dir).Select(Path.GetFileName));
    }

    /// <summary>
    /// The cases in turn: an empty file, text cut off halfway, an array where an object is
    /// expected, text after the closing brace, and a very deeply nested array next to a good entry.
    /// Each one costs the whole file, unlike the single bad entries in the next test.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("{\"Progress\": {\"string\": \"abc\"")]
    [InlineData("[1, 2, 3]")]
    [InlineData("{\"level\": {\"int\": 1}} trailing")]
    [InlineData("{\"level\": {\"int\": 1}, \"deep\": [[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]}")]
    public void A_damaged_preferences_file_is_set_aside_logged_and_the_store_starts_empty(string content)
    {
        File.WriteAllText(PrefsPath, content);
        using var log = Log.Capture();

        var store = new PreferenceStore(PrefsPath, Clock);

        Assert.Empty(store.Keys);
        Assert.False(File.Exists(PrefsPath));
        // The suffix is the clock's time as year, month, day, then hour, minute, second.
        var kept = Path.Combine(Dir, PreferenceStore.FILE_NAME + ".corrupt-20260304-050607");
        Assert.Equal(content, File.ReadAllText(kept));
        Assert.Contains(log.Errors, e => e.Contains(PrefsPath, StringComparison.Ordinal));

        // The damaged file has been moved away, so its path is free and the same store can go on
        // saving.
        store.SetInt("fresh", 1);
        store.Save();
        Assert.Equal(1, new PreferenceStore(PrefsPath, Clock).GetInt("fresh"));
    }

    [Fact]
    public void Entries_that_cannot_be_read_are_left_out_and_logged_by_name_and_the_others_are_kept()
    {
        // The entries fail in different ways: "level" is text, "big" exceeds the int range, "nan"
        // is no JSON literal, "huge" exceeds the float range of about 3.4e38, "kind" names an
        // unknown kind, "two" has two kinds and "bare" has none.
        const string content = """
            {
              "Progress": { "string": "{\"_currentlevel\":20}" },
              "level": { "int": "seven" },
              "big": { "int": 99999999999 },
              "volume": { "float": 0.5 },
              "nan": { "float": NaN },
              "huge": { "float": 1e300 },
              "kind": { "bool": true },
              "two": { "int": 1, "float": 2 },
              "bare": 3
            }
            """;
        File.WriteAllText(PrefsPath, content);
        using var log = Log.Capture();

        var store = new PreferenceStore(PrefsPath, Clock);

        Assert.Equal(["Progress", "volume"], store.Keys.Order(StringComparer.Ordinal));
        Assert.Equal("{\"_currentlevel\":20}", store.GetString("Progress"));
        // One error names the seven bad keys together, so a badly damaged file does not flood the
        // log.
        var error = Assert.Single(log.Errors);
        foreach (var key in new[] { "'level'", "'big'", "'nan'", "'huge'", "'kind'", "'two'", "'bare'" }) Assert.Contains(key, error);
        // The full text is kept, so the entries left out can still be recovered by hand.
        Assert.Equal(content, File.ReadAllText(PrefsPath + ".corrupt-20260304-050607"));
    }

    [Theory]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    [InlineData(float.NegativeInfinity)]
    public void A_float_that_is_not_finite_is_refused_when_set_so_the_file_always_reads_back(float value)
    {
        var store = new PreferenceStore(PrefsPath, Clock);
        store.SetFloat("volume", 0.5f);
        using var log = Log.Capture();

        // A refused value changes nothing: "volume" keeps its 0.5 and "fresh" is not created. Each
        // refusal logs one error, and the save afterwards still succeeds.
        store.SetFloat("volume", value);
        store.SetFloat("fresh", value);
        Assert.True(store.Save());

        Assert.Equal(2, log.Errors.Count());
        var again = new PreferenceStore(PrefsPath, Clock);
        Assert.Equal(0.5f, again.GetFloat("volume"));
        Assert.False(again.HasKey("fresh"));
        // The first two errors are the refusals; a third would mean that reading the file back had
        // failed.
        Assert.Empty(log.Errors.Skip(2));
    }

    [Theory]
    [InlineData("pipe")]
    [InlineData("device link")]
    [InlineData("link loop")]
    [InlineData("folder")]
    [InlineData("oversized")]
    public void Something_other_than_a_readable_file_in_place_of_the_preferences_is_set_aside_without_hanging(string kind)
    {
        // The size limit is passed along for the oversized case. Opening a pipe for reading
        // normally blocks until someone writes to it, so a store that simply opened the path would
        // hang here.
        TestFiles.PutInPlace(PrefsPath, kind, PreferenceStore.MAX_FILE_BYTES);
        using var log = Log.Capture();

        var store = new PreferenceStore(PrefsPath, Clock);

        Assert.Empty(store.Keys);
        Assert.Contains(log.Errors, e => e.Contains(PrefsPath, StringComparison.Ordinal));
        // Searches entries and not just files, because what was set aside may be a folder.
        Assert.Single(Directory.GetFileSystemEntries(Dir, PreferenceStore.FILE_NAME + ".corrupt-*"));
        store.SetInt("fresh", 1);
        Assert.True(store.Save());
        Assert.Equal(1, new PreferenceStore(PrefsPath, Clock).GetInt("fresh"));
    }

    [Fact]
    public void Repeated_write_failures_are_logged_once_then_once_a_minute_with_a_count_and_the_recovery_once()
    {
        var clock = new ManualClock(new DateTime(2026, 3, 4, 5, 6, 7, DateTimeKind.Utc));
        var store = new PreferenceStore(PrefsPath, clock);
        // A folder where the write's temporary file goes makes every write fail, whoever runs the test.
        var blocker = Path.Combine(Dir, $".{PreferenceStore.FILE_NAME}.{Environment.ProcessId}.tmp");
        Directory.CreateDirectory(blocker);
        using var log = Log.Capture();

        for (var i = 0; i < 100; i++)
        {
            store.SetInt("coins", i);
            Assert.False(store.Save());
            // The failures fall at seconds 0 to 99. The one at 0 is logged at once; the next
            // report comes at 60 and counts the failures from 1 to 60. A third would be due at
            // 120, after the loop ends.
            clock.Advance(TimeSpan.FromSeconds(1));
        }

        var errors = log.Errors.ToList();
        Assert.Equal(2, errors.Count);
        Assert.Contains(PrefsPath, errors[0]);
        Assert.Contains("(60 failures since the last report)", errors[1]);
        Directory.Delete(blocker);
        Assert.True(store.Save());
        // A second success must not report the recovery again.
        Assert.True(store.Save());
        Assert.Single(log.Lines, l => l.Level == LogLevel.Info && l.Message.Contains("after 100 failed attempts", StringComparison.Ordinal));
        // The value set last stayed in memory through the failed saves and is written by the first
        // that succeeds.
        Assert.Equal(99, new PreferenceStore(PrefsPath, clock).GetInt("coins"));
    }

    [Fact]
    public void An_atomic_write_replaces_the_whole_file_and_leaves_no_temporary_file()
    {
        // The folder "sub" does not exist yet, so the write has to create it.
        var path = Path.Combine(Dir, "sub", "record.sav");
        // Longer than the text that follows, so writing over it in place would leave a visible
        // tail.
        AtomicFile.WriteAllText(path, "first version, rather long");
        AtomicFile.WriteAllText(path, "second");
        Assert.Equal("second", File.ReadAllText(path));
        Assert.Single(Directory.GetFiles(Path.GetDirectoryName(path)!));
        // 0x73 is the letter s, the start of "second".
        Assert.Equal([0x73], File.ReadAllBytes(path).Take(1)); // no byte-order mark
    }

    [Theory]
    [InlineData("https://store.example/app?id=1", true)]
    [InlineData("http://example.org", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("not a url", false)]
    [InlineData(null, false)]
    public void Only_web_addresses_are_opened(string? address, bool opened)
    {
        // Records the addresses it is given, so the test can count them without starting a
        // browser.
        var opener = new RecordingUrlOpener();
        var app = new Application(Dir, "1.0.0", "id", false, opener);
        using var log = Log.Capture();
        Assert.Equal(opened, app.OpenUrl(address));
        Assert.Equal(opened ? 1 : 0, opener.Opened.Count);
        // A refused address leaves one error in the log, and null is refused like the others
        // without an exception.
        Assert.Equal(opened ? 0 : 1, log.Errors.Count());
    }
}
