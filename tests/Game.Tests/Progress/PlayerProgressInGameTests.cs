/*
 * Checks the player's progress record inside a running game: how level time is taken from game
 * time, and when the record first reaches the disk. Each test starts its own game and works on the
 * live record held by its container.
 */
using Gobble.Engine;

namespace Gobble.Tests.Progress;

public sealed class PlayerProgressInGameTests
{
    [Fact]
    public void The_level_pass_time_counts_whole_seconds_of_game_time_since_the_level_started()
    {
        using var game = TestGame.Start();
        var progress = game.Resolve<PlayerProgressContainer>().Progress;
        game.StepSeconds(1f);

        progress.LevelStarted();
        // The second stepped before LevelStarted is left out, and the 2.5 stepped here is cut to
        // 2, not rounded.
        game.StepSeconds(2.5f);
        Assert.Equal(2, progress.LevelPassTime);

        game.Runtime.Time.TimeScale = 0f; // paused game time does not count
        game.StepSeconds(3f);
        Assert.Equal(2, progress.LevelPassTime);
    }

    [Fact]
    public void A_first_run_has_no_stored_progress_until_the_first_level_start_writes_it_to_disk()
    {
        using var game = TestGame.Start();
        var progress = game.Resolve<PlayerProgressContainer>().Progress;
        Assert.Equal(1, progress.CurrentLevelForView);
        Assert.False(game.Runtime.Prefs.HasKey(PlayerProgressContainer.PROGRESS_KEY));

        progress.IncreaseAttemptsCount();
        game.WaitForWrites();

        // A second store opened on the same file shows what was really written, apart from the
        // running game's memory.
        var onDisk = new PreferenceStore(Path.Combine(game.DataPath, PreferenceStore.FILE_NAME), game.Clock);
        Assert.Contains("\"_totalAttemptsCount\":1", onDisk.GetString(PlayerProgressContainer.PROGRESS_KEY), StringComparison.Ordinal);
    }
}
