/*
 * Pins down what happens inside one frame and in which order, by stepping a headless engine and
 * reading what was recorded. Probes, a container-registered ticker, a posted action and a tween
 * write to one shared trace, so the order of its entries is the order of the calls. The frame
 * duration is chosen per test to control how many fixed steps fall in a frame.
 */
using Autofac;
using Gobble.Engine.DI;
using Gobble.Engine.Tweens;

namespace Gobble.Engine.Tests;

public sealed class FrameOrderTests
{
    private sealed class Ticker(Trace trace) : ITickable, ILateTickable, IFixedTickable
    {
        public void Tick() => trace.Add("Tick");
        public void LateTick() => trace.Add("LateTick");
        public void FixedTick() => trace.Add("FixedTick");
    }

    [Fact]
    public void Phases_begin_in_the_documented_order_every_frame()
    {
        using var engine = TestEngine.Start();
        var phases = new List<FramePhase>();
        engine.Runtime.PhaseStarted += phases.Add;

        engine.StepFrames(2);

        var once = Enum.GetValues<FramePhase>();
        // GetValues returns the enum sorted by value, so the declared values are themselves the
        // expected order, here twice for two frames.
        Assert.Equal(once.Concat(once), phases);
    }

    [Fact]
    public void One_frame_runs_continuations_updates_ticks_fixed_steps_tweens_then_destruction()
    {
        var trace = new Trace();
        LifecycleProbe? probe = null;
        // Registering under the implemented interfaces lets the engine find one object for the
        // three kinds of tick.
        var app = new DelegateInstaller(b => b.RegisterInstance(new Ticker(trace)).AsImplementedInterfaces());
        // Frames of exactly one fixed step, so each frame holds one FixedUpdate.
        using var engine = TestEngine.Start(scene =>
        {
            probe = new GameObject("p", scene).AddComponent<LifecycleProbe>();
            probe.Trace = trace;
            probe.Label = "c";
        }, [app], frameDuration: GameTime.FIXED_STEP);
        // A first frame gets the probe's Start out of the way before the trace is cleared.
        engine.StepFrames(1);

        trace.Clear();
        engine.Runtime.MainThread.Post(() => trace.Add("posted"));
        var value = 0f;
        // The tween lasts 10 s, far longer than the single step, so it is still running and
        // reports exactly one update.
        engine.Runtime.Tweens.To(() => value, v => value = v, 1f, 10f).OnUpdate(() => trace.Add("tween"));
        // Destruction waits for the end of the frame, so the probe still gets its update calls
        // first.
        engine.Runtime.WithMainThread(() => GameObject.Destroy(probe!.GameObject));
        engine.StepFrames(1);

        Assert.Equal(
            ["posted", "c:Update", "Tick", "c:LateUpdate", "LateTick", "c:FixedUpdate", "FixedTick", "tween", "c:OnDisable", "c:OnDestroy"],
            trace.Entries);
    }

    [Fact]
    public void Fixed_steps_follow_the_accumulated_game_time_and_stop_while_time_stands_still()
    {
        var trace = new Trace();
        using var engine = TestEngine.Start(scene =>
        {
            var p = new GameObject("p", scene).AddComponent<LifecycleProbe>();
            p.Trace = trace;
        }, frameDuration: 0.05f);

        engine.StepFrames(4); // 0.2 s of game time: ten steps of 0.02 s
        Assert.Equal(10, trace.Entries.Count(e => e == "probe:FixedUpdate"));

        trace.Clear();
        engine.Runtime.Time.TimeScale = 0f;
        engine.StepFrames(5);
        Assert.DoesNotContain("probe:FixedUpdate", trace.Entries);
        // Update goes on at time scale zero; only the game time that feeds the fixed steps stands
        // still.
        Assert.Contains("probe:Update", trace.Entries);
    }

    [Fact]
    public void A_long_stall_is_cut_to_a_bounded_number_of_fixed_steps()
    {
        var trace = new Trace();
        using var engine = TestEngine.Start(scene =>
        {
            var p = new GameObject("p", scene).AddComponent<LifecycleProbe>();
            p.Trace = trace;
        }, frameDuration: 5f);

        engine.StepFrames(1);

        // At 0.02 s a step, a 5 s frame would ask for 250 steps; the cap keeps one slow frame from
        // causing more slow ones.
        Assert.Equal(EngineRuntime.MAX_FIXED_STEPS, trace.Entries.Count(e => e == "probe:FixedUpdate"));
        Assert.Equal(engine.Runtime.Time.MaximumDeltaTime, engine.Runtime.Time.DeltaTime, 5);
    }
}
