using Core.Data;
using Gobble.Platform.Analytics;
using Gobble.Platform.Analytics.AppMetrica;
using Gobble.Platform.Analytics.AppsFlyer;
using Gobble.Platform.Analytics.Facebook;
using Gobble.Platform.Analytics.Firebase;
using Integration.Scripts;
using Integration.Scripts.Analytics;
using Newtonsoft.Json.Linq;

namespace Gobble.Tests.Analytics;

public sealed class AnalyticsNetworksTests
{
    [Fact]
    public void The_rule_injects_the_four_networks_in_the_order_AppMetrica_AppsFlyer_Facebook_Firebase()
    {
        using var game = TestGame.Start();

        var service = (AnalyticsService)game.Resolve<IAnalyticsService>();

        // Take(4) limits the comparison to the game's own networks, because the recorder added for
        // tests sits at index 4. The order has an effect: an exception thrown by one network keeps
        // an event from those behind it.
        Assert.Equal(
            [typeof(AppMetricaAnalyticsNetwork), typeof(AppsFlyerAnalyticsNetwork), typeof(FacebookAnalyticsNetwork), typeof(FirebaseAnalyticsNetwork)],
            service.Networks.Take(4).Select(n => n.GetType()));
        Assert.Same(game.Analytics, service.Networks[4]); // the test's own recorder, bound after the game's
        var appsFlyer = service.Networks.OfType<AppsFlyerAnalyticsNetwork>().Single();
        // The settings must be the container's shared instance, not an equal copy, so that the
        // network reads the same keys as the rest of the game.
        Assert.Same(game.Resolve<IntegrationSettings>(), appsFlyer.integrationSettings);
    }

    [Fact]
    public void Events_tracked_before_Firebase_is_ready_are_replayed_in_order_with_their_own_time_stamps_and_later_ones_go_straight_through()
    {
        using var game = TestGame.Start();
        var analytics = game.Resolve<GameAnalytics>();
        var firebase = game.Records(FirebaseStandIn.NETWORK);

        analytics.StartLevel();
        // The clock has not moved since the call above, so this equals the stamp the event was
        // given. The 7 and 3 second steps then keep three moments apart: the start, the failure
        // 7000 ms later and the replay 10000 ms after the start. A stamp taken at replay time
        // would match neither expected value.
        var startedAt = AnalyticsData.NowMillis(game.Clock);
        game.Advance(7);
        analytics.LevelFailed();
        var failedAt = AnalyticsData.NowMillis(game.Clock);
        game.Advance(3);
        // Both events are still held back here, which makes their later arrival proof of a replay
        // and not of direct sending.
        Assert.Empty(firebase.Events);

        // Two steps are needed: the check has to finish first, and only the next frame hands its
        // result to the main thread, where the held events are flushed.
        AwaitFirebaseCheck(game);
        game.StepFrames(1);

        Assert.Equal([Events.LevelStart, Events.LevelFailed], firebase.EventNames);
        Assert.Equal([startedAt, failedAt], firebase.Events.Select(e => (long)e["parameters"]!["event_timestamp"]!["value"]!));
        analytics.StartLevel();
        Assert.Equal([Events.LevelStart, Events.LevelFailed, Events.LevelStart], firebase.EventNames); // no frame needed
        Assert.Equal(AnalyticsData.NowMillis(game.Clock), (long)firebase.Events[^1]["parameters"]!["event_timestamp"]!["value"]!);
        // Neither the replay nor the later direct event may start another dependency check.
        Assert.Equal(1, game.Sdks.Firebase.Checks);
    }

    [Fact]
    public void A_boolean_parameter_is_left_out_for_Firebase_only_while_Facebook_and_AppMetrica_get_the_map_unchanged()
    {
        using var game = StartWithSdksReady();

        game.Resolve<IAnalyticsService>().Track("custom_event", new EventParameters { ["flag"] = true, ["label"] = "x", ["ratio"] = 0.5f });

        // Common parameters are added to the event as well, so both comparisons are narrowed to
        // the three keys set here.
        var mine = new[] { "flag", "label", "ratio" };
        // Firebase gets no entry for the boolean and the float widened to a double. 0.5 is exact
        // in both types, so its text stays "0.5"; a value such as 0.1f would gain digits when
        // widened.
        Assert.Equal([("label", "string", "\"x\""), ("ratio", "double", "0.5")],
            SdkRecord.Parameters(game.Records(FirebaseStandIn.NETWORK).Events[^1]).Where(p => mine.Contains(p.Key)));
        foreach (var network in new[] { FacebookStandIn.NETWORK, AppMetricaStandIn.NETWORK })
        {
            Assert.Equal([("flag", "bool", "true"), ("label", "string", "\"x\""), ("ratio", "float", "0.5")],
                SdkRecord.Parameters(game.Records(network).Events[^1]).Where(p => mine.Contains(p.Key)));
        }
    }

