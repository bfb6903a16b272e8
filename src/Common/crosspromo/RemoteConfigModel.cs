using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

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
    /// <summary>The cross-promotion section, kept as plain JSON until the cross-promotion module reads it.</summary>
    [JsonProperty("crosspromo")]
    public JObject? CrossPromo { get; set; }
}
