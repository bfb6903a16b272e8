/*
 * Drives AdsService inside a started TestGame, with a simulated ad SDK behind the real adapter,
 * and checks what its show calls return, which analytics events they send and when the next
 * interstitial is allowed. StartGame builds the game with quick ad settings and quarter-second
 * frames, and a test then steps frames until a condition holds. Those steps load ads, close them
 * and complete the tasks that the show calls return. Outcome reads such a task once it has
 * finished, so a test steps before it reads. The interstitial tests also wait for a loaded ad
 * first, because a show without one gives false at once.
 */
using Gobble.Platform.Ads;
using Integration.Scripts.Ads;
using Integration.Scripts.Analytics;
using Integration.Scripts.RemoteConfig;

namespace Gobble.Tests.Ads;

public sealed class AdsServiceTests
{
    // Frames of a quarter second keep every game time an exact binary fraction, so boundaries can be hit exactly.
    private const float FRAME = 0.25f;

    /// <summary>
    /// The comparison with zero is strict: at game time 0 nothing is available, and one frame of
    /// 0.25 s is enough to change that.
    /// </summary>
    [Fact]
    public void At_start_an_interstitial_is_available_as_soon_as_the_game_clock_passes_zero()
    {
        using var game = StartGame();
        var ads = game.Resolve<AdsService>();

        // Starting the game steps no frame, so the clock still stands at exactly 0 here.
        Assert.Equal(0f, game.Runtime.Time.TimeSinceStart);
        Assert.False(ads.InterstitialAwailable);
        game.StepFrames(1);
        Assert.True(ads.InterstitialAwailable);

        // The service looks at the switch on each query, so turning it off counts at once, without
        // another frame.
        game.Resolve<GameRemoteConfig>().interEnabled = false;
        Assert.False(ads.InterstitialAwailable);
    }

    /// <summary>
    /// With a timeout of 30 and a close at T, the answer is still no at T + 30 and becomes yes one
    /// frame later, at T + 30.25. This pins the boundary as exclusive.
    /// </summary>
    [Fact]
    public async Task After_an_interstitial_closes_at_T_none_is_available_up_to_and_including_T_plus_the_timeout_and_one_is_after()
    {
        using var game = StartGame();
        var ads = game.Resolve<AdsService>();
        game.Resolve<GameRemoteConfig>().interTimeout = 30;

        var shown = ShowInterstitialWhenReady(game, ads);
        Assert.True(await Outcome(shown));
        var closedAt = ads.LastInterstitialTime;
        Assert.Equal(game.Runtime.Time.TimeSinceStart, closedAt);
        // LastAdDuration holds the length of the cool-down in seconds, here taken from
        // interTimeout, and not the time the ad was on screen.
        Assert.Equal(30f, ads.LastAdDuration);

        // Thirty seconds are 120 frames of 0.25 s, so stepping stops on the boundary itself and
        // not a little past it; the equality below depends on that.
        game.StepUntil(() => game.Runtime.Time.TimeSinceStart >= closedAt + 30f, 200);
        Assert.Equal(closedAt + 30f, game.Runtime.Time.TimeSinceStart);
        Assert.False(ads.InterstitialAwailable);
        game.StepFrames(1);
        Assert.True(ads.InterstitialAwailable);
    }

