/*
 * Runs the physics world's queries, capsule sweeps and rays, against small hand-placed scenes.
 * Each test starts an engine with a callback that builds the scene, then queries
 * engine.Runtime.Physics and compares the hits with distances worked out from the sizes and places
 * of the shapes. The sweeps take the two end points that Upright computes. The test that moves
 * objects calls SyncTransforms or steps frames before it queries again.
 */
using System.Numerics;
using Gobble.Engine.Physics;

namespace Gobble.Engine.Tests.Physics;

public sealed class QueryTests
{
    private const int FOOD = 8;
    private const int SHELF = 9;

    /// <summary>
    /// Gives the centres of the capsule's two end spheres, not its tips: height 1.8 and radius 0.4
    /// at the origin give y = 0.4 and y = 1.4. The height must be at least twice the radius, or P2
    /// falls below P1.
    /// </summary>
    private static (Vector3 P1, Vector3 P2) Upright(Vector3 feet, float height, float radius) =>
        (feet + Vector3.UnitY * radius, feet + Vector3.UnitY * (height - radius));

    [Fact]
    public void A_capsule_sweep_reports_every_item_on_its_path_nearest_first_and_nothing_beside_it()
    {
        GameObject near = null!, far = null!, beside = null!, behind = null!;
        using var engine = TestEngine.Start(scene =>
        {
            near = PhysicsFixtures.StaticSphere(scene, "near", new Vector3(0, 0.5f, 2f), 0.25f, FOOD);
            // Lies 0.3 off the path, within the 0.65 that the two radii add up to, so the sweep
            // still meets it.
            far = PhysicsFixtures.StaticSphere(scene, "far", new Vector3(0.3f, 0.5f, 4f), 0.25f, FOOD);
            beside = PhysicsFixtures.StaticSphere(scene, "beside", new Vector3(3f, 0.5f, 3f), 0.25f, FOOD);
            // Starts 1.35 clear of the capsule and lies against the sweep direction, so neither an
            // overlap nor a hit may report it.
            behind = PhysicsFixtures.StaticSphere(scene, "behind", new Vector3(0, 0.5f, -2f), 0.25f, FOOD);
        });
        var (p1, p2) = Upright(Vector3.Zero, 1.8f, 0.4f);

        var hits = engine.Runtime.Physics.CapsuleCastAll(p1, p2, 0.4f, Vector3.UnitZ, 5f, LayerMask.GetMask(FOOD));

        Assert.Equal(["near", "far"], hits.Select(h => h.GameObject.Name));
        // The distance is how far the capsule travels until the surfaces touch, 1.35, not the
        // distance between centres.
        Assert.Equal(2f - 0.25f - 0.4f, hits[0].Distance, 3);
        Assert.True(hits[0].Normal.Z < -0.9f, $"the surface normal faces the capsule, got {hits[0].Normal}");
        Assert.Equal(1.75f, hits[0].Point.Z, 2);
    }

    [Fact]
    public void A_capsule_sweep_skips_masked_layers_and_disabled_colliders_and_reports_overlaps_at_distance_zero()
    {
        GameObject food = null!, shelf = null!, eaten = null!, touching = null!;
        using var engine = TestEngine.Start(scene =>
        {
            food = PhysicsFixtures.StaticSphere(scene, "food", new Vector3(0, 0.5f, 2f), 0.25f, FOOD);
            // Stands in front of the food, so the sweep would report it first if the mask were
            // ignored.
            shelf = PhysicsFixtures.StaticBox(scene, "shelf", new Vector3(0, 0.5f, 1f), new Vector3(2f, 0.2f, 0.2f), SHELF);
            eaten = PhysicsFixtures.StaticSphere(scene, "eaten", new Vector3(0, 0.5f, 3f), 0.25f, FOOD);
            // Its centre is 0.2 from the capsule's axis, less than 0.65, so the two overlap before
            // the sweep moves.
            touching = PhysicsFixtures.StaticSphere(scene, "touching", new Vector3(0.2f, 0.5f, 0f), 0.25f, FOOD);
        });
        // Switched off after the scene started and with no step before the query, so the change
        // has to count at once.
        eaten.GetComponent<SphereCollider>()!.Enabled = false;
        var (p1, p2) = Upright(Vector3.Zero, 1.8f, 0.4f);

        var hits = engine.Runtime.Physics.CapsuleCastAll(p1, p2, 0.4f, Vector3.UnitZ, 5f, LayerMask.GetMask(FOOD));
        Assert.Equal(["touching", "food"], hits.Select(h => h.GameObject.Name));
        Assert.Equal(0f, hits[0].Distance);
        // An overlap has no first contact to take a normal from; the hit carries the reverse of
        // the sweep direction.
        Assert.Equal(-Vector3.UnitZ, hits[0].Normal);

        eaten.GetComponent<SphereCollider>()!.Enabled = true;
        // Without a mask the shelf is met too, after 1 - 0.1 - 0.4 = 0.5, which puts it between
        // the overlap and the food at 1.35.
        var all = engine.Runtime.Physics.CapsuleCastAll(p1, p2, 0.4f, Vector3.UnitZ, 5f);
        Assert.Equal(["touching", "shelf", "food", "eaten"], all.Select(h => h.GameObject.Name));

        eaten.SetActive(false);
        Assert.DoesNotContain(engine.Runtime.Physics.CapsuleCastAll(p1, p2, 0.4f, Vector3.UnitZ, 5f), h => h.GameObject == eaten);
    }

