/*
 * Answers spatial questions against the physics world's dynamic tree. Each public cast first
 * checks that the world can be queried and that its input is usable, then stores the layer mask in
 * a field, because the filter delegates handed to the tree read it from there. Capsule casts share
 * one path: PrepareSweep turns two end points into centre, half length and orientation, Sweep
 * picks the tree call, and MakeSweepHit builds the result. Overlaps instead gather candidates by
 * bounding box and confirm them with an exact shape test. Mask, sweep state and candidate list are
 * shared between calls, so one query must finish before another starts.
 */
using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Gobble.Engine.Physics;

/// <summary>
/// Ray casts, sweeps and overlaps of one physics world, asked of its broad phase. The filters are made once and the
/// scratch state lives here, so a query allocates nothing; queries run on the main thread, outside a step.
/// </summary>
internal sealed class PhysicsQueries
{
    private readonly PhysicsWorld _world;
    private readonly DynamicTree.RayCastFilterPre _maskedPre;
    private readonly DynamicTree.RayCastFilterPost _rayPost;
    private readonly DynamicTree.SweepCastFilterPre _sweepPre;
    private readonly DynamicTree.SweepCastFilterPost _sweepCollect;
    private readonly DynamicTree.SweepCastFilterPost _sweepFirst;
    private readonly Func<ColliderShape, bool> _inMask;
    private readonly List<IDynamicTreeProxy> _overlapCandidates = new(64);
    /// <summary>
    /// Must be set before the tree is asked anything: AcceptMasked and _inMask read it at call
    /// time, so a stale value would filter by the previous query's layers.
    /// </summary>
    private int _queryMask;
    /// <summary>
    /// Non-null only while CapsuleCastAll is sweeping; CollectSweepHit writes the caller's list
    /// through it.
    /// </summary>
    private List<RaycastHit>? _sweepResults;
    private Vector3 _sweepStart;
    private Vector3 _sweepDirection;

    public PhysicsQueries(PhysicsWorld world)
    {
        _world = world;
        _maskedPre = AcceptMasked;
        // Rejects only a result with no distance and no normal, which is what a ray starting
        // inside a shape gives, so the search goes on to what lies beyond.
        _rayPost = static r => r.Lambda > 0f || r.Normal != JVector.Zero;
        _sweepPre = AcceptMasked;
        _sweepCollect = CollectSweepHit;
        // Accepting each hit lets the tree shorten its search to it, which leaves the nearest one
        // at the end.
        _sweepFirst = static r => true;
        _inMask = shape => (_queryMask & PhysicsWorld.LayerBit(shape.Collider)) != 0;
    }