    /// <summary>
    /// A rewarded request replaces the length of the cool-down but not its starting point. With the
    /// interstitial closed at T and a rewarded timeout of 60, T + 45 and T + 60 are refused and T +
    /// 60.25 is allowed.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public async Task A_rewarded_request_sets_the_cool_down_to_the_rewarded_timeout_still_measured_from_the_last_interstitial_close(bool videoAvailable)
    {
        // A fill rate of 1 always gives a video and 0 never does, which chooses the branch taken
        // further down.
        using var game = StartGame(s => s.rewardedFillRate = videoAvailable ? 1f : 0f);
        var ads = game.Resolve<AdsService>();
        var config = game.Resolve<GameRemoteConfig>();
        config.interTimeout = 30;
        config.rewardedTimeout = 60;
        Assert.True(await Outcome(ShowInterstitialWhenReady(game, ads)));
        var closedAt = ads.LastInterstitialTime;

        var rewarded = ads.ShowRewardedAwaitable();

        // Checked before any frame is stepped: the request itself sets the new length, whether or
        // not there is a video to show.
        Assert.Equal(60f, ads.LastAdDuration);
        if (videoAvailable)
        {
            game.StepUntil(() => rewarded.IsCompleted, 200);
            Assert.True(await Outcome(rewarded));
        }
        else
        {
            // Without a video the task is already complete when the call returns, so no stepping
            // is needed before reading it.
            Assert.False(await Outcome(rewarded));
            Assert.Contains("Not Available rewarded", game.Log.Infos);
        }
        // Neither the request nor a watched video moves the time from which the cool-down is
        // measured.
        Assert.Equal(closedAt, ads.LastInterstitialTime);
        game.StepUntil(() => game.Runtime.Time.TimeSinceStart >= closedAt + 45f, 400);
        Assert.False(ads.InterstitialAwailable); // the interstitial's 30 s alone would have let one through
        game.StepUntil(() => game.Runtime.Time.TimeSinceStart >= closedAt + 60f, 400);
        Assert.False(ads.InterstitialAwailable);
        game.StepFrames(1);
        Assert.True(ads.InterstitialAwailable);
    }

    /// <summary>
    /// The counter is compared before it is raised. With a cap of 2, the calls made at counter
    /// values 0, 1 and 2 go through and leave it at 3, and the call made at 3 is refused.
    /// </summary>
    [Fact]
    public async Task The_placement_variant_lets_the_cap_plus_one_through_and_refuses_the_next_without_asking_the_adapter()
    {
        using var game = StartGame();
        var ads = game.Resolve<AdsService>();
        var config = game.Resolve<GameRemoteConfig>();
        config.maxIntersPerSession = 2;
        Assert.True(config.InterPlacements.HasPlacement("victory"));

        for (var i = 1; i <= 3; i++)
        {
            // The next ad is loaded after the previous one closes and takes some frames to arrive;
            // without this wait the show would give false for want of an ad.
            game.StepUntil(() => game.Sdks.Ads.IsInterstitialReady(), 100);
            var shown = ads.ShowInterstitialAwaitable("victory");
            game.StepUntil(() => shown.IsCompleted, 100);
            Assert.True(await Outcome(shown), $"interstitial {i}");
            Assert.Equal(i, ads.IntersCounter);
        }

        // An ad is ready again, so the refusal below cannot be put down to a missing one.
        game.StepUntil(() => game.Sdks.Ads.IsInterstitialReady(), 100);
        var callsBefore = game.Sdks.Ads.Calls.Count;
        var refused = ads.ShowInterstitialAwaitable("victory");
        Assert.False(await Outcome(refused));
        // The simulated SDK logs the calls it receives, so an unchanged count shows that the
        // refusal was decided before the adapter was asked.
        Assert.Equal(callsBefore, game.Sdks.Ads.Calls.Count);
        Assert.Equal(3, ads.IntersCounter);
        Assert.Equal(3, game.Analytics.Names.Count(n => n == Events.InterstitialShow));
    }

    /// <summary>
    /// "shop" is not a listed placement, "Victory" differs from the listed "victory" in case alone,
    /// and the last row uses the listed name with interstitials switched off.
    /// </summary>
    [Theory]
    [InlineData("shop", true)]
    [InlineData("Victory", true)]
    [InlineData("victory", false)]
    public async Task A_placement_not_listed_or_interstitials_switched_off_give_false_without_asking_the_adapter(string placement, bool interEnabled)
    {
        using var game = StartGame();
        var ads = game.Resolve<AdsService>();
        game.Resolve<GameRemoteConfig>().interEnabled = interEnabled;
        // With an ad loaded, the false result comes from the placement or the switch and not from
        // an empty network.
        game.StepUntil(() => game.Sdks.Ads.IsInterstitialReady(), 100);
        var callsBefore = game.Sdks.Ads.Calls.Count;

        var result = ads.ShowInterstitialAwaitable(placement);

        Assert.False(await Outcome(result));
        Assert.Equal(callsBefore, game.Sdks.Ads.Calls.Count);
        Assert.Equal(0, ads.IntersCounter);
        Assert.DoesNotContain(Events.InterstitialShow, game.Analytics.Names);
    }

