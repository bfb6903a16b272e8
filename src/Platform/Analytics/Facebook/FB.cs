using Gobble.Engine;
using Newtonsoft.Json.Linq;

namespace Gobble.Platform.Analytics.Facebook;

/// <summary>The completion callback of <see cref="FB.Init"/>.</summary>
public delegate void InitDelegate();

/// <summary>The Facebook SDK: initialisation, app activation and app events.</summary>
public static class FB
{
    public static bool IsInitialized => FacebookStandIn.Installed.IsInitialized;

    /// <summary>Starts the SDK; <paramref name="onInitComplete"/> is called on the main thread when it is done, whatever the outcome.</summary>
    public static void Init(InitDelegate onInitComplete) => FacebookStandIn.Installed.Init(onInitComplete);

    /// <summary>Tells the SDK the app was opened or came back.</summary>
    public static void ActivateApp() => FacebookStandIn.Installed.ActivateApp();

    public static void LogAppEvent(string logEvent, float? valueToSum = null, Dictionary<string, object?>? parameters = null) =>
        FacebookStandIn.Installed.LogAppEvent(logEvent, valueToSum, parameters);
}

/// <summary>
/// The Facebook SDK of one run: an initialisation completes after a delay on the runtime's unscaled clock, on the
/// main thread, and succeeds unless the settings make it fail; activations and app events are written to
/// "analytics/facebook.jsonl". Calls made before it is initialised are dropped with a warning.
/// </summary>
public sealed class FacebookStandIn : SdkStandIn<FacebookStandIn>
{
    public const string NETWORK = "facebook";

    private readonly Scheduler _scheduler;

    internal FacebookStandIn(AnalyticsSdkSettings settings, string dataPath, IClock clock, Scheduler scheduler)
        : base(NETWORK, settings, dataPath, clock) => _scheduler = scheduler;

    public bool IsInitialized { get; private set; }

    public int InitCalls { get; private set; }

    public int Activations { get; private set; }

    public int EventsLogged { get; private set; }

    internal void Init(InitDelegate onInitComplete)
    {
        InitCalls++;
        var attempt = InitCalls;
        File.WriteCall("init");
        _scheduler.DelayUnscaled(TimeSpan.FromSeconds(Math.Max(0f, Settings.facebookInitSeconds))).ContinueWith(_ =>
        {
            var fails = Settings.facebookInitFailures < 0 || attempt <= Settings.facebookInitFailures;
            if (!fails) IsInitialized = true;
            File.WriteCall("initComplete", new JObject { ["initialized"] = IsInitialized });
            try
            {
                onInitComplete();
            }
            catch (Exception e)
            {
                Log.Exception(e, "Facebook SDK init callback");
            }
        }, CancellationToken.None, TaskContinuationOptions.ExecuteSynchronously | TaskContinuationOptions.OnlyOnRanToCompletion, TaskScheduler.Default);
    }

    internal void ActivateApp()
    {
        if (!IsInitialized)
        {
            Log.Warning("Facebook: ActivateApp before the SDK is initialised; dropped.");
            return;
        }
        Activations++;
        File.WriteCall("activateApp");
    }

    internal void LogAppEvent(string logEvent, float? valueToSum, Dictionary<string, object?>? parameters)
    {
        if (!IsInitialized)
        {
            Log.Warning($"Facebook: app event \"{logEvent}\" before the SDK is initialised; dropped.");
            return;
        }
        EventsLogged++;
        File.WriteEvent(logEvent, Entries(parameters, valueToSum));
    }

    private static IEnumerable<(string, string, JToken)> Entries(Dictionary<string, object?>? parameters, float? valueToSum)
    {
        if (valueToSum is { } sum) yield return ("_valueToSum", "float", sum);
        if (parameters == null) yield break;
        foreach (var (key, value) in parameters)
        {
            var (kind, json) = JsonLinesFile.Describe(value);
            yield return (key, kind, json);
        }
    }
}
