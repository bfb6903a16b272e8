/*
 * Checks the life of a particle system: bursts, emission over time, ageing, motion, stopping,
 * clearing, the particle cap, and the sharing of buffers between many systems. Time moves when a
 * test steps the engine by frames of a fixed length, so expected ages and counts come from frames
 * × frame duration × time scale. Most tests build their system through one helper, start it with
 * Play, step, and read the live particles. The last class measures allocated memory instead of
 * behaviour.
 */
using System.Numerics;
using Gobble.Engine.Rendering;

namespace Gobble.Engine.Tests.Rendering;

public sealed class ParticleSystemTests
{
    /// <summary>
    /// Returns a system that has not been told to play. The setup callback runs after the values
    /// below are set, so a test can override any of them, and before Play, so the burst already
    /// uses them.
    /// </summary>
    private static ParticleSystem Burst(TestEngine engine, Action<ParticleSystem>? setup = null)
    {
        var go = new GameObject("Pop", engine.Scene);
        go.Transform.Position = new Vector3(1f, 2f, 3f);
        var system = go.AddComponent<ParticleSystem>();
        system.BurstCount = 12;
        system.Duration = 0.5f;
        system.LifetimeMin = 0.4f;
        system.LifetimeMax = 0.8f;
        setup?.Invoke(system);
        return system;
    }

    [Fact]
    public void A_burst_lives_for_its_lifetime_on_game_time_and_then_the_system_stops_playing()
    {
        // Frames of 0.1 s keep the arithmetic exact enough to count.
        using var engine = TestEngine.Start(frameDuration: 0.1f);
        var system = Burst(engine);

        system.Play();
        Assert.True(system.IsPlaying);
        // The burst comes out inside Play itself; no frame has been stepped yet.
        Assert.Equal(12, system.ParticleCount);
        Assert.All(system.Particles.ToArray(), p => Assert.InRange(p.Lifetime, 0.4f, 0.8f));

        engine.StepFrames(3); // 0.3 s: younger than the shortest life
        Assert.Equal(12, system.ParticleCount);
        Assert.All(system.Particles.ToArray(), p => Assert.Equal(0.3f, p.Age, 4));

        engine.StepFrames(6); // 0.9 s: older than the longest life
        Assert.Equal(0, system.ParticleCount);
        // By 0.9 s both the 0.5 s duration and the longest life of 0.8 s are over, so it neither
        // emits nor holds particles.
        Assert.False(system.IsPlaying);
        Assert.False(system.IsAlive);
    }

    [Fact]
    public void Time_scale_slows_the_particles_and_a_paused_game_freezes_them()
    {
        using var engine = TestEngine.Start(frameDuration: 0.1f);
        var system = Burst(engine, s => s.LifetimeMin = s.LifetimeMax = 0.5f);
        system.Play();

        engine.Runtime.Time.TimeScale = 0f;
        // Twenty frames would be 2 s at normal speed, four times the 0.5 s life, so any ageing
        // during the pause would show.
        engine.StepFrames(20);
        Assert.Equal(12, system.ParticleCount);

        engine.Runtime.Time.TimeScale = 0.5f;
        engine.StepFrames(9); // 0.45 s of game time
        Assert.Equal(12, system.ParticleCount);
        // Each frame now adds 0.05 s. Two of them reach 0.55 s, past the 0.5 s life, so the result
        // does not hang on rounding at exactly 0.5.
        engine.StepFrames(2);
        Assert.Equal(0, system.ParticleCount);
    }

