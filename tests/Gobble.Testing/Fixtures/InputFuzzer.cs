using System.Text;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace Gobble.Testing;

/// <summary>Damaged variants of real inputs, from a seed, so that a failing case can be replayed.</summary>
/// <remarks>
/// Truncations, byte flips, cut and repeated spans, and edits of the JSON tree that put a value of another kind where
/// one was (objects, lists, nulls, huge and non-finite numbers, type tags and references).
/// </remarks>
public static class InputFuzzer
{
    /// <summary>Values put in place of a node of the tree: every kind, and the kinds that broke readers before.</summary>
    private static readonly string[] Replacements =
    [
        "{}", "[]", "null", "\"\"", "true", "0", "-1", "2147483648", "-2147483649", "100000000000000000000", "1e400",
        "-1e400", "NaN", "Infinity", "1.5", "\"x\"", "\"1.2.3\"", "{\"$type\":{}}", "{\"$type\":null}", "{\"$type\":[]}",
        "{\"$ref\":\"1\"}", "{\"$id\":\"1\"}", "[null]", "[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]",
        "\"\\u0000\"", "\"\\ud800\"", "{\"$values\":{}}",
    ];

    private static readonly string Bytes = "{}[]\":,\\0123456789.-+eE$ \n\u0000\u00e9\u0663\uFFFD";

    /// <summary><paramref name="count"/> damaged variants of the <paramref name="samples"/>, mostly one edit each, some two or three.</summary>
    public static IEnumerable<string> Mutations(int seed, int count, params string[] samples)
    {
        if (samples.Length == 0) throw new ArgumentException("Give at least one real input to start from.", nameof(samples));
        var random = new Random(seed);
        for (var i = 0; i < count; i++)
        {
            var text = samples[random.Next(samples.Length)];
            var edits = random.Next(4) == 0 ? 2 + random.Next(2) : 1;
            for (var e = 0; e < edits; e++) text = Mutate(text, random);
            yield return text;
        }
    }

    private static string Mutate(string text, Random random)
    {
        if (text.Length == 0) return Replacements[random.Next(Replacements.Length)];
        switch (random.Next(6))
        {
            case 0:
                return text[..random.Next(text.Length)];
            case 1:
            {
                var chars = text.ToCharArray();
                chars[random.Next(chars.Length)] = Bytes[random.Next(Bytes.Length)];
                return new string(chars);
            }
            case 2:
            {
                var start = random.Next(text.Length);
                return text.Remove(start, random.Next(Math.Min(16, text.Length - start) + 1));
            }
            case 3:
            {
                var start = random.Next(text.Length);
                var span = text.Substring(start, random.Next(Math.Min(32, text.Length - start) + 1));
                return text.Insert(random.Next(text.Length), span);
            }
            default:
                return EditTree(text, random) ?? text[..random.Next(text.Length)];
        }
    }

    // Replaces one node of the document (or one member's name) by something of another kind.
    private static string? EditTree(string text, Random random)
    {
        JToken root;
        try
        {
            root = JToken.Parse(text);
        }
        catch (JsonException)
        {
            return null;
        }
        var nodes = (root is JContainer container ? container.DescendantsAndSelf() : [root]).Where(t => t is not JProperty).ToList();
        var node = nodes[random.Next(nodes.Count)];
        var replacement = Replacements[random.Next(Replacements.Length)];
        var newName = random.Next(2) == 0 ? "$type" : "";
        if (node.Parent is JProperty { Parent: JObject owner } property && random.Next(4) == 0 && !owner.ContainsKey(newName))
        {
            // A member renamed: to a metadata name, or to nothing.
            property.Replace(new JProperty(newName, property.Value));
            return root.ToString(Formatting.None);
        }
        var written = root.ToString(Formatting.None);
        if (node == root) return replacement;
        // Splice the replacement in as text: NaN, Infinity and 1e400 have no JToken form that survives a round trip.
        var marker = "\"@@fuzz@@\"";
        node.Replace(new JValue("@@fuzz@@"));
        var marked = root.ToString(Formatting.None);
        var at = marked.IndexOf(marker, StringComparison.Ordinal);
        return at < 0 ? written : new StringBuilder(marked).Remove(at, marker.Length).Insert(at, replacement).ToString();
    }
}
