using TavrellCommon.Shop.Base;
using TavrellCommon.UserProfile;

namespace TavrellCommon.Shop.Example;

/// <summary>The example's payment: a good's cost in its currency, from the wallet.</summary>
public sealed class ExampleCoinsUnlockService(BaseUserProfileModel profile) : BaseUnlockWithSpendableService<int>(profile)
{
    protected override IInventoryItem ConvertGoodToInventory(IGood item) => item;
}

/// <summary>The example's video unlock: a "reward" good for a rewarded video watched to the end.</summary>
public sealed class ExampleVideoUnlockService(BaseUserProfileModel profile, IRewardManager rewards) : BaseUnlockWithRewardService(profile, rewards)
{
    protected override IInventoryItem ConvertGoodToInventory(IGood item) => item;
}
