/*
 * Checks the simulated ad SDK's behaviour as the game sees it: when loads answer, which callbacks
 * fire and in what order, how adverts close, and when a reward is paid. Most tests subscribe
 * through Listen, which turns the callbacks into one ordered list of strings, then step the host's
 * clock and compare that list. A host with a window waits for the close button, while one without
 * closes adverts by itself. Time is moved only by stepping the host, so results do not depend on
 * real time.
 */
using Gobble.Platform.Ads;

namespace Gobble.Platform.Tests.Ads;

[Collection(SdkCollection.NAME)]
public sealed class IronSourceAgentTests
{
    private const string KEY = "app-key-12345";
    /// <summary>
    /// The order matters to the test of recorded calls, which expects the units listed as given
    /// here.
    /// </summary>
    private static readonly string[] AllUnits = [IronSourceAdUnits.REWARDED_VIDEO, IronSourceAdUnits.BANNER, IronSourceAdUnits.INTERSTITIAL];

    [Fact]
    public void A_load_answers_after_its_latency_on_the_unscaled_clock_even_while_the_game_stands_still()
    {
        using var sdk = new SdkHost();
        var heard = Listen(sdk.Agent);
        sdk.Agent.Init(KEY, IronSourceAdUnits.INTERSTITIAL);
        // A scale of zero freezes the game's own clock, which still reads 0 at the end. A load
        // timed by that clock would never answer.
        sdk.Runtime.Time.TimeScale = 0f;

        sdk.Agent.LoadInterstitial();
        // The load is still pending after three frames and answers on the fourth, which pins its
        // latency to that frame.
        sdk.StepFrames(3);
        Assert.False(sdk.Agent.IsInterstitialReady());
        sdk.StepFrames(1);

        Assert.True(sdk.Agent.IsInterstitialReady());
        Assert.Equal(["interstitial ready"], heard.Events);
        Assert.Equal(0f, sdk.Runtime.Time.TimeSinceStart);
        // The second request raises no event, so code that waits for a ready callback after each
        // load would wait in vain here.
        sdk.Agent.LoadInterstitial(); // one loaded already: kept, nothing more arrives
        sdk.StepSeconds(2f);
        Assert.Equal(["interstitial ready"], heard.Events);
    }

    [Fact]
    public void Callbacks_arrive_on_the_main_thread_in_a_later_frame_never_inside_the_call_that_caused_them()
    {
        using var sdk = new SdkHost();
        var heard = Listen(sdk.Agent);
        sdk.Agent.Init(KEY, IronSourceAdUnits.INTERSTITIAL);
        // No managed thread has the id -1, so the last assertion also fails if the callback never
        // came.
        var thread = -1;
        sdk.Agent.OnInterstitialAdShowFailedEvent += _ => thread = Environment.CurrentManagedThreadId;

        // Nothing was loaded, so this show fails. The list is still empty right after the call,
        // because the failure is queued for the next frame.
        sdk.Agent.ShowInterstitial();
        Assert.Empty(heard.Events);
        sdk.StepFrames(1);

        Assert.Equal(["interstitial show failed 509: Show Fail - No ads to show"], heard.Events);
        Assert.Equal(Environment.CurrentManagedThreadId, thread);
    }

    [Fact]
    public void No_fill_reports_the_configured_error_and_a_scripted_failure_is_reported_before_any_draw()
    {
        // A fill rate of 0 makes the first load find no advert.
        using var sdk = new SdkHost(a => a.interstitialFillRate = 0f);
        var heard = Listen(sdk.Agent);
        sdk.Agent.Init(KEY, IronSourceAdUnits.INTERSTITIAL);

        sdk.Agent.LoadInterstitial();
        sdk.StepSeconds(1f);
        sdk.AdSettings.interstitialFillRate = 1f;
        // With the rate now at 1 a draw would succeed, so the 606 shows that the scripted failure
        // goes first. It is used up by one load: the third is ready.
        sdk.Agent.FailNextLoad(IronSourceAdUnits.INTERSTITIAL, 606, "Placement capped");
        sdk.Agent.LoadInterstitial();
        sdk.StepSeconds(1f);
        sdk.Agent.LoadInterstitial();
        sdk.StepSeconds(1f);

        Assert.Equal(["interstitial load failed 509: No ads to show", "interstitial load failed 606: Placement capped", "interstitial ready"], heard.Events);
    }

