using Gobble.Engine;
using Newtonsoft.Json;

namespace TavrellCommon.SaveSystem;

/// <summary>
/// The registry of saveable records, one per type: registration loads a record from its file (or creates the file
/// with the record's defaults), services fetch the live record with <see cref="GetData{T}"/> and change it in place,
/// and <see cref="Save"/> writes them all back. Files live in the data directory's "Saves" folder, one per record,
/// named after its class; every write is atomic, and an unreadable file is kept aside and replaced by defaults.
/// </summary>
public sealed class DataContainer
{
    private const string SAVE_FOLDER = "Saves";

    /// <summary>Largest save file read; a bigger one is damaged (or not ours) and is set aside.</summary>
    public const long MAX_FILE_BYTES = 16 * 1024 * 1024;

    private readonly OrderedDictionary<Type, SaveableBase> registeredSaveable = new();
    private readonly string _dataPath;
    private readonly IClock _clock;
    private readonly SaveTypeBinder _binder = new();
    private readonly JsonSerializer _reader;
    private readonly BackgroundWriter? _writer;
    private bool _folderPrepared;

    /// <param name="dataPath">The app's persistent data directory (the engine's <see cref="Application.DataPath"/>).</param>
    /// <param name="clock">Dates the copies of damaged files.</param>
    /// <param name="writer">Writes the files of <see cref="Save"/> off the calling thread; without one they are written before it returns.</param>
    public DataContainer(string dataPath, IClock clock, BackgroundWriter? writer = null)
    {
        _dataPath = dataPath;
        _clock = clock;
        _writer = writer;
        _reader = SaveJson.CreateReader(_binder);
    }

    /// <summary>The save directory. Not static: each container gets its data directory from whoever creates it.</summary>
    private string SaveLocation => Path.Combine(_dataPath, SAVE_FOLDER);

    private static string FileExtension => ".sav";

    /// <summary>
    /// Adds <paramref name="saveable"/> under the key <typeparamref name="T"/> and loads it at once: from its file
    /// when there is one (the registered object is then replaced, so fetch the record with <see cref="GetData{T}"/>),
    /// otherwise by writing a new file with its defaults. Returns the container, so registrations can be chained.
    /// </summary>
    public DataContainer RegisterSaveable<T>(T saveable)
        where T : SaveableBase
    {
        ArgumentNullException.ThrowIfNull(saveable);
        var key = typeof(T);
        if (registeredSaveable.ContainsKey(key)) throw new InvalidOperationException($"{key.FullName} already exist in container.");
        var name = GetContainerName(saveable);
        foreach (var (otherKey, other) in registeredSaveable)
        {
            // Two records in one file would overwrite each other at every save.
            if (GetContainerName(other) == name)
                throw new InvalidOperationException($"{key.FullName} would share the save file {name}{FileExtension} with {otherKey.FullName}.");
        }
        _binder.AllowRecord(key);
        _binder.AllowRecord(saveable.GetType());
        registeredSaveable.Add(key, saveable);
        Load(key);
        return this;
    }

    /// <summary>Whether a record is registered under <typeparamref name="T"/> (a module installed in more than one scene registers once).</summary>
    public bool HasData<T>()
        where T : SaveableBase => registeredSaveable.ContainsKey(typeof(T));

    /// <summary>The live record registered under <typeparamref name="T"/>.</summary>
    public T GetData<T>()
        where T : SaveableBase
    {
        if (!registeredSaveable.TryGetValue(typeof(T), out var container))
            throw new InvalidOperationException($"not found {typeof(T).FullName} in container");
        return (T)container;
    }

    /// <summary>
    /// Writes every record to its file, in registration order (the save directory is made again if it was removed).
    /// With a background writer each record's text is made here (the snapshot) and written off this thread, where
    /// failures are logged and retried. Without one, a failed write does not stop the others; after trying them all,
    /// the failures are thrown together as one <see cref="SaveFailedException"/>.
    /// </summary>
    public void Save()
    {
        List<(string File, Exception Error)>? failures = null;
        foreach (var container in registeredSaveable.Values)
        {
            try
            {
                SaveContainer(container);
            }
            catch (Exception e)
            {
                (failures ??= new()).Add((GetContainerName(container) + FileExtension, e));
            }
        }
        if (failures != null) throw new SaveFailedException(failures);
    }

