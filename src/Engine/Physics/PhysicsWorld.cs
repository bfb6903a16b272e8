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
/// are enabled and leave as they are disabled or destroyed. Queries (ray casts, sweeps, overlaps) use the broad
/// phase and see only enabled colliders; they run on the main thread, outside a step.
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
    private readonly Dictionary<ulong, ColliderShape> _shapesById = new();
    private readonly int[] _layerMasks = new int[LayerMask.LAYER_COUNT];
    private readonly HashSet<long> _ignoredPairs = new();

    // Each live arbiter with the pair it was counted for: Jitter reuses arbiter objects, and one whose body left the
    // world without an end event may come back for another pair.
    private readonly Dictionary<Arbiter, (ulong, ulong)> _liveArbiters = new();
    private readonly Dictionary<(ulong, ulong), int> _pairCounts = new();
    private readonly List<ContactEvent> _pending = new();
    private readonly List<Arbiter> _arbiterScratch = new();
    private readonly Action<Arbiter> _onBegin;
    private readonly Action<Arbiter> _onEnd;

    private readonly DynamicTree.RayCastFilterPre _maskedPre;
    private readonly DynamicTree.RayCastFilterPost _rayPost;
    private readonly DynamicTree.SweepCastFilterPre _sweepPre;
    private readonly DynamicTree.SweepCastFilterPost _sweepCollect;
    private readonly DynamicTree.SweepCastFilterPost _sweepFirst;
    private readonly List<IDynamicTreeProxy> _overlapCandidates = new(64);
    private int _queryMask;
    private List<RaycastHit>? _sweepResults;
    private Vector3 _sweepStart;
    private Vector3 _sweepDirection;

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
        Array.Fill(_layerMasks, ~0);
        _onBegin = OnBeginCollide;
        _onEnd = OnEndCollide;
        _maskedPre = AcceptMasked;
        _rayPost = static r => r.Lambda > 0f || r.Normal != JVector.Zero;
        _sweepPre = AcceptMasked;
        _sweepCollect = CollectSweepHit;
        _sweepFirst = static r => true;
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

    /// <summary>Bodies in the world made by components (a static collider, a rigid body, a character controller each).</summary>
    public int BodyCount => _bodies.Count + _statics.Count;

    /// <summary>Raised at the start of every step, before transforms are read (drives, forces).</summary>
    public event Action<float>? BeforeStep;

    /// <summary>Raised after every step, once dynamic bodies have written their transforms and before contacts are told.</summary>
    public event Action<float>? AfterStep;

    internal World Native { get; }

    internal int NativeBodyCount => Native.RigidBodies.Count - 1;

    /// <summary>Shapes the contact reports can name a collider for: one per collider of a body in the world.</summary>
    internal int KnownShapeCount => _shapesById.Count;

    internal IReadOnlyList<CharacterController> Controllers => _controllers;

    /// <summary>Advances the simulation by one fixed step and reports contacts.</summary>
    public void Step(float deltaTime)
    {
        if (_disposed || !(deltaTime > 0f)) return;
        if (_stepping) throw new InvalidOperationException("The physics world is already stepping.");
        BeforeStep?.Invoke(deltaTime);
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
        DispatchContacts();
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

    /// <summary>
    /// The first collider along a ray. A ray that starts inside a collider does not hit that collider. The direction
    /// need not be unit length; distances are in world units.
    /// </summary>
    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = DEFAULT_RAYCAST_LAYERS)
    {
        hit = default;
        if (!CanQuery() || !Normalize(ref direction) || !IsFinite(origin) || !(maxDistance > 0f)) return false;
        _queryMask = layerMask;
        IDynamicTreeProxy? proxy;
        JVector normal;
        float lambda;
        bool found;
        if (float.IsPositiveInfinity(maxDistance))
            found = Native.DynamicTree.RayCast(origin, direction, _maskedPre, _rayPost, out proxy, out normal, out lambda);
        else
            found = Native.DynamicTree.RayCast(origin, direction, maxDistance, _maskedPre, _rayPost, out proxy, out normal, out lambda);
        if (!found || proxy is not ColliderShape shape) return false;
        hit = new RaycastHit(shape.Collider, origin + direction * lambda, normal, lambda);
        return true;
    }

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
        float maxDistance = float.PositiveInfinity, int layerMask = DEFAULT_RAYCAST_LAYERS)
    {
        results.Clear();
        if (!PrepareSweep(point1, point2, radius, ref direction, maxDistance, out var centre, out var half, out var orientation))
            return 0;
        _queryMask = layerMask;
        _sweepResults = results;
        _sweepStart = centre;
        _sweepDirection = direction;
        try
        {
            Sweep(radius, half, orientation, centre, direction, maxDistance, _sweepCollect, out _, out _, out _, out _);
        }
        finally
        {
            _sweepResults = null;
        }
        if (results.Count > 1) results.Sort(static (a, b) => a.Distance.CompareTo(b.Distance));
        return results.Count;
    }

    /// <summary>The first collider a swept capsule touches (see <see cref="CapsuleCastAll(Vector3, Vector3, float, Vector3, float, int)"/>).</summary>
    public bool CapsuleCast(Vector3 point1, Vector3 point2, float radius, Vector3 direction, out RaycastHit hit,
        float maxDistance = float.PositiveInfinity, int layerMask = DEFAULT_RAYCAST_LAYERS)
    {
        hit = default;
        if (!PrepareSweep(point1, point2, radius, ref direction, maxDistance, out var centre, out var half, out var orientation))
            return false;
        _queryMask = layerMask;
        if (!Sweep(radius, half, orientation, centre, direction, maxDistance, _sweepFirst, out var proxy, out var pointB,
                out var normal, out var lambda) || proxy is not ColliderShape shape) return false;
        hit = MakeSweepHit(shape, pointB, normal, lambda, centre, direction);
        return true;
    }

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
        int layerMask = DEFAULT_RAYCAST_LAYERS)
    {
        results.Clear();
        var direction = Vector3.UnitX;
        if (!PrepareSweep(point1, point2, radius, ref direction, 0f, out var centre, out var half, out var orientation))
            return 0;
        _queryMask = layerMask;
        CollectOverlaps(radius, half, orientation, centre, shape => (_queryMask & LayerBit(shape.Collider)) != 0);
        foreach (var proxy in _overlapCandidates) results.Add(((ColliderShape)proxy).Collider);
        _overlapCandidates.Clear();
        return results.Count;
    }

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
        _pending.Clear();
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
        own.Rebuild();
        own.Native.MotionType = MotionType.Static;
        Watch(own);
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
        Watch(body);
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

    internal void RememberShape(ColliderShape shape) => _shapesById[shape.ShapeId] = shape;

    internal void ForgetShape(RigidBodyShape shape) => _shapesById.Remove(shape.ShapeId);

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
        if (body.Kind != BodyKind.Controller) Forget(body);
        body.ForgetShapes();
        body.MarkRemoved();
        if (!_disposed) Native.Remove(body.Native);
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

    // ---- contacts ----

    private void Watch(PhysicsBody body)
    {
        body.Native.BeginCollide += _onBegin;
        body.Native.EndCollide += _onEnd;
    }

    /// <summary>World.Remove raises no end of contact: end every contact of a body before it leaves.</summary>
    private void Forget(PhysicsBody body)
    {
        if (_disposed) return;
        _arbiterScratch.Clear();
        foreach (var arbiter in body.Native.Contacts) _arbiterScratch.Add(arbiter);
        foreach (var arbiter in _arbiterScratch) OnEndCollide(arbiter);
        _arbiterScratch.Clear();
        body.Native.BeginCollide -= _onBegin;
        body.Native.EndCollide -= _onEnd;
    }

    private static (ulong, ulong) Key(Arbiter a) =>
        a.Body1.RigidBodyId < a.Body2.RigidBodyId ? (a.Body1.RigidBodyId, a.Body2.RigidBodyId) : (a.Body2.RigidBodyId, a.Body1.RigidBodyId);

    private void OnBeginCollide(Arbiter arbiter)
    {
        if (arbiter.Body1.Tag is not PhysicsBody a || arbiter.Body2.Tag is not PhysicsBody b) return;
        if (a.Kind == BodyKind.Controller || b.Kind == BodyKind.Controller) return;
        var key = Key(arbiter);
        if (_liveArbiters.TryGetValue(arbiter, out var stale))
        {
            if (stale == key) return;
            Uncount(stale);
        }
        _liveArbiters[arbiter] = key;
        var count = _pairCounts.GetValueOrDefault(key) + 1;
        _pairCounts[key] = count;
        if (count == 1) _pending.Add(new ContactEvent(true, a, b, arbiter, b.Velocity - a.Velocity));
    }

    private void OnEndCollide(Arbiter arbiter)
    {
        if (!_liveArbiters.Remove(arbiter, out var key)) return;
        if (Uncount(key) > 0) return;
        if (arbiter.Body1.Tag is not PhysicsBody a || arbiter.Body2.Tag is not PhysicsBody b) return;
        _pending.Add(new ContactEvent(false, a, b, null, b.Velocity - a.Velocity));
    }

    /// <summary>One arbiter fewer for the pair; returns how many are left.</summary>
    private int Uncount((ulong, ulong) key)
    {
        var count = _pairCounts.GetValueOrDefault(key) - 1;
        if (count > 0) _pairCounts[key] = count;
        else _pairCounts.Remove(key);
        return Math.Max(0, count);
    }

    private void DispatchContacts()
    {
        for (var i = 0; i < _pending.Count; i++)
        {
            var e = _pending[i];
            Vector3 point, normal;
            Collider? colliderA = null, colliderB = null;
            if (e.Arbiter != null && !e.A.IsRemoved && !e.B.IsRemoved && e.A.Native.Contacts.Contains(e.Arbiter))
            {
                ReadContact(e.Arbiter, out point, out normal, out colliderA, out colliderB);
            }
            else if (e.A.IsRemoved && e.B.IsRemoved)
            {
                // Both left the world together (their level was replaced): no position to read and nobody to tell.
                continue;
            }
            else
            {
                point = (Vector3)(e.A.IsRemoved ? e.B.Native.Position : e.A.Native.Position);
                if (!e.A.IsRemoved && !e.B.IsRemoved) point = 0.5f * ((Vector3)e.A.Native.Position + e.B.Native.Position);
                normal = Vector3.Zero;
            }
            colliderA ??= e.A.Colliders.Count > 0 ? e.A.Colliders[0] : null;
            colliderB ??= e.B.Colliders.Count > 0 ? e.B.Colliders[0] : null;
            // Normal points from body A to body B: body B hears it as is, body A reversed.
            Deliver(e.Enter, e.A, e.B, colliderB, point, -normal, e.RelativeVelocity);
            Deliver(e.Enter, e.B, e.A, colliderA, point, normal, -e.RelativeVelocity);
        }
        _pending.Clear();
    }

    private void ReadContact(Arbiter arbiter, out Vector3 point, out Vector3 normal, out Collider? collider1, out Collider? collider2)
    {
        ref var data = ref arbiter.Handle.Data;
        collider1 = _shapesById.TryGetValue(data.Key.Key1, out var s1) ? s1.Collider : null;
        collider2 = _shapesById.TryGetValue(data.Key.Key2, out var s2) ? s2.Collider : null;
        if (collider1 != null && collider1.Body?.Native != arbiter.Body1) (collider1, collider2) = (collider2, collider1);
        var position1 = (Vector3)arbiter.Body1.Position;
        var sum = Vector3.Zero;
        var n = Vector3.Zero;
        var count = 0;
        for (var slot = 0; slot < 4; slot++)
        {
            if ((data.UsageMask & (1u << slot)) == 0) continue;
            var contact = slot switch { 0 => data.Contact0, 1 => data.Contact1, 2 => data.Contact2, _ => data.Contact3 };
            sum += position1 + (Vector3)contact.RelativePosition1;
            n += (Vector3)contact.Normal;
            count++;
        }
        if (count == 0)
        {
            point = 0.5f * (position1 + arbiter.Body2.Position);
            normal = Vector3.Zero;
            return;
        }
        point = sum / count;
        normal = n.LengthSquared() > 1e-12f ? Vector3.Normalize(n) : Vector3.Zero;
    }

    /// <summary>Tells the listening components of <paramref name="self"/>'s object about a contact with <paramref name="other"/>.</summary>
    internal static void Deliver(bool enter, PhysicsBody self, PhysicsBody other, Collider? otherCollider, Vector3 point,
        Vector3 normal, Vector3 relativeVelocity)
    {
        if (self.IsRemoved && self.Kind != BodyKind.Static) return;
        if (self.Colliders.Count == 0 && self.Rigidbody == null) return;
        var receiver = self.Owner;
        if (receiver.IsDestroyed || !receiver.ActiveInHierarchy) return;
        // By index: the read-only list's enumerator would be boxed for every contact.
        var components = receiver.Components;
        var listeners = 0;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i].TypeInfo.HasCollision && components[i].IsActiveAndEnabled) listeners++;
        }
        if (listeners == 0) return;
        var collision = new Collision(other.Owner, point, normal, relativeVelocity, otherCollider, other.Rigidbody);
        // A snapshot of the listeners (a handler may add or remove components), from a pool: contacts come every step.
        var pool = _listenerPool ??= new Stack<List<Component>>();
        var listening = pool.Count > 0 ? pool.Pop() : new List<Component>();
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i].TypeInfo.HasCollision) listening.Add(components[i]);
        }
        try
        {
            foreach (var c in listening)
            {
                if (!c.IsActiveAndEnabled) continue;
                try
                {
                    if (enter) c.CallOnCollisionEnter(collision);
                    else c.CallOnCollisionExit(collision);
                }
                catch (Exception ex)
                {
                    Log.Exception(ex, $"{c} {(enter ? "OnCollisionEnter" : "OnCollisionExit")}");
                }
            }
        }
        finally
        {
            listening.Clear();
            pool.Push(listening);
        }
    }

    // Per thread: each runtime steps its world on its own main thread.
    [ThreadStatic] private static Stack<List<Component>>? _listenerPool;

    // ---- query plumbing ----

    private bool CanQuery()
    {
        if (_disposed) return false;
        if (_stepping) throw new InvalidOperationException("The physics world cannot be queried during a step.");
        if (AutoSyncTransforms) SyncMovedTransforms();
        return true;
    }

    private bool AcceptMasked(IDynamicTreeProxy proxy) =>
        proxy is ColliderShape shape && (_queryMask & LayerBit(shape.Collider)) != 0;

    private bool PrepareSweep(Vector3 point1, Vector3 point2, float radius, ref Vector3 direction, float maxDistance,
        out Vector3 centre, out float half, out JQuaternion orientation)
    {
        centre = 0.5f * (point1 + point2);
        half = 0f;
        orientation = JQuaternion.Identity;
        if (!CanQuery() || !(radius > 0f) || !IsFinite(point1) || !IsFinite(point2) || !(maxDistance >= 0f)) return false;
        if (!Normalize(ref direction)) return false;
        var axis = point2 - point1;
        var length = axis.Length();
        half = 0.5f * length;
        if (length > 1e-6f) orientation = JQuaternion.CreateFromToRotation(JVector.UnitY, axis / length);
        return true;
    }

    private bool Sweep(float radius, float half, in JQuaternion orientation, Vector3 centre, Vector3 direction,
        float maxDistance, DynamicTree.SweepCastFilterPost post, out IDynamicTreeProxy? proxy, out JVector pointB,
        out JVector normal, out float lambda)
    {
        JVector position = centre;
        JVector dir = direction;
        var tree = Native.DynamicTree;
        if (half <= 1e-6f)
        {
            return float.IsPositiveInfinity(maxDistance)
                ? tree.SweepCastSphere(radius, position, dir, _sweepPre, post, out proxy, out _, out pointB, out normal, out lambda)
                : tree.SweepCastSphere(radius, position, dir, maxDistance, _sweepPre, post, out proxy, out _, out pointB, out normal, out lambda);
        }
        return float.IsPositiveInfinity(maxDistance)
            ? tree.SweepCastCapsule(radius, half, orientation, position, dir, _sweepPre, post, out proxy, out _, out pointB, out normal, out lambda)
            : tree.SweepCastCapsule(radius, half, orientation, position, dir, maxDistance, _sweepPre, post, out proxy, out _, out pointB, out normal, out lambda);
    }

    private bool CollectSweepHit(DynamicTree.SweepCastResult result)
    {
        if (result.Entity is ColliderShape shape && _sweepResults != null)
            _sweepResults.Add(MakeSweepHit(shape, result.PointB, result.Normal, result.Lambda, _sweepStart, _sweepDirection));
        return false; // keep the whole search interval: every hit is wanted
    }

    private static RaycastHit MakeSweepHit(ColliderShape shape, Vector3 pointB, Vector3 normal, float lambda, Vector3 start,
        Vector3 direction)
    {
        if (lambda <= 0f || normal == Vector3.Zero) return new RaycastHit(shape.Collider, start, -direction, 0f);
        return new RaycastHit(shape.Collider, pointB, -normal, lambda);
    }

    /// <summary>Colliders overlapping an upright-or-turned capsule, left in <see cref="_overlapCandidates"/>.</summary>
    internal List<IDynamicTreeProxy> CollectOverlaps(float radius, float half, in JQuaternion orientation, Vector3 centre,
        Func<ColliderShape, bool> accept)
    {
        var capsule = SupportPrimitives.CreateCapsule(radius, half);
        JVector position = centre;
        ShapeHelper.CalculateBoundingBox(capsule, orientation, position, out JBoundingBox box);
        _overlapCandidates.Clear();
        Native.DynamicTree.Query(_overlapCandidates, box);
        for (var i = _overlapCandidates.Count - 1; i >= 0; i--)
        {
            if (_overlapCandidates[i] is not ColliderShape shape || !accept(shape))
            {
                _overlapCandidates.RemoveAt(i);
                continue;
            }
            ref var data = ref shape.RigidBody.Data;
            if (!NarrowPhase.Overlap(capsule, shape, orientation, data.Orientation, position, data.Position))
                _overlapCandidates.RemoveAt(i);
        }
        return _overlapCandidates;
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

    private static bool Normalize(ref Vector3 direction)
    {
        var length = direction.Length();
        if (!(length > 1e-8f) || !float.IsFinite(length)) return false;
        direction /= length;
        return true;
    }

    private static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    private readonly record struct ContactEvent(bool Enter, PhysicsBody A, PhysicsBody B, Arbiter? Arbiter, Vector3 RelativeVelocity);

    /// <summary>Contacts only between colliders whose layers collide, not ignored, and not of the same ragdoll.</summary>
    private sealed class CollisionFilter(PhysicsWorld world) : IBroadPhaseFilter
    {
        public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
        {
            if (proxyA is not ColliderShape a || proxyB is not ColliderShape b) return false;
            if (a.RigidBody.Tag is PhysicsBody ba && b.RigidBody.Tag is PhysicsBody bb && ba.Group != 0 && ba.Group == bb.Group)
                return false;
            return world.ShouldCollide(a.Collider, b.Collider);
        }
    }
}
