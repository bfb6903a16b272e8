using System.Numerics;
using Gobble.Engine;
using Gobble.Engine.Physics;

/// <summary>
/// The player's eating capsule: swept forward by each moving frame's step, it eats every eatable it touches and
/// knocks the pushable obstacles it meets with the character's velocity.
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
        foreach (var (hittable, point) in hittables) hittable.Hit(point, velocity);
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
