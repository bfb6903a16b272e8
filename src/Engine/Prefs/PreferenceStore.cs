using System.Globalization;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace Gobble.Engine;

/// <summary>
/// The persistent key-value store of small values (strings, 32-bit ints, floats): changes live in memory and reach
/// disk, atomically, on <see cref="Save"/> (and at shutdown). A read of another kind than the one stored gives the
/// default. A damaged file is set aside, logged, and the store starts empty.
/// </summary>
public sealed class PreferenceStore
{
    public const string FILE_NAME = "prefs.json";

    private readonly Dictionary<string, Entry> _entries = new(StringComparer.Ordinal);
    private readonly IClock _clock;

    public PreferenceStore(string path, IClock clock)
    {
        FilePath = path;
        _clock = clock;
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

    public void SetFloat(string key, float value) => Set(key, new Entry(Kind.Float, null, 0, value));

    public void DeleteKey(string key)
    {
        if (_entries.Remove(key)) IsDirty = true;
    }

    public void DeleteAll()
    {
        _entries.Clear();
        IsDirty = true;
    }

    /// <summary>Writes every entry to disk now (temporary file, flush, rename).</summary>
    public void Save()
    {
        var root = new JObject();
        foreach (var (key, e) in _entries)
        {
            root[key] = e.Kind switch
            {
                Kind.String => new JObject { ["string"] = e.Text },
                Kind.Int => new JObject { ["int"] = e.Int },
                _ => new JObject { ["float"] = e.Float },
            };
        }
        AtomicFile.WriteAllText(FilePath, root.ToString(Formatting.Indented));
        IsDirty = false;
    }

    private void Set(string key, Entry entry)
    {
        ArgumentNullException.ThrowIfNull(key);
        _entries[key] = entry;
        IsDirty = true;
    }

    private void Load()
    {
        if (!File.Exists(FilePath)) return;
        try
        {
            var root = JObject.Parse(File.ReadAllText(FilePath));
            foreach (var (key, token) in root)
            {
                if (token is not JObject value || value.Count != 1) throw new InvalidDataException($"entry '{key}' is not one typed value");
                var (kind, raw) = (value.Properties().Single().Name, value.Properties().Single().Value);
                _entries[key] = kind switch
                {
                    "string" when raw.Type == JTokenType.String => new Entry(Kind.String, (string)raw!, 0, 0f),
                    "int" when raw.Type == JTokenType.Integer => new Entry(Kind.Int, null, checked((int)(long)raw), 0f),
                    "float" when raw.Type is JTokenType.Float or JTokenType.Integer =>
                        new Entry(Kind.Float, null, 0, Convert.ToSingle(((JValue)raw).Value, CultureInfo.InvariantCulture)),
                    _ => throw new InvalidDataException($"entry '{key}' has an unknown kind '{kind}'"),
                };
            }
        }
        catch (Exception e) when (e is JsonException or InvalidDataException or OverflowException or InvalidCastException)
        {
            _entries.Clear();
            var kept = AtomicFile.SetAside(FilePath, _clock.UtcNow);
            Log.Error($"Preferences file {FilePath} is damaged ({e.Message}); it was kept as {kept ?? "(could not move it)"} and the preferences start empty.");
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