    [Fact]
    public void Particles_fly_from_the_emitter_within_the_cone_and_fall_under_gravity()
    {
        using var engine = TestEngine.Start(frameDuration: 0.05f);
        var system = Burst(engine, s =>
        {
            // A zero radius puts every particle exactly on the emitter, which allows the exact
            // position check below.
            s.ShapeRadius = 0f;
            s.ConeAngle = 30f;
            s.SpeedMin = s.SpeedMax = 5f;
            // Long enough for none to die during the test, so index i still means the same
            // particle when the velocities are compared.
            s.LifetimeMin = s.LifetimeMax = 10f;
            s.GravityModifier = 1f;
        });
        system.Play();
        var cos30 = MathF.Cos(30f * MathUtil.DEG_TO_RAD);
        foreach (var p in system.Particles)
        {
            Assert.Equal(new Vector3(1f, 2f, 3f), p.Position);
            Assert.Equal(5f, p.Velocity.Length(), 3);
            // For a unit vector, Y is the cosine of its angle from straight up, so staying within
            // 30° means Y is at least cos 30° ≈ 0.866.
            Assert.True(Vector3.Normalize(p.Velocity).Y >= cos30 - 1e-4f);
        }
        // Copied out before stepping, as the live particles change with each frame.
        var startVertical = system.Particles.ToArray().Select(p => p.Velocity.Y).ToArray();

        engine.StepFrames(20); // 1 s
        var after = system.Particles.ToArray();
        for (var i = 0; i < after.Length; i++) Assert.Equal(startVertical[i] - 9.81f, after[i].Velocity.Y, 1);
    }

    [Fact]
    public void Stop_ends_emission_but_lets_live_particles_finish_and_clear_removes_them()
    {
        using var engine = TestEngine.Start(frameDuration: 0.1f);
        var system = Burst(engine, s =>
        {
            s.Loop = true;
            // Ten a second over 0.2 s adds about two particles to the burst of 12, which shows
            // that emission was running before Stop.
            s.RateOverTime = 10f;
        });
        system.Play();
        engine.StepFrames(2);
        var count = system.ParticleCount;
        Assert.True(count > 12);

        system.Stop();
        Assert.False(system.IsPlaying);
        Assert.True(system.IsAlive);
        engine.StepFrames(2);
        Assert.True(system.ParticleCount <= count);
        Assert.True(system.IsAlive);

        system.Clear();
        Assert.False(system.IsAlive);
        // Emission was stopped earlier, so these frames must not bring particles back after the
        // clear.
        engine.StepFrames(5);
        Assert.Equal(0, system.ParticleCount);
    }

    [Fact]
    public void A_looping_system_bursts_again_every_cycle_and_play_while_emitting_does_not_restart_it()
    {
        using var engine = TestEngine.Start(frameDuration: 0.1f);
        var system = Burst(engine, s =>
        {
            s.Loop = true;
            // Long lives and a high cap keep every particle, so the count shows how many bursts
            // have happened: 12, 24, 36.
            s.LifetimeMin = s.LifetimeMax = 10f;
            s.MaxParticles = 1000;
        });
        system.Play();
        engine.StepFrames(2);
        // Called 0.2 s into a 0.5 s cycle. A restart would add a burst now or push the next one
        // back to 0.7 s, and the counts at 0.2 s and 0.5 s rule out both.
        system.Play();
        Assert.Equal(12, system.ParticleCount);

        engine.StepFrames(3); // 0.5 s: the second cycle begins
        Assert.Equal(24, system.ParticleCount);
        engine.StepFrames(5);
        Assert.Equal(36, system.ParticleCount);
        Assert.True(system.IsPlaying);
    }

    [Fact]
    public void Clear_then_play_shows_a_fresh_burst_after_an_earlier_one()
    {
        using var engine = TestEngine.Start(frameDuration: 0.1f);
        var system = Burst(engine);
        system.Play();
        engine.StepFrames(2);
        // Stop comes first because Play leaves a system that is still emitting as it is.
        system.Stop();

        system.Clear();
        system.Play();

        Assert.Equal(12, system.ParticleCount);
        // Age 0 tells the new burst from the old one, whose particles would be 0.2 s old.
        Assert.All(system.Particles.ToArray(), p => Assert.Equal(0f, p.Age));
    }

