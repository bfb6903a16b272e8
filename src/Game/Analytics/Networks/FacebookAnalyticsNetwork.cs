using Core;
using Gobble.Engine;
using Gobble.Platform.Analytics.Facebook;

namespace Integration.Scripts.Analytics;

/// <summary>
/// Carries the game's events to Facebook app events. Events wait in this network's buffer until the SDK is
/// initialised; each resume of the app activates the app again (and retries a failed initialisation).
/// </summary>
public sealed class FacebookAnalyticsNetwork(EventBuffer buffer, EventFlusher eventFlusher, AppEventsBroadcaster appEventsBroadcaster)
    : IAnalyticsNetwork
{
    public void Init()
    {
        ActivateFb();
        appEventsBroadcaster.ApplicationPause += OnApplicationPause;
    }

    public void Track(string eventName, EventParameters? parameters)
    {
        if (FB.IsInitialized) FB.LogAppEvent(eventName, null, parameters.ToObjectMap());
        else buffer.Add(eventName, parameters);
    }

    private void ActivateFb()
    {
        if (FB.IsInitialized)
        {
            FB.ActivateApp();
            return;
        }
        FB.Init(() =>
        {
            if (FB.IsInitialized)
            {
                FB.ActivateApp();
                FlushEvents();
            }
            else
            {
                Log.Error("Failed initialize fb sdk");
            }
        });
    }

    private void OnApplicationPause(bool isPaused)
    {
        if (!isPaused) ActivateFb();
    }

    private void FlushEvents()
    {
        if (FB.IsInitialized) eventFlusher.FlushEvents(buffer, this);
    }
}
