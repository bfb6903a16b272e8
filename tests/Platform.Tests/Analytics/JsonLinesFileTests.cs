/*
 * Checks JsonLinesFile directly against a temporary directory, with obstacles put where its file
 * or folder belongs. Each test prepares the obstacle first, then captures the log and calls
 * WriteCall, because the recovery and its error are expected during the write. The last test uses
 * a path that can't be created to check how repeated failures are throttled on the manual clock.
 */
using Gobble.Engine;
using Gobble.Platform.Analytics;

namespace Gobble.Platform.Tests.Analytics;

/// <summary>The stand-ins' record files: whatever stands in their way, the game goes on and never waits on them.</summary>
public sealed class JsonLinesFileTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test, so no test sees another's files or clock.
    /// </summary>
    private readonly TempDirectory _dir = new();
    private readonly ManualClock _clock = new(TestHost.StartTime);

    public void Dispose() => _dir.Dispose();

    private string Folder => Path.Combine(_dir.Path, JsonLinesFile.FOLDER);

    [Theory]
    [InlineData("pipe")]
    [InlineData("folder")]
    [InlineData("link loop")]
    public void Something_other_than_a_file_in_the_records_place_is_set_aside_without_blocking_the_write(string kind)
    {
        var file = new JsonLinesFile(_dir.Path, "firebase", _clock);
        TestFiles.PutInPlace(file.FilePath, kind, 0);
        using var log = Log.Capture();

        // A pipe opened for writing would wait here for a reader that never comes.
        file.WriteCall("init");

        Assert.Contains("\"call\":\"init\"", File.ReadAllText(file.FilePath), StringComparison.Ordinal);
        // Counts file system entries rather than files, because the thing set aside may be a
        // folder or a link.
        Assert.Single(Directory.GetFileSystemEntries(Folder, "firebase.jsonl.corrupt-*"));
        Assert.StartsWith($"The analytics record {file.FilePath} was not a regular file", Assert.Single(log.Errors), StringComparison.Ordinal);
    }

    [Fact]
    public void A_file_in_the_folders_place_is_set_aside_and_the_folder_made()
    {
        File.WriteAllText(Folder, "not a folder");
        var file = new JsonLinesFile(_dir.Path, "facebook", _clock);
        using var log = Log.Capture();

        file.WriteCall("init");

        Assert.True(File.Exists(file.FilePath));
        Assert.Contains(log.Errors, e => e.Contains("should be a folder", StringComparison.Ordinal));
    }

    [Fact]
    public void Writes_that_keep_failing_are_logged_once_then_once_a_minute()
    {
        // Nobody, root included, can make a folder under /proc/self.
        var file = new JsonLinesFile("/proc/self", "appsflyer", _clock);
        using var log = Log.Capture();

        // The clock stands still, so only the first of these 50 failures is logged and 49 are held
        // back. The write after the interval fails too, making the 50 in its message.
        for (var i = 0; i < 50; i++) file.WriteCall("start");
        _clock.Advance(ThrottledErrorLog.Interval);
        file.WriteCall("start");

        Assert.Equal(2, log.Errors.Count(e => e.StartsWith("Could not write to /proc/self", StringComparison.Ordinal)));
        Assert.Contains("(50 failures since the last report)", log.Errors.Last(), StringComparison.Ordinal);
    }
}
