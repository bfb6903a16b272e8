/*
 * Checks components that listen to the simulated ad SDK or to Facebook themselves instead of going
 * through AdsService, and the settings object they share a namespace with. A component is added to
 * a scene of a running game, and frames are stepped so that it can start and react to callbacks.
 * FBQueue and IntegrationSettings.Instance keep static state that outlives a game, so their tests
 * reset or replace it.
 */
using Gobble.Engine;
using Gobble.Platform.Analytics.Facebook;
using Integration.Scripts;
using Integration.Scripts.Ads;
using Integration.Scripts.Analytics;

namespace Gobble.Tests.Ads;

/// <summary>The stand-alone scene components that drive the SDKs directly, each placed in a running game's scene.</summary>
public sealed class SdkSceneComponentsTests
{
    [Fact]
    public void The_interstitial_manager_loads_on_start_shows_at_most_every_thirty_seconds_and_reloads_after_each_close()
    {
        using var game = AdsServiceTests.StartGame();
        var agent = game.Sdks.Ads;
        game.StepUntilPlaying();
        // AdsService has already asked for an interstitial at start, so the manager's own loads
        // are counted from here.
        var loads = agent.Calls.Count(c => c == "loadInterstitial");
        var manager = new GameObject("Interstitials", game.Scene("Game")!).AddComponent<InterstitialManager>();
        // The component starts on the first frame after it is added, and asks for its load then.
        game.StepFrames(1);
        Assert.Equal(loads + 1, agent.Calls.Count(c => c == "loadInterstitial"));
        game.StepUntil(() => agent.IsInterstitialReady(), 100);
        var loadsAtStart = agent.Calls.Count(c => c == "loadInterstitial");

        manager.Show(); // the game clock has not reached 30 s since the (initial) last show at 0
        Assert.Null(agent.Showing);
        // The limit is inclusive, unlike the one in AdsService: at 30 s on the game clock the
        // manager shows the ad.
        game.StepUntil(() => game.Runtime.Time.TimeSinceStart >= 30f, 200);
        manager.Show();
        Assert.NotNull(agent.Showing);
        var shownAt = game.Runtime.Time.TimeSinceStart;
        game.StepUntil(() => agent.Showing == null, 100);
        // The reload is checked one frame after the close, so that the manager has had time to
        // react.
        game.StepFrames(1);
        Assert.Equal(loadsAtStart + 1, agent.Calls.Count(c => c == "loadInterstitial"));

        game.StepUntil(() => agent.IsInterstitialReady(), 100);
        // An ad is ready again, so it is the thirty-second limit that holds this show back.
        manager.Show();
        Assert.Null(agent.Showing);
        game.StepUntil(() => game.Runtime.Time.TimeSinceStart >= shownAt + 30f, 200);
        manager.Show();
        Assert.NotNull(agent.Showing);

        // Destroyed while its ad is on screen: the close arrives afterwards and must not lead to
        // another load, so the count stays where it was.
        GameObject.Destroy(manager.GameObject);
        game.StepUntil(() => agent.Showing == null, 100);
        game.StepFrames(1);
        Assert.Equal(loadsAtStart + 1, agent.Calls.Count(c => c == "loadInterstitial")); // gone with its object
    }

    [Fact]
    public void The_rewarded_manager_stops_the_game_while_a_video_plays_and_tells_of_the_reward()
    {
        using var game = AdsServiceTests.StartGame();
        var agent = game.Sdks.Ads;
        game.StepUntilPlaying();
        var manager = new GameObject("Rewarded", game.Scene("Game")!).AddComponent<IronSourceRewardedManager>();
        var achieved = 0;
        manager.OnAchieve += () => achieved++;
        game.StepUntil(() => agent.IsRewardedVideoAvailable(), 100);

        // Shown through the SDK and not through the manager, which reacts to the SDK's callbacks
        // whoever started the video.
        agent.ShowRewardedVideo();
        game.StepFrames(1);
        Assert.Equal(0f, game.Runtime.Time.TimeScale);
        // Taken once the time scale is 0. The video still runs to its end while this clock stands
        // still, so the ad does not depend on game time.
        var gameTime = game.Runtime.Time.TimeSinceStart;
        game.StepUntil(() => agent.Showing == null, 100);
        Assert.Equal(gameTime, game.Runtime.Time.TimeSinceStart);
        game.StepFrames(1);

        Assert.Equal(1f, game.Runtime.Time.TimeScale);
        Assert.Equal(1, achieved);

        game.StepUntil(() => agent.IsRewardedVideoAvailable(), 100);
        agent.FailNextShow(520, "lost");
        agent.ShowRewardedVideo();
        // Half speed is set after the show is requested, so the 1 below proves that a failure sets
        // normal speed and does not just leave the scale as it was.
        game.Runtime.Time.TimeScale = 0.5f;
        game.StepFrames(1);
        Assert.Equal(1f, game.Runtime.Time.TimeScale);
    }

