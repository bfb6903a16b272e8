using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Gobble.Engine.Physics;

/// <summary>A collider's shape in the physics world, carrying the collider it came from.</summary>
internal sealed class ColliderShape : TransformedShape
{
    public ColliderShape(Collider collider, RigidBodyShape shape, in JVector translation, in JMatrix orientation)
        : base(shape, translation, orientation) => Collider = collider;

    public Collider Collider { get; }
}

internal enum BodyKind
{
    /// <summary>One collider without a rigid body: level geometry, moved only by its transform.</summary>
    Static,

    /// <summary>A <see cref="Physics.Rigidbody"/> and the colliders below it.</summary>
    Rigid,

    /// <summary>The capsule of a <see cref="CharacterController"/>: kinematic, moved by its sweeps.</summary>
    Controller,
}

/// <summary>
/// One body of the physics world and the components it stands for. The native body's origin sits at the centre of
/// mass; <see cref="ComLocal"/> is that point in the pivot transform's (unscaled) frame.
/// </summary>
internal sealed class PhysicsBody
{
    private readonly List<RigidBodyShape> _shapes = new(2);
    private bool _kinematicMoving;
    private float _dampingDt = -1f;

    public PhysicsBody(PhysicsWorld world, BodyKind kind, Transform pivot, Rigidbody? rigidbody, CharacterController? controller)
    {
        World = world;
        Kind = kind;
        Pivot = pivot;
        Rigidbody = rigidbody;
        Controller = controller;
        Native = world.Native.CreateRigidBody();
        Native.Tag = this;
    }

    public PhysicsWorld World { get; }

    public BodyKind Kind { get; }

    public Transform Pivot { get; }

    public Rigidbody? Rigidbody { get; }

    public CharacterController? Controller { get; }

    public RigidBody Native { get; }

    public List<Collider> Colliders { get; } = new(1);

    public Vector3 ComLocal { get; private set; }

    /// <summary>Bodies with the same non-zero group never collide (the parts of one ragdoll).</summary>
    public int Group { get; set; }

    public int ListIndex { get; set; } = -1;

    public int SyncedVersion { get; set; } = -1;

    public Vector3 SyncedScale { get; set; } = new(float.NaN);

    public bool IsRemoved { get; private set; }

    /// <summary>The object whose components hear this body's contacts.</summary>
    public GameObject Owner => Rigidbody?.GameObject ?? Controller?.GameObject ?? Colliders[0].GameObject;

    public bool IsDynamic => Kind == BodyKind.Rigid && Native.MotionType == MotionType.Dynamic;

    public Vector3 Velocity => IsRemoved || Kind == BodyKind.Static ? Vector3.Zero : Native.Velocity;

    /// <summary>Places the native body where its transform is, with the transform's scale in the shapes.</summary>
    public void Rebuild()
    {
        if (IsRemoved) return;
        var (origin, frame) = Frame();
        var inverse = Quaternion.Inverse(frame);

        if (_shapes.Count > 0) Native.ClearShapes(MassInertiaUpdateMode.Preserve);
        ForgetShapes();

        // Shapes are placed around the pivot first, then shifted so that the native origin is the centre of mass.
        var offsets = new Vector3[Colliders.Count];
        var com = Vector3.Zero;
        var totalVolume = 0f;
        float friction = 0f, bounce = 0f;
        for (var i = 0; i < Colliders.Count; i++)
        {
            var c = Colliders[i];
            var scale = c.Transform.LossyScale;
            if (Kind != BodyKind.Controller)
            {
                var centre = c.Transform.Position + Vector3.Transform(c.Center * scale, c.Transform.Rotation);
                offsets[i] = Vector3.Transform(centre - origin, inverse);
            }
            if (Kind == BodyKind.Rigid)
            {
                var volume = c.Volume(scale);
                com += offsets[i] * volume;
                totalVolume += volume;
            }
            friction = MathF.Max(friction, c.Friction);
            bounce = MathF.Max(bounce, c.Bounciness);
        }
        ComLocal = totalVolume > 0f ? com / totalVolume : Vector3.Zero;

        for (var i = 0; i < Colliders.Count; i++)
        {
            var c = Colliders[i];
            var inner = c.CreateShape(c.Transform.LossyScale, out var axisRotation);
            var local = Kind == BodyKind.Controller
                ? axisRotation
                : Quaternion.Normalize(inverse * c.Transform.Rotation * axisRotation);
            var translation = (JVector)(offsets[i] - ComLocal);
            var orientation = JMatrix.CreateFromQuaternion(local);
            var shape = new ColliderShape(c, inner, translation, orientation);
            c.Shape = shape;
            _shapes.Add(shape);
            World.Contacts.RememberShape(shape);
        }

        PlaceAtTransform();
        if (_shapes.Count > 0) Native.AddShapes(_shapes, MassInertiaUpdateMode.Preserve);
        if (Kind == BodyKind.Rigid) Native.SetMassInertia(MathF.Max(Rigidbody!.Mass, 1e-4f));
        else Native.SetMassInertia();
        Native.Friction = friction;
        Native.Restitution = bounce;
        MarkSynced();
    }

    /// <summary>Moves the native body to the pivot's pose at once, keeping its velocity.</summary>
    public void TeleportToTransform()
    {
        if (IsRemoved) return;
        if (Pivot.LossyScale != SyncedScale) Rebuild();
        else PlaceAtTransform();
        _kinematicMoving = false;
        MarkSynced();
    }