    /// <summary>
    /// The service waits one second after the close for a reward. One that comes 0.5 s after the
    /// close makes the result true; one that comes after 1.5 s finds the call already completed
    /// with false.
    /// </summary>
    [Theory]
    [InlineData(0.5f, true)]
    [InlineData(1.5f, false)]
    public async Task A_reward_arriving_after_the_close_counts_within_the_one_second_wait_and_is_not_heard_after_it(float rewardAfterClose, bool counted)
    {
        using var game = StartGame(s => s.rewardAfterCloseSeconds = rewardAfterClose);
        var ads = game.Resolve<AdsService>();
        var placements = new List<string>();
        ads.OnRewardedPlacement += placements.Add;
        var closedAt = -1f;
        // The close is timed on the unscaled clock, the same one that the end of the wait is
        // compared with below.
        game.Sdks.Ads.OnRewardedVideoAdClosedEvent += () => closedAt = game.Runtime.Time.UnscaledTimeSinceStart;
        game.StepUntil(() => game.Sdks.Ads.IsRewardedVideoAvailable(), 100);

        var rewarded = ads.ShowRewardedAwaitable();
        game.StepUntil(() => rewarded.IsCompleted, 200);

        Assert.Equal(counted, await Outcome(rewarded));
        // The wait runs its full second in both cases: a reward at 0.5 s does not cut it short.
        // The last argument compares to three decimals.
        Assert.Equal(closedAt + 1f, game.Runtime.Time.UnscaledTimeSinceStart, 3);
        // Let the late callback of the second case arrive: nobody is listening any more.
        game.StepSeconds(1f);
        // Nothing pending means the late reward was really delivered, so the empty placement list
        // below is not just a matter of stopping too soon.
        Assert.Equal(0, game.Sdks.Ads.PendingCallbacks);
        Assert.Equal(counted ? ["DefaultRewardedVideo : Continue : 1"] : [], placements);
        // For rewarded videos the show event goes out with the reward, not when the video opens,
        // so an unrewarded close sends the closed event alone.
        Assert.Equal(counted ? 1 : 0, game.Analytics.Names.Count(n => n == Events.RewardedShow));
        Assert.Equal(1, game.Analytics.Names.Count(n => n == Events.RewardedClosed));
        // The closed event is sent at the end of the wait, which puts it after a reward that came
        // within that second.
        var order = game.Analytics.Names.Where(n => n.StartsWith("rewarded_", StringComparison.Ordinal));
        Assert.Equal(counted ? [Events.RewardedShow, Events.RewardedClosed] : [Events.RewardedClosed], order);
    }

