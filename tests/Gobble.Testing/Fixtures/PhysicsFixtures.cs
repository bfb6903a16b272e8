/*
 * Builds ground, boxes and spheres in a scene for physics tests, and records the contacts one
 * object hears. The static builders add a collider alone and return the GameObject; the dynamic
 * one adds a Rigidbody too and returns that. A ContactProbe added to an object fills its lists as
 * the engine calls it, so a test reads them after stepping.
 */
using System.Numerics;
using Gobble.Engine;
using Gobble.Engine.Physics;

namespace Gobble.Testing;

/// <summary>Small builders of physics objects for tests.</summary>
public static class PhysicsFixtures
{
    /// <summary>A thick static slab whose top face is at y = 0.</summary>
    public static GameObject Ground(Scene scene, float size = 60f, string tag = "Ground")
    {
        var ground = new GameObject("Ground", scene) { Tag = tag };
        // The slab is 1 high, so a centre at -0.5 puts its top at 0.
        ground.Transform.Position = new Vector3(0f, -0.5f, 0f);
        ground.AddComponent<BoxCollider>().Size = new Vector3(size, 1f, size);
        return ground;
    }

    public static GameObject StaticBox(Scene scene, string name, Vector3 position, Vector3 size, int layer = 0, string? tag = null)
    {
        var box = new GameObject(name, scene) { Layer = layer };
        // With no tag given, the object keeps the one it was created with.
        if (tag != null) box.Tag = tag;
        box.Transform.Position = position;
        box.AddComponent<BoxCollider>().Size = size;
        return box;
    }

    public static GameObject StaticSphere(Scene scene, string name, Vector3 position, float radius, int layer = 0)
    {
        var sphere = new GameObject(name, scene) { Layer = layer };
        sphere.Transform.Position = position;
        sphere.AddComponent<SphereCollider>().Radius = radius;
        return sphere;
    }

    public static Rigidbody DynamicBox(Scene scene, string name, Vector3 position, Vector3 size, float mass = 1f, string? tag = null)
    {
        var box = new GameObject(name, scene);
        if (tag != null) box.Tag = tag;
        box.Transform.Position = position;
        box.AddComponent<BoxCollider>().Size = size;
        // The body is what sets this apart from StaticBox.
        var body = box.AddComponent<Rigidbody>();
        body.Mass = mass;
        return body;
    }
}

/// <summary>Records the contacts its object hears as "enter:Other" / "exit:Other".</summary>
public sealed class ContactProbe : Component
{
    public readonly List<string> Events = new();
    /// <summary>
    /// Filled on enter only, so its indexes do not line up with Events once an exit is recorded.
    /// </summary>
    public readonly List<Collision> Collisions = new();

    protected override void OnCollisionEnter(Collision collision)
    {
        Events.Add("enter:" + collision.GameObject.Name);
        Collisions.Add(collision);
    }

    protected override void OnCollisionExit(Collision collision) => Events.Add("exit:" + collision.GameObject.Name);

    /// <summary>
    /// Matches the whole entry, prefix included, such as "enter:Ground".
    /// </summary>
    public int Count(string entry) => Events.Count(e => e == entry);
}
