using Gobble.Engine;
using Gobble.Platform.Analytics.Firebase;

namespace Integration.Scripts.Analytics;

/// <summary>
/// Carries the game's events to Firebase Analytics. Until the SDK's dependencies are found available the events
/// wait in this network's buffer; then they are replayed in order and later ones go straight through.
/// </summary>
public sealed class FirebaseAnalyticsNetwork(EventBuffer buffer, FirebaseService service, EventFlusher eventFlusher) : IAnalyticsNetwork
{
    public void Init()
    {
        service.OnInitialize += FlushFirebaseEvents;
        service.Init();
    }

    /// <summary>
    /// Strings, 32- and 64-bit integers and floats become Firebase parameters; absent values and other kinds (a
    /// boolean) are left out. An error here is logged and the event is lost; later events are unaffected.
    /// </summary>
    public void Track(string eventName, EventParameters? parameters)
    {
        try
        {
            var converted = Convert(parameters);
            if (service.IsFirebaseInitialized) service.LogEvent(eventName, converted);
            else buffer.Add(eventName, parameters);
        }
        catch (Exception e)
        {
            Log.Error(e.Message);
        }
    }

    private void FlushFirebaseEvents()
    {
        if (service.IsFirebaseInitialized) eventFlusher.FlushEvents(buffer, this);
    }

    private static Parameter[] Convert(EventParameters? parameters)
    {
        if (parameters == null) return [];
        var list = new List<Parameter>(parameters.Count);
        foreach (var (key, value) in parameters)
        {
            switch (value.Kind)
            {
                case ParameterKind.String:
                    list.Add(new Parameter(key, value.AsString));
                    break;
                case ParameterKind.Int32:
                    list.Add(new Parameter(key, (long)value.AsInt32));
                    break;
                case ParameterKind.Int64:
                    list.Add(new Parameter(key, value.AsInt64));
                    break;
                case ParameterKind.Float:
                    list.Add(new Parameter(key, (double)value.AsFloat));
                    break;
                case ParameterKind.Double:
                    list.Add(new Parameter(key, value.AsDouble));
                    break;
            }
        }
        return list.ToArray();
    }
}
