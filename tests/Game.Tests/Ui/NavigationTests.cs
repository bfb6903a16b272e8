/*
 * Plays a full game through its windows: win and claim, loss, restart, continue, update prompt,
 * settings and debug panel. After each move the tests compare the window stack, progress,
 * analytics and ad calls with what a player should get. Start leaves the game ready to play and
 * LoseWith goes on to the restart window. Time is simulated at 60 frames a second, so delays are
 * checked by counting frames. Level settings have to be changed before the drag that starts an
 * attempt.
 */
using Gobble.Art.Sounds;
using Gobble.Engine;
using Gobble.Engine.Input;
using Gobble.Platform.Ads;
using Gobble.Platform.Debug;
using Gobble.Platform.RemoteSettings;
using Gobble.Tests.Audio;
using Integration.Scripts.Ads;
using UI.Windows.AppUpdateWindow;

namespace Gobble.Tests.Ui;

/// <summary>The game's whole navigation, walked through the real composition root as a player would.</summary>
public sealed class NavigationTests
{
    /// <summary>
    /// QuickAds is applied first and the test's own change after it, so a test states only what
    /// differs, such as a fill rate of 0. The caller disposes the game.
    /// </summary>
    private static TestGame Start(Action<AdNetworkSettings>? ads = null, Action<string>? beforeStart = null, params string[] arguments)
    {
        var game = TestGame.Start(overrides: o => o.AdNetwork = s =>
        {
            TestGame.QuickAds(s);
            ads?.Invoke(s);
        }, beforeStart: beforeStart, arguments: arguments).StepUntilPlaying();
        game.StepFrames(2);
        return game;
    }

    /// <summary>
    /// Counts exact matches in the whole call log, including calls made earlier in the run, so a
    /// test that expects one more show takes the count beforehand.
    /// </summary>
    private static int ShowCalls(TestGame game, string call) => game.Sdks.Ads.Calls.Count(c => c == call);

    // Plays the first attempt until the timer runs out, with a share of the food eaten.
    private static void LoseWith(TestGame game, float share, float levelTime = 3f)
    {
        // The attempt takes its limit when the drag starts it, so this line has to come first. A
        // limit of 3 allows (3 + 3) * 60 = 360 frames, enough for the time to run out and for the
        // window that follows about a second and a half later.
        game.Resolve<LevelSettings>().levelTimer = levelTime;
        game.Drag();
        game.Eat(share);
        game.StepUntil(() => game.IsOnTop<RestartWindowController>(), maxFrames: (int)((levelTime + 3f) * 60f));
    }

    [Fact]
    public void The_ui_starts_on_the_main_screen_alone_with_every_other_window_hidden()
    {
        using var game = Start();

        Assert.Equal([typeof(MainScreenWindowController)], game.WindowStack());
        Assert.Equal(
            [typeof(RestartWindowController), typeof(VictoryWindowController), typeof(MainScreenWindowController),
                typeof(GameScreenWindowController), typeof(AppUpdateWindowController)],
            game.Windows().RegisteredWindows);
        // The other views exist from the start and are only inactive, which is why they can be
        // looked up while hidden.
        Assert.True(game.View<MainScreenWindowView>().GameObject.ActiveSelf);
        Assert.False(game.View<GameScreenWindowView>().GameObject.ActiveSelf);
        Assert.False(game.View<VictoryWindowView>().GameObject.ActiveSelf);
        Assert.False(game.View<RestartWindowView>().GameObject.ActiveSelf);
        Assert.False(game.View<AppUpdateWindowView>().GameObject.ActiveSelf);
        // Currentlevel counts from zero and the bar from one, so level 0 reads as 1 with 2 as the
        // next.
        Assert.Equal(("1", "2"), (game.View<LevelBarView>().currentLevelText!.Value, game.View<LevelBarView>().nextLevelText!.Value));
        Assert.Empty(game.Log.Errors);
    }

