using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Gobble.Engine.Physics;

/// <summary>
/// A surface a <see cref="CharacterController"/> ran into while moving: the collider, the point touched, the
/// surface's normal (pointing back at the controller) and the direction the controller was moving in.
/// </summary>
public readonly record struct ControllerColliderHit(Collider Collider, Vector3 Point, Vector3 Normal, Vector3 MoveDirection);

/// <summary>Which sides of a <see cref="CharacterController"/> touched something during its last move.</summary>
[Flags]
public enum CollisionFlags
{
    None = 0,
    Sides = 1,
    Above = 2,
    Below = 4,
}

/// <summary>
/// An upright capsule moved by code, not by forces: <see cref="Move"/> travels by the given displacement, sliding
/// along walls and slopes steeper than <see cref="SlopeLimit"/>, climbing ledges up to <see cref="StepOffset"/>,
/// standing on walkable ground and never entering static geometry. It keeps <see cref="SkinWidth"/> of space to every
/// surface. <see cref="Move"/> adds no gravity: the caller's motion is all there is. <see cref="SimpleMove"/> takes a
/// horizontal velocity (per second) and applies the world's gravity itself, keeping the falling speed between calls
/// and clearing it on the ground; a controller that is not moved stays where it is, even in the air.
/// Dynamic bodies it runs into are shoved along when they weigh up to <see cref="PushMassLimit"/> and block it
/// otherwise; nothing pushes the controller. Touching begins and ends raise OnCollisionEnter / OnCollisionExit on
/// both objects, also while the controller stands still.
/// </summary>
public sealed class CharacterController : Collider
{
    private const float GROUND_PROBE = 0.05f;
    private const float CONTACT_OFFSET = 0.01f;
    private const int SLIDE_ITERATIONS = 4;

    [SerializeField] private float _height = 2f;
    [SerializeField] private float _radius = 0.5f;
    [SerializeField] private float _slopeLimit = 45f;
    [SerializeField] private float _stepOffset = 0.3f;
    [SerializeField] private float _skinWidth = 0.02f;
    [SerializeField] private float _minMoveDistance;

    /// <summary>Dynamic bodies up to this mass (kg) are pushed out of the way; heavier ones stop the controller.</summary>
    public float PushMassLimit = 50f;

    private readonly DynamicTree.SweepCastFilterPre _pre;
    private readonly DynamicTree.SweepCastFilterPost _post;
    private readonly Func<ColliderShape, bool> _blocks;
    private readonly List<PhysicsBody> _ended = new();
    private HashSet<PhysicsBody> _touching = new();
    private HashSet<PhysicsBody> _touchingNext = new();
    private readonly List<(PhysicsBody Other, Collider Collider, Vector3 Point, Vector3 Normal)> _touchScratch = new();
    private bool _wasGrounded;
    private bool _refreshing;
    private Vector3 _desiredVelocity;

    public CharacterController()
    {
        _blocks = Blocks;
        _pre = p => p is ColliderShape s && Blocks(s);
        _post = static r => r.Lambda > 0f;
    }

    /// <summary>Total height of the capsule, end caps included (local units).</summary>
    public float Height
    {
        get => _height;
        set
        {
            _height = MathF.Max(0f, value);
            ShapeChanged();
        }
    }

    public float Radius
    {
        get => _radius;
        set
        {
            _radius = MathF.Max(1e-3f, value);
            ShapeChanged();
        }
    }

    /// <summary>The steepest slope, in degrees, the controller can walk up and stand on.</summary>
    public float SlopeLimit
    {
        get => _slopeLimit;
        set => _slopeLimit = Math.Clamp(value, 0f, 90f);
    }

    /// <summary>Ledges up to this height (world units) are climbed while walking on the ground.</summary>
    public float StepOffset
    {
        get => _stepOffset;
        set => _stepOffset = MathF.Max(0f, value);
    }

    /// <summary>The gap the controller keeps to every surface it touches.</summary>
    public float SkinWidth
    {
        get => _skinWidth;
        set => _skinWidth = MathF.Max(1e-4f, value);
    }

    /// <summary>Moves shorter than this are not made (the ground is still probed).</summary>
    public float MinMoveDistance
    {
        get => _minMoveDistance;
        set => _minMoveDistance = MathF.Max(0f, value);
    }

