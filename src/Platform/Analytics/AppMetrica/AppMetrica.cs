using System.Globalization;
using Gobble.Engine;
using Newtonsoft.Json.Linq;

namespace Gobble.Platform.Analytics.AppMetrica;

/// <summary>The settings AppMetrica is activated with.</summary>
public sealed class AppMetricaConfig(string apiKey)
{
    public string ApiKey { get; } = apiKey;
}

/// <summary>The AppMetrica SDK's entry point.</summary>
public static class AppMetrica
{
    public static AppMetricaStandIn Instance => AppMetricaStandIn.Installed;
}

/// <summary>
/// The AppMetrica SDK of one run: activated once with an API key; reports are written to
/// "analytics/appmetrica.jsonl", those made before the activation when it happens (the SDK keeps them meanwhile).
/// </summary>
public sealed class AppMetricaStandIn : SdkStandIn<AppMetricaStandIn>
{
    public const string NETWORK = "appmetrica";

    private readonly List<(string Name, List<(string, string, JToken)> Entries)> _pending = new();

    internal AppMetricaStandIn(AnalyticsSdkSettings settings, string dataPath, IClock clock)
        : base(NETWORK, settings, dataPath, clock)
    {
    }

    public bool IsActivated { get; private set; }

    /// <summary>Reports held until the SDK is activated.</summary>
    public int PendingReports => _pending.Count;

    public int EventsReported { get; private set; }

    /// <summary>Activates the SDK; a second activation is ignored.</summary>
    public void Activate(AppMetricaConfig config)
    {
        if (IsActivated) return;
        var length = string.IsNullOrEmpty(config.ApiKey) ? 0 : config.ApiKey.Length;
        var refused = length == 0 || Settings.appMetricaActivationFails;
        File.WriteCall("activate", new JObject { ["apiKeyLength"] = length, ["activated"] = !refused });
        if (refused)
        {
            Log.Error(length == 0 ? "AppMetrica: activation without an API key; reports stay pending."
                : "AppMetrica: activation refused; reports stay pending.");
            return;
        }
        IsActivated = true;
        foreach (var (name, entries) in _pending) Write(name, entries);
        _pending.Clear();
    }

    public void ReportEvent(string message, IDictionary<string, object?>? parameters)
    {
        // The values are read now: a map changed later must not change what was reported.
        var entries = new List<(string, string, JToken)>();
        if (parameters != null)
        {
            foreach (var (key, value) in parameters)
            {
                var (kind, json) = JsonLinesFile.Describe(value);
                entries.Add((key, kind, json));
            }
        }
        if (IsActivated) Write(message, entries);
        else _pending.Add((message, entries));
    }

    private void Write(string name, List<(string, string, JToken)> entries)
    {
        EventsReported++;
        File.WriteEvent(name, entries);
    }

    public override string ToString() => $"AppMetrica ({EventsReported.ToString(CultureInfo.InvariantCulture)} reports)";
}
