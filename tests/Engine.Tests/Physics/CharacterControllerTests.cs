/*
 * Drives a CharacterController through small physics levels and checks where it ends up, what it
 * reports and what it does to other bodies. Start builds a level and a player carrying a Walker,
 * which moves the controller on every Update at the speed the test sets. A test then steps the
 * engine for a given time and compares positions with limits worked out from the level's boxes.
 * Boxes are given by centre and full size, so a face lies half a size from the centre.
 */
using System.Numerics;
using Gobble.Engine.Physics;

namespace Gobble.Engine.Tests.Physics;

public sealed class CharacterControllerTests
{
    /// <summary>Moves its controller every frame, with gravity (SimpleMove) or without (Move).</summary>
    private sealed class Walker : Component
    {
        public Vector3 Speed;
        public bool UseGravity = true;
        /// <summary>
        /// Must be set before the first Update, which uses it without a check; Start sets it right
        /// after adding the component.
        /// </summary>
        public CharacterController Controller = null!;

        protected override void Update()
        {
            // SimpleMove takes a speed and Move a displacement, so only the second is multiplied
            // by the frame time.
            if (UseGravity) Controller.SimpleMove(Speed);
            else Controller.Move(Speed * Time.DeltaTime);
        }
    }

    /// <summary>
    /// Builds the level, then the player, and returns the engine for the caller to dispose. The
    /// capsule is 1.8 high and centred 0.9 above the transform, so the object's position is that of
    /// its feet.
    /// </summary>
    private static (TestEngine Engine, CharacterController Controller, Walker Walker) Start(Vector3 feet, Action<Scene> level)
    {
        // Filled in by the scene callback, which has to run before TestEngine.Start returns.
        CharacterController controller = null!;
        Walker walker = null!;
        var engine = TestEngine.Start(scene =>
        {
            level(scene);
            var player = new GameObject("Player", scene) { Tag = "Player" };
            player.Transform.Position = feet;
            controller = player.AddComponent<CharacterController>();
            controller.Center = new Vector3(0, 0.9f, 0);
            controller.Height = 1.8f;
            controller.Radius = 0.4f;
            walker = player.AddComponent<Walker>();
            walker.Controller = controller;
        });
        return (engine, controller, walker);
    }

    [Fact]
    public void It_falls_onto_the_ground_and_stays_standing_on_it()
    {
        var (engine, controller, _) = Start(new Vector3(0, 3f, 0), scene => PhysicsFixtures.Ground(scene));
        using var _ = engine;

        // At a gravity of about 9.8 a fall of 0.2 s covers ½ × 9.8 × 0.04 ≈ 0.2 units, which takes
        // the feet from 3 to about 2.8.
        engine.StepSeconds(0.2f);
        Assert.InRange(controller.Transform.Position.Y, 2.7f, 2.85f);
        Assert.False(controller.IsGrounded);
        engine.StepSeconds(1.5f);
        Assert.True(controller.IsGrounded);
        // At rest the controller keeps its skin width as a gap above the ground, so the feet do
        // not reach 0.
        Assert.Equal(controller.SkinWidth, controller.Transform.Position.Y, 3);

        // Standing on for five seconds must neither sink it nor let falling speed build up.
        engine.StepSeconds(5f);
        Assert.True(controller.IsGrounded);
        Assert.Equal(controller.SkinWidth, controller.Transform.Position.Y, 3);
        Assert.Equal(Vector3.Zero, controller.Velocity);
    }

    [Fact]
    public void Running_diagonally_into_a_wall_slides_along_it()
    {
        var (engine, controller, walker) = Start(new Vector3(0, 0, 3f), scene =>
        {
            PhysicsFixtures.Ground(scene);
            PhysicsFixtures.StaticBox(scene, "wall", new Vector3(0, 1.5f, 5.5f), new Vector3(40f, 3f, 1f));
        });
        using var _ = engine;
        walker.Speed = Vector3.Normalize(new Vector3(1f, 0, 1f)) * 4f;

        engine.StepSeconds(2f);

        // The wall is 1 thick around z = 5.5, so its near face is at 5; less the radius of 0.4,
        // the centre can reach 4.6.
        var limit = 5f - 0.4f;
        Assert.InRange(controller.Transform.Position.Z, limit - 0.05f, limit);
        Assert.True(controller.Transform.Position.X > 4f, $"slid along the wall to {controller.Transform.Position}");
        // A diagonal speed of 4 has a share of 4 / √2 ≈ 2.83 along x. Sliding keeps that share,
        // while the wall takes the one along z.
        Assert.InRange(controller.Velocity.X, 2.7f, 2.9f);
        Assert.Equal(0f, controller.Velocity.Z, 2);
        Assert.True(controller.IsGrounded);
        // The flags are a bit set and the ground may add its own bit, so only the side bit is
        // tested.
        Assert.True((controller.CollisionFlags & CollisionFlags.Sides) != 0);
    }

