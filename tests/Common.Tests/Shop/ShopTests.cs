/*
 * Checks the shop model together with a user profile: how goods become listed items, which payment
 * a purchase goes to, and when the listing is rebuilt. A test usually fills the profile, opens a
 * shop made by the fixture, buys by id, then reads back the results, the wallet, the inventory and
 * the listing. Purchase outcomes arrive through a callback that appends to a shared list. A reward
 * purchase stays pending until the test ends the video by hand, while the other outcomes are there
 * as soon as the purchase call returns.
 */
using Gobble.Engine;
using TavrellCommon.Shop;
using TavrellCommon.Shop.Impl;
using TavrellCommon.UserProfile;
using TavrellCommon.UserProfile.Scripts.Currencies;
using static TavrellCommon.Shop.Impl.SimpleShopGoods.Category;

namespace TavrellCommon.Tests.Shop;

public sealed class ShopTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of this class for each test, so the profile, the video and the
    /// two recorders below start fresh and need no reset.
    /// </summary>
    private readonly ShopFixture _fixture = new();
    /// <summary>
    /// Holds one entry per purchase callback. Tests compare the whole list, so a missing, doubled
    /// or misplaced callback fails them.
    /// </summary>
    private readonly List<bool> _results = new();
    private int _showroomUpdates;

    public void Dispose() => _fixture.Dispose();

    private BaseUserProfileModel Profile => _fixture.Profile;

    private SimpleShop Open(params SimpleShopGoods[] goods)
    {
        var shop = _fixture.Shop(goods);
        // The handler is attached before opening, so the first listing already counts and a test
        // starts from 1 update, not 0.
        shop.OnShowroomUpdated += () => _showroomUpdates++;
        shop.Open();
        return shop;
    }

    /// <summary>
    /// Single throws when the id is unlisted or listed twice, so a wrong setup fails here instead
    /// of looking like a refused purchase.
    /// </summary>
    private void Buy(IShop shop, string id) => shop.Purchase(shop.Items.Single(i => i.InventoryId == id), _results.Add);

    /// <summary>
    /// Searches the shop's present listing on each call, so assertions see the lock state after the
    /// last refresh and not that of an item fetched earlier.
    /// </summary>
    private IShopItem Listed(IShop shop, string id) => shop.Items.Single(i => i.InventoryId == id);

    [Fact]
    public void Goods_are_listed_by_category_in_first_met_order_with_their_descriptions()
    {
        // The two categories are interleaved, so the expected order shows the grouping: boots and
        // scarf move ahead of cape because the coin category was met first, and each group keeps
        // its input order.
        var shop = Open(
            _fixture.Good("hat", UnlockForCoins, 100, Currencies.COINS),
            _fixture.Good("cape", UnlockAsReward, 0, Currencies.REWARD),
            _fixture.Good("boots", UnlockForCoins, 200, Currencies.COINS),
            _fixture.Good("scarf", UnlockForCoins, 300, Currencies.COINS),
            _fixture.Good("crown", UnlockAsReward, 0, Currencies.REWARD));

        Assert.Equal(["hat", "boots", "scarf", "cape", "crown"], shop.Items.Select(i => i.InventoryId));
        // Category ids are the numeric values of the enum: 1 gives the reward goods here, and
        // boots report 0 for the coin category below.
        Assert.Equal(["cape", "crown"], shop.GetCategoryItems(1).Select(i => i.InventoryId));
        var boots = Listed(shop, "boots");
        Assert.Equal(("icons/boots", "previews/boots", 0, 200f, Currencies.COINS, true),
            (boots.IconResourceUri, boots.PreviewResourceUri, boots.CategoryId, boots.Cost, boots.CurrencyType, boots.IsLocked));
        // A category without goods has no entry, so asking for it throws rather than giving an
        // empty list.
        Assert.Throws<KeyNotFoundException>(() => shop.GetCategoryItems((int)UnlockWithKeys));
        Assert.Equal(1, _showroomUpdates);
    }

    [Fact]
    public void A_good_is_locked_exactly_when_the_profile_does_not_hold_it_whatever_the_designers_flag()
    {
        Profile.AddItem("hat", 0);

        // Each flag says the opposite of what the profile holds, so the test passes only if the
        // flag is ignored.
        var shop = Open(
            _fixture.Good("hat", UnlockForCoins, 100, Currencies.COINS, isLocked: true),
            _fixture.Good("boots", UnlockForCoins, 100, Currencies.COINS, isLocked: false));

        Assert.False(Listed(shop, "hat").IsLocked);
        Assert.True(Listed(shop, "boots").IsLocked);
    }

    /// <summary>
    /// The rows sit around the cost of 100: an exact balance is enough and leaves 0, while 99 is
    /// refused and stays 99.
    /// </summary>
    [Theory]
    [InlineData(150, true, 50)]
    [InlineData(100, true, 0)]
    [InlineData(99, false, 99)]
    [InlineData(0, false, 0)]
    public void Buying_a_coin_good_of_cost_100_pays_and_unlocks_only_with_enough_coins(int coins, bool bought, int coinsLeft)
    {
        Profile.TryUpdateWallet(Currencies.COINS, coins);
        var shop = Open(_fixture.Good("hat", UnlockForCoins, 100, Currencies.COINS));

        Buy(shop, "hat");

        Assert.Equal([bought], _results);
        Assert.Equal(coinsLeft, Profile.GetCurrencyCount(Currencies.COINS));
        Assert.Equal(bought, Profile.HasItem("hat"));
        // HasItem would not notice an item credited twice; the count shows that exactly one was
        // added.
        Assert.Equal(bought ? 1 : 0, _fixture.Container.GetData<UserInventory>().GetItemCount("hat"));
        Assert.Equal(!bought, Listed(shop, "hat").IsLocked);
        // A successful purchase spends coins and adds an item yet refreshes once: 1 for the
        // opening plus 1 for the purchase. A refused one leaves the listing alone.
        Assert.Equal(bought ? 2 : 1, _showroomUpdates);
    }

    [Fact]
    public void Buying_an_owned_good_succeeds_at_once_and_spends_nothing()
    {
        // 500 coins would cover the price, so the unchanged balance below means that no payment
        // was tried, not that one failed.
        Profile.TryUpdateWallet(Currencies.COINS, 500);
        Profile.AddItem("hat", 1);
        var shop = Open(_fixture.Good("hat", UnlockForCoins, 100, Currencies.COINS));

        Buy(shop, "hat");

        Assert.Equal([true], _results);
        Assert.Equal(500, Profile.GetCurrencyCount(Currencies.COINS));
        Assert.Equal(1, _fixture.Container.GetData<UserInventory>().GetItemCount("hat"));
    }

    [Fact]
    public void A_reward_good_is_unlocked_only_when_the_video_is_watched_to_the_end()
    {
        var shop = Open(_fixture.Good("cape", UnlockAsReward, 0, Currencies.REWARD));

        Buy(shop, "cape");
        // No callback has come yet: the result waits for the end of the video.
        Assert.Empty(_results);
        _fixture.Video.Finish(earned: false);
        Assert.Equal([false], _results);
        Assert.False(Profile.HasItem("cape"));

        Buy(shop, "cape");
        _fixture.Video.Finish(earned: true);
        // The second Finish finds no purchase waiting, so no third result is added and the cape is
        // not credited again.
        _fixture.Video.Finish(earned: true);

        Assert.Equal([false, true], _results);
        Assert.Equal(1, _fixture.Container.GetData<UserInventory>().GetItemCount("cape"));
        Assert.False(Listed(shop, "cape").IsLocked);
        Assert.Equal(2, _fixture.Video.Plays);
    }

    [Fact]
    public void A_reward_good_without_a_video_available_is_refused_without_playing()
    {
        // Availability is looked at before playing, so the refusal arrives without any call to
        // Finish.
        _fixture.Video.IsRewardAvailable = false;
        var shop = Open(_fixture.Good("cape", UnlockAsReward, 0, Currencies.REWARD));

        Buy(shop, "cape");

        Assert.Equal([false], _results);
        Assert.Equal(0, _fixture.Video.Plays);
        Assert.False(Profile.HasItem("cape"));
    }

    [Fact]
    public void A_reward_good_goes_to_the_video_even_with_the_coin_payment_first_in_the_list()
    {
        // A balance of 5 covers the cost of 1 in the good's own currency, so a payment judged on
        // balance alone could go through. The untouched 5 shows that the wallet was passed over.
        Profile.TryUpdateWallet(Currencies.REWARD, 5);
        var shop = Open(_fixture.Good("cape", UnlockAsReward, 1, Currencies.REWARD));

        Buy(shop, "cape");

        Assert.Equal(1, _fixture.Video.Plays);
        Assert.Equal(5, Profile.GetCurrencyCount(Currencies.REWARD));
    }

    [Fact]
    public void A_coin_good_offered_only_to_the_video_service_is_declined()
    {
        Profile.TryUpdateWallet(Currencies.COINS, 500);
        var good = _fixture.Good("hat", UnlockForCoins, 100, Currencies.COINS);
        // With the video service as the only one, nothing accepts a coin good. The buyer must
        // still get an answer, so the callback receives false.
        var shop = _fixture.Shop([good], services: [new SimpleRewardUnlockService(Profile, _fixture.Video)]);
        shop.Open();

        Buy(shop, "hat");

        Assert.Equal([false], _results);
        Assert.Equal(500, Profile.GetCurrencyCount(Currencies.COINS));
        Assert.Equal(0, _fixture.Video.Plays);
    }

    [Fact]
    public void A_good_with_a_negative_cost_is_not_sold_and_credits_nothing()
    {
        // Taking -100 from a wallet would add 100 coins, and even a balance of 0 is above that
        // cost, so a plain balance check would let the sale through. It has to be refused before
        // payment.
        var shop = Open(_fixture.Good("hat", UnlockForCoins, -100, Currencies.COINS));
        using var log = Log.Capture();

        Buy(shop, "hat");

        Assert.Equal([false], _results);
        Assert.Equal(0, Profile.GetCurrencyCount(Currencies.COINS));
        Assert.False(Profile.HasItem("hat"));
        Assert.Contains(log.Errors, e => e.Contains("'hat' has a negative cost", StringComparison.Ordinal));
    }

    [Fact]
    public void Purchasing_an_item_the_shop_does_not_sell_is_refused()
    {
        Profile.TryUpdateWallet(Currencies.COINS, 500);
        var shop = Open(_fixture.Good("hat", UnlockForCoins, 100, Currencies.COINS));

        // The item is built by hand with a cost that the balance covers, so the refusal comes from
        // the shop not selling it and not from a lack of coins.
        shop.Purchase(new SimpleShop.ShopGood("ghost", "", "", true, 0, 1, Currencies.COINS), _results.Add);

        Assert.Equal([false], _results);
        Assert.Equal(500, Profile.GetCurrencyCount(Currencies.COINS));
        Assert.False(Profile.HasItem("ghost"));
    }

    [Fact]
    public void A_good_without_a_description_fails_the_opening_and_leaves_the_showroom_as_it_was()
    {
        var hat = _fixture.Good("hat", UnlockForCoins, 100, Currencies.COINS);
        var boots = _fixture.Good("boots", UnlockForCoins, 100, Currencies.COINS);
        var shop = _fixture.Shop([hat, boots], descriptions: [ShopFixture.DescriptionOf("hat")]);
        // The Open helper cannot be used, as the opening itself must throw inside the assertion.
        // The handler is attached by hand to catch an update raised before the failure.
        shop.OnShowroomUpdated += () => _showroomUpdates++;

        var error = Assert.Throws<InvalidOperationException>(shop.Open);

        Assert.Contains("'boots'", error.Message, StringComparison.Ordinal);
        // The hat has a description and still is not listed: the showroom is replaced as a whole
        // or not at all.
        Assert.Empty(shop.Items);
        Assert.Equal(0, _showroomUpdates);
    }

    [Fact]
    public void A_refresh_that_meets_a_good_without_a_description_keeps_the_last_showroom_and_lets_the_purchase_finish()
    {
        Profile.TryUpdateWallet(Currencies.COINS, 100);
        // The shop is put together by hand so that the wrapper can sit between it and the
        // profile's inventory.
        var inventory = new GrowingInventory(new SimpleGoodsInventory(Profile, [_fixture.Good("hat", UnlockForCoins, 100, Currencies.COINS)]));
        var shop = new SimpleShop(inventory, new UnlockManager(Profile, [new SimpleSpendableUnlockService(Profile)]), [ShopFixture.DescriptionOf("hat")]);
        shop.Open();
        // Set after the opening, so the first listing succeeds and the refresh set off by the
        // purchase is the one to meet boots, which have no description.
        inventory.Extra = new SimpleGoodsInventory.InventoryGood("boots", 0, 5, Currencies.COINS, true);
        using var log = Log.Capture();

        Buy(shop, "hat");

        Assert.Equal([true], _results);
        Assert.True(Profile.HasItem("hat"));
        Assert.Equal(["hat"], shop.Items.Select(i => i.InventoryId));
        // The profile holds the hat but the listing still says locked, because the failed refresh
        // left the earlier listing in place.
        Assert.True(Listed(shop, "hat").IsLocked);
        Assert.Contains(log.Errors, e => e.Contains("'boots'", StringComparison.Ordinal));
    }

    [Fact]
    public void An_open_shop_follows_the_profile_once_per_change_however_often_it_was_opened_and_not_after_closing()
    {
        var shop = Open(_fixture.Good("hat", UnlockForCoins, 100, Currencies.COINS));
        // A second opening must not subscribe again, or the single AddItem below would raise two
        // updates.
        shop.Open();
        _showroomUpdates = 0;

        Profile.AddItem("hat", 1);
        Assert.Equal(1, _showroomUpdates);
        Assert.False(Listed(shop, "hat").IsLocked);

        shop.Close();
        Profile.AddItem("other", 1);
        Assert.Equal(1, _showroomUpdates);
    }

    /// <summary>An inventory that, once given an extra good, lists it after the configured ones.</summary>
    private sealed class GrowingInventory(SimpleGoodsInventory inner) : IGoodsInventory
    {
        /// <summary>
        /// Setting this raises no event. The shop meets the extra good at its next read, once the
        /// inner inventory reports a change.
        /// </summary>
        public IGood? Extra { get; set; }

        public IEnumerable<IGood> Inventory => Extra == null ? inner.Inventory : [.. inner.Inventory, Extra];

        /// <summary>
        /// Handlers go straight to the inner inventory, so profile changes still reach the shop,
        /// and unsubscribing removes the same handler that was added.
        /// </summary>
        public event Action OnInventoryUpdated
        {
            add => inner.OnInventoryUpdated += value;
            remove => inner.OnInventoryUpdated -= value;
        }

        public void Initialize() => inner.Initialize();

        public void Dispose() => inner.Dispose();
    }
}
