using System.Numerics;
using Gobble.Engine.Animation;
using Jitter2.Dynamics;
using Jitter2.Dynamics.Constraints;

namespace Gobble.Engine.Physics;

/// <summary>How a puppet's body takes part in the simulation.</summary>
public enum PuppetMode
{
    /// <summary>Simulated: the parts collide and fall; alive, they are driven towards the animated pose.</summary>
    Active,

    /// <summary>The parts follow the animated pose exactly (they push dynamic bodies, nothing pushes them).</summary>
    Kinematic,

    /// <summary>No body in the world; the animated rig is left alone.</summary>
    Disabled,
}

public enum PuppetState
{
    /// <summary>Muscles drive the parts towards the animated pose.</summary>
    Alive,

    /// <summary>Limp: the body falls under gravity and comes to rest against the level.</summary>
    Dead,

    /// <summary>Held where it is, simulation stopped; the rig keeps showing that pose.</summary>
    Frozen,
}

/// <summary>The ten parts of a puppet's body.</summary>
public enum PuppetPart
{
    Torso,
    Head,
    UpperArmL,
    LowerArmL,
    UpperArmR,
    LowerArmR,
    UpperLegL,
    LowerLegL,
    UpperLegR,
    LowerLegR,
}

/// <summary>One part of a puppet's body: its rigid body, collider and the rig bone it stands for.</summary>
public sealed class PuppetMuscle : Component
{
    public Puppet Puppet { get; private set; } = null!;

    public PuppetPart Part { get; private set; }

    public Rigidbody Rigidbody { get; private set; } = null!;

    public Collider Collider { get; private set; } = null!;

    /// <summary>The bone of the animated rig this part follows.</summary>
    public Transform Target { get; private set; } = null!;

    internal void Init(Puppet puppet, PuppetPart part, Rigidbody rigidbody, Collider collider, Transform target)
    {
        Puppet = puppet;
        Part = part;
        Rigidbody = rigidbody;
        Collider = collider;
        Target = target;
    }

    protected override void OnCollisionEnter(Collision collision) => Puppet?.RaiseMuscleCollision(this, collision);
}

/// <summary>
/// A ragdoll body built from a rig of transforms that an animator poses (the target). Its ten parts (torso, head,
/// upper and lower arms and legs) are rigid bodies joined with limited joints, kept in a separate root object of the
/// scene and sharing this object's tag and layer. Kinematic and alive, the parts follow the animated pose exactly.
/// Active and alive, each fixed step drives them towards it (<see cref="MuscleStrength"/>, <see cref="PinStrength"/>,
/// scaled by the balance behaviour's weights) while they collide with the world. Dead, they hang on their joints and
/// fall. Whenever the parts are simulated, their pose is written back into the rig after every step and after the
/// animator has run, so what is drawn is the body. The rig's bones must nest (limbs below the torso, lower limbs below
/// upper ones) and stand in their bind pose when the puppet is built (at its start).
/// </summary>
public sealed class Puppet : Component
{
    private const int PART_COUNT = 10;
    private static int _nextGroup;

    public Transform? Torso;
    public Transform? Head;
    public Transform? UpperArmL;
    public Transform? LowerArmL;
    public Transform? UpperArmR;
    public Transform? LowerArmR;
    public Transform? UpperLegL;
    public Transform? LowerLegL;
    public Transform? UpperLegR;
    public Transform? LowerLegR;

    /// <summary>The animated character's root, moved by teleports (and by getting up); this object when null.</summary>
    public Transform? TargetRoot;

    /// <summary>Mass of the whole body, kg, shared by the parts as in a human body.</summary>
    public float TotalMass = 70f;

    /// <summary>Share (0 to 1) of each part's turn towards its animated rotation made every step while alive.</summary>
    public float MuscleStrength = 1f;

    /// <summary>Share (0 to 1) of each part's way to its animated position made every step while alive.</summary>
    public float PinStrength = 1f;

    /// <summary>Limb radius as a share of the limb's length.</summary>
    public float LimbRadius = 0.15f;

