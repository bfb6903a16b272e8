using System.Numerics;
using Gobble.Engine;
using Gobble.Engine.Rendering;

namespace Gobble.Art;

/// <summary>The kinds of props a level can hold.</summary>
public enum PropKind
{
    Crate,
    Cone,
    Barrel,
    Table,
    Wall,
    Fence,

    /// <summary>Small enough to stand on a table; pays coins when knocked onto the ground.</summary>
    CashRegister,
}

/// <summary>How a prop kind plays: its collider box, whether the character knocks it about, its weight.</summary>
/// <param name="Size">Width (x), height (y) and depth (z) of its box, which stands on y = 0 centred on x and z.</param>
/// <param name="Pushable">Knocked about by the character (a dynamic body); otherwise it stays put.</param>
/// <param name="Mass">Kilograms, for a pushable body.</param>
/// <param name="Round">Its footprint is round (a cylinder or capsule collider fits better than the box).</param>
public readonly record struct PropInfo(Vector3 Size, bool Pushable, float Mass, bool Round = false);

/// <summary>
/// The look of every prop kind: one vertex-coloured mesh per kind and one shared material, so props draw instanced
/// like the food. Each model stands on y = 0 inside its <see cref="PropInfo.Size"/> box and faces +Z.
/// </summary>
public static class PropModels
{
    private static readonly Lazy<Mesh>[] Meshes = Enum.GetValues<PropKind>().Select(k => new Lazy<Mesh>(() => PropShapes.Build(k))).ToArray();

    private static readonly Lazy<Material> SharedMaterial = new(() => new Material(Color.White, "Prop") { Specular = 0.2f, Shininess = 20f });

    public static IReadOnlyList<PropKind> All { get; } = Enum.GetValues<PropKind>();

    /// <summary>The shared material of every prop renderer (white: the colours are in the meshes).</summary>
    public static Material Material => SharedMaterial.Value;

    /// <summary>The collider and body of a kind.</summary>
    public static PropInfo Info(PropKind kind) => kind switch
    {
        PropKind.Crate => new(new Vector3(0.9f, 0.9f, 0.9f), Pushable: true, Mass: 8f),
        PropKind.Cone => new(new Vector3(0.5f, 0.8f, 0.5f), Pushable: true, Mass: 2f, Round: true),
        PropKind.Barrel => new(new Vector3(0.8f, 1.1f, 0.8f), Pushable: true, Mass: 14f, Round: true),
        PropKind.Table => new(new Vector3(1.8f, 0.85f, 1.1f), Pushable: false, Mass: 30f),
        PropKind.Wall => new(new Vector3(4f, 1.2f, 0.35f), Pushable: false, Mass: 200f),
        PropKind.Fence => new(new Vector3(3f, 0.7f, 0.15f), Pushable: false, Mass: 40f),
        PropKind.CashRegister => new(new Vector3(0.6f, 0.4f, 0.5f), Pushable: true, Mass: 3f),
        _ => throw new ArgumentOutOfRangeException(nameof(kind), kind, "No such prop."),
    };

    /// <summary>The kind of a name as level files write it: any case, with or without '-', '_' or spaces ("cash-register").</summary>
    public static bool TryParse(string? name, out PropKind kind) => KindNames.TryParse(name, out kind);

    /// <summary>The shared mesh of a kind.</summary>
    public static Mesh Mesh(PropKind kind) => Meshes[(int)kind].Value;

    /// <summary>A visual model (no collider) named after the kind, under <paramref name="parent"/>, standing on y = 0.</summary>
    public static GameObject Build(PropKind kind, Transform parent)
    {
        var go = new GameObject(kind + "Model", parent);
        go.AddComponent<MeshFilter>().SharedMesh = Mesh(kind);
        go.AddComponent<MeshRenderer>().SharedMaterial = Material;
        return go;
    }
}

/// <summary>The geometry of each prop kind, built from boxes, lathed bands and prisms.</summary>
internal static class PropShapes
{
    private static readonly Mesh Cube = Engine.Rendering.Mesh.Box(1f, "PropCube");

