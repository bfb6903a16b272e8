using TavrellCommon.Shop.Base;
using TavrellCommon.UserProfile;

namespace TavrellCommon.Shop.Impl;

/// <summary>Sells a good for its whole-number cost in its currency, from the wallet.</summary>
public sealed class SimpleSpendableUnlockService(BaseUserProfileModel profile) : BaseUnlockWithSpendableService<int>(profile)
{
    protected override IInventoryItem ConvertGoodToInventory(IGood item) => item;
}

/// <summary>Gives a good of the "reward" currency for a rewarded video watched to the end.</summary>
public sealed class SimpleRewardUnlockService(BaseUserProfileModel profile, IRewardManager rewards) : BaseUnlockWithRewardService(profile, rewards)
{
    protected override IInventoryItem ConvertGoodToInventory(IGood item) => item;
}