    /// <summary>Whether the controller stood on walkable ground at the end of its last move.</summary>
    public bool IsGrounded { get; private set; }

    /// <summary>The displacement of the last move divided by the frame time it was made in.</summary>
    public Vector3 Velocity { get; private set; }

    public CollisionFlags CollisionFlags { get; private set; }

    /// <summary>Raised during a move for every surface the capsule runs into (walls, props, the ground it lands on).</summary>
    public event Action<ControllerColliderHit>? OnControllerColliderHit;

    /// <summary>The falling (or rising) speed <see cref="SimpleMove"/> carries between calls; set it to jump.</summary>
    public float VerticalSpeed { get; set; }

    /// <summary>Centre of the capsule in the world.</summary>
    public Vector3 WorldCenter => Transform.TransformPoint(Center);

    /// <summary>
    /// Moves by <paramref name="motion"/> (world units) with collisions; no gravity is added. Returns which sides
    /// touched something.
    /// </summary>
    public CollisionFlags Move(Vector3 motion)
    {
        if (!IsActiveAndEnabled || Body == null || World == null || !float.IsFinite(motion.X + motion.Y + motion.Z))
            return CollisionFlags.None;
        var dt = Time.DeltaTime > 0f ? Time.DeltaTime : 1f / 60f;
        _desiredVelocity = motion / dt;
        var (radius, half) = CapsuleSize();
        var start = WorldCenter;
        var flags = CollisionFlags.None;
        var pos = Depenetrate(start, radius, half);
        if (motion.Length() >= _minMoveDistance && motion != Vector3.Zero)
        {
            pos = Slide(pos, new Vector3(motion.X, 0f, motion.Z), radius, half, horizontal: true, ref flags);
            pos = Slide(pos, new Vector3(0f, motion.Y, 0f), radius, half, horizontal: false, ref flags);
            pos = Depenetrate(pos, radius, half);
        }

        var grounded = false;
        if (motion.Y <= 1e-5f)
        {
            // Stay on the ground within a small probe; walking down a slope or a step may snap further.
            // The probe starts a skin above the capsule so that a capsule closer than that is found too.
            var probe = _skinWidth + (_wasGrounded ? MathF.Max(GROUND_PROBE, _stepOffset) : GROUND_PROBE);
            var lift = _skinWidth;
            if (Sweep(pos + Vector3.UnitY * lift, -Vector3.UnitY, probe + lift, radius, half, out var d, out var n, out var ground,
                    out var point) && SurfaceWalkable(ground!, n, point))
            {
                // Also lifts back to the skin gap after sliding along a surface; tiny corrections are skipped so a
                // standing controller does not jitter.
                var correction = d - lift - _skinWidth;
                if (MathF.Abs(correction) > 1e-4f) pos.Y -= correction;
                grounded = true;
            }
        }
        if (grounded) flags |= CollisionFlags.Below;

        var displacement = pos - start;
        if (displacement != Vector3.Zero) Transform.Position += displacement;
        Velocity = displacement / dt;
        IsGrounded = (flags & CollisionFlags.Below) != 0;
        _wasGrounded = IsGrounded;
        CollisionFlags = flags;
        RefreshContacts();
        return flags;
    }

    /// <summary>
    /// Moves at <paramref name="speed"/> (world units per second, height ignored) for this frame, falling under the
    /// world's gravity while there is no ground below. Returns <see cref="IsGrounded"/>.
    /// </summary>
    public bool SimpleMove(Vector3 speed)
    {
        if (!IsActiveAndEnabled || World == null) return false;
        var dt = Time.DeltaTime;
        if (IsGrounded && VerticalSpeed < 0f) VerticalSpeed = 0f;
        VerticalSpeed += World.Gravity.Y * dt;
        var flags = Move(new Vector3(speed.X * dt, VerticalSpeed * dt, speed.Z * dt));
        if ((flags & CollisionFlags.Below) != 0 && VerticalSpeed < 0f) VerticalSpeed = 0f;
        if ((flags & CollisionFlags.Above) != 0 && VerticalSpeed > 0f) VerticalSpeed = 0f;
        return IsGrounded;
    }

