/*
 * Opens the example scenes by name through the command line, as a developer would, and uses them
 * headless. One theory runs over all of DevScenes.Names and asks only that a scene draws text and
 * logs no error; the other tests work one scene each through its buttons. Open gives every game
 * the same seed, quick adverts and a cross promo address that cannot be reached. Objects are found
 * by type or name in the scene, so the tests depend on the names given to its game objects.
 */
using Autofac;
using Gobble.Art.Sounds;
using Gobble.Engine.Audio;
using Gobble.Engine.Ui;
using Gobble.Engine.Video;
using TavrellCommon.CrossPromo;
using TavrellCommon.RateUs;
using TavrellCommon.Shop;
using TavrellCommon.Shop.Example;
using TavrellCommon.Shop.Ui.Widget;
using TavrellCommon.UserProfile;
using TavrellCommon.UserProfile.Scripts.Currencies;

namespace Gobble.Tests.Dev;

public sealed class ExampleScenesTests
{
    public static TheoryData<string> Scenes => new(DevScenes.Names);

    /// <summary>
    /// beforeStart receives the data path and runs before the game starts, which lets a test put
    /// files in the game's way.
    /// </summary>
    private static TestGame Open(string scene, Action<string>? beforeStart = null) => TestGame.Start(
        app: b => b.RegisterInstance(new CrossPromoSettings { configServiceAddress = TestGame.UNREACHABLE_SERVICE }).AsSelf(),
        overrides: o => o.AdNetwork = TestGame.QuickAds,
        beforeStart: beforeStart, arguments: ["--scene", scene, "--seed", "5"]);

    [Theory]
    [MemberData(nameof(Scenes))]
    public void Every_example_scene_opens_headless_and_draws_without_an_error(string name)
    {
        using var game = Open(name);
        game.StepFrames(30);

        Assert.NotNull(game.Scene(name));
        // An empty scene would log no error either, so at least one drawn glyph is asked for as
        // proof that something is shown.
        Assert.Contains(game.Runtime.EventSystem.BuildDrawList(), c => c.Kind == UiDrawKind.Glyph);
        Assert.Empty(game.Log.Errors);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_cross_promo_example_plays_the_bundled_demo_when_the_host_cannot_be_reached(bool fileInTheCacheFoldersPlace)
    {
        // A file where the cache folder goes used to stop the scene (and the start) with an I/O error.
        using var game = Open(LibraryExampleScenes.CROSS_PROMO, data =>
        {
            // A file named "cache" takes the folder's place, so the folder cannot be created
            // there.
            if (fileInTheCacheFoldersPlace) File.WriteAllText(Path.Combine(data, "cache"), "not a folder");
        });
        var scene = game.Scene(LibraryExampleScenes.CROSS_PROMO)!;
        var view = scene.FindObjectOfType<CrossPromoView>(includeInactive: true)!;
        var player = view.GameObject.GetComponent<VideoPlayer>()!;

        game.PumpUntil(() => player.IsPlaying);

        // Either demo may come up, so both titles are accepted.
        Assert.Contains(view.header!.Value, new[] { "Sunny Snacks", "Plum Party" });
        Assert.True(view.container!.ActiveSelf);
    }

    [Fact]
    public void The_rate_us_example_prompts_once_the_level_reaches_its_threshold()
    {
        using var game = Open(LibraryExampleScenes.RATE_US);
        game.StepFrames(3);
        var scene = game.Scene(LibraryExampleScenes.RATE_US)!;
        // ToDictionary throws on a repeated key, so the button names in this scene must be unique.
        var buttons = scene.FindObjectsOfType<Button>(includeInactive: true).ToDictionary(b => b.GameObject.Name);
        var popup = scene.FindObjectOfType<RateUsPopupView>(includeInactive: true)!;

        // The first tap comes before any level is gained and must show nothing; the same button
        // opens the popup after RATE_AT_LEVEL level-ups.
        game.Tap(buttons["RateUs"]);
        Assert.False(popup.GameObject.ActiveInHierarchy);
        for (var i = 0; i < LibraryExampleScenes.RATE_AT_LEVEL; i++) game.Tap(buttons["LevelUp"]);
        game.Tap(buttons["RateUs"]);
        Assert.True(popup.GameObject.ActiveInHierarchy);
    }

    [Fact]
    public void The_sound_showcase_has_a_card_for_every_sound_and_a_click_plays_it()
    {
        using var game = Open(SoundShowcaseScene.NAME);
        game.StepFrames(3);
        var cards = game.Scene(SoundShowcaseScene.NAME)!.FindObjectsOfType<Button>().ToDictionary(b => b.GameObject.Name);
        var backend = (SilentAudioBackend)game.Runtime.Audio.Backend;
        // Both sides are sorted because the order of the cards does not matter; a missing or an
        // extra card fails.
        Assert.Equal(GameSounds.All.Select(c => c.Name).Order(), cards.Keys.Order());

        game.Tap(cards[GameSounds.NameOf(GameSound.Cash)]);
        game.Tap(cards[GameSounds.Of(GameMusic.Lively).Name]);
        game.StepSeconds(1f);

        Assert.Equal(1, backend.CountOf(GameSounds.NameOf(GameSound.Cash)));
        Assert.Same(GameSounds.Of(GameMusic.Lively), backend.LoudestMusic());
    }

    [Fact]
    public void The_shop_example_gives_a_badge_for_the_ad_networks_rewarded_video_and_sells_one_for_the_coins_added()
    {
        using var game = Open(LibraryExampleScenes.SHOP);
        var scene = game.Scene(LibraryExampleScenes.SHOP)!;
        var controller = scene.FindObjectOfType<ExampleShopController>(includeInactive: true)!;
        var profile = game.Resolve<BaseUserProfileModel>();
        var rewardBadges = ExampleShopCatalog.Goods.Where(g => g.CurrencyType == Currencies.REWARD).Select(g => g.InventoryId).ToArray();

        var rewards = game.Resolve<IRewardManager>();
        game.StepUntil(() => rewards.IsRewardAvailable);
        // One more frame lets the video button take up the reward's availability before it is
        // checked and tapped.
        game.StepFrames(1);
        Assert.True(controller.window.videoButton!.IsInteractable());
        game.Tap(controller.window.videoButton!);
        // Which badge the reward gives is left open: any catalogue item priced in REWARD will do,
        // and it must become the current one.
        game.StepUntil(() => rewardBadges.Any(profile.HasItem));
        Assert.Contains(profile.CurrentItemId, rewardBadges);

        game.Tap(controller.addCoinsButton);
        game.Tap(scene.FindObjectsOfType<ShopListElement>().Single(c => c.Item?.InventoryId == "example_star"));
        game.Tap(controller.window.unlockButton!);
        // No coins are left, so the star's price took the whole balance that one tap on the add
        // button had made.
        Assert.Equal(("example_star", 0), (profile.CurrentItemId, profile.GetCurrencyCount(Currencies.COINS)));
        Assert.Empty(game.Log.Errors);
    }
}