    /// <summary>Swing limits of the ball joints, degrees.</summary>
    public float ShoulderSwing = 80f;
    public float HipSwing = 60f;
    public float NeckSwing = 40f;

    /// <summary>No part moves faster than this (m/s), so a knock cannot fling the body through a wall.</summary>
    public float MaxPartSpeed = float.PositiveInfinity;

    /// <summary>Drags while dead, so that a limp body settles instead of rocking.</summary>
    public float DeadDrag = 0.1f;
    public float DeadAngularDrag = 1.5f;

    /// <summary>A dead body whose parts all move slower than <see cref="SettleSpeed"/> for this long is put to sleep.</summary>
    public float SettleTime = 1.5f;
    public float SettleSpeed = 0.2f;

    [SerializeField] private PuppetMode _mode = PuppetMode.Active;
    [SerializeField] private PuppetState _state = PuppetState.Alive;

    private static readonly float[] MassShare = [0.43f, 0.07f, 0.04f, 0.03f, 0.04f, 0.03f, 0.11f, 0.07f, 0.11f, 0.07f];

    private readonly Transform[] _bones = new Transform[PART_COUNT];
    private readonly int[] _parentBone = new int[PART_COUNT];
    private readonly PuppetMuscle[] _muscles = new PuppetMuscle[PART_COUNT];
    private readonly Vector3[] _capturedPosition = new Vector3[PART_COUNT];
    private readonly Quaternion[] _capturedRotation = new Quaternion[PART_COUNT];
    private readonly Vector3[] _writtenPosition = new Vector3[PART_COUNT];
    private readonly Quaternion[] _writtenRotation = new Quaternion[PART_COUNT];
    private readonly Matrix4x4[] _targetWorld = new Matrix4x4[PART_COUNT];
    private readonly Vector3[] _targetPosition = new Vector3[PART_COUNT];
    private readonly Quaternion[] _targetRotation = new Quaternion[PART_COUNT];
    private readonly Vector3[] _previousTarget = new Vector3[PART_COUNT];
    private readonly Vector3[] _targetVelocity = new Vector3[PART_COUNT];
    private readonly Vector3[] _bindPosition = new Vector3[PART_COUNT];
    private readonly Quaternion[] _bindRotation = new Quaternion[PART_COUNT];
    private readonly List<PuppetJoint> _jointPlan = new();
    private readonly List<Constraint> _joints = new();
    private readonly Action<float> _beforeStep;
    private readonly Action<float> _afterStep;
    private GameObject? _partsRoot;
    private PhysicsWorld? _world;
    private bool _built;
    private bool _hasWritten;
    private bool _previousValid;
    private float _settled;
    private int _group;

    public Puppet()
    {
        _beforeStep = BeforeStep;
        _afterStep = AfterStep;
    }

    public PuppetMode Mode
    {
        get => _mode;
        set
        {
            if (_mode == value) return;
            _mode = value;
            // A dead body has nothing to follow: only a simulated one can be dead.
            if (value == PuppetMode.Kinematic && _state == PuppetState.Dead) _state = PuppetState.Alive;
            Apply();
        }
    }

    /// <summary>The body's state; dying switches a kinematic puppet to active (a dead body needs the simulation).</summary>
    public PuppetState State
    {
        get => _state;
        set
        {
            if (_state == value) return;
            _state = value;
            if (value == PuppetState.Dead && _mode == PuppetMode.Kinematic) _mode = PuppetMode.Active;
            _settled = 0f;
            Apply();
        }
    }

    /// <summary>Multiplies <see cref="MuscleStrength"/>; the balance behaviour lowers it while the body is off balance.</summary>
    public float MuscleWeight { get; set; } = 1f;

    /// <summary>Multiplies <see cref="PinStrength"/>; the balance behaviour lowers it while the body is off balance.</summary>
    public float PinWeight { get; set; } = 1f;

    public bool IsBuilt => _built;

    /// <summary>The parts, in <see cref="PuppetPart"/> order (empty until built).</summary>
    public IReadOnlyList<PuppetMuscle> Muscles => _built ? _muscles : [];

