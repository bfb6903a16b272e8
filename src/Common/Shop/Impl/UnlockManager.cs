using TavrellCommon.UserProfile;

namespace TavrellCommon.Shop.Impl;

/// <summary>Unlocks a good through the first of its services, in list order, that takes the request.</summary>
public sealed class UnlockManager : IUnlockManager
{
    private readonly BaseUserProfileModel _profileModel;
    private readonly List<IUnlockService> _unlockService;

    public UnlockManager(BaseUserProfileModel profileModel, IEnumerable<IUnlockService> unlockService)
    {
        _profileModel = profileModel;
        _unlockService = unlockService.ToList();
    }

    public bool IsLocked(IGood item) => !_profileModel.HasItem(item.InventoryId);

    /// <summary>An owned good succeeds at once without cost; otherwise the taking service reports, or false when none takes it.</summary>
    public bool Unlock(IGood item, Action<bool>? callback)
    {
        if (!IsLocked(item))
        {
            callback?.Invoke(true);
            return true;
        }
        foreach (var service in _unlockService)
        {
            if (service.Unlock(item, callback)) return true;
        }
        callback?.Invoke(false);
        return false;
    }
}
