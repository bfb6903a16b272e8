using System.Globalization;
using Gobble.Engine;
using Gobble.Engine.Rendering;
using Gobble.Engine.Ui;
using TavrellCommon.Shop.Impl;

namespace TavrellCommon.Shop.Ui.Widget;

/// <summary>One cell of the shop's list: the item's icon, a lock mark, the price of coin items and a selection mark.</summary>
public sealed class ShopListElement : Component, IPointerClickHandler, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    public GameObject? LockState;
    public GameObject? PriceHolder;
    public GameObject? Selection;
    public Text? Cost;
    public Image? ItemIcon;

    private IShopItem? _item;

    public event Action<IShopItem> SelectItem = delegate { };

    public event Action<PointerEventData> OnBeginDragEvent = delegate { };

    public event Action<PointerEventData> OnEndDragEvent = delegate { };

    public event Action<PointerEventData> OnDragEvent = delegate { };

    public IShopItem? Item => _item;

    public void Draw(IShopItem skin)
    {
        _item = skin;
        if (ItemIcon != null) ItemIcon.Sprite = LoadIcon(skin.IconResourceUri);
        LockState?.SetActive(skin.IsLocked);
        PriceHolder?.SetActive(ShouldShowPrice());
        if (Cost != null) Cost.Value = string.Format(CultureInfo.InvariantCulture, "{0:0}", skin.Cost);
        Select(false);
    }

    public void Select(bool isSelected) => Selection?.SetActive(isSelected);

    /// <summary>Only locked items bought with coins show a price; reward and key items show the lock alone.</summary>
    public bool ShouldShowPrice() => _item is { IsLocked: true, CategoryId: (int)SimpleShopGoods.Category.UnlockForCoins };

    public void OnPointerClick(PointerEventData eventData)
    {
        eventData.Use();
        if (_item != null) SelectItem(_item);
    }

    public void OnBeginDrag(PointerEventData eventData) => OnBeginDragEvent(eventData);

    public void OnDrag(PointerEventData eventData) => OnDragEvent(eventData);

    public void OnEndDrag(PointerEventData eventData) => OnEndDragEvent(eventData);

    private Sprite? LoadIcon(string path)
    {
        if (Runtime.Resources.TryLoad<Sprite>(path, out var sprite)) return sprite;
        Log.Error($"Shop icon '{path}' is not in the resource store; the cell shows no icon.");
        return null;
    }
}

/// <summary>Shows the large preview of the selected item: an instance of its preview template under <see cref="Root"/>.</summary>
public sealed class ShopItemPreviewDrawer : Component
{
    public Transform? Root;

    private GameObject? _currentView;
    private IShopItem? _currentItem;

    /// <summary>Builds the preview only when the item changed (by id: a refreshed showroom holds new objects for the same goods).</summary>
    public void DrawPreview(IShopItem? item)
    {
        if (item?.InventoryId != _currentItem?.InventoryId)
        {
            Invalidate();
            if (item != null) _currentView = Place(item.PreviewResourceUri);
        }
        _currentItem = item;
    }

    public void Destroy()
    {
        Invalidate();
        _currentItem = null;
    }

    /// <summary>The preview on show, if any.</summary>
    public GameObject? CurrentView => _currentView;

    private GameObject? Place(string templateName)
    {
        if (!Runtime.Resources.HasTemplate(templateName))
        {
            Log.Error($"Shop preview '{templateName}' is not in the resource store; no preview is shown.");
            return null;
        }
        var view = GameObject.Instantiate(Runtime.Resources.LoadTemplate(templateName), Root ?? Transform);
        view.Transform.LocalPosition = System.Numerics.Vector3.Zero;
        return view;
    }

    private void Invalidate()
    {
        if (_currentView == null) return;
        GameObject.Destroy(_currentView);
        _currentView = null;
    }
}
