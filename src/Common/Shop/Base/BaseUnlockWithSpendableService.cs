using Gobble.Engine;
using TavrellCommon.UserProfile;
using TavrellCommon.UserProfile.Scripts.Currencies;

namespace TavrellCommon.Shop.Base;

/// <summary>
/// Unlocks goods by paying their cost in their currency from the wallet. Takes goods whose cost is a
/// <typeparamref name="T"/>; goods unlocked by a reward are left to a reward service.
/// </summary>
public abstract class BaseUnlockWithSpendableService<T> : BaseUnlockService
{
    protected BaseUnlockWithSpendableService(BaseUserProfileModel model)
        : base(model)
    {
    }

    public override bool Unlock(IGood item, Action<bool>? callback)
    {
        if (item.Cost is not T) return false;
        // A reward good is not paid for: taking it here would charge the "reward" balance and keep the video service from ever seeing it.
        if (string.IsNullOrEmpty(item.CurrencyType) || item.CurrencyType == Currencies.REWARD) return false;
        if (item.Cost < 0)
        {
            // Paying a negative cost would credit the wallet.
            Log.Error($"Shop good '{item.InventoryId}' has a negative cost ({item.Cost}); it is not sold.");
            callback?.Invoke(false);
            return true;
        }
        if (!UserProfileModel.TryUpdateWallet(item.CurrencyType, -item.Cost))
        {
            callback?.Invoke(false);
            return true;
        }
        UnlockInternal(item);
        callback?.Invoke(true);
        return true;
    }
}
