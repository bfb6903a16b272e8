using Gobble.Engine;
using Gobble.Engine.DI;
using Integration.Scripts.Analytics;
using TavrellCommon.SaveSystem;

namespace Core.Controllers;

/// <summary>
/// The application's reaction to focus changes and to shutdown: analytics sessions start and end, and the save
/// container's records are written when the app loses the focus and when the application scope ends.
/// </summary>
public sealed class AppController(AppEventsBroadcaster appEventsBroadcaster, DataContainer dataContainer, GameAnalytics gameAnalytics)
    : IInitializable, IDisposable
{
    public void Initialize()
    {
        appEventsBroadcaster.ApplicationFocus += OnApplicationFocus;
        gameAnalytics.Init();
        gameAnalytics.StartSession();
    }

    public void Dispose()
    {
        appEventsBroadcaster.ApplicationFocus -= OnApplicationFocus;
        Save();
    }

    private void OnApplicationFocus(bool hasFocus)
    {
        if (hasFocus)
        {
            gameAnalytics.StartSession();
            return;
        }
        gameAnalytics.EndSession();
        Save();
    }

    // A failed write is reported, never thrown out of a notification or the shutdown.
    private void Save()
    {
        try
        {
            dataContainer.Save();
        }
        catch (Exception e)
        {
            Log.Exception(e, "Saving the records");
        }
    }
}