    internal override RigidBodyShape CreateShape(Vector3 scale, out Quaternion rotation)
    {
        rotation = Quaternion.Identity;
        var (radius, half) = Scaled(scale);
        return half <= 1e-4f ? new SphereShape(radius) : new CapsuleShape(radius, 2f * half);
    }

    internal override float Volume(Vector3 scale)
    {
        var (r, half) = Scaled(scale);
        return MathF.PI * r * r * (2f * half + 4f / 3f * r);
    }

    private (float Radius, float Half) Scaled(Vector3 scale)
    {
        var radius = Abs(_radius * MathF.Max(MathF.Abs(scale.X), MathF.Abs(scale.Z)));
        var height = MathF.Abs(_height * scale.Y);
        return (radius, MathF.Max(0f, 0.5f * height - radius));
    }

    private (float Radius, float Half) CapsuleSize() => Scaled(Transform.LossyScale);

    private bool Blocks(ColliderShape shape) =>
        shape.Collider != this && !PhysicsWorld.IsGone(shape) && World!.ShouldCollide(this, shape.Collider);

    private float WalkableCos => MathF.Cos(_slopeLimit * (MathF.PI / 180f)) - 1e-4f;

    /// <summary><paramref name="n"/> points from the capsule into the surface: a floor lies below.</summary>
    private bool IsWalkable(Vector3 n) => -n.Y >= WalkableCos;

    private bool Sweep(Vector3 pos, Vector3 dir, float maxDistance, float radius, float half, out float distance,
        out Vector3 normal, out ColliderShape? hit) => Sweep(pos, dir, maxDistance, radius, half, out distance, out normal, out hit, out _);

    /// <summary>First blocking hit of the capsule; <paramref name="normal"/> points from the capsule into the surface.</summary>
    private bool Sweep(Vector3 pos, Vector3 dir, float maxDistance, float radius, float half, out float distance,
        out Vector3 normal, out ColliderShape? hit, out Vector3 point)
    {
        JVector position = pos;
        JVector direction = dir;
        var upright = JQuaternion.Identity;
        var found = World!.Native.DynamicTree.SweepCastCapsule(radius, half, upright, position, direction, maxDistance,
            _pre, _post, out var proxy, out _, out var pointB, out var n, out var lambda);
        distance = lambda;
        normal = n;
        point = pointB;
        hit = proxy as ColliderShape;
        return found && hit != null;
    }

    /// <summary>
    /// Whether the surface met at <paramref name="point"/> can be stood on. The contact normal of a rounded capsule
    /// on an edge is slanted; the face under the edge decides (a kerb's top is walkable, a wall is not).
    /// </summary>
    private bool SurfaceWalkable(ColliderShape shape, Vector3 n, Vector3 point)
    {
        if (IsWalkable(n)) return true;
        if (n.Y >= -1e-3f) return false;
        var inward = new Vector3(n.X, 0f, n.Z);
        if (inward.LengthSquared() < 1e-8f) return false;
        inward = Vector3.Normalize(inward);
        JVector origin = point + Vector3.UnitY * 0.02f + inward * 0.01f;
        var down = -JVector.UnitY;
        if (!shape.RayCast(origin, down, out var surface, out var lambda) || lambda > 0.05f || surface == JVector.Zero)
            return false;
        return surface.Y >= WalkableCos;
    }

    private Vector3 Slide(Vector3 pos, Vector3 move, float radius, float half, bool horizontal, ref CollisionFlags flags)
    {
        var stepped = false;
        for (var iteration = 0; iteration < SLIDE_ITERATIONS; iteration++)
        {
            var length = move.Length();
            if (length < 1e-6f) break;
            var dir = move / length;
            if (!Sweep(pos, dir, length + _skinWidth, radius, half, out var dist, out var n, out var hit, out var point))
            {
                pos += move;
                break;
            }
            var walkable = horizontal ? IsWalkable(n) : SurfaceWalkable(hit!, n, point);
            if (horizontal && !walkable && !stepped && _wasGrounded && _stepOffset > 0f
                && TryStep(pos, dir, length, radius, half, out var landed, out var rest))
            {
                stepped = true;
                pos = landed;
                move = dir * rest;
                continue;
            }
            var travel = MathF.Max(dist - _skinWidth, 0f);
            pos += dir * travel;
            move = dir * (length - travel);
            move -= n * MathF.Max(Vector3.Dot(move, n), 0f); // keep the part along the surface
            if (walkable) flags |= CollisionFlags.Below;
            else if (n.Y > WalkableCos) flags |= CollisionFlags.Above;
            else flags |= CollisionFlags.Sides;
            if (horizontal && !walkable) move.Y = MathF.Min(move.Y, 0f); // walls never lift the controller
            if (!horizontal && walkable && move.Y <= 0f) move = Vector3.Zero; // landed: no sliding down gentle slopes
            if (horizontal) Push(hit!, n);
            RaiseHit(hit!, point, n, dir);
        }
        return pos;
    }

