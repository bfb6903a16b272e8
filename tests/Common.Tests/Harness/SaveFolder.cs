/*
 * Gives each test its own data directory on disk, along with a manual clock, and helpers to read,
 * write and locate save files beneath it. Containers made from one instance share the directory
 * and the clock, so a second one sees what the first saved, as after a restart.
 */
using Gobble.Engine;
using TavrellCommon.SaveSystem;

namespace TavrellCommon.Tests.Harness;

/// <summary>A temporary data directory and a fixed clock; each <see cref="NewContainer"/> is one run of the game.</summary>
public sealed class SaveFolder : IDisposable
{
    public static readonly DateTime Now = new(2026, 3, 4, 5, 6, 7, DateTimeKind.Utc);

    public SaveFolder()
    {
        // The fresh GUID keeps tests that run at the same time out of each other's files.
        DataPath = Path.Combine(Path.GetTempPath(), "gobble-tests", "common-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(DataPath);
    }

    public string DataPath { get; }

    public string SavesPath => Path.Combine(DataPath, "Saves");

    public ManualClock Clock { get; } = new(Now);

    public DataContainer NewContainer() => new(DataPath, Clock);

    public string FileOf(string recordName) => Path.Combine(SavesPath, recordName + ".sav");

    public string Read(string recordName) => File.ReadAllText(FileOf(recordName));

    public void Write(string recordName, string text)
    {
        // The constructor makes just the data directory, so Saves may not exist yet; creating it
        // again is harmless.
        Directory.CreateDirectory(SavesPath);
        File.WriteAllText(FileOf(recordName), text);
    }

    /// <summary>Files set aside as damaged copies of <paramref name="recordName"/>.</summary>
    public string[] CorruptCopiesOf(string recordName) =>
        Directory.Exists(SavesPath) ? Directory.GetFiles(SavesPath, recordName + ".sav.corrupt-*") : [];

    public void Dispose()
    {
        // Cleanup is best effort: a file still held open must not fail a finished test. A
        // directory that is already gone raises a subclass of IOException, so disposing twice is
        // harmless too.
        try
        {
            Directory.Delete(DataPath, recursive: true);
        }
        catch (IOException)
        {
        }
        catch (UnauthorizedAccessException)
        {
        }
    }
}