    public static Mesh Build(PropKind kind)
    {
        var b = new ModelBuilder();
        switch (kind)
        {
            case PropKind.Crate: Crate(b); break;
            case PropKind.Cone: Cone(b); break;
            case PropKind.Barrel: Barrel(b); break;
            case PropKind.Table: Table(b); break;
            case PropKind.Wall: Wall(b); break;
            case PropKind.Fence: Fence(b); break;
            case PropKind.CashRegister: Register(b); break;
            default: throw new ArgumentOutOfRangeException(nameof(kind), kind, "No model for this prop.");
        }
        return b.Build(kind.ToString());
    }

    private static void Box(ModelBuilder b, Vector3 centre, Vector3 size, Color color, Quaternion? rotation = null) =>
        b.Add(Cube, centre, size, rotation ?? Quaternion.Identity, color);

    private static void Rounded(ModelBuilder b, Vector3 centre, Vector3 size, float radius, Color color) =>
        b.Add(ModelBuilder.RoundedBox(size, radius, 1), Matrix4x4.CreateTranslation(centre), color);

    /// <summary>A band of a lathe between two radii and heights, open at both ends (stack them for hard colour edges).</summary>
    private static void Band(ModelBuilder b, float r0, float y0, float r1, float y1, Color color, int segments = 18) =>
        b.Add(ModelBuilder.Lathe([new(r0, y0), new(r1, y1)], segments), Matrix4x4.Identity, color);

