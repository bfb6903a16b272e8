/*
 * Plays the game headless around its levels and checks the shop, quests, achievements and rate
 * prompt against both the screen and the records behind it. A test brings a game up with Start,
 * earns coins and progress with WinLevel, then taps real buttons found through Meta, OpenShop and
 * Cell. Results are read from the views, the wallet, the analytics events and the save files.
 * Tests about restarts share one temporary data folder and dispose a game before starting the next
 * on it. Time moves when a test steps frames or seconds, so an assertion describes the moment the
 * last step reached.
 */
using Autofac;
using Gobble.Art;
using Gobble.Art.Sounds;
using Gobble.Engine;
using Gobble.GameUi;
using Gobble.Shop;
using Gobble.Tests.Audio;
using Integration.Scripts.RemoteConfig;
using TavrellCommon.Quest.Scripts.Configs;
using TavrellCommon.Quest.Scripts.Data;
using TavrellCommon.Quest.Scripts.UI;
using TavrellCommon.RateUs;
using TavrellCommon.SaveSystem;
using TavrellCommon.Shop.Ui.Widget;
using TavrellCommon.UserProfile;

namespace Gobble.Tests.Meta;

/// <summary>The game around the levels, played headless as a player would: coins won, spent in the shop, quests, rate-us.</summary>
public sealed class MetaGameTests
{
    /// <summary>
    /// Brings a game to the playing state with the quick ad network. Passing the same dataPath to a
    /// later start continues from what the earlier game saved, and app adds registrations to the
    /// container while it is still being built.
    /// </summary>
    private static TestGame Start(string? dataPath = null, Action<ContainerBuilder>? app = null)
    {
        var game = TestGame.Start(app: app, overrides: o => o.AdNetwork = TestGame.QuickAds, dataPath: dataPath).StepUntilPlaying();
        // No interstitial after a claim: the next level is on the main screen two seconds later.
        game.Resolve<GameRemoteConfig>().interEnabled = false;
        game.StepFrames(2);
        return game;
    }

    /// <summary>
    /// Wins the current level, claims the reward and returns with the main screen on top again. The
    /// first drag starts play from the main screen, so call this with nothing lying over that
    /// screen. Each call adds 50 coins: one win leaves a balance of 50 in these tests, two leave
    /// 100.
    /// </summary>
    private static void WinLevel(TestGame game)
    {
        game.Drag();
        game.Eat(1f);
        // The window can come to the top before its claim button accepts taps, so both are
        // awaited. A tap sent too early would be lost and the wait for the main screen would run
        // out.
        game.StepUntil(() => game.IsOnTop<VictoryWindowController>() && game.View<VictoryWindowView>().claimButton!.IsInteractable(), 200);
        game.Tap(game.View<VictoryWindowView>().claimButton!);
        game.StepUntil(() => game.IsOnTop<MainScreenWindowController>(), 8 * 60);
        // One more second passes so that callers find the main screen at rest; the rate prompt
        // test reads its popup right after this returns.
        game.StepSeconds(1f);
    }

    private static MainScreenMetaView Meta(TestGame game) => game.View<MainScreenMetaView>();

    /// <summary>
    /// Opens the shop from the main screen by its button. The check sits here so that a shop that
    /// fails to open is reported at once, not as a puzzling miss when a cell is tapped later.
    /// </summary>
    private static SkinShopWindowView OpenShop(TestGame game)
    {
        game.Tap(Meta(game).shopButton);
        var shop = game.View<SkinShopWindowView>();
        Assert.True(shop.IsOpen);
        return shop;
    }

    /// <summary>
    /// Finds the cell by the inventory id of its item. Inactive cells are searched too and cells
    /// without an item are passed over; Single throws when no cell or more than one matches, so a
    /// skin missing from the shop fails the test here.
    /// </summary>
    private static ShopListElement Cell(SkinShopWindowView shop, string skin) =>
        shop.GameObject.GetComponentsInChildren<ShopListElement>(includeInactive: true).Single(c => c.Item?.InventoryId == skin);

    /// <summary>How much of its place the quest banner covers: 0 out of sight, 1 whole.</summary>
    private static float Shown(QuestNotificationView banner) =>
        ((Gobble.Engine.Ui.RectTransform)banner.Transform.Find("Card")!).WorldBounds().Width / ((Gobble.Engine.Ui.RectTransform)banner.Transform).WorldBounds().Width;