    [Fact]
    public void The_facebook_queue_holds_copies_of_events_until_its_own_start_completes_then_sends_them_in_order()
    {
        // The queue and its started flag are static, so leftovers of another test would change the
        // counts; the reset at the end does the same for the next test.
        FBQueue.Reset();
        using var game = TestGame.Start();
        var facebook = game.Records(FacebookStandIn.NETWORK);
        var parameters = new Dictionary<string, object?> { ["level"] = 3 };
        FBQueue.ReportEvent("first", parameters);
        // Changing the dictionary after the event was queued shows that the queue took a copy: the
        // event must still be sent with level 3.
        parameters["level"] = 4;
        FBQueue.ReportEvent("second", null);
        Assert.Equal(2, FBQueue.Queued);

        new GameObject(nameof(FBQueue), game.Runtime.Scenes.Persistent).AddComponent<FBQueue>();
        game.StepUntil(() => FBQueue.Inited);
        Assert.Contains("FACEBOOK INITED", game.Log.Infos);
        // The queue is emptied by the frame after its start has completed.
        game.StepFrames(1);

        Assert.Equal(0, FBQueue.Queued);
        // The recording may hold other events of the game, so the two queued ones are picked out
        // by name before their order is compared.
        var sent = facebook.Events.Where(e => (string)e["name"]! is "first" or "second").ToList();
        Assert.Equal(["first", "second"], sent.Select(e => (string)e["name"]!));
        Assert.Equal(3, (int)sent[0]["parameters"]!["level"]!["value"]!);
        // Once started, the queue is bypassed: the event is sent at once, with no frame in
        // between.
        FBQueue.ReportEvent("third", null);
        Assert.Equal("third", (string)facebook.Events[^1]["name"]!);
        FBQueue.Reset();
    }

    [Fact]
    public void The_settings_instance_is_loaded_once_from_the_store_and_again_after_it_was_destroyed()
    {
        using var game = TestGame.Start();
        var first = IntegrationSettings.Instance;

        Assert.Same(game.Runtime.Resources.Load<IntegrationSettings>(IntegrationSettings.RESOURCE_NAME), first);
        Assert.Same(first, IntegrationSettings.Instance);
        first.Destroy();
        // The replacement is registered under the same name before Instance is read again, with
        // interstitials switched off so that the newly loaded object can be recognised.
        game.Runtime.Resources.Register(IntegrationSettings.RESOURCE_NAME, new IntegrationSettings { interstitialEnabled = false });

        var second = IntegrationSettings.Instance;
        Assert.NotSame(first, second);
        Assert.False(second.AnyInterstitialEnabled);
    }

    /// <summary>
    /// No game is needed, as the property is worked out from two fields of a fresh object. A
    /// rewarded slot of type Interstitial counts even with the switch off; the types Rewarded and
    /// None do not.
    /// </summary>
    [Theory]
    [InlineData(true, RewardedType.None, true)]
    [InlineData(false, RewardedType.Interstitial, true)]
    [InlineData(false, RewardedType.Rewarded, false)]
    [InlineData(false, RewardedType.None, false)]
    public void Any_interstitial_is_enabled_by_the_switch_or_by_a_rewarded_slot_that_serves_interstitials(bool interstitialEnabled, RewardedType rewardedType, bool expected) =>
        Assert.Equal(expected, new IntegrationSettings { interstitialEnabled = interstitialEnabled, rewardedType = rewardedType }.AnyInterstitialEnabled);
}