    [Fact]
    public void A_win_goes_from_the_first_drag_to_the_game_screen_the_victory_a_second_later_and_a_claim_to_the_next_level()
    {
        using var game = Start();
        var progress = game.Progress();
        var coinsBefore = progress.Coins;

        game.Drag();
        // Each switch hides (pops) the top window first, so one window is open at a time.
        Assert.Equal([typeof(GameScreenWindowController)], game.WindowStack());
        Assert.Equal("00:30", game.View<GameScreenWindowView>().levelTimerText!.Value);

        // Frame numbers are positive once the game runs, so -1 marks a win that has not happened
        // yet.
        var wonAt = -1L;
        game.Level().OnLevelCompleted += () => wonAt = game.Frames;
        game.Eat(1f);
        Assert.True(wonAt > 0);
        game.StepSeconds(0.9f);
        Assert.Equal(1f, game.View<LevelBarView>().fillAmountImage!.FillAmount, 2);
        Assert.True(game.IsOnTop<GameScreenWindowController>());
        game.StepUntil(() => game.IsOnTop<VictoryWindowController>(), 30);
        // A second is 60 frames. The small range allows for the frame in which the win is reported
        // and the one in which the window is noticed.
        Assert.InRange(game.Frames - wonAt, 59, 62);

        var victory = game.View<VictoryWindowView>();
        Assert.Equal("LEVEL 1", victory.levelText!.Value);
        Assert.Equal("50", victory.rewardLabel!.Value);
        // An ad has to be ready here, or the extra interstitial expected after the claim could be
        // missing for lack of one.
        Assert.True(game.Resolve<AdsService>().InterstitialAwailable);
        var interstitials = ShowCalls(game, "showInterstitial");

        var coins = new List<int> { progress.Coins };
        // The event can fire with the coins unchanged, so a total is added only when it differs
        // from the last. The list then holds each step of the payment, from the starting total up
        // to 50 more.
        progress.OnLevelChanged += () =>
        {
            if (progress.Coins != coins[^1]) coins.Add(progress.Coins);
        };
        game.Tap(victory.claimButton!);
        game.Tap(victory.claimButton!);
        game.StepUntil(() => game.IsOnTop<MainScreenWindowController>(), maxFrames: 8 * 60);

        // One credit per landed coin, 50 in all, however often the claim was tapped.
        Assert.Equal(Enumerable.Range(coinsBefore, 51), coins);
        Assert.Equal(50, victory.coinsCountView!.Count - coinsBefore);
        Assert.Equal(interstitials + 1, ShowCalls(game, "showInterstitial"));
        Assert.Equal(1, progress.Currentlevel);
        var bar = game.View<LevelBarView>();
        Assert.Equal(("2", "3", 0f), (bar.currentLevelText!.Value, bar.nextLevelText!.Value, bar.fillAmountImage!.FillAmount));
        Assert.Equal([typeof(MainScreenWindowController)], game.WindowStack());
        Assert.Equal(0, game.Level().CurrentLevel!.CurrentEatenItems);
    }

    /// <summary>Eats what is left of the live level during its first Update: a win inside the frame.</summary>
    private sealed class EatRestOnUpdate : Component
    {
        /// <summary>
        /// Assigned right after AddComponent and read in the first Update, so it has to be set
        /// before the next frame is stepped.
        /// </summary>
        public LevelController Controller = null!;

        protected override void Update()
        {
            // Where is evaluated as the loop runs, so an item that an earlier Move caused to be
            // eaten is skipped when its turn comes.
            foreach (var item in Controller.CurrentLevel!.AllItems.Where(i => !i.IsEaten)) item.Move(Controller.player.Transform);
            // One pass is enough. Left enabled, it would go on to eat the food of the level built
            // after the win.
            Enabled = false;
        }
    }

