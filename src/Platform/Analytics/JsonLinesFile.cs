using System.Globalization;
using Gobble.Engine;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace Gobble.Platform.Analytics;

/// <summary>
/// What an analytics SDK stand-in was sent, one JSON object a line, appended to "analytics/&lt;network&gt;.jsonl" in the
/// data directory. Each line starts with its "time" (UTC, from the runtime's clock). Keys never reach it.
/// </summary>
public sealed class JsonLinesFile
{
    public const string FOLDER = "analytics";

    private readonly IClock _clock;
    private readonly Lock _lock = new();
    private readonly ThrottledErrorLog _failures;

    public JsonLinesFile(string dataPath, string network, IClock clock)
    {
        FilePath = PathOf(dataPath, network);
        _clock = clock;
        _failures = new ThrottledErrorLog(clock);
    }

    public string FilePath { get; }

    /// <summary>Where the stand-in of <paramref name="network"/> writes in the data directory <paramref name="dataPath"/>.</summary>
    public static string PathOf(string dataPath, string network) => Path.Combine(dataPath, FOLDER, network + ".jsonl");

    /// <summary>An event: its name and its parameters in their order, each with its kind and value.</summary>
    public void WriteEvent(string name, IEnumerable<(string Key, string Kind, JToken Value)> parameters)
    {
        var map = new JObject();
        foreach (var (key, kind, value) in parameters) map[key] = new JObject { ["kind"] = kind, ["value"] = value };
        Write(new JObject { ["name"] = name, ["parameters"] = map });
    }

    /// <summary>A call other than an event (initialisation, activation), with what may be told of its arguments.</summary>
    public void WriteCall(string call, JObject? details = null)
    {
        var line = new JObject { ["call"] = call };
        if (details != null)
        {
            foreach (var (key, value) in details) line[key] = value;
        }
        Write(line);
    }

    /// <summary>The kind and JSON value of an SDK parameter value given as an object.</summary>
    public static (string Kind, JToken Value) Describe(object? value) => value switch
    {
        null => ("null", JValue.CreateNull()),
        string s => ("string", s),
        int i => ("int", i),
        long l => ("long", l),
        float f => ("float", f),
        double d => ("double", d),
        bool b => ("bool", b),
        _ => (value.GetType().Name, Convert.ToString(value, CultureInfo.InvariantCulture) ?? ""),
    };

    private void SetAside()
    {
        var kept = AtomicFile.SetAside(FilePath, _clock.UtcNow)
                   ?? throw new IOException("it is not a regular file and could not be moved aside");
        Log.Error($"The analytics record {FilePath} was not a regular file; it was kept as {Path.GetFileName(kept)}.");
    }

    private void Write(JObject body)
    {
        var line = new JObject { ["time"] = _clock.UtcNow.ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", CultureInfo.InvariantCulture) };
        foreach (var (key, value) in body) line[key] = value;
        var text = line.ToString(Formatting.None) + "\n";
        lock (_lock)
        {
            try
            {
                DataFile.EnsureFolder(Path.GetDirectoryName(FilePath)!, _clock.UtcNow);
                // Appending opens the file for writing: a pipe in its place would block the game until someone reads it.
                if (DataFile.KindOf(FilePath) is not (DataFileKind.Missing or DataFileKind.Regular)) SetAside();
                File.AppendAllText(FilePath, text);
                _failures.Succeeded($"The analytics record {FilePath} is written again");
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // The record is a convenience of the stand-in; the game goes on without it.
                _failures.Failed($"Could not write to {FilePath}: {e.Message}");
            }
        }
    }
}
