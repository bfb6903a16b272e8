using Newtonsoft.Json.Linq;

namespace Gobble.Testing;

/// <summary>One analytics SDK stand-in's file, read back: its event lines and its call lines.</summary>
public sealed class SdkRecord(string path)
{
    public string FilePath { get; } = path;

    public IReadOnlyList<JObject> Lines =>
        File.Exists(FilePath) ? File.ReadAllLines(FilePath).Where(l => l.Length > 0).Select(Parse).ToList() : [];

    /// <summary>The event lines: those with a "name".</summary>
    public IReadOnlyList<JObject> Events => Lines.Where(l => l["name"] != null).ToList();

    public IEnumerable<string> EventNames => Events.Select(e => (string)e["name"]!);

    /// <summary>The names of the call lines (initialisation, activation ...), in order.</summary>
    public IEnumerable<string> Calls => Lines.Where(l => l["call"] != null).Select(l => (string)l["call"]!);

    // Times stay the text the SDK wrote.
    private static JObject Parse(string line)
    {
        using var reader = new Newtonsoft.Json.JsonTextReader(new StringReader(line)) { DateParseHandling = Newtonsoft.Json.DateParseHandling.None };
        return JObject.Load(reader);
    }

    public string Text => File.Exists(FilePath) ? File.ReadAllText(FilePath) : "";

    /// <summary>The parameters of an event line as (key, kind, value text), in the file's order.</summary>
    public static IReadOnlyList<(string Key, string Kind, string Value)> Parameters(JObject line) =>
        ((JObject)line["parameters"]!).Properties()
        .Select(p => (p.Name, (string)p.Value["kind"]!, p.Value["value"]!.ToString(Newtonsoft.Json.Formatting.None)))
        .ToList();
}