    /// <summary>
    /// Reads the balance through the library's wallet. Tests compare it with Progress().Coins to
    /// prove that both show one number.
    /// </summary>
    private static int Coins(TestGame game) => game.Resolve<BaseUserProfileModel>().GetCurrencyCount("coins");

    /// <summary>
    /// Names the mesh the character really carries. PlayerSkin.Worn tells which skin is recorded as
    /// worn; this tells whether the model followed it.
    /// </summary>
    private static string Accessory(TestGame game) =>
        game.Level().player.Transform.Find("Torso/Accessory")!.GameObject.GetComponent<Gobble.Engine.Rendering.MeshFilter>()!.SharedMesh!.Name;

    /// <summary>
    /// Walks through the three windows in turn, then presses Esc once more with all of them closed.
    /// The same key has two meanings, and the pause must come from the last press alone.
    /// </summary>
    [Fact]
    public void Esc_closes_the_open_shop_quests_or_achievements_window_and_pauses_only_when_none_is_open()
    {
        using var game = Start();
        var pause = game.Resolve<GamePause>();
        // The three windows report being open in different ways, so each is paired with its own
        // check. The checks are lambdas because they must read the state anew before and after
        // Esc.
        var windows = new (Gobble.Engine.Ui.Button Button, Func<bool> IsOpen)[]
        {
            (Meta(game).shopButton, () => game.View<SkinShopWindowView>().IsOpen),
            (Meta(game).questsButton, () => game.View<DailyQuestWindow>().IsOpened),
            (Meta(game).achievementsButton, () => game.View<AchievementsWindow>().Root.GameObject.ActiveSelf),
        };
        foreach (var (button, isOpen) in windows)
        {
            game.Tap(button);
            Assert.True(isOpen());
            game.Host.Input.PressKey(Gobble.Engine.Input.Key.Escape);
            // The closing may take some frames, so a second passes before the window is expected
            // to be gone.
            game.StepSeconds(1f);
            Assert.False(isOpen(), $"Esc left the window of {button.Name} open");
            Assert.False(pause.IsPaused);
        }

        game.Host.Input.PressKey(Gobble.Engine.Input.Key.Escape);
        game.StepFrames(2);
        Assert.True(pause.IsPaused);
    }

    /// <summary>
    /// Follows the coins from two wins through a purchase to a second start: 2 × 50 = 100 earned,
    /// 100 spent on the skin, 0 left. Wallet, progress record, screen, character and analytics must
    /// agree at each stage.
    /// </summary>
    [Fact]
    public void Coins_won_buy_a_skin_that_is_worn_at_once_and_after_a_restart()
    {
        using var data = new TempDirectory();
        using (var game = Start(data.Path))
        {
            // Taken before the first win and read again after the purchase, so the same view has
            // to follow the balance through level changes and the shop.
            var balance = game.View<MainScreenWindowView>().GetComponentInChildren<CoinBalanceView>()!;
            WinLevel(game);
            WinLevel(game);
            // One balance: what the levels paid is what the wallet holds and what the main screen shows.
            Assert.Equal(100, game.Progress().Coins);
            Assert.Equal(100, Coins(game));
            // The shown number counts up to a new balance, so it gets a second to arrive before
            // the text is compared.
            game.StepSeconds(1f);
            Assert.Equal(CoinsCountView.Format(100), balance.coinsText.Value);

            var shop = OpenShop(game);
            var clicks = game.Played(GameSound.Button);
            game.Tap(Cell(shop, "minty"));
            Assert.Equal("MINTY", shop.nameText.Value);
            // Choosing a cell answers as the game's buttons do (the cells and the quest and rate-us controls were silent).
            Assert.Equal(clicks + 1, game.Played(GameSound.Button));
            // Before the purchase the action button carries the price; afterwards the same label
            // says the skin is worn.
            Assert.Equal("100", shop.actionLabel.Value);
            game.Tap(shop.actionButton);

            Assert.Equal(0, game.Progress().Coins);
            Assert.True(game.Resolve<BaseUserProfileModel>().HasItem("minty"));
            Assert.Equal(SkinShopWindowView.WEARING, shop.actionLabel.Value);
            Assert.Equal("minty", game.Level().player.GetComponent<PlayerSkin>()!.Worn);
            Assert.Equal("MintyAccessory", Accessory(game));
            var purchase = game.Analytics.Last("shop_purchase");
            Assert.Equal(("minty", "coins", 100), (purchase["item_id"].AsString, purchase["currency"].AsString, purchase["cost"].AsInt32));
            Assert.Equal("minty", game.Analytics.Last("skin_changed")["item_id"].AsString);
            game.Tap(shop.closeButton);
            Assert.False(shop.IsOpen);
            Assert.Equal(CoinsCountView.Format(0), balance.coinsText.Value);
        }

        // The first game is disposed by now, so this one knows the skin and the spent coins from
        // the data folder alone.
        using var again = Start(data.Path);
        Assert.Equal("minty", again.Level().player.GetComponent<PlayerSkin>()!.Worn);
        Assert.Equal("MintyAccessory", Accessory(again));
        Assert.Equal(0, Coins(again));
    }