    private DynamicTree Tree => _world.Native.DynamicTree;

    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance, int layerMask)
    {
        hit = default;
        // The negated comparison also turns away a NaN distance, which a plain "<= 0" test would
        // let through.
        if (!_world.CanQuery() || !Normalize(ref direction) || !IsFinite(origin) || !(maxDistance > 0f)) return false;
        _queryMask = layerMask;
        IDynamicTreeProxy? proxy;
        JVector normal;
        float lambda;
        bool found;
        if (float.IsPositiveInfinity(maxDistance))
            found = Tree.RayCast(origin, direction, _maskedPre, _rayPost, out proxy, out normal, out lambda);
        else
            found = Tree.RayCast(origin, direction, maxDistance, _maskedPre, _rayPost, out proxy, out normal, out lambda);
        if (!found || proxy is not ColliderShape shape) return false;
        // Lambda is a distance in world units only because the direction was normalised: direction
        // (0, 0, 5) becomes (0, 0, 1), and a surface 3 units away gives lambda 3 and a point at
        // origin + (0, 0, 3).
        hit = new RaycastHit(shape.Collider, origin + direction * lambda, normal, lambda);
        return true;
    }

    public int CapsuleCastAll(Vector3 point1, Vector3 point2, float radius, Vector3 direction, List<RaycastHit> results,
        float maxDistance, int layerMask)
    {
        // Cleared before validation, so a refused query leaves an empty list and not the previous
        // hits.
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
            // Released even if the sweep throws, so the caller's list is not held or written to
            // later.
            _sweepResults = null;
        }
        // Hits arrive in the tree's visiting order. The sort is not stable, so colliders at equal
        // distance, such as several overlapped at 0, have no fixed order.
        if (results.Count > 1) results.Sort(static (a, b) => a.Distance.CompareTo(b.Distance));
        return results.Count;
    }

    public bool CapsuleCast(Vector3 point1, Vector3 point2, float radius, Vector3 direction, out RaycastHit hit,
        float maxDistance, int layerMask)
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

    public int OverlapCapsule(Vector3 point1, Vector3 point2, float radius, List<Collider> results, int layerMask)
    {
        results.Clear();
        // An overlap has no direction; any unit vector will do to pass PrepareSweep's check, and
        // distance 0 is allowed there.
        var direction = Vector3.UnitX;
        if (!PrepareSweep(point1, point2, radius, ref direction, 0f, out var centre, out var half, out var orientation))
            return 0;
        _queryMask = layerMask;
        CollectOverlaps(radius, half, orientation, centre, _inMask);
        foreach (var proxy in _overlapCandidates) results.Add(((ColliderShape)proxy).Collider);
        _overlapCandidates.Clear();
        return results.Count;
    }

    /// <summary>Colliders overlapping an upright-or-turned capsule, left in a list of this object's (valid until the next query).</summary>
    public List<IDynamicTreeProxy> CollectOverlaps(float radius, float half, in JQuaternion orientation, Vector3 centre,
        Func<ColliderShape, bool> accept)
    {
        // This method does not check CanQuery or its numbers; OverlapCapsule does so through
        // PrepareSweep, and other callers must see to it themselves.
        var capsule = SupportPrimitives.CreateCapsule(radius, half);
        JVector position = centre;
        ShapeHelper.CalculateBoundingBox(capsule, orientation, position, out JBoundingBox box);
        _overlapCandidates.Clear();
        Tree.Query(_overlapCandidates, box);
        // Backwards, so that RemoveAt shifts only entries already tested.
        for (var i = _overlapCandidates.Count - 1; i >= 0; i--)
        {
            if (_overlapCandidates[i] is not ColliderShape shape || PhysicsWorld.IsGone(shape) || !accept(shape))
            {
                _overlapCandidates.RemoveAt(i);
                continue;
            }
            ref var data = ref shape.RigidBody.Data;
            // The box test lets near misses through, for instance at the corners around a slanted
            // capsule; this drops them.
            if (!NarrowPhase.Overlap(capsule, shape, orientation, data.Orientation, position, data.Position))
                _overlapCandidates.RemoveAt(i);
        }
        return _overlapCandidates;
    }

    private bool AcceptMasked(IDynamicTreeProxy proxy) =>
        proxy is ColliderShape shape && !PhysicsWorld.IsGone(shape) && (_queryMask & PhysicsWorld.LayerBit(shape.Collider)) != 0;

    private bool PrepareSweep(Vector3 point1, Vector3 point2, float radius, ref Vector3 direction, float maxDistance,
        out Vector3 centre, out float half, out JQuaternion orientation)
    {
        centre = 0.5f * (point1 + point2);
        half = 0f;
        orientation = JQuaternion.Identity;
        // Unlike Raycast, a distance of 0 passes. A NaN radius or distance fails the negated
        // comparisons.
        if (!_world.CanQuery() || !(radius > 0f) || !IsFinite(point1) || !IsFinite(point2) || !(maxDistance >= 0f)) return false;
        if (!Normalize(ref direction)) return false;
        var axis = point2 - point1;
        var length = axis.Length();
        half = 0.5f * length;
        // The capsule's axis is Y at rest. Points (0, 0, 0) and (0, 0, 2) give centre (0, 0, 1),
        // half 1 and a turn from Y to Z; coinciding points have no axis to divide out and keep the
        // identity.
        if (length > 1e-6f) orientation = JQuaternion.CreateFromToRotation(JVector.UnitY, axis / length);
        return true;
    }

    private bool Sweep(float radius, float half, in JQuaternion orientation, Vector3 centre, Vector3 direction,
        float maxDistance, DynamicTree.SweepCastFilterPost post, out IDynamicTreeProxy? proxy, out JVector pointB,
        out JVector normal, out float lambda)
    {
        JVector position = centre;
        JVector dir = direction;
        var tree = Tree;
        // SphereCast passes the same point twice, giving half 0, and lands here. Infinite
        // distances use the overloads that take no limit.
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
        // A shape overlapped at the start has no usable surface point or normal, so the start
        // centre and the reversed direction stand in, at distance 0.
        if (lambda <= 0f || normal == Vector3.Zero) return new RaycastHit(shape.Collider, start, -direction, 0f);
        return new RaycastHit(shape.Collider, pointB, -normal, lambda);
    }

    private static bool Normalize(ref Vector3 direction)
    {
        var length = direction.Length();
        // Too short to divide by reliably, or NaN or infinite: refused, and the caller's vector
        // stays unchanged.
        if (!(length > 1e-8f) || !float.IsFinite(length)) return false;
        direction /= length;
        return true;
    }

    private static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
}
