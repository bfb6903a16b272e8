/*
 * Drives rigid bodies through the physics world and checks their transforms, velocities and the
 * world's body counts. Tests build a scene in the start callback, change a body, then advance
 * time. StepSeconds and StepFrames run the engine, while physics.Step(0.02f) runs one physics step
 * where a velocity has to be read after exactly one. AddForce only queues its push for the next
 * step, so the order of push, step and check matters. Later tests follow BodyCount as colliders
 * join a body, leave it or are destroyed.
 */
using System.Numerics;
using Gobble.Engine.Physics;

namespace Gobble.Engine.Tests.Physics;

public sealed class RigidbodyTests
{
    [Fact]
    public void A_dynamic_box_falls_under_gravity_and_comes_to_rest_on_the_ground()
    {
        Rigidbody crate = null!;
        using var engine = TestEngine.Start(scene =>
        {
            PhysicsFixtures.Ground(scene);
            crate = PhysicsFixtures.DynamicBox(scene, "crate", new Vector3(0, 3f, 0), Vector3.One, mass: 5f);
        });

        engine.StepSeconds(0.2f);
        // The range leaves room around the exact value because the fall is added up in discrete
        // steps.
        Assert.InRange(crate.Transform.Position.Y, 2.7f, 2.85f); // 3 - g t²/2 = 2.80
        engine.StepSeconds(3f);

        // The unit box rests with its centre half its height above the ground; one decimal
        // tolerates a slight sinking in or gap.
        Assert.Equal(0.5f, crate.Transform.Position.Y, 1);
        Assert.True(crate.Velocity.Length() < 0.05f);
    }

    [Fact]
    public void A_body_with_a_speed_limit_is_never_faster_than_it_however_hard_it_is_pushed()
    {
        Rigidbody limited = null!, free = null!;
        using var engine = TestEngine.Start(scene =>
        {
            limited = PhysicsFixtures.DynamicBox(scene, "limited", new Vector3(0, 10f, 0), Vector3.One, mass: 2f);
            free = PhysicsFixtures.DynamicBox(scene, "free", new Vector3(5f, 10f, 0), Vector3.One, mass: 2f);
        });
        limited.MaxLinearVelocity = 9f;
        // With gravity off and no ground in the scene, the push alone decides the speed.
        limited.UseGravity = free.UseGravity = false;

        // The push has length 50, from 30 and 40, and VelocityChange leaves the mass out of it.
        foreach (var body in new[] { limited, free }) body.AddForce(new Vector3(30f, 40f, 0f), ForceMode.VelocityChange);
        engine.StepSeconds(0.1f);

        Assert.Equal(9f, limited.Velocity.Length(), 2);
        // The limit shortens the velocity but keeps its direction: 30/50 = 0.6 of the speed stays
        // along X, 5.4 of 9.
        Assert.Equal(0.6f, limited.Velocity.X / 9f, 2);
        Assert.Equal(50f, free.Velocity.Length(), 1);
        // Zero means no limit, not a body that cannot move, and it reads back as positive
        // infinity.
        limited.MaxLinearVelocity = 0f;
        Assert.True(float.IsPositiveInfinity(limited.MaxLinearVelocity));
    }

    [Fact]
    public void The_centre_of_mass_of_a_body_lies_in_its_colliders_not_at_its_pivot()
    {
        Rigidbody crate = null!;
        using var engine = TestEngine.Start(scene =>
        {
            PhysicsFixtures.Ground(scene);
            var go = new GameObject("crate", scene);
            go.Transform.Position = new Vector3(0, 2f, 0);
            var box = go.AddComponent<BoxCollider>();
            // Raises the box so that the pivot sits on its bottom face; the centre of mass should
            // then be at 2 + 0.5 = 2.5.
            box.Center = new Vector3(0, 0.5f, 0);
            crate = go.AddComponent<Rigidbody>();
        });

        Assert.Equal(new Vector3(0, 2.5f, 0), crate.WorldCenterOfMass);
        engine.StepSeconds(3f);

        Assert.Equal(0f, crate.Transform.Position.Y, 1); // the pivot at the bottom face rests on the ground
        // A dot product above 0.99 allows a tilt of about 8 degrees, so a crate that toppled over
        // fails.
        Assert.True(Vector3.Dot(crate.Transform.Up, Vector3.UnitY) > 0.99f);
    }

