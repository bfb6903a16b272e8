using Newtonsoft.Json;
using TavrellCommon.SaveSystem;

namespace TavrellCommon.RateUs;

/// <summary>Whether the player has rated the app; once set, the prompt never shows again. Stored in "RateUsData.sav".</summary>
public class RateUsData : SaveableBase
{
    [JsonProperty("wasRated")] private bool wasRated;

    [JsonIgnore] public bool WasRated => wasRated;

    public void MarkRated() => wasRated = true;
}
