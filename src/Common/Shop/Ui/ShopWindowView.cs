using Gobble.Engine;
using TavrellCommon.Shop.Impl;
using TavrellCommon.Shop.Ui.Widget;
using TavrellCommon.UserProfile;

namespace TavrellCommon.Shop.Ui.View;

/// <summary>
/// The shop window: the showroom in a fixed set of cells, the selected item's preview, and the two unlock actions
/// for the host's buttons. Selecting an owned item makes it the player's current item. Open between Show and Hide.
/// </summary>
public class ShopWindowView : Component
{
    [SerializeField] private List<ShopListElement> _shopItemViews = new();
    [SerializeField] private ShopItemPreviewDrawer? _itemPreviewDrawer;

    private IShop? _shop;
    private BaseUserProfileModel? _userProfileModel;
    private IShopItem? _selectedItem;

    /// <summary>The designer's references, for windows built in code.</summary>
    public void SetUp(IEnumerable<ShopListElement> cells, ShopItemPreviewDrawer previewDrawer)
    {
        _shopItemViews = cells.ToList();
        _itemPreviewDrawer = previewDrawer;
    }

    public IShopItem? SelectedItem => _selectedItem;

    public void Show(IShop shop, BaseUserProfileModel userProfileModel)
    {
        _shop = shop;
        _userProfileModel = userProfileModel;
        shop.Open();
        shop.OnShowroomUpdated += ShowroomUpdated;
        userProfileModel.OnWalletUpdated += OnWalletUpdate;
        // With the current item missing from the showroom nothing is selected until the player picks an item.
        _selectedItem = shop.Items.FirstOrDefault(i => i.InventoryId == userProfileModel.CurrentItemId);
        _itemPreviewDrawer?.DrawPreview(_selectedItem);
        FillContentList();
        OnSelectionChanged();
    }

    public void Hide()
    {
        if (_shop == null || _userProfileModel == null) return;
        if (_selectedItem is { IsLocked: false } && _selectedItem.InventoryId != _userProfileModel.CurrentItemId)
            _userProfileModel.CurrentItemId = _selectedItem.InventoryId;
        foreach (var cell in _shopItemViews) UnbindShopElementEvents(cell);
        _shop.OnShowroomUpdated -= ShowroomUpdated;
        _userProfileModel.OnWalletUpdated -= OnWalletUpdate;
        _shop.Close();
        _itemPreviewDrawer?.Destroy();
        _shop = null;
        _userProfileModel = null;
    }

    public void OnUnlockClicked() => UnlockItem(_selectedItem);

    /// <summary>Unlocks one locked reward item, picked at random.</summary>
    public void OnUnlockRandomWithReward()
    {
        var candidates = GetLockedForRewardItems();
        if (candidates.Count == 0) return;
        UnlockItem(candidates[Runtime.Random.Range(0, candidates.Count)]);
    }

    protected virtual void OnWalletUpdate()
    {
    }

    protected virtual void OnShowroomUpdated()
    {
    }

    /// <summary>A hook for derived windows: the selected item changed (or the window opened).</summary>
    protected virtual void OnSelectionChanged()
    {
    }

    protected override void OnDestroy() => Hide();

    private void ShowroomUpdated()
    {
        FillContentList();
        OnShowroomUpdated();
    }

    private void UnlockItem(IShopItem? item)
    {
        if (item is not { IsLocked: true } || _shop == null) return;
        _shop.Purchase(item, unlocked =>
        {
            if (unlocked) SelectItem(item);
        });
    }

    private void SelectItem(IShopItem item)
    {
        if (_userProfileModel == null || _shop == null) return;
        // A purchase answers with the item it was asked for; the showroom may hold a newer object of that good.
        item = _shop.Items.FirstOrDefault(i => i.InventoryId == item.InventoryId) ?? item;
        if (item.InventoryId != _selectedItem?.InventoryId)
        {
            foreach (var cell in _shopItemViews)
            {
                if (cell.Item == null) continue;
                if (cell.Item.InventoryId == _selectedItem?.InventoryId) cell.Select(false);
                if (cell.Item.InventoryId == item.InventoryId) cell.Select(true);
            }
            _selectedItem = item;
            _itemPreviewDrawer?.DrawPreview(item);
        }
        // Also for the item already selected: one just unlocked becomes current without a new preview.
        if (_userProfileModel.HasItem(item.InventoryId)) _userProfileModel.CurrentItemId = item.InventoryId;
        OnSelectionChanged();
    }

    private void FillContentList()
    {
        if (_shop == null) return;
        var items = _shop.Items.ToList();
        // The showroom's items are new objects after every refresh: the selection follows the good, not the object.
        if (_selectedItem != null) _selectedItem = items.FirstOrDefault(i => i.InventoryId == _selectedItem.InventoryId) ?? _selectedItem;
        for (var i = 0; i < _shopItemViews.Count; i++)
        {
            var cell = _shopItemViews[i];
            if (i < items.Count)
            {
                cell.Draw(items[i]);
                cell.Select(items[i].InventoryId == _selectedItem?.InventoryId);
                BindShopElementEvents(cell);
                cell.GameObject.SetActive(true);
            }
            else
            {
                UnbindShopElementEvents(cell);
                cell.GameObject.SetActive(false);
            }
        }
    }

    private List<IShopItem> GetLockedForRewardItems() =>
        _shop?.Items.Where(i => i.CategoryId == (int)SimpleShopGoods.Category.UnlockAsReward && i.IsLocked).ToList() ?? [];

    private void BindShopElementEvents(ShopListElement cell)
    {
        // Every redraw binds again: drop the earlier binding so a tap selects once.
        cell.SelectItem -= SelectItem;
        cell.SelectItem += SelectItem;
    }

    private void UnbindShopElementEvents(ShopListElement cell) => cell.SelectItem -= SelectItem;
}
