/*
 * Starts the game headless on the UI showcase scene, steps a few frames, taps one button and reads
 * the captured log to see that the press arrived and nothing failed.
 */
using Gobble.Engine;
using Gobble.Engine.Ui;

namespace Gobble.Tests.dev;

public sealed class UiShowcaseSceneTests
{
    [Fact]
    public void The_UI_showcase_builds_and_answers_a_tap_without_a_window()
    {
        using var data = new TempDirectory();
        var options = LaunchOptions.Parse(["--headless", "--scene", UiShowcaseScene.NAME, "--data-dir", data.Path, "--seed", "7"]);
        using var host = new HeadlessHost(GameBootstrap.CreateEngineOptions(options, data.Path));
        // Opened before the game starts, so that errors logged while the scene is being built also
        // reach the last assertion.
        using var log = Log.Capture();
        GameBootstrap.Start(host.Runtime, options);
        host.StepFrames(5);

        var scene = host.Runtime.Scenes.GetSceneByName(UiShowcaseScene.NAME)!;
        Assert.Single(scene.FindObjectsOfType<Button>(), b => b.Name == "Claim");
        Assert.Contains(host.Runtime.EventSystem.BuildDrawList(), c => c.Kind == UiDrawKind.Glyph);

        // The claim button sits 330 canvas units above the bottom edge, 150 high: its middle is at 757 window pixels.
        host.Input.Tap(270, 757);
        // The tap is only queued input until frames run.
        host.StepFrames(3);

        Assert.True(log.Contains("Claim pressed"));
        Assert.Empty(log.Errors);
    }
}
