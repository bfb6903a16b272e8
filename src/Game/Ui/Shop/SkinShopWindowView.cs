using System.Globalization;
using Gobble.Art;
using Gobble.Engine;
using Gobble.Engine.Rendering;
using Gobble.Engine.Ui;
using TavrellCommon.Shop;
using TavrellCommon.Shop.Impl;
using TavrellCommon.Shop.Ui.View;
using TavrellCommon.Shop.Ui.Widget;
using TavrellCommon.UserProfile;
using TavrellCommon.UserProfile.Scripts.Currencies;

namespace Gobble.GameUi;

/// <summary>
/// The skin shop in the game's style: the library's shop window with a turning 3D preview, the selected skin's name
/// and one action button that says what the skin takes (its price in coins or keys, a video, an achievement) or that
/// it is worn, and a button that unlocks a random video skin.
/// </summary>
public sealed class SkinShopWindowView : ShopWindowView
{
    public const string WATCH = "WATCH";
    public const string WEARING = "WEARING";
    public const string FREE = "FREE";

    public GameObject root = null!;
    public Button closeButton = null!;
    public Button actionButton = null!;
    public Text actionLabel = null!;
    public Image actionIcon = null!;
    public Button videoButton = null!;
    public Text nameText = null!;
    public List<ShopCellBadge> badges = new();
    public Camera previewCamera = null!;
    public Spin turntable = null!;
    public Sprite coinSprite = null!;
    public Sprite keySprite = null!;
    public Sprite videoSprite = null!;
    public Sprite trophySprite = null!;
    public Sprite checkSprite = null!;

    private BaseUserProfileModel? _profile;
    private Func<bool> _rewardAvailable = () => false;
    private Func<IShopItem, string> _unlockHint = _ => "";
    private float _sinceRedraw;

    public event Action CloseButtonClick = delegate { };

    public bool IsOpen => root.ActiveSelf;

    /// <param name="rewardAvailable">Whether a video can be watched now.</param>
    /// <param name="unlockHint">What a skin given by an achievement asks of the player.</param>
    public void Open(IShop shop, BaseUserProfileModel profile, Func<bool> rewardAvailable, Func<IShopItem, string> unlockHint)
    {
        (_profile, _rewardAvailable, _unlockHint) = (profile, rewardAvailable, unlockHint);
        root.SetActive(true);
        previewCamera.Enabled = true;
        // Each opening shows the worn skin from the front first.
        turntable.Restart();
        turntable.Enabled = true;
        Show(shop, profile);
        Redraw();
    }

    public void Close()
    {
        Hide();
        previewCamera.Enabled = false;
        turntable.Enabled = false;
        root.SetActive(false);
    }

    protected override void Awake()
    {
        closeButton.OnClick.AddListener(OnClose);
        actionButton.OnClick.AddListener(OnUnlockClicked);
        videoButton.OnClick.AddListener(OnUnlockRandomWithReward);
    }

    protected override void OnDestroy()
    {
        closeButton.OnClick.RemoveListener(OnClose);
        actionButton.OnClick.RemoveListener(OnUnlockClicked);
        videoButton.OnClick.RemoveListener(OnUnlockRandomWithReward);
        base.OnDestroy();
    }

    // A video that finishes loading while the shop is open makes its buttons pressable.
    protected override void Update()
    {
        if ((_sinceRedraw += Time.DeltaTime) >= 0.5f) Redraw();
    }

    protected override void OnWalletUpdate() => Redraw();

    protected override void OnShowroomUpdated() => Redraw();

    protected override void OnSelectionChanged() => Redraw();

    private void OnClose() => CloseButtonClick();

    private void Redraw()
    {
        _sinceRedraw = 0f;
        if (_profile == null) return;
        foreach (var badge in badges) badge.Draw(keySprite, videoSprite, trophySprite);
        var item = SelectedItem;
        nameText.Value = item == null ? "" : SkinLooks.NameOf(item.InventoryId).ToUpperInvariant();
        videoButton.GameObject.SetActive(badges.Any(b => b.Cell.Item is { IsLocked: true, CategoryId: (int)SimpleShopGoods.Category.UnlockAsReward }));
        videoButton.Interactable = _rewardAvailable();
        if (item == null)
        {
            ShowAction(null, "", false);
            return;
        }
        var cost = ((int)item.Cost).ToString(CultureInfo.InvariantCulture);
        if (!item.IsLocked)
        {
            ShowAction(checkSprite, WEARING, false);
            return;
        }
        switch ((SimpleShopGoods.Category)item.CategoryId)
        {
            case SimpleShopGoods.Category.UnlockForCoins:
                ShowAction(coinSprite, cost, _profile.GetCurrencyCount(Currencies.COINS) >= item.Cost);
                break;
            case SimpleShopGoods.Category.UnlockWithKeys:
                ShowAction(keySprite, cost, _profile.GetCurrencyCount(Currencies.KEYS) >= item.Cost);
                break;
            case SimpleShopGoods.Category.UnlockAsReward:
                ShowAction(videoSprite, WATCH, _rewardAvailable());
                break;
            default:
                ShowAction(trophySprite, _unlockHint(item), false);
                break;
        }
    }

    private void ShowAction(Sprite? icon, string label, bool interactable)
    {
        actionIcon.Sprite = icon;
        actionIcon.Enabled = icon != null;
        actionLabel.Value = label;
        actionButton.Interactable = interactable;
    }
}

/// <summary>The mark on a shop cell of a locked skin that is not sold for coins: a key and its price, a video, a trophy.</summary>
public sealed class ShopCellBadge : Component
{
    public ShopListElement Cell = null!;
    public Image icon = null!;
    public Text cost = null!;

    public void Draw(Sprite key, Sprite video, Sprite trophy)
    {
        var item = Cell.Item;
        Sprite? sprite = item is not { IsLocked: true } ? null : (SimpleShopGoods.Category)item.CategoryId switch
        {
            SimpleShopGoods.Category.UnlockWithKeys => key,
            SimpleShopGoods.Category.UnlockAsReward => video,
            SimpleShopGoods.Category.UnlockByAchievement => trophy,
            _ => null,
        };
        GameObject.SetActive(sprite != null);
        if (sprite == null) return;
        icon.Sprite = sprite;
        cost.Value = item!.CategoryId == (int)SimpleShopGoods.Category.UnlockWithKeys ? ((int)item.Cost).ToString(CultureInfo.InvariantCulture) : "";
    }
}