    public PuppetMuscle? GetMuscle(PuppetPart part) => _built ? _muscles[(int)part] : null;

    /// <summary>The root object holding the parts (null until built).</summary>
    public GameObject? PartsRoot => _partsRoot;

    /// <summary>Raised when a part starts touching something.</summary>
    public event Action<PuppetMuscle, Collision>? MuscleCollision;

    /// <summary>The world pose the animation asks of a part this step.</summary>
    public (Vector3 Position, Quaternion Rotation) TargetPose(PuppetPart part) =>
        (_targetPosition[(int)part], _targetRotation[(int)part]);

    /// <summary>How fast the animated pose of a part moves, m/s.</summary>
    public Vector3 TargetVelocity(PuppetPart part) => _targetVelocity[(int)part];

    /// <summary>Fills the rig from a standard humanoid skeleton.</summary>
    public void AssignRig(HumanoidRig rig)
    {
        Torso = rig.Torso;
        Head = rig.Head;
        UpperArmL = rig.UpperArmL;
        LowerArmL = rig.LowerArmL;
        UpperArmR = rig.UpperArmR;
        LowerArmR = rig.LowerArmR;
        UpperLegL = rig.UpperLegL;
        LowerLegL = rig.LowerLegL;
        UpperLegR = rig.UpperLegR;
        LowerLegR = rig.LowerLegR;
        TargetRoot ??= rig.Root;
    }

    /// <summary>
    /// Moves the body rigidly so that the target root's pose becomes (<paramref name="position"/>,
    /// <paramref name="rotation"/>), at rest; with <paramref name="moveTarget"/> the target root (and so the rig) goes
    /// there too.
    /// </summary>
    public void Teleport(Vector3 position, Quaternion rotation, bool moveTarget)
    {
        var root = TargetRoot ?? Transform;
        if (EnsureBuilt() && _partsRoot!.ActiveSelf)
        {
            var delta = Quaternion.Normalize(rotation * Quaternion.Inverse(root.Rotation));
            var pivot = root.Position;
            foreach (var m in _muscles)
            {
                var rb = m.Rigidbody;
                var p = position + Vector3.Transform(rb.Transform.Position - pivot, delta);
                var q = Quaternion.Normalize(delta * rb.Transform.Rotation);
                rb.Transform.SetPositionAndRotation(p, q);
                rb.Body?.TeleportToTransform();
                if (!rb.IsKinematic)
                {
                    rb.Velocity = Vector3.Zero;
                    rb.AngularVelocity = Vector3.Zero;
                }
            }
            PuppetJoints.ResetWarmStart(_joints);
        }
        if (moveTarget) root.SetPositionAndRotation(position, rotation);
        _previousValid = false;
        if (_built && _hasWritten) WriteBack();
    }

    protected override void Start()
    {
        EnsureBuilt();
        Apply();
    }

    protected override void OnEnable()
    {
        _world = GameObject.Scene!.Runtime.Physics;
        _world.BeforeStep += _beforeStep;
        _world.AfterStep += _afterStep;
        Apply();
    }

    protected override void OnDisable()
    {
        if (_world != null)
        {
            _world.BeforeStep -= _beforeStep;
            _world.AfterStep -= _afterStep;
        }
        Apply();
    }

    protected override void OnDestroy()
    {
        if (_world != null) PuppetJoints.Remove(_world.Native, _joints);
        if (_partsRoot != null) GameObject.Destroy(_partsRoot);
        _partsRoot = null;
    }

    protected override void LateUpdate()
    {
        if (!_built || !Simulated) return;
        // The animator has posed the rig this frame: that pose is the new target, then the body is shown again.
        Capture();
        if (ShowsBody) WriteBack();
    }

    internal void RaiseMuscleCollision(PuppetMuscle muscle, Collision collision)
    {
        try
        {
            MuscleCollision?.Invoke(muscle, collision);
        }
        catch (Exception e)
        {
            Log.Exception(e, $"{this} MuscleCollision");
        }
    }

