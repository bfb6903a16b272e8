namespace Integration.Scripts.Analytics;

/// <summary>One analytics or attribution network the game's events are handed to.</summary>
public interface IAnalyticsNetwork
{
    /// <summary>Prepares the network; called once at start-up.</summary>
    void Init();

    /// <summary>Sends one event; <paramref name="parameters"/> may be absent for an event without parameters.</summary>
    void Track(string eventName, EventParameters? parameters);
}

/// <summary>The fan-out to every network, adding the common parameters; implemented by <see cref="AnalyticsService"/> only.</summary>
public interface IAnalyticsService : IAnalyticsNetwork;
