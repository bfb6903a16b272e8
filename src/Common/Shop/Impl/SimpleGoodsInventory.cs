using TavrellCommon.UserProfile;

namespace TavrellCommon.Shop.Impl;

/// <summary>
/// The configured goods as this player sees them: a good is locked until the profile holds its id. Follows the
/// profile's inventory between <see cref="Initialize"/> and <see cref="Dispose"/>.
/// </summary>
public sealed class SimpleGoodsInventory : IGoodsInventory
{
    private readonly BaseUserProfileModel _userModel;
    private readonly IReadOnlyList<IShopInventoryItem> _shopGoods;

    public SimpleGoodsInventory(BaseUserProfileModel model, IEnumerable<IShopInventoryItem> shopGoods)
    {
        _userModel = model;
        _shopGoods = shopGoods.ToList();
    }

    public event Action OnInventoryUpdated = delegate { };

    public List<InventoryGood> Inventory { get; private set; } = new();

    IEnumerable<IGood> IGoodsInventory.Inventory => Inventory;

    public void Initialize()
    {
        LoadInventory();
        // Initialising again (a shop opened twice) must not double the subscription.
        _userModel.OnInventoryUpdated -= OnProfileInventoryUpdated;
        _userModel.OnInventoryUpdated += OnProfileInventoryUpdated;
    }

    public void Dispose() => _userModel.OnInventoryUpdated -= OnProfileInventoryUpdated;

    private void OnProfileInventoryUpdated()
    {
        LoadInventory();
        OnInventoryUpdated();
    }

    private void LoadInventory()
    {
        Inventory = _shopGoods
            .Select(good => new InventoryGood(good.InventoryId, good.CategoryId, good.Cost, good.CurrencyType, !_userModel.HasItem(good.InventoryId)))
            .ToList();
    }

    /// <summary>A configured good with this player's lock state.</summary>
    public sealed record InventoryGood(string InventoryId, int CategoryId, int Cost, string CurrencyType, bool IsLocked) : IGood;
}
