using Gobble.Art;
using Gobble.Progress;
using Integration.Scripts.Analytics;
using TavrellCommon.Quest.Scripts.Configs;
using TavrellCommon.Quest.Scripts.Services;
using TavrellCommon.Shop;
using TavrellCommon.Shop.Impl;

namespace Gobble.Shop;

/// <summary>A skin as the showroom describes it: its painted icon and its turning preview.</summary>
public sealed record SkinDescription(string InventoryId) : IShopItemDescription
{
    public string IconUri => SkinIcons.NameOf(InventoryId);

    public string PreviewItemUri => SkinPreviews.NameOf(InventoryId);
}

/// <summary>
/// The skin shop: the library's showroom over the designed goods, sold by coins or keys from the one wallet or for a
/// rewarded video. A good newly unlocked is reported to analytics ("shop_purchase") and to the quests (a skin bought).
/// </summary>
public sealed class SkinShop : IShop
{
    private readonly SimpleShop _shop;
    private readonly SkinShopSettings _settings;
    private readonly GameAnalytics _analytics;
    private readonly IEventsLogger _events;
    private readonly GameUserProfileModel _profile;

    public SkinShop(SkinShopSettings settings, GameUserProfileModel profile, IRewardManager rewards, GameAnalytics analytics, IEventsLogger events)
    {
        _profile = profile;
        _settings = settings;
        _analytics = analytics;
        _events = events;
        var unlocks = new UnlockManager(profile, [new SimpleSpendableUnlockService(profile), new SimpleRewardUnlockService(profile, rewards)]);
        _shop = new SimpleShop(new SimpleGoodsInventory(profile, settings.goods), unlocks, settings.goods.Select(g => new SkinDescription(g.InventoryId)));
    }

    public event Action OnShowroomUpdated
    {
        add => _shop.OnShowroomUpdated += value;
        remove => _shop.OnShowroomUpdated -= value;
    }

    public IEnumerable<IShopItem> Items => _shop.Items;

    /// <summary>The designed good of an id, if there is one.</summary>
    public SimpleShopGoods? GoodOf(string id) => _settings.goods.FirstOrDefault(g => g.InventoryId == id);

    public List<IShopItem> GetCategoryItems(int category) => _shop.GetCategoryItems(category);

    public void Open() => _shop.Open();

    public void Close() => _shop.Close();

    public void Purchase(IShopItem item, Action<bool>? callback)
    {
        var wasLocked = item.IsLocked;
        _shop.Purchase(item, unlocked =>
        {
            if (unlocked && wasLocked) Report(item.InventoryId);
            callback?.Invoke(unlocked);
        });
    }

    private void Report(string id)
    {
        // A good won by a video changed no currency: its ownership is written now, not at the next focus loss.
        _profile.SaveRecords();
        var good = GoodOf(id);
        _analytics.ShopPurchase(id, good?.CurrencyType ?? "", good?.Cost ?? 0);
        _events.LogEvent(EventType.BuySkins);
    }
}
