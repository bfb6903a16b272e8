using Gobble.Engine;

namespace TavrellCommon.RateUs;

/// <summary>When the prompt may show (the progress value to reach) and the store page it sends players to.</summary>
public sealed class RateUsConfig : SettingsAsset
{
    public int Value;

    public string RateUrl = "";
}
