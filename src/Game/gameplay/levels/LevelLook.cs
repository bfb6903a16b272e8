/*
 * Builds the visible pieces of a level as child objects of a parent the caller supplies, and holds
 * the colour themes they are painted with. A caller picks a theme by name, then passes it to the
 * floor, border and sky builders; food, props and registers take their colours from fixed tables
 * here. Unit-sized meshes and white materials are created on first use and shared, so a piece gets
 * its size from its transform and its colour from its renderer. The floor is the exception, with a
 * mesh and a material of its own. The builders add no colliders.
 */
using System.Numerics;
using Gobble.Engine;
using Gobble.Engine.Rendering;

namespace Gobble.Levels;

/// <summary>The colours of a level's surroundings: floor, border, sky and fog.</summary>
public sealed record LevelTheme(string Name, Color FloorA, Color FloorB, Color Border, Color SkyTop, Color SkyHorizon, Color Fog);

/// <summary>How the pieces of a level look: food, props, the floor and its border, the themes.</summary>
public static class LevelLook
{
    /// <summary>
    /// The first entry is the fallback for unknown names, so reordering the list changes what such
    /// levels look like. In each theme the fog has the same colour as the sky's horizon, which lets
    /// the far floor fade into the sky without a visible edge.
    /// </summary>
    public static readonly IReadOnlyList<LevelTheme> Themes =
    [
        new("Kitchen", Color.FromHex("#F6E7C8"), Color.FromHex("#EBD6AE"), Color.FromHex("#E07A5F"), Color.FromHex("#5AA9F0"), Color.FromHex("#FFE9C7"), Color.FromHex("#FFE9C7")),
        new("Park", Color.FromHex("#8ED17A"), Color.FromHex("#7BC46A"), Color.FromHex("#A9683A"), Color.FromHex("#4C9BE8"), Color.FromHex("#CFE6F7"), Color.FromHex("#CFE6F7")),
        new("Diner", Color.FromHex("#F4F1EC"), Color.FromHex("#3A3F55"), Color.FromHex("#E63946"), Color.FromHex("#6C5CE7"), Color.FromHex("#FFD6E0"), Color.FromHex("#FFD6E0")),
        new("Beach", Color.FromHex("#F7DFA3"), Color.FromHex("#F0D18A"), Color.FromHex("#2EC4B6"), Color.FromHex("#3FA7F5"), Color.FromHex("#D9F4FF"), Color.FromHex("#D9F4FF")),
        new("Candy", Color.FromHex("#FFD1E8"), Color.FromHex("#FFB8DA"), Color.FromHex("#8E6CF5"), Color.FromHex("#FF8FC8"), Color.FromHex("#FFF0F7"), Color.FromHex("#FFF0F7")),
    ];

    /// <summary>
    /// Twelve colours, picked by the food's index modulo the length: index 3 takes the fourth, and
    /// index 12 starts again at the first.
    /// </summary>
    private static readonly Color[] FoodColors =
    [
        Color.FromHex("#FF7EB6"), Color.FromHex("#F2A541"), Color.FromHex("#F0394B"), Color.FromHex("#FFC93C"),
        Color.FromHex("#FF8FB1"), Color.FromHex("#7FE0C4"), Color.FromHex("#FF8A2A"), Color.FromHex("#E0A86A"),
        Color.FromHex("#F2304F"), Color.FromHex("#FF5468"), Color.FromHex("#B892FF"), Color.FromHex("#FFE14D"),
    ];