    [Fact]
    public void A_ray_stops_at_the_first_collider_of_its_mask_at_any_distance()
    {
        using var engine = TestEngine.Start(scene =>
        {
            PhysicsFixtures.Ground(scene);
            PhysicsFixtures.StaticBox(scene, "table", new Vector3(0, 1f, 0), new Vector3(1f, 0.1f, 1f), SHELF, tag: "Table");
            PhysicsFixtures.StaticBox(scene, "far wall", new Vector3(0, 0, 5000f), new Vector3(10f, 10f, 1f));
        });
        var physics = engine.Runtime.Physics;

        Assert.True(physics.Raycast(new Vector3(0, 3f, 0), -Vector3.UnitY, out var hit));
        Assert.Equal("table", hit.GameObject.Name);
        // Box sizes are full extents: a table 0.1 thick at y = 1 has its top at 1.05.
        Assert.Equal(3f - 1.05f, hit.Distance, 3);
        Assert.Equal(Vector3.UnitY, hit.Normal);

        Assert.True(physics.Raycast(new Vector3(0, 3f, 0), -Vector3.UnitY, out hit, layerMask: ~LayerMask.GetMask(SHELF)));
        Assert.Equal("Ground", hit.GameObject.Name);

        // The direction has length 3, yet the distance comes back in world units, so the ray must
        // normalise it. No maximum is given, and the wall is still found.
        Assert.True(physics.Raycast(new Vector3(0, 0.5f, 0), Vector3.UnitZ * 3f, out hit));
        Assert.Equal("far wall", hit.GameObject.Name);
        Assert.Equal(4999.5f - 0f, hit.Distance, 1);

        Assert.False(physics.Raycast(new Vector3(0, 0.5f, 0), Vector3.UnitZ, out _, maxDistance: 100f));
        Assert.False(physics.Raycast(new Vector3(0, 3f, 0), Vector3.UnitY, out _));
        // A zero direction is answered with no hit.
        Assert.False(physics.Raycast(new Vector3(0, 3f, 0), Vector3.Zero, out _));
    }

    [Fact]
    public void A_ray_that_starts_inside_a_collider_passes_out_of_it_to_what_lies_beyond()
    {
        using var engine = TestEngine.Start(scene =>
        {
            PhysicsFixtures.Ground(scene);
            PhysicsFixtures.StaticBox(scene, "register", new Vector3(0, 2f, 0), new Vector3(0.5f, 0.5f, 0.5f));
        });

        Assert.True(engine.Runtime.Physics.Raycast(new Vector3(0, 2f, 0), -Vector3.UnitY, out var hit));

        Assert.Equal("Ground", hit.GameObject.Name);
        // Measured from the ray's start at the centre of the register, so the stretch inside the
        // box counts.
        Assert.Equal(2f, hit.Distance, 3);
    }

    [Fact]
    public void Colliders_follow_their_objects_scale_and_moves()
    {
        GameObject box = null!;
        using var engine = TestEngine.Start(scene =>
        {
            box = PhysicsFixtures.StaticBox(scene, "box", new Vector3(0, 0, 5f), Vector3.One);
            // Scaled, the box spans x from -2 to 2; at its unscaled width the ray at x = 1.9 would
            // miss.
            box.Transform.LocalScale = new Vector3(4f, 1f, 1f);
        });
        var physics = engine.Runtime.Physics;
        Assert.True(physics.Raycast(new Vector3(1.9f, 0, 0), Vector3.UnitZ, out _));

        box.Transform.Position = new Vector3(10f, 0, 5f);
        // Hands the new position to the physics world without running a step.
        physics.SyncTransforms();
        Assert.False(physics.Raycast(new Vector3(1.9f, 0, 0), Vector3.UnitZ, out _));
        Assert.True(physics.Raycast(new Vector3(11.9f, 0, 0), Vector3.UnitZ, out var hit));
        Assert.Equal(4.5f, hit.Distance, 3);

        box.Transform.Parent = new GameObject("mover", engine.Scene).Transform;
        box.Transform.Parent!.Position = new Vector3(0, 0, 10f);
        // Only the parent moved this time, and frames are stepped instead of a sync. The box now
        // stands at z = 15, its near face at 14.5.
        engine.StepFrames(2);
        Assert.True(physics.Raycast(new Vector3(11.9f, 0, 0), Vector3.UnitZ, out hit));
        Assert.Equal(14.5f, hit.Distance, 3);
    }
}
