using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;

namespace Gobble.Engine.Physics;

/// <summary>
/// The contacts of one physics world: turns the solver's per-shape-pair arbiters, raised during a step, into one
/// enter and one exit per pair of bodies, and tells the components of both objects after the step.
/// </summary>
internal sealed class PhysicsContacts
{
    // Per thread: each runtime steps its world on its own main thread.
    [ThreadStatic] private static Stack<List<Component>>? _listenerPool;

    // Contact data names shapes by id: the shapes of the bodies in the world, to name the colliders touching.
    private readonly Dictionary<ulong, ColliderShape> _shapesById = new();

    // Each live arbiter with the pair it was counted for: Jitter reuses arbiter objects, and one whose body left the
    // world without an end event may come back for another pair.
    private readonly Dictionary<Arbiter, (ulong, ulong)> _liveArbiters = new();
    private readonly Dictionary<(ulong, ulong), int> _pairCounts = new();
    private readonly List<ContactEvent> _pending = new();
    private readonly List<Arbiter> _arbiterScratch = new();
    private readonly Action<Arbiter> _onBegin;
    private readonly Action<Arbiter> _onEnd;

    public PhysicsContacts()
    {
        _onBegin = OnBeginCollide;
        _onEnd = OnEndCollide;
    }

    public int KnownShapeCount => _shapesById.Count;

    public void RememberShape(ColliderShape shape) => _shapesById[shape.ShapeId] = shape;

    public void ForgetShape(RigidBodyShape shape) => _shapesById.Remove(shape.ShapeId);

    public void Watch(PhysicsBody body)
    {
        body.Native.BeginCollide += _onBegin;
        body.Native.EndCollide += _onEnd;
    }

    /// <summary>World.Remove raises no end of contact: end every contact of a body before it leaves.</summary>
    public void Forget(PhysicsBody body)
    {
        _arbiterScratch.Clear();
        foreach (var arbiter in body.Native.Contacts) _arbiterScratch.Add(arbiter);
        foreach (var arbiter in _arbiterScratch) OnEndCollide(arbiter);
        _arbiterScratch.Clear();
        body.Native.BeginCollide -= _onBegin;
        body.Native.EndCollide -= _onEnd;
    }

    /// <summary>Drops the contacts not yet told (the world is going).</summary>
    public void Clear() => _pending.Clear();

    /// <summary>Tells the components of both bodies about the contacts that began or ended during the step.</summary>
    public void Dispatch()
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

    /// <summary>Tells the listening components of <paramref name="self"/>'s object about a contact with <paramref name="other"/>.</summary>
    public static void Deliver(bool enter, PhysicsBody self, PhysicsBody other, Collider? otherCollider, Vector3 point,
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

    private readonly record struct ContactEvent(bool Enter, PhysicsBody A, PhysicsBody B, Arbiter? Arbiter, Vector3 RelativeVelocity);
}