    [Fact]
    public void The_same_seed_draws_the_same_fills_and_another_seed_others()
    {
        // Each call builds a fresh host, so the draws begin again from the seed and nothing
        // carries over between runs.
        static string Draws(int seed)
        {
            using var sdk = new SdkHost(a =>
            {
                a.seed = seed;
                a.interstitialFillRate = 0.5f;
            });
            var outcomes = new List<char>();
            sdk.Agent.OnInterstitialAdReadyEvent += () => outcomes.Add('F');
            sdk.Agent.OnInterstitialAdLoadFailedEvent += _ => outcomes.Add('-');
            sdk.Agent.Init(KEY, IronSourceAdUnits.INTERSTITIAL);
            for (var i = 0; i < 16; i++)
            {
                // A filled advert is spent by a show that fails, so each round loads afresh.
                sdk.Agent.LoadInterstitial();
                sdk.StepSeconds(1f);
                if (sdk.Agent.IsInterstitialReady())
                {
                    // A kept advert would make the next load raise no event, and the string would
                    // fall short of one outcome per round. The failed show uses it up.
                    sdk.Agent.FailNextShow(1, "spend");
                    sdk.Agent.ShowInterstitial();
                    sdk.StepFrames(1);
                }
            }
            return new string(outcomes.ToArray());
        }

        var first = Draws(11);
        Assert.Equal(16, first.Length);
        // Both outcomes have to occur, or equal strings would prove nothing about the seed.
        Assert.Contains('F', first);
        Assert.Contains('-', first);
        Assert.Equal(first, Draws(11));
        Assert.NotEqual(first, Draws(12));
    }

    [Fact]
    public void Before_init_the_sdk_answers_as_an_uninitialised_one_and_fails_every_request()
    {
        using var sdk = new SdkHost();
        var heard = Listen(sdk.Agent);

        Assert.False(sdk.Agent.IsInterstitialReady());
        Assert.False(sdk.Agent.IsRewardedVideoAvailable());
        // The three requests fail with the same error, each through the failure callback of its
        // own unit, and in the order they were made.
        sdk.Agent.LoadInterstitial();
        sdk.Agent.ShowRewardedVideo();
        sdk.Agent.LoadBanner(IronSourceBannerSize.BANNER, IronSourceBannerPosition.TOP);
        sdk.StepSeconds(2f);

        Assert.Equal(
            [
                "interstitial load failed 508: Init has not been called",
                "rewarded show failed 508: Init has not been called",
                "banner load failed 508: Init has not been called",
            ],
            heard.Events);
        Assert.Null(sdk.Agent.Banner);
        Assert.False(sdk.Agent.IsInitialized);
    }

    [Fact]
    public void In_the_window_an_interstitial_blocks_the_games_input_and_closes_only_by_its_button_after_the_countdown()
    {
        using var sdk = new SdkHost(windowed: true);
        var heard = InterstitialReady(sdk);

        sdk.Agent.ShowInterstitial();
        // Input is blocked inside the call, before any frame has run, so a press in the very next
        // frame cannot reach the game.
        Assert.True(sdk.Runtime.Input.Blocked);
        // The middle of the 540 × 960 window.
        sdk.Host.Input.Press(270f, 480f);
        sdk.StepFrames(1);
        Assert.False(sdk.Runtime.Input.Pointer.IsDown); // the game does not see the press
        sdk.Host.Input.Release();
        sdk.StepFrames(1);
        Assert.False(sdk.Agent.PressClose()); // no close button during the countdown
        // A tap where the button will appear has no effect before the countdown ends.
        sdk.Tap(sdk.Layout.CloseButton.Centre);
        Assert.NotNull(sdk.Agent.Showing);

        sdk.StepSeconds(30f); // long past the countdown: the window waits for the player
        Assert.True(sdk.Agent.Showing!.CanClose);
        sdk.Tap(sdk.Layout.CloseButton.Centre);

        Assert.Null(sdk.Agent.Showing);
        Assert.False(sdk.Runtime.Input.Blocked);
        // The filter drops the rewarded video's availability events, which also arrive because all
        // the units were initialised.
        Assert.Equal(["interstitial ready", "interstitial opened", "interstitial show succeeded", "interstitial closed"],
            heard.Events.Where(e => e.StartsWith("interstitial", StringComparison.Ordinal)));
    }

