using Gobble.Engine;

namespace Gobble.Platform.Analytics;

/// <summary>
/// What every analytics SDK stand-in has: its settings, its record file and the process-wide slot its entry points
/// read (set for each run by <see cref="PlatformSdks.Install"/>).
/// </summary>
public abstract class SdkStandIn<TSelf> where TSelf : SdkStandIn<TSelf>
{
    private static TSelf? _installed;

    protected SdkStandIn(string network, AnalyticsSdkSettings settings, string dataPath, IClock clock)
    {
        Settings = settings;
        File = new JsonLinesFile(dataPath, network, clock);
    }

    public AnalyticsSdkSettings Settings { get; }

    public JsonLinesFile File { get; }

    internal static TSelf Installed =>
        _installed ?? throw new InvalidOperationException($"{typeof(TSelf).Name} is not installed: PlatformSdks.Install sets the SDKs up for a run.");

    internal static void Use(TSelf standIn) => _installed = standIn;
}
