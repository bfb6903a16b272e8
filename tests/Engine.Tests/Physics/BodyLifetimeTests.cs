/*
 * Checks that the physics world drops the shapes of colliders and bodies that are changed,
 * switched off or destroyed. The theory takes each named change from a table, applies it to a
 * crate with a child collider, and compares KnownShapeCount with the colliders still active.
 * Frames are stepped after each change before counting.
 */
using System.Numerics;
using Gobble.Engine.Physics;

namespace Gobble.Engine.Tests.Physics;

public sealed class BodyLifetimeTests
{
    /// <summary>
    /// The key names the test case and finds its action. The test also looks for the prefix "a body
    /// added", so rewording that key changes its setup.
    /// </summary>
    private static readonly Dictionary<string, Action<GameObject>> Changes = new()
    {
        ["a body added under an enabled collider"] = go => go.AddComponent<Rigidbody>(),
        ["a body removed from under its collider"] = go => GameObject.Destroy(go.GetComponent<Rigidbody>()),
        ["a static collider switched off"] = go => go.GetComponentInChildren<SphereCollider>()!.Enabled = false,
        ["a body's collider switched off"] = go => go.GetComponent<BoxCollider>()!.Enabled = false,
        ["the object switched off"] = go => go.SetActive(false),
    };

    public static TheoryData<string> ChangeNames => new(Changes.Keys);

    [Theory]
    [MemberData(nameof(ChangeNames))]
    public void The_world_forgets_every_shape_of_a_body_that_leaves_it(string change)
    {
        using var engine = TestEngine.Start(scene => PhysicsFixtures.Ground(scene));
        var physics = engine.Runtime.Physics;
        var ground = physics.KnownShapeCount;
        // A body with a collider of its own and one on a child, beside a static collider (the child's sibling).
        var crate = PhysicsFixtures.DynamicBox(engine.Scene, "crate", new Vector3(0f, 0.5f, 0f), Vector3.One).GameObject;
        var child = new GameObject("child", crate.Transform);
        child.AddComponent<SphereCollider>().Radius = 0.3f;
        // Here the fixture's own body goes first, so that the change adds one under colliders that
        // are already enabled.
        if (change.StartsWith("a body added", StringComparison.Ordinal)) GameObject.Destroy(crate.GetComponent<Rigidbody>());
        engine.StepFrames(2);

        Changes[change](crate);
        engine.StepFrames(2);
        // One shape is expected for each active collider: two when only the body changes, one when
        // a collider is off, none when the object is off.
        var colliders = crate.GetComponentsInChildren<Collider>().Count(c => c.IsActiveAndEnabled);
        Assert.Equal(ground + colliders, physics.KnownShapeCount);

        GameObject.Destroy(crate);
        engine.StepFrames(2);
        Assert.Equal(ground, physics.KnownShapeCount);
    }
}
