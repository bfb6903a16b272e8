/*
 * Checks the joints between the game's own records and the quest and profile library. Most tests
 * act directly on the progress record, the wallet or the level, then read the other side: wallet
 * events, the shown balance, the achievement records or their save file. The achievement ids are
 * plain numbers in these tests; 1 counts eaten items and 2 counts wins. The second class resizes
 * the window after the start and measures the cards and main screen buttons against its edges.
 */
using Gobble.GameUi;
using Gobble.Progress;
using TavrellCommon.Quest.Scripts.Data;
using TavrellCommon.SaveSystem;
using TavrellCommon.UserProfile;

namespace Gobble.Tests.Meta;

/// <summary>How the game's pieces meet the library's: the one balance, the counter that follows it, what play reports to the quests.</summary>
public sealed class MetaWiringTests
{
    /// <summary>
    /// Changes the balance from both sides and counts the events. 0 + 70 = 70 raises one update; 70
    /// - 50 = 20 raises the second; taking 21 from 20 is refused, changes nothing and raises none.
    /// </summary>
    [Fact]
    public void The_wallet_is_the_progress_records_coins_and_hears_every_change_of_them()
    {
        using var game = TestGame.Start().StepUntilPlaying();
        var profile = game.Resolve<GameUserProfileModel>();
        // Both types must give the same object. With two instances the library would pay into one
        // wallet while the game listened to the other.
        Assert.Same(profile, game.Resolve<BaseUserProfileModel>());
        var updates = 0;
        var earned = new List<int>();
        // The listeners are attached after the start, so changes made while loading are not in the
        // counts.
        profile.OnWalletUpdated += () => updates++;
        profile.OnCoinsEarned += earned.Add;

        // As a register pays: the record changes, the wallet's listeners hear it.
        game.Progress().SetCoins(game.Progress().Coins + 70);
        Assert.Equal((70, 1), (profile.GetCurrencyCount("coins"), updates));

        Assert.True(profile.TryUpdateWallet("coins", -50));
        Assert.False(profile.TryUpdateWallet("coins", -21));
        Assert.Equal((20, 20, 2), (profile.GetCurrencyCount("coins"), game.Progress().Coins, updates));
        // Only the gain is reported as earned; spending 50 raises a wallet update but no entry
        // here.
        Assert.Equal([70], earned);
        // Keys stay in the profile's own record.
        Assert.True(profile.TryUpdateWallet("keys", 2));
        Assert.Equal((2, 20), (game.Resolve<DataContainer>().GetData<UserInventory>().GetItemCount("keys"), game.Progress().Coins));
    }

    /// <summary>
    /// Puts 15 coins in the progress record and 40 in the library's inventory, then starts twice.
    /// The first start moves the 40 over, giving 55 and an inventory of 0; the second must still
    /// find 55, which shows that the sum is not added again.
    /// </summary>
    [Fact]
    public void Coins_an_earlier_build_kept_in_the_librarys_wallet_join_the_balance_once()
    {
        using var data = new TempDirectory();
        // Disposing this game before the loop matters: the next start has to find both amounts in
        // the shared folder.
        using (var first = TestGame.Start(dataPath: data.Path).StepUntilPlaying())
        {
            first.Progress().SetCoins(15);
            first.Resolve<DataContainer>().GetData<UserInventory>().AddItem("coins", 40);
        }

        for (var run = 0; run < 2; run++)
        {
            using var game = TestGame.Start(dataPath: data.Path).StepUntilPlaying();
            Assert.Equal(55, game.Progress().Coins);
            Assert.Equal(0, game.Resolve<DataContainer>().GetData<UserInventory>().GetItemCount("coins"));
        }
    }

    /// <summary>
    /// A gain is animated and a loss is not. After 0.3 seconds the number is still between 0 and
    /// 120; after 0.8 seconds in all it has arrived.
    /// </summary>
    [Fact]
    public void The_game_screens_balance_counts_up_when_a_register_pays_and_drops_at_once_when_coins_are_spent()
    {
        using var game = TestGame.Start().StepUntilPlaying();
        game.Drag();
        var balance = game.View<GameScreenWindowView>().GetComponentInChildren<CoinBalanceView>()!;
        Assert.Equal(CoinsCountView.Format(0), balance.coinsText.Value);

        game.Progress().SetCoins(120);
        game.StepSeconds(0.3f);
        Assert.True(balance.IsCounting);
        Assert.InRange(balance.Shown, 1, 119);
        game.StepSeconds(0.5f);
        Assert.False(balance.IsCounting);
        Assert.Equal(CoinsCountView.Format(120), balance.coinsText.Value);

        Assert.True(game.Resolve<BaseUserProfileModel>().TryUpdateWallet("coins", -100));
        // No frame is stepped between the spending and this check, so 120 - 100 = 20 must be on
        // the screen at once.
        Assert.Equal(CoinsCountView.Format(20), balance.coinsText.Value);
        Assert.False(balance.IsCounting);
    }

