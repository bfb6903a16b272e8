using Gobble.Engine;

namespace TavrellCommon.CrossPromo;

/// <summary>Where the publisher's configuration service lives (content/settings/CrossPromoSettings.json).</summary>
public sealed class CrossPromoSettings : SettingsAsset
{
    public const string DEFAULT_CONFIG_SERVICE_ADDRESS = "https://config.tavrell.com";

    /// <summary>Scheme and host (and port, if any) of the service; the document's path is fixed.</summary>
    public string configServiceAddress = DEFAULT_CONFIG_SERVICE_ADDRESS;

    /// <summary>Largest configuration document read, from the network or the cache.</summary>
    public long maxDocumentBytes = 1024 * 1024;
}