    private bool Simulated => _partsRoot != null && _partsRoot.ActiveSelf;

    /// <summary>The rig shows the body (not the animation) whenever the parts are not just following it.</summary>
    private bool ShowsBody => !(_mode == PuppetMode.Kinematic && _state == PuppetState.Alive);

    private void BeforeStep(float dt)
    {
        if (!EnsureBuilt() || !Simulated) return;
        ComputeTargets(dt);
        if (_state == PuppetState.Frozen) return;
        if (_mode == PuppetMode.Kinematic)
        {
            for (var i = 0; i < PART_COUNT; i++) _muscles[i].Transform.SetPositionAndRotation(_targetPosition[i], _targetRotation[i]);
            return;
        }
        if (_state == PuppetState.Dead)
        {
            Settle(dt);
            return;
        }
        Drive(dt);
    }

    private void AfterStep(float dt)
    {
        if (_built && Simulated && ShowsBody) WriteBack();
    }

    private void Drive(float dt)
    {
        var muscle = Math.Clamp(MuscleStrength * MuscleWeight, 0f, 1f);
        var pin = Math.Clamp(PinStrength * PinWeight, 0f, 1f);
        if (muscle <= 0f && pin <= 0f) return;
        var substeps = Math.Max(1, _world!.SubstepCount);
        // Gravity acts during the step: aim so that the position after it is the target.
        var fall = _world.Gravity * (dt * (substeps + 1) / (2f * substeps));
        for (var i = 0; i < PART_COUNT; i++)
        {
            var rb = _muscles[i].Rigidbody;
            var body = rb.Body;
            if (body == null || rb.IsKinematic) continue;
            if (muscle > 0f)
            {
                var spin = (Vector3)PhysicsBody.AngularVelocityTowards(body.Native.Orientation, _targetRotation[i], dt);
                rb.AngularVelocity = Vector3.Lerp(rb.AngularVelocity, spin, muscle);
            }
            if (pin > 0f)
            {
                var goal = _targetPosition[i] + Vector3.Transform(body.ComLocal, _targetRotation[i]);
                var velocity = (goal - (Vector3)body.Native.Position) / dt - fall;
                rb.Velocity = Vector3.Lerp(rb.Velocity, velocity, pin);
            }
        }
    }

    private void Settle(float dt)
    {
        var fastest = 0f;
        foreach (var m in _muscles)
        {
            if (m.Rigidbody.IsSleeping) continue;
            fastest = MathF.Max(fastest, m.Rigidbody.Velocity.Length());
        }
        if (fastest == 0f) return;
        _settled = fastest < SettleSpeed ? _settled + dt : 0f;
        if (_settled < SettleTime) return;
        foreach (var m in _muscles)
        {
            m.Rigidbody.Velocity = Vector3.Zero;
            m.Rigidbody.AngularVelocity = Vector3.Zero;
            m.Rigidbody.Sleep();
        }
    }

    // ---- building ----

    private bool EnsureBuilt()
    {
        if (_built) return true;
        if (GameObject.Scene is not { IsLive: true } scene) return false;
        Transform?[] bones = [Torso, Head, UpperArmL, LowerArmL, UpperArmR, LowerArmR, UpperLegL, LowerLegL, UpperLegR, LowerLegR];
        if (bones.Any(b => b == null || b.IsDestroyed)) return false;
        for (var i = 0; i < PART_COUNT; i++) _bones[i] = bones[i]!;
        for (var i = 0; i < PART_COUNT; i++)
        {
            _parentBone[i] = -1;
            for (var t = _bones[i].Parent; t != null && _parentBone[i] < 0; t = t.Parent) _parentBone[i] = Array.IndexOf(_bones, t);
            if (i > 0 && (_parentBone[i] < 0 || _parentBone[i] >= i))
                throw new InvalidOperationException($"Puppet '{Name}': bone '{_bones[i].Name}' must sit below the torso and the limb above it.");
        }
        Build(scene);
        return true;
    }