    /// <summary>
    /// Loses a level halfway, continues it and wins, reading the save file after each end. The
    /// eaten count is first the half and then the whole level, so food eaten before the loss is not
    /// counted twice.
    /// </summary>
    [Fact]
    public void What_a_level_counted_towards_the_quests_is_on_disk_as_soon_as_it_ends_lost_or_won()
    {
        using var game = TestGame.Start().StepUntilPlaying();
        // A timer of 4 seconds is set before the first drag, so that the level runs out of time
        // soon after the test stops eating.
        game.Resolve<LevelSettings>().levelTimer = 4f;
        var level = game.Level();
        game.Drag();
        game.Eat(0.5f);
        var eaten = level.CurrentLevel!.CurrentEatenItems;
        // Reads the value from the file, not from memory. An achievement without an entry counts
        // as 0, because the null from the missing step falls through to the default.
        int Saved(string achievement) => (int?)Newtonsoft.Json.Linq.JObject.Parse(game.ReadSave("AchievementsData"))["Achievements"]?[achievement]?["Value"] ?? 0;

        // The records used to reach the disk only when the window lost the focus or closed: a crash lost the session's progress.
        game.StepUntil(() => game.IsOnTop<RestartWindowController>(), 10 * 60);
        Assert.Equal(eaten, Saved("1"));

        level.ContinueLevel();
        game.Eat(1f);
        game.StepUntil(() => game.IsOnTop<VictoryWindowController>(), 5 * 60);
        Assert.Equal(level.CurrentLevel!.ItemsCount, Saved("1"));
        Assert.Equal(1, Saved("2"));
    }

    /// <summary>
    /// Produces one kind of event after another without claiming the victory, so the 25 coins set
    /// by hand are the whole coin count. An id without a record reads as 0.
    /// </summary>
    [Fact]
    public void Play_reports_eating_winning_with_time_to_spare_knocks_continues_and_coins_to_the_achievements()
    {
        // A level with pushable props.
        using var game = TestGame.Start(arguments: ["--level", "3"]).StepUntilPlaying();
        var level = game.Level();
        var items = level.CurrentLevel!.ItemsCount;
        game.Drag();
        game.Eat(1f);
        level.ContinueLevel();
        game.Progress().SetCoins(game.Progress().Coins + 25);
        var props = game.Scene(UiSteps.GAME)!.FindObjectsOfType<Obstacle>();
        // Without this check a level with no props would compare 0 with 0 below and prove nothing
        // about knocks.
        Assert.NotEmpty(props);
        foreach (var prop in props) prop.Hit(prop.Transform.Position, System.Numerics.Vector3.UnitZ);
        // Each prop is hit a second time on purpose: the count must equal the number of props, not
        // twice that.
        foreach (var prop in props) prop.Hit(prop.Transform.Position, System.Numerics.Vector3.UnitZ);

        var records = game.Resolve<DataContainer>().GetData<AchievementsData>().Achievements;
        int Value(int id) => records.TryGetValue(id, out var r) ? r.Value : 0;
        Assert.Equal(items, Value(1));
        Assert.Equal(1, Value(2));
        Assert.Equal(1, Value(3));
        Assert.Equal(25, Value(4));
        Assert.Equal(props.Count, Value(5));
        Assert.Equal(1, Value(6));
        Assert.Empty(game.Log.Errors);
    }
}

/// <summary>The shop and the quest windows fit the window, tall or wide.</summary>
public sealed class MetaWindowsFitTests
{
    /// <summary>
    /// One tall and two wide shapes. The main screen's buttons are measured first, then each
    /// window's card.
    /// </summary>
    [Theory]
    [InlineData(540, 960)]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    public void Every_window_of_the_game_around_the_levels_fits_the_screen(int width, int height)
    {
        using var game = TestGame.Start().StepUntilPlaying();
        // Turned after start too: every window takes its place for the new shape.
        game.Runtime.Screen.SetSize(width, height);
        game.StepFrames(2);
        var meta = game.View<MainScreenMetaView>();
        foreach (var button in new Gobble.Engine.Ui.Button[] { meta.shopButton, meta.questsButton, meta.achievementsButton }) Inside(game, button.Transform);

        game.ResolveIn<SkinShopWindow>(UiSteps.UI).Open();
        game.StepFrames(2);
        Inside(game, game.View<SkinShopWindowView>().root.Transform.Find("Card")!);
        game.ResolveIn<SkinShopWindow>(UiSteps.UI).Close();

        game.ResolveIn<TavrellCommon.Quest.Scripts.Services.IDailyQuestService>(UiSteps.UI).ShowWindow();
        // Half a second lets the window finish opening, so the card is measured at its place and
        // not on the way there.
        game.StepSeconds(0.5f);
        Inside(game, game.View<TavrellCommon.Quest.Scripts.UI.DailyQuestWindow>().Root.Find("Card")!);
        game.ResolveIn<TavrellCommon.Quest.Scripts.Services.IAchievementsService>(UiSteps.UI).ShowWindow();
        game.StepSeconds(0.5f);
        Inside(game, game.View<TavrellCommon.Quest.Scripts.UI.AchievementsWindow>().Root.Find("Card")!);
        Inside(game, game.View<TavrellCommon.RateUs.RateUsPopupView>().Transform.Find("Card")!);
    }

    /// <summary>
    /// Compares the element's bounds with the window on all four sides, allowing half a pixel for
    /// rounding. At a width of 540, an element reaching from -0.4 to 540.4 passes and one ending at
    /// 540.6 fails.
    /// </summary>
    private static void Inside(TestGame game, Gobble.Engine.Transform element)
    {
        var bounds = ((Gobble.Engine.Ui.RectTransform)element).WorldBounds();
        var screen = game.Runtime.Screen;
        Assert.True(bounds.X >= -0.5f && bounds.Y >= -0.5f && bounds.X + bounds.Width <= screen.Width + 0.5f && bounds.Y + bounds.Height <= screen.Height + 0.5f,
            $"{element.Name} at {bounds} leaves the {screen.Width} × {screen.Height} window");
    }
}
