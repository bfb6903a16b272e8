/*
 * Keeps settings in a dictionary that tests edit silently, and tells subscribers about the edits
 * only when Publish is called.
 */
using Gobble.Platform.RemoteSettings;

namespace Gobble.Testing;

/// <summary>An in-memory remote-settings service: values are set by the test and published with <see cref="Publish"/>.</summary>
public sealed class FakeRemoteSettings : IRemoteSettings
{
    private readonly Dictionary<string, object?> _values = new(StringComparer.Ordinal);
    private Action? _updated;

    public int Subscribers => _updated?.GetInvocationList().Length ?? 0;

    public event Action Updated
    {
        add => _updated += value;
        remove => _updated -= value;
    }

    /// <summary>
    /// Replaces an existing value and returns the same instance, so calls can be chained.
    /// </summary>
    public FakeRemoteSettings Set(string key, object? value)
    {
        _values[key] = value;
        return this;
    }

    public void Remove(string key) => _values.Remove(key);

    public void Publish() => _updated?.Invoke();

    public bool HasKey(string key) => _values.ContainsKey(key);

    public bool TryGetString(string key, out string value) => TryGet(key, out value!);

    public bool TryGetInt(string key, out int value) => TryGet(key, out value);

    public bool TryGetFloat(string key, out float value) => TryGet(key, out value);

    public bool TryGetBool(string key, out bool value) => TryGet(key, out value);

    private bool TryGet<T>(string key, out T value)
    {
        // The stored type must match exactly, with no conversion: an int 3 read as a float gives
        // false and 0. A stored null fails here too, although HasKey reports the key.
        if (_values.TryGetValue(key, out var raw) && raw is T typed)
        {
            value = typed;
            return true;
        }
        value = default!;
        return false;
    }
}