    [Theory]
    [InlineData(-1)] // pressed in the very frame the last bite wins, before the bite
    [InlineData(1)]
    [InlineData(30)]
    public void A_press_after_a_win_starts_no_new_attempt_and_the_reward_is_still_paid(int framesAfterWin)
    {
        using var game = Start();
        var coinsBefore = game.Progress().Coins;
        var won = 0;
        game.Level().OnLevelCompleted += () => won++;
        game.Drag();
        // Half the food stays on the floor, so the winning bite can be placed exactly before or
        // after the press.
        game.Eat(0.5f);
        var screen = game.Runtime.Screen;
        var from = new System.Numerics.Vector2(screen.Width / 2f, screen.Height * 0.6f);
        // The press is not released, so the finger is still down while the win is handled. The
        // release follows 12 frames after the win has been checked.
        void Press() => game.Host.Input.Drag(from, from + new System.Numerics.Vector2(30f, -60f), 8, release: false);

        if (framesAfterWin < 0)
        {
            Press();
            // The eater is added after the press is given, and the single frame stepped next has
            // to deal with both the held finger and the win.
            new GameObject("EatRest", game.Scene(UiSteps.GAME)!).AddComponent<EatRestOnUpdate>().Controller = game.Level();
            game.StepFrames(1);
        }
        else
        {
            game.Eat(1f);
            game.StepFrames(framesAfterWin);
            Press();
        }
        Assert.Equal(1, won);
        game.StepFrames(12);
        game.Host.Input.Release();
        // This outlasts the first level's 30 seconds, so an attempt started by the press would run
        // out of time and show up as level_failed.
        game.StepSeconds(35f);

        Assert.Single(game.Analytics.Names, n => n == "level_start");
        Assert.DoesNotContain("level_failed", game.Analytics.Names);
        Assert.Equal(1, game.Progress().LevelAttemptsCount);
        Assert.False(game.Level().LevelTimer.IsStarted);
        Assert.True(game.IsOnTop<VictoryWindowController>());
        game.Tap(game.View<VictoryWindowView>().claimButton!);
        game.StepUntil(() => game.IsOnTop<MainScreenWindowController>(), maxFrames: 8 * 60);
        Assert.Equal(coinsBefore + 50, game.Progress().Coins);
        Assert.Equal(1, game.Progress().Currentlevel);

        // The level made after the win takes its first attempt as usual.
        game.Drag();
        // One start belongs to the won attempt and one to this drag, so the press after the win
        // has added none.
        Assert.Equal(2, game.Analytics.Names.Count(n => n == "level_start"));
    }

    [Fact]
    public void A_claim_inside_the_interstitial_cool_down_goes_straight_to_the_next_level()
    {
        using var game = Start();
        // With interstitials off in the live config, the claim has to lead on without an ad, so
        // the count taken below must not change.
        game.Resolve<Integration.Scripts.RemoteConfig.GameRemoteConfig>().interEnabled = false;
        game.Drag();
        game.Eat(1f);
        game.StepUntil(() => game.IsOnTop<VictoryWindowController>(), 120);
        var interstitials = ShowCalls(game, "showInterstitial");

        game.Tap(game.View<VictoryWindowView>().claimButton!);
        // A fixed step instead of a wait makes this a deadline too: the main screen has to be back
        // within 2.1 seconds of the claim.
        game.StepSeconds(2.1f);

        Assert.True(game.IsOnTop<MainScreenWindowController>());
        Assert.Equal(interstitials, ShowCalls(game, "showInterstitial"));
        Assert.Equal(1, game.Progress().Currentlevel);
    }

