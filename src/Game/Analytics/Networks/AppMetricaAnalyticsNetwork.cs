using Gobble.Platform.Analytics.AppMetrica;

namespace Integration.Scripts.Analytics;

/// <summary>Carries the game's events to AppMetrica unchanged; the SDK's start-up object activates it.</summary>
public sealed class AppMetricaAnalyticsNetwork : IAnalyticsNetwork
{
    public void Init()
    {
    }

    public void Track(string eventName, EventParameters? parameters) => AppMetrica.Instance.ReportEvent(eventName, parameters.ToObjectMap());
}
