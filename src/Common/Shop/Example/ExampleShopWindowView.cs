using System.Globalization;
using Gobble.Engine;
using Gobble.Engine.DI;
using Gobble.Engine.Ui;
using TavrellCommon.Shop.Impl;
using TavrellCommon.Shop.Ui.View;
using TavrellCommon.UserProfile;
using TavrellCommon.UserProfile.Scripts.Currencies;

namespace TavrellCommon.Shop.Example;

/// <summary>
/// The library's shop window with what a host adds: the selected good's name, an unlock button that says what the
/// good takes (and is pressable only when the player can pay it), and a button for a random good by video.
/// </summary>
public sealed class ExampleShopWindowView : ShopWindowView
{
    public const string PICK = "Pick a badge";
    public const string IN_USE = "In use";
    public const string WATCH = "Unlock with a video";
    public const string RANDOM = "Random badge by video";

    public Text? nameText;
    public Button? unlockButton;
    public Text? unlockLabel;
    public Button? videoButton;

    private IShop? _shop;
    private BaseUserProfileModel? _profile;
    private Func<bool> _rewardAvailable = () => false;
    private bool _shownRewardAvailable;

    public static string PriceLabel(int cost) => "Unlock for " + cost.ToString(CultureInfo.InvariantCulture);

    /// <param name="rewardAvailable">Whether a video can be watched now (one may finish loading while the window is open).</param>
    public void Open(IShop shop, BaseUserProfileModel profile, Func<bool> rewardAvailable)
    {
        (_shop, _profile, _rewardAvailable) = (shop, profile, rewardAvailable);
        Show(shop, profile);
        Redraw();
    }

    protected override void Awake()
    {
        unlockButton?.OnClick.AddListener(OnUnlockClicked);
        videoButton?.OnClick.AddListener(OnUnlockRandomWithReward);
    }

    protected override void OnDestroy()
    {
        unlockButton?.OnClick.RemoveListener(OnUnlockClicked);
        videoButton?.OnClick.RemoveListener(OnUnlockRandomWithReward);
        base.OnDestroy();
    }

    protected override void Update()
    {
        if (_profile != null && _rewardAvailable() != _shownRewardAvailable) Redraw();
    }

    protected override void OnWalletUpdate() => Redraw();

    protected override void OnShowroomUpdated() => Redraw();

    protected override void OnSelectionChanged() => Redraw();

    private void Redraw()
    {
        if (_shop == null || _profile == null) return;
        _shownRewardAvailable = _rewardAvailable();
        var item = SelectedItem;
        if (nameText != null) nameText.Value = item == null ? "" : ExampleShopCatalog.TitleOf(item.InventoryId);
        var (label, pressable) = item switch
        {
            null => (PICK, false),
            { IsLocked: false } => (IN_USE, false),
            { CategoryId: (int)SimpleShopGoods.Category.UnlockAsReward } => (WATCH, _shownRewardAvailable),
            _ => (PriceLabel((int)item.Cost), _profile.GetCurrencyCount(Currencies.COINS) >= item.Cost),
        };
        if (unlockLabel != null) unlockLabel.Value = label;
        if (unlockButton != null) unlockButton.Interactable = pressable;
        var rewardsLeft = _shop.Items.Any(i => i is { IsLocked: true, CategoryId: (int)SimpleShopGoods.Category.UnlockAsReward });
        videoButton?.GameObject.SetActive(rewardsLeft);
        if (videoButton != null) videoButton.Interactable = _shownRewardAvailable;
    }
}

/// <summary>
/// The example's controller: gives the starting badge, opens the shop window for the scene's life, shows the wallet's
/// coins as "Coins : n" and adds coins to spend.
/// </summary>
public sealed class ExampleShopController : Component
{
    public const string COINS_PREFIX = "Coins : ";
    public const int COINS_PER_PRESS = 100;

    public ExampleShopWindowView window = null!;
    public Text coinsText = null!;
    public Button addCoinsButton = null!;

    private IShop _shop = null!;
    private BaseUserProfileModel _profile = null!;
    private IRewardManager _rewards = null!;

    [Inject]
    public void Construct(IShop shop, BaseUserProfileModel profile, IRewardManager rewards)
    {
        (_shop, _profile, _rewards) = (shop, profile, rewards);
    }

    protected override void Awake()
    {
        addCoinsButton.OnClick.AddListener(AddCoins);
        _profile.OnWalletUpdated += ShowCoins;
    }

    protected override void Start()
    {
        // The starting badge is the player's own, and worn unless one of the example's is already.
        if (!_profile.HasItem(ExampleShopCatalog.STARTER)) _profile.AddItem(ExampleShopCatalog.STARTER, 1);
        if (!ExampleShopCatalog.IsExampleGood(_profile.CurrentItemId)) _profile.CurrentItemId = ExampleShopCatalog.STARTER;
        window.Open(_shop, _profile, () => _rewards.IsRewardAvailable);
        ShowCoins();
    }

    protected override void OnDestroy()
    {
        addCoinsButton.OnClick.RemoveListener(AddCoins);
        _profile.OnWalletUpdated -= ShowCoins;
    }

    private void AddCoins() => _profile.TryUpdateWallet(Currencies.COINS, COINS_PER_PRESS);

    private void ShowCoins() => coinsText.Value = COINS_PREFIX + _profile.GetCurrencyCount(Currencies.COINS).ToString(CultureInfo.InvariantCulture);
}
