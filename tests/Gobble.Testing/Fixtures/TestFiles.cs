using System.Diagnostics;

namespace Gobble.Testing;

/// <summary>Puts something other than a readable data file where one is expected.</summary>
public static class TestFiles
{
    /// <param name="kind">
    /// "pipe" (a FIFO), "device link" (a link to /dev/zero), "link loop" (a link to a link to it), "folder",
    /// "oversized" or "file" (a small regular file, where a folder is expected).
    /// </param>
    public static void PutInPlace(string path, string kind, long maxBytes)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        switch (kind)
        {
            case "pipe":
                using (var mkfifo = Process.Start("mkfifo", [path]))
                {
                    mkfifo.WaitForExit();
                    if (mkfifo.ExitCode != 0) throw new InvalidOperationException($"mkfifo {path} failed ({mkfifo.ExitCode}).");
                }
                break;
            case "device link":
                File.CreateSymbolicLink(path, "/dev/zero");
                break;
            case "link loop":
                File.CreateSymbolicLink(path + ".other", path);
                File.CreateSymbolicLink(path, path + ".other");
                break;
            case "folder":
                Directory.CreateDirectory(path);
                break;
            case "file":
                File.WriteAllText(path, "not a folder");
                break;
            case "oversized":
                using (var big = File.Create(path)) big.SetLength(maxBytes + 1);
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(kind), kind, null);
        }
    }
}
