using Gobble.Engine;
using TavrellCommon.SaveSystem;

namespace Gobble.Testing;

/// <summary>A temporary data directory and a fixed clock; each <see cref="NewContainer"/> is one run of the game.</summary>
public sealed class SaveFolder : IDisposable
{
    public static readonly DateTime Now = new(2026, 3, 4, 5, 6, 7, DateTimeKind.Utc);

    private readonly TempDirectory _directory;

    /// <param name="inMemory">Keep the folder in memory (see <see cref="TempDirectory(bool)"/>).</param>
    public SaveFolder(bool inMemory = false) => _directory = new TempDirectory(inMemory);

    public string DataPath => _directory.Path;

    public string SavesPath => Path.Combine(DataPath, "Saves");

    public ManualClock Clock { get; } = new(Now);

    public DataContainer NewContainer() => new(DataPath, Clock);

    public string FileOf(string recordName) => Path.Combine(SavesPath, recordName + ".sav");

    public string Read(string recordName) => File.ReadAllText(FileOf(recordName));

    public void Write(string recordName, string text)
    {
        Directory.CreateDirectory(SavesPath);
        File.WriteAllText(FileOf(recordName), text);
    }

    /// <summary>Files set aside as damaged copies of <paramref name="recordName"/>.</summary>
    public string[] CorruptCopiesOf(string recordName) =>
        Directory.Exists(SavesPath) ? Directory.GetFiles(SavesPath, recordName + ".sav.corrupt-*") : [];

    public void Dispose() => _directory.Dispose();
}