    [Fact]
    public void Each_network_is_sent_the_event_with_its_common_parameters_in_the_kinds_it_takes()
    {
        using var game = StartWithSdksReady();

        game.Resolve<GameAnalytics>().InterstitialFailed("509 : No ads to show");

        var sent = game.Analytics.Last(Events.InterstitialFailed);
        // The event's own parameter comes first and the common ones follow in a fixed order. The
        // comparisons are by sequence, so a reordering fails as well as a missing key.
        string[] keys = [Parameters.Error, Parameters.EventTimestamp, Parameters.LevelNumber, Parameters.SessionId, Parameters.SecInGame, Parameters.Coins];
        Assert.Equal(keys, sent.Keys);
        var firebase = SdkRecord.Parameters(game.Records(FirebaseStandIn.NETWORK).Events[^1]);
        var facebook = SdkRecord.Parameters(game.Records(FacebookStandIn.NETWORK).Events[^1]);
        var appMetrica = SdkRecord.Parameters(game.Records(AppMetricaStandIn.NETWORK).Events[^1]);
        Assert.Equal(keys, firebase.Select(p => p.Key));
        // Each integer reaches Firebase as a long, while the networks checked next keep int and
        // long apart. Only the timestamp is a long there.
        Assert.Equal(["string", "long", "long", "long", "long", "long"], firebase.Select(p => p.Kind));
        Assert.Equal(["string", "long", "int", "int", "int", "int"], facebook.Select(p => p.Kind));
        Assert.Equal(facebook, appMetrica);
        Assert.Equal(sent.Entries.Select(e => JToken.FromObject(e.Value.Boxed!).ToString(Newtonsoft.Json.Formatting.None)), facebook.Select(p => p.Value));
        Assert.Equal(Events.InterstitialFailed, (string)game.Records(FacebookStandIn.NETWORK).Events[^1]["name"]!);
    }

    [Theory]
    [InlineData(DependencyStatus.UnavailableOther)]
    [InlineData(DependencyStatus.UnavilableMissing)]
    public void With_Firebase_unavailable_the_error_is_logged_once_and_nothing_reaches_it_for_the_whole_run(DependencyStatus status)
    {
        // The status has to be set through the start overrides, because the check is already under
        // way when Start returns.
        using var game = TestGame.Start(overrides: o => o.AnalyticsSdks = s => s.firebaseDependencyStatus = status);
        var analytics = game.Resolve<GameAnalytics>();
        analytics.StartLevel();

        // This passes for an unavailable status too: the task itself completes successfully and
        // carries the bad status as its result.
        AwaitFirebaseCheck(game);
        game.StepUntilPlaying();
        analytics.LevelCompleted();
        // A pause, a resume and thirty more frames give the network occasions to retry or log
        // again. The single error line below shows that it does neither.
        game.Runtime.SetPaused(true);
        game.Runtime.SetPaused(false);
        game.StepFrames(30);

        var line = $"Could not resolve all Firebase dependencies: {status}";
        // Filtering by the message's beginning keeps unrelated errors out, while a second copy of
        // the line would still fail the comparison.
        Assert.Equal([line], game.Log.Errors.Where(e => e.StartsWith("Could not resolve", StringComparison.Ordinal)));
        Assert.Empty(game.Records(FirebaseStandIn.NETWORK).Events);
        Assert.Equal(0, game.Sdks.Firebase.EventsLogged);
        // Facebook receives both events, so a dead Firebase does not hold up the other networks.
        Assert.Equal([Events.LevelStart, Events.LevelCompleted], game.Records(FacebookStandIn.NETWORK).EventNames);
    }

