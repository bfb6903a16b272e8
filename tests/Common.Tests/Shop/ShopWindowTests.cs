/*
 * Drives the shop window inside a hosted scene, with taps and direct calls to its button handlers,
 * and checks its cells, its preview and the profile behind it. Each test goes through Show, which
 * registers the art, starts the host and hands the window a shop and a profile. Starting the host
 * leads to BuildWindow, which creates the window and fills the fields the tests read. Ownership
 * and coins are set up before Show, so the first listing already reflects them.
 */
using System.Numerics;
using Gobble.Engine;
using Gobble.Engine.Ui;
using TavrellCommon.Shop.Impl;
using TavrellCommon.Shop.Ui.View;
using TavrellCommon.Shop.Ui.Widget;
using TavrellCommon.UserProfile.Scripts.Currencies;
using static TavrellCommon.Shop.Impl.SimpleShopGoods.Category;

namespace TavrellCommon.Tests.Shop;

public sealed class ShopWindowTests : IDisposable
{
    private readonly ShopFixture _fixture = new();
    private readonly TestHost _host = new(seed: 3);
    /// <summary>
    /// Assigned by BuildWindow, like the preview and the cells, so none of them can be used before
    /// Show has run.
    /// </summary>
    private ShopWindowView _window = null!;
    private ShopItemPreviewDrawer _preview = null!;
    private List<ShopListElement> _cells = new();
    private int _cellCount = 6;

    public ShopWindowTests()
    {
        // This only registers the builder. It reads _cellCount when it runs, which is why Show can
        // still choose the number of cells.
        _host.Runtime.Scenes.Register("Shop", BuildWindow);
    }

    public void Dispose()
    {
        // The host, which holds the window, goes before the fixture, whose shop and profile that
        // window uses.
        _host.Dispose();
        _fixture.Dispose();
    }

    private void Show(int cells, params SimpleShopGoods[] goods) => Show(cells, withArt: true, goods);

    private void Show(int cells, bool withArt, params SimpleShopGoods[] goods)
    {
        // Must be set before the host starts, because BuildWindow creates this many cells.
        _cellCount = cells;
        // Without art nothing is registered, so the lookups of icons and previews find nothing.
        foreach (var good in withArt ? goods : [])
        {
            _host.Runtime.Resources.Register("icons/" + good.InventoryId, UiSprites.Circle(8, Color.White, good.InventoryId));
            _host.Runtime.Resources.RegisterTemplate("previews/" + good.InventoryId, () => new GameObject("preview"));
        }
        _host.Start([]);
        // The scene has to be built before the next line, which uses the window that BuildWindow
        // creates.
        _host.StepFrames(2);
        _window.Show(_fixture.Shop(goods), _fixture.Profile);
        _host.StepFrames(1);
    }

    private SimpleShopGoods Coins(string id, int cost = 100) => _fixture.Good(id, UnlockForCoins, cost, Currencies.COINS);

    private SimpleShopGoods Reward(string id) => _fixture.Good(id, UnlockAsReward, 0, Currencies.REWARD);

    /// <summary>
    /// Hidden cells are skipped, and an empty cell may have no item, hence the null check. Single
    /// fails if the item is shown twice or not at all.
    /// </summary>
    private ShopListElement CellOf(string id) => _cells.Single(c => c.GameObject.ActiveSelf && c.Item?.InventoryId == id);

    private string[] ShownItems => _cells.Where(c => c.GameObject.ActiveSelf).Select(c => c.Item!.InventoryId).ToArray();

    /// <summary>
    /// Returns every visible mark, so one left behind on the previously selected cell would appear
    /// as a second entry.
    /// </summary>
    private string[] SelectedCells => _cells.Where(c => c.GameObject.ActiveSelf && c.Selection!.ActiveSelf).Select(c => c.Item!.InventoryId).ToArray();

    /// <summary>
    /// With 6 cells and 4 items, 2 cells are hidden. With 4 cells and 6 items, e and f are not
    /// shown and no cell is hidden, which is why the expected count below is held at 0 instead of
    /// going to -2.
    /// </summary>
    [Theory]
    [InlineData(6, 4, new[] { "a", "b", "c", "d" })]
    [InlineData(4, 6, new[] { "a", "b", "c", "d" })]
    [InlineData(4, 4, new[] { "a", "b", "c", "d" })]
    public void The_cells_show_the_first_items_in_order_and_the_cells_left_over_are_hidden(int cells, int items, string[] shown)
    {
        Show(cells, new[] { "a", "b", "c", "d", "e", "f" }.Take(items).Select(id => Coins(id)).ToArray());

        Assert.Equal(shown, ShownItems);
        Assert.Equal(Math.Max(0, cells - items), _cells.Count(c => !c.GameObject.ActiveSelf));
    }

