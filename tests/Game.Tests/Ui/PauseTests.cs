/*
 * Drives a running game through the pause window with key presses, taps and changes of focus, then
 * checks the effect on game time, vibration and saved progress. Tests begin from StartPlaying,
 * which hands over a game whose level timer is already running. Input takes effect as frames are
 * stepped, so a press is followed by a step before the state is read. The test owns the returned
 * game and disposes it through its using declaration.
 */
using Gobble.Engine.Input;
using Gobble.GameUi;

namespace Gobble.Tests.Ui;

public sealed class PauseTests
{
    /// <summary>
    /// Hands back a game in which the drag has started the level timer, since a timer that had not
    /// started would make a check for stopped time pass for nothing. Arguments go to the game's
    /// command line.
    /// </summary>
    private static TestGame StartPlaying(params string[] arguments)
    {
        var game = TestGame.Start(arguments: arguments).StepUntilPlaying();
        game.StepFrames(2);
        game.Drag();
        // A bot that plays takes its own drag a moment after the level is made.
        game.StepUntil(() => game.ResolveIn<LevelTimer>(UiSteps.GAME).IsStarted, maxFrames: 120);
        return game;
    }

    [Fact]
    public void Esc_stops_game_time_under_the_pause_window_and_resume_lets_it_run_on()
    {
        using var game = StartPlaying();
        var timer = game.ResolveIn<LevelTimer>(UiSteps.GAME);
        var view = game.View<PauseWindowView>();

        game.Host.Input.PressKey(Key.Escape);
        game.StepFrames(1);
        // Read a frame after the press, once the pause has taken hold, so that the later
        // comparison can demand exact equality.
        var left = timer.RemainingTime;
        game.StepSeconds(3f);

        Assert.True(view.IsOpen);
        Assert.True(game.Resolve<GamePause>().IsPaused);
        Assert.Equal(left, timer.RemainingTime);
        Assert.Equal(0f, game.Runtime.Time.TimeScale);

        game.Tap(view.resumeButton!);
        game.StepSeconds(1f);

        Assert.False(view.IsOpen);
        Assert.Equal(1f, game.Runtime.Time.TimeScale);
        // One second at time scale 1 takes about 1 from the timer; the range leaves room for
        // frames spent around the tap.
        Assert.InRange(timer.RemainingTime, left - 1.2f, left - 0.9f);
    }

    [Fact]
    public void Losing_the_focus_or_minimising_pauses_and_only_the_player_resumes()
    {
        using var game = StartPlaying();
        var pause = game.Resolve<GamePause>();
        var view = game.View<PauseWindowView>();

        game.Runtime.SetFocus(false);
        game.StepFrames(1);
        Assert.True(pause.IsPaused && view.IsOpen);
        game.Runtime.SetFocus(true);
        game.StepFrames(2);
        Assert.True(pause.IsPaused, "the focus coming back resumed play behind the player's back");

        // Escape also closes an open pause window, so the same key that pauses resumes play here.
        game.Host.Input.PressKey(Key.Escape);
        game.StepFrames(2);
        Assert.False(pause.IsPaused || view.IsOpen);

        game.Runtime.SetPaused(true);
        game.StepFrames(1);
        Assert.True(pause.IsPaused && view.IsOpen);
    }

    [Fact]
    public void An_unattended_demo_plays_on_without_the_focus_but_still_pauses_on_Esc()
    {
        using var game = StartPlaying("--autoplay");
        var pause = game.Resolve<GamePause>();

        game.Runtime.SetFocus(false);
        game.StepFrames(2);
        Assert.False(pause.IsPaused);

        game.Host.Input.PressKey(Key.Escape);
        game.StepFrames(1);
        Assert.True(pause.IsPaused);
    }

    [Fact]
    public void The_settings_of_the_pause_window_switch_vibration_and_keep_it_in_the_progress_record_from_a_press_anywhere_on_the_row()
    {
        using var game = StartPlaying();
        var view = game.View<PauseWindowView>();
        game.Host.Input.PressKey(Key.Escape);
        game.StepFrames(1);
        Assert.False(view.IsShowingSettings);

        game.Tap(view.settingsButton!);
        Assert.True(view.IsShowingSettings);
        game.Tap(view.vibroLabel!);

        Assert.True(game.Progress().VibroDisabled);
        Assert.True(TapticBroker.TaptickDisabled);
        // The label follows the stored flag: disabled reads VIBRATION_OFF, and the tap on the icon
        // brings back VIBRATION_ON.
        Assert.Equal(PauseLayout.VIBRATION_OFF, view.vibroLabel!.Value);
        game.Tap(view.vibroIcon!);
        Assert.False(game.Progress().VibroDisabled);
        Assert.Equal(PauseLayout.VIBRATION_ON, view.vibroLabel.Value);
    }

    [Fact]
    public void Quit_ends_the_run_and_the_records_are_saved_on_the_way_out()
    {
        using var game = StartPlaying();
        game.Progress().SetCoins(42);
        var view = game.View<PauseWindowView>();
        game.Host.Input.PressKey(Key.Escape);
        game.StepFrames(1);

        game.Tap(view.quitButton!);
        Assert.True(game.Runtime.Application.IsQuitRequested);
        Assert.Equal(0, game.Host.Run(60));
        // The first game is shut down before another starts on its data folder, so the 42 coins
        // must come from what was written there.
        game.Shutdown();

        using var again = TestGame.Start(dataPath: game.DataPath).StepUntilPlaying();
        Assert.Equal(42, again.Progress().Coins);
    }
}
