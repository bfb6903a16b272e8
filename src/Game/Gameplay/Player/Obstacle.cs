using System.Numerics;
using Gobble.Engine;
using Gobble.Engine.Physics;

/// <summary>A pushable prop: it stands fixed until the character runs into it, then physics takes it, pushed by the hit.</summary>
public sealed class Obstacle : Component, IHittable
{
    public Rigidbody rigidbody = null!;

    /// <summary>The push strength.</summary>
    public float force = 1f;

    /// <summary>A prop standing fixed was knocked loose (once per prop).</summary>
    public static event Action OnKnocked = delegate { };

    /// <summary>Whether a hit has handed it to physics.</summary>
    public bool IsKnocked => !rigidbody.IsKinematic;

    protected override void Awake() => rigidbody.IsKinematic = true;

    public void Hit(Vector3 hitPoint, Vector3 velocity)
    {
        var wasStanding = rigidbody.IsKinematic;
        rigidbody.IsKinematic = false;
        rigidbody.AddForceAtPosition((velocity + Vector3.UnitY * 1.5f) * force, hitPoint);
        if (wasStanding) OnKnocked();
    }
}
