/*
 * Checks the translation done by IronSourceAdsAdapter: its methods become calls to the simulated
 * SDK, and the SDK's callbacks become the adapter's own events with plain text for errors and
 * rewards. The games come from AdsServiceTests.StartGame, whose start has already initialised the
 * adapter and asked for the first interstitial. The tests therefore begin with entries in the call
 * log, and compare either the whole log, its last entry or a count taken beforehand. Ads and
 * banners arrive some frames after they are asked for, so results are awaited by stepping.
 */
using Gobble.Platform.Ads;
using Integration.Scripts;
using Integration.Scripts.Ads;

namespace Gobble.Tests.Ads;

public sealed class IronSourceAdsAdapterTests
{
    [Fact]
    public void Initialize_starts_the_sdk_with_the_android_key_subscribes_then_validates_tracks_the_network_and_loads()
    {
        using var game = AdsServiceTests.StartGame();
        var settings = game.Resolve<IntegrationSettings>();
        var agent = game.Sdks.Ads;

        // The whole log is compared, so both an extra call and a changed order fail. No load of a
        // rewarded video appears, because the SDK starts that by itself.
        Assert.Equal(
            [
                $"init(appKey: {settings.ironSourceAndroidAppKey.Length} characters, adUnits: [rewardedvideo, banner, interstitial])",
                "validateIntegration",
                "shouldTrackNetworkState(true)",
                "loadInterstitial",
            ],
            agent.Calls);
        Assert.Equal(settings.ironSourceAndroidAppKey.Length, agent.AppKeyLength);
        // The log gives the length of the key and not its text, so this check tells the two keys
        // apart only while their lengths differ in the settings.
        Assert.NotEqual(settings.ironSourceIOSAppKey.Length, agent.AppKeyLength);
        // One line in the log means that initialisation ran once during the start.
        Assert.Equal(1, game.Log.Infos.Count(l => l == "Initialize IronSrc"));
        // The iOS key is copied, and stays where it was copied to.
        var adapter = (IronSourceAdsAdapter)game.Resolve<IAdsAdapter>();
        Assert.Equal(settings.ironSourceIOSAppKey, adapter.IosKey);
    }

    [Fact]
    public void Load_and_show_failures_of_an_interstitial_both_raise_the_failed_event_as_code_colon_description()
    {
        using var game = AdsServiceTests.StartGame();
        var agent = game.Sdks.Ads;
        var adapter = game.Resolve<IAdsAdapter>();
        var failures = new List<string>();
        adapter.InterstitialFailedEvent += failures.Add;
        // The load asked for at start has not ended yet, so it is the one that fails; no further
        // load call is needed for the first failure.
        agent.FailNextLoad(IronSourceAdUnits.INTERSTITIAL, 509, "No ads to show");

        game.StepUntil(() => failures.Count == 1, 100);
        // The failed load left no ad behind, so another is asked for here, and it must be ready
        // before a show can be made to fail.
        adapter.LoadInterstitial();
        game.StepUntil(() => adapter.IsInterstitialReady, 100);
        agent.FailNextShow(1022, "Show failed");
        adapter.ShowInterstitial();
        game.StepUntil(() => failures.Count == 2, 20);

        Assert.Equal(["509 : No ads to show", "1022 : Show failed"], failures);
    }

    /// <summary>
    /// A null and an empty description give the same form, code and colon followed by a blank, and
    /// a negative code keeps its sign: -3 becomes "-3 : ".
    /// </summary>
    [Theory]
    [InlineData(508, null, "508 : ")]
    [InlineData(520, "No internet connection", "520 : No internet connection")]
    [InlineData(-3, "", "-3 : ")]
    public void An_sdk_error_becomes_its_code_in_decimal_a_blank_a_colon_a_blank_and_its_description(int code, string? description, string text)
    {
        // The text is checked twice: here on the formatting method alone, and below as it arrives
        // through a failed show.
        Assert.Equal(text, IronSourceAdsAdapter.ErrorText(new IronSourceError(code, description)));

        using var game = AdsServiceTests.StartGame();
        var adapter = game.Resolve<IAdsAdapter>();
        var failures = new List<string>();
        adapter.RewardedFailedEvent += failures.Add;
        game.StepUntil(() => game.Sdks.Ads.IsRewardedVideoAvailable(), 100);
        game.Sdks.Ads.FailNextShow(code, description);
        adapter.ShowRewarded();
        game.StepUntil(() => failures.Count > 0, 20);
        Assert.Equal([text], failures);
    }

