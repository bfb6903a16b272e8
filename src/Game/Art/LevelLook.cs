using System.Numerics;
using Gobble.Engine;
using Gobble.Engine.Rendering;

namespace Gobble.Art;

/// <summary>
/// The level themes by name ("kitchen", "park", "diner", "night", "beach", "candy"; any case), with their sky, floor
/// and border. Unknown names log an error and get the first theme.
/// </summary>
public static class LevelLook
{
    public static readonly IReadOnlyList<LevelTheme> Themes =
    [
        new()
        {
            Name = "Kitchen", FloorA = Color.FromHex("#FFF3DC"), FloorB = Color.FromHex("#F4DDB5"), Border = Color.FromHex("#F27A5E"), Pattern = FloorPattern.Tiles,
            SkyTop = Color.FromHex("#68B8F5"), SkyHorizon = Color.FromHex("#FFEBCB"), Fog = Color.FromHex("#FFEBCB"), Warmth = 0.04f,
        },
        new()
        {
            Name = "Park", FloorA = Color.FromHex("#94D96F"), FloorB = Color.FromHex("#84CC62"), Border = Color.FromHex("#C98A52"), Pattern = FloorPattern.Stripes,
            SkyTop = Color.FromHex("#4C9BE8"), SkyHorizon = Color.FromHex("#D3ECFA"), Fog = Color.FromHex("#D3ECFA"),
            LightColor = Color.FromHex("#FFF9EC"),
        },
        new()
        {
            Name = "Diner", FloorA = Color.FromHex("#FFF7EE"), FloorB = Color.FromHex("#F7A3B4"), Border = Color.FromHex("#39B5C8"), Pattern = FloorPattern.Checks,
            SkyTop = Color.FromHex("#8C7BF0"), SkyHorizon = Color.FromHex("#FFD9E4"), Fog = Color.FromHex("#FFD9E4"),
            SelfShadowColor = new Color(0.6f, 0.55f, 0.78f),
        },
        new()
        {
            Name = "Night", FloorA = Color.FromHex("#5B5FA8"), FloorB = Color.FromHex("#4E5297"), Border = Color.FromHex("#FFB547"), Pattern = FloorPattern.Tiles,
            SkyTop = Color.FromHex("#1D1F4F"), SkyHorizon = Color.FromHex("#7A5CB8"), Fog = Color.FromHex("#5A4A9A"),
            FogStart = 16f, FogLength = 26f, LightColor = Color.FromHex("#D8DEFF"), LightIntensity = 0.95f,
            SelfShadowColor = new Color(0.42f, 0.42f, 0.72f), ShadowColor = new Color(0.05f, 0.04f, 0.2f, 0.6f), Warmth = -0.05f, Saturation = 1.12f,
        },
        new()
        {
            Name = "Beach", FloorA = Color.FromHex("#FBE3A8"), FloorB = Color.FromHex("#F4D48E"), Border = Color.FromHex("#35C6C0"), Pattern = FloorPattern.Stripes,
            SkyTop = Color.FromHex("#3FA7F5"), SkyHorizon = Color.FromHex("#DDF6FF"), Fog = Color.FromHex("#DDF6FF"), Warmth = 0.03f,
        },
        new()
        {
            Name = "Candy", FloorA = Color.FromHex("#FFE1F0"), FloorB = Color.FromHex("#FFC4E1"), Border = Color.FromHex("#9B7BF7"), Pattern = FloorPattern.Checks,
            SkyTop = Color.FromHex("#FF93CC"), SkyHorizon = Color.FromHex("#FFF1F8"), Fog = Color.FromHex("#FFF1F8"),
        },
    ];

    /// <summary>Metres of floor one repeat of a floor texture covers.</summary>
    public const float FLOOR_REPEAT = 2f;

    private static readonly Dictionary<string, SkyMaterial> Skies = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, Texture> Floors = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, Texture> Luts = new(StringComparer.Ordinal);

    // Levels come and go with the same few sizes: share their meshes and materials instead of leaving copies behind.
    private static readonly Dictionary<(string, Vector2), (Mesh, Material)> FloorModels = new();
    private static readonly Dictionary<(string, Vector3), (Mesh, Material)> BorderModels = new();
    private static readonly Lock CacheLock = new();

    public static IEnumerable<string> Names => Themes.Select(t => t.Name);

    /// <summary>The theme of that name (any case); an unknown name logs an error and gets the first theme.</summary>
    public static LevelTheme Theme(string? name)
    {
        var theme = Themes.FirstOrDefault(t => string.Equals(t.Name, name, StringComparison.OrdinalIgnoreCase));
        if (theme != null) return theme;
        Log.Error($"Unknown level theme '{name}'; using '{Themes[0].Name}'. Themes: {string.Join(", ", Names)}.");
        return Themes[0];
    }

    /// <summary>The theme's sky (one shared material per theme).</summary>
    public static SkyMaterial Sky(LevelTheme theme)
    {
        lock (CacheLock)
        {
            if (Skies.TryGetValue(theme.Name, out var sky)) return sky;
            sky = new SkyMaterial
            {
                Name = "Sky " + theme.Name,
                TopColor = theme.SkyTop,
                HorizonColor = theme.SkyHorizon,
                BottomColor = theme.SkyHorizon,
                Exponent = 5f,
            };
            Skies[theme.Name] = sky;
            return sky;
        }
    }

    /// <summary>Colours a lookup table holds per channel (the light settings' colour count).</summary>
    public const int LUT_COLORS = 16;