    [Fact]
    public async Task A_video_watched_to_the_end_pays_and_one_closed_early_completes_false_after_the_wait()
    {
        // An automatic close after 100 s is far beyond the length of this test, so each video
        // stays open until PressClose.
        using var game = StartGame(s => s.autoCloseDelaySeconds = 100f);
        var ads = game.Resolve<AdsService>();
        var agent = game.Sdks.Ads;
        game.StepUntil(() => agent.IsRewardedVideoAvailable(), 100);

        var early = ads.ShowRewardedAwaitable();
        game.StepSeconds(1f);
        Assert.True(agent.PressClose());
        // At 0.75 s after the close the one-second wait is still running, so the task must be
        // pending.
        game.StepSeconds(0.75f);
        Assert.False(early.IsCompleted); // still waiting for a late reward
        game.StepUntil(() => early.IsCompleted, 20);
        Assert.False(await Outcome(early));

        game.StepUntil(() => agent.IsRewardedVideoAvailable(), 100);
        var watched = ads.ShowRewardedAwaitable();
        // Stepping until the video counts as watched makes this close a rewarded one, unlike the
        // first, pressed after one second.
        game.StepUntil(() => agent.Showing is { IsWatched: true }, 100);
        Assert.True(agent.PressClose());
        game.StepUntil(() => watched.IsCompleted, 20);
        Assert.True(await Outcome(watched));
        // Two videos were closed but one paid, hence one show event against two closed events.
        Assert.Equal(1, game.Analytics.Names.Count(n => n == Events.RewardedShow));
        Assert.Equal(2, game.Analytics.Names.Count(n => n == Events.RewardedClosed));
    }

    [Fact]
    public async Task A_rewarded_show_failure_is_logged_as_an_error_reported_with_its_text_and_completes_false()
    {
        using var game = StartGame();
        var ads = game.Resolve<AdsService>();
        game.StepUntil(() => game.Sdks.Ads.IsRewardedVideoAvailable(), 100);
        // A null description becomes empty text, so the message ends in the blank after the colon:
        // "508 : ".
        game.Sdks.Ads.FailNextShow(508, null);

        var rewarded = ads.ShowRewardedAwaitable();
        game.StepUntil(() => rewarded.IsCompleted, 20);

        Assert.False(await Outcome(rewarded));
        Assert.Contains("508 : ", game.Log.Errors);
        Assert.Equal(ParameterValue.Of("508 : "), game.Analytics.Last(Events.RewardedFailed)[Parameters.Error]);
        // A failed show never opened a video, so the close step and its event are skipped.
        Assert.DoesNotContain(Events.RewardedClosed, game.Analytics.Names);
    }

    [Fact]
    public async Task A_ready_interstitial_that_fails_to_show_sends_show_then_failed()
    {
        using var game = StartGame();
        var ads = game.Resolve<AdsService>();
        var closes = 0;
        ads.OnInterstitialClose += () => closes++;
        game.StepUntil(() => game.Sdks.Ads.IsInterstitialReady(), 100);
        game.Sdks.Ads.FailNextShow(520, "Show failed: no internet connection");
        // The load made at start is already in the log, so the check at the end compares counts
        // instead of looking for the entry.
        var loadsBefore = game.Sdks.Ads.Calls.Count(c => c == "loadInterstitial");

        var shown = ads.ShowInterstitialAwaitable();
        // The interstitial show event is sent with the request, before the outcome is known, so a
        // failure leaves both show and failed behind. Rewarded videos differ: their show event
        // waits for the reward.
        Assert.Equal([Events.InterstitialShow], AdEvents(game));
        game.StepUntil(() => shown.IsCompleted, 20);

        Assert.False(await Outcome(shown));
        Assert.Equal([Events.InterstitialShow, Events.InterstitialFailed], AdEvents(game));
        Assert.Equal(ParameterValue.Of("520 : Show failed: no internet connection"), game.Analytics.Last(Events.InterstitialFailed)[Parameters.Error]);
        Assert.Equal(0, closes);
        Assert.Equal(loadsBefore, game.Sdks.Ads.Calls.Count(c => c == "loadInterstitial")); // no reload after a failure
    }

    [Fact]
    public async Task An_interstitial_that_was_not_ready_gives_false_at_once_and_sends_nothing()
    {
        using var game = StartGame(s => s.interstitialFillRate = 0f);
        var ads = game.Resolve<AdsService>();
        // Two seconds give the load made at start time to end; with a fill rate of 0 it brings no
        // ad.
        game.StepSeconds(2f);
        var durationBefore = ads.LastAdDuration;

        var shown = ads.ShowInterstitialAwaitable();

        Assert.False(await Outcome(shown));
        // AdEvents covers the run from its start, so nothing was sent during the two seconds
        // before the call either.
        Assert.Empty(AdEvents(game));
        // A refused interstitial leaves the cool-down length alone, whereas a rewarded request
        // changes it even when no video is available.
        Assert.Equal(durationBefore, ads.LastAdDuration);
    }

