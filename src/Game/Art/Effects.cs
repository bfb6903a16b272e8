using System.Numerics;
using Gobble.Engine;
using Gobble.Engine.Rendering;

namespace Gobble.Art;

/// <summary>
/// The small effects of play: the pop of eaten food, coins bursting out of a register, world coins and the soft blob
/// shadow under characters and food. Meshes and materials are shared, so many copies draw in one call.
/// </summary>
public static class Effects
{
    private static readonly Lazy<Mesh> Crumb = new(() => Mesh.Sphere(0.5f, 6, 4, "Crumb"));
    private static readonly Lazy<Mesh> Coin = new(BuildCoin);
    /// <summary>How far the shadow floats above its object's origin: placed at the ground's height, it must not fight it for depth.</summary>
    public const float SHADOW_LIFT = 0.02f;

    private static readonly Lazy<Mesh> ShadowQuad = new(() =>
    {
        var quad = Mesh.Plane(1f, 1f, 1, 1, "BlobShadow");
        quad.Vertices = quad.Vertices.Select(v => v + new Vector3(0f, SHADOW_LIFT, 0f)).ToArray();
        return quad;
    });
    private static readonly Lazy<Material> PopMaterial = new(() => new Material(Color.White, "FoodPop") { Shading = ShadingMode.Unlit, ReceiveFog = false });
    private static readonly Lazy<Material> Gold = new(() => new Material(Color.White, "Coin")
    {
        Specular = 0.9f,
        Shininess = 48f,
        Emission = Color.FromHex("#3A2600"),
    });
    private static readonly Lazy<Material> Shadow = new(() => new Material(Color.White, "BlobShadow")
    {
        Shading = ShadingMode.Shadow,
        MainTexture = ProceduralTextures.SoftDisc(64, 0.3f, "BlobShadow"),
        Transparent = true,
    });

    /// <summary>A gold coin one unit across and 0.12 thick, lying flat (its faces up and down), with a raised rim and star.</summary>
    public static Mesh CoinMesh => Coin.Value;

    /// <summary>The coins' material (white: the gold is in the mesh).</summary>
    public static Material CoinMaterial => Gold.Value;

    /// <summary>A flat square one unit across, facing up, <see cref="SHADOW_LIFT"/> above its origin; scale it to the shadow's size.</summary>
    public static Mesh ShadowMesh => ShadowQuad.Value;

    /// <summary>The soft round shadow: the scene's shadow colour, shaped by a soft disc, blended over the ground.</summary>
    public static Material ShadowMaterial => Shadow.Value;

    /// <summary>
    /// A burst of juicy crumbs in <paramref name="color"/> and white, for an eaten item arriving at the mouth; it does
    /// not play by itself (call Play, after Clear when it may still be running).
    /// </summary>
    public static ParticleSystem FoodPop(Transform parent, Color color, float radius = 0.3f)
    {
        var go = new GameObject("Pop", parent);
        go.Transform.LocalPosition = new Vector3(0f, radius, 0f);
        var pop = go.AddComponent<ParticleSystem>();
        pop.BurstCount = 14;
        pop.MaxParticles = 14;
        pop.Duration = 0.1f;
        pop.LifetimeMin = 0.3f;
        pop.LifetimeMax = 0.5f;
        pop.SpeedMin = 2f;
        pop.SpeedMax = 3.6f;
        pop.Drag = 2.5f;
        pop.SizeMin = 0.07f + radius * 0.15f;
        pop.SizeMax = 0.12f + radius * 0.25f;
        pop.EndSizeFactor = 0.15f;
        pop.ShapeRadius = radius * 0.4f;
        pop.ConeAngle = 180f;
        pop.GravityModifier = 0.5f;
        pop.StartColorA = color;
        pop.StartColorB = Palette.Shade(color, 1.45f);
        pop.ParticleMesh = Crumb.Value;
        pop.Material = PopMaterial.Value;
        return pop;
    }

    /// <summary>
    /// Gold coins springing up out of <paramref name="parent"/> and falling back: <paramref name="count"/> on Play, or
    /// any number with Emit(n) (at least 60 alive at once); it does not play by itself.
    /// </summary>
    public static ParticleSystem CoinBurst(Transform parent, int count = 12)
    {
        var go = new GameObject("CoinBurst", parent);
        var burst = go.AddComponent<ParticleSystem>();
        burst.BurstCount = count;
        burst.MaxParticles = Math.Max(count * 3, 60);
        burst.Duration = 0.1f;
        burst.LifetimeMin = 0.9f;
        burst.LifetimeMax = 1.3f;
        burst.SpeedMin = 3.5f;
        burst.SpeedMax = 6f;
        burst.SizeMin = 0.26f;
        burst.SizeMax = 0.32f;
        burst.EndSizeFactor = 0.75f;
        burst.ConeAngle = 30f;
        burst.GravityModifier = 1.3f;
        burst.SpinSpeed = 720f;
        burst.ParticleMesh = Coin.Value;
        burst.Material = Gold.Value;
        return burst;
    }

    /// <summary>A coin standing upright (faces towards ±Z), <paramref name="size"/> across, its centre at the parent's origin.</summary>
    public static GameObject BuildCoin(Transform parent, float size = 0.4f)
    {
        var go = new GameObject("Coin", parent);
        go.Transform.LocalRotation = Rotation.Euler(90f, 0f, 0f);
        go.Transform.LocalScale = new Vector3(size);
        go.AddComponent<MeshFilter>().SharedMesh = Coin.Value;
        go.AddComponent<MeshRenderer>().SharedMaterial = Gold.Value;
        return go;
    }

    /// <summary>
    /// A soft round shadow, <paramref name="size"/> across, lying just above y = 0 of its object (which may be put on the
    /// ground's height, as the shadow rotator does).
    /// </summary>
    public static GameObject BuildShadow(Transform parent, float size)
    {
        var go = new GameObject("Shadow", parent);
        go.Transform.LocalScale = new Vector3(size, 1f, size);
        go.AddComponent<MeshFilter>().SharedMesh = ShadowQuad.Value;
        go.AddComponent<MeshRenderer>().SharedMaterial = Shadow.Value;
        return go;
    }

    private static Mesh BuildCoin()
    {
        var b = new ModelBuilder();
        const float r = 0.5f, h = 0.06f;
        // Rim, then the face sunk a little inside it, on both sides.
        Vector2[] profile = [new(0, -h * 0.6f), new(r * 0.8f, -h * 0.6f), new(r * 0.84f, -h), new(r, -h), new(r, h), new(r * 0.84f, h), new(r * 0.8f, h * 0.6f), new(0, h * 0.6f)];
        b.Add(ModelBuilder.Lathe(profile, 20), Matrix4x4.Identity, (p, _) =>
            new Vector2(p.X, p.Z).Length() > r * 0.82f ? Palette.GoldDark : Palette.Gold);
        var star = TexturePainter.StarPoints(Vector2.Zero, 5, r * 0.55f, r * 0.24f);
        var outline = star.Select(s => new Vector2(s.X, -s.Y)).ToArray();
        foreach (var side in new[] { 1f, -1f })
        {
            var place = Matrix4x4.CreateScale(1f, side, 1f) * Matrix4x4.CreateTranslation(0f, side * h * 0.6f, 0f);
            b.Add(ModelBuilder.Prism(outline, h * 0.5f), place, Palette.Shade(Palette.Gold, 1.25f));
        }
        return b.Build("Coin");
    }
}
