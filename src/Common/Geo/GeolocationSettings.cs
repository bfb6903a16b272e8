using Gobble.Engine;

namespace TavrellCommon.Geolocation;

/// <summary>Where the IP-geolocation service lives and how much of its answer is read (content/settings/GeolocationSettings.json).</summary>
public sealed class GeolocationSettings : SettingsAsset
{
    public const string DEFAULT_SERVICE_ADDRESS = "https://ip-api.com";

    /// <summary>Scheme and host (and port, if any) of the service; the path is the service's own.</summary>
    public string serviceAddress = DEFAULT_SERVICE_ADDRESS;

    /// <summary>Largest answer read; the service's answer is a few hundred bytes.</summary>
    public long maxAnswerBytes = 16 * 1024;
}