    private void Build(Scene scene)
    {
        _built = true;
        _group = Interlocked.Increment(ref _nextGroup);
        var torso = _bones[0];
        var torsoPosition = torso.Position;
        var torsoRotation = torso.Rotation;
        var toTorso = Quaternion.Inverse(torsoRotation);

        Vector3 End(int i)
        {
            var bone = _bones[i];
            var next = Array.FindIndex(_parentBone, p => p == i);
            if (i != 0 && next >= 0) return _bones[next].Position;
            if (i == 0) return _bones[(int)PuppetPart.Head].Position;
            if (bone.ChildCount > 0) return bone.GetChild(0).Position;
            // No end marker: as long as the limb above, in its direction.
            var parent = _bones[_parentBone[i]];
            var above = bone.Position - parent.Position;
            return i == (int)PuppetPart.Head ? bone.Position + above * 0.4f : bone.Position + above;
        }

        _partsRoot = new GameObject($"{Name} (puppet)", scene);
        _partsRoot.SetActive(false);
        var kinematic = _mode == PuppetMode.Kinematic || _state == PuppetState.Frozen;
        for (var i = 0; i < PART_COUNT; i++)
        {
            var bone = _bones[i];
            var part = new GameObject(((PuppetPart)i).ToString(), _partsRoot.Transform) { Tag = GameObject.Tag, Layer = GameObject.Layer };
            part.Transform.SetPositionAndRotation(bone.Position, bone.Rotation);
            var rb = part.AddComponent<Rigidbody>();
            rb.Mass = MathF.Max(0.1f, TotalMass * MassShare[i]);
            rb.CollisionGroup = _group;
            rb.IsKinematic = kinematic;
            var local = Vector3.Transform(End(i) - bone.Position, Quaternion.Inverse(bone.Rotation));
            Collider collider;
            if (i == (int)PuppetPart.Torso)
            {
                var shoulders = Vector3.Distance(_bones[(int)PuppetPart.UpperArmL].Position, _bones[(int)PuppetPart.UpperArmR].Position);
                var box = part.AddComponent<BoxCollider>();
                var height = MathF.Max(local.Length(), 0.05f);
                var width = MathF.Max(shoulders * 0.8f, 0.05f);
                box.Size = new Vector3(width, height, width * 0.5f);
                box.Center = local * 0.5f;
                collider = box;
            }
            else if (i == (int)PuppetPart.Head)
            {
                var sphere = part.AddComponent<SphereCollider>();
                sphere.Radius = MathF.Max(local.Length() * 0.5f, 0.03f);
                sphere.Center = local * 0.5f;
                collider = sphere;
            }
            else
            {
                var capsule = part.AddComponent<CapsuleCollider>();
                var length = MathF.Max(local.Length(), 0.05f);
                var abs = Vector3.Abs(local);
                capsule.Direction = abs.X >= abs.Y && abs.X >= abs.Z ? CapsuleDirection.X
                    : abs.Y >= abs.Z ? CapsuleDirection.Y : CapsuleDirection.Z;
                capsule.Radius = MathF.Max(length * LimbRadius, 0.01f);
                capsule.Height = length;
                capsule.Center = local * 0.5f;
                collider = capsule;
            }
            var muscle = part.AddComponent<PuppetMuscle>();
            muscle.Init(this, (PuppetPart)i, rb, collider, bone);
            _muscles[i] = muscle;
            _bindPosition[i] = Vector3.Transform(bone.Position - torsoPosition, toTorso);
            _bindRotation[i] = Quaternion.Normalize(toTorso * bone.Rotation);
            _capturedPosition[i] = bone.LocalPosition;
            _capturedRotation[i] = bone.LocalRotation;
        }

        // Joints in the torso's frame; hinges turn about the torso's right axis.
        var right = Vector3.UnitX;
        Vector3 Local(Vector3 world) => Vector3.Transform(world - torsoPosition, toTorso);
        Vector3 Direction(int i) => Vector3.Normalize(Vector3.Transform(End(i) - _bones[i].Position, toTorso));
        void Ball(PuppetPart child, float swing, float twist) =>
            _jointPlan.Add(new PuppetJoint(_parentBone[(int)child], (int)child, PuppetJointKind.Ball, Local(_bones[(int)child].Position),
                Direction((int)child), 0f, swing, twist));
        void Hinge(PuppetPart child, float min, float max) =>
            _jointPlan.Add(new PuppetJoint(_parentBone[(int)child], (int)child, PuppetJointKind.Hinge, Local(_bones[(int)child].Position),
                right, min, max, 0f));
        Ball(PuppetPart.Head, NeckSwing, 45f);
        Ball(PuppetPart.UpperArmL, ShoulderSwing, 45f);
        Ball(PuppetPart.UpperArmR, ShoulderSwing, 45f);
        Ball(PuppetPart.UpperLegL, HipSwing, 30f);
        Ball(PuppetPart.UpperLegR, HipSwing, 30f);
        Hinge(PuppetPart.LowerArmL, -140f, 0f); // elbows bend forwards
        Hinge(PuppetPart.LowerArmR, -140f, 0f);
        Hinge(PuppetPart.LowerLegL, 0f, 140f);  // knees bend backwards
        Hinge(PuppetPart.LowerLegR, 0f, 140f);

        // The character's own colliders (its controller) never touch its body.
        var world = scene.Runtime.Physics;
        foreach (var own in (TargetRoot ?? Transform).GetComponentsInChildren<Collider>(includeInactive: true))
        {
            foreach (var m in _muscles) world.IgnoreCollision(own, m.Collider);
        }
    }

