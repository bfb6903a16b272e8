using System.Globalization;
using Gobble.Engine;
using Newtonsoft.Json.Linq;

namespace Gobble.Platform.Analytics.Firebase;

/// <summary>The result of the Firebase dependency check; only <see cref="Available"/> lets the SDK run.</summary>
public enum DependencyStatus
{
    Available = 0,
    UnavailableDisabled,
    UnavailableInvalid,
    UnavilableMissing,
    UnavailablePermission,
    UnavailableUpdaterequired,
    UnavailableUpdating,
    UnavailableOther,
}

/// <summary>The Firebase app: its dependency check.</summary>
public static class FirebaseApp
{
    /// <summary>Checks (and would repair) what the SDK needs; completes later, on a background thread.</summary>
    public static Task<DependencyStatus> CheckAndFixDependenciesAsync() => FirebaseStandIn.Installed.CheckDependencies();
}

/// <summary>Firebase Analytics: event logging.</summary>
public static class FirebaseAnalytics
{
    public static void LogEvent(string name, params Parameter[] parameters) => FirebaseStandIn.Installed.LogEvent(name, parameters);
}

/// <summary>The kinds of value a Firebase event parameter holds.</summary>
public enum ParameterKind
{
    String,
    Long,
    Double,
}

/// <summary>One Firebase event parameter: a name with a string, integer or floating-point value.</summary>
public sealed class Parameter
{
    public Parameter(string name, string value) => (Name, Kind, StringValue) = (name, ParameterKind.String, value);

    public Parameter(string name, long value) => (Name, Kind, LongValue) = (name, ParameterKind.Long, value);

    public Parameter(string name, double value) => (Name, Kind, DoubleValue) = (name, ParameterKind.Double, value);

    public string Name { get; }

    public ParameterKind Kind { get; }

    public string? StringValue { get; }

    public long LongValue { get; }

    public double DoubleValue { get; }

    public override string ToString() => Kind switch
    {
        ParameterKind.String => $"{Name}={StringValue}",
        ParameterKind.Long => $"{Name}={LongValue.ToString(CultureInfo.InvariantCulture)}",
        _ => $"{Name}={DoubleValue.ToString("R", CultureInfo.InvariantCulture)}",
    };
}

/// <summary>
/// The Firebase SDK of one run: the dependency check answers the configured status after a delay (measured on the
/// run's timer source) on a background thread; logged events are written to "analytics/firebase.jsonl". Events
/// logged while the dependencies are not known to be available are dropped, as the SDK would not be running.
/// </summary>
public sealed class FirebaseStandIn : SdkStandIn<FirebaseStandIn>
{
    public const string NETWORK = "firebase";

    private readonly TimeProvider _time;
    private int _checks;
    private int _events;
    private volatile bool _available;

    internal FirebaseStandIn(AnalyticsSdkSettings settings, string dataPath, IClock clock, TimeProvider time)
        : base(NETWORK, settings, dataPath, clock)
    {
        _time = time;
    }

    /// <summary>The last dependency check started, for a test to wait on before it steps the frame that hands it over.</summary>
    public Task<DependencyStatus>? LastCheck { get; private set; }

    public int Checks => _checks;

    /// <summary>Events the SDK accepted and wrote.</summary>
    public int EventsLogged => _events;

    internal Task<DependencyStatus> CheckDependencies()
    {
        Interlocked.Increment(ref _checks);
        var status = Settings.firebaseDependencyStatus;
        // Measured from the call, not from whenever a worker would get round to the check.
        var delay = Task.Delay(TimeSpan.FromSeconds(Math.Max(0f, Settings.firebaseCheckDelaySeconds)), _time);
        var check = Answer(delay, status);
        LastCheck = check;
        return check;
    }

    private async Task<DependencyStatus> Answer(Task delay, DependencyStatus status)
    {
        // Never on the caller's thread, not even when the delay is over at once or ends inside the caller's timer step.
        await delay.ConfigureAwait(ConfigureAwaitOptions.ForceYielding);
        _available = status == DependencyStatus.Available;
        return status;
    }

    internal void LogEvent(string name, Parameter[] parameters)
    {
        if (!_available)
        {
            Log.Warning($"Firebase: event \"{name}\" dropped: the dependencies were not found available.");
            return;
        }
        Interlocked.Increment(ref _events);
        File.WriteEvent(name, parameters.Select(p => p.Kind switch
        {
            ParameterKind.String => (p.Name, "string", (JToken)(p.StringValue ?? "")),
            ParameterKind.Long => (p.Name, "long", (JToken)p.LongValue),
            _ => (p.Name, "double", (JToken)p.DoubleValue),
        }));
    }
}
