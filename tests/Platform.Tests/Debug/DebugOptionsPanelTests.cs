/*
 * Steps a test engine at fixed frame durations to check the text the panel shows, which is empty
 * until the panel is opened.
 */
using Gobble.Engine;
using Gobble.Platform.Debug;

namespace Gobble.Platform.Tests.Debug;

public sealed class DebugOptionsPanelTests
{
    [Fact]
    public void The_open_panel_reads_out_the_frame_rate_and_frame_time_of_each_half_second()
    {
        DebugOptionsPanel panel = null!;
        using var engine = TestEngine.Start(scene => panel = new GameObject("Debug", scene).AddComponent<DebugOptionsPanel>(), frameDuration: 1f / 50f);
        engine.StepFrames(60);
        Assert.Equal("", panel.FrameRate);

        panel.Toggle();
        engine.StepSeconds(0.6f);
        Assert.Equal("50 fps · 20.0 ms", panel.FrameRate);

        engine.Host.FrameDuration = 1f / 25f;
        // Long enough for a whole half second of slow frames, even if an earlier readout mixes
        // both speeds.
        engine.StepSeconds(1.1f);
        Assert.Equal("25 fps · 40.0 ms", panel.FrameRate);
    }
}
