using Autofac;
using Gobble.Engine.DI;
using TavrellCommon.SaveSystem.Installers;
using TavrellCommon.Shop;
using TavrellCommon.Shop.Example;
using TavrellCommon.Shop.Ui.Widget;
using TavrellCommon.UserProfile;
using TavrellCommon.UserProfile.Installers;
using TavrellCommon.UserProfile.Scripts.Currencies;

namespace TavrellCommon.Tests.Shop;

public sealed class ExampleShopSceneTests : IDisposable
{
    private readonly SaveFolder _folder = new();
    private readonly TestHost _host;
    /// <summary>
    /// Starts without a video on offer, so the video test can watch the button change from disabled
    /// to enabled.
    /// </summary>
    private readonly RewardedVideoStandIn _video = new() { IsRewardAvailable = false };
    private readonly ExampleShopController _controller;
    private readonly ExampleShopWindowView _window;
    private readonly List<ShopListElement> _cells;

    public ExampleShopSceneTests()
    {
        _host = new TestHost(_folder.DataPath, _folder.Clock, seed: 1);
        var save = new SaveSystemInstaller(_host.Runtime.Application, _host.Runtime.Clock);
        _host.Runtime.Scenes.Register("Example", ExampleShopScene.Build);
        _host.Start([save, new UserProfileInstaller(save.DataContainer), new DelegateInstaller(b => b.RegisterInstance(_video).As<IRewardManager>())]);
        _host.StepFrames(2);
        var scene = _host.Runtime.Scenes.GetSceneByName("Example")!;
        _controller = scene.FindObjectOfType<ExampleShopController>()!;
        _window = _controller.window;
        _cells = scene.FindObjectsOfType<ShopListElement>(includeInactive: true).ToList();
    }

    public void Dispose()
    {
        // The host goes first because its data path lies in the folder that is removed next.
        _host.Dispose();
        _folder.Dispose();
    }

    private BaseUserProfileModel Profile => _host.Resolve<BaseUserProfileModel>();

    /// <summary>
    /// Single also throws when two cells show the same good, so a duplicated cell fails the test.
    /// Cells without an item are passed over.
    /// </summary>
    private ShopListElement CellOf(string id) => _cells.Single(c => c.Item?.InventoryId == id);

    /// <summary>
    /// Listed in catalog order and not in the order of unlocking, so expected lists must follow the
    /// catalog.
    /// </summary>
    private string[] Owned => ExampleShopCatalog.Goods.Select(g => g.InventoryId).Where(Profile.HasItem).ToArray();

    private (string Label, bool Pressable) UnlockButton => (_window.unlockLabel!.Value, _window.unlockButton!.IsInteractable());

    [Fact]
    public void The_example_opens_on_the_starting_badge_and_sells_a_badge_once_the_coins_added_pay_for_it()
    {
        Assert.Equal(ExampleShopCatalog.Goods.Select(g => g.InventoryId), _cells.Select(c => c.Item!.InventoryId));
        Assert.Equal([ExampleShopCatalog.STARTER], Owned);
        Assert.Equal(ExampleShopCatalog.STARTER, Profile.CurrentItemId);
        Assert.True(CellOf(ExampleShopCatalog.STARTER).Selection!.ActiveSelf);
        Assert.Equal((ExampleShopWindowView.IN_USE, false), UnlockButton);
        Assert.Equal("Coins : 0", _controller.coinsText.Value);
        Assert.All(_cells, c => Assert.NotNull(c.ItemIcon!.Sprite));

        _host.Tap(CellOf("example_star"));
        Assert.Equal("Gold Star", _window.nameText!.Value);
        // With 0 coins against a price of 100 the button shows the price but cannot be pressed.
        Assert.Equal((ExampleShopWindowView.PriceLabel(100), false), UnlockButton);
        Assert.Equal(ExampleShopCatalog.STARTER, Profile.CurrentItemId); // looking is not wearing

        // One tap adds 100 coins, exactly the price, so the purchase below brings the balance back
        // to 0.
        _host.Tap(_controller.addCoinsButton);
        Assert.Equal("Coins : 100", _controller.coinsText.Value);
        Assert.Equal((ExampleShopWindowView.PriceLabel(100), true), UnlockButton);
        _host.Tap(_window.unlockButton!);

        Assert.Equal("Coins : 0", _controller.coinsText.Value);
        Assert.Equal([ExampleShopCatalog.STARTER, "example_star"], Owned);
        Assert.Equal("example_star", Profile.CurrentItemId);
        Assert.Equal((false, false), (CellOf("example_star").LockState!.ActiveSelf, CellOf("example_star").PriceHolder!.ActiveSelf));
        Assert.Equal((ExampleShopWindowView.IN_USE, false), UnlockButton);
        Assert.NotNull(_window.GetComponentInChildren<ShopItemPreviewDrawer>()!.CurrentView);
    }

    [Fact]
    public void Videos_unlock_the_reward_badges_one_at_a_time_only_when_watched_to_the_end()
    {
        var videoButton = _window.videoButton!;
        Assert.False(videoButton.IsInteractable());
        _video.IsRewardAvailable = true;
        // The button follows the video's availability when a frame runs, so one frame is stepped
        // before looking at it.
        _host.StepFrames(1);
        Assert.True(videoButton.IsInteractable());

        _host.Tap(videoButton);
        // An unearned video must unlock nothing, and the same button has to work again for the
        // next attempt.
        _video.Finish(earned: false);
        Assert.Equal([ExampleShopCatalog.STARTER], Owned);

        _host.Tap(videoButton);
        _video.Finish(earned: true);
        // Either reward badge may come first, so the test takes whichever was unlocked and works
        // out the other from it.
        var first = Assert.Single(Owned, id => id != ExampleShopCatalog.STARTER);
        Assert.Equal(first, Profile.CurrentItemId);
        Assert.True(videoButton.GameObject.ActiveSelf);

        // The one left can also be picked and unlocked by its own button.
        var other = new[] { "example_gear", "example_sun" }.Single(id => id != first);
        _host.Tap(CellOf(other));
        Assert.Equal((ExampleShopWindowView.WATCH, true), UnlockButton);
        _host.Tap(_window.unlockButton!);
        _video.Finish(earned: true);

        // One unearned video, one earned through the video button and one through the unlock
        // button make three plays.
        Assert.Equal(3, _video.Plays);
        Assert.Equal([ExampleShopCatalog.STARTER, "example_gear", "example_sun"], Owned);
        // Coins were never added here, so a balance of 0 shows that the videos neither paid out
        // nor charged any.
        Assert.Equal(0, Profile.GetCurrencyCount(Currencies.COINS));
        Assert.False(videoButton.GameObject.ActiveSelf); // no reward badge is left to unlock
    }
}