    [Fact]
    public void Facebook_is_activated_once_more_on_every_resume_and_not_on_a_pause()
    {
        using var game = TestGame.Start();
        var facebook = game.Sdks.Facebook;
        game.StepUntil(() => facebook.IsInitialized);
        // The first activation belongs to the initialisation itself, so the counts below start
        // from 1 and grow by one for each resume.
        Assert.Equal(1, facebook.Activations);

        game.Runtime.SetPaused(true);
        Assert.Equal(1, facebook.Activations);
        game.Runtime.SetPaused(false);
        Assert.Equal(2, facebook.Activations);
        game.Runtime.SetPaused(true);
        game.Runtime.SetPaused(false);

        Assert.Equal(3, facebook.Activations);
        Assert.Equal(1, facebook.InitCalls);
        Assert.Equal(["init", "initComplete", "activateApp", "activateApp", "activateApp"], game.Records(FacebookStandIn.NETWORK).Calls);
    }

    [Fact]
    public void A_failed_Facebook_start_is_logged_and_buffers_until_a_resume_starts_it_then_the_events_follow_in_order()
    {
        // Only the first initialisation fails, so the attempt made on the resume succeeds.
        using var game = TestGame.Start(overrides: o => o.AnalyticsSdks = s => s.facebookInitFailures = 1);
        var facebook = game.Sdks.Facebook;
        var analytics = game.Resolve<GameAnalytics>();
        game.StepUntil(() => game.Log.Contains("Failed initialize fb sdk"));
        analytics.StartLevel();
        analytics.LevelFailed();
        Assert.Empty(game.Records(FacebookStandIn.NETWORK).Events);

        game.Runtime.SetPaused(true);
        game.Runtime.SetPaused(false);
        game.StepUntil(() => facebook.IsInitialized);

        // The count is taken after the second attempt, so it also shows that the successful start
        // logged no further failure.
        Assert.Equal(1, game.Log.Errors.Count(e => e == "Failed initialize fb sdk"));
        Assert.Equal([Events.LevelStart, Events.LevelFailed], game.Records(FacebookStandIn.NETWORK).EventNames);
        // The resume both starts the SDK and would activate a running one, yet the two must add up
        // to a single activation.
        Assert.Equal(1, facebook.Activations);
        analytics.LevelCompleted();
        Assert.Equal([Events.LevelStart, Events.LevelFailed, Events.LevelCompleted], game.Records(FacebookStandIn.NETWORK).EventNames);
    }

    [Fact]
    public void AppsFlyer_is_started_with_its_key_debug_flag_and_app_id_in_order_and_its_Track_does_nothing()
    {
        using var game = StartWithSdksReady();
        var appsFlyer = game.Sdks.AppsFlyer;
        var settings = game.Resolve<IntegrationSettings>();
        var network = ((AnalyticsService)game.Resolve<IAnalyticsService>()).Networks.OfType<AppsFlyerAnalyticsNetwork>().Single();
        // Taken once start-up is over, so any line written by the two Track calls below would
        // change the text. One call goes to the network directly and the other takes the full path
        // through the service.
        var before = game.Records(AppsFlyerStandIn.NETWORK).Text;

        network.Track(Events.LevelStart, new EventParameters { ["x"] = 1 });
        game.Resolve<GameAnalytics>().StartLevel();

        Assert.Equal(["setAppsFlyerKey", "setIsDebug", "setAppID", "init"], appsFlyer.Calls);
        Assert.Equal(before, game.Records(AppsFlyerStandIn.NETWORK).Text);
        Assert.Empty(game.Records(AppsFlyerStandIn.NETWORK).Events);
        // Initialisation is the last recorded call. The record holds the key's length and not the
        // key, so the length is what can be compared.
        var init = game.Records(AppsFlyerStandIn.NETWORK).Lines[^1];
        Assert.Equal(settings.appsFlyerSettings.appsFlyerDevKey.Length, (int)init["keyLength"]!);
        Assert.Equal(AppsFlyerAnalyticsNetwork.CALLBACK_OBJECT, (string)init["callbackObject"]!);
        Assert.Equal(game.Runtime.Application.Identifier, appsFlyer.AppId);
        Assert.Equal(game.Runtime.Application.IsDevelopmentBuild, appsFlyer.IsDebug);
        Assert.True(appsFlyer.IsStarted);
    }

