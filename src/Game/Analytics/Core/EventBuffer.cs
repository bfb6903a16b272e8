namespace Integration.Scripts.Analytics;

/// <summary>One held event: its name and its parameter map, held by reference.</summary>
public sealed class HolderItem(string eventName, EventParameters? parameters)
{
    public string EventName { get; } = eventName;

    public EventParameters? Parameters { get; } = parameters;
}

/// <summary>Events a network holds, in arrival order, until its SDK is ready; each network has a buffer of its own.</summary>
public sealed class EventBuffer
{
    private readonly List<HolderItem> buffer = new();

    public IReadOnlyList<HolderItem> Buffer => buffer;

    public void Add(string eventName, EventParameters? parameters) => buffer.Add(new HolderItem(eventName, parameters));

    public void ClearBuffer() => buffer.Clear();
}

/// <summary>Replays a buffer into its network, in order, then empties it.</summary>
public sealed class EventFlusher
{
    /// <summary>
    /// The held maps already carry the common parameters of the moment they were tracked, so replayed events keep
    /// their time stamps. An error stops the replay and leaves the buffer as it was.
    /// </summary>
    public void FlushEvents(EventBuffer buffer, IAnalyticsNetwork network)
    {
        foreach (var item in buffer.Buffer.ToArray()) network.Track(item.EventName, item.Parameters);
        buffer.ClearBuffer();
    }
}