    [Fact]
    public void A_kinematic_body_ignores_gravity_and_forces_until_made_dynamic_then_a_force_acts_over_the_next_step()
    {
        Rigidbody obstacle = null!;
        using var engine = TestEngine.Start(scene =>
        {
            PhysicsFixtures.Ground(scene);
            obstacle = PhysicsFixtures.DynamicBox(scene, "obstacle", new Vector3(0, 0.5f, 0), Vector3.One, mass: 2f);
            obstacle.IsKinematic = true;
        });
        var physics = engine.Runtime.Physics;
        physics.Gravity = Vector3.Zero;
        // Clear of the ground, and without gravity, so no contact or friction can alter the X
        // velocity measured below.
        obstacle.Transform.Position = new Vector3(0, 3f, 0);
        engine.StepFrames(30);
        // This push must be dropped, not saved up: if it were still waiting when the body turns
        // dynamic, the first step below would give 2 m/s instead of 1.
        obstacle.AddForce(new Vector3(100f, 0, 0));
        engine.StepFrames(30);
        Assert.Equal(new Vector3(0, 3f, 0), obstacle.Transform.Position);

        obstacle.IsKinematic = false;
        obstacle.AddForce(new Vector3(100f, 0, 0)); // 100 N on 2 kg for one 0.02 s step: 1 m/s
        physics.Step(0.02f);
        Assert.Equal(1f, obstacle.Velocity.X, 3);
        // No force was added since the last step, so the speed has to stay at 1: a force lasts for
        // one step only.
        physics.Step(0.02f);
        Assert.Equal(1f, obstacle.Velocity.X, 3);
    }

    /// <summary>
    /// With mass 2 and one step of 0.02 s, an amount of 10 gives 10 * 0.02 / 2 = 0.1, 10 * 0.02 =
    /// 0.2, 10 / 2 = 5, and 10 unchanged.
    /// </summary>
    [Theory]
    [InlineData(ForceMode.Force, 10f, 0.1f)]          // F dt / m
    [InlineData(ForceMode.Acceleration, 10f, 0.2f)]   // a dt
    [InlineData(ForceMode.Impulse, 10f, 5f)]          // J / m
    [InlineData(ForceMode.VelocityChange, 10f, 10f)]  // dv
    public void Each_force_mode_changes_the_velocity_by_its_own_rule_at_the_next_step(ForceMode mode, float amount, float expected)
    {
        Rigidbody body = null!;
        using var engine = TestEngine.Start(scene => body = PhysicsFixtures.DynamicBox(scene, "b", new Vector3(0, 5f, 0), Vector3.One, mass: 2f));
        engine.Runtime.Physics.Gravity = Vector3.Zero;

        body.AddForce(new Vector3(amount, 0, 0), mode);
        // Even the modes that do not depend on time wait for the step; AddForce alone leaves the
        // velocity as it was.
        Assert.Equal(0f, body.Velocity.X);
        engine.Runtime.Physics.Step(0.02f);

        Assert.Equal(expected, body.Velocity.X, 3);
    }

    [Fact]
    public void A_kinematic_body_moved_by_its_transform_pushes_a_dynamic_body_on_its_way()
    {
        Rigidbody pusher = null!, crate = null!;
        using var engine = TestEngine.Start(scene =>
        {
            PhysicsFixtures.Ground(scene);
            // The facing sides are 1 apart, at x = -1.5 and -0.5, so the pusher travels half of
            // its way before it touches the crate.
            pusher = PhysicsFixtures.DynamicBox(scene, "pusher", new Vector3(-2f, 0.5f, 0), Vector3.One);
            pusher.IsKinematic = true;
            crate = PhysicsFixtures.DynamicBox(scene, "crate", new Vector3(0, 0.5f, 0), Vector3.One);
        });

        for (var i = 0; i < 60; i++)
        {
            // Each target is built from the current position, so one frame has to run between two
            // calls. Sixty moves of 1/30 add up to 2 units and bring the pusher's front to about x
            // = 0.5, which forces the crate's centre to about 1.
            pusher.MovePosition(pusher.Transform.Position + new Vector3(2f / 60f, 0, 0));
            engine.StepFrames(1);
        }

        Assert.True(crate.Transform.Position.X > 0.9f, $"crate at {crate.Transform.Position}");
        // Shows that the crate was pushed ahead and not passed through.
        Assert.True(pusher.Transform.Position.X < crate.Transform.Position.X);
    }

    [Fact]
    public void Setting_the_transform_of_a_dynamic_body_teleports_it_and_disabling_it_stops_it()
    {
        Rigidbody body = null!;
        using var engine = TestEngine.Start(scene => body = PhysicsFixtures.DynamicBox(scene, "b", new Vector3(0, 50f, 0), Vector3.One));
        engine.StepFrames(30);
        var falling = body.Velocity.Y;
        Assert.True(falling < -3f, $"velocity {body.Velocity} at {body.Transform.Position}");

        body.Transform.Position = new Vector3(10f, 50f, 0);
        engine.StepFrames(3);
        // The range allows for the fall during the three frames after the teleport.
        Assert.InRange(body.Transform.Position.Y, 49f, 50f);
        Assert.Equal(10f, body.Transform.Position.X, 3);
        // Gravity goes on adding to the speed from before the move; a teleport that reset the
        // velocity would leave it far nearer to zero.
        Assert.True(body.Velocity.Y < falling, "the teleport keeps the velocity");

        var count = engine.Runtime.Physics.BodyCount;
        body.GameObject.SetActive(false);
        // The body leaves the count as soon as its object is switched off, with no step between.
        Assert.Equal(count - 1, engine.Runtime.Physics.BodyCount);
        var frozen = body.Transform.Position;
        engine.StepFrames(10);
        Assert.Equal(frozen, body.Transform.Position);
    }