    /// <summary>Loads every registered record again from its file (or creates the file), as registration does.</summary>
    public void LoadAll()
    {
        foreach (var type in registeredSaveable.Keys.ToArray()) Load(type);
    }

    private void Load(Type type)
    {
        if (!_folderPrepared) PrepareSaveFolder();
        var container = registeredSaveable[type];
        if (DataFile.KindOf(GetContainerPath(container)) != DataFileKind.Missing)
            LoadSaveFile(type, container);
        else
            CreateNewSaveFile(container);
    }

    // A file or a pipe where the save folder belongs would make every save of the run fail: set it aside first.
    private void PrepareSaveFolder()
    {
        _folderPrepared = true;
        try
        {
            DataFile.EnsureFolder(SaveLocation, _clock.UtcNow);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"The save folder {SaveLocation} cannot be made: {e.Message}");
        }
    }

    private void SaveContainer(SaveableBase container)
    {
        var text = container.SerializeData();
        if (_writer != null) _writer.Write(GetContainerPath(container), () => text);
        else AtomicFile.WriteAllText(GetContainerPath(container), text);
    }

    private string GetContainerPath(SaveableBase container) => Path.Combine(SaveLocation, GetContainerName(container) + FileExtension);

    private static string GetContainerName(SaveableBase container) => container.GetType().Name;

    private void LoadSaveFile(Type type, SaveableBase container)
    {
        var path = GetContainerPath(container);
        string problem;
        try
        {
            var text = DataFile.ReadAllText(path, MAX_FILE_BYTES);
            if (SaveJson.Read(_reader, text, container.GetType()) is SaveableBase loaded)
            {
                registeredSaveable[type] = loaded;
                return;
            }
            problem = string.IsNullOrWhiteSpace(text) ? "the file is empty" : "the file holds no record";
        }
        catch (Exception e)
        {
            // The reader's boundary: whatever reading or parsing throws (a "$type" that is an object, a "$ref" to
            // nothing, a number no member can hold, a pipe in place of the file) means the file cannot be used.
            problem = e.Message;
        }
        Recover(container, path, problem);
    }

    /// <summary>
    /// An unreadable file must not stop the game: keep it for inspection, start the record from its defaults and
    /// write a fresh file. If the file cannot be moved aside it is left alone (no fresh file over it).
    /// </summary>
    private void Recover(SaveableBase container, string path, string problem)
    {
        var file = Path.GetFileName(path);
        var kept = AtomicFile.SetAside(path, _clock.UtcNow);
        if (kept == null)
        {
            Log.Error($"Save file {file} could not be read ({problem}) nor moved aside; {container.GetType().FullName} starts from its defaults.");
            container.InitDefaultData();
            return;
        }
        Log.Error($"Save file {file} could not be read ({problem}); it was kept as {Path.GetFileName(kept)} and {container.GetType().FullName} starts from its defaults.");
        CreateNewSaveFile(container);
    }

    private void CreateNewSaveFile(SaveableBase container)
    {
        container.InitDefaultData();
        var path = GetContainerPath(container);
        try
        {
            AtomicFile.WriteAllText(path, container.SerializeData());
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The record lives on in memory; the next Save tries the file again and reports it.
            Log.Error($"Save file {Path.GetFileName(path)} could not be created: {e.Message}");
        }
    }
}

/// <summary>Some records could not be written by <see cref="DataContainer.Save"/>; the others were.</summary>
public sealed class SaveFailedException : AggregateException
{
    internal SaveFailedException(IReadOnlyList<(string File, Exception Error)> failures)
        : base($"Could not save {string.Join(", ", failures.Select(f => f.File))}.", failures.Select(f => f.Error))
    {
        FailedFiles = failures.Select(f => f.File).ToArray();
    }

    /// <summary>The file names (for example "UserData.sav") whose writes failed, in registration order.</summary>
    public IReadOnlyList<string> FailedFiles { get; }
}
