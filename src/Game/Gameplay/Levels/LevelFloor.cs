using System.Numerics;
using Gobble.Engine;

namespace Gobble.Levels;

/// <summary>
/// The floor of a level: the rectangle inside its border, centred on the floor object, where the character, the
/// food and every prop belong. The camera frames it and the containment keeps things on it.
/// </summary>
public sealed class LevelFloor : Component
{
    /// <summary>Width (x) and length (z) inside the border.</summary>
    public Vector2 size;

    /// <summary>Thickness of the border round it.</summary>
    public float border;

    public Vector2 HalfSize => size / 2f;

    public Vector3 Center => Transform.Position;

    /// <summary>Whether a world point lies over the floor, at least <paramref name="margin"/> inside its edge (outside it when negative).</summary>
    public bool Contains(Vector3 point, float margin = 0f)
    {
        var local = point - Center;
        var half = HalfSize - new Vector2(margin);
        return MathF.Abs(local.X) <= half.X && MathF.Abs(local.Z) <= half.Y;
    }

    /// <summary>The nearest point at least <paramref name="margin"/> inside the floor's edge, at the floor's height.</summary>
    public Vector3 ClampInside(Vector3 point, float margin)
    {
        var half = Vector2.Max(HalfSize - new Vector2(margin), Vector2.Zero);
        var local = point - Center;
        return Center + new Vector3(Math.Clamp(local.X, -half.X, half.X), 0f, Math.Clamp(local.Z, -half.Y, half.Y));
    }
}
