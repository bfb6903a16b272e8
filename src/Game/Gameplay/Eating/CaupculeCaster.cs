using System.Numerics;
using System.Runtime.CompilerServices;
using Gobble.Engine;
using Gobble.Engine.Physics;

/// <summary>
/// The player's eating capsule: swept forward by each moving frame's step, it eats every eatable it touches and
/// knocks the pushable obstacles it reaches with the character's velocity along the ground, once each time it reaches one.
/// </summary>
public sealed class CaupculeCaster : Component
{
    /// <summary>The layers the sweep tests.</summary>
    public LayerMask mask = LayerMask.Everything;

    /// <summary>The player's character controller: the capsule's centre, height and radius.</summary>
    public CharacterController capsuleCollider = null!;

    public PlayerEatControll playerEatControll = null!;

    private readonly List<RaycastHit> hits = new(16);
    private readonly List<(IHittable Hittable, Vector3 Point)> hittables = new(4);
    // The sweep that last touched each prop: a prop is knocked when the run reaches it, not again every frame it stays
    // in front. Weakly held, so a replaced level's props are not kept alive by it.
    private readonly ConditionalWeakTable<IHittable, StrongBox<long>> _lastTouched = new();
    private long _casts;

    /// <summary>Sweeps the capsule <paramref name="distance"/> along the player's forward direction.</summary>
    public void Cast(float distance)
    {
        var up = Vector3.UnitY;
        var height = capsuleCollider.Height;
        var p1 = Transform.Position + capsuleCollider.Center - up * (height / 2f);
        var p2 = p1 + up * height;
        Runtime.Physics.CapsuleCastAll(p1, p2, capsuleCollider.Radius, Transform.Forward, hits, distance, mask);

        hittables.Clear();
        foreach (var hit in hits)
        {
            var go = hit.Collider.GameObject;
            var eatable = go.GetComponentInParent<IEatable>();
            if (eatable != null)
            {
                playerEatControll.Eat(eatable);
                continue;
            }
            var hittable = go.GetComponentInParent<IHittable>();
            if (hittable != null && !Contains(hittable)) hittables.Add((hittable, hit.Point));
        }

        var velocity = capsuleCollider.Velocity;
        velocity.Y = 0f;
        _casts++;
        foreach (var (hittable, point) in hittables)
        {
            var last = _lastTouched.GetValue(hittable, static _ => new StrongBox<long>(-1));
            if (last.Value != _casts - 1) hittable.Hit(point, velocity);
            last.Value = _casts;
        }
        // Scratch lists only: a level replaced after this sweep must not stay reachable through them.
        hittables.Clear();
        hits.Clear();
    }

    private bool Contains(IHittable hittable)
    {
        foreach (var (known, _) in hittables)
        {
            if (ReferenceEquals(known, hittable)) return true;
        }
        return false;
    }
}
