/*
 * Opens the game in each UI state that the director lists and waits until the director has frozen
 * it. Frozen means a time scale of zero, so a state can be held for as long as needed. The second
 * test looks closer at the pause state and compares the level timer before and after more frames.
 */
using Core.Scenes;
using Gobble.GameUi;

namespace Gobble.Tests.Dev;

public sealed class UiStateTests
{
    /// <summary>
    /// Read from the director's own list, so a state added there is tested without a change here.
    /// </summary>
    public static TheoryData<string> States => new(UiStateDirector.States);

    private static TestGame Open(string state) => TestGame.Start(arguments: ["--ui-state", state, "--seed", "3"]);

    private static UiStateDirector DirectorOf(TestGame game) =>
        game.Scene(nameof(SceneType.Ui))!.FindObjectOfType<UiStateDirector>(includeInactive: true)!;

    [Theory]
    [MemberData(nameof(States))]
    public void Every_ui_state_is_reached_headless_and_held_without_an_error(string state)
    {
        using var game = Open(state);
        game.StepUntilPlaying();
        var director = DirectorOf(game);

        game.StepUntil(() => director.IsFrozen, maxFrames: 1200);

        Assert.Equal(0f, game.Runtime.Time.TimeScale);
        Assert.Contains($"UI state \"{state}\" ready", game.Log.Infos);
        Assert.Empty(game.Log.Errors);
    }

    [Fact]
    public void The_pause_state_holds_the_pause_window_with_its_settings_over_a_level_in_play()
    {
        using var game = Open(UiStateDirector.PAUSE);
        game.StepUntilPlaying();
        var director = DirectorOf(game);
        game.StepUntil(() => director.IsFrozen, maxFrames: 1200);
        var window = game.ResolveIn<PauseWindowView>(nameof(SceneType.Ui));
        var level = game.ResolveIn<LevelController>(nameof(SceneType.Game));
        var timer = level.LevelTimer;
        // Taken only once the state is frozen; the later comparison is exact, so even one tick of
        // the timer fails it.
        var left = timer.RemainingTime;

        game.StepSeconds(3f);

        Assert.True(game.Resolve<GamePause>().IsPaused);
        Assert.True(window.IsOpen);
        Assert.True(window.IsShowingSettings);
        Assert.True(level.CurrentProgress > 0);
        Assert.Equal(left, timer.RemainingTime);
    }
}
