using System.Numerics;
using Gobble.Engine;
using Gobble.Levels;

namespace Gobble.Gameplay;

/// <summary>
/// Where the play camera frames a level round the character: the rig on the ground and the camera's height above it,
/// the floor filling the view's width (a tall field) or at least <see cref="MinLength"/> metres of it showing (a wide
/// one), the view held within <see cref="EndMargin"/> of the floor's ends and, narrower than the floor, of its sides.
/// The game's camera follows it with smoothing; the level editor's camera view stands where it puts the camera at the
/// level's start.
/// </summary>
/// <param name="Pitch">Degrees below the horizon.</param>
/// <param name="FieldOfView">The vertical field of view, degrees.</param>
/// <param name="CharacterRow">The view row (−1 bottom, 1 top) where the character is kept, and where the floor's width is fitted.</param>
/// <param name="SideMargin">Ground beside the border the width fit takes in, metres.</param>
/// <param name="EndMargin">Ground beyond the border at the floor's ends the view may show, metres.</param>
/// <param name="MinLength">The least length of ground the view shows, metres.</param>
public readonly record struct PlayFraming(float Pitch, float FieldOfView, float CharacterRow, float SideMargin, float EndMargin, float MinLength)
{
    /// <summary>The game's framing.</summary>
    public static readonly PlayFraming Default = new(60f, 50f, -0.15f, 0.5f, 1.5f, 18f);

    public LevelFraming Geometry => new(Pitch, FieldOfView);

    /// <summary>Rig and height for a field of <paramref name="aspect"/> (width over height) with the character at <paramref name="character"/>.</summary>
    public CameraPlacement Place(LevelFloor? floor, Vector3 character, float aspect)
    {
        var f = Geometry;
        var h = f.HeightForLength(MinLength);
        if (floor != null)
        {
            var width = floor.size.X + 2f * (floor.border + SideMargin);
            h = MathF.Max(h, f.HeightForWidth(width, CharacterRow, aspect));
        }
        var z = character.Z - h * f.Ahead(CharacterRow);
        var x = character.X;
        if (floor != null)
        {
            var c = floor.Center;
            var ends = floor.HalfSize.Y + floor.border + EndMargin;
            var lo = c.Z - ends - h * f.Ahead(-1f);
            var hi = c.Z + ends - h * f.Ahead(1f);
            z = lo <= hi ? Math.Clamp(z, lo, hi) : 0.5f * (lo + hi);
            var half = floor.HalfSize.X + floor.border + SideMargin;
            var seen = h * f.HalfWidth(CharacterRow, aspect);
            x = seen >= half ? c.X : Math.Clamp(x, c.X - half + seen, c.X + half - seen);
        }
        return new CameraPlacement(x, z, h);
    }

    /// <summary>The camera's place and turn relative to its rig, from <paramref name="height"/> above it.</summary>
    public (Vector3 Position, Quaternion Rotation) Boom(float height)
    {
        var f = Geometry;
        var (sin, cos) = MathF.SinCos(f.Pitch * MathUtil.DEG_TO_RAD);
        return (new Vector3(0f, height, -height * f.Back), Rotation.LookRotation(new Vector3(0f, -sin, cos)));
    }
}
