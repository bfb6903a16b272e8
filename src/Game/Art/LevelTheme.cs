using System.Numerics;
using Gobble.Engine;

namespace Gobble.Art;

/// <summary>
/// One look of a level's surroundings: floor, border, sky, fog, sunlight and shading colours. The shading values are
/// the ones the scene's light settings hand to the shaders.
/// </summary>
public sealed record LevelTheme
{
    public required string Name { get; init; }

    /// <summary>The floor's two tones (tiles, stripes or checks) and the colour of the low border round it.</summary>
    public required Color FloorA { get; init; }

    public required Color FloorB { get; init; }

    public required Color Border { get; init; }

    public required FloorPattern Pattern { get; init; }

    public required Color SkyTop { get; init; }

    public required Color SkyHorizon { get; init; }

    public required Color Fog { get; init; }

    public float FogStart { get; init; } = 22f;

    public float FogLength { get; init; } = 30f;

    /// <summary>The colour of flat blob shadows (alpha is their strength).</summary>
    public Color ShadowColor { get; init; } = new(0.12f, 0.14f, 0.3f, 0.5f);

    /// <summary>What the unlit side of a surface is multiplied by.</summary>
    public Color SelfShadowColor { get; init; } = new(0.55f, 0.57f, 0.75f);

    public Color LightColor { get; init; } = Color.FromHex("#FFF6E8");

    public float LightIntensity { get; init; } = 1.05f;

    /// <summary>The sun's orientation as Euler degrees (pitch down, yaw, roll).</summary>
    public Vector3 LightAngles { get; init; } = new(55f, -40f, 0f);

    /// <summary>Colour grading: how much more saturated (1 is as drawn) and how much warmer (+) or cooler (−) the picture gets.</summary>
    public float Saturation { get; init; } = 1.08f;

    public float Warmth { get; init; }
}

/// <summary>How a floor is painted.</summary>
public enum FloorPattern
{
    /// <summary>Square tiles with thin grout lines.</summary>
    Tiles,

    /// <summary>Mown grass: broad stripes of the two tones.</summary>
    Stripes,

    /// <summary>A checkerboard of the two tones.</summary>
    Checks,
}
