using System.Buffers.Binary;
using System.Runtime.InteropServices;

namespace Gobble.Engine;

/// <summary>What sits at a path, as far as reading a data file is concerned.</summary>
public enum DataFileKind
{
    Missing,
    Regular,
    Directory,

    /// <summary>A FIFO, a device or a socket: reading it could block for ever or never end.</summary>
    Special,

    /// <summary>A symbolic link that leads round in a loop: nothing can be read there, yet something stands in the way.</summary>
    LinkLoop,
}

/// <summary>
/// Reads the game's own data files (saves, preferences, caches, settings) defensively: only regular files are opened,
/// so a FIFO or a device in place of a file cannot hang the start, and never more than a given number of bytes.
/// </summary>
public static class DataFile
{
    private const int AT_FDCWD = -100;
    private const uint STATX_TYPE = 0x1;
    private const int STATX_BUFFER = 256;
    private const int STATX_MODE_OFFSET = 28;
    private const int S_IFMT = 0xF000;
    private const int S_IFREG = 0x8000;
    private const int S_IFDIR = 0x4000;
    private const int ELOOP = 40;

    private static bool _statxMissing;

    /// <summary>What is at <paramref name="path"/>, following symbolic links (a link to /dev/zero is special).</summary>
    public static DataFileKind KindOf(string path)
    {
        if (OperatingSystem.IsLinux() && !_statxMissing)
        {
            var buffer = new byte[STATX_BUFFER];
            try
            {
                if (Statx(AT_FDCWD, NullTerminated(path), 0, STATX_TYPE, buffer) != 0)
                    return Marshal.GetLastPInvokeError() == ELOOP ? DataFileKind.LinkLoop : DataFileKind.Missing;
                var type = BinaryPrimitives.ReadUInt16LittleEndian(buffer.AsSpan(STATX_MODE_OFFSET)) & S_IFMT;
                return type switch
                {
                    S_IFREG => DataFileKind.Regular,
                    S_IFDIR => DataFileKind.Directory,
                    _ => DataFileKind.Special,
                };
            }
            catch (Exception e) when (e is EntryPointNotFoundException or DllNotFoundException)
            {
                // An old C library: fall back to what the runtime can tell (no FIFO detection).
                _statxMissing = true;
            }
        }
        if (Directory.Exists(path)) return DataFileKind.Directory;
        return File.Exists(path) ? DataFileKind.Regular : DataFileKind.Missing;
    }

    /// <summary>
    /// The text of the regular file at <paramref name="path"/> (UTF-8 unless a byte-order mark says otherwise).
    /// Throws <see cref="FileNotFoundException"/> when nothing is there, <see cref="InvalidDataException"/> when it is not
    /// a regular file or holds more than <paramref name="maxBytes"/> bytes, and the usual I/O errors otherwise.
    /// </summary>
    public static string ReadAllText(string path, long maxBytes)
    {
        var bytes = ReadAllBytes(path, maxBytes);
        using var reader = new StreamReader(new MemoryStream(bytes), AtomicFile.Utf8NoBom, detectEncodingFromByteOrderMarks: true);
        return reader.ReadToEnd();
    }

    /// <inheritdoc cref="ReadAllText"/>
    public static byte[] ReadAllBytes(string path, long maxBytes)
    {
        switch (KindOf(path))
        {
            case DataFileKind.Missing:
                throw new FileNotFoundException($"{path} does not exist", path);
            case DataFileKind.Directory:
                throw new InvalidDataException("a folder stands where the file should be");
            case DataFileKind.Special:
                throw new InvalidDataException("it is not a regular file (a pipe or a device)");
            case DataFileKind.LinkLoop:
                throw new InvalidDataException("it is a link that leads round in a loop");
        }
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, 4096, FileOptions.SequentialScan);
        // Read up to one byte past the limit: the length a file reports can lie (files under /proc report 0).
        using var buffer = new MemoryStream();
        var chunk = new byte[16 * 1024];
        int read;
        while ((read = stream.Read(chunk, 0, (int)Math.Min(chunk.Length, maxBytes + 1 - buffer.Length))) > 0)
        {
            buffer.Write(chunk, 0, read);
            if (buffer.Length > maxBytes) throw new InvalidDataException($"it is larger than {FormatSize(maxBytes)}");
        }
        return buffer.ToArray();
    }

    /// <summary>
    /// Makes the folder <paramref name="path"/> for the game's own files. Whatever else stands there (a file, a pipe,
    /// a link to nowhere) would make every write inside it fail for good: it is set aside (logged) and the folder made.
    /// Throws the usual I/O errors when the folder cannot be made.
    /// </summary>
    public static void EnsureFolder(string path, DateTime utcNow)
    {
        var kind = KindOf(path);
        if (kind == DataFileKind.Directory) return;
        if (kind != DataFileKind.Missing || new FileInfo(path).LinkTarget != null)
        {
            var kept = AtomicFile.SetAside(path, utcNow);
            Log.Error(kept == null
                ? $"{path} should be a folder but is not, and it could not be moved aside."
                : $"{path} should be a folder but is not; it was kept as {Path.GetFileName(kept)} and the folder is made anew.");
        }
        Directory.CreateDirectory(path);
    }

    /// <summary>A size for a message: "16 KB", "1 MB", "300 bytes".</summary>
    public static string FormatSize(long bytes) => bytes switch
    {
        >= 1024 * 1024 when bytes % (1024 * 1024) == 0 => $"{bytes / (1024 * 1024)} MB",
        >= 1024 when bytes % 1024 == 0 => $"{bytes / 1024} KB",
        _ => $"{bytes} bytes",
    };

    [DllImport("libc", EntryPoint = "statx", SetLastError = true)]
    private static extern int Statx(int dirfd, byte[] path, int flags, uint mask, byte[] buffer);

    private static byte[] NullTerminated(string path)
    {
        var bytes = new byte[AtomicFile.Utf8NoBom.GetByteCount(path) + 1];
        AtomicFile.Utf8NoBom.GetBytes(path, bytes);
        return bytes;
    }
}
