namespace TavrellCommon.Analytics;

/// <summary>The library's way to report events; the host game binds an implementation.</summary>
public interface IAnalytics
{
    void Init();

    /// <summary>Reports an event; parameter values are strings, 32- or 64-bit integers or floats.</summary>
    void Track(string eventName, Dictionary<string, object> parameters);

    void OnApplicationPause(bool paused);
}
