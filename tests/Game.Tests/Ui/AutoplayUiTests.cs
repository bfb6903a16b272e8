using Gobble.Platform.RemoteSettings;

namespace Gobble.Tests.Ui;

/// <summary>The demo run: the bot gets past every window by itself, pressing what a player would.</summary>
public sealed class AutoplayUiTests
{
    [Fact]
    public void The_bot_closes_the_update_prompt_and_plays_level_after_level_claiming_each_win()
    {
        using var game = TestGame.Start(overrides: o => o.AdNetwork = TestGame.QuickAds,
            beforeStart: data => File.WriteAllText(Path.Combine(data, FileRemoteSettings.DEFAULT_FILE_NAME), """{"minimal_app_version":"9.0"}"""),
            arguments: "--autoplay").StepUntilPlaying();
        game.StepFrames(2);
        Assert.True(game.IsOnTop<UI.Windows.AppUpdateWindow.AppUpdateWindowController>());
        Assert.NotNull(game.View<UI.Windows.AppUpdateWindow.AppUpdateWindowView>().closeButton);

        game.StepUntil(() => game.Progress().Currentlevel >= 3, maxFrames: 120 * 60);

        Assert.DoesNotContain(typeof(UI.Windows.AppUpdateWindow.AppUpdateWindowController), game.WindowStack());
        Assert.Empty(game.Log.Errors);
    }

    [Fact]
    public void Out_of_time_the_bot_continues_after_a_rewarded_video_and_finishes_the_level()
    {
        using var game = TestGame.Start(overrides: o => o.AdNetwork = TestGame.QuickAds, arguments: "--autoplay").StepUntilPlaying();
        // The first level is under way already; the next ones get too little time to be eaten in one go.
        game.Resolve<LevelSettings>().levelTimer = 4f;
        var failures = 0;
        game.Level().OnLevelFailed += () => failures++;

        game.StepUntil(() => game.Progress().Currentlevel >= 2, maxFrames: 120 * 60);

        Assert.True(failures >= 1);
        Assert.Contains("showRewardedVideo", game.Sdks.Ads.Calls);
    }
}
