using Gobble.Engine;

namespace TavrellCommon.Geolocation;

/// <summary>Where the IP-geolocation service lives (content/settings/GeolocationSettings.json).</summary>
public sealed class GeolocationSettings : SettingsAsset
{
    public const string DEFAULT_SERVICE_ADDRESS = "https://ip-api.com";

    /// <summary>Scheme and host (and port, if any) of the service; the path is the service's own.</summary>
    public string serviceAddress = DEFAULT_SERVICE_ADDRESS;
}
