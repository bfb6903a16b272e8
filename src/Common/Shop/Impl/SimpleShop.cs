using Gobble.Engine;

namespace TavrellCommon.Shop.Impl;

/// <summary>
/// The showroom built from the goods inventory and the host's descriptions, grouped by category. Rebuilt on
/// <see cref="Open"/> and on every inventory change until <see cref="Close"/>.
/// </summary>
public sealed class SimpleShop : IShop
{
    private readonly IGoodsInventory _inventory;
    private readonly IUnlockManager _unlockManager;
    private readonly IReadOnlyList<IShopItemDescription> _shopGoodDescriptions;
    private OrderedDictionary<int, List<IShopItem>> categoryGoods = new();

    public SimpleShop(IGoodsInventory inventory, IUnlockManager unlockManager, IEnumerable<IShopItemDescription> shopGoodDescriptionDescriptions)
    {
        _inventory = inventory;
        _unlockManager = unlockManager;
        _shopGoodDescriptions = shopGoodDescriptionDescriptions.ToList();
    }

    public event Action OnShowroomUpdated = delegate { };

    public IEnumerable<IShopItem> Items => categoryGoods.Values.SelectMany(goods => goods).ToList();

    public List<IShopItem> GetCategoryItems(int category) =>
        categoryGoods.TryGetValue(category, out var goods) ? goods : throw new KeyNotFoundException($"The shop has no goods of category {category}.");

    /// <summary>Lists the showroom; a good without a description fails here, before the shop follows the inventory.</summary>
    public void Open()
    {
        _inventory.Initialize();
        ListShopItems();
        _inventory.OnInventoryUpdated -= OnInventoryUpdated;
        _inventory.OnInventoryUpdated += OnInventoryUpdated;
    }

    public void Purchase(IShopItem item, Action<bool>? callback)
    {
        var good = _inventory.Inventory.FirstOrDefault(g => g.InventoryId == item.InventoryId);
        if (good == null)
        {
            Log.Error($"The shop has no good '{item.InventoryId}' to sell.");
            callback?.Invoke(false);
            return;
        }
        _unlockManager.Unlock(good, callback);
    }

    public void Close()
    {
        _inventory.OnInventoryUpdated -= OnInventoryUpdated;
        _inventory.Dispose();
    }

    // Runs inside the profile's change, in the middle of a purchase: a broken description must not stop the purchase
    // from completing, so the old showroom stays and the error is logged.
    private void OnInventoryUpdated()
    {
        try
        {
            ListShopItems();
        }
        catch (InvalidOperationException e)
        {
            Log.Error($"The showroom was not refreshed: {e.Message}");
        }
    }

    private void ListShopItems()
    {
        var listed = new OrderedDictionary<int, List<IShopItem>>();
        foreach (var good in _inventory.Inventory)
        {
            if (!listed.TryGetValue(good.CategoryId, out var goods))
            {
                goods = new List<IShopItem>();
                listed.Add(good.CategoryId, goods);
            }
            var description = _shopGoodDescriptions.FirstOrDefault(d => d.InventoryId == good.InventoryId)
                ?? throw new InvalidOperationException($"No description of the shop good '{good.InventoryId}'.");
            goods.Add(new ShopGood(good.InventoryId, description.IconUri, description.PreviewItemUri, good.IsLocked, good.CategoryId, good.Cost, good.CurrencyType));
        }
        categoryGoods = listed;
        OnShowroomUpdated();
    }

    /// <summary>A good as listed in the showroom.</summary>
    public sealed record ShopGood(string InventoryId, string IconResourceUri, string PreviewResourceUri, bool IsLocked, int CategoryId, float Cost,
        string CurrencyType) : IShopItem;
}