    private static void Crate(ModelBuilder b)
    {
        const float s = 0.9f, half = s / 2f, bar = 0.12f;
        Box(b, new Vector3(0, half, 0), new Vector3(s - 0.04f), Palette.WoodDark);
        // Three planks on each side and on top, a little proud of the dark core so the gaps show.
        for (var i = 0; i < 3; i++)
        {
            var y = 0.2f + i * 0.25f;
            var tone = i % 2 == 0 ? Palette.Wood : Palette.Shade(Palette.Wood, 0.93f);
            Box(b, new Vector3(0, y, 0), new Vector3(s - 0.08f, 0.22f, s - 0.01f), tone);
            Box(b, new Vector3(0, y, 0), new Vector3(s - 0.01f, 0.22f, s - 0.08f), tone);
            Box(b, new Vector3(-0.25f + i * 0.25f, s - 0.03f, 0), new Vector3(0.22f, 0.05f, s - 0.08f), tone);
        }
        // A frame round every edge and a brace across each side.
        var frame = Palette.Shade(Palette.WoodDark, 0.92f);
        foreach (var x in new[] { -1f, 1f })
        {
            foreach (var z in new[] { -1f, 1f })
                Box(b, new Vector3(x * (half - bar / 2f), half, z * (half - bar / 2f)), new Vector3(bar + 0.01f, s, bar + 0.01f), frame);
        }
        foreach (var y in new[] { bar / 2f, s - bar / 2f })
        {
            foreach (var side in new[] { -1f, 1f })
            {
                Box(b, new Vector3(0, y, side * (half - bar / 2f)), new Vector3(s, bar, bar + 0.01f), frame);
                Box(b, new Vector3(side * (half - bar / 2f), y, 0), new Vector3(bar + 0.01f, bar, s), frame);
            }
        }
        var diagonal = MathF.Atan2(s - 2f * bar, s - 2f * bar);
        var length = MathF.Sqrt(2f) * (s - 2f * bar);
        for (var face = 0; face < 4; face++)
        {
            var yaw = Quaternion.CreateFromAxisAngle(Vector3.UnitY, face * MathF.PI / 2f);
            var at = Vector3.Transform(new Vector3(0, 0, half - 0.015f), yaw) + new Vector3(0, half, 0);
            var tilt = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, (face % 2 == 0 ? 1f : -1f) * diagonal);
            Box(b, at, new Vector3(length, 0.1f, 0.04f), frame, yaw * tilt);
        }
    }

    private static void Cone(ModelBuilder b)
    {
        var orange = Color.FromHex("#FF6A2B");
        var dark = Color.FromHex("#E2531C");
        Rounded(b, new Vector3(0, 0.03f, 0), new Vector3(0.5f, 0.06f, 0.5f), 0.03f, dark);
        float Radius(float y) => 0.2f - 0.16f * (y - 0.06f) / 0.7f;
        var bands = new (float From, float To, Color Color)[]
        {
            (0.06f, 0.24f, orange), (0.24f, 0.34f, Palette.White), (0.34f, 0.5f, orange), (0.5f, 0.58f, Palette.White), (0.58f, 0.76f, orange),
        };
        foreach (var (from, to, color) in bands) Band(b, Radius(from), from, Radius(to), to, color);
        b.Add(ModelBuilder.Lathe(ModelBuilder.Profile(4, t => new Vector2(Radius(0.76f) * MathF.Cos(t * MathF.PI / 2f), 0.76f + 0.03f * MathF.Sin(t * MathF.PI / 2f))), 18),
            Matrix4x4.Identity, orange);
    }

    private static void Barrel(ModelBuilder b)
    {
        var blue = Color.FromHex("#3FA2F0");
        var hoop = Color.FromHex("#2C6FC2");
        float Radius(float y) => 0.36f + 0.04f * MathF.Sin(MathF.PI * y / 1.1f);
        var edges = new[] { 0f, 0.1f, 0.16f, 0.5f, 0.6f, 0.94f, 1f, 1.06f };
        for (var i = 0; i + 1 < edges.Length; i++)
        {
            var (y0, y1) = (edges[i], edges[i + 1]);
            var isHoop = i is 1 or 4 or 6;
            var bulge = isHoop ? 0.012f : 0f;
            Band(b, Radius(y0) + bulge, y0, Radius(y1) + bulge, y1, isHoop ? hoop : blue, 20);
        }
        b.Add(ModelBuilder.Lathe([new(Radius(1.06f), 1.06f), new(Radius(1.06f) - 0.02f, 1.1f), new(0, 1.085f)], 20), Matrix4x4.Identity, Palette.Lemon);
        b.Add(ModelBuilder.Lathe([new(0, 0), new(Radius(0f), 0f)], 20), Matrix4x4.Identity, hoop);
        Box(b, new Vector3(0.16f, 1.1f, 0.08f), new Vector3(0.1f, 0.03f, 0.1f), Palette.White);
    }

    private static void Table(ModelBuilder b)
    {
        var top = Color.FromHex("#E8A867");
        var edge = Color.FromHex("#C98446");
        var legs = Color.FromHex("#B8733C");
        Rounded(b, new Vector3(0, 0.81f, 0), new Vector3(1.8f, 0.08f, 1.1f), 0.035f, top);
        Rounded(b, new Vector3(0, 0.745f, 0), new Vector3(1.62f, 0.07f, 0.92f), 0.02f, edge);
        // A cloth runner down the middle, so a table reads as a table from above.
        Box(b, new Vector3(0, 0.853f, 0), new Vector3(0.5f, 0.008f, 1.12f), Palette.Tomato);
        foreach (var x in new[] { -0.18f, 0.18f })
            Box(b, new Vector3(x, 0.858f, 0), new Vector3(0.04f, 0.006f, 1.121f), Palette.Cream);
        foreach (var x in new[] { -0.78f, 0.78f })
        {
            foreach (var z in new[] { -0.44f, 0.44f })
                b.Add(ModelBuilder.Lathe([new(0, 0), new(0.05f, 0), new(0.06f, 0.72f), new(0, 0.72f)], 10), Matrix4x4.CreateTranslation(x, 0, z), legs);
        }
    }

    private static void Wall(ModelBuilder b)
    {
        const float length = 4f, depth = 0.35f, row = 0.186f, brick = 0.5f;
        var mortar = Color.FromHex("#F3E3D3");
        Box(b, new Vector3(0, 0.56f, 0), new Vector3(length - 0.02f, 1.12f, depth - 0.04f), mortar);
        Color[] tones = [Color.FromHex("#E8785A"), Color.FromHex("#DD6A4E"), Color.FromHex("#F08A66"), Color.FromHex("#E27352")];
        var random = new Random(11);
        for (var r = 0; r < 6; r++)
        {
            var y = 0.005f + row / 2f + r * row;
            var offset = r % 2 == 0 ? 0f : brick / 2f;
            for (var x = -length / 2f - offset; x < length / 2f; x += brick)
            {
                var x0 = MathF.Max(x, -length / 2f);
                var x1 = MathF.Min(x + brick, length / 2f);
                if (x1 - x0 < 0.05f) continue;
                var tone = tones[random.Next(tones.Length)];
                Box(b, new Vector3((x0 + x1) / 2f, y, 0), new Vector3(x1 - x0 - 0.03f, row - 0.03f, depth), tone);
            }
        }
        Rounded(b, new Vector3(0, 1.16f, 0), new Vector3(length, 0.08f, depth + 0.04f), 0.03f, Palette.Cream);
    }

    private static void Fence(ModelBuilder b)
    {
        const float length = 3f, pickets = 10;
        var paint = Color.FromHex("#FFFDF7");
        var shadow = Color.FromHex("#E9E2D6");
        foreach (var y in new[] { 0.2f, 0.5f })
            Rounded(b, new Vector3(0, y, -0.025f), new Vector3(length - 0.1f, 0.08f, 0.05f), 0.015f, shadow);
        foreach (var x in new[] { -1f, 0f, 1f })
        {
            Rounded(b, new Vector3(x * (length / 2f - 0.06f), 0.33f, 0f), new Vector3(0.12f, 0.66f, 0.14f), 0.02f, shadow);
            b.Add(ModelBuilder.Lathe([new(0.07f, 0f), new(0.07f, 0.02f), new(0f, 0.04f)], 4, name: "PostCap"),
                ModelBuilder.Place(new Vector3(x * (length / 2f - 0.06f), 0.66f, 0f), new Vector3(1.2f, 1f, 1.4f), Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 4f)), paint);
        }
        Vector2[] outline = [new(-0.055f, 0f), new(0.055f, 0f), new(0.055f, 0.6f), new(0f, 0.7f), new(-0.055f, 0.6f)];
        var picket = ModelBuilder.Prism(outline, 0.05f);
        var stand = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -MathF.PI / 2f);
        for (var i = 0; i < pickets; i++)
        {
            var x = -length / 2f + (i + 0.5f) * length / pickets;
            b.Add(picket, ModelBuilder.Place(new Vector3(x, 0, 0.05f), Vector3.One, stand), paint);
        }
    }

    private static void Register(ModelBuilder b)
    {
        var body = Color.FromHex("#FF5C7A");
        var bodyDark = Color.FromHex("#E04766");
        var keys = Palette.Cream;
        Rounded(b, new Vector3(0, 0.06f, 0), new Vector3(0.6f, 0.12f, 0.5f), 0.03f, bodyDark);
        // The cash drawer's front and handle.
        Box(b, new Vector3(0, 0.06f, 0.245f), new Vector3(0.5f, 0.07f, 0.02f), body);
        Box(b, new Vector3(0, 0.06f, 0.258f), new Vector3(0.14f, 0.025f, 0.02f), Palette.Gold);
        // The body slopes down to the front, where the keys are: its side outline (z, y) swept along x.
        Vector2[] side = [new(-0.24f, 0f), new(0.2f, 0f), new(0.2f, 0.1f), new(-0.24f, 0.2f)];
        var sweep = new Matrix4x4(0, 0, 1, 0, 1, 0, 0, 0, 0, 1, 0, 0, 0, 0, 0, 1) * Matrix4x4.CreateTranslation(-0.28f, 0.12f, 0.02f);
        b.Add(ModelBuilder.Prism(side, 0.56f), sweep, body);
        var keyTilt = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.Atan2(0.1f, 0.44f));
        for (var row = 0; row < 3; row++)
        {
            for (var column = 0; column < 4; column++)
            {
                var u = 0.15f - row * 0.09f;
                var y = 0.12f + 0.2f - (u + 0.24f) / 0.44f * 0.1f + 0.008f;
                var color = column == 3 ? (row == 2 ? Palette.Leaf : Palette.Gold) : keys;
                b.Add(Cube, ModelBuilder.Place(new Vector3(-0.18f + column * 0.11f, y, u + 0.02f), new Vector3(0.08f, 0.03f, 0.065f), keyTilt), color);
            }
        }
        // The display on a short post at the back.
        Box(b, new Vector3(0, 0.34f, -0.15f), new Vector3(0.05f, 0.08f, 0.05f), bodyDark);
        Rounded(b, new Vector3(0, 0.37f, -0.15f), new Vector3(0.3f, 0.06f, 0.1f), 0.02f, Palette.Ink);
        Box(b, new Vector3(0, 0.37f, -0.097f), new Vector3(0.24f, 0.035f, 0.01f), Palette.Mint);
    }
}
