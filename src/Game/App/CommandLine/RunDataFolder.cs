using Gobble.Engine;

namespace Gobble;

/// <summary>
/// The data folder of one run: the one --data-dir names, else the player's own; a development run without --data-dir
/// gets a new temporary folder, removed when the run ends, so it never changes a player's saves.
/// </summary>
public sealed class RunDataFolder : IDisposable
{
    private RunDataFolder(string path, bool isTemporary)
    {
        Path = path;
        IsTemporary = isTemporary;
    }

    public string Path { get; }

    public bool IsTemporary { get; }

    public static RunDataFolder For(LaunchOptions options)
    {
        if (options.DataDir != null) return new RunDataFolder(options.DataDir, false);
        if (!options.KeepsSavesApart)
        {
            return new RunDataFolder(Application.DefaultDataPath(GameBootstrap.DATA_FOLDER)
                                     ?? throw new StartupException("No home folder is known (HOME is not set to a full path), so the saves have no place: choose a folder with --data-dir."), false);
        }
        var temporary = Directory.CreateTempSubdirectory("gobble-dev-").FullName;
        Log.Info($"A development run: its saves go to {temporary}, removed at exit (--data-dir keeps them).");
        return new RunDataFolder(temporary, true);
    }

    public void Dispose()
    {
        if (!IsTemporary) return;
        try
        {
            Directory.Delete(Path, recursive: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Could not remove the temporary data folder {Path}: {e.Message}");
        }
    }
}