    [Fact]
    public void A_loss_shows_the_restart_window_a_second_and_a_half_later_with_the_share_eaten()
    {
        using var game = Start();
        game.Resolve<LevelSettings>().levelTimer = 3f;
        game.Drag();
        game.Eat(0.4f);
        var lostAt = -1L;
        game.Level().OnLevelFailed += () => lostAt = game.Frames;
        game.StepUntil(() => lostAt > 0, 4 * 60);
        Assert.Equal("00:00", game.View<GameScreenWindowView>().levelTimerText!.Value);

        game.StepUntil(() => game.IsOnTop<RestartWindowController>(), 120);

        // A second and a half is 90 frames, with one fewer or two more accepted.
        Assert.InRange(game.Frames - lostAt, 89, 92);
        var restart = game.View<RestartWindowView>();
        // The first check ties the header to the level's own figure, and the second ties that
        // figure to the 0.4 eaten above.
        Assert.Equal($"{game.Level().CurrentProgress}% COMPLETED", restart.header!.Value);
        Assert.Equal("40% COMPLETED", restart.header.Value);
        Assert.True(restart.continueButton!.IsActiveAndEnabled);
        Assert.True(restart.timerCircle!.IsRunning);
        // While the circle offers a continue, the plain restart button stays hidden. The
        // tap-to-restart button is held back at first and has to be there 1.55 seconds later.
        Assert.False(restart.restartButton!.IsActiveAndEnabled);
        Assert.False(restart.tapToRestartButton!.IsActiveAndEnabled);
        game.StepSeconds(1.55f);
        Assert.True(restart.tapToRestartButton.IsActiveAndEnabled);
    }

    [Fact]
    public void The_final_seconds_start_the_big_count_down_once_per_attempt()
    {
        using var game = Start();
        // With 8 seconds to play, 2 seconds of play leave 00:06 and no count-down. One more second
        // leaves 5, where the count-down starts, with 5 as its first value.
        game.Resolve<LevelSettings>().levelTimer = 8f;
        game.Drag();
        var screen = game.View<GameScreenWindowView>();
        game.StepSeconds(2f);
        Assert.False(screen.RunEndTimer);
        Assert.Equal("00:06", screen.levelTimerText!.Value);

        game.StepSeconds(1f);

        Assert.True(screen.RunEndTimer);
        Assert.True(screen.endTimerText!.targetImage!.Enabled);
        Assert.Equal(5, screen.endTimerText.currentValue);
    }

    [Fact]
    public void A_level_won_during_the_final_seconds_leaves_the_count_down_ready_for_the_next_level()
    {
        using var game = Start();
        game.Resolve<Integration.Scripts.RemoteConfig.GameRemoteConfig>().interEnabled = false;
        // Of 7 seconds, 2.5 are played before the win, which leaves 4.5. That is inside the last
        // five, so the win interrupts a running count-down.
        game.Resolve<LevelSettings>().levelTimer = 7f;
        var screen = game.View<GameScreenWindowView>();
        game.Drag();
        game.StepSeconds(2.5f);
        Assert.True(screen.RunEndTimer);
        game.Eat(1f);
        game.StepUntil(() => game.IsOnTop<VictoryWindowController>(), 120);
        game.Tap(game.View<VictoryWindowView>().claimButton!);
        game.StepUntil(() => game.IsOnTop<MainScreenWindowController>(), 4 * 60);
        // Six seconds outlast a count-down from five, so one still running from the won level
        // would have ended before the next attempt.
        game.StepSeconds(6f);

        game.Drag();
        // The new attempt has to begin with the flag cleared, then set it again after the same 2.5
        // seconds. A flag left over from the won level would fail here.
        Assert.False(screen.RunEndTimer);
        game.StepSeconds(2.5f);

        Assert.True(screen.RunEndTimer);
        Assert.True(screen.endTimerText!.targetImage!.Enabled);
    }