    /// <summary>Up by the step offset, forward, then down onto walkable ground; fails when nothing walkable is there.</summary>
    private bool TryStep(Vector3 pos, Vector3 dir, float length, float radius, float half, out Vector3 landed, out float rest)
    {
        landed = pos;
        rest = 0f;
        var up = Sweep(pos, Vector3.UnitY, _stepOffset + _skinWidth, radius, half, out var upHit, out _, out _)
            ? MathF.Max(upHit - _skinWidth, 0f)
            : _stepOffset;
        if (up <= 1e-4f) return false;
        var raised = pos + Vector3.UnitY * up;
        var forward = Sweep(raised, dir, length + _skinWidth, radius, half, out var forwardHit, out _, out _)
            ? MathF.Max(forwardHit - _skinWidth, 0f)
            : length;
        if (forward <= 1e-4f) return false;
        var ahead = raised + dir * forward;
        if (!Sweep(ahead, -Vector3.UnitY, up + _skinWidth + GROUND_PROBE, radius, half, out var down, out var n, out var ledge,
                out var point) || !SurfaceWalkable(ledge!, n, point)) return false;
        landed = ahead - Vector3.UnitY * MathF.Max(down - _skinWidth, 0f);
        rest = length - forward;
        return true;
    }

    private void RaiseHit(ColliderShape hit, Vector3 point, Vector3 n, Vector3 direction)
    {
        if (OnControllerColliderHit == null) return;
        try
        {
            OnControllerColliderHit(new ControllerColliderHit(hit.Collider, point, -n, direction));
        }
        catch (Exception e)
        {
            Log.Exception(e, $"{this} OnControllerColliderHit");
        }
    }

    private void Push(ColliderShape hit, Vector3 n)
    {
        var rigidbody = hit.Collider.AttachedRigidbody;
        if (rigidbody == null || rigidbody.IsKinematic || rigidbody.Mass > PushMassLimit) return;
        var sideways = new Vector3(n.X, 0f, n.Z);
        if (sideways.LengthSquared() < 1e-6f) return;
        sideways = Vector3.Normalize(sideways);
        var dv = Vector3.Dot(_desiredVelocity, sideways) - Vector3.Dot(rigidbody.Velocity, sideways);
        if (dv > 0f) rigidbody.AddForce(sideways * dv, ForceMode.VelocityChange);
    }

    /// <summary>Pushes the capsule out of colliders it overlaps (out of moving bodies sideways only).</summary>
    private Vector3 Depenetrate(Vector3 pos, float radius, float half)
    {
        var capsule = SupportPrimitives.CreateCapsule(radius, half);
        var upright = JQuaternion.Identity;
        for (var iteration = 0; iteration < 4; iteration++)
        {
            var overlaps = World!.Queries.CollectOverlaps(radius, half, upright, pos, _blocks);
            var moved = false;
            foreach (var proxy in overlaps)
            {
                var shape = (ColliderShape)proxy;
                var dynamic = shape.RigidBody.MotionType == MotionType.Dynamic;
                ref var data = ref shape.RigidBody.Data;
                JVector position = pos;
                if (!NarrowPhase.MprEpa(capsule, shape, upright, data.Orientation, position, data.Position,
                        out _, out _, out var n, out var depth) || !(depth > 0f)) continue;
                // The normal separates when the second shape moves along it: the capsule goes the other way.
                Vector3 away = n;
                if (dynamic)
                {
                    // A body that slid into the capsule (a prop bouncing back off a wall) is stepped back from
                    // sideways, never climbed: moving on into it would press it into whatever lies behind.
                    away.Y = 0f;
                    if (away.LengthSquared() < 1e-6f) continue;
                    away = Vector3.Normalize(away) * (depth / MathF.Max(away.Length(), 0.2f));
                    pos -= away + Vector3.Normalize(away) * _skinWidth;
                }
                else
                {
                    pos -= away * (depth + _skinWidth);
                }
                moved = true;
            }
            overlaps.Clear();
            if (!moved) break;
        }
        return pos;
    }

