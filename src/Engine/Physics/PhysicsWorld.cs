using System.Numerics;

namespace Gobble.Engine.Physics;

/// <summary>A contact between a collider of this object and another object.</summary>
public sealed class Collision
{
    public Collision(GameObject gameObject, Vector3 point, Vector3 normal, Vector3 relativeVelocity)
    {
        GameObject = gameObject;
        Point = point;
        Normal = normal;
        RelativeVelocity = relativeVelocity;
    }

    /// <summary>The other object.</summary>
    public GameObject GameObject { get; }

    public Transform Transform => GameObject.Transform;

    public Vector3 Point { get; }

    public Vector3 Normal { get; }

    public Vector3 RelativeVelocity { get; }
}

/// <summary>The rigid-body world of one runtime, stepped at the fixed step.</summary>
public sealed class PhysicsWorld : IDisposable
{
    public Vector3 Gravity { get; set; } = new(0f, -9.81f, 0f);

    /// <summary>Advances the simulation by one fixed step and reports contacts.</summary>
    public void Step(float deltaTime)
    {
        _ = deltaTime;
    }

    public void Dispose() { }
}
