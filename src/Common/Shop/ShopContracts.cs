using TavrellCommon.UserProfile;

namespace TavrellCommon.Shop;

/// <summary>A good as configured by the designers: what it costs, in which currency, and how it is unlocked.</summary>
public interface IShopInventoryItem : IInventoryItem
{
    int CategoryId { get; }

    int Cost { get; }

    string CurrencyType { get; }

    bool IsLocked { get; }
}

/// <summary>A good as the inventory sees it for this player: locked until the profile holds it.</summary>
public interface IGood : IInventoryItem
{
    int CategoryId { get; }

    int Cost { get; }

    string CurrencyType { get; }

    bool IsLocked { get; }
}

/// <summary>A good as the showroom presents it, with the resource paths of its icon and preview.</summary>
public interface IShopItem : IInventoryItem
{
    string IconResourceUri { get; }

    string PreviewResourceUri { get; }

    bool IsLocked { get; }

    int CategoryId { get; }

    float Cost { get; }

    string CurrencyType { get; }
}

/// <summary>Resource paths of a good's icon sprite and preview template, matched to the good by its id. Supplied by the host.</summary>
public interface IShopItemDescription : IInventoryItem
{
    string IconUri { get; }

    string PreviewItemUri { get; }
}

/// <summary>The configured goods with this player's lock state, kept up to date with the profile while initialised.</summary>
public interface IGoodsInventory : IDisposable
{
    IEnumerable<IGood> Inventory { get; }

    event Action OnInventoryUpdated;

    void Initialize();
}

/// <summary>The showroom: goods grouped by category, and purchases of them.</summary>
public interface IShop
{
    /// <summary>Every listed item, categories in the order they were first met, goods in inventory order within each.</summary>
    IEnumerable<IShopItem> Items { get; }

    event Action OnShowroomUpdated;

    /// <summary>The items of <paramref name="category"/>; a category without goods is a <see cref="KeyNotFoundException"/>.</summary>
    List<IShopItem> GetCategoryItems(int category);

    void Open();

    /// <summary>Unlocks the item; <paramref name="callback"/> gets true once the player owns it.</summary>
    void Purchase(IShopItem item, Action<bool>? callback);

    void Close();
}

/// <summary>One way of unlocking goods (paying a currency, watching a video, ...).</summary>
public interface IUnlockService
{
    /// <summary>
    /// True when this service takes the request: it then calls <paramref name="callback"/> itself, at once or later.
    /// False when it declines, leaving the request to the next service.
    /// </summary>
    bool Unlock(IGood item, Action<bool>? callback);
}

/// <summary>Hands an unlock to the first of its services that takes it.</summary>
public interface IUnlockManager : IUnlockService
{
    bool IsLocked(IGood item);
}

/// <summary>A rewarded video or anything else that can grant a reward. Supplied by the host.</summary>
public interface IRewardManager
{
    bool IsRewardAvailable { get; }

    /// <summary>Plays the reward; <paramref name="action"/> gets true when the reward was earned.</summary>
    void GetReward(Action<bool> action);
}