    [Theory]
    [InlineData(20f)]
    [InlineData(300f)]
    public void However_fast_it_runs_it_never_passes_through_a_thin_wall(float speed)
    {
        var (engine, controller, walker) = Start(new Vector3(0, 0, 0), scene =>
        {
            PhysicsFixtures.Ground(scene, size: 2000f);
            PhysicsFixtures.StaticBox(scene, "wall", new Vector3(0, 1.5f, 5f), new Vector3(40f, 3f, 0.05f));
        });
        using var _ = engine;
        walker.Speed = new Vector3(0, 0, speed);

        // At 300 units per second a frame of 1/60 s covers 5 units, a hundred times the wall's
        // thickness, so checking only the end of each move would miss the wall.
        engine.StepSeconds(1f);
        // The near face is at 4.975; less the radius, the centre can reach 4.575.
        Assert.InRange(controller.Transform.Position.Z, 4.5f, 5f - 0.025f - 0.4f);

        walker.UseGravity = false;
        // A single move of 1000 units must be stopped by the wall just the same.
        controller.Move(new Vector3(0, 0, 1000f));
        Assert.True(controller.Transform.Position.Z < 5f - 0.4f);
    }

    [Fact]
    public void It_climbs_a_ledge_lower_than_its_step_offset_and_is_stopped_by_a_higher_one()
    {
        var (engine, controller, walker) = Start(new Vector3(0, 0, 0), scene =>
        {
            PhysicsFixtures.Ground(scene);
            // The kerb's top is at 0.2, under the step offset of 0.3, and it reaches from z = 2 to
            // 4. The table's top is at 0.8 and its near face at z = 6.
            PhysicsFixtures.StaticBox(scene, "kerb", new Vector3(0, 0.1f, 3f), new Vector3(4f, 0.2f, 2f));
            PhysicsFixtures.StaticBox(scene, "table", new Vector3(0, 0.4f, 7f), new Vector3(4f, 0.8f, 2f));
        });
        using var _ = engine;
        controller.StepOffset = 0.3f;
        walker.Speed = new Vector3(0, 0, 3f);

        // 1.2 s at speed 3 is at most 3.6 units, which leaves the walker on top of the kerb.
        engine.StepSeconds(1.2f);
        Assert.InRange(controller.Transform.Position.Z, 2.5f, 4f);
        Assert.Equal(0.2f + controller.SkinWidth, controller.Transform.Position.Y, 2);

        engine.StepSeconds(3f);
        // The table's face at 6 less the radius of 0.4 gives 5.6 as the farthest point.
        Assert.InRange(controller.Transform.Position.Z, 6f - 0.45f, 6f - 0.4f);
        Assert.True(controller.Transform.Position.Y < 0.1f, "came down the far side of the kerb and stopped at the table");
    }

    [Fact]
    public void It_shoves_a_light_crate_and_is_blocked_by_a_heavy_one()
    {
        Rigidbody light = null!, heavy = null!;
        var (engine, controller, walker) = Start(new Vector3(0, 0, 0), scene =>
        {
            PhysicsFixtures.Ground(scene);
            light = PhysicsFixtures.DynamicBox(scene, "light", new Vector3(0, 0.5f, 2f), Vector3.One, mass: 2f);
            heavy = PhysicsFixtures.DynamicBox(scene, "heavy", new Vector3(6f, 0.5f, 2f), Vector3.One, mass: 500f);
        });
        using var _ = engine;
        walker.Speed = new Vector3(0, 0, 3f);

        engine.StepSeconds(2f);
        Assert.True(light.Transform.Position.Z > 4f, $"the crate moved to {light.Transform.Position}");
        // On contact the centres are 0.5 + 0.4 = 0.9 apart; 0.8 leaves room for a slight overlap
        // but not for passing through.
        Assert.True(controller.Transform.Position.Z < light.Transform.Position.Z - 0.8f);

        // Puts the same walker, still running, in front of the heavy crate, whose near face at z =
        // 1.5 should hold it at about 1.1.
        controller.Transform.Position = new Vector3(6f, 0, 0);
        engine.StepSeconds(2f);
        Assert.Equal(2f, heavy.Transform.Position.Z, 1);
        Assert.InRange(controller.Transform.Position.Z, 1.5f - 0.45f, 1.5f - 0.35f);
    }

