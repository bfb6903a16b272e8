using Gobble.Engine;
using Gobble.Engine.Rendering;

namespace Gobble.Art;

/// <summary>The kinds of food a level can hold.</summary>
public enum FoodKind
{
    Doughnut,
    Burger,
    Apple,
    PizzaSlice,
    Cake,
    IceCream,
    Carrot,
    Cookie,
    Strawberry,
    Watermelon,
    Cupcake,
    Candy,
}

/// <summary>
/// The look of every food kind: one mesh with vertex colours and one shared material per kind, so a level of a
/// thousand items draws in a call per kind. Models stand on y = 0 and measure about 0.5 to 0.8 units across.
/// </summary>
public static class FoodModels
{
    private static readonly Lazy<Mesh>[] Meshes = Enum.GetValues<FoodKind>().Select(k => new Lazy<Mesh>(() => FoodShapes.Build(k))).ToArray();

    private static readonly Lazy<Material> SharedMaterial = new(() => new Material(Color.White, "Food") { Specular = 0.35f, Shininess = 28f });

    public static IReadOnlyList<FoodKind> All { get; } = Enum.GetValues<FoodKind>();

    /// <summary>The shared material every food renderer uses (white: the colours are in the meshes).</summary>
    public static Material Material => SharedMaterial.Value;

    /// <summary>The kind of a name as level files write it: any case, with or without '-', '_' or spaces ("ice-cream").</summary>
    public static bool TryParse(string? name, out FoodKind kind) => KindNames.TryParse(name, out kind);

    /// <summary>The shared mesh of a kind.</summary>
    public static Mesh Mesh(FoodKind kind) => Meshes[(int)kind].Value;

    /// <summary>A visual model (no collider) named after the kind, under <paramref name="parent"/>, standing on y = 0.</summary>
    public static GameObject Build(FoodKind kind, Transform parent)
    {
        var go = new GameObject(kind.ToString(), parent);
        go.AddComponent<MeshFilter>().SharedMesh = Mesh(kind);
        go.AddComponent<MeshRenderer>().SharedMaterial = Material;
        return go;
    }

    /// <summary>Radius of a sphere collider around the model (centred at half its height).</summary>
    public static float Radius(FoodKind kind)
    {
        var size = Mesh(kind).Bounds.Size;
        return MathF.Max(size.X, MathF.Max(size.Y, size.Z)) * 0.5f;
    }

    /// <summary>The colour that says "this food" best: tints its pop burst and goes with its icon.</summary>
    public static Color MainColor(FoodKind kind) => kind switch
    {
        FoodKind.Doughnut => Palette.Pink,
        FoodKind.Burger => Palette.Bun,
        FoodKind.Apple => Palette.AppleRed,
        FoodKind.PizzaSlice => Palette.Cheese,
        FoodKind.Cake => Palette.Strawberry,
        FoodKind.IceCream => Palette.Mint,
        FoodKind.Carrot => Palette.Carrot,
        FoodKind.Cookie => Palette.Biscuit,
        FoodKind.Strawberry => Palette.BerryRed,
        FoodKind.Watermelon => Palette.MelonRed,
        FoodKind.Cupcake => Palette.Lilac,
        FoodKind.Candy => Palette.Lemon,
        _ => Color.White,
    };
}
