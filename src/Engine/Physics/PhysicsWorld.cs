using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Gobble.Engine.Physics;

/// <summary>
/// The rigid-body world of one runtime, stepped at the fixed step (<see cref="Step"/>, before FixedUpdate). Bodies
/// come from <see cref="Collider"/>, <see cref="Rigidbody"/> and <see cref="CharacterController"/> components as they
/// are enabled and leave as they are disabled or destroyed. Queries (ray casts, sweeps, overlaps; answered by
/// <see cref="PhysicsQueries"/>) use the broad phase and see only enabled colliders; they run on the main thread,
/// outside a step. Contacts are told after each step (<see cref="PhysicsContacts"/>).
/// </summary>
public sealed class PhysicsWorld : IDisposable
{
    /// <summary>The layers a query tests when it is given no mask: all of them.</summary>
    public const int DEFAULT_RAYCAST_LAYERS = ~0;

    // Rigid bodies and controllers; static colliders apart, so that a level's hundreds of them cost the step only a
    // look at their transforms.
    private readonly List<PhysicsBody> _bodies = new(64);
    private readonly List<PhysicsBody> _statics = new(256);
    private readonly List<CharacterController> _controllers = new(4);
    private readonly int[] _layerMasks = new int[LayerMask.LAYER_COUNT];
    private readonly HashSet<long> _ignoredPairs = new();

    // Static bodies that left touching nothing: out of every query and contact at once (see IsGone), out of the
    // solver's tree a share at a time before the next steps, so that a level of thousands leaving takes no long frame.
    private readonly Queue<RigidBody> _leaving = new();

    private bool _disposed;
    private bool _stepping;

    static PhysicsWorld()
    {
        Logger.Listener = static (level, message) =>
        {
            if (level == Logger.LogLevel.Information) return;
            Log.Warning($"Physics: {message}");
        };
    }

    public PhysicsWorld()
    {
        Native = new World
        {
            SolveMode = SolveMode.Deterministic,
            SubstepCount = 2,
            SolverIterations = (8, 4),
            Gravity = new JVector(0f, -9.81f, 0f),
        };
        Native.BroadPhaseFilter = new CollisionFilter(this);
        Native.DynamicTree.Filter = TreeFilter;
        Array.Fill(_layerMasks, ~0);
        Queries = new PhysicsQueries(this);
    }

    public Vector3 Gravity
    {
        get => Native.Gravity;
        set => Native.Gravity = value;
    }

    /// <summary>Sub-steps of each fixed step (the solver wants steps of 1/60 s or less).</summary>
    public int SubstepCount
    {
        get => Native.SubstepCount;
        set => Native.SubstepCount = Math.Max(1, value);
    }

    /// <summary>Solver and relaxation iterations per sub-step.</summary>
    public (int Solver, int Relaxation) SolverIterations
    {
        get => Native.SolverIterations;
        set => Native.SolverIterations = value;
    }

    /// <summary>Steps on the solver's worker threads; off by default (a small world steps faster on one thread).</summary>
    public bool MultiThreaded { get; set; }

    /// <summary>Resting bodies fall asleep and cost nothing until something touches them.</summary>
    public bool AllowSleeping
    {
        get => Native.AllowDeactivation;
        set => Native.AllowDeactivation = value;
    }

    /// <summary>A kinematic body whose transform moved farther than this in one step jumps there instead of travelling.</summary>
    public float KinematicTeleportDistance { get; set; } = 1f;

    /// <summary>Static bodies that have left but whose native bodies leave the solver before the coming steps, this many a step.</summary>
    public const int LEAVING_PER_STEP = 600;

    /// <summary>Bodies in the world made by components (a static collider, a rigid body, a character controller each).</summary>
    public int BodyCount => _bodies.Count + _statics.Count;

    /// <summary>Raised at the start of every step, before transforms are read (drives, forces).</summary>
    public event Action<float>? BeforeStep;

    /// <summary>Raised after every step, once dynamic bodies have written their transforms and before contacts are told.</summary>
    public event Action<float>? AfterStep;

    internal World Native { get; }

    internal PhysicsQueries Queries { get; }

    internal PhysicsContacts Contacts { get; } = new();