    /// <summary>Works out what the capsule touches now and tells both sides about new and ended contacts.</summary>
    internal void RefreshContacts()
    {
        // A contact handler that moves this controller is seen at the next refresh, not inside this one.
        if (World == null || Body == null || Body.IsRemoved || _refreshing) return;
        _refreshing = true;
        try
        {
            Refresh();
        }
        finally
        {
            _refreshing = false;
        }
    }

    private void Refresh()
    {
        var (radius, half) = CapsuleSize();
        var centre = WorldCenter;
        var upright = JQuaternion.Identity;
        var reach = radius + _skinWidth + CONTACT_OFFSET;
        var overlaps = World!.Queries.CollectOverlaps(reach, half, upright, centre, _blocks);
        _touchScratch.Clear();
        _touchingNext.Clear();
        foreach (var proxy in overlaps)
        {
            var shape = (ColliderShape)proxy;
            if (shape.RigidBody.Tag is not PhysicsBody other || other == Body) continue;
            if (!_touchingNext.Add(other) || _touching.Contains(other)) continue;
            var bodyCentre = (Vector3)shape.RigidBody.Position;
            var towardsMe = centre - bodyCentre;
            var normal = towardsMe.LengthSquared() > 1e-12f ? Vector3.Normalize(towardsMe) : Vector3.UnitY;
            _touchScratch.Add((other, shape.Collider, ClosestPoint(centre, half, shape), normal));
        }
        overlaps.Clear();
        _ended.Clear();
        foreach (var other in _touching)
        {
            if (!_touchingNext.Contains(other)) _ended.Add(other);
        }
        (_touching, _touchingNext) = (_touchingNext, _touching);
        _touchingNext.Clear();
        var self = Body!;
        foreach (var (other, collider, point, normal) in _touchScratch)
        {
            var relative = other.Velocity - Velocity;
            PhysicsContacts.Deliver(true, self, other, collider, point, normal, relative);
            PhysicsContacts.Deliver(true, other, self, this, point, -normal, -relative);
        }
        foreach (var other in _ended) Tell(false, self, other);
        _touchScratch.Clear();
        _ended.Clear();
    }

    /// <summary>The controller left the world: everything it touched hears the end of the contact.</summary>
    internal void EndContacts()
    {
        var self = Body;
        if (self == null)
        {
            _touching.Clear();
            return;
        }
        var ended = _touching.ToArray();
        _touching.Clear();
        foreach (var other in ended) PhysicsContacts.Deliver(false, other, self, this, WorldCenter, Vector3.Zero, -other.Velocity);
    }

    private void Tell(bool enter, PhysicsBody self, PhysicsBody other)
    {
        var relative = other.Velocity - Velocity;
        var collider = other.Colliders.Count > 0 ? other.Colliders[0] : null;
        var point = other.IsRemoved ? WorldCenter : 0.5f * (WorldCenter + (Vector3)other.Native.Position);
        PhysicsContacts.Deliver(enter, self, other, collider, point, Vector3.Zero, relative);
        PhysicsContacts.Deliver(enter, other, self, this, point, Vector3.Zero, -relative);
    }

    private static Vector3 ClosestPoint(Vector3 centre, float half, ColliderShape shape)
    {
        // The point of the other shape nearest to the capsule's axis, from its support in the axis' direction.
        var target = (Vector3)shape.RigidBody.Position;
        var axisPoint = new Vector3(centre.X, Math.Clamp(target.Y, centre.Y - half, centre.Y + half), centre.Z);
        var towards = axisPoint - target;
        if (towards.LengthSquared() < 1e-12f) return target;
        ref var data = ref shape.RigidBody.Data;
        var local = Vector3.Transform(Vector3.Normalize(towards), Quaternion.Inverse(data.Orientation));
        JVector dir = local;
        shape.SupportMap(dir, out var support);
        return target + Vector3.Transform((Vector3)support, (Quaternion)data.Orientation);
    }
}
