using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Gobble.Engine.Physics;

/// <summary>How <see cref="Rigidbody.AddForce(Vector3, ForceMode)"/> reads its vector.</summary>
public enum ForceMode
{
    /// <summary>A force in newtons, acting over the next fixed step (mass matters).</summary>
    Force,

    /// <summary>An acceleration in m/s², acting over the next fixed step (mass ignored).</summary>
    Acceleration,

    /// <summary>An impulse in N·s, applied whole at the next fixed step (mass matters).</summary>
    Impulse,

    /// <summary>A change of velocity in m/s, applied whole at the next fixed step (mass ignored).</summary>
    VelocityChange,
}

/// <summary>
/// Makes its object a rigid body: moved by gravity, forces and contacts (dynamic) or by its transform (kinematic),
/// switchable at run time. Colliders on the object and below it (down to the next rigid body) form its shape; the
/// centre of mass is the volume-weighted centre of those colliders. A dynamic body writes its pose into the
/// transform after each step; setting the transform teleports it. A kinematic body moves to wherever its transform
/// is placed during the next step (so it pushes dynamic bodies on the way), or jumps there when that is farther
/// than <see cref="PhysicsWorld.KinematicTeleportDistance"/>. Every force mode takes effect at the next fixed step.
/// </summary>
public sealed class Rigidbody : Component
{
    [SerializeField] private float _mass = 1f;
    [SerializeField] private float _drag;
    [SerializeField] private float _angularDrag = 0.05f;
    [SerializeField] private bool _useGravity = true;
    [SerializeField] private bool _isKinematic;
    [SerializeField] private bool _freezeRotation;
    [SerializeField] private float _maxLinearVelocity = float.PositiveInfinity;

    private Vector3 _velocity;
    private Vector3 _angularVelocity;
    private Vector3 _force;
    private Vector3 _acceleration;
    private Vector3 _impulse;
    private Vector3 _velocityChange;
    private readonly List<(Vector3 Impulse, Vector3 Point, bool IsForce)> _atPoint = new();
    private bool _wakeRequested;

    public float Mass
    {
        get => _mass;
        set
        {
            _mass = MathF.Max(value, 1e-4f);
            if (Body != null) Body.Native.SetMassInertia(_mass);
        }
    }

    /// <summary>
    /// The body's speed is brought down to this (world units per second) before each step, whatever pushed it, so a
    /// hard knock cannot fling it through a thin wall or over a high one. No limit by default.
    /// </summary>
    public float MaxLinearVelocity
    {
        get => _maxLinearVelocity;
        set => _maxLinearVelocity = value > 0f ? value : float.PositiveInfinity;
    }

    /// <summary>Linear drag per second: velocity is divided by (1 + drag × dt) each step.</summary>
    public float Drag
    {
        get => _drag;
        set
        {
            _drag = MathF.Max(0f, value);
            DampingChanged = true;
        }
    }

    public float AngularDrag
    {
        get => _angularDrag;
        set
        {
            _angularDrag = MathF.Max(0f, value);
            DampingChanged = true;
        }
    }

    public bool UseGravity
    {
        get => _useGravity;
        set
        {
            _useGravity = value;
            if (Body != null) Body.Native.AffectedByGravity = value;
        }
    }

    /// <summary>Kinematic: moved only by its transform, deaf to gravity, forces and contacts.</summary>
    public bool IsKinematic
    {
        get => _isKinematic;
        set
        {
            if (_isKinematic == value) return;
            _isKinematic = value;
            if (Body == null) return;
            var native = Body.Native;
            if (value)
            {
                native.MotionType = MotionType.Kinematic;
                native.Velocity = JVector.Zero;
                native.AngularVelocity = JVector.Zero;
                Body.StopFollowing();
            }
            else
            {
                // The dynamic body starts at rest wherever the transform put it while kinematic.
                Body.TeleportToTransform();
                native.MotionType = MotionType.Dynamic;
                native.Velocity = JVector.Zero;
                native.AngularVelocity = JVector.Zero;
                native.SetActivationState(true);
            }
        }
    }

    /// <summary>Keeps the body from turning (it still moves).</summary>
    public bool FreezeRotation
    {
        get => _freezeRotation;
        set
        {
            _freezeRotation = value;
            if (Body != null) Body.Native.AllowedMotion = value ? MotionAxes.Linear : MotionAxes.All;
        }
    }

    /// <summary>World velocity of the centre of mass, m/s.</summary>
    public Vector3 Velocity
    {
        get => Body != null ? Body.Native.Velocity : _velocity;
        set
        {
            _velocity = value;
            if (Body is { IsDynamic: true }) Body.Native.Velocity = value;
        }
    }

    /// <summary>World angular velocity, rad/s.</summary>
    public Vector3 AngularVelocity
    {
        get => Body != null ? Body.Native.AngularVelocity : _angularVelocity;
        set
        {
            _angularVelocity = value;
            if (Body is { IsDynamic: true }) Body.Native.AngularVelocity = value;
        }
    }

