namespace Integration.Scripts.Analytics;

/// <summary>Adds the common parameters to every event and hands it to every network in turn.</summary>
public sealed class AnalyticsService(IReadOnlyList<IAnalyticsNetwork> networks, CommonParametersProvider commonParametersProvider)
    : IAnalyticsService
{
    /// <summary>The networks in the order they are called.</summary>
    public IReadOnlyList<IAnalyticsNetwork> Networks => networks;

    public void Init()
    {
        foreach (var network in networks) network.Init();
    }

    /// <summary>
    /// Every network gets the same map, so one that keeps it sees the common parameters too. An error from a network
    /// stops the loop and reaches the caller.
    /// </summary>
    public void Track(string eventName, EventParameters? parameters)
    {
        parameters ??= new EventParameters();
        foreach (var (key, value) in commonParametersProvider.GetCommonParameters(eventName)) parameters[key] = value;
        foreach (var network in networks) network.Track(eventName, parameters);
    }
}
