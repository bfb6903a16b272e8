using Gobble.Engine;

namespace TavrellCommon.Shop.Impl;

/// <summary>One good of the shop, authored as a settings asset.</summary>
public sealed class SimpleShopGoods : SettingsAsset, IShopInventoryItem
{
    // Designer data: set from the asset file, or once by the constructor of a good made in code.
    [SerializeField] private string _inventoryId = "";
    [SerializeField] private Category _category = Category.UnlockForCoins;
    [SerializeField] private int _cost = 0;
    [SerializeField] private bool _isLocked = true;
    [SerializeField] private string _currencyType = "";

    // For the settings reader.
    private SimpleShopGoods()
    {
    }

    /// <summary>A good made in code (an example, or goods a host generates); designers' goods come from their asset files.</summary>
    public SimpleShopGoods(string inventoryId, Category category, int cost, string currencyType)
    {
        (_inventoryId, _category, _cost, _currencyType) = (inventoryId, category, cost, currencyType);
        Name = inventoryId;
    }

    /// <summary>How a good is unlocked; the numeric value is the good's category id.</summary>
    public enum Category
    {
        UnlockForCoins = 0,
        UnlockAsReward = 1,
        UnlockWithKeys = 2,

        /// <summary>Given by the host when the player reaches something (an achievement); not for sale.</summary>
        UnlockByAchievement = 3,
    }

    public string InventoryId => _inventoryId;

    public int CategoryId => (int)_category;

    public int Cost => _cost;

    public string CurrencyType => _currencyType;

    /// <summary>The designers' flag; the shop goes by the profile's inventory instead.</summary>
    public bool IsLocked => _isLocked;
}
