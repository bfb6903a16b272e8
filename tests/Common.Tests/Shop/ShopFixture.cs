using Gobble.Engine;
using TavrellCommon.SaveSystem;
using TavrellCommon.Shop;
using TavrellCommon.Shop.Impl;
using TavrellCommon.UserProfile;

namespace TavrellCommon.Tests.Shop;

/// <summary>A profile in a temporary save folder and shop goods authored as settings files, as a host game would have them.</summary>
public sealed class ShopFixture : IDisposable
{
    private readonly SaveFolder _folder = new();
    private readonly ResourceStore _resources;

    public ShopFixture()
    {
        Container = _folder.NewContainer().RegisterSaveable(new UserInventory()).RegisterSaveable(new UserData());
        Profile = new BaseUserProfileModel(Container);
        _resources = new ResourceStore(Path.Combine(_folder.DataPath, "content"));
        Directory.CreateDirectory(_resources.SettingsDirectory);
    }

    public DataContainer Container { get; }

    public BaseUserProfileModel Profile { get; }

    public RewardedVideoStandIn Video { get; } = new();

    /// <summary>Writes a goods asset and loads it through the resource store.</summary>
    public SimpleShopGoods Good(string id, SimpleShopGoods.Category category, int cost, string currency, bool isLocked = true)
    {
        File.WriteAllText(Path.Combine(_resources.SettingsDirectory, id + ".json"),
            $$"""{ "_inventoryId": "{{id}}", "_category": "{{category}}", "_cost": {{cost}}, "_isLocked": {{(isLocked ? "true" : "false")}}, "_currencyType": "{{currency}}" }""");
        return _resources.Load<SimpleShopGoods>(id);
    }

    public static Description DescriptionOf(string id) => new(id, "icons/" + id, "previews/" + id);

    /// <summary>A shop whose every good has a description, unlocked by the given services (coins then video unless told).</summary>
    public SimpleShop Shop(IEnumerable<SimpleShopGoods> goods, IEnumerable<IUnlockService>? services = null, IEnumerable<IShopItemDescription>? descriptions = null)
    {
        var list = goods.ToList();
        var manager = new UnlockManager(Profile, services ?? [new SimpleSpendableUnlockService(Profile), new SimpleRewardUnlockService(Profile, Video)]);
        return new SimpleShop(new SimpleGoodsInventory(Profile, list), manager, descriptions ?? list.Select(g => DescriptionOf(g.InventoryId)));
    }

    public void Dispose() => _folder.Dispose();
}

public sealed record Description(string InventoryId, string IconUri, string PreviewItemUri) : IShopItemDescription;

/// <summary>A rewarded video that is played on request and finished by the test, earned or not.</summary>
public sealed class RewardedVideoStandIn : IRewardManager
{
    private Action<bool>? _playing;

    public bool IsRewardAvailable { get; set; } = true;

    public int Plays { get; private set; }

    public void GetReward(Action<bool> action)
    {
        Plays++;
        _playing = action;
    }

    public void Finish(bool earned) => (_playing ?? throw new InvalidOperationException("No video is playing.")).Invoke(earned);
}
