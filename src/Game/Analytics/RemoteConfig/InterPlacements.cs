using Gobble.Engine;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace Integration.Scripts.RemoteConfig;

/// <summary>The interstitial placements that may show an advert; JSON form {"value":["name", ...]}.</summary>
public sealed class InterPlacements
{
    public string[] value = [];

    /// <summary>True when the list holds <paramref name="placement"/> exactly (case-sensitive).</summary>
    public bool HasPlacement(string placement) => Array.IndexOf(value, placement) >= 0;

    /// <summary>
    /// Reads the JSON form. An empty text, or an object without "value", is an empty list; members other than
    /// "value" are ignored. Anything else that is not the JSON form throws <see cref="FormatException"/>.
    /// </summary>
    public static InterPlacements Parse(string? text)
    {
        if (string.IsNullOrWhiteSpace(text)) return new InterPlacements();
        JToken root;
        try
        {
            root = JsonText.Parse(text);
        }
        catch (JsonReaderException e)
        {
            throw new FormatException($"not valid JSON: {e.Message}", e);
        }
        if (root is not JObject obj) throw new FormatException("not a JSON object");
        if (!obj.TryGetValue("value", StringComparison.Ordinal, out var list) || list.Type == JTokenType.Null) return new InterPlacements();
        if (list is not JArray array) throw new FormatException("\"value\" is not an array");
        var names = new string[array.Count];
        for (var i = 0; i < array.Count; i++)
        {
            if (array[i].Type != JTokenType.String) throw new FormatException($"\"value\"[{i}] is not a string");
            names[i] = (string)array[i]!;
        }
        return new InterPlacements { value = names };
    }
}
