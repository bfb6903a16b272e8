using System.Numerics;

namespace Gobble.Engine.Physics;

/// <summary>
/// A contact between a collider of this object and another object. A value, so that telling components of contacts
/// (every step, in a crowded level) allocates nothing.
/// </summary>
public readonly struct Collision
{
    public Collision(GameObject gameObject, Vector3 point, Vector3 normal, Vector3 relativeVelocity)
        : this(gameObject, point, normal, relativeVelocity, null, null)
    {
    }

    public Collision(GameObject gameObject, Vector3 point, Vector3 normal, Vector3 relativeVelocity, Collider? collider,
        Rigidbody? rigidbody)
    {
        GameObject = gameObject;
        Point = point;
        Normal = normal;
        RelativeVelocity = relativeVelocity;
        Collider = collider;
        Rigidbody = rigidbody;
    }

    /// <summary>The other object: the object of its rigid body, or of its collider when it has none.</summary>
    public GameObject GameObject { get; }

    public Transform Transform => GameObject.Transform;

    /// <summary>The collider of the other object that was touched (null when the engine could not tell).</summary>
    public Collider? Collider { get; }

    /// <summary>The other object's rigid body, if it has one.</summary>
    public Rigidbody? Rigidbody { get; }

    /// <summary>A world point of the contact.</summary>
    public Vector3 Point { get; }

    /// <summary>Unit normal of the contact, pointing from the other object towards this one.</summary>
    public Vector3 Normal { get; }

    /// <summary>The other object's velocity minus this one's, taken as the contact began.</summary>
    public Vector3 RelativeVelocity { get; }
}

/// <summary>One result of a ray cast or a sweep.</summary>
public readonly struct RaycastHit
{
    public RaycastHit(Collider collider, Vector3 point, Vector3 normal, float distance)
    {
        Collider = collider;
        Point = point;
        Normal = normal;
        Distance = distance;
    }

    public Collider Collider { get; }

    public GameObject GameObject => Collider.GameObject;

    public Transform Transform => Collider.Transform;

    public Rigidbody? Rigidbody => Collider.AttachedRigidbody;

    /// <summary>The world point where the ray or the swept shape touched the collider.</summary>
    public Vector3 Point { get; }

    /// <summary>The surface normal of the collider at <see cref="Point"/> (pointing out of it).</summary>
    public Vector3 Normal { get; }

    /// <summary>How far the ray or the shape travelled until the contact; 0 for a shape that overlapped at the start.</summary>
    public float Distance { get; }

    public override string ToString() => $"{Collider.GameObject.Name} at {Distance:0.###}";
}