    /// <summary>Where the native origin belongs for the transform's present pose.</summary>
    public (Vector3 Position, Quaternion Rotation) TargetPose()
    {
        var (origin, frame) = Frame();
        return (origin + Vector3.Transform(ComLocal, frame), frame);
    }

    private void PlaceAtTransform()
    {
        var (position, rotation) = TargetPose();
        Native.Position = position;
        Native.Orientation = rotation;
    }

    /// <summary>The frame shapes are placed in: the pivot's pose, or for a controller its upright capsule centre.</summary>
    private (Vector3 Origin, Quaternion Rotation) Frame() => Kind == BodyKind.Controller
        ? (Pivot.TransformPoint(Controller!.Center), Quaternion.Identity)
        : (Pivot.Position, Pivot.Rotation);

    public void MarkSynced()
    {
        _ = Pivot.LocalToWorldMatrix;
        SyncedVersion = Pivot.PoseVersion;
        SyncedScale = Pivot.LossyScale;
    }

    /// <summary>Before a step: follows transform changes and applies what the components asked for.</summary>
    public void SyncIn(float dt)
    {
        var moved = Pivot.PoseVersion != SyncedVersion;
        switch (Kind)
        {
            case BodyKind.Static:
                if (moved) TeleportToTransform();
                break;
            case BodyKind.Controller:
                FollowKinematic(moved, dt);
                break;
            default:
                if (Native.MotionType == MotionType.Dynamic)
                {
                    if (moved) TeleportToTransform();
                    UpdateDamping(dt);
                    Rigidbody!.ApplyPending(Native, dt);
                    Rigidbody.LimitVelocity(Native);
                }
                else
                {
                    FollowKinematic(moved, dt);
                    Rigidbody!.DropPending();
                }
                break;
        }
    }

    /// <summary>After a step: a dynamic body that moved writes its pose into its transform.</summary>
    public bool SyncOut()
    {
        if (!IsDynamic || !Native.IsActive) return false;
        var rotation = Quaternion.Normalize(Native.Orientation);
        var position = (Vector3)Native.Position - Vector3.Transform(ComLocal, rotation);
        Pivot.SetPositionAndRotation(position, rotation);
        return true;
    }

    /// <summary>Kinematic bodies reach their transform's pose during the next step, pushing dynamic bodies on the way.</summary>
    private void FollowKinematic(bool moved, float dt)
    {
        if (moved)
        {
            if (Pivot.LossyScale != SyncedScale) Rebuild();
            var (target, rotation) = TargetPose();
            var current = (Vector3)Native.Position;
            if (Vector3.Distance(current, target) > World.KinematicTeleportDistance)
            {
                Native.Position = target;
                Native.Orientation = rotation;
                Native.Velocity = JVector.Zero;
                Native.AngularVelocity = JVector.Zero;
                _kinematicMoving = false;
            }
            else
            {
                Native.Velocity = (target - current) * (1f / dt);
                Native.AngularVelocity = AngularVelocityTowards(Native.Orientation, rotation, dt);
                _kinematicMoving = true;
            }
            MarkSynced();
        }
        else if (_kinematicMoving)
        {
            Native.Velocity = JVector.Zero;
            Native.AngularVelocity = JVector.Zero;
            _kinematicMoving = false;
        }
    }

    /// <summary>Stops a kinematic body that was following its transform (after a switch of motion type).</summary>
    public void StopFollowing()
    {
        _kinematicMoving = false;
        MarkSynced();
    }

    private void UpdateDamping(float dt)
    {
        if (_dampingDt == dt && !Rigidbody!.DampingChanged) return;
        _dampingDt = dt;
        Rigidbody!.DampingChanged = false;
        // Velocity is multiplied by 1 / (1 + drag * dt) per step.
        var linear = 1f - 1f / (1f + MathF.Max(0f, Rigidbody.Drag) * dt);
        var angular = 1f - 1f / (1f + MathF.Max(0f, Rigidbody.AngularDrag) * dt);
        Native.Damping = (Math.Clamp(linear, 0f, 1f), Math.Clamp(angular, 0f, 1f));
    }

    /// <summary>The angular velocity that turns <paramref name="from"/> into <paramref name="to"/> in <paramref name="dt"/>.</summary>
    public static JVector AngularVelocityTowards(Quaternion from, Quaternion to, float dt)
    {
        var delta = Quaternion.Normalize(to * Quaternion.Inverse(from));
        if (delta.W < 0f) delta = Quaternion.Negate(delta);
        var sinHalf = MathF.Sqrt(delta.X * delta.X + delta.Y * delta.Y + delta.Z * delta.Z);
        if (sinHalf < 1e-7f) return JVector.Zero;
        var angle = 2f * MathF.Atan2(sinHalf, delta.W);
        var axis = new Vector3(delta.X, delta.Y, delta.Z) / sinHalf;
        return axis * (angle / dt);
    }

    /// <summary>
    /// Takes this body's shapes out of the world's shape lookup. By the body's own list, not its colliders': a
    /// collider may have moved to another body, or dropped its shape, since the shape was made.
    /// </summary>
    public void ForgetShapes()
    {
        foreach (var shape in _shapes) World.Contacts.ForgetShape(shape);
        _shapes.Clear();
    }

    public void MarkRemoved() => IsRemoved = true;
}