    [Fact]
    public void Restart_shows_an_interstitial_rebuilds_the_level_and_returns_to_the_main_screen()
    {
        // The network fills no rewarded video, and the config below turns them off as well. The
        // window then opens with both restart buttons in place of the continue button and its
        // circle.
        using var game = Start(ads => ads.rewardedFillRate = 0f);
        game.Resolve<Integration.Scripts.RemoteConfig.GameRemoteConfig>().rewardedEnabled = false;
        LoseWith(game, 0.5f);
        var restart = game.View<RestartWindowView>();
        Assert.False(restart.continueButton!.IsActiveAndEnabled);
        Assert.False(restart.timerCircle!.IsActiveAndEnabled);
        Assert.True(restart.restartButton!.IsActiveAndEnabled);
        Assert.True(restart.tapToRestartButton!.IsActiveAndEnabled);
        var interstitials = ShowCalls(game, "showInterstitial");
        // The attempt number rises when the level is rebuilt, which tells a restarted level from
        // one that was merely kept, even though Currentlevel stays at 0.
        var attempt = game.Level().CurrentLevel!.Attempt;

        game.Tap(restart.restartButton);
        game.StepUntil(() => game.IsOnTop<MainScreenWindowController>(), 6 * 60);

        Assert.Equal(interstitials + 1, ShowCalls(game, "showInterstitial"));
        Assert.Equal(attempt + 1, game.Level().CurrentLevel!.Attempt);
        Assert.Equal(0, game.Level().CurrentLevel!.CurrentEatenItems);
        Assert.Equal(0, game.Progress().Currentlevel);
        Assert.Equal(0f, game.View<LevelBarView>().fillAmountImage!.FillAmount);
    }

    [Fact]
    public void Continue_with_a_paying_video_goes_on_with_the_same_level_and_its_eaten_food_and_stops_the_circle_meanwhile()
    {
        using var game = Start();
        LoseWith(game, 0.5f);
        var restart = game.View<RestartWindowView>();
        // The reference is kept so that Assert.Same can show later that play went on in this very
        // level and not in a rebuilt copy.
        var level = game.Level().CurrentLevel!;
        var eaten = level.CurrentEatenItems;
        var restarts = 0;
        restart.RestartButtonListener += () => restarts++;

        game.Tap(restart.continueButton!);

        // The video is requested by the tap itself. From then on the circle stands still and the
        // buttons cannot be pressed, so neither a second video nor a restart can begin underneath
        // it.
        Assert.Equal(1, ShowCalls(game, "showRewardedVideo"));
        Assert.False(restart.timerCircle!.IsRunning);
        Assert.False(restart.continueButton!.IsInteractable());
        // Passes if the button is hidden, or shown but not interactable. Only a button that could
        // be pressed fails.
        Assert.False(restart.tapToRestartButton!.IsActiveAndEnabled && restart.tapToRestartButton.IsInteractable());
        // Longer than the circle's count-down: its automatic restart must not run under the video.
        game.StepUntil(() => game.IsOnTop<MainScreenWindowController>(), (int)((restart.timer + 4f) * 60f));

        Assert.Equal(0, restarts);
        Assert.Same(level, game.Level().CurrentLevel);
        Assert.Equal(eaten, level.CurrentEatenItems);
        Assert.Equal(1, ShowCalls(game, "showRewardedVideo"));

        game.Drag();
        Assert.True(game.IsOnTop<GameScreenWindowController>());
        // The continued attempt gets the full 3 seconds set by LoseWith again, although the eaten
        // food is kept.
        Assert.Equal("00:03", game.View<GameScreenWindowView>().levelTimerText!.Value);
    }

    [Fact]
    public void After_a_continue_the_body_is_as_round_as_the_eaten_share_says_on_the_main_screen_and_in_the_next_attempt()
    {
        using var game = Start();
        LoseWith(game, 0.31f);
        var level = game.Level().CurrentLevel!;
        var view = game.Level().player.PlayerView;
        // Roundness is the weight of the mesh's blend shape 0, which grows in line with the share
        // eaten: with a maxWeight of 100, a share of 0.3 would give 30.
        float Weight() => view.mesh.GetBlendShapeWeight(0);
        var share = level.Progress;
        // Food goes in whole items, so the share can land a little off 0.31. The checks below use
        // the measured share for that reason.
        Assert.InRange(share, 0.25f, 0.37f);
        Assert.Equal(view.maxWeight * share, Weight(), 1);

        game.Tap(game.View<RestartWindowView>().continueButton!);
        game.StepUntil(() => game.IsOnTop<MainScreenWindowController>(), 10 * 60);
        game.StepSeconds(0.5f);
        Assert.Equal(view.maxWeight * share, Weight(), 1);
        Assert.Equal(share, game.View<LevelBarView>().fillAmountImage!.FillAmount, 2);

        game.Drag();
        game.StepSeconds(1f);
        // Progress is read afresh instead of reusing share, because the character may have eaten
        // more since the drag.
        Assert.Equal(view.maxWeight * level.Progress, Weight(), 1);
    }