    internal int NativeBodyCount => Native.RigidBodies.Count - 1;

    /// <summary>Shapes the contact reports can name a collider for: one per collider of a body in the world.</summary>
    internal int KnownShapeCount => Contacts.KnownShapeCount;

    internal IReadOnlyList<CharacterController> Controllers => _controllers;

    /// <summary>Advances the simulation by one fixed step and reports contacts.</summary>
    public void Step(float deltaTime)
    {
        if (_disposed || !(deltaTime > 0f)) return;
        if (_stepping) throw new InvalidOperationException("The physics world is already stepping.");
        BeforeStep?.Invoke(deltaTime);
        for (var i = 0; i < LEAVING_PER_STEP && _leaving.TryDequeue(out var gone); i++) Native.Remove(gone);
        _stepping = true;
        try
        {
            for (var i = 0; i < _statics.Count; i++) _statics[i].SyncIn(deltaTime);
            for (var i = 0; i < _bodies.Count; i++) _bodies[i].SyncIn(deltaTime);
            Native.Step(deltaTime, MultiThreaded);
            var wrote = false;
            for (var i = 0; i < _bodies.Count; i++) wrote |= _bodies[i].SyncOut();
            // Versions are taken after every write so that a parent written after its child counts as synced.
            if (wrote)
            {
                for (var i = 0; i < _bodies.Count; i++)
                {
                    if (_bodies[i].IsDynamic) _bodies[i].MarkSynced();
                }
            }
        }
        finally
        {
            _stepping = false;
        }
        AfterStep?.Invoke(deltaTime);
        Contacts.Dispatch();
        for (var i = _controllers.Count - 1; i >= 0; i--)
        {
            if (i < _controllers.Count) _controllers[i].RefreshContacts();
        }
    }

    /// <summary>
    /// Moves static colliders and dynamic bodies to where their transforms were put since the last step. Queries
    /// otherwise see the world as the last step left it (plus colliders enabled since); kinematic bodies always
    /// travel during the step.
    /// </summary>
    public void SyncTransforms()
    {
        if (_disposed) return;
        if (_stepping) throw new InvalidOperationException("The physics world is stepping.");
        SyncMovedTransforms();
    }

    /// <summary>Sync moved transforms before every query (costs a pass over all bodies per query).</summary>
    public bool AutoSyncTransforms { get; set; }

    private void SyncMovedTransforms()
    {
        SyncMovedTransforms(_statics);
        SyncMovedTransforms(_bodies);
    }

    private static void SyncMovedTransforms(List<PhysicsBody> bodies)
    {
        for (var i = 0; i < bodies.Count; i++)
        {
            var body = bodies[i];
            if (body.Pivot.PoseVersion == body.SyncedVersion) continue;
            if (body.Kind == BodyKind.Static || body.IsDynamic) body.TeleportToTransform();
        }
    }

    // ---- queries ----

    /// <summary>Whether the world can answer a query now (syncing moved transforms first when asked to).</summary>
    internal bool CanQuery()
    {
        if (_disposed) return false;
        if (_stepping) throw new InvalidOperationException("The physics world cannot be queried during a step.");
        if (AutoSyncTransforms) SyncMovedTransforms();
        return true;
    }