    /// <summary>The body's pivot in the world; setting it moves body and transform at once, keeping the velocity.</summary>
    public Vector3 Position
    {
        get => Transform.Position;
        set
        {
            Transform.Position = value;
            Body?.TeleportToTransform();
        }
    }

    public Quaternion Rotation
    {
        get => Transform.Rotation;
        set
        {
            Transform.Rotation = value;
            Body?.TeleportToTransform();
        }
    }

    /// <summary>World position of the centre of mass.</summary>
    public Vector3 WorldCenterOfMass => Body != null ? Body.Native.Position : Transform.Position;

    /// <summary>Whether the body is resting (asleep) and skipped by the solver until something wakes it.</summary>
    public bool IsSleeping => Body != null && Body.IsDynamic && !Body.Native.IsActive;

    internal PhysicsBody? Body { get; set; }

    internal bool DampingChanged { get; set; } = true;

    /// <summary>Bodies with the same non-zero group never collide with each other.</summary>
    internal int CollisionGroup
    {
        get => _group;
        set
        {
            _group = value;
            if (Body != null) Body.Group = value;
        }
    }

    private int _group;

    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (!IsFinite(force) || _isKinematic) return;
        switch (mode)
        {
            case ForceMode.Force:
                _force += force;
                break;
            case ForceMode.Acceleration:
                _acceleration += force;
                break;
            case ForceMode.Impulse:
                _impulse += force;
                break;
            default:
                _velocityChange += force;
                break;
        }
        _wakeRequested = true;
    }

    /// <summary>A force (or impulse) at a world point: it also turns the body.</summary>
    public void AddForceAtPosition(Vector3 force, Vector3 position, ForceMode mode = ForceMode.Force)
    {
        if (!IsFinite(force) || !IsFinite(position) || _isKinematic) return;
        var m = MathF.Max(_mass, 1e-4f);
        switch (mode)
        {
            case ForceMode.Force:
                _atPoint.Add((force, position, true));
                break;
            case ForceMode.Acceleration:
                _atPoint.Add((force * m, position, true));
                break;
            case ForceMode.Impulse:
                _atPoint.Add((force, position, false));
                break;
            default:
                _atPoint.Add((force * m, position, false));
                break;
        }
        _wakeRequested = true;
    }

    /// <summary>Moves the body towards a position: a kinematic body travels there during the next step.</summary>
    public void MovePosition(Vector3 position) => Transform.Position = position;

    public void MoveRotation(Quaternion rotation) => Transform.Rotation = rotation;

    public void WakeUp()
    {
        if (Body != null) Body.Native.SetActivationState(true);
    }

    public void Sleep()
    {
        if (Body != null) Body.Native.SetActivationState(false);
    }

    protected override void OnEnable() => GameObject.Scene!.Runtime.Physics.Register(this);

    protected override void OnDisable() => Body?.World.Unregister(this);

    /// <summary>Called when the native body is created: carries over what was set before it existed.</summary>
    internal void Configure(RigidBody native)
    {
        native.MotionType = _isKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        native.AffectedByGravity = _useGravity;
        native.AllowedMotion = _freezeRotation ? MotionAxes.Linear : MotionAxes.All;
        DampingChanged = true;
        if (!_isKinematic)
        {
            native.Velocity = _velocity;
            native.AngularVelocity = _angularVelocity;
        }
    }

    /// <summary>Keeps the last velocities when the body leaves the world, so re-enabling continues the motion.</summary>
    internal void Detached(RigidBody native)
    {
        _velocity = native.Velocity;
        _angularVelocity = native.AngularVelocity;
    }

    internal void ApplyPending(RigidBody native, float dt)
    {
        if (!_wakeRequested) return;
        _wakeRequested = false;
        var m = MathF.Max(_mass, 1e-4f);
        var linear = _force * dt + _acceleration * (m * dt) + _impulse + _velocityChange * m;
        if (linear != Vector3.Zero)
        {
            var j = (JVector)linear;
            native.ApplyImpulse(j);
        }
        foreach (var (impulse, point, isForce) in _atPoint)
        {
            var j = (JVector)(isForce ? impulse * dt : impulse);
            var p = (JVector)point;
            native.ApplyImpulse(j, p);
        }
        DropPending();
    }

    internal void LimitVelocity(RigidBody native)
    {
        if (float.IsPositiveInfinity(_maxLinearVelocity)) return;
        Vector3 velocity = native.Velocity;
        var speed = velocity.Length();
        if (speed > _maxLinearVelocity) native.Velocity = velocity * (_maxLinearVelocity / speed);
    }

    internal void DropPending()
    {
        _force = _acceleration = _impulse = _velocityChange = Vector3.Zero;
        _atPoint.Clear();
        _wakeRequested = false;
    }

    private static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
}
