using System.Globalization;
using System.Text;
using System.Text.Json;
using Newtonsoft.Json;
using JsonException = System.Text.Json.JsonException;

namespace Gobble.Editor;

/// <summary>A node of a <see cref="LevelDocument"/>: while untouched it keeps the exact text it was read from.</summary>
public abstract class DocNode
{
    /// <summary>The text this node was read from; null once it (or anything inside it) changed.</summary>
    public string? Source { get; internal set; }
}

/// <summary>A JSON object whose members keep their order.</summary>
public sealed class DocObject : DocNode
{
    public List<KeyValuePair<string, DocNode>> Members { get; } = new();

    public DocNode? this[string name] => Members.FirstOrDefault(m => m.Key == name).Value;

    /// <summary>Replaces the member in its place, or adds it at the end.</summary>
    public void Set(string name, DocNode value)
    {
        Source = null;
        var at = Members.FindIndex(m => m.Key == name);
        if (at >= 0) Members[at] = new(name, value);
        else Members.Add(new(name, value));
    }

    public void Remove(string name)
    {
        if (Members.RemoveAll(m => m.Key == name) > 0) Source = null;
    }
}

public sealed class DocArray : DocNode
{
    public List<DocNode> Items { get; } = new();
}

/// <summary>A number, text, true, false or null, as its JSON text.</summary>
public sealed class DocValue(string json) : DocNode
{
    public string Json { get; } = json;

    public double? Number => double.TryParse(Json, NumberStyles.Float, CultureInfo.InvariantCulture, out var n) ? n : null;

    public string? Text => Json.StartsWith('"') ? JsonConvert.DeserializeObject<string>(Json) : null;

    public static DocValue Of(double number) => new(Format(number));

    public static DocValue Of(string text) => new(JsonConvert.ToString(text));

    /// <summary>Numbers as designers write them: whole numbers bare, others with up to three decimals.</summary>
    public static string Format(double number) =>
        Math.Round(number, 3).ToString("0.###", CultureInfo.InvariantCulture) is var text && text == "-0" ? "0" : text;
}

/// <summary>
/// A level file as an order-keeping JSON document that writes back unchanged parts exactly as they were read.
/// </summary>
/// <remarks>
/// A file saved without edits is byte for byte the same; what changed is written in the level files' own style: one
/// member a line at the top, one entry a line in the lists, short arrays and nested objects inline. Entries keep their
/// order, so a change shows in a diff as the lines it touched.
/// </remarks>
public sealed class LevelDocument
{
    private LevelDocument(DocObject root) => Root = root;

    public DocObject Root { get; }

    /// <summary>A new level: a theme, a floor, a start and no food yet.</summary>
    public static LevelDocument New()
    {
        var root = new DocObject();
        root.Set("theme", DocValue.Of("Park"));
        root.Set("floor", Numbers(12, 24));
        root.Set("start", Numbers(0, -10));
        root.Set("food", new DocArray());
        return new LevelDocument(root);
    }

    /// <summary>Reads a JSON text; throws <see cref="JsonException"/> when it is not one JSON object.</summary>
    public static LevelDocument Parse(string text)
    {
        var bytes = Encoding.UTF8.GetBytes(text);
        var reader = new Utf8JsonReader(bytes, new JsonReaderOptions { CommentHandling = JsonCommentHandling.Skip, MaxDepth = 64 });
        if (!reader.Read()) throw new JsonException("the file is empty");
        var root = ReadNode(ref reader, bytes) as DocObject ?? throw new JsonException("the level is not a JSON object");
        if (reader.Read()) throw new JsonException("there is more after the level's object");
        // The whole text, with what lies around the object, is the root's source.
        root.Source = text;
        return new LevelDocument(root);
    }

    public static DocArray Numbers(params double[] values)
    {
        var array = new DocArray();
        foreach (var v in values) array.Items.Add(DocValue.Of(v));
        return array;
    }

    public string Write()
    {
        if (Root.Source != null) return Root.Source;
        var text = new StringBuilder("{\n");
        for (var i = 0; i < Root.Members.Count; i++)
        {
            var (name, value) = Root.Members[i];
            text.Append("  ").Append(JsonConvert.ToString(name)).Append(": ");
            if (value is DocArray { Source: null, Items.Count: > 0 } list && list.Items.Any(item => item is DocObject))
            {
                // The lists of entries: one entry a line.
                text.Append("[\n");
                for (var j = 0; j < list.Items.Count; j++)
                {
                    text.Append("    ");
                    WriteInline(text, list.Items[j]);
                    text.Append(j < list.Items.Count - 1 ? ",\n" : "\n");
                }
                text.Append("  ]");
            }
            else
            {
                WriteInline(text, value);
            }
            text.Append(i < Root.Members.Count - 1 ? ",\n" : "\n");
        }
        return text.Append("}\n").ToString();
    }

    private static void WriteInline(StringBuilder text, DocNode node)
    {
        if (node.Source != null)
        {
            text.Append(node.Source);
            return;
        }
        switch (node)
        {
            case DocValue value:
                text.Append(value.Json);
                break;
            case DocArray array:
                text.Append('[');
                for (var i = 0; i < array.Items.Count; i++)
                {
                    if (i > 0) text.Append(", ");
                    WriteInline(text, array.Items[i]);
                }
                text.Append(']');
                break;
            case DocObject obj when obj.Members.Count == 0:
                text.Append("{}");
                break;
            case DocObject obj:
                text.Append("{ ");
                for (var i = 0; i < obj.Members.Count; i++)
                {
                    if (i > 0) text.Append(", ");
                    text.Append(JsonConvert.ToString(obj.Members[i].Key)).Append(": ");
                    WriteInline(text, obj.Members[i].Value);
                }
                text.Append(" }");
                break;
        }
    }

    private static DocNode ReadNode(ref Utf8JsonReader reader, byte[] bytes)
    {
        var start = (int)reader.TokenStartIndex;
        DocNode node;
        switch (reader.TokenType)
        {
            case JsonTokenType.StartObject:
                var obj = new DocObject();
                while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
                {
                    var name = reader.GetString()!;
                    reader.Read();
                    obj.Members.Add(new(name, ReadNode(ref reader, bytes)));
                }
                node = obj;
                break;
            case JsonTokenType.StartArray:
                var array = new DocArray();
                while (reader.Read() && reader.TokenType != JsonTokenType.EndArray) array.Items.Add(ReadNode(ref reader, bytes));
                node = array;
                break;
            default:
                var length = reader.HasValueSequence ? (int)reader.ValueSequence.Length : reader.ValueSpan.Length;
                // A text's value span leaves out its quotes; its source keeps them.
                if (reader.TokenType == JsonTokenType.String) length += 2;
                node = new DocValue(Encoding.UTF8.GetString(bytes, start, length));
                node.Source = ((DocValue)node).Json;
                return node;
        }
        var end = (int)reader.TokenStartIndex + 1;
        node.Source = Encoding.UTF8.GetString(bytes, start, end - start);
        return node;
    }
}