    [Fact]
    public void The_price_shows_only_on_locked_coin_items()
    {
        _fixture.Profile.AddItem("owned", 1);
        Show(6, Coins("hat", 250), Reward("cape"), _fixture.Good("key", UnlockWithKeys, 3, Currencies.KEYS), Coins("owned"));

        Assert.Equal((true, true, "250"), (CellOf("hat").LockState!.ActiveSelf, CellOf("hat").PriceHolder!.ActiveSelf, CellOf("hat").Cost!.Value));
        Assert.Equal((true, false), (CellOf("cape").LockState!.ActiveSelf, CellOf("cape").PriceHolder!.ActiveSelf));
        // The key item has a cost of 3 and still shows no price, so the holder follows the coin
        // payment and not a cost above zero.
        Assert.Equal((true, false), (CellOf("key").LockState!.ActiveSelf, CellOf("key").PriceHolder!.ActiveSelf));
        Assert.Equal((false, false), (CellOf("owned").LockState!.ActiveSelf, CellOf("owned").PriceHolder!.ActiveSelf));
        // The sprite reports the path it was registered under, which shows that the cell took the
        // icon belonging to its own item.
        Assert.Equal("icons/hat", CellOf("hat").ItemIcon!.Sprite!.Name);
    }

    [Fact]
    public void An_item_whose_icon_and_preview_are_missing_is_listed_without_them_and_the_gap_is_logged()
    {
        // Capture opens before Show, as the cells are filled in there and a missing icon can be
        // logged at that point.
        using var log = Log.Capture();
        Show(6, withArt: false, Coins("default_skin", 0), Coins("hat"));

        _host.Tap(CellOf("hat"));

        Assert.Null(CellOf("hat").ItemIcon!.Sprite);
        Assert.Null(_preview.CurrentView);
        Assert.Equal("hat", _window.SelectedItem!.InventoryId);
        Assert.Contains(log.Errors, e => e.Contains("'icons/hat'", StringComparison.Ordinal));
        Assert.Contains(log.Errors, e => e.Contains("'previews/hat'", StringComparison.Ordinal));
    }

    [Fact]
    public void A_locked_item_can_be_looked_at_and_becomes_current_once_unlocked()
    {
        _fixture.Profile.AddItem("default_skin", 1);
        _fixture.Profile.TryUpdateWallet(Currencies.COINS, 150);
        Show(6, Coins("default_skin", 0), Coins("hat"));
        Assert.Equal(["default_skin"], SelectedCells);

        _host.Tap(CellOf("hat"));

        Assert.Equal("hat", _window.SelectedItem!.InventoryId);
        Assert.Equal(["hat"], SelectedCells);
        Assert.NotNull(_preview.CurrentView);
        // Tapping a locked item moves the window's selection but not the profile's current item;
        // that follows only once the item is unlocked.
        Assert.Equal("default_skin", _fixture.Profile.CurrentItemId);

        _window.OnUnlockClicked();

        Assert.Equal(50, _fixture.Profile.GetCurrencyCount(Currencies.COINS));
        Assert.Equal("hat", _fixture.Profile.CurrentItemId);
        Assert.Equal(["hat"], SelectedCells);
        Assert.False(CellOf("hat").LockState!.ActiveSelf);
        // The unlock refreshes the showroom, so the selection has to report the new lock state and
        // not that of the item as it was tapped.
        Assert.False(_window.SelectedItem.IsLocked);
    }

    [Fact]
    public void Unlocking_without_enough_coins_changes_nothing_on_screen()
    {
        // 50 coins against a price of 100, so the unlock below is refused.
        _fixture.Profile.TryUpdateWallet(Currencies.COINS, 50);
        Show(6, Coins("default_skin", 0), Coins("hat"));
        _host.Tap(CellOf("hat"));

        _window.OnUnlockClicked();

        Assert.Equal(50, _fixture.Profile.GetCurrencyCount(Currencies.COINS));
        Assert.True(CellOf("hat").LockState!.ActiveSelf);
        Assert.Equal("default_skin", _fixture.Profile.CurrentItemId);
    }

    [Fact]
    public void Selecting_the_selected_item_again_keeps_its_preview()
    {
        Show(6, Coins("default_skin", 0), Coins("hat"));
        _host.Tap(CellOf("hat"));
        var shown = _preview.CurrentView;

        _host.Tap(CellOf("hat"));

        // The same object must remain and still be alive. The second check is needed because a
        // reference can outlast the destruction of its object.
        Assert.Same(shown, _preview.CurrentView);
        Assert.False(shown!.IsDestroyed);
    }

