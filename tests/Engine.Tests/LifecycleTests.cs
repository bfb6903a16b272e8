using Gobble.Engine.Tests.Harness;

namespace Gobble.Engine.Tests;

public sealed class LifecycleTests
{
    [Fact]
    public void Components_of_a_scene_wake_then_start_before_their_first_update_and_are_destroyed_at_frame_end()
    {
        var trace = new Trace();
        LifecycleProbe? probe = null;
        using var engine = TestEngine.Start(scene =>
        {
            probe = new GameObject("a", scene).AddComponent<LifecycleProbe>();
            probe.Trace = trace;
        });

        Assert.Equal(["probe:Awake", "probe:OnEnable"], trace.Entries);
        engine.StepFrames(1);
        Assert.Equal(["probe:Awake", "probe:OnEnable", "probe:Start", "probe:Update", "probe:LateUpdate"], trace.Entries.Take(5));

        trace.Clear();
        GameObject.Destroy(probe!.GameObject);
        Assert.False(probe.GameObject.IsDestroyed);
        engine.StepFrames(1);
        Assert.True(probe.GameObject.IsDestroyed);
        Assert.Equal("probe:OnDisable", trace.Entries[^2]);
        Assert.Equal("probe:OnDestroy", trace.Entries[^1]);
    }
}
