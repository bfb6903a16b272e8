using TavrellCommon.UserProfile;

namespace TavrellCommon.Shop.Base;

/// <summary>Base of the unlock services: an unlocked good is recorded in the profile's inventory.</summary>
public abstract class BaseUnlockService : IUnlockService
{
    private readonly BaseUserProfileModel _userProfileModel;

    protected BaseUnlockService(BaseUserProfileModel userProfileModel)
    {
        _userProfileModel = userProfileModel;
    }

    public BaseUserProfileModel UserProfileModel => _userProfileModel;

    public abstract bool Unlock(IGood item, Action<bool>? callback);

    protected abstract IInventoryItem ConvertGoodToInventory(IGood item);

    /// <summary>Gives the good to the player; the profile's change refreshes an open shop.</summary>
    protected void UnlockInternal(IGood item) => _userProfileModel.AddItem(item.InventoryId, 1);
}