    [Fact]
    public void The_random_reward_unlock_does_nothing_without_locked_reward_items()
    {
        // The cape is a reward item but owned, and the hat is locked but costs coins, so nothing
        // meets both conditions.
        _fixture.Profile.AddItem("cape", 1);
        Show(6, Coins("hat"), Reward("cape"));

        _window.OnUnlockRandomWithReward();

        Assert.Equal(0, _fixture.Video.Plays);
    }

    [Fact]
    public void The_random_reward_unlock_plays_a_video_for_one_locked_reward_item_and_selects_it_when_earned()
    {
        _fixture.Profile.AddItem("crown", 1);
        Show(6, Coins("hat"), Reward("cape"), Reward("crown"), Reward("veil"));

        _window.OnUnlockRandomWithReward();
        _fixture.Video.Finish(earned: true);

        // Either locked reward item may be drawn, so the test asks the profile which one it
        // gained. Single fails if both or neither were unlocked; the crown is left out because it
        // was owned beforehand.
        var unlocked = new[] { "cape", "veil" }.Single(_fixture.Profile.HasItem);
        Assert.Equal(1, _fixture.Video.Plays);
        Assert.Equal(unlocked, _fixture.Profile.CurrentItemId);
        Assert.Equal([unlocked], SelectedCells);
    }

    [Fact]
    public void Without_the_current_item_in_the_showroom_nothing_is_selected_and_hiding_keeps_the_current_item()
    {
        // The profile starts with default_skin as its current item, and this showroom does not
        // list it, so there is nothing to select.
        Show(6, Coins("hat"), Coins("boots"));

        Assert.Null(_window.SelectedItem);
        Assert.Empty(SelectedCells);
        Assert.Null(_preview.CurrentView);

        _window.Hide();
        Assert.Equal("default_skin", _fixture.Profile.CurrentItemId);
    }

    [Fact]
    public void A_hidden_window_no_longer_follows_the_showroom_and_removes_its_preview()
    {
        Show(6, Coins("default_skin", 0), Coins("hat"));
        _host.Tap(CellOf("hat"));
        // Kept before hiding, since the test needs the object itself to see that it was destroyed.
        var preview = _preview.CurrentView!;

        _window.Hide();
        // Granted after hiding: a window still listening would take the lock off the hat's cell,
        // which instead keeps its last look.
        _fixture.Profile.AddItem("hat", 1);
        _host.StepFrames(1);

        Assert.True(preview.IsDestroyed);
        Assert.True(CellOf("hat").LockState!.ActiveSelf);
    }

    /// <summary>The host's window: a column of cells (icon, lock, price, selection mark) and a preview area.</summary>
    private void BuildWindow(Scene scene)
    {
        var canvas = UiBuilder.CreateCanvas(scene);
        var root = UiBuilder.CreatePanel(canvas.Transform, "Shop");
        _window = root.GameObject.AddComponent<ShopWindowView>();
        _cells = Enumerable.Range(0, _cellCount).Select(i => BuildCell(root, i)).ToList();
        var previewArea = UiBuilder.CreateRect(root, "Preview");
        previewArea.Place(new Vector2(0.75f, 0.5f), Vector2.Zero, new Vector2(400f, 400f));
        _preview = previewArea.GameObject.AddComponent<ShopItemPreviewDrawer>();
        _preview.Root = previewArea;
        // The cells are passed in index order, the order in which items fill them.
        _window.SetUp(_cells, _preview);
    }

    private static ShopListElement BuildCell(Transform parent, int index)
    {
        // The background accepts raycasts and carries the cell component on the same object, so a
        // tap on the cell reaches it.
        var background = UiBuilder.CreateImage(parent, "Cell" + index, null, Color.White, raycastTarget: true);
        // Cells are 240 high and 260 apart, which leaves a gap of 20 so that neighbours do not
        // overlap: index 0 sits at -150 and index 2 at -670.
        background.RectTransform.Place(new Vector2(0.25f, 1f), new Vector2(0f, -150f - index * 260f), new Vector2(240f, 240f));
        var cell = background.GameObject.AddComponent<ShopListElement>();
        cell.ItemIcon = UiBuilder.CreateImage(background.Transform, "Icon");
        cell.LockState = UiBuilder.CreateImage(background.Transform, "Lock").GameObject;
        var price = UiBuilder.CreateImage(background.Transform, "Price");
        cell.PriceHolder = price.GameObject;
        // The text is a child of the price holder, so hiding the holder hides the number with it.
        cell.Cost = UiBuilder.CreateText(price.Transform, "Cost", "");
        cell.Selection = UiBuilder.CreateImage(background.Transform, "Selection").GameObject;
        return cell;
    }
}
