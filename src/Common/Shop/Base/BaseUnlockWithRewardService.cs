using TavrellCommon.UserProfile;
using TavrellCommon.UserProfile.Scripts.Currencies;

namespace TavrellCommon.Shop.Base;

/// <summary>Unlocks goods whose currency is "reward" when the reward manager grants a reward (a rewarded video).</summary>
public abstract class BaseUnlockWithRewardService : BaseUnlockService
{
    private readonly IRewardManager _rewardManager;

    protected BaseUnlockWithRewardService(BaseUserProfileModel profileModel, IRewardManager rewardManager)
        : base(profileModel)
    {
        _rewardManager = rewardManager;
    }

    public override bool Unlock(IGood item, Action<bool>? callback)
    {
        if (item.CurrencyType != Currencies.REWARD) return false;
        if (!_rewardManager.IsRewardAvailable)
        {
            callback?.Invoke(false);
            return true;
        }
        var answered = false;
        _rewardManager.GetReward(earned =>
        {
            // One video unlocks one good once, however often the manager reports.
            if (answered) return;
            answered = true;
            if (earned) UnlockInternal(item);
            callback?.Invoke(earned);
        });
        return true;
    }
}
