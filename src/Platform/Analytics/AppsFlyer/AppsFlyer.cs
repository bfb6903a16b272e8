using Gobble.Engine;
using Newtonsoft.Json.Linq;

namespace Gobble.Platform.Analytics.AppsFlyer;

/// <summary>The AppsFlyer SDK: developer key, debug switch, app id and start.</summary>
public static class AppsFlyer
{
    public static void SetAppsFlyerKey(string key) => AppsFlyerStandIn.Installed.SetAppsFlyerKey(key);

    public static void SetIsDebug(bool shouldEnable) => AppsFlyerStandIn.Installed.SetIsDebug(shouldEnable);

    public static void SetAppID(string appId) => AppsFlyerStandIn.Installed.SetAppID(appId);

    /// <summary>Starts the SDK; its attribution callbacks go to the scene object named <paramref name="callbackObjectName"/>.</summary>
    public static void Init(string devKey, string callbackObjectName) => AppsFlyerStandIn.Installed.Init(devKey, callbackObjectName);
}

/// <summary>
/// The AppsFlyer SDK of one run: records its calls to "analytics/appsflyer.jsonl" (the developer key by its length
/// only) and reports a failed start when the settings say so.
/// </summary>
public sealed class AppsFlyerStandIn : SdkStandIn<AppsFlyerStandIn>
{
    public const string NETWORK = "appsflyer";

    private readonly List<string> _calls = new();

    internal AppsFlyerStandIn(AnalyticsSdkSettings settings, string dataPath, IClock clock)
        : base(NETWORK, settings, dataPath, clock)
    {
    }

    /// <summary>The SDK calls in order, by their SDK names.</summary>
    public IReadOnlyList<string> Calls => _calls;

    public bool IsStarted { get; private set; }

    public bool IsDebug { get; private set; }

    public string? AppId { get; private set; }

    internal void SetAppsFlyerKey(string key) => Call("setAppsFlyerKey", new JObject { ["keyLength"] = key?.Length ?? 0 });

    internal void SetIsDebug(bool shouldEnable)
    {
        IsDebug = shouldEnable;
        Call("setIsDebug", new JObject { ["enabled"] = shouldEnable });
    }

    internal void SetAppID(string appId)
    {
        AppId = appId;
        Call("setAppID", new JObject { ["appId"] = appId });
    }

    internal void Init(string devKey, string callbackObjectName)
    {
        var started = !string.IsNullOrEmpty(devKey) && !Settings.appsFlyerInitFails;
        Call("init", new JObject { ["keyLength"] = devKey?.Length ?? 0, ["callbackObject"] = callbackObjectName, ["started"] = started });
        IsStarted = started;
        if (!started) Log.Error($"AppsFlyer: the SDK did not start (reported to {callbackObjectName}).");
    }

    private void Call(string name, JObject details)
    {
        _calls.Add(name);
        File.WriteCall(name, details);
    }
}