    [Fact]
    public void Continue_without_a_video_to_pay_turns_into_a_restart_of_the_level()
    {
        // Unlike a switch in the config, an empty ad network still leaves the continue button on
        // offer, so the lack of a video only matters once it is tapped.
        using var game = Start(ads => ads.rewardedFillRate = 0f);
        LoseWith(game, 0.5f);
        var attempt = game.Level().CurrentLevel!.Attempt;

        game.Tap(game.View<RestartWindowView>().continueButton!);
        // There is no ad to sit through, so a single second has to be enough to get back.
        game.StepUntil(() => game.IsOnTop<MainScreenWindowController>(), 60);

        Assert.Equal(0, ShowCalls(game, "showRewardedVideo"));
        Assert.Equal(attempt + 1, game.Level().CurrentLevel!.Attempt);
        Assert.Equal(0, game.Level().CurrentLevel!.CurrentEatenItems);
    }

    [Fact]
    public void When_the_circle_runs_out_the_level_restarts_by_itself()
    {
        using var game = Start();
        LoseWith(game, 0.5f);
        var restart = game.View<RestartWindowView>();
        var attempt = game.Level().CurrentLevel!.Attempt;

        // LoseWith returns as the window opens, so the circle's time is counted from here.
        // Stopping 0.2 seconds short shows that the restart does not come early.
        game.StepSeconds(restart.timer - 0.2f);
        Assert.True(game.IsOnTop<RestartWindowController>());
        game.StepUntil(() => game.IsOnTop<MainScreenWindowController>(), 6 * 60);

        Assert.Equal(attempt + 1, game.Level().CurrentLevel!.Attempt);
        Assert.Equal(0, ShowCalls(game, "showRewardedVideo"));
    }

    [Fact]
    public void A_higher_remote_minimal_version_lays_the_update_prompt_over_the_main_screen_and_its_button_opens_the_store()
    {
        // The settings file is written before the game starts, so the minimal version is already
        // there when it is compared with the installed one.
        using var game = Start(beforeStart: data =>
            File.WriteAllText(Path.Combine(data, FileRemoteSettings.DEFAULT_FILE_NAME), """{"minimal_app_version":"1.5"}"""));

        Assert.Equal([typeof(AppUpdateWindowController), typeof(MainScreenWindowController)], game.WindowStack());
        var prompt = game.View<AppUpdateWindowView>();
        Assert.True(prompt.GameObject.ActiveSelf);
        Assert.True(game.View<MainScreenWindowView>().GameObject.ActiveSelf);
        // Siblings further down the list are drawn over earlier ones, so the higher index puts the
        // prompt on top.
        Assert.True(prompt.Transform.GetSiblingIndex() > game.View<MainScreenWindowView>().Transform.GetSiblingIndex());
        Assert.Null(prompt.closeButton);
        Assert.Equal(1, game.Played(GameSound.UpdatePrompt));

        // The prompt stays open after the first tap and its button keeps working, so two taps give
        // two sounds and two opened pages.
        game.Tap(prompt.updateButton!);
        game.Tap(prompt.updateButton!);
        Assert.Equal(2, game.Played(GameSound.Button));

        var opened = ((RecordingUrlOpener)game.Runtime.Application.UrlOpener).Opened;
        Assert.Equal(["https://play.google.com/store/apps/details?id=com.gobble.game", "https://play.google.com/store/apps/details?id=com.gobble.game"],
            opened.Select(u => u.ToString()));
        Assert.True(game.IsOnTop<AppUpdateWindowController>());

        // The prompt covers the play area: a drag does not start the level.
        game.Drag();
        Assert.False(game.Level().IsLevelStarted);
    }

