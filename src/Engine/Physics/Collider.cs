using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Gobble.Engine.Physics;

/// <summary>
/// A collision shape on an object. With a <see cref="Rigidbody"/> on the object or above it, the collider is part of
/// that body; otherwise it is static level geometry (ground, walls, tables). A disabled collider, or one on an
/// inactive object, is neither hit by queries nor touched by anything. Sizes follow the object's world scale.
/// </summary>
public abstract class Collider : Component
{
    private static int _nextId;

    [SerializeField] private Vector3 _center;
    [SerializeField] private float _friction = 0.4f;
    [SerializeField] private float _bounciness;

    /// <summary>Centre of the shape in the object's local space.</summary>
    public Vector3 Center
    {
        get => _center;
        set
        {
            _center = value;
            ShapeChanged();
        }
    }

    /// <summary>Friction coefficient (0 slides freely); a body uses the largest of its colliders'.</summary>
    public float Friction
    {
        get => _friction;
        set
        {
            _friction = MathF.Max(0f, value);
            ShapeChanged();
        }
    }

    /// <summary>Restitution from 0 (no bounce) to 1; a body uses the largest of its colliders'.</summary>
    public float Bounciness
    {
        get => _bounciness;
        set
        {
            _bounciness = Math.Clamp(value, 0f, 1f);
            ShapeChanged();
        }
    }

    /// <summary>The rigid body this collider is part of, or null for static geometry.</summary>
    public Rigidbody? AttachedRigidbody => Body?.Rigidbody;

    /// <summary>World-space bounds of the shape as the physics world has it; empty when the collider is not in it.</summary>
    public (Vector3 Min, Vector3 Max) Bounds
    {
        get
        {
            if (Shape == null) return (Vector3.Zero, Vector3.Zero);
            var box = Shape.WorldBoundingBox;
            return (box.Min, box.Max);
        }
    }

    internal int Id { get; } = Interlocked.Increment(ref _nextId);

    internal PhysicsBody? Body { get; set; }

    internal ColliderShape? Shape { get; set; }

    internal bool IsRegistered { get; set; }

    internal bool HasIgnoredPairs { get; set; }

    internal PhysicsWorld? World { get; set; }

    /// <summary>Builds the unscaled-frame shape for the given world scale; <paramref name="rotation"/> turns it into
    /// the collider's frame (capsule axes).</summary>
    internal abstract RigidBodyShape CreateShape(Vector3 scale, out Quaternion rotation);

    /// <summary>Volume of the scaled shape, used to place a body's centre of mass.</summary>
    internal abstract float Volume(Vector3 scale);

    protected override void OnEnable() => GameObject.Scene!.Runtime.Physics.Register(this);

    protected override void OnDisable() => World?.Unregister(this);

    protected override void OnDestroy() => (World ?? GameObject.Scene?.Runtime.Physics)?.ForgetIgnoredPairs(this);

    /// <summary>Rebuilds the collider's shape in the physics world after a size change.</summary>
    protected void ShapeChanged() => Body?.Rebuild();

    internal static float Abs(float v) => MathF.Max(MathF.Abs(v), 1e-4f);
}

/// <summary>A box of <see cref="Size"/> (full edge lengths) around <see cref="Collider.Center"/>.</summary>
public sealed class BoxCollider : Collider
{
    [SerializeField] private Vector3 _size = Vector3.One;

    public Vector3 Size
    {
        get => _size;
        set
        {
            _size = value;
            ShapeChanged();
        }
    }

    internal override RigidBodyShape CreateShape(Vector3 scale, out Quaternion rotation)
    {
        rotation = Quaternion.Identity;
        return new BoxShape(new JVector(Abs(_size.X * scale.X), Abs(_size.Y * scale.Y), Abs(_size.Z * scale.Z)));
    }

    internal override float Volume(Vector3 scale) =>
        Abs(_size.X * scale.X) * Abs(_size.Y * scale.Y) * Abs(_size.Z * scale.Z);
}

/// <summary>A sphere of <see cref="Radius"/> around <see cref="Collider.Center"/>; scaled by the largest scale axis.</summary>
public sealed class SphereCollider : Collider
{
    [SerializeField] private float _radius = 0.5f;

    public float Radius
    {
        get => _radius;
        set
        {
            _radius = value;
            ShapeChanged();
        }
    }

    internal override RigidBodyShape CreateShape(Vector3 scale, out Quaternion rotation)
    {
        rotation = Quaternion.Identity;
        return new SphereShape(ScaledRadius(scale));
    }

    internal override float Volume(Vector3 scale)
    {
        var r = ScaledRadius(scale);
        return 4f / 3f * MathF.PI * r * r * r;
    }

    private float ScaledRadius(Vector3 scale) =>
        Abs(_radius * MathF.Max(MathF.Abs(scale.X), MathF.Max(MathF.Abs(scale.Y), MathF.Abs(scale.Z))));
}

/// <summary>The local axis a capsule lies along.</summary>
public enum CapsuleDirection
{
    X = 0,
    Y = 1,
    Z = 2,
}

/// <summary>
/// A capsule of total <see cref="Height"/> (end caps included) and <see cref="Radius"/> along <see cref="Direction"/>
/// around <see cref="Collider.Center"/>. A height below twice the radius makes it a sphere.
/// </summary>
public sealed class CapsuleCollider : Collider
{
    [SerializeField] private float _radius = 0.5f;
    [SerializeField] private float _height = 2f;
    [SerializeField] private CapsuleDirection _direction = CapsuleDirection.Y;

    public float Radius
    {
        get => _radius;
        set
        {
            _radius = value;
            ShapeChanged();
        }
    }

    public float Height
    {
        get => _height;
        set
        {
            _height = value;
            ShapeChanged();
        }
    }

    public CapsuleDirection Direction
    {
        get => _direction;
        set
        {
            _direction = value;
            ShapeChanged();
        }
    }

    internal override RigidBodyShape CreateShape(Vector3 scale, out Quaternion rotation)
    {
        var (radius, length) = Scaled(scale);
        rotation = _direction switch
        {
            CapsuleDirection.X => Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2f),
            CapsuleDirection.Z => Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f),
            _ => Quaternion.Identity,
        };
        return length <= 1e-4f ? new SphereShape(radius) : new CapsuleShape(radius, length);
    }

    internal override float Volume(Vector3 scale)
    {
        var (r, length) = Scaled(scale);
        return MathF.PI * r * r * (length + 4f / 3f * r);
    }

    /// <summary>Radius and the length of the straight part for a world scale.</summary>
    internal (float Radius, float Length) Scaled(Vector3 scale)
    {
        var (axis, a, b) = _direction switch
        {
            CapsuleDirection.X => (scale.X, scale.Y, scale.Z),
            CapsuleDirection.Z => (scale.Z, scale.X, scale.Y),
            _ => (scale.Y, scale.X, scale.Z),
        };
        var radius = Abs(_radius * MathF.Max(MathF.Abs(a), MathF.Abs(b)));
        var height = MathF.Abs(_height * axis);
        return (radius, MathF.Max(0f, height - 2f * radius));
    }
}
