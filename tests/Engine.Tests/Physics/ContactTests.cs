/*
 * Checks which contact events physics bodies receive: one enter when two bodies begin to touch,
 * one exit when they part, and none for pairs that are ignored or destroyed together. Each scene
 * attaches a ContactProbe, which lists the events it hears as text, or simply watches whether a
 * body falls through the ground. Tests step the engine long enough for a body to land, then
 * compare the whole list, so a repeated or extra event fails them too.
 */
using System.Numerics;
using Gobble.Engine.Physics;

namespace Gobble.Engine.Tests.Physics;

public sealed class ContactTests
{
    [Fact]
    public void A_falling_body_and_the_ground_both_hear_one_enter_and_after_a_lift_one_exit()
    {
        Rigidbody crate = null!;
        ContactProbe crateProbe = null!, groundProbe = null!;
        using var engine = TestEngine.Start(scene =>
        {
            groundProbe = PhysicsFixtures.Ground(scene).AddComponent<ContactProbe>();
            crate = PhysicsFixtures.DynamicBox(scene, "crate", new Vector3(0, 2f, 0), Vector3.One, mass: 3f);
            crateProbe = crate.GameObject.AddComponent<ContactProbe>();
        });

        engine.StepSeconds(2f);
        Assert.Equal(["enter:Ground"], crateProbe.Events);
        Assert.Equal(["enter:crate"], groundProbe.Events);
        var landing = crateProbe.Collisions[0];
        Assert.True(landing.Normal.Y > 0.9f, $"normal from the ground towards the crate, got {landing.Normal}");
        // The velocity is that of the other side as seen from the crate. Its underside drops 1.5
        // units, reaching about √(2 × 9.8 × 1.5) ≈ 5.4, so the resting ground seems to come up at
        // that speed.
        Assert.True(landing.RelativeVelocity.Y > 3f, $"the ground approached the crate from below, got {landing.RelativeVelocity}");
        Assert.InRange(landing.Point.Y, -0.1f, 0.1f);
        Assert.Equal("Ground", landing.GameObject.Tag);

        // A velocity change ignores the mass of 3. Thrown up at 8, the crate is still rising after
        // 0.5 s and is back after about 1.6 s, so the 3 s stepped later include the second
        // landing.
        crate.AddForce(new Vector3(0, 8f, 0), ForceMode.VelocityChange);
        engine.StepSeconds(0.5f);
        Assert.Equal(["enter:Ground", "exit:Ground"], crateProbe.Events);
        engine.StepSeconds(3f);
        Assert.Equal(["enter:Ground", "exit:Ground", "enter:Ground"], crateProbe.Events);
    }

    [Fact]
    public void Two_touching_bodies_destroyed_in_the_same_frame_leave_without_a_word()
    {
        GameObject level = null!;
        ContactProbe probe = null!;
        using var engine = TestEngine.Start(scene =>
        {
            // A common parent lets a single Destroy remove both bodies in the same frame.
            level = new GameObject("level", scene);
            var ground = PhysicsFixtures.Ground(scene);
            ground.Transform.SetParent(level.Transform, worldPositionStays: true);
            var crate = PhysicsFixtures.DynamicBox(scene, "crate", new Vector3(0, 0.6f, 0), Vector3.One);
            crate.Transform.SetParent(level.Transform, worldPositionStays: true);
            probe = crate.GameObject.AddComponent<ContactProbe>();
        });
        engine.StepSeconds(1f);
        Assert.Equal(["enter:Ground"], probe.Events);

        GameObject.Destroy(level);
        engine.StepSeconds(0.5f);

        Assert.True(level.IsDestroyed);
        // The list is unchanged: no exit is sent about a partner that went in the same frame.
        Assert.Equal(["enter:Ground"], probe.Events);
    }

    [Fact]
    public void A_body_of_two_colliders_resting_on_the_ground_makes_one_contact()
    {
        ContactProbe probe = null!;
        using var engine = TestEngine.Start(scene =>
        {
            PhysicsFixtures.Ground(scene);
            var bench = new GameObject("bench", scene);
            bench.Transform.Position = new Vector3(0, 1f, 0);
            // Two separate legs touch the ground, but both belong to the one Rigidbody on their
            // parent. Contacts are reported per pair of bodies, so there is one enter, not two.
            foreach (var x in new[] { -1f, 1f })
            {
                var leg = new GameObject("leg", bench.Transform);
                leg.Transform.LocalPosition = new Vector3(x, 0, 0);
                leg.AddComponent<BoxCollider>().Size = new Vector3(0.3f, 1f, 0.3f);
            }
            bench.AddComponent<Rigidbody>();
            probe = bench.AddComponent<ContactProbe>();
        });

        engine.StepSeconds(2f);

        Assert.Equal(["enter:Ground"], probe.Events);
    }

    [Fact]
    public void Disabling_a_collider_in_contact_tells_the_other_side_the_contact_ended()
    {
        GameObject ground = null!;
        ContactProbe probe = null!;
        using var engine = TestEngine.Start(scene =>
        {
            ground = PhysicsFixtures.Ground(scene);
            var crate = PhysicsFixtures.DynamicBox(scene, "crate", new Vector3(0, 1f, 0), Vector3.One);
            probe = crate.GameObject.AddComponent<ContactProbe>();
        });
        engine.StepSeconds(1.5f);
        Assert.Equal(["enter:Ground"], probe.Events);

        // Only the collider goes and both objects live on, so unlike a shared destruction this
        // must be reported as an exit.
        ground.GetComponent<BoxCollider>()!.Enabled = false;
        engine.StepFrames(3);

        Assert.Equal(["enter:Ground", "exit:Ground"], probe.Events);
    }

    [Fact]
    public void Ignored_layer_pairs_and_ignored_collider_pairs_pass_through_each_other()
    {
        const int ghostLayer = 12;
        Rigidbody ghost = null!, pair = null!;
        using var engine = TestEngine.Start(scene =>
        {
            var ground = PhysicsFixtures.Ground(scene);
            ghost = PhysicsFixtures.DynamicBox(scene, "ghost", new Vector3(0, 1f, 0), Vector3.One);
            ghost.GameObject.Layer = ghostLayer;
            pair = PhysicsFixtures.DynamicBox(scene, "pair", new Vector3(3f, 1f, 0), Vector3.One);
            // Both exceptions are set before the first step, so neither box ever lands. One works
            // through the layers, the other through a single pair of colliders on the same layer.
            scene.Runtime.Physics.IgnoreLayerCollision(0, ghostLayer);
            scene.Runtime.Physics.IgnoreCollision(ground.GetComponent<Collider>()!, pair.GetComponent<Collider>()!);
        });

        engine.StepSeconds(1f);

        // A free fall of 1 s covers about 4.9 units, from height 1 to about −3.9, well below the
        // ground.
        Assert.True(ghost.Transform.Position.Y < -2f);
        Assert.True(pair.Transform.Position.Y < -2f);
        // Asked in the reverse order, because the setting belongs to the pair and not to a
        // direction.
        Assert.True(engine.Runtime.Physics.GetIgnoreLayerCollision(ghostLayer, 0));
    }
}