    /// <summary>
    /// The radius of 0.3 is repeated in FoodRadius and in the height at which BuildFood places the
    /// model. Change the three together, or food will sink, float or miss its collider.
    /// </summary>
    private static readonly Lazy<Mesh> FoodMesh = new(() => Mesh.Sphere(0.3f, 16, 10, "Food"));
    /// <summary>
    /// White, so that the renderer's own colour shows unchanged while all food shares this one
    /// material.
    /// </summary>
    private static readonly Lazy<Material> FoodMaterial = new(() => new Material(Color.White, "Food") { Specular = 0.4f, Shininess = 30f });
    /// <summary>
    /// One unit on each side, so an object's local scale is directly its size in world units when
    /// its parents are unscaled.
    /// </summary>
    private static readonly Lazy<Mesh> Cube = new(() => Mesh.Box(1f, "PropBox"));
    private static readonly Lazy<Mesh> Drum = new(() => Mesh.Cylinder(0.5f, 1f, 20, "PropDrum"));
    private static readonly Lazy<Mesh> ConeMesh = new(() => Mesh.Cone(0.5f, 1f, 20, "PropCone"));
    private static readonly Lazy<Material> PropMaterial = new(() => new Material(Color.White, "Prop") { Specular = 0.15f });
    private static readonly Lazy<Mesh> ShadowQuad = new(() => Mesh.Plane(1f, 1f, 1, 1, "BlobShadow"));
    private static readonly Lazy<Material> ShadowMaterial = new(() => new Material(Color.White, "BlobShadow")
    {
        Shading = ShadingMode.Shadow,
        MainTexture = ProceduralTextures.SoftDisc(64, 0.3f),
        Transparent = true,
    });

    /// <summary>
    /// Case is ignored, so "park" finds Park. A name that matches nothing, null included, gives the
    /// first theme instead of failing.
    /// </summary>
    public static LevelTheme Theme(string name) =>
        Themes.FirstOrDefault(t => string.Equals(t.Name, name, StringComparison.OrdinalIgnoreCase)) ?? Themes[0];

    /// <summary>
    /// Keyed by the theme's name alone and case-sensitive: two themes with the same name would
    /// share the sky of whichever was asked for first.
    /// </summary>
    private static readonly Dictionary<string, SkyMaterial> Skies = new(StringComparer.Ordinal);

    /// <summary>The sky of a theme (one material per theme).</summary>
    public static SkyMaterial Sky(LevelTheme theme)
    {
        // The cached material is handed out itself, so a caller that changes it changes the sky of
        // every later level with this theme.
        if (Skies.TryGetValue(theme.Name, out var sky)) return sky;
        sky = new SkyMaterial
        {
            Name = "Sky " + theme.Name,
            TopColor = theme.SkyTop,
            HorizonColor = theme.SkyHorizon,
            BottomColor = theme.SkyHorizon,
            Exponent = 6f,
        };
        Skies[theme.Name] = sky;
        return sky;
    }

    /// <summary>Half the size of a food kind's model, for its collider (models stand on y = 0).</summary>
    public static float FoodRadius(int kind) => 0.3f;

    /// <summary>The colour that says "this food": tints its pop.</summary>
    public static Color FoodColor(int kind) => FoodColors[kind % FoodColors.Length];

    /// <summary>The visual model of a food kind under <paramref name="parent"/>, standing on y = 0.</summary>
    public static GameObject BuildFood(int kind, Transform parent)
    {
        var go = new GameObject(LevelKinds.Food[kind], parent);
        // The sphere is centred on its origin, so it is raised by its radius to rest on the
        // ground.
        go.Transform.LocalPosition = new Vector3(0f, 0.3f, 0f);
        go.AddComponent<MeshFilter>().SharedMesh = FoodMesh.Value;
        var renderer = go.AddComponent<MeshRenderer>();
        renderer.SharedMaterial = FoodMaterial.Value;
        renderer.Color = FoodColor(kind);
        return go;
    }