    [Fact]
    public async Task A_closed_interstitial_raises_the_close_event_and_asks_for_the_next_one()
    {
        using var game = StartGame();
        var ads = game.Resolve<AdsService>();
        var events = new List<string>();
        ads.OnInterstitialClose += () => events.Add("close");
        ads.OnInterstitialReady += () => events.Add("ready");

        Assert.True(await Outcome(ShowInterstitialWhenReady(game, ads)));

        Assert.Equal(["ready", "close"], events);
        // The load is the last entry in the log, so it was asked for after the show, as part of
        // handling the close.
        Assert.Equal("loadInterstitial", game.Sdks.Ads.Calls[^1]);
        game.StepUntil(() => game.Sdks.Ads.IsInterstitialReady(), 100);
        Assert.Equal(["ready", "close", "ready"], events);
    }

    [Fact]
    public void Rewarded_availability_follows_the_remote_switch_and_the_networks_changes_are_relayed()
    {
        using var game = StartGame();
        var ads = game.Resolve<AdsService>();
        var changes = new List<bool>();
        ads.OnRewardedVideoAvailability += changes.Add;

        // No video has loaded yet, and still the answer is true: the property follows the remote
        // switch and not the state of the network.
        Assert.True(ads.RewardedAwailable);
        game.Resolve<GameRemoteConfig>().rewardedEnabled = false;
        Assert.False(ads.RewardedAwailable);

        game.StepUntil(() => changes.Count == 1, 100);
        // The switch is off by now, yet the call still reaches the network: showing the video
        // raises false, and loading the next one raises true again.
        var rewarded = ads.ShowRewardedAwaitable();
        game.StepUntil(() => rewarded.IsCompleted, 200);
        game.StepUntil(() => changes.Count == 3, 100);
        Assert.Equal([true, false, true], changes);
    }

    /// <summary>
    /// A failure that arrives 0.5 s into the one-second wait completes the task with false at once.
    /// The close step keeps running and sends its closed event when the second is over, without
    /// completing the task again.
    /// </summary>
    [Fact]
    public async Task A_failure_while_the_close_step_waits_completes_the_call_and_the_close_step_still_reports_its_end()
    {
        var adapter = new FakeAdsAdapter();
        using var game = StartGame(app: b => Autofac.RegistrationExtensions.RegisterInstance(b, adapter).As<IAdsAdapter>());
        var ads = game.Resolve<AdsService>();
        // The fake has taken the place of the adapter that normally starts the SDK, so the test
        // starts it and waits for a video.
        game.Sdks.Ads.Init("test-key", IronSourceAdUnits.REWARDED_VIDEO);
        game.StepUntil(() => game.Sdks.Ads.IsRewardedVideoAvailable(), 100);
        var completedOn = -1;
        var completions = 0;

        var rewarded = ads.ShowRewardedAwaitable();
        // ExecuteSynchronously runs the continuation on the thread that completes the task, which
        // is how completedOn learns that thread.
        _ = rewarded.ContinueWith(_ =>
        {
            completions++;
            completedOn = Environment.CurrentManagedThreadId;
        }, TaskContinuationOptions.ExecuteSynchronously);
        Assert.Equal(1, adapter.ShowRewardedCalls);
        adapter.RaiseRewardedClose();
        game.StepSeconds(0.5f);
        adapter.RaiseRewardedFailed("520 : lost");
        Assert.False(await Outcome(rewarded));
        adapter.RaiseRewardedRewarded("late : reward : 1"); // nobody listens after the failure
        // This brings the time since the close to 1.5 s, past the end of the wait, so the closed
        // event must have been sent.
        game.StepSeconds(1f);

        Assert.Equal(1, completions);
        // Outcome awaits a finished task and so continues synchronously; the test is still on the
        // thread that stepped the game, and the completion must have run there too.
        Assert.Equal(Environment.CurrentManagedThreadId, completedOn);
        Assert.False(await Outcome(rewarded));
        Assert.Equal([Events.RewardedFailed, Events.RewardedClosed], AdEvents(game));
        // A handler left on the adapter would react to the callbacks of a later ad, so the count
        // must return to zero.
        Assert.Equal(0, adapter.Subscribers);
    }

