/*
 * Exercises BaseUserProfileModel over a real DataContainer that writes to a temporary folder. The
 * constructor registers a fresh inventory and user record, builds the model on them and counts its
 * wallet and inventory events, so each test starts from a first run. Changes go through the model
 * and are checked in its return values, the event counters, the records or the saved files. Tests
 * about persistence open another container on the same folder to imitate a restart.
 */
using TavrellCommon.SaveSystem;
using TavrellCommon.UserProfile;
using TavrellCommon.UserProfile.Scripts.Currencies;

namespace TavrellCommon.Tests.Profile;

public sealed class UserProfileTests : IDisposable
{
    private readonly SaveFolder _folder = new();
    private readonly DataContainer _container;
    private readonly BaseUserProfileModel _profile;
    private int _walletEvents;
    private int _inventoryEvents;

    public UserProfileTests()
    {
        // Both records are registered before the model is used, since its calls look them up in
        // the container and throw when they are missing.
        _container = _folder.NewContainer().RegisterSaveable(new UserInventory()).RegisterSaveable(new UserData());
        _profile = new BaseUserProfileModel(_container);
        _profile.OnWalletUpdated += () => _walletEvents++;
        _profile.OnInventoryUpdated += () => _inventoryEvents++;
    }

    public void Dispose() => _folder.Dispose();

    [Fact]
    public void A_first_run_has_an_empty_inventory_and_the_default_user()
    {
        var user = _container.GetData<UserData>();

        Assert.Equal(("Player", "default_skin", 0), (user.Name, user.SkinId, user.Level));
        Assert.Equal(0, _profile.GetCurrencyCount(Currencies.COINS));
        Assert.False(_profile.HasItem(Currencies.COINS));
        // No save has been requested yet, so registering a record must already write its file. The
        // match includes the line break and four-space indent, so a change of JSON formatting
        // breaks it.
        Assert.Contains("\"_inventoryItems\": {\n    \"$type\"", _folder.Read("UserInventory"));
        Assert.DoesNotContain("coins", _folder.Read("UserInventory"));
    }

    [Fact]
    public void A_spend_beyond_the_balance_is_refused_without_an_event()
    {
        Assert.True(_profile.TryUpdateWallet(Currencies.COINS, 10));
        // 10 - 15 would be -5, so the call returns false, the balance stays at 10 and the event
        // count stays at 1. Spending exactly 10 is allowed and leaves 0.
        Assert.False(_profile.TryUpdateWallet(Currencies.COINS, -15));

        Assert.Equal(10, _profile.GetCurrencyCount(Currencies.COINS));
        Assert.Equal(1, _walletEvents);
        Assert.True(_profile.TryUpdateWallet(Currencies.COINS, -10));
        Assert.Equal(0, _profile.GetCurrencyCount(Currencies.COINS));
    }

    [Fact]
    public void A_refused_update_of_an_untouched_currency_still_creates_its_entry_at_zero()
    {
        Assert.False(_profile.TryUpdateWallet(Currencies.KEYS, -1));

        // HasItem reports that an entry exists, not that its count is positive; the refused spend
        // has created one at 0.
        Assert.True(_profile.HasItem(Currencies.KEYS));
        Assert.Equal(0, _profile.GetCurrencyCount(Currencies.KEYS));
        Assert.Equal(0, _walletEvents);
    }

    [Fact]
    public void Adding_to_an_item_accumulates_and_raises_the_inventory_event_every_time()
    {
        _profile.AddItem("hat", 1);
        _profile.AddItem("hat", 2);
        // Unlike the wallet, AddItem accepts a result below zero: 1 + 2 - 5 = -2. Each of the
        // three calls raises the inventory event and none raises the wallet event.
        _profile.AddItem("hat", -5);

        Assert.Equal(-2, _container.GetData<UserInventory>().GetItemCount("hat"));
        Assert.Equal(3, _inventoryEvents);
        Assert.Equal(0, _walletEvents);
    }

    [Fact]
    public void Resetting_the_wallet_raises_its_event_even_when_the_count_was_already_zero()
    {
        _profile.ResetWallet(Currencies.REWARD);
        _profile.TryUpdateWallet(Currencies.REWARD, 4);
        _profile.ResetWallet(Currencies.REWARD);

        // Three events: the reset of an untouched currency, the update to 4, and the second reset.
        Assert.Equal(3, _walletEvents);
        Assert.Equal(0, _profile.GetCurrencyCount(Currencies.REWARD));
        Assert.True(_profile.HasItem(Currencies.REWARD));
    }

    [Fact]
    public void The_worn_item_changes_the_user_record_without_an_event_and_reaches_disk_at_the_next_save()
    {
        _profile.CurrentItemId = "red_skin";

        Assert.Equal("red_skin", _container.GetData<UserData>().SkinId);
        Assert.Equal((0, 0), (_walletEvents, _inventoryEvents));
        // The setter changes the record in memory; the file keeps the old skin until Save runs.
        Assert.Contains("\"default_skin\"", _folder.Read("UserData"));
        _container.Save();
        // A new container on the same folder loads the file at registration, so this value comes
        // from disk and not from the object in memory.
        Assert.Equal("red_skin", _folder.NewContainer().RegisterSaveable(new UserData()).GetData<UserData>().SkinId);
    }

    [Fact]
    public void The_model_follows_records_the_container_replaced()
    {
        _profile.TryUpdateWallet(Currencies.COINS, 3);
        _container.Save();
        _profile.TryUpdateWallet(Currencies.COINS, 100);

        // The balance is 103 in memory and 3 on disk. Loading puts the saved state back, and the
        // model must show 3, so it may not hold on to a record it fetched earlier.
        _container.LoadAll();

        Assert.Equal(3, _profile.GetCurrencyCount(Currencies.COINS));
    }

    [Fact]
    public void Balances_stop_at_the_edge_of_their_range_instead_of_wrapping()
    {
        Assert.True(_profile.TryUpdateWallet(Currencies.COINS, int.MaxValue));
        // The sum would pass int.MaxValue, so the balance stays there, and the update still counts
        // as successful. AddItem does the same at the lower end, where int.MinValue - 1 stays at
        // int.MinValue.
        Assert.True(_profile.TryUpdateWallet(Currencies.COINS, 1));
        _profile.AddItem("debt", int.MinValue);
        _profile.AddItem("debt", -1);

        Assert.Equal(int.MaxValue, _profile.GetCurrencyCount(Currencies.COINS));
        Assert.Equal(int.MinValue, _profile.GetCurrencyCount("debt"));
    }

    [Fact]
    public void Using_the_model_before_the_records_are_registered_fails_with_the_containers_message()
    {
        // Constructing the model on an empty container is allowed; the error comes with the first
        // call that needs a record.
        var profile = new BaseUserProfileModel(_folder.NewContainer());

        var error = Assert.ThrowsAny<Exception>(() => profile.GetCurrencyCount(Currencies.COINS));

        Assert.Equal("not found TavrellCommon.UserProfile.UserInventory in container", error.Message);
    }

    [Fact]
    public void The_wallet_survives_a_restart()
    {
        _profile.TryUpdateWallet(Currencies.COINS, 25);
        _profile.AddItem("hat", 1);
        _container.Save();

        // Fresh, empty records are passed in, so the 25 coins and the hat can only come from the
        // saved files.
        var next = new BaseUserProfileModel(_folder.NewContainer().RegisterSaveable(new UserInventory()).RegisterSaveable(new UserData()));

        Assert.Equal(25, next.GetCurrencyCount(Currencies.COINS));
        Assert.True(next.HasItem("hat"));
    }
}
