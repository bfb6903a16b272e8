using Integration.Scripts.Analytics;

namespace Gobble.Testing;

/// <summary>One event as a network received it: the map it was handed and a copy of its entries at that moment.</summary>
public sealed record TrackedEvent(string Name, EventParameters? Map, IReadOnlyList<KeyValuePair<string, ParameterValue>> Entries)
{
    public IEnumerable<string> Keys => Entries.Select(e => e.Key);

    public ParameterValue this[string key] => Entries.Single(e => e.Key == key).Value;
}

/// <summary>An analytics network that records what it is given.</summary>
public sealed class RecordingNetwork : IAnalyticsNetwork
{
    private readonly List<TrackedEvent> _events = new();

    public int Inits { get; private set; }

    public IReadOnlyList<TrackedEvent> Events => _events;

    public IEnumerable<string> Names => _events.Select(e => e.Name);

    public void Init() => Inits++;

    public void Track(string eventName, EventParameters? parameters) =>
        _events.Add(new TrackedEvent(eventName, parameters, parameters?.ToList() ?? []));

    public void Clear() => _events.Clear();

    public TrackedEvent Last(string name) => _events.Last(e => e.Name == name);
}
