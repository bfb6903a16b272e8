using System.Globalization;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace Gobble.Engine;

/// <summary>The persistent key-value store of small values (strings, 32-bit ints, finite floats).</summary>
/// <remarks>
/// Changes live in memory and reach disk, atomically, on <see cref="Save"/> (and at shutdown). A read of another kind
/// than the one stored gives the default. A file that cannot be read at all is set aside, logged, and the store starts
/// empty; entries that cannot be read are left out (logged, with a copy of the file kept) and the others are kept.
/// </remarks>
public sealed class PreferenceStore
{
    public const string FILE_NAME = "prefs.json";

    /// <summary>Largest preferences file read; anything bigger is not this store's.</summary>
    public const long MAX_FILE_BYTES = 4 * 1024 * 1024;

    private readonly Dictionary<string, Entry> _entries = new(StringComparer.Ordinal);
    private readonly IClock _clock;
    private readonly ThrottledErrorLog _writeFailures;
    private readonly BackgroundWriter? _writer;

    /// <param name="writer">Writes the file off the calling thread; without one, <see cref="Save"/> writes before it returns.</param>
    public PreferenceStore(string path, IClock clock, BackgroundWriter? writer = null)
    {
        FilePath = path;
        _clock = clock;
        _writer = writer;
        _writeFailures = new ThrottledErrorLog(clock);
        Load();
    }
    public string FilePath { get; }

    public bool IsDirty { get; private set; }

    public IReadOnlyCollection<string> Keys => _entries.Keys;

    public bool HasKey(string key) => _entries.ContainsKey(key);

    public string GetString(string key, string defaultValue = "") =>
        _entries.TryGetValue(key, out var e) && e.Kind == Kind.String ? e.Text! : defaultValue;

    public int GetInt(string key, int defaultValue = 0) =>
        _entries.TryGetValue(key, out var e) && e.Kind == Kind.Int ? e.Int : defaultValue;

    public float GetFloat(string key, float defaultValue = 0f) =>
        _entries.TryGetValue(key, out var e) && e.Kind == Kind.Float ? e.Float : defaultValue;

    public void SetString(string key, string value) => Set(key, new Entry(Kind.String, value ?? "", 0, 0f));

    public void SetInt(string key, int value) => Set(key, new Entry(Kind.Int, null, value, 0f));

    /// <summary>Stores a finite float; NaN and infinities cannot be written as JSON numbers, so they are refused and logged.</summary>
    public void SetFloat(string key, float value)
    {
        if (!float.IsFinite(value))
        {
            Log.Error($"Preference '{key}' was not set: {value.ToString(CultureInfo.InvariantCulture)} is not a finite number.");
            return;
        }
        Set(key, new Entry(Kind.Float, null, 0, value));
    }

    public void DeleteKey(string key)
    {
        if (_entries.Remove(key)) IsDirty = true;
    }

    public void DeleteAll()
    {
        _entries.Clear();
        IsDirty = true;
    }

    /// <summary>
    /// Writes every entry to disk (temporary file, flush, rename): with a background writer the entries are handed
    /// over as a snapshot and written off this thread, otherwise now. Returns false when a write made now failed:
    /// the entries stay in memory for the next save, and repeated failures are logged once a minute, not every time.
    /// </summary>
    public bool Save()
    {
        // The snapshot is a copy of the entries (they are immutable values); the text is made where it is written.
        var snapshot = _entries.ToArray();
        IsDirty = false;
        if (_writer != null)
        {
            _writer.Write(FilePath, () => Render(snapshot));
            return true;
        }
        try
        {
            AtomicFile.WriteAllText(FilePath, Render(snapshot));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            IsDirty = true;
            _writeFailures.Failed($"Could not write the preferences to {FilePath}: {e.Message}");
            return false;
        }
        _writeFailures.Succeeded($"The preferences are written to {FilePath} again");
        return true;
    }

    private static string Render(KeyValuePair<string, Entry>[] entries)
    {
        var root = new JObject();
        foreach (var (key, e) in entries)
        {
            root[key] = e.Kind switch
            {
                Kind.String => new JObject { ["string"] = e.Text },
                Kind.Int => new JObject { ["int"] = e.Int },
                _ => new JObject { ["float"] = e.Float },
            };
        }
        return root.ToString(Formatting.Indented);
    }

    private void Set(string key, Entry entry)
    {
        ArgumentNullException.ThrowIfNull(key);
        _entries[key] = entry;
        IsDirty = true;
    }

    private void Load()
    {
        if (DataFile.KindOf(FilePath) == DataFileKind.Missing) return;
        JObject root;
        try
        {
            root = JsonText.Parse(DataFile.ReadAllText(FilePath, MAX_FILE_BYTES)) as JObject
                   ?? throw new InvalidDataException("the file is not a JSON object");
        }
        catch (Exception e) when (e is not FileNotFoundException)
        {
            // Whatever the parser throws: the boundary of the reader turns every input into a value or this.
            var kept = AtomicFile.SetAside(FilePath, _clock.UtcNow);
            Log.Error($"Preferences file {FilePath} is damaged ({e.Message}); it was kept as {kept ?? "(could not move it)"} and the preferences start empty.");
            return;
        }
        catch (FileNotFoundException)
        {
            return;
        }

        var rejected = new List<string>();
        foreach (var (key, token) in root)
        {
            if (TryRead(token, out var entry)) _entries[key] = entry;
            else rejected.Add(key);
        }
        if (rejected.Count == 0) return;
        var copy = AtomicFile.KeepCopy(FilePath, _clock.UtcNow);
        Log.Error($"Preferences file {FilePath} has entries that cannot be read ({string.Join(", ", rejected.Select(k => $"'{k}'"))}); " +
                  $"they are left out, the others are kept, and the file was copied to {copy ?? "(could not copy it)"}.");
    }

    private static bool TryRead(JToken? token, out Entry entry)
    {
        entry = default;
        if (token is not JObject { Count: 1 } value || value.First is not JProperty { Value: JValue raw } property) return false;
        switch (property.Name)
        {
            case "string" when raw.Type == JTokenType.String:
                entry = new Entry(Kind.String, (string)raw.Value!, 0, 0f);
                return true;
            case "int" when raw.Value is long whole && whole is >= int.MinValue and <= int.MaxValue:
                entry = new Entry(Kind.Int, null, (int)whole, 0f);
                return true;
            case "float" when raw.Value is long or double:
                var real = raw.Value is long l ? l : (double)raw.Value!;
                if (!double.IsFinite(real) || Math.Abs(real) > float.MaxValue) return false;
                entry = new Entry(Kind.Float, null, 0, (float)real);
                return true;
            default:
                return false;
        }
    }

    private enum Kind
    {
        String,
        Int,
        Float,
    }

    private readonly record struct Entry(Kind Kind, string? Text, int Int, float Float);
}