    [Fact]
    public void Particles_shrink_and_fade_towards_the_end_of_their_life_and_respect_the_cap()
    {
        using var engine = TestEngine.Start(frameDuration: 0.1f);
        var system = Burst(engine, s =>
        {
            // The burst asks for 50 with a cap of 20, so the surplus is dropped.
            s.BurstCount = 50;
            s.MaxParticles = 20;
            s.SizeMin = s.SizeMax = 1f;
            s.EndSizeFactor = 0f;
            s.LifetimeMin = s.LifetimeMax = 1f;
            s.StartColorA = s.StartColorB = Color.Red;
        });
        system.Play();
        Assert.Equal(20, system.ParticleCount);
        var young = system.Particles[0];
        Assert.Equal(1f, system.SizeOf(young));
        Assert.Equal(1f, system.ColorOf(young).A);

        engine.StepFrames(8);
        var old = system.Particles[0];
        // At 0.8 of its life the size has gone 80% of the way from 1 to 0, leaving 0.2. Alpha
        // follows a different curve and is 0.5 here, while red stays at 1.
        Assert.Equal(0.2f, system.SizeOf(old), 3);
        Assert.Equal(0.5f, system.ColorOf(old).A, 3);
        Assert.Equal(1f, system.ColorOf(old).R);
    }

    [Fact]
    public void The_same_seed_gives_the_same_particles()
    {
        // Each run has an engine of its own, and the positions are copied into an array before
        // that engine is disposed. They are then compared exactly, in order, without a tolerance.
        Vector3[] Run()
        {
            using var engine = TestEngine.Start(frameDuration: 0.1f);
            var system = Burst(engine);
            system.Play();
            engine.StepFrames(3);
            return system.Particles.ToArray().Select(p => p.Position).ToArray();
        }

        Assert.Equal(Run(), Run());
    }

    [Fact]
    public void Play_on_awake_starts_with_the_object_and_a_disabled_system_leaves_the_drawing_list()
    {
        // The system is made in the build callback and the test never calls Play, so the burst of
        // five has to come from PlayOnAwake.
        using var engine = TestEngine.Start(frameDuration: 0.1f, build: scene =>
        {
            var system = new GameObject("Auto", scene).AddComponent<ParticleSystem>();
            system.PlayOnAwake = true;
            system.BurstCount = 5;
        });
        var auto = engine.Scene.FindObjectOfType<ParticleSystem>()!;
        Assert.True(auto.IsPlaying);
        Assert.Equal(5, auto.ParticleCount);
        Assert.Contains(auto, engine.Runtime.Graphics.ParticleSystems);

        auto.Enabled = false;
        // Checked without stepping a frame: disabling takes effect on the list at once.
        Assert.DoesNotContain(auto, engine.Runtime.Graphics.ParticleSystems);
    }
}

public sealed class ParticleBufferSharingTests
{
    [Fact]
    public void Many_reserved_systems_share_a_few_buffers_which_their_pops_take_and_give_back()
    {
        using var engine = TestEngine.Start(frameDuration: 0.1f);
        var systems = new List<ParticleSystem>();
        for (var i = 0; i < 200; i++)
        {
            var system = new GameObject("Pop" + i, engine.Scene).AddComponent<ParticleSystem>();
            system.BurstCount = 12;
            system.LifetimeMin = system.LifetimeMax = 0.25f;
            systems.Add(system);
        }
        // Taken after the systems exist, so creating them is not counted. The counter covers this
        // thread alone.
        var before = GC.GetAllocatedBytesForCurrentThread();
        foreach (var system in systems) system.Reserve(system.BurstCount);
        // A few pops a frame, each over in three frames, as food is eaten.
        for (var frame = 0; frame < 60; frame++)
        {
            // 60 frames × 3 gives 180 plays, so systems 0 to 179 each pop once and the last 20
            // just reserve.
            for (var k = 0; k < 3; k++) systems[(frame * 3 + k) % systems.Count].Play();
            engine.StepFrames(1);
        }
        // Read before the assertions, whose own allocations would otherwise be counted.
        var spent = GC.GetAllocatedBytesForCurrentThread() - before;

        // A life of 0.25 s ends on the third 0.1 s step, so the first 170 are long finished, while
        // 177 to 179 popped in the last frame and are one step old.
        Assert.All(systems.Take(170), s => Assert.False(s.IsAlive));
        Assert.All(systems.Skip(177).Take(3), s => Assert.Equal(12, s.ParticleCount));
        // A buffer of its own for each would be 200 × 12 particles (some 180 KB).
        Assert.True(spent < 64 * 1024, $"{spent} bytes allocated by reserving and popping");
    }
}