    [Fact]
    public void Colliders_on_children_become_part_of_the_rigid_body_above_them_and_static_again_without_it()
    {
        Rigidbody cart = null!;
        Collider wheel = null!;
        using var engine = TestEngine.Start(scene =>
        {
            var root = new GameObject("cart", scene);
            root.Transform.Position = new Vector3(0, 5f, 0);
            root.AddComponent<BoxCollider>();
            var child = new GameObject("wheel", root.Transform);
            child.Transform.LocalPosition = new Vector3(2f, 0, 0);
            wheel = child.AddComponent<SphereCollider>();
            // Added last, so the body has to gather the colliders already on its own object and on
            // the child.
            cart = root.AddComponent<Rigidbody>();
        });
        var physics = engine.Runtime.Physics;

        // Two colliders but one body: the wheel is a shape of the cart.
        Assert.Equal(1, physics.BodyCount);
        Assert.Same(cart, wheel.AttachedRigidbody);
        engine.StepFrames(30);
        Assert.True(wheel.Transform.Position.Y < 4.5f, "the child falls with its body");
        Assert.Equal(2f, wheel.Transform.Position.X - cart.Transform.Position.X, 3);

        cart.Enabled = false;
        // Without the rigid body each collider stands as a static body of its own, hence 2.
        Assert.Equal(2, physics.BodyCount);
        Assert.Null(wheel.AttachedRigidbody);
        // Starts 3 above the wheel and aims down at it, to show that the detached collider can be
        // found where the fall left it.
        Assert.True(physics.Raycast(wheel.Transform.Position + Vector3.UnitY * 3f, -Vector3.UnitY, out var hit));
        Assert.Same(wheel, hit.Collider);
    }

    [Fact]
    public void A_level_of_a_thousand_colliders_leaves_at_once_and_the_solver_over_the_next_steps_leaving_no_body_behind()
    {
        using var engine = TestEngine.Start(scene => PhysicsFixtures.Ground(scene));
        var physics = engine.Runtime.Physics;
        // Both counts are taken with only the ground present. BodyCount is what the world reports,
        // NativeBodyCount what the solver still holds, and the two differ for a while after a
        // level is destroyed.
        var baseline = (physics.BodyCount, physics.NativeBodyCount);

        // Made without a scene, so its colliders do not enter the world: the count below rises by
        // 1000 for the copy alone.
        var template = new GameObject("level");
        for (var i = 0; i < 1000; i++)
        {
            var item = new GameObject("item" + i, template.Transform);
            // Integer division lays the items out in 25 rows of 40, one unit apart.
            item.Transform.LocalPosition = new Vector3(i % 40, 0.5f, i / 40);
            if (i % 2 == 0) item.AddComponent<SphereCollider>().Radius = 0.3f;
            else item.AddComponent<BoxCollider>();
            // Makes ten of the items dynamic, so a level holds both kinds of body.
            if (i % 100 == 0) item.AddComponent<Rigidbody>();
        }

        // Each round is held against the same baseline, so bodies left behind by one would show in
        // the next.
        for (var round = 0; round < 3; round++)
        {
            var level = GameObject.Instantiate(template, engine.Scene);
            engine.StepFrames(3);
            Assert.Equal(baseline.BodyCount + 1000, physics.BodyCount);
            // Item 2 has an even number, so it is a sphere, and 2 is no multiple of 100, so it has
            // no Rigidbody. It is fetched before the level is destroyed because its position is
            // needed afterwards.
            var item = level.Transform.Children[2].GameObject; // a static sphere
            GameObject.Destroy(level);
            engine.StepFrames(1);
            // Gone for every query and contact at once; the solver lets go of the untouched static ones a share a step.
            Assert.Equal(baseline.BodyCount, physics.BodyCount);
            Assert.True(physics.Raycast(item.Transform.Position + Vector3.UnitY * 3f, -Vector3.UnitY, out var hit));
            Assert.Equal("Ground", hit.Collider.GameObject.Name);
            Assert.DoesNotContain(physics.OverlapSphere(item.Transform.Position, 0.2f), c => c.GameObject == item);
            // Rounds the division up, so a last, partly filled share gets its step too: shares of
            // 300 would need 1299 / 300 = 4.
            engine.StepFrames((1000 + PhysicsWorld.LEAVING_PER_STEP - 1) / PhysicsWorld.LEAVING_PER_STEP);
            Assert.Equal(baseline, (physics.BodyCount, physics.NativeBodyCount));
        }
    }
}