    /// <summary>
    /// The first collider along a ray. A ray that starts inside a collider does not hit that collider. The direction
    /// need not be unit length; distances are in world units.
    /// </summary>
    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = DEFAULT_RAYCAST_LAYERS) => Queries.Raycast(origin, direction, out hit, maxDistance, layerMask);

    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity,
        int layerMask = DEFAULT_RAYCAST_LAYERS) => Raycast(origin, direction, out _, maxDistance, layerMask);

    /// <summary>
    /// Every collider touched by a capsule swept along <paramref name="direction"/>, nearest first. The capsule's
    /// end spheres are centred on <paramref name="point1"/> and <paramref name="point2"/>. A collider that the
    /// capsule overlaps at the start is reported at distance 0, with a normal against the sweep and the start's
    /// centre as its point.
    /// </summary>
    public RaycastHit[] CapsuleCastAll(Vector3 point1, Vector3 point2, float radius, Vector3 direction,
        float maxDistance = float.PositiveInfinity, int layerMask = DEFAULT_RAYCAST_LAYERS)
    {
        var results = new List<RaycastHit>();
        CapsuleCastAll(point1, point2, radius, direction, results, maxDistance, layerMask);
        return results.ToArray();
    }

    /// <summary>As <see cref="CapsuleCastAll(Vector3, Vector3, float, Vector3, float, int)"/>, into a list (cleared first); returns the count.</summary>
    public int CapsuleCastAll(Vector3 point1, Vector3 point2, float radius, Vector3 direction, List<RaycastHit> results,
        float maxDistance = float.PositiveInfinity, int layerMask = DEFAULT_RAYCAST_LAYERS) =>
        Queries.CapsuleCastAll(point1, point2, radius, direction, results, maxDistance, layerMask);

    /// <summary>The first collider a swept capsule touches (see <see cref="CapsuleCastAll(Vector3, Vector3, float, Vector3, float, int)"/>).</summary>
    public bool CapsuleCast(Vector3 point1, Vector3 point2, float radius, Vector3 direction, out RaycastHit hit,
        float maxDistance = float.PositiveInfinity, int layerMask = DEFAULT_RAYCAST_LAYERS) =>
        Queries.CapsuleCast(point1, point2, radius, direction, out hit, maxDistance, layerMask);

    public RaycastHit[] SphereCastAll(Vector3 origin, float radius, Vector3 direction,
        float maxDistance = float.PositiveInfinity, int layerMask = DEFAULT_RAYCAST_LAYERS) =>
        CapsuleCastAll(origin, origin, radius, direction, maxDistance, layerMask);

    public bool SphereCast(Vector3 origin, float radius, Vector3 direction, out RaycastHit hit,
        float maxDistance = float.PositiveInfinity, int layerMask = DEFAULT_RAYCAST_LAYERS) =>
        CapsuleCast(origin, origin, radius, direction, out hit, maxDistance, layerMask);

    /// <summary>The colliders overlapping a sphere.</summary>
    public Collider[] OverlapSphere(Vector3 center, float radius, int layerMask = DEFAULT_RAYCAST_LAYERS)
    {
        var results = new List<Collider>();
        OverlapCapsule(center, center, radius, results, layerMask);
        return results.ToArray();
    }

    /// <summary>The colliders overlapping a capsule (end spheres centred on the two points), into a list (cleared first).</summary>
    public int OverlapCapsule(Vector3 point1, Vector3 point2, float radius, List<Collider> results,
        int layerMask = DEFAULT_RAYCAST_LAYERS) => Queries.OverlapCapsule(point1, point2, radius, results, layerMask);

    // ---- collision rules ----

    /// <summary>Stops (or restarts) contacts between every collider of layer <paramref name="layer1"/> and of <paramref name="layer2"/>.</summary>
    public void IgnoreLayerCollision(int layer1, int layer2, bool ignore = true)
    {
        CheckLayer(layer1);
        CheckLayer(layer2);
        if (ignore)
        {
            _layerMasks[layer1] &= ~(1 << layer2);
            _layerMasks[layer2] &= ~(1 << layer1);
        }
        else
        {
            _layerMasks[layer1] |= 1 << layer2;
            _layerMasks[layer2] |= 1 << layer1;
        }
    }

    public bool GetIgnoreLayerCollision(int layer1, int layer2)
    {
        CheckLayer(layer1);
        CheckLayer(layer2);
        return (_layerMasks[layer1] & (1 << layer2)) == 0;
    }

    /// <summary>The layers that collide with <paramref name="layer"/>.</summary>
    public int GetLayerCollisionMask(int layer)
    {
        CheckLayer(layer);
        return _layerMasks[layer];
    }

    /// <summary>Stops (or restarts) contacts between two colliders; kept until one of them is destroyed.</summary>
    public void IgnoreCollision(Collider a, Collider b, bool ignore = true)
    {
        if (a == b) return;
        var key = PairKey(a, b);
        if (ignore)
        {
            _ignoredPairs.Add(key);
            a.HasIgnoredPairs = b.HasIgnoredPairs = true;
        }
        else
        {
            _ignoredPairs.Remove(key);
        }
    }

    public bool GetIgnoreCollision(Collider a, Collider b) =>
        a.HasIgnoredPairs && b.HasIgnoredPairs && _ignoredPairs.Contains(PairKey(a, b));

    /// <summary>Whether two colliders may touch: their layers collide and the pair is not ignored.</summary>
    public bool ShouldCollide(Collider a, Collider b)
    {
        if ((_layerMasks[a.GameObject.Layer & 31] & LayerBit(b)) == 0) return false;
        return !a.HasIgnoredPairs || !b.HasIgnoredPairs || !_ignoredPairs.Contains(PairKey(a, b));
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        Contacts.Clear();
        _leaving.Clear();
        Native.Dispose();
    }

    // ---- bodies of components ----

    internal void Register(Collider collider)
    {
        if (_disposed || collider.IsRegistered) return;
        collider.World = this;
        collider.IsRegistered = true;
        if (collider is CharacterController controller)
        {
            var body = AddBody(BodyKind.Controller, controller.Transform, null, controller);
            body.Colliders.Add(controller);
            controller.Body = body;
            body.Native.MotionType = MotionType.Kinematic;
            body.Native.AffectedByGravity = false;
            body.Rebuild();
            _controllers.Add(controller);
            return;
        }
        var rigidbody = NearestRigidbody(collider.Transform);
        if (rigidbody?.Body != null)
        {
            collider.Body = rigidbody.Body;
            rigidbody.Body.Colliders.Add(collider);
            rigidbody.Body.Rebuild();
            return;
        }
        var own = AddBody(BodyKind.Static, collider.Transform, null, null);
        own.Colliders.Add(collider);
        collider.Body = own;
        // Static before its shapes join the tree, so that the tree pairs it with no other static shape.
        own.Native.MotionType = MotionType.Static;
        own.Rebuild();
        Contacts.Watch(own);
    }

    internal void Unregister(Collider collider)
    {
        if (!collider.IsRegistered) return;
        collider.IsRegistered = false;
        var body = collider.Body;
        collider.Body = null;
        collider.Shape = null;
        if (body == null || body.IsRemoved) return;
        if (body.Kind == BodyKind.Rigid)
        {
            body.Colliders.Remove(collider);
            body.Rebuild();
            return;
        }
        if (collider is CharacterController controller)
        {
            _controllers.Remove(controller);
            controller.EndContacts();
        }
        RemoveBody(body);
    }

    internal void Register(Rigidbody rigidbody)
    {
        if (_disposed || rigidbody.Body != null) return;
        var body = AddBody(BodyKind.Rigid, rigidbody.Transform, rigidbody, null);
        body.Group = rigidbody.CollisionGroup;
        rigidbody.Body = body;
        rigidbody.Configure(body.Native);
        foreach (var collider in rigidbody.GetComponentsInChildren<Collider>())
        {
            if (!collider.IsRegistered || collider is CharacterController) continue;
            if (NearestRigidbody(collider.Transform) != rigidbody || collider.Body == body) continue;
            var previous = collider.Body;
            if (previous != null && !previous.IsRemoved)
            {
                previous.Colliders.Remove(collider);
                if (previous.Kind == BodyKind.Static) RemoveBody(previous);
                else previous.Rebuild();
            }
            collider.Body = body;
            body.Colliders.Add(collider);
        }
        body.Rebuild();
        Contacts.Watch(body);
    }

    internal void Unregister(Rigidbody rigidbody)
    {
        var body = rigidbody.Body;
        if (body == null) return;
        rigidbody.Detached(body.Native);
        rigidbody.Body = null;
        var colliders = body.Colliders.ToArray();
        body.Colliders.Clear();
        RemoveBody(body);
        foreach (var collider in colliders)
        {
            collider.Body = null;
            collider.Shape = null;
            collider.IsRegistered = false;
            // Colliders that stay enabled become static geometry (or part of a body further up).
            if (collider.IsEnabledCalled && collider.GameObject.ActiveInHierarchy && !IsGoingAway(collider.GameObject))
                Register(collider);
        }
    }

    internal void ForgetIgnoredPairs(Collider collider)
    {
        if (!collider.HasIgnoredPairs || _ignoredPairs.Count == 0) return;
        _ignoredPairs.RemoveWhere(key => (int)(key >> 32) == collider.Id || (int)(key & 0xFFFFFFFF) == collider.Id);
    }

    internal static int LayerBit(Collider collider) => 1 << (collider.GameObject.Layer & 31);

    private PhysicsBody AddBody(BodyKind kind, Transform pivot, Rigidbody? rigidbody, CharacterController? controller)
    {
        var list = ListOf(kind);
        var body = new PhysicsBody(this, kind, pivot, rigidbody, controller) { ListIndex = list.Count };
        list.Add(body);
        return body;
    }

    private void RemoveBody(PhysicsBody body)
    {
        if (body.IsRemoved) return;
        if (_stepping) throw new InvalidOperationException("Bodies cannot leave the physics world during a step.");
        if (body.Kind != BodyKind.Controller && !_disposed) Contacts.Forget(body);
        body.ForgetShapes();
        body.MarkRemoved();
        // A static body touching something leaves at once: the solver would go on pushing against it.
        if (body.Kind == BodyKind.Static && body.Native.Contacts.Count == 0) _leaving.Enqueue(body.Native);
        else if (!_disposed) Native.Remove(body.Native);
        var list = ListOf(body.Kind);
        var index = body.ListIndex;
        var last = list[^1];
        list[index] = last;
        last.ListIndex = index;
        list.RemoveAt(list.Count - 1);
        body.ListIndex = -1;
    }

    private List<PhysicsBody> ListOf(BodyKind kind) => kind == BodyKind.Static ? _statics : _bodies;

    private static Rigidbody? NearestRigidbody(Transform from)
    {
        for (var t = from; t != null; t = t.Parent)
        {
            var rigidbody = t.GameObject.GetComponent<Rigidbody>();
            if (rigidbody?.Body != null) return rigidbody;
        }
        return null;
    }

    private static bool IsGoingAway(GameObject go)
    {
        for (var t = go.Transform; t != null; t = t.Parent)
        {
            if (t.GameObject.IsDestroyPending || t.GameObject.IsDestroyed) return true;
        }
        return false;
    }

    private static long PairKey(Collider a, Collider b)
    {
        var (lo, hi) = a.Id < b.Id ? (a.Id, b.Id) : (b.Id, a.Id);
        return ((long)lo << 32) | (uint)hi;
    }

    private static void CheckLayer(int layer)
    {
        if (layer is < 0 or >= LayerMask.LAYER_COUNT)
            throw new ArgumentOutOfRangeException(nameof(layer), layer, "Layers are numbered 0 to 31.");
    }

    /// <summary>Whether a shape in the tree belongs to a body that has left the world (and waits to leave the solver).</summary>
    internal static bool IsGone(ColliderShape shape) => ((PhysicsBody)shape.RigidBody.Tag!).IsRemoved;

    /// <summary>
    /// The tree's own pairing: never two shapes of one body (as the solver's default), and never two static bodies,
    /// which cannot touch anything the solver moves. A level's thousands of static items then add no pairs to the tree
    /// (the pair set would grow on each new level and shrink as the pairs were pruned, allocating each time).
    /// </summary>
    private static bool TreeFilter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
    {
        if (proxyA is not RigidBodyShape a || proxyB is not RigidBodyShape b) return true;
        if (a.RigidBody == b.RigidBody) return false;
        return a.RigidBody.MotionType != MotionType.Static || b.RigidBody.MotionType != MotionType.Static;
    }

    /// <summary>Contacts only between colliders whose layers collide, not ignored, and not of the same ragdoll.</summary>
    private sealed class CollisionFilter(PhysicsWorld world) : IBroadPhaseFilter
    {
        public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
        {
            if (proxyA is not ColliderShape a || proxyB is not ColliderShape b || IsGone(a) || IsGone(b)) return false;
            if (a.RigidBody.Tag is PhysicsBody ba && b.RigidBody.Tag is PhysicsBody bb && ba.Group != 0 && ba.Group == bb.Group)
                return false;
            return world.ShouldCollide(a.Collider, b.Collider);
        }
    }
}
