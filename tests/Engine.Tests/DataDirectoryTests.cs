/*
 * Starts and stops real engine runtimes on a temporary directory to check how a run claims, tests,
 * cleans and gives up its data directory. The runtime's constructor does the start-up work: it
 * takes the lock, makes a trial write and clears leftovers, and it throws StartupException when
 * the directory is refused. Shutdown writes the preferences and releases the lock, so a test has
 * to end one run before another can start on the same path. Folders placed where a temporary file
 * would go make writes fail without relying on permissions.
 */
namespace Gobble.Engine.Tests;

/// <summary>The run's hold on its data directory: the lock, the folders it refuses, the leftovers it clears.</summary>
public sealed class DataDirectoryTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for a test and disposes it afterwards, so tests
    /// share neither a directory nor a lock.
    /// </summary>
    private readonly TempDirectory _temp = new();

    private string Dir => _temp.Path;

    public void Dispose() => _temp.Dispose();

    /// <summary>
    /// Constructing the runtime is enough to take the lock. A runtime that started must be shut
    /// down, or later runs on the same path are refused.
    /// </summary>
    private EngineRuntime Runtime(string? path = null) => new(new EngineOptions { DataPath = path ?? Dir, Clock = new ManualClock(TestHost.StartTime) });

    [Fact]
    public void A_second_copy_on_the_same_data_directory_is_refused_until_the_first_has_ended()
    {
        var first = Runtime();
        first.Prefs.SetInt("level", 20);

        var refused = Assert.Throws<StartupException>(() => Runtime());
        Assert.Contains($"Another copy of the game is running with the data directory {Dir}", refused.Message, StringComparison.Ordinal);
        // The refused start must leave the running copy usable, with its value intact.
        Assert.Equal(20, first.Prefs.GetInt("level"));

        first.Shutdown();
        var next = Runtime();
        // The new runtime has only the directory to read from, so 20 here shows that the first run
        // had saved it by the end of Shutdown.
        Assert.Equal(20, next.Prefs.GetInt("level"));
        next.Shutdown();
    }

    [Fact]
    public void A_data_directory_that_is_a_file_or_cannot_be_written_stops_the_start_with_one_line_naming_it()
    {
        var file = Path.Combine(Dir, "not-a-folder");
        File.WriteAllText(file, "x");
        // Nobody, root included, can make files under /proc/self.
        const string unwritable = "/proc/self";

        // The lock file can be opened, yet nothing new can be written: the folder where the start's trial write goes.
        var locked = Directory.CreateDirectory(Path.Combine(Dir, "locked")).FullName;
        // A file cannot be created where a folder already has its name. The process id matches
        // because the runtime runs inside the test's own process.
        Directory.CreateDirectory(Path.Combine(locked, $".write-test.{Environment.ProcessId}.tmp"));
        var lockedSaves = Directory.CreateDirectory(Path.Combine(Dir, "saves-locked", "Saves")).FullName;
        Directory.CreateDirectory(Path.Combine(lockedSaves, $".write-test.{Environment.ProcessId}.tmp"));

        var isFile = Assert.Throws<StartupException>(() => Runtime(file));
        var readOnly = Assert.Throws<StartupException>(() => Runtime(unwritable));
        var noNewFiles = Assert.Throws<StartupException>(() => Runtime(locked));
        // The path passed is the parent of Saves, which is itself writable, so the refusal has to
        // come from a trial write in the subfolder.
        var savesRefused = Assert.Throws<StartupException>(() => Runtime(Path.GetDirectoryName(lockedSaves)));

        Assert.StartsWith($"The data directory {file} is a file, not a folder", isFile.Message, StringComparison.Ordinal);
        Assert.StartsWith($"The data directory {unwritable} cannot be written", readOnly.Message, StringComparison.Ordinal);
        Assert.StartsWith($"The data directory {locked} cannot be written", noNewFiles.Message, StringComparison.Ordinal);
        Assert.StartsWith($"The folder {lockedSaves} in the data directory cannot be written", savesRefused.Message, StringComparison.Ordinal);
        Assert.All(new[] { isFile.Message, readOnly.Message, noNewFiles.Message, savesRefused.Message }, m => Assert.DoesNotContain('\n', m));
        // The refused runs let go of their locks.
        Directory.Delete(Path.Combine(locked, $".write-test.{Environment.ProcessId}.tmp"));
        // This start succeeds only if the refused one released the lock it had opened before its
        // trial write failed.
        Runtime(locked).Shutdown();
    }

    [Theory]
    [InlineData("folder")]
    [InlineData("pipe")]
    [InlineData("link loop")]
    [InlineData("link elsewhere")]
    public void Something_other_than_a_file_in_the_lock_files_place_is_set_aside_and_the_lock_still_holds(string kind)
    {
        var lockPath = Path.Combine(Dir, DataDirectory.LOCK_FILE_NAME);
        // The link's target lies beside the data directory and does not exist, so opening the lock
        // through the link would create it there.
        var elsewhere = Path.Combine(_temp.Path, "..", $"elsewhere-{Guid.NewGuid():N}");
        if (kind == "link elsewhere") File.CreateSymbolicLink(lockPath, elsewhere);
        else TestFiles.PutInPlace(lockPath, kind, 0);
        using var log = Log.Capture();

        var first = Runtime();

        Assert.Throws<StartupException>(() => Runtime());
        first.Shutdown();
        Assert.Contains(log.Errors, e => e.StartsWith($"{lockPath} was not a regular file", StringComparison.Ordinal));
        // File.Exists can be true for a link as well, so LinkTarget must also be null to show that
        // the link itself was replaced.
        Assert.True(File.Exists(lockPath) && new FileInfo(lockPath).LinkTarget == null);
        Assert.False(File.Exists(elsewhere));
    }

    [Fact]
    public void Temporary_files_left_by_interrupted_writes_are_removed_at_start_and_nothing_else()
    {
        var saves = Directory.CreateDirectory(Path.Combine(Dir, "Saves")).FullName;
        string[] leftovers = [Path.Combine(Dir, ".prefs.json.4711.tmp"), Path.Combine(saves, ".UserData.sav.12.tmp")];
        // Near misses: a name with no number before .tmp, a finished save, and a letter where the
        // number belongs.
        string[] kept = [Path.Combine(Dir, ".notes.tmp"), Path.Combine(saves, "UserData.sav"), Path.Combine(Dir, ".prefs.json.x.tmp")];
        foreach (var path in leftovers.Concat(kept)) File.WriteAllText(path, "{}");
        using var log = Log.Capture();

        Runtime().Shutdown();

        Assert.All(leftovers, path => Assert.False(File.Exists(path), path));
        Assert.All(kept, path => Assert.True(File.Exists(path), path));
        // The count spans both folders: one leftover in the data directory and one in Saves.
        Assert.Contains(log.Infos, l => l.StartsWith("Removed 2 temporary files", StringComparison.Ordinal));
    }

    [Fact]
    public void A_data_directory_that_stops_taking_writes_is_logged_at_exit_and_never_crashes_it()
    {
        var runtime = Runtime();
        runtime.Prefs.SetInt("coins", 5);
        // A folder where the final write's temporary file goes: the write fails for everyone, root included.
        Directory.CreateDirectory(Path.Combine(Dir, $".{PreferenceStore.FILE_NAME}.{Environment.ProcessId}.tmp"));
        using var log = Log.Capture();

        runtime.Shutdown();

        Assert.Contains(log.Errors, e => e.StartsWith("Could not write", StringComparison.Ordinal) && e.Contains(PreferenceStore.FILE_NAME, StringComparison.Ordinal));
        // A further start on the same path shows that the lock was released even though the final
        // write failed.
        Runtime().Shutdown();
    }
}