    [Fact]
    public void AppMetrica_is_activated_by_its_start_up_object_with_the_settings_key_and_gets_every_event()
    {
        using var game = TestGame.Start();
        var appMetrica = game.Sdks.AppMetrica;

        Assert.True(appMetrica.IsActivated); // the first scene is made as the game starts
        game.Resolve<GameAnalytics>().StartLevel();

        var activation = game.Records(AppMetricaStandIn.NETWORK).Lines[0];
        Assert.Equal("activate", (string)activation["call"]!);
        Assert.Equal(game.Resolve<IntegrationSettings>().appMetricaApiKey.Length, (int)activation["apiKeyLength"]!);
        Assert.Equal([Events.LevelStart], game.Records(AppMetricaStandIn.NETWORK).EventNames);
        // Code that reads the static Instance must see the same object as code that gets its
        // settings from the container.
        Assert.Same(game.Resolve<IntegrationSettings>(), IntegrationSettings.Instance);
    }

    [Fact]
    public void No_key_appears_in_any_log_line_or_in_any_SDK_file()
    {
        using var game = StartWithSdksReady(o => o.AdNetwork = s => s.loadLatencySeconds = 0.1f);
        var settings = game.Resolve<IntegrationSettings>();
        var ads = game.Resolve<Integration.Scripts.Ads.AdsService>();
        game.Sdks.Ads.ValidateIntegration();
        ads.LoadBanner("BANNER", "TOP");
        // Both ad kinds must be loaded before either is shown, so that the run covers the load and
        // show calls and whatever they log.
        game.StepUntil(() => game.Sdks.Ads.IsInterstitialReady() && game.Sdks.Ads.IsRewardedVideoAvailable());
        var interstitial = ads.ShowInterstitialAwaitable();
        game.StepUntil(() => interstitial.IsCompleted, 2000);
        var rewarded = ads.ShowRewardedAwaitable();
        game.StepUntil(() => rewarded.IsCompleted, 2000);
        game.Runtime.SetPaused(true);
        game.Runtime.SetPaused(false);
        game.StepFrames(5);

        string[] keys = [settings.ironSourceAndroidAppKey, settings.ironSourceIOSAppKey, settings.appMetricaApiKey, settings.appsFlyerSettings.appsFlyerDevKey];
        // A very short key could turn up in unrelated text by chance, so the length is checked
        // before the search.
        Assert.All(keys, k => Assert.True(k.Length >= 8));
        var files = Directory.GetFiles(Path.Combine(game.DataPath, JsonLinesFile.FOLDER)).Select(File.ReadAllText).ToList();
        // The file count and the non-empty log below keep the search from passing merely because
        // there was nothing to search.
        Assert.Equal(4, files.Count);
        var lines = game.Log.Lines.Select(l => l.Message).ToList();
        Assert.NotEmpty(lines);
        foreach (var key in keys)
        {
            Assert.DoesNotContain(lines, l => l.Contains(key, StringComparison.Ordinal));
            Assert.DoesNotContain(files, f => f.Contains(key, StringComparison.Ordinal));
            Assert.DoesNotContain(game.Sdks.Ads.Calls, c => c.Contains(key, StringComparison.Ordinal));
        }
    }

    /// <summary>Every analytics SDK ready: Firebase's check handed over, Facebook started, AppMetrica activated.</summary>
    private static TestGame StartWithSdksReady(Action<GameOverrides>? overrides = null)
    {
        var game = TestGame.Start(overrides: overrides);
        AwaitFirebaseCheck(game);
        game.StepUntil(() => game.Sdks.Facebook.IsInitialized && game.Sdks.AppMetrica.IsActivated);
        // The check's result is handed over in a frame, and the wait above may end without running
        // one if its condition already holds.
        game.StepFrames(1);
        Assert.True(((AnalyticsService)game.Resolve<IAnalyticsService>()).Networks.OfType<FirebaseAnalyticsNetwork>().Any());
        return game;
    }

    // The check finishes on its own thread and is handed to the main thread in a frame.
    private static void AwaitFirebaseCheck(TestGame game)
    {
        var check = game.Sdks.Firebase.LastCheck ?? throw new InvalidOperationException("No Firebase check was started.");
        game.PumpUntil(() => check.IsCompleted);
        // IsCompleted is also true for a faulted or cancelled task, so success is asserted
        // separately.
        Assert.True(check.IsCompletedSuccessfully);
    }
}
