using Gobble.Platform.Ads;
using Integration.Scripts.Ads;
using TavrellCommon.Shop;

namespace Gobble.Shop;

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
