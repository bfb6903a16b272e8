/*
 * Tests FileRemoteSettings, which reads typed values from a JSON file and raises Updated when they
 * change. Tests write the file, open the settings on it, then trigger a reload directly, from
 * another thread, or by letting the change be noticed. Reload acts at once on the calling thread,
 * while requested and noticed changes wait for a frame of the host, so those tests must step
 * frames before looking at values. Polling runs on a fake clock that moves only when a test
 * advances it.
 */
using Gobble.Engine;
using Gobble.Platform.RemoteSettings;
using Microsoft.Extensions.Time.Testing;

namespace Gobble.Platform.Tests.RemoteSettings;

public sealed class FileRemoteSettingsTests : IDisposable
{
    /// <summary>
    /// Real time, needed only for the file watcher, whose notices come from the operating system
    /// and can't be stepped.
    /// </summary>
    private static readonly TimeSpan NoticeTimeout = TimeSpan.FromSeconds(15);

    private readonly TestHost _host = new(seed: 1);

    public FileRemoteSettingsTests()
    {
        // The host is started before each test because its frames deliver the work queued for the
        // main thread.
        _host.Runtime.Scenes.Register("Empty", _ => { });
        _host.Start([]);
    }

    private string FilePath => Path.Combine(_host.DataPath, FileRemoteSettings.DEFAULT_FILE_NAME);

    public void Dispose() => _host.Dispose();

    // Written beside and moved over, as a deploy would, so a reader never sees half a file.
    private void Write(string json)
    {
        // Lies in the same directory as the target, so the move is a rename rather than a copy
        // between volumes.
        var temp = FilePath + ".tmp";
        File.WriteAllText(temp, json);
        File.Move(temp, FilePath, overwrite: true);
    }

    private readonly FakeTimeProvider _time = new(TestHost.StartTime);

    private FileRemoteSettings Open(bool watch = true) => new(FilePath, _host.Runtime.MainThread, _time, watch);

    /// <summary>
    /// A whole number also reads as a float, but 1.5 does not read as an int, the quoted "7" is not
    /// parsed, and 99999999999 exceeds the int maximum of 2147483647. A failed read leaves the
    /// kind's default: 0, False or an empty string, not null.
    /// </summary>
    [Theory]
    [InlineData("text", "string", true, "hello")]
    [InlineData("whole", "int", true, "42")]
    [InlineData("whole", "float", true, "42")]
    [InlineData("real", "float", true, "1.5")]
    [InlineData("real", "int", false, "0")]
    [InlineData("flag", "bool", true, "True")]
    [InlineData("flag", "string", false, "")]
    [InlineData("text", "int", false, "0")]
    [InlineData("quoted", "int", false, "0")]
    [InlineData("huge", "int", false, "0")]
    [InlineData("nothing", "string", false, "")]
    [InlineData("list", "string", false, "")]
    [InlineData("absent", "bool", false, "False")]
    public void Typed_reads_give_a_value_only_for_a_key_held_as_that_kind(string key, string kind, bool found, string expected)
    {
        Write("""{"text":"hello","whole":42,"real":1.5,"flag":true,"quoted":"7","huge":99999999999,"nothing":null,"list":["a"]}""");
        using var remote = Open();

        // Each value is turned into text so one table can cover four types; the invariant culture
        // keeps 1.5 from becoming "1,5" on some machines.
        var (ok, value) = kind switch
        {
            "string" => (remote.TryGetString(key, out var s), s),
            "int" => (remote.TryGetInt(key, out var i), i.ToString(System.Globalization.CultureInfo.InvariantCulture)),
            "float" => (remote.TryGetFloat(key, out var f), f.ToString(System.Globalization.CultureInfo.InvariantCulture)),
            _ => (remote.TryGetBool(key, out var b), b.ToString()),
        };
        Assert.Equal(found, ok);
        Assert.Equal(expected, value);
        // HasKey ignores the kind, so it is true even for the null and the list, which no typed
        // read returns.
        Assert.Equal(key != "absent", remote.HasKey(key));
    }

    [Fact]
    public void A_reload_raises_the_update_only_when_the_content_changed()
    {
        Write("""{"a":1}""");
        using var remote = Open(watch: false);
        var updates = 0;
        remote.Updated += () => updates++;

        // The file still holds what was loaded on opening, so this reload must stay silent.
        remote.Reload();
        Assert.Equal(0, updates);

        Write("""{"a":2}""");
        remote.Reload();
        Assert.Equal(1, updates);
        Assert.True(remote.TryGetInt("a", out var a));
        Assert.Equal(2, a);
    }

