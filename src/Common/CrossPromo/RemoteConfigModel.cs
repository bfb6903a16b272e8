using Newtonsoft.Json;

namespace TavrellCommon.CrossPromo;

/// <summary>The root of the library's remote configuration document: its feature sections.</summary>
public sealed class RemoteConfigModel
{
    [JsonProperty("features")]
    public RemoteConfigFeatures? Features { get; set; }
}

/// <summary>The feature sections of the remote configuration document.</summary>
public sealed class RemoteConfigFeatures
{
    [JsonProperty("crosspromo")]
    public CrossPromoFeature? CrossPromo { get; set; }
}
