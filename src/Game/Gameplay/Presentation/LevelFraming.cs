using Gobble.Engine;

namespace Gobble.Gameplay;

/// <summary>
/// The geometry of the play camera: it looks down at a fixed pitch with a fixed vertical field of view from a height
/// above a point of the ground (its rig). For a view row y (−1 at the bottom of the view, 1 at its top) the ground
/// seen there lies <see cref="Ahead"/> × height beyond the rig along +Z and reaches <see cref="HalfWidth"/> × height
/// to either side; both grow with the height, so every framing is a choice of height and of rig.
/// </summary>
public readonly struct LevelFraming
{
    private readonly float _sin;
    private readonly float _cos;
    private readonly float _tan;

    /// <param name="pitch">Degrees below the horizon; the top of the view must still look down (pitch above half the field of view).</param>
    /// <param name="fieldOfView">The vertical field of view, degrees.</param>
    public LevelFraming(float pitch, float fieldOfView)
    {
        Pitch = Math.Clamp(pitch, fieldOfView / 2f + 5f, 89f);
        FieldOfView = fieldOfView;
        (_sin, _cos) = MathF.SinCos(Pitch * MathUtil.DEG_TO_RAD);
        _tan = MathF.Tan(fieldOfView * 0.5f * MathUtil.DEG_TO_RAD);
    }

    public float Pitch { get; }

    public float FieldOfView { get; }

    /// <summary>How far back from the rig the camera stands, per metre of its height.</summary>
    public float Back => _cos / _sin;

    /// <summary>Ground distance ahead of the rig (along +Z) seen at view row <paramref name="row"/>, per metre of height.</summary>
    public float Ahead(float row) => (_cos + row * _tan * _sin) / (_sin - row * _tan * _cos) - Back;

    /// <summary>Half the ground width seen at view row <paramref name="row"/>, per metre of height, for a view of that aspect.</summary>
    public float HalfWidth(float row, float aspect) => aspect * _tan / (_sin - row * _tan * _cos);

    /// <summary>The view row at which ground <paramref name="ahead"/> metres beyond the rig shows, from <paramref name="height"/>.</summary>
    public float RowOf(float ahead, float height)
    {
        var k = ahead / MathF.Max(height, 1e-4f) + Back;
        return (k * _sin - _cos) / (_tan * (_sin + k * _cos));
    }

    /// <summary>The height from which the view shows <paramref name="length"/> metres of ground from its bottom row to its top row.</summary>
    public float HeightForLength(float length) => length / (Ahead(1f) - Ahead(-1f));

    /// <summary>The height from which the ground seen at <paramref name="row"/> is <paramref name="width"/> metres wide.</summary>
    public float HeightForWidth(float width, float row, float aspect) => width / (2f * HalfWidth(row, aspect));
}
