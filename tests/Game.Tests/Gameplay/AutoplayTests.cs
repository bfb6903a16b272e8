/*
 * Lets the built-in bot play the designed levels one after another in a single game and expects
 * each to end in a win. The two level events write the outcome, the loop waits for it, and the
 * verdict falls only after the loop, so the output holds a line for each level played.
 */
using Xunit.Abstractions;

namespace Gobble.Tests.Gameplay;

public sealed class AutoplayTests(ITestOutputHelper output)
{
    [Fact]
    public void The_bot_wins_every_designed_level_within_the_level_time()
    {
        using var game = TestGame.Start(arguments: "--autoplay").StepUntilPlaying();
        var controller = game.ResolveIn<LevelController>("Game");
        var settings = game.Resolve<LevelSettings>();
        Assert.True(settings.PregeneratedLevelsCount >= 12, $"only {settings.PregeneratedLevelsCount} levels");
        string? outcome = null;
        controller.OnLevelCompleted += () => outcome = "won";
        controller.OnLevelFailed += () => outcome = "lost";

        var progress = game.Resolve<PlayerProgressContainer>();
        var results = new List<string>();
        for (var index = 0; index < settings.PregeneratedLevelsCount; index++)
        {
            // The bot claims each win on the victory window, which moves on to the next level.
            if (index > 0) game.StepUntil(() => progress.Progress.Currentlevel == index, maxFrames: 20 * 60);
            // Cleared only after the level has moved on; a leftover "won" would end the next wait
            // at once.
            outcome = null;
            var level = settings.GetLevel(index);
            // Three seconds of slack over the level time, counted at 60 frames a second: a 60 s
            // level gets 3780 frames.
            game.StepUntil(() => outcome != null, maxFrames: (int)((settings.LevelTimer + 3f) * 60f));
            var left = controller.LevelTimer.RemainingTime;
            output.WriteLine($"{level.Name}: {outcome} with {left:0.0} s left, {controller.CurrentLevel!.CurrentEatenItems}/{controller.CurrentLevel.ItemsCount} eaten");
            foreach (var item in controller.CurrentLevel.AllItems.Where(i => !i.IsEaten)) output.WriteLine($"  left: {item.Name} at {item.Transform.Position}");
            results.Add($"{level.Name}: {outcome}");
        }
        output.WriteLine(string.Join(",", game.Analytics.Names));
        Assert.All(results, r => Assert.EndsWith("won", r, StringComparison.Ordinal));
    }
}
