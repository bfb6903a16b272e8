namespace Integration.Scripts.Analytics;

/// <summary>The event map in the form the SDKs take it: the same keys in the same order, each value as a plain object.</summary>
public static class ObjectMaps
{
    public static Dictionary<string, object?> ToObjectMap(this EventParameters? parameters)
    {
        var map = new Dictionary<string, object?>(parameters?.Count ?? 0, StringComparer.Ordinal);
        if (parameters == null) return map;
        foreach (var (key, value) in parameters) map[key] = value.Boxed;
        return map;
    }
}
