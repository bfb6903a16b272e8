using Gobble.Engine;
using Gobble.Platform.Analytics.Firebase;

namespace Integration.Scripts.Analytics;

/// <summary>
/// The game's wrapper of the Firebase SDK, one per consumer: runs the dependency check once and tells when the SDK
/// may be used. The check completes on a background thread; its result is handled on the main thread.
/// </summary>
public sealed class FirebaseService(MainThreadContext mainThread)
{
    public bool IsFirebaseInitialized { get; private set; }

    /// <summary>Raised on the main thread when the dependencies were found available.</summary>
    public event Action OnInitialize = delegate { };

    /// <summary>Starts the dependency check; there is no retry.</summary>
    public void Init() => _ = CheckAsync();

    /// <summary>Sends one event with a copy of its parameters.</summary>
    public void LogEvent(string eventName, Parameter[] parameters) => FirebaseAnalytics.LogEvent(eventName, (Parameter[])parameters.Clone());

    // The result is taken on the checking thread and handed to the main thread before it touches anything.
    private async Task CheckAsync()
    {
        try
        {
            var status = await FirebaseApp.CheckAndFixDependenciesAsync().ConfigureAwait(false);
            mainThread.Post(() => OnChecked(status));
        }
        catch (Exception e)
        {
            // A check that broke tells no status; the SDK stays unused for the run, as with an unavailable one.
            mainThread.Post(() => Log.Error($"Could not resolve all Firebase dependencies: {e.Message}"));
        }
    }

    private void OnChecked(DependencyStatus status)
    {
        if (status != DependencyStatus.Available)
        {
            Log.Error($"Could not resolve all Firebase dependencies: {status}");
            return;
        }
        IsFirebaseInitialized = true;
        OnInitialize();
    }
}
