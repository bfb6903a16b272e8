using System.Numerics;

/// <summary>Something the character can knock.</summary>
public interface IHittable
{
    /// <param name="hitPoint">Where the character touched it (world).</param>
    /// <param name="velocity">The character's velocity at the touch.</param>
    void Hit(Vector3 hitPoint, Vector3 velocity);
}