    /// <summary>
    /// Each case is raw JSON placed unquoted into the save: null becomes a JSON null, while the two
    /// names bring their own quotes. All three must end on the default skin in both the character
    /// and the profile, and a level must still be winnable, which pays the usual 50 coins.
    /// </summary>
    [Theory]
    [InlineData("null")]
    [InlineData("\"no_such_skin\"")]
    [InlineData("\"minty\"")]
    public void A_worn_skin_the_save_damaged_falls_back_to_the_starting_skin_and_the_game_plays(string worn)
    {
        using var data = new TempDirectory();
        // The save has to be in place before the game starts, because the profile is read from it
        // during the start.
        var saves = Directory.CreateDirectory(Path.Combine(data.Path, "Saves")).FullName;
        // "minty" is a known skin the player does not own; null failed every start before.
        File.WriteAllText(Path.Combine(saves, "UserData.sav"),
            $"{{\"$type\":\"TavrellCommon.UserProfile.UserData, TavrellCommon\",\"Name\":\"Player\",\"SkinId\":{worn},\"Level\":0}}");

        using var game = Start(data.Path);

        Assert.Equal(SkinLooks.DEFAULT, game.Level().player.GetComponent<PlayerSkin>()!.Worn);
        Assert.Equal(SkinLooks.DEFAULT, game.Resolve<BaseUserProfileModel>().CurrentItemId);
        WinLevel(game);
        Assert.Equal(50, Coins(game));
    }

    /// <summary>
    /// Runs the same offer twice, first closing the video early and then letting it end by itself.
    /// The first pass must leave neither the item nor a purchase event, so the event checked at the
    /// end can stem from the second pass alone.
    /// </summary>
    [Fact]
    public void A_rewarded_video_skin_is_unlocked_only_by_a_video_watched_to_the_end()
    {
        using var game = Start();
        var ads = game.Sdks.Ads;
        var shop = OpenShop(game);
        game.Tap(Cell(shop, "snowy"));
        Assert.Equal(SkinShopWindowView.WATCH, shop.actionLabel.Value);
        // The button is usable once a video can be offered, so the test waits for it instead of
        // tapping straight away.
        game.StepUntil(() => shop.actionButton.IsInteractable(), 120);

        game.Tap(shop.actionButton);
        game.StepUntil(() => ads.Showing != null, 120);
        // PressClose returns true when the close was accepted. Two seconds then pass, so that a
        // reward granted late would still be caught by the next check.
        Assert.True(ads.PressClose());
        game.StepSeconds(2f);
        Assert.False(game.Resolve<BaseUserProfileModel>().HasItem("snowy"));
        Assert.DoesNotContain("shop_purchase", game.Analytics.Names);

        // After the abandoned video the button has to become usable again; the limit is far longer
        // than for the first offer.
        game.StepUntil(() => shop.actionButton.IsInteractable(), 30 * 60);
        game.Tap(shop.actionButton);
        game.StepUntil(() => ads.Showing != null, 120);
        // Nothing closes the video this time: the wait ends when it has gone by itself, and the
        // reward is given some time after that.
        game.StepUntil(() => ads.Showing == null, 10 * 60);
        game.StepSeconds(1.5f);

        Assert.True(game.Resolve<BaseUserProfileModel>().HasItem("snowy"));
        Assert.Equal("snowy", game.Level().player.GetComponent<PlayerSkin>()!.Worn);
        Assert.Equal("reward", game.Analytics.Last("shop_purchase")["currency"].AsString);
    }

