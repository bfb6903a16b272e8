namespace Gobble.Engine;

/// <summary>The run's hold on its data directory, locked against a second copy of the game until disposed.</summary>
/// <remarks>
/// The folder exists and can be written, and an OS file lock on its ".lock" file keeps a second copy of the game from
/// writing the same saves (the last writer would win); the OS drops the lock if the process dies. Taking it also clears
/// the temporary files of writes that a crash interrupted.
/// </remarks>
public sealed class DataDirectory : IDisposable
{
    public const string LOCK_FILE_NAME = ".lock";

    // What the runtime reports when the exclusive lock is held by another open of the file: the errno on Linux
    // (EWOULDBLOCK), the Windows error elsewhere.
    private const int EWOULDBLOCK = 11;
    private const int SHARING_VIOLATION = unchecked((int)0x80070020);

    private readonly FileStream _lock;

    private DataDirectory(string path, FileStream lockFile)
    {
        Path = path;
        _lock = lockFile;
    }

    public string Path { get; }

    /// <summary>
    /// Takes the directory for this run. Throws <see cref="StartupException"/> with a message for the player when it
    /// is a file, cannot be made or written (a folder inside it included), or another copy of the game holds it.
    /// </summary>
    public static DataDirectory Acquire(string path, DateTime utcNow)
    {
        if (File.Exists(path))
            throw new StartupException($"The data directory {path} is a file, not a folder: remove it or choose another folder with --data-dir.");
        try
        {
            Directory.CreateDirectory(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            throw new StartupException($"The data directory {path} cannot be made ({e.Message}): choose another folder with --data-dir.", e);
        }

        var lockPath = System.IO.Path.Combine(path, LOCK_FILE_NAME);
        // A folder or a socket in the lock file's place cannot be locked, and a link would have the lock opened (or
        // made) elsewhere: it is damaged, not a reason to stay shut.
        if (DataFile.KindOf(lockPath) is not (DataFileKind.Missing or DataFileKind.Regular) || new FileInfo(lockPath).LinkTarget != null)
        {
            var kept = AtomicFile.SetAside(lockPath, utcNow);
            if (kept != null) Log.Error($"{lockPath} was not a regular file; it was kept as {System.IO.Path.GetFileName(kept)}.");
        }
        FileStream lockFile;
        try
        {
            // FileShare.None is an exclusive flock on Unix: a second opener fails at once instead of waiting.
            lockFile = new FileStream(lockPath, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
        }
        catch (IOException e) when (e.HResult is EWOULDBLOCK or SHARING_VIOLATION)
        {
            throw new StartupException($"Another copy of the game is running with the data directory {path}: close it first (or use another folder with --data-dir).", e);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw Unwritable(path, e);
        }

        try
        {
            // The lock file may be writable where nothing else is (a folder made read-only, a full disk, a folder
            // of another user's inside): a run that cannot save would lose everything the player earns in it.
            ProbeWrite(path, path);
            foreach (var folder in Directory.EnumerateDirectories(path)) ProbeWrite(folder, path);
        }
        catch
        {
            lockFile.Dispose();
            throw;
        }

        var removed = AtomicFile.RemoveLeftovers(path);
        if (removed > 0) Log.Info($"Removed {removed} temporary {(removed == 1 ? "file" : "files")} left in {path} by an interrupted write.");
        return new DataDirectory(path, lockFile);
    }

    // A byte written and flushed: a full disk takes an empty file but not its first block. The name is that of an
    // interrupted write, so a kill right here leaves nothing the next start does not clear.
    private static void ProbeWrite(string folder, string dataDirectory)
    {
        var probe = System.IO.Path.Combine(folder, $".write-test.{Environment.ProcessId}.tmp");
        try
        {
            using (var stream = new FileStream(probe, FileMode.Create, FileAccess.Write, FileShare.None, 1, FileOptions.WriteThrough))
            {
                stream.WriteByte(0);
                stream.Flush(flushToDisk: true);
            }
            File.Delete(probe);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            try
            {
                File.Delete(probe);
            }
            catch (Exception again) when (again is IOException or UnauthorizedAccessException)
            {
                // Nothing more to do: the start stops here and the next one clears it.
            }
            throw folder == dataDirectory
                ? Unwritable(folder, e)
                : new StartupException($"The folder {folder} in the data directory cannot be written ({e.Message}): the game would lose what " +
                                       "you earn. Make it writable or choose another folder with --data-dir.", e);
        }
    }

    // Refused rather than run on: a run that cannot save would lose everything the player earns in it.
    private static StartupException Unwritable(string folder, Exception e) =>
        new($"The data directory {folder} cannot be written ({e.Message}): the game would lose what you earn. " +
            "Make it writable or choose another folder with --data-dir.", e);

    public void Dispose() => _lock.Dispose();
}