    /// <summary>The visual model of a prop, its box standing on y = 0 of <paramref name="parent"/>.</summary>
    public static void BuildProp(PropKind kind, Transform parent)
    {
        // The shape depends on the kind's name, matched exactly. A new kind gets a box, and white
        // in the colour table below, until it is given a case in each switch.
        var mesh = kind.Name switch
        {
            "Cone" => ConeMesh.Value,
            "Barrel" => Drum.Value,
            _ => Cube.Value,
        };
        var color = kind.Name switch
        {
            "Crate" => Color.FromHex("#D9975B"),
            "Cone" => Color.FromHex("#FF7A3D"),
            "Barrel" => Color.FromHex("#4DB6F7"),
            "Table" => Color.FromHex("#A9683A"),
            "Wall" => Color.FromHex("#F2F2F2"),
            _ => Color.FromHex("#FFFFFF"),
        };
        var go = new GameObject(kind.Name + "Model", parent);
        // The meshes are one unit high and centred, so after scaling they need lifting by half
        // their height: a prop 2 high has its centre at 1 and spans 0 to 2.
        go.Transform.LocalPosition = new Vector3(0f, kind.Size.Y / 2f, 0f);
        go.Transform.LocalScale = kind.Size;
        go.AddComponent<MeshFilter>().SharedMesh = mesh;
        var renderer = go.AddComponent<MeshRenderer>();
        renderer.SharedMaterial = PropMaterial.Value;
        renderer.Color = color;
    }

    /// <summary>A register: a gold box with a little screen.</summary>
    public static void BuildRegister(Transform parent)
    {
        var body = new GameObject("RegisterModel", parent);
        // Half of the 0.4 height set on the next line; keep the two in step so that the box stays
        // on the ground.
        body.Transform.LocalPosition = new Vector3(0f, 0.2f, 0f);
        body.Transform.LocalScale = new Vector3(0.6f, 0.4f, 0.5f);
        body.AddComponent<MeshFilter>().SharedMesh = Cube.Value;
        var renderer = body.AddComponent<MeshRenderer>();
        renderer.SharedMaterial = PropMaterial.Value;
        renderer.Color = Color.FromHex("#FFC53D");
    }

    /// <summary>The floor of a level and its checker.</summary>
    public static void BuildFloor(Transform parent, Vector2 size, LevelTheme theme)
    {
        var go = new GameObject("FloorModel", parent);
        // The size goes into the mesh rather than the scale, so each floor needs a new one.
        go.AddComponent<MeshFilter>().SharedMesh = Mesh.Plane(size.X, size.Y, 1, 1, "Floor");
        // Made per floor because the tiling depends on the size. The texture repeats once every 2
        // units, so a 10 × 20 floor gets 5 × 10 repeats and the squares look equally large on any
        // floor.
        go.AddComponent<MeshRenderer>().SharedMaterial = new Material(Color.White, "Floor " + theme.Name)
        {
            MainTexture = ProceduralTextures.Checker(64, 2, theme.FloorA, theme.FloorB, "Floor " + theme.Name),
            TextureScale = new Vector2(size.X / 2f, size.Y / 2f),
            Specular = 0f,
        };
    }

    /// <summary>One side of the low border round the floor.</summary>
    public static void BuildBorder(Transform parent, Vector3 size, LevelTheme theme)
    {
        var go = new GameObject("BorderModel", parent);
        go.Transform.LocalPosition = new Vector3(0f, size.Y / 2f, 0f);
        go.Transform.LocalScale = size;
        go.AddComponent<MeshFilter>().SharedMesh = Cube.Value;
        var renderer = go.AddComponent<MeshRenderer>();
        renderer.SharedMaterial = PropMaterial.Value;
        renderer.Color = theme.Border;
    }

    /// <summary>A soft round shadow lying on the ground, <paramref name="size"/> across.</summary>
    public static GameObject BuildShadow(Transform parent, float size)
    {
        var go = new GameObject("Shadow", parent);
        // Slightly above the floor, because two surfaces at the same height would flicker through
        // each other.
        go.Transform.LocalPosition = new Vector3(0f, 0.01f, 0f);
        // The quad is 1 × 1 and flat, so scaling X and Z by the size gives the width, and Y has
        // nothing to stretch.
        go.Transform.LocalScale = new Vector3(size, 1f, size);
        go.AddComponent<MeshFilter>().SharedMesh = ShadowQuad.Value;
        go.AddComponent<MeshRenderer>().SharedMaterial = ShadowMaterial.Value;
        return go;
    }
}