    /// <summary>
    /// Replaces the daily quests with a single task so that the numbers are known: target 5, reward
    /// 30 coins. The test follows it from the bite that reaches the target through banner, badge
    /// and window to the claim, and checks that a second tap pays nothing more.
    /// </summary>
    [Fact]
    public void A_daily_task_advanced_by_eating_is_announced_and_claimed_once_into_the_one_balance()
    {
        // One set of one task: eat five treats for thirty coins.
        var eat = new TaskData
        {
            Id = 7,
            MetaData = new MetaData { Name = "Snack", Description = "Eat {0} treats" },
            TriggerData = new TriggerData { EventType = EventType.EatItems },
            ConditionData = [new ConditionData { Value = 5 }],
            RewardData = [new RewardData { Type = "coins", Amount = 30 }],
        };
        var daily = new DailyQuestsConfig
        {
            Name = nameof(DailyQuestsConfig),
            RefreshInterval = 86400,
            ExtraReward = [new RewardData { Type = "keys", Amount = 1 }],
            Categories = [new CategoryData { Size = 1, Items = [new CategoryItemData { Weight = 1, TaskData = eat }] }],
        };
        using var game = Start(app: b => b.RegisterInstance(daily).AsSelf());
        var banner = game.View<QuestNotificationView>();

        // Read before the win, because claiming the victory moves the game on to the next level
        // and CurrentLevel then has another item count.
        var items = game.Level().CurrentLevel!.ItemsCount;
        // Out of sight until there is something to announce (it used to rest on the field, a strip without text).
        Assert.Equal(0f, Shown(banner));
        game.Drag();
        // Half of the level must cover the target of 5, so the level needs at least 10 items: with
        // 9, the half of 4.5 is rounded to the even 4 and no banner would appear.
        game.Eat(0.5f);
        Assert.Equal(QuestNotificationView.DAILY_HEADER, banner._header.Value);
        Assert.Equal("Eat 5 treats", banner._description.Value);
        game.StepSeconds(1f);
        Assert.Equal(1f, Shown(banner), 3);
        game.StepSeconds(QuestWindowsLayout.BANNER_SECONDS);
        Assert.Equal(0f, Shown(banner));
        // The share is a total, not an addition: Eat(1f) after Eat(0.5f) eats the remaining half.
        game.Eat(1f);
        game.StepUntil(() => game.IsOnTop<VictoryWindowController>() && game.View<VictoryWindowView>().claimButton!.IsInteractable(), 200);
        game.Tap(game.View<VictoryWindowView>().claimButton!);
        game.StepUntil(() => game.IsOnTop<MainScreenWindowController>(), 8 * 60);
        Assert.True(Meta(game).questsBadge.ActiveSelf);
        // The badge reads 2 although the config holds one task and the window lists one row, so do
        // not take this number for a count of rows.
        Assert.Equal("2", Meta(game).questsBadgeText.Value);

        game.Tap(Meta(game).questsButton);
        var window = game.View<DailyQuestWindow>();
        var row = Assert.Single(window.Rows);
        // Progress keeps counting past the target: it equals all items of the level, not the 5 the
        // task asks for.
        Assert.Equal(items, game.Resolve<DataContainer>().GetData<DailyQuestData>().ActiveQuests[7].Progress);
        var before = Coins(game);
        var clicks = game.Played(GameSound.Button);
        game.Tap(row._claimButton);
        // The second tap lands on the same spot. It must neither click nor pay, which the sound
        // count, the balance and the single analytics event each confirm.
        game.Tap(row._claimButton);
        Assert.Equal(clicks + 1, game.Played(GameSound.Button));

        Assert.Equal(before + 30, Coins(game));
        Assert.Equal(before + 30, game.Progress().Coins);
        Assert.Single(game.Analytics.Names, n => n == "quest_claimed");
        var claimed = game.Analytics.Last("quest_claimed");
        Assert.Equal((7, "coins", 30), (claimed["quest_id"].AsInt32, claimed["reward_type"].AsString, claimed["reward_amount"].AsInt32));
        // Saved at once: the claim is on disk with the coins it paid.
        Assert.Contains("\"GettingReward\": true", game.ReadSave("DailyQuestData"), StringComparison.Ordinal);
    }