    /// <summary>Puts the parts in or out of the world and sets their motion for the present mode and state.</summary>
    private void Apply()
    {
        if (!_built || _partsRoot == null || _partsRoot.IsDestroyed) return;
        var wanted = IsActiveAndEnabled && _mode != PuppetMode.Disabled;
        if (!wanted)
        {
            if (_partsRoot.ActiveSelf)
            {
                if (_world != null) PuppetJoints.Remove(_world.Native, _joints);
                _partsRoot.SetActive(false);
            }
            RestoreAnimatedPose();
            return;
        }
        var joining = !_partsRoot.ActiveSelf;
        if (joining)
        {
            _partsRoot.SetActive(true);
            Join();
        }
        var kinematic = _mode == PuppetMode.Kinematic || _state == PuppetState.Frozen;
        var following = _mode == PuppetMode.Kinematic && _state == PuppetState.Alive;
        var dead = _state == PuppetState.Dead;
        var wasKinematic = _muscles[0].Rigidbody.IsKinematic;
        for (var i = 0; i < PART_COUNT; i++)
        {
            var rb = _muscles[i].Rigidbody;
            rb.IsKinematic = kinematic;
            rb.Drag = dead ? DeadDrag : 0f;
            rb.AngularDrag = dead ? DeadAngularDrag : 0.05f;
            rb.MaxLinearVelocity = MaxPartSpeed;
            if (!kinematic && wasKinematic && !joining) rb.Velocity = _targetVelocity[i]; // carry on the animated motion
            if (!kinematic) rb.WakeUp();
        }
        if (following || (joining && _state == PuppetState.Alive)) SnapToTarget();
        if (!ShowsBody) RestoreAnimatedPose();
    }

    /// <summary>Creates the joints: the parts are laid out in their bind pose around the torso first.</summary>
    private void Join()
    {
        var world = _world ?? GameObject.Scene!.Runtime.Physics;
        PuppetJoints.Remove(world.Native, _joints);
        var torso = _muscles[0].Transform;
        var position = torso.Position;
        var rotation = torso.Rotation;
        var saved = new (Vector3, Quaternion)[PART_COUNT];
        var natives = new RigidBody[PART_COUNT];
        for (var i = 0; i < PART_COUNT; i++)
        {
            var t = _muscles[i].Transform;
            saved[i] = (t.Position, t.Rotation);
            t.SetPositionAndRotation(position + Vector3.Transform(_bindPosition[i], rotation), Quaternion.Normalize(rotation * _bindRotation[i]));
            _muscles[i].Rigidbody.Body!.TeleportToTransform();
            natives[i] = _muscles[i].Rigidbody.Body!.Native;
        }
        _joints.AddRange(PuppetJoints.Create(world.Native, natives, _jointPlan, position, rotation));
        for (var i = 0; i < PART_COUNT; i++)
        {
            _muscles[i].Transform.SetPositionAndRotation(saved[i].Item1, saved[i].Item2);
            _muscles[i].Rigidbody.Body!.TeleportToTransform();
        }
    }