    [Fact]
    public void F1_opens_nothing_in_a_player_s_run()
    {
        using var game = Start();
        var panel = game.Scene(UiSteps.UI)!.FindObjectOfType<DebugOptionsPanel>()!;
        var level = game.Progress().Currentlevel;

        // The game was started without the debug argument, so the key has to leave the panel
        // closed, its list empty and the level unchanged.
        game.Host.Input.PressKey(Key.F1);
        game.StepFrames(2);

        Assert.False(panel.IsOpen);
        Assert.Empty(panel.Labels);
        Assert.Equal(level, game.Progress().Currentlevel);
    }

    [Fact]
    public void With_debug_the_panel_lists_its_four_actions_on_F1_and_next_level_and_reset_return_to_the_main_screen()
    {
        using var game = Start(arguments: "--debug");
        var panel = game.Scene(UiSteps.UI)!.FindObjectOfType<DebugOptionsPanel>()!;
        game.Host.Input.PressKey(Key.F1);
        game.StepFrames(2);
        Assert.True(panel.IsOpen);
        Assert.Equal(["Reset To Start", "Next Level", "Show UI", "Hide UI"], panel.Labels);

        game.Drag();
        // Pressed in the middle of an attempt, so the action has to leave the game screen as well
        // as move the level on.
        panel.Press("Next Level");
        Assert.Equal(1, game.Progress().Currentlevel);
        Assert.True(game.IsOnTop<MainScreenWindowController>());
        Assert.Equal("2", game.View<LevelBarView>().currentLevelText!.Value);

        game.Progress().SetCoins(300);
        // The saved analytics are compared before and after, because the reset has to clear level
        // and coins but leave this data alone. The 300 coins give it something to clear.
        var analytics = game.ReadSave("AnalyticsData");
        panel.Press("Reset To Start");
        Assert.Equal((0, 0), (game.Progress().Currentlevel, game.Progress().Coins));
        Assert.True(game.IsOnTop<MainScreenWindowController>());
        Assert.Equal("1", game.View<LevelBarView>().currentLevelText!.Value);
        Assert.Equal(analytics, game.ReadSave("AnalyticsData"));

        panel.Press("Hide UI");
        Assert.False(DebugHelper.ShowUI);
        Assert.False(game.View<HudView>().GameObject.ActiveSelf);
        // ShowUI is static and outlives this game, so this press also restores it for tests that
        // run later.
        panel.Press("Show UI");
        Assert.True(DebugHelper.ShowUI);
        Assert.True(game.View<HudView>().GameObject.ActiveSelf);

        game.Host.Input.PressKey(Key.F1);
        game.StepFrames(2);
        Assert.False(panel.IsOpen);
    }

    [Fact]
    public void With_the_debug_flag_off_the_timer_reads_zero_and_no_count_down_starts()
    {
        using var game = Start();
        game.Resolve<LevelSettings>().levelTimer = 4f;
        // With the UI hidden the text reads 00:00 although about 3 of the 4 seconds are left, and
        // the count-down stays off although 3 is within its last five.
        SROptions.Current.HideUI();
        game.Drag();
        game.StepSeconds(1f);

        var screen = game.View<GameScreenWindowView>();
        Assert.Equal("00:00", screen.levelTimerText!.Value);
        Assert.False(screen.RunEndTimer);
        // The setting outlives this game, so it is put back for the tests that follow.
        SROptions.Current.ShowUI();
    }