    /// <summary>
    /// An object cut short, valid JSON of the wrong shape, and an empty file.
    /// </summary>
    [Theory]
    [InlineData("{\"a\":")]
    [InlineData("[1,2]")]
    [InlineData("")]
    public void A_file_that_is_not_a_json_object_is_logged_and_the_values_held_before_stay(string damaged)
    {
        Write("""{"a":1}""");
        using var remote = Open(watch: false);
        var updates = 0;
        remote.Updated += () => updates++;
        using var log = Log.Capture();

        Write(damaged);
        remote.Reload();

        Assert.Equal(0, updates);
        Assert.True(remote.TryGetInt("a", out var a));
        Assert.Equal(1, a);
        Assert.Contains(log.Errors, e => e.Contains("not a JSON object", StringComparison.Ordinal));
    }

    [Fact]
    public void Without_a_file_no_key_is_held_until_one_appears()
    {
        using var remote = Open(watch: false);
        Assert.False(remote.HasKey("a"));

        Write("""{"a":"x"}""");
        remote.Reload();
        Assert.True(remote.TryGetString("a", out var a));
        Assert.Equal("x", a);
    }

    [Fact]
    public void A_listener_that_throws_is_logged_and_the_others_still_hear_the_update()
    {
        Write("""{"a":1}""");
        using var remote = Open(watch: false);
        var heard = false;
        // Added before the working listener on purpose: a plain event call would stop at this
        // exception and never reach the second one.
        remote.Updated += () => throw new InvalidOperationException("listener broke");
        remote.Updated += () => heard = true;
        using var log = Log.Capture();

        Write("""{"a":3}""");
        remote.Reload();

        Assert.True(heard);
        Assert.Contains(log.Errors, e => e.Contains("listener broke", StringComparison.Ordinal));
    }

    [Fact]
    public void A_reload_asked_for_on_another_thread_happens_in_the_next_frame_on_the_main_thread()
    {
        Write("""{"a":1}""");
        using var remote = Open(watch: false);
        var mainThread = Environment.CurrentManagedThreadId;
        var updatedOn = -1;
        remote.Updated += () => updatedOn = Environment.CurrentManagedThreadId;
        Write("""{"a":5}""");

        var worker = new Thread(() =>
        {
            remote.RequestReload();
            remote.RequestReload();
        });
        worker.Start();
        // Both requests have been made once the worker ends, so the check that follows shows that
        // neither ran the reload on the worker's thread.
        worker.Join();
        Assert.Equal(-1, updatedOn);

        _host.StepFrames(1);
        Assert.Equal(mainThread, updatedOn);
        Assert.True(remote.TryGetInt("a", out var a));
        Assert.Equal(5, a);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_changed_file_is_noticed_and_its_values_arrive_on_the_main_thread(bool watch)
    {
        Write("""{"ad_inter_enabled":true}""");
        using var remote = Open(watch);
        // Makes sure this row really tests the watcher and not polling.
        if (watch) Assert.True(remote.IsWatching);
        // The notice may be raised on another thread, so the test waits on an event instead of
        // reading a plain flag.
        using var noticed = new ManualResetEventSlim();
        remote.ChangeNoticed += noticed.Set;
        var mainThread = Environment.CurrentManagedThreadId;
        var updatedOn = -1;
        remote.Updated += () => updatedOn = Environment.CurrentManagedThreadId;

        Write("""{"ad_inter_enabled":false}""");
        // Polling runs on the given clock: stepping it is the only wait.
        if (!watch) _time.Advance(FileRemoteSettings.PollInterval);
        // With polling, the notice must already have been raised inside Advance, so no waiting is
        // allowed; the watcher gets up to 15 seconds.
        Assert.True(noticed.Wait(watch ? NoticeTimeout : TimeSpan.Zero), "the change was not noticed");
        // Noticing only queues the reload; the values arrive when a frame runs.
        _host.StepUntil(() => updatedOn != -1, maxFrames: 10);

        Assert.Equal(mainThread, updatedOn);
        Assert.True(remote.TryGetBool("ad_inter_enabled", out var enabled));
        Assert.False(enabled);
    }

    [Theory]
    [InlineData("pipe")]
    [InlineData("device link")]
    [InlineData("folder")]
    [InlineData("oversized")]
    public void Something_other_than_a_readable_file_is_refused_at_once_with_a_logged_error(string kind)
    {
        TestFiles.PutInPlace(FilePath, kind, FileRemoteSettings.MAX_FILE_BYTES);
        // Captured before opening, because the first read happens while the settings are
        // constructed and logs its error there.
        using var log = Log.Capture();

        using var remote = Open(watch: false);

        // Opening must return without throwing or blocking, and leave the settings empty.
        Assert.False(remote.HasKey("ad_inter_enabled"));
        Assert.Contains(log.Errors, e => e.Contains(FilePath, StringComparison.Ordinal));
    }
}
