using Gobble.Engine;

namespace Game.Settings;

/// <summary>What a won level pays: an item and its amount, and a multiplier carried into the victory window.</summary>
public sealed class LevelReward : SettingsAsset
{
    public LevelRewardData RewardData;

    public int Multiplier = 1;
}

/// <summary>An item and the amount of it paid for a win.</summary>
[Serializable]
public struct LevelRewardData
{
    public string ItemId;

    public int Count;
}