    [Fact]
    public void The_vibration_toggle_switches_haptics_and_is_applied_again_when_the_game_starts_next_time()
    {
        // Both games use this folder, so the second one reads what the first one saved. The inner
        // using block ends the first game before the second is started.
        using var data = new TempDirectory();
        using (var game = TestGame.Start(dataPath: data.Path).StepUntilPlaying())
        {
            game.StepFrames(2);
            var main = game.View<MainScreenWindowView>();
            Assert.False(TapticBroker.TaptickDisabled);
            game.Tap(main.settingsButton!);
            game.StepSeconds(0.5f);

            game.Tap(main.vibroButton!);
            Assert.True(game.Progress().VibroDisabled);
            Assert.True(TapticBroker.TaptickDisabled);
            // vibroOnSprite is shown while vibration is disabled and vibroOffSprite while it is
            // enabled, so swapping them to match their names would break both checks.
            Assert.Same(main.vibroOnSprite, main.vibroImage!.Sprite);
            game.Tap(main.vibroButton!);
            Assert.False(TapticBroker.TaptickDisabled);
            Assert.Same(main.vibroOffSprite, main.vibroImage.Sprite);
            // The third tap leaves vibration disabled, which is the state the next start has to
            // bring back.
            game.Tap(main.vibroButton!);
        }
        // The flag is static and would carry over into the second game. Clearing it means that
        // only the saved progress can set it again.
        TapticBroker.TaptickDisabled = false;

        using var again = TestGame.Start(dataPath: data.Path).StepUntilPlaying();
        again.StepFrames(2);
        Assert.True(TapticBroker.TaptickDisabled);
        Assert.Same(again.View<MainScreenWindowView>().vibroOnSprite, again.View<MainScreenWindowView>().vibroImage!.Sprite);
        TapticBroker.TaptickDisabled = false;
    }

    [Fact]
    public void The_settings_panel_opens_sliding_out_closes_fading_in_place_and_opens_again_from_the_same_start()
    {
        using var game = Start();
        var main = game.View<MainScreenWindowView>();
        var vibro = main.vibroButton!;
        var rect = (Gobble.Engine.Ui.RectTransform)vibro.Transform;
        var back = vibro.buttonBackImage!;
        Assert.Equal(0f, back.Color.A);
        // The gear's position is where the buttons slide out from, and the open place is measured
        // against it.
        var gear = ((Gobble.Engine.Ui.RectTransform)main.settingsButton!.Transform).AnchoredPosition;

        game.Tap(main.settingsButton!);
        game.StepSeconds(0.5f);
        Assert.True(game.ResolveIn<MainScreenWindowController>(UiSteps.UI).InSettings);
        Assert.Equal(1f, back.Color.A, 3);
        Assert.Equal(gear - main.offset2, rect.AnchoredPosition);
        Assert.True(vibro.ButtonComponent!.Enabled);
        Assert.False(main.settingsInImage!.Enabled);

        game.Tap(main.settingsButton!);
        game.StepSeconds(0.5f);
        Assert.Equal(0f, back.Color.A, 3);
        // Closing fades the button where it stands, so its position is unchanged. It is disabled
        // too, which keeps the invisible button from taking taps.
        Assert.Equal(gear - main.offset2, rect.AnchoredPosition);
        Assert.False(vibro.ButtonComponent.Enabled);
        Assert.True(main.settingsInImage.Enabled);

        game.Tap(main.settingsButton!);
        game.StepFrames(1);
        // One frame into the second opening the button is within 40 units of the gear, so it has
        // gone back to its start and is not sliding on from where it faded.
        Assert.InRange(Vector2Distance(rect.AnchoredPosition, gear), 0f, 40f);
        game.StepSeconds(0.5f);
        Assert.Equal(gear - main.offset2, rect.AnchoredPosition);
    }

    private static float Vector2Distance(System.Numerics.Vector2 a, System.Numerics.Vector2 b) => System.Numerics.Vector2.Distance(a, b);
}