    /// <summary>The theme's colour-grading lookup table (<see cref="LUT_COLORS"/> colours a channel; shared per theme).</summary>
    public static Texture Lut(LevelTheme theme)
    {
        lock (CacheLock)
        {
            if (Luts.TryGetValue(theme.Name, out var lut)) return lut;
            lut = ColorGrading.CreateLut(LUT_COLORS, c => Grade(c, theme.Saturation, theme.Warmth), "Lut " + theme.Name);
            Luts[theme.Name] = lut;
            return lut;
        }
    }

    /// <summary>More (or less) saturation around the colour's grey, then a shift towards red (warm) or blue (cool).</summary>
    public static Color Grade(Color c, float saturation, float warmth)
    {
        var grey = 0.299f * c.R + 0.587f * c.G + 0.114f * c.B;
        float Channel(float v, float shift) => MathUtil.Clamp01(grey + (v - grey) * saturation + shift);
        return new Color(Channel(c.R, warmth), Channel(c.G, warmth * 0.3f), Channel(c.B, -warmth), c.A);
    }

    /// <summary>The picture one repeat of the theme's floor shows (shared per theme; it wraps).</summary>
    public static Texture FloorTexture(LevelTheme theme)
    {
        lock (CacheLock)
        {
            if (Floors.TryGetValue(theme.Name, out var texture)) return texture;
            texture = PaintFloor(theme);
            Floors[theme.Name] = texture;
            return texture;
        }
    }

    /// <summary>The floor's visual (no collider): a flat rectangle on y = 0 of <paramref name="parent"/>, facing up, <paramref name="size"/> metres wide (x) and deep (z).</summary>
    public static GameObject BuildFloor(Transform parent, Vector2 size, LevelTheme theme)
    {
        (Mesh Mesh, Material Material) model;
        lock (CacheLock)
        {
            if (!FloorModels.TryGetValue((theme.Name, size), out model))
            {
                model = (Mesh.Plane(size.X, size.Y, 1, 1, "Floor"), new Material(Color.White, "Floor " + theme.Name)
                {
                    MainTexture = FloorTexture(theme),
                    TextureScale = size / FLOOR_REPEAT,
                    Specular = 0.05f,
                    Shininess = 8f,
                });
                FloorModels[(theme.Name, size)] = model;
            }
        }
        return Place(new GameObject("FloorModel", parent), model);
    }

    /// <summary>One side of the low border round the floor: a rounded bar of <paramref name="size"/> standing on y = 0.</summary>
    public static GameObject BuildBorder(Transform parent, Vector3 size, LevelTheme theme)
    {
        (Mesh Mesh, Material Material) model;
        lock (CacheLock)
        {
            if (!BorderModels.TryGetValue((theme.Name, size), out model))
            {
                model = (ModelBuilder.RoundedBox(size, MathF.Min(0.12f, MathF.Min(size.X, size.Z) * 0.3f), 2, "Border"),
                    new Material(theme.Border, "Border " + theme.Name) { Specular = 0.25f, Shininess = 20f });
                BorderModels[(theme.Name, size)] = model;
            }
        }
        var go = Place(new GameObject("BorderModel", parent), model);
        go.Transform.LocalPosition = new Vector3(0f, size.Y / 2f, 0f);
        return go;
    }

    private static GameObject Place(GameObject go, (Mesh Mesh, Material Material) model)
    {
        go.AddComponent<MeshFilter>().SharedMesh = model.Mesh;
        go.AddComponent<MeshRenderer>().SharedMaterial = model.Material;
        return go;
    }

    private static Texture PaintFloor(LevelTheme theme)
    {
        const int size = 128;
        var p = new TexturePainter(size, size);
        switch (theme.Pattern)
        {
            case FloorPattern.Tiles:
                // Two by two tiles of a metre, each a touch lighter at its top-left, with grout between.
                p.Clear(Palette.Shade(theme.FloorB, 0.93f));
                for (var y = 0; y < 2; y++)
                {
                    for (var x = 0; x < 2; x++)
                    {
                        var tone = (x + y) % 2 == 0 ? theme.FloorA : theme.FloorB;
                        var rect = new RectangleF(x * 64 + 2, y * 64 + 2, 60, 60);
                        p.FillRoundedRect(rect, 6, Paint.Linear(new Vector2(rect.X, rect.Y), new Vector2(rect.XMax, rect.YMax), Palette.Shade(tone, 1.08f), tone));
                    }
                }
                break;
            case FloorPattern.Stripes:
                p.Clear(theme.FloorA);
                p.FillRect(new RectangleF(0, 0, 64, size), theme.FloorB);
                // A few tufts so large floors do not look flat.
                var random = new Random(5);
                for (var i = 0; i < 26; i++)
                {
                    var at = new Vector2(random.Next(4, size - 4), random.Next(4, size - 4));
                    var tuft = Palette.Shade(at.X < 64 ? theme.FloorB : theme.FloorA, 0.92f);
                    p.FillLine(at, at + new Vector2(-2, -6), 2f, tuft);
                    p.FillLine(at, at + new Vector2(2.5f, -5), 2f, tuft);
                }
                break;
            case FloorPattern.Checks:
                p.Clear(theme.FloorA);
                p.FillRect(new RectangleF(0, 0, 64, 64), theme.FloorB);
                p.FillRect(new RectangleF(64, 64, 64, 64), theme.FloorB);
                break;
        }
        var texture = p.ToTexture("Floor " + theme.Name);
        return texture;
    }
}
