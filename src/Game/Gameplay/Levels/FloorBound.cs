using System.Numerics;
using Gobble.Engine;
using Gobble.Engine.Physics;

namespace Gobble.Levels;

/// <summary>
/// Keeps a loose prop over its level's floor: after every physics step a prop pressed into the border (by the run, by
/// the character's body, by another prop) is set back against its inner face and stops moving outwards, so it can
/// neither sink into a wall nor climb onto one; and it never rises fast enough to fly off.
/// </summary>
public sealed class FloorBound : Component
{
    public Rigidbody body = null!;

    public LevelFloor floor = null!;

    /// <summary>How far the prop reaches out from its centre along the floor (the smaller half of its footprint).</summary>
    public float reach;

    /// <summary>The fastest it rises (m/s): a knock or a shove makes it hop, never fly.</summary>
    public float maxRise = 3f;

    protected override void FixedUpdate()
    {
        if (body.IsKinematic || floor == null || floor.IsDestroyed) return;
        if (body.Velocity.Y > maxRise) body.Velocity = body.Velocity with { Y = maxRise };
        var centre = body.WorldCenterOfMass;
        var inside = floor.ClampInside(centre, reach);
        var shift = new Vector3(inside.X - centre.X, 0f, inside.Z - centre.Z);
        if (shift == Vector3.Zero) return;
        body.Position += shift;
        var velocity = body.Velocity;
        if (shift.X * velocity.X < 0f) velocity.X = 0f;
        if (shift.Z * velocity.Z < 0f) velocity.Z = 0f;
        body.Velocity = velocity;
    }
}
