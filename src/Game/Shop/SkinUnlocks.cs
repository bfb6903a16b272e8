using Gobble.Platform.Ads;
using Integration.Scripts.Ads;
using TavrellCommon.Shop;
using TavrellCommon.Shop.Base;
using TavrellCommon.UserProfile;

namespace Gobble.Shop;

/// <summary>Sells goods for their cost in coins or keys, from the one wallet.</summary>
public sealed class PaidUnlockService(BaseUserProfileModel profile) : BaseUnlockWithSpendableService<int>(profile)
{
    protected override IInventoryItem ConvertGoodToInventory(IGood item) => item;
}

/// <summary>Gives goods of the "reward" currency for a rewarded video watched to the end.</summary>
public sealed class VideoUnlockService(BaseUserProfileModel profile, IRewardManager rewardManager) : BaseUnlockWithRewardService(profile, rewardManager)
{
    protected override IInventoryItem ConvertGoodToInventory(IGood item) => item;
}

/// <summary>The shop's rewards are rewarded videos: offered while one is switched on and loaded, earned only when it paid out.</summary>
public sealed class RewardedVideoManager(AdsService ads) : IRewardManager
{
    public bool IsRewardAvailable => ads.RewardedAwailable && IronSource.Agent.IsRewardedVideoAvailable();

    public async void GetReward(Action<bool> action)
    {
        bool earned;
        try
        {
            earned = await ads.ShowRewardedAwaitable();
        }
        catch (Exception e)
        {
            Gobble.Engine.Log.Error($"The rewarded video for a shop good failed: {e.Message}");
            earned = false;
        }
        action(earned);
    }
}