    [Fact]
    public void A_crate_shoved_against_a_wall_stays_in_front_of_it_and_every_surface_run_into_is_reported()
    {
        Rigidbody crate = null!;
        Collider wall = null!;
        var (engine, controller, walker) = Start(new Vector3(0, 0, 0), scene =>
        {
            PhysicsFixtures.Ground(scene);
            wall = PhysicsFixtures.StaticBox(scene, "wall", new Vector3(0, 2f, 4f), new Vector3(10f, 4f, 3f)).GetComponent<Collider>()!;
            crate = PhysicsFixtures.DynamicBox(scene, "crate", new Vector3(0, 0.5f, 1.5f), Vector3.One, mass: 2f);
        });
        using var _ = engine;
        var hits = new List<ControllerColliderHit>();
        controller.OnControllerColliderHit += hits.Add;
        walker.Speed = new Vector3(0, 0, 6f);

        // The extremes are taken on every frame, because a crate that was pressed into the wall
        // and pushed out again would look right at the end.
        var deepest = 0f;
        var highest = 0f;
        for (var i = 0; i < 180; i++)
        {
            engine.StepFrames(1);
            deepest = MathF.Max(deepest, crate.WorldCenterOfMass.Z);
            highest = MathF.Max(highest, crate.WorldCenterOfMass.Y);
        }

        // The wall's face is at z = 2.5, the crate's half size 0.5: it may sink a little under the shoves, no more.
        Assert.True(deepest < 2.25f, $"the crate was pressed to {deepest}");
        // The crate's centre rests at 0.5, so this allows a small tilt or hop but no climb up the
        // wall.
        Assert.True(highest < 0.7f, $"the crate climbed to {highest}");
        Assert.True(controller.Transform.Position.Z < crate.WorldCenterOfMass.Z - 0.8f, $"the controller at {controller.Transform.Position}");
        // First throws if the crate was never reported, so this line also checks that a hit was
        // raised.
        var crateHit = hits.First(h => h.Collider.AttachedRigidbody == crate);
        Assert.Equal(1f, crateHit.MoveDirection.Z, 2);
        // The normal points from the crate back at the controller, against the direction of the
        // move.
        Assert.True(crateHit.Normal.Z < -0.9f, $"normal {crateHit.Normal}");
    }

    [Fact]
    public void Walking_into_an_obstacle_tells_it_once_who_touched_it_and_walking_away_ends_the_contact()
    {
        ContactProbe obstacle = null!, ground = null!;
        var (engine, controller, walker) = Start(new Vector3(0, 0, 0), scene =>
        {
            ground = PhysicsFixtures.Ground(scene).AddComponent<ContactProbe>();
            var body = PhysicsFixtures.DynamicBox(scene, "obstacle", new Vector3(0, 0.5f, 2f), Vector3.One, mass: 100f);
            // A kinematic body is not pushed away, so the walker stays pressed against it.
            body.IsKinematic = true;
            obstacle = body.GameObject.AddComponent<ContactProbe>();
        });
        using var _ = engine;
        var playerProbe = controller.GameObject.AddComponent<ContactProbe>();
        walker.Speed = new Vector3(0, 0, 2f);

        // The walker meets the near face at z = 1.5 well before the time is up, so many frames of
        // contact must still give a single enter.
        engine.StepSeconds(1.5f);
        Assert.Equal(["enter:Player"], obstacle.Events);
        Assert.Equal(["enter:Player"], ground.Events);
        Assert.Equal("Player", obstacle.Collisions[0].GameObject.Tag);
        // The player touches the ground as well, so its list holds more than the obstacle.
        Assert.Contains("enter:obstacle", playerProbe.Events);

        walker.Speed = new Vector3(0, 0, -2f);
        engine.StepSeconds(1f);
        Assert.Equal(["enter:Player", "exit:Player"], obstacle.Events);
        // It never left the ground, so no exit is expected there.
        Assert.Equal(["enter:Player"], ground.Events);
    }
}