    [Fact]
    public void The_sdk_callbacks_become_the_adapters_events_with_the_placement_text()
    {
        using var game = AdsServiceTests.StartGame();
        var adapter = game.Resolve<IAdsAdapter>();
        var heard = new List<string>();
        adapter.InterstitialAdReadyEvent += () => heard.Add("ready");
        adapter.InterstitialCloseEvent += () => heard.Add("interstitial closed");
        adapter.RewardedVideoAvailabilityChangedEvent += a => heard.Add($"available {a}");
        adapter.RewardedRewardedEvent += p => heard.Add($"rewarded {p}");
        adapter.RewardedCloseEvent += () => heard.Add("rewarded closed");

        // Both ads must be loaded before either is shown, which fixes the first two entries of the
        // expected list.
        game.StepUntil(() => adapter.IsInterstitialReady && game.Sdks.Ads.IsRewardedVideoAvailable(), 100);
        adapter.ShowInterstitial();
        game.StepUntil(() => heard.Contains("interstitial closed"), 100);
        // Showing the video makes it unavailable, so "available False" comes before the reward.
        // The reward text joins placement name, reward name and amount with " : ".
        adapter.ShowRewarded();
        game.StepUntil(() => heard.Contains("rewarded closed"), 100);

        // Both loads were asked for at start with the same latency; the rewarded one first, by the SDK itself.
        Assert.Equal(
            ["available True", "ready", "interstitial closed", "available False", "rewarded DefaultRewardedVideo : Continue : 1", "rewarded closed"],
            heard);
    }

    [Theory]
    [InlineData("BANNER", "TOP", "loadBanner(BANNER, TOP)")]
    [InlineData("LARGE", "BOTTOM", "loadBanner(LARGE, BOTTOM)")]
    [InlineData("SMART", "BOTTOM", "loadBanner(SMART, BOTTOM)")]
    [InlineData("RECTANGLE", "TOP", "loadBanner(RECTANGLE, TOP)")]
    public void A_known_banner_size_and_position_load_that_banner(string size, string position, string call)
    {
        using var game = AdsServiceTests.StartGame();
        var agent = game.Sdks.Ads;

        game.Resolve<IAdsAdapter>().LoadBanner(size, position);
        // The call is logged at once, but the banner object appears some frames later.
        game.StepUntil(() => agent.Banner != null, 100);

        Assert.Equal(call, agent.Calls[^1]);
        Assert.Equal(size, agent.Banner!.Size.Description);
        Assert.Equal(position, agent.Banner.Position.ToString());
        // The number behind the position is checked as well as its name, 1 for TOP and 2 for
        // BOTTOM, so reordering the enum would be noticed.
        Assert.Equal(position == "TOP" ? 1 : 2, (int)agent.Banner.Position);
    }

    /// <summary>
    /// The rows are a size in the wrong case, a position in the wrong case, an empty size and a
    /// position that does not exist. Both names must match exactly.
    /// </summary>
    [Theory]
    [InlineData("Smart", "BOTTOM")]
    [InlineData("SMART", "Bottom")]
    [InlineData("", "TOP")]
    [InlineData("BANNER", "CENTER")]
    public void An_unknown_banner_name_fails_with_key_not_found_before_the_sdk_is_called(string size, string position)
    {
        using var game = AdsServiceTests.StartGame();
        var agent = game.Sdks.Ads;
        var calls = agent.Calls.Count;

        Assert.Throws<KeyNotFoundException>(() => game.Resolve<IAdsAdapter>().LoadBanner(size, position));

        Assert.Equal(calls, agent.Calls.Count);
        // Two seconds leave time for a banner load to finish, so a missing banner means that none
        // was started.
        game.StepSeconds(2f);
        Assert.Null(agent.Banner);
    }

    [Fact]
    public void Pause_changes_reach_the_sdk_from_the_adapter_and_again_from_the_game_scenes_helper()
    {
        using var game = AdsServiceTests.StartGame();
        // The helper lives in the Game scene, so that scene has to be running before there are two
        // senders of pause changes.
        game.StepUntilPlaying();
        Assert.NotNull(game.Scene("Game")!.FindObjectOfType<IntegrationInitHelper>());
        var agent = game.Sdks.Ads;

        game.Runtime.SetPaused(true);
        Assert.True(agent.IsPaused);
        game.Runtime.SetPaused(false);

        // Two changes give four entries: the adapter and the helper both pass on each change, and
        // repeating the same value leaves the SDK in the right state.
        Assert.Equal(
            ["onApplicationPause(true)", "onApplicationPause(true)", "onApplicationPause(false)", "onApplicationPause(false)"],
            agent.Calls.Where(c => c.StartsWith("onApplicationPause", StringComparison.Ordinal)));
        Assert.False(agent.IsPaused);
    }

    [Fact]
    public void The_adapter_is_one_for_the_run_and_the_service_is_made_and_initialised_with_the_application_scope()
    {
        using var game = AdsServiceTests.StartGame();

        Assert.Same(game.Resolve<IAdsAdapter>(), game.Resolve<IAdsAdapter>());
        Assert.IsType<IronSourceAdsAdapter>(game.Resolve<IAdsAdapter>());
        Assert.Same(game.Resolve<AdsService>(), game.Resolve<AdsService>());
        // Being in this list is what gets the service initialised along with the other parts of
        // the application scope.
        Assert.Contains(game.Resolve<AdsService>(), game.Resolve<IEnumerable<Gobble.Engine.DI.IInitializable>>());
        Assert.True(game.Sdks.Ads.IsInitialized);
        // No frame has run yet, so the SDK was initialised during the start itself and the first
        // frame can already rely on it.
        Assert.Equal(0, game.Frames);
    }
}
