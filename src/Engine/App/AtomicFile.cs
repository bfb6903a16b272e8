using System.Text;

namespace Gobble.Engine;

/// <summary>
/// Writes files so that a crash at any moment leaves either the old or the new content, never a part: the text goes
/// to a temporary file in the same folder, is flushed to disk, then renamed over the target.
/// </summary>
public static class AtomicFile
{
    /// <summary>Copies of one file set aside within one second before giving up (and leaving the file where it is).</summary>
    public const int MAX_COPIES_PER_SECOND = 16;

    public static readonly Encoding Utf8NoBom = new UTF8Encoding(encoderShouldEmitUTF8Identifier: false);

    public static void WriteAllText(string path, string text) => WriteAllBytes(path, Utf8NoBom.GetBytes(text));

    public static void WriteAllBytes(string path, byte[] bytes)
    {
        var directory = Path.GetDirectoryName(Path.GetFullPath(path))!;
        Directory.CreateDirectory(directory);
        var temp = TempPathOf(directory, path);
        try
        {
            using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None, 4096, FileOptions.WriteThrough))
            {
                stream.Write(bytes);
                stream.Flush(flushToDisk: true);
            }
            File.Move(temp, path, overwrite: true);
        }
        catch
        {
            TryDelete(temp);
            throw;
        }
    }

    /// <summary>
    /// Moves a damaged file (or whatever stands in its place: a folder, a pipe, a device link) out of the way
    /// (name + ".corrupt-" + UTC time stamp) so it can be looked at later; returns the new path, or null when it
    /// could not be moved.
    /// </summary>
    public static string? SetAside(string path, DateTime utcNow)
    {
        var target = FreeCopyName(path, utcNow);
        if (target == null) return null;
        try
        {
            if (Directory.Exists(path) && !IsLink(path)) Directory.Move(path, target);
            else File.Move(path, target);
            return target;
        }
        catch (IOException)
        {
            return null;
        }
        catch (UnauthorizedAccessException)
        {
            return null;
        }
    }

    /// <summary>Copies a partly damaged file beside it (name + ".corrupt-" + UTC time stamp); the copy's path, or null.</summary>
    public static string? KeepCopy(string path, DateTime utcNow)
    {
        var target = FreeCopyName(path, utcNow);
        if (target == null) return null;
        try
        {
            File.Copy(path, target);
            return target;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    /// <summary>
    /// Deletes the temporary files that writes interrupted by a crash left in <paramref name="directory"/> and the
    /// folders below it (to <paramref name="depth"/> levels). Only safe while no other process writes there: the
    /// caller holds the data directory's lock. Returns how many were removed.
    /// </summary>
    public static int RemoveLeftovers(string directory, int depth = 2)
    {
        var removed = 0;
        try
        {
            foreach (var file in Directory.EnumerateFiles(directory, ".*.tmp"))
            {
                if (!IsTemporaryName(Path.GetFileName(file))) continue;
                if (TryDelete(file)) removed++;
            }
            if (depth > 0)
            {
                foreach (var folder in Directory.EnumerateDirectories(directory))
                {
                    if (!IsLink(folder)) removed += RemoveLeftovers(folder, depth - 1);
                }
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Could not look for leftover temporary files in {directory}: {e.Message}");
        }
        return removed;
    }

    /// <summary>Whether a file name is one this class gives its temporary files: "." + name + "." + process id + ".tmp".</summary>
    public static bool IsTemporaryName(string fileName)
    {
        if (!fileName.StartsWith('.') || !fileName.EndsWith(".tmp", StringComparison.Ordinal)) return false;
        var stem = fileName[1..^".tmp".Length];
        var dot = stem.LastIndexOf('.');
        return dot > 0 && dot < stem.Length - 1 && stem[(dot + 1)..].All(char.IsAsciiDigit);
    }

    private static string? FreeCopyName(string path, DateTime utcNow)
    {
        var stem = $"{path}.corrupt-{utcNow:yyyyMMdd-HHmmss}";
        for (var n = 0; n < MAX_COPIES_PER_SECOND; n++)
        {
            var target = n == 0 ? stem : $"{stem}-{n}";
            if (!Path.Exists(target) && new FileInfo(target).LinkTarget == null) return target;
        }
        return null;
    }

    private static string TempPathOf(string directory, string path) => Path.Combine(directory, $".{Path.GetFileName(path)}.{Environment.ProcessId}.tmp");

    private static bool IsLink(string path) => new FileInfo(path).LinkTarget != null;

    private static bool TryDelete(string path)
    {
        try
        {
            File.Delete(path);
            return true;
        }
        catch (IOException)
        {
            return false;
        }
        catch (UnauthorizedAccessException)
        {
            return false;
        }
    }
}
