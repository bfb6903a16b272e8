using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace Gobble.Engine;

/// <summary>Reads stored or received JSON texts strictly: exactly one document, dates left as text.</summary>
public static class JsonText
{
    /// <summary>The one JSON document of <paramref name="text"/>; anything else (nothing, text after it) throws <see cref="JsonReaderException"/>.</summary>
    public static JToken Parse(string text)
    {
        using var reader = new JsonTextReader(new StringReader(text)) { DateParseHandling = DateParseHandling.None };
        var root = JToken.ReadFrom(reader);
        if (reader.Read()) throw new JsonReaderException($"Additional text after the document at position {reader.LinePosition}.");
        return root;
    }
}