    private void SnapToTarget()
    {
        ComputeTargets(0f);
        for (var i = 0; i < PART_COUNT; i++)
        {
            var rb = _muscles[i].Rigidbody;
            rb.Transform.SetPositionAndRotation(_targetPosition[i], _targetRotation[i]);
            rb.Body?.TeleportToTransform();
            if (!rb.IsKinematic)
            {
                rb.Velocity = Vector3.Zero;
                rb.AngularVelocity = Vector3.Zero;
            }
        }
        PuppetJoints.ResetWarmStart(_joints);
        _previousValid = false;
    }

    // ---- poses ----

    /// <summary>Takes the rig's local pose as the target wherever something other than the puppet changed it.</summary>
    private void Capture()
    {
        for (var i = 0; i < PART_COUNT; i++)
        {
            var bone = _bones[i];
            var position = bone.LocalPosition;
            var rotation = bone.LocalRotation;
            if (!_hasWritten || position != _writtenPosition[i]) _capturedPosition[i] = position;
            if (!_hasWritten || rotation != _writtenRotation[i]) _capturedRotation[i] = rotation;
        }
    }

    /// <summary>The world pose of every bone as the animation has it, whatever the rig shows now.</summary>
    private void ComputeTargets(float dt)
    {
        if (!_hasWritten) Capture();
        for (var i = 0; i < PART_COUNT; i++)
        {
            var bone = _bones[i];
            var m = LocalMatrix(bone.LocalScale, _capturedRotation[i], _capturedPosition[i]);
            var parent = _parentBone[i];
            if (parent < 0)
            {
                if (bone.Parent != null) m *= bone.Parent.LocalToWorldMatrix;
            }
            else
            {
                // Bones between two puppet bones are not written by the puppet: their own local poses count.
                for (var t = bone.Parent; t != null && t != _bones[parent]; t = t.Parent)
                    m *= LocalMatrix(t.LocalScale, t.LocalRotation, t.LocalPosition);
                m *= _targetWorld[parent];
            }
            _targetWorld[i] = m;
            Matrix4x4.Decompose(m, out _, out var rotation, out var position);
            _targetRotation[i] = Quaternion.Normalize(rotation);
            _targetPosition[i] = position;
            if (!(dt > 0f)) continue;
            _targetVelocity[i] = _previousValid ? (position - _previousTarget[i]) / dt : Vector3.Zero;
            _previousTarget[i] = position;
        }
        if (dt > 0f) _previousValid = true;
    }

    private static Matrix4x4 LocalMatrix(Vector3 scale, Quaternion rotation, Vector3 position) =>
        Matrix4x4.CreateScale(scale) * Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(position);

    /// <summary>The rig goes back to showing the animation (the pose last taken from the animator).</summary>
    private void RestoreAnimatedPose()
    {
        if (!_hasWritten) return;
        for (var i = 0; i < PART_COUNT; i++) _bones[i].SetLocalPositionAndRotation(_capturedPosition[i], _capturedRotation[i]);
        _hasWritten = false;
    }

    /// <summary>Shows the body: every bone takes its part's world pose.</summary>
    private void WriteBack()
    {
        for (var i = 0; i < PART_COUNT; i++)
        {
            var part = _muscles[i].Transform;
            _bones[i].SetPositionAndRotation(part.Position, part.Rotation);
        }
        for (var i = 0; i < PART_COUNT; i++)
        {
            _writtenPosition[i] = _bones[i].LocalPosition;
            _writtenRotation[i] = _bones[i].LocalRotation;
        }
        _hasWritten = true;
    }
}