    [Fact]
    public async Task Banner_operations_pass_through_to_the_adapter_unchecked()
    {
        using var game = StartGame();
        var ads = game.Resolve<AdsService>();
        var agent = game.Sdks.Ads;

        ads.LoadBanner("SMART", "BOTTOM");
        game.StepUntil(() => agent.Banner != null, 100);
        Assert.Same(IronSourceBannerSize.SMART, agent.Banner!.Size);
        Assert.Equal(IronSourceBannerPosition.BOTTOM, agent.Banner.Position);
        ads.HideBanner();
        Assert.False(agent.Banner.IsVisible);
        ads.ShowBanner();
        Assert.True(agent.Banner.IsVisible);
        ads.DestroyBanner();
        Assert.Null(agent.Banner);

        // Size names are matched by case, and the exception from the lookup passes through the
        // service to the caller.
        Assert.Throws<KeyNotFoundException>(() => ads.LoadBanner("Smart", "BOTTOM"));
        // The filter is case-sensitive too: it leaves out the init entry, which lists "banner" in
        // lower case. The failed "Smart" call is absent because it never reached the SDK.
        Assert.Equal(["loadBanner(SMART, BOTTOM)", "hideBanner", "displayBanner", "destroyBanner"],
            agent.Calls.Where(c => c.Contains("Banner", StringComparison.Ordinal)));
        Assert.DoesNotContain(Events.BannerShow, game.Analytics.Names);
    }

    /// <summary>
    /// Starts a game for the ad tests of this namespace. The ads callback runs after QuickAds, so a
    /// test's own settings win over the quick ones; app adds container registrations, such as a
    /// replacement adapter.
    /// </summary>
    internal static TestGame StartGame(Action<AdNetworkSettings>? ads = null, Action<Autofac.ContainerBuilder>? app = null)
    {
        var game = TestGame.Start(app: app, overrides: o => o.AdNetwork = s =>
        {
            TestGame.QuickAds(s);
            ads?.Invoke(s);
        });
        // Set after the start, which is early enough because starting steps no frame.
        game.Host.FrameDuration = FRAME;
        return game;
    }

    /// <summary>
    /// Waits for a loaded ad, shows it and steps until the call ends, so the returned task can go
    /// straight to Outcome.
    /// </summary>
    internal static Task<bool> ShowInterstitialWhenReady(TestGame game, AdsService ads)
    {
        game.StepUntil(() => game.Sdks.Ads.IsInterstitialReady(), 100);
        var shown = ads.ShowInterstitialAwaitable();
        game.StepUntil(() => shown.IsCompleted, 100);
        return shown;
    }

    /// <summary>The result of a completed call (never waits: a pending one fails the test).</summary>
    internal static async Task<bool> Outcome(Task<bool> call)
    {
        // Waiting for a pending call would hang, as frames are what complete it and none run
        // during an await. A faulted or cancelled call is stopped here as well, with the same
        // message.
        Assert.True(call.IsCompletedSuccessfully, "the call has not completed");
        return await call;
    }

    /// <summary>
    /// Keeps the interstitial and rewarded events in the order they were sent and drops the rest,
    /// so tests can compare whole sequences.
    /// </summary>
    private static List<string> AdEvents(TestGame game) =>
        game.Analytics.Names.Where(n => n.StartsWith("interstitial_", StringComparison.Ordinal) || n.StartsWith("rewarded_", StringComparison.Ordinal)).ToList();
}