    /// <summary>
    /// Three wins complete the first stage "Win 3 levels". Claiming it pays 60 coins, moves the
    /// record to stage 1 and sets its value back to 0, so the three wins already made do not count
    /// towards "Win 10 levels".
    /// </summary>
    [Fact]
    public void An_achievement_stage_pays_once_and_its_next_stage_starts_from_zero()
    {
        using var game = Start();
        for (var i = 0; i < 3; i++) WinLevel(game);
        // Three wins, each with time to spare: the first stages of "Winner" and "Speedy".
        Assert.Equal("2", Meta(game).achievementsBadgeText.Value);
        // The wins have paid coins already, so the reward is measured as a difference from here.
        var coins = Coins(game);

        game.Tap(Meta(game).achievementsButton);
        var window = game.View<AchievementsWindow>();
        game.StepSeconds(0.5f);
        var winner = window.Rows.Single(r => r._description.Value == "Win 3 levels");
        var clicks = game.Played(GameSound.Button);
        game.Tap(winner._claimButton);
        // After the first claim the next stage is unfinished and its claim button is hidden, so
        // this second tap must change nothing.
        game.Tap(winner._claimButton);
        Assert.Equal(clicks + 1, game.Played(GameSound.Button));

        Assert.Equal(coins + 60, Coins(game));
        var record = game.Resolve<DataContainer>().GetData<AchievementsData>().Achievements[2];
        Assert.Equal((1, 0), (record.Stage, record.Value));
        Assert.Equal("Win 10 levels", winner._description.Value);
        Assert.False(winner._claimButton.GameObject.ActiveSelf);
        var claimed = Assert.Single(game.Analytics.Events, e => e.Name == "achievement_claimed");
        Assert.Equal((2, 1, 60), (claimed["achievement_id"].AsInt32, claimed["stage"].AsInt32, claimed["reward_amount"].AsInt32));
    }

    /// <summary>
    /// Uses three runs on one data folder with the threshold at 2. In the first run win 1 is too
    /// early, win 2 shows the prompt and win 3 stays quiet after "later". In the second run the
    /// first win is enough, since earlier wins still count. After the rating neither that run nor
    /// the third shows it again.
    /// </summary>
    [Fact]
    public void The_rate_prompt_shows_from_the_nth_win_once_a_run_and_never_after_a_rating_also_after_a_restart()
    {
        using var data = new TempDirectory();
        using (var game = Start(data.Path))
        {
            // The threshold belongs to the config object of this one game, so each start has to
            // set it again before the first win.
            game.Resolve<RateUsConfig>().Value = 2;
            var popup = game.View<RateUsPopupView>();
            WinLevel(game);
            Assert.False(popup.GameObject.ActiveSelf);
            WinLevel(game);
            Assert.True(popup.GameObject.ActiveSelf);
            game.Tap(popup.laterButton!);
            Assert.Equal("later", game.Analytics.Last("rate_us_answer")["answer"].AsString);
            WinLevel(game);
            Assert.False(popup.GameObject.ActiveSelf);
        }

        using (var game = Start(data.Path))
        {
            game.Resolve<RateUsConfig>().Value = 2;
            var popup = game.View<RateUsPopupView>();
            WinLevel(game);
            Assert.True(popup.GameObject.ActiveSelf);

            var clicks = game.Played(GameSound.Button);
            // The array counts from zero, so index 4 is the fifth star and the answer reports 5.
            // The star is chosen first; the answer goes out with the rate button.
            game.Tap(popup.starsButton[4]);
            Assert.Equal(clicks + 1, game.Played(GameSound.Button));
            game.Tap(popup.rateButton!);

            var answer = game.Analytics.Last("rate_us_answer");
            Assert.Equal(("rate", 5), (answer["answer"].AsString, answer["stars"].AsInt32));
            Assert.Equal([new Uri("https://play.google.com/store/apps/details?id=com.gobble.game")],
                ((RecordingUrlOpener)game.Runtime.Application.UrlOpener).Opened);
            // Kept at once, as a claim is: a crash now must not bring the prompt back.
            game.StepFrames(1);
            Assert.Contains("\"wasRated\": true", game.ReadSave("RateUsData"), StringComparison.Ordinal);
            WinLevel(game);
            Assert.False(popup.GameObject.ActiveSelf);
        }

        // A fresh start forgets that the prompt was shown in a run, so what keeps it hidden here
        // is the saved rating.
        using var again = Start(data.Path);
        again.Resolve<RateUsConfig>().Value = 2;
        WinLevel(again);
        Assert.False(again.View<RateUsPopupView>().GameObject.ActiveSelf);
    }
}
