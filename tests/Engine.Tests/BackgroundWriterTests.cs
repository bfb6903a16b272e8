/*
 * Tests BackgroundWriter with real files in a temporary directory. Write queues a path with a
 * function that renders its text, and the writer's thread calls that function later, so tests hold
 * the thread inside one to control what is queued meanwhile. WaitForIdle then marks the point from
 * which files and counts can be read.
 */
namespace Gobble.Engine.Tests;

/// <summary>The real file writer, on its own thread; tests wait for it to be idle, never for a time.</summary>
public sealed class BackgroundWriterTests : IDisposable
{
    /// <summary>
    /// An upper limit that is reached only when something hangs, so it costs a passing test no
    /// time.
    /// </summary>
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(15);

    private readonly TempDirectory _dir = new();
    private readonly BackgroundWriter _writer = new(new ManualClock(TestHost.StartTime));

    public void Dispose()
    {
        // The writer goes first, since its thread may still be using files in the directory.
        _writer.Dispose();
        _dir.Dispose();
    }

    [Fact]
    public void Changes_that_come_faster_than_a_write_are_coalesced_into_the_newest_and_files_keep_their_order()
    {
        var (a, b) = (_dir.File("a.json"), _dir.File("b.json"));
        using var gate = new ManualResetEventSlim();
        using var started = new ManualResetEventSlim();
        var rendered = new List<string>();
        var written = new List<string>();
        // Raised off the test's thread, hence the lock.
        _writer.Written += path => { lock (written) written.Add(Path.GetFileName(path)); };
        Func<string> Render(string text, bool hold = false) => () =>
        {
            if (hold)
            {
                started.Set();
                gate.Wait(Patience);
            }
            lock (rendered) rendered.Add(text);
            return text;
        };

        _writer.Write(a, Render("a1", hold: true));
        // The writer must be inside a1 before more is queued. Otherwise a2 could replace a1 while
        // it was still waiting, and the counts below would differ.
        Assert.True(started.Wait(Patience));
        _writer.Write(b, Render("b1"));
        _writer.Write(a, Render("a2"));
        _writer.Write(a, Render("a3"));
        _writer.Write(b, Render("b2"));
        Assert.False(_writer.IsIdle);
        gate.Set();

        Assert.True(_writer.WaitForIdle(Patience));
        Assert.Equal(("a3", "b2"), (File.ReadAllText(a), File.ReadAllText(b)));
        // b1 and a2 were replaced before their turn and never rendered. b2 comes before a3 because
        // b was queued first, and a newer text keeps its file's place.
        Assert.Equal(["a1", "b2", "a3"], rendered);
        Assert.Equal(["a.json", "b.json", "a.json"], written);
        Assert.Equal(3, _writer.CompletedWrites);
    }

    [Fact]
    public void A_write_the_disk_refuses_is_logged_once_and_written_when_it_can_be()
    {
        var path = _dir.File("prefs.json");
        // A directory with the name of the writer's temporary file makes each write fail.
        var blocker = Directory.CreateDirectory(_dir.File($".prefs.json.{Environment.ProcessId}.tmp")).FullName;
        using var log = Log.Capture();

        for (var i = 1; i <= 5; i++)
        {
            _writer.Write(path, () => "refused");
            Assert.True(_writer.WaitForIdle(Patience));
        }
        Assert.False(File.Exists(path));
        Assert.Single(log.Errors);

        Directory.Delete(blocker);
        // No new Write is made: the refused text was kept and is written now that the way is free.
        Assert.True(_writer.WaitForIdle(Patience));
        Assert.Equal("refused", File.ReadAllText(path));
        Assert.Contains(log.Infos, l => l.StartsWith("Files are written again", StringComparison.Ordinal));
    }

    [Fact]
    public void Waiting_for_the_writer_is_bounded_and_says_whether_it_became_idle()
    {
        using var gate = new ManualResetEventSlim();
        _writer.Write(_dir.File("slow.json"), () =>
        {
            gate.Wait(Patience);
            return "{}";
        });

        Assert.False(_writer.WaitForIdle(TimeSpan.FromMilliseconds(50)));
        gate.Set();
        Assert.True(_writer.WaitForIdle(Patience));
        Assert.Equal("{}", File.ReadAllText(_dir.File("slow.json")));
    }

    [Fact]
    public void A_runtime_hands_its_saves_to_the_writer_and_quitting_waits_for_them()
    {
        var dir = _dir.File("data");
        var runtime = new EngineRuntime(new EngineOptions { DataPath = dir, Clock = new ManualClock(TestHost.StartTime) });
        for (var i = 1; i <= 200; i++)
        {
            runtime.Prefs.SetInt("coins", i);
            runtime.Prefs.Save();
        }

        runtime.Shutdown();

        Assert.True(runtime.Writer.IsIdle);
        // How many saves merge depends on timing, so only the bounds are certain. The last value,
        // 200, must reach the disk, as the new store shows.
        Assert.InRange(runtime.Writer.CompletedWrites, 1, 200);
        Assert.Equal(200, new PreferenceStore(Path.Combine(dir, PreferenceStore.FILE_NAME), new ManualClock(TestHost.StartTime)).GetInt("coins"));
    }
}