    [Fact]
    public void Without_a_window_an_advert_closes_by_itself_once_the_countdown_and_the_delay_are_over()
    {
        using var sdk = new SdkHost();
        var heard = InterstitialReady(sdk);
        Assert.True(sdk.Agent.AutoCloses);
        Assert.True(sdk.Agent.IsDeterministic);

        sdk.Agent.ShowInterstitial();
        var shownAt = sdk.Runtime.Time.UnscaledTimeSinceStart;
        sdk.StepUntil(() => heard.Events.Contains("interstitial closed"));

        // Two seconds of countdown and a delay of half a second make 2.5, measured on the unscaled
        // clock and compared to three decimals.
        Assert.Equal(shownAt + 2.5f, sdk.Runtime.Time.UnscaledTimeSinceStart, 3);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_rewarded_video_pays_only_when_watched_to_the_end(bool closedEarly)
    {
        using var sdk = new SdkHost(windowed: true);
        var heard = Listen(sdk.Agent);
        sdk.Agent.Init(KEY, AllUnits);
        sdk.StepUntil(() => sdk.Agent.IsRewardedVideoAvailable());
        // Drops the availability event raised by loading, so the list starts at the show.
        heard.Events.Clear();

        sdk.Agent.ShowRewardedVideo();
        // The video lasts three seconds: 1.5 stops halfway, 3.25 is just past the end.
        sdk.StepSeconds(closedEarly ? 1.5f : 3.25f);
        Assert.Equal(!closedEarly, sdk.Agent.Showing!.IsWatched);
        Assert.True(sdk.Agent.PressClose());
        // The closing callback is delivered in the next frame.
        sdk.StepFrames(1);

        // Showing uses up the loaded video, hence "available False" in both cases. When it is
        // watched to the end, the reward arrives before the close; closed early, there is neither
        // an "ended" nor a reward.
        string[] expected = closedEarly
            ? ["rewarded opened", "available False", "rewarded started", "rewarded closed"]
            : ["rewarded opened", "available False", "rewarded started", "rewarded ended", "rewarded DefaultRewardedVideo : Reward : 1", "rewarded closed"];
        Assert.Equal(expected, heard.Events);
        sdk.StepSeconds(1f);
        Assert.Equal("available True", heard.Events[^1]); // the SDK loads the next one by itself
    }

    [Fact]
    public void A_reward_set_to_follow_the_close_arrives_that_long_after_it()
    {
        // The reward normally comes before the close. This setting turns the order round, so the
        // game cannot rely on having been paid by the time the advert closes.
        using var sdk = new SdkHost(a => a.rewardAfterCloseSeconds = 0.75f);
        var times = new Dictionary<string, float>();
        sdk.Agent.OnRewardedVideoAdClosedEvent += () => times["closed"] = sdk.Runtime.Time.UnscaledTimeSinceStart;
        sdk.Agent.OnRewardedVideoAdRewardedEvent += _ => times["rewarded"] = sdk.Runtime.Time.UnscaledTimeSinceStart;
        sdk.Agent.Init(KEY, AllUnits);
        sdk.StepUntil(() => sdk.Agent.IsRewardedVideoAvailable());

        sdk.Agent.ShowRewardedVideo();
        // No close is pressed: without a window the advert closes by itself, which starts the wait
        // for the reward.
        sdk.StepUntil(() => times.ContainsKey("rewarded"));

        Assert.Equal(times["closed"] + 0.75f, times["rewarded"], 3);
    }

    [Fact]
    public void An_advert_stands_still_while_the_app_is_paused_and_goes_on_when_it_resumes()
    {
        using var sdk = new SdkHost();
        sdk.Agent.Init(KEY, AllUnits);
        sdk.StepUntil(() => sdk.Agent.IsRewardedVideoAvailable());
        sdk.Agent.ShowRewardedVideo();
        sdk.StepSeconds(1f);
        var show = sdk.Agent.Showing!;

        sdk.Agent.OnApplicationPause(true);
        var elapsed = show.Elapsed;
        // Ten seconds would be enough for the three-second video to end and close by itself if the
        // pause did not hold it.
        sdk.StepSeconds(10f);
        Assert.Same(show, sdk.Agent.Showing);
        Assert.Equal(elapsed, show.Elapsed);
        sdk.Agent.OnApplicationPause(false);
        sdk.StepSeconds(1f);

        // Only the second after resuming is added; the ten paused ones are not caught up.
        Assert.Equal(elapsed + 1f, show.Elapsed, 3);
        Assert.Equal(["onApplicationPause(true)", "onApplicationPause(false)"], sdk.Agent.Calls.Where(c => c.StartsWith("onApp", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_long_run_keeps_the_latest_calls_only()
    {
        using var sdk = new SdkHost();
        // Even steps pause and odd ones resume. The last index, twice the limit plus 2, is even,
        // so the newest entry must be a pause.
        for (var i = 0; i < IronSourceAgent.MAX_RECORDED_CALLS * 2 + 3; i++) sdk.Agent.OnApplicationPause(i % 2 == 0);

        // The range leaves room for old entries to be dropped in blocks of up to half the limit,
        // not only one at a time.
        Assert.InRange(sdk.Agent.Calls.Count, IronSourceAgent.MAX_RECORDED_CALLS / 2, IronSourceAgent.MAX_RECORDED_CALLS);
        Assert.Equal("onApplicationPause(true)", sdk.Agent.Calls[^1]);
    }

    [Fact]
    public void Showing_while_an_advert_is_on_screen_fails_with_its_own_code_and_keeps_the_one_shown()
    {
        using var sdk = new SdkHost();
        var heard = Listen(sdk.Agent);
        sdk.Agent.Init(KEY, AllUnits);
        sdk.Agent.LoadInterstitial();
        // Both adverts are ready, so the refusal below can only come from the one on screen, not
        // from a missing video.
        sdk.StepUntil(() => sdk.Agent.IsInterstitialReady() && sdk.Agent.IsRewardedVideoAvailable());
        sdk.Agent.ShowInterstitial();
        var show = sdk.Agent.Showing;

        sdk.Agent.ShowRewardedVideo();
        sdk.StepFrames(1);

        Assert.Same(show, sdk.Agent.Showing);
        Assert.Contains("rewarded show failed 1036: Show Fail - An ad is already showing", heard.Events);
        // The refused show does not use up the loaded video.
        Assert.True(sdk.Agent.IsRewardedVideoAvailable());
    }

    [Fact]
    public void Init_keeps_only_the_length_of_the_key_and_validation_says_what_it_found_without_it()
    {
        using var sdk = new SdkHost();

        sdk.Agent.ValidateIntegration();
        // An empty key leaves the SDK uninitialised but is still recorded, as "none". A later call
        // with a key succeeds.
        sdk.Agent.Init("", AllUnits);
        Assert.False(sdk.Agent.IsInitialized);
        sdk.Agent.Init(KEY, AllUnits);
        sdk.Agent.ValidateIntegration();
        sdk.Agent.ShouldTrackNetworkState(true);

        Assert.Equal(
            [
                "validateIntegration",
                "init(appKey: none, adUnits: [rewardedvideo, banner, interstitial])",
                $"init(appKey: {KEY.Length} characters, adUnits: [rewardedvideo, banner, interstitial])",
                "validateIntegration",
                "shouldTrackNetworkState(true)",
            ],
            sdk.Agent.Calls);
        Assert.Equal(KEY.Length, sdk.Agent.AppKeyLength);
        Assert.True(sdk.Agent.IsTrackingNetworkState);
        Assert.Contains(sdk.Log.Lines, l => l.Message.StartsWith("Ad SDK integration: initialised", StringComparison.Ordinal));
        Assert.Contains("Ad SDK: init failed: no app key was given.", sdk.Log.Errors);
        // The recorded calls and the log may show the key's length, 13 characters here, but never
        // its text.
        Assert.DoesNotContain(sdk.Log.Lines, l => l.Message.Contains(KEY, StringComparison.Ordinal));
    }

    /// <summary>
    /// The strip is 75 high, so at the bottom of the 960-high window its top lies at 885.
    /// </summary>
    [Theory]
    [InlineData(IronSourceBannerPosition.TOP, 0f)]
    [InlineData(IronSourceBannerPosition.BOTTOM, 960f - 75f)]
    public void A_banner_is_a_strip_at_its_edge_shown_once_loaded_and_hidden_shown_and_destroyed_on_request(IronSourceBannerPosition position, float top)
    {
        using var sdk = new SdkHost();
        var heard = Listen(sdk.Agent);
        sdk.Agent.Init(KEY, AllUnits);

        sdk.Agent.LoadBanner(IronSourceBannerSize.SMART, position);
        // There is no banner object until the load has answered. After that it is visible at once,
        // without a call to show it.
        Assert.Null(sdk.Agent.Banner);
        sdk.StepSeconds(1f);

        var banner = sdk.Agent.Banner!;
        Assert.True(banner.IsVisible);
        Assert.Equal(new AdRect(0f, top, 540f, 75f), sdk.Layout.Banner(banner));
        // Unlike a full-window advert, a banner leaves the game's input open.
        Assert.False(sdk.Runtime.Input.Blocked);
        sdk.Agent.HideBanner();
        // Hiding keeps the loaded banner, so it can be shown again without a new load; only
        // destroying it removes the object.
        Assert.False(banner.IsVisible);
        sdk.Agent.DisplayBanner();
        Assert.True(banner.IsVisible);
        sdk.Agent.DestroyBanner();
        Assert.Null(sdk.Agent.Banner);
        Assert.Contains("banner loaded", heard.Events);
    }

    [Fact]
    public void The_advertised_games_button_is_a_click_and_the_advert_stays_on_screen()
    {
        using var sdk = new SdkHost(windowed: true);
        var heard = InterstitialReady(sdk);
        sdk.Agent.ShowInterstitial();

        // A click is reported to the game but does not close the advert, so input remains with it
        // until the close button is used.
        sdk.Tap(sdk.Layout.CallToAction.Centre);

        Assert.Contains("interstitial clicked", heard.Events);
        Assert.NotNull(sdk.Agent.Showing);
    }

    [Fact]
    public void The_placement_text_is_its_name_reward_and_amount_joined_by_colons()
    {
        // The rewarded event in Listen is written with this text, so a change of format also
        // breaks the expected lists there.
        Assert.Equal("Home : Coins : 25", new IronSourcePlacement("Home", "Coins", 25).ToString());
        Assert.Equal(1, (int)IronSourceBannerPosition.TOP);
        Assert.Equal(2, (int)IronSourceBannerPosition.BOTTOM);
    }

    /// <summary>
    /// Listens before initialising, so the returned list holds the events from the very start,
    /// including those of the rewarded video that loads by itself.
    /// </summary>
    private static Heard InterstitialReady(SdkHost sdk)
    {
        var heard = Listen(sdk.Agent);
        sdk.Agent.Init(KEY, AllUnits);
        sdk.Agent.LoadInterstitial();
        sdk.StepUntil(() => sdk.Agent.IsInterstitialReady());
        return heard;
    }

    /// <summary>
    /// Writes each callback as a short text, in order of arrival across all the units. Errors and
    /// placements are added by their ToString, which is where endings such as "509: No ads to show"
    /// come from. The expected lists match these texts exactly, so rewording one means changing the
    /// tests that name it.
    /// </summary>
    private static Heard Listen(IronSourceAgent agent)
    {
        var heard = new Heard();
        agent.OnInterstitialAdReadyEvent += () => heard.Events.Add("interstitial ready");
        agent.OnInterstitialAdLoadFailedEvent += e => heard.Events.Add($"interstitial load failed {e}");
        agent.OnInterstitialAdOpenedEvent += () => heard.Events.Add("interstitial opened");
        agent.OnInterstitialAdShowSucceededEvent += () => heard.Events.Add("interstitial show succeeded");
        agent.OnInterstitialAdShowFailedEvent += e => heard.Events.Add($"interstitial show failed {e}");
        agent.OnInterstitialAdClickedEvent += () => heard.Events.Add("interstitial clicked");
        agent.OnInterstitialAdClosedEvent += () => heard.Events.Add("interstitial closed");
        agent.OnRewardedVideoAvailabilityChangedEvent += a => heard.Events.Add($"available {a}");
        agent.OnRewardedVideoAdOpenedEvent += () => heard.Events.Add("rewarded opened");
        agent.OnRewardedVideoAdStartedEvent += () => heard.Events.Add("rewarded started");
        agent.OnRewardedVideoAdEndedEvent += () => heard.Events.Add("rewarded ended");
        agent.OnRewardedVideoAdRewardedEvent += p => heard.Events.Add($"rewarded {p}");
        agent.OnRewardedVideoAdClosedEvent += () => heard.Events.Add("rewarded closed");
        agent.OnRewardedVideoAdShowFailedEvent += e => heard.Events.Add($"rewarded show failed {e}");
        agent.OnBannerAdLoadedEvent += () => heard.Events.Add("banner loaded");
        agent.OnBannerAdLoadFailedEvent += e => heard.Events.Add($"banner load failed {e}");
        return heard;
    }

    private sealed class Heard
    {
        public List<string> Events { get; } = new();
    }
}
