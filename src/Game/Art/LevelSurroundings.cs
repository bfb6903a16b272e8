/*
 * Surrounds a level's floor with a textured ground plane and one mesh of scenery, hung under a
 * single root object. Build looks for both under the theme name and floor size; on a miss it
 * paints the ground, lays out the props through ModelBuilder and stores the result, and every call
 * then creates fresh objects that share the stored meshes and material. The theme name picks a
 * Decor, which selects both the ground painting and the props. The generators have repeatable
 * seeds, so a given theme and floor size lay out the same way again. One lock guards both static
 * caches, and entries stay in them once added.
 */
using System.Numerics;
using Gobble.Engine;
using Gobble.Engine.Rendering;

namespace Gobble.Art;

/// <summary>
/// What lies round a level's floor, so that the view past its border shows the theme's world instead of a flat colour.
/// </summary>
/// <remarks>
/// A wide ground (a lawn, big kitchen tiles, diner planks, night paving, sand, frosting) and a ring of scenery on it
/// (trees, pot plants, stools, lamps, sunshades, sweets). The scenery in front of the floor, between it and the camera,
/// stays low so that it never hides the floor. One ground and one scenery mesh per theme and floor size, no colliders.
/// </remarks>
public static class LevelSurroundings
{
    /// <summary>Metres of ground beyond the floor's edge on every side.</summary>
    public const float APRON = 32f;

    /// <summary>Metres of ground one repeat of a surround texture covers.</summary>
    public const float REPEAT = 4f;

    /// <summary>
    /// Keyed by theme name alone, because the painting does not depend on the floor's size; floors
    /// of different sizes share one texture.
    /// </summary>
    private static readonly Dictionary<string, Texture> Grounds = new(StringComparer.Ordinal);
    /// <summary>
    /// The floor size belongs in the key because the plane, the texture scale and the prop
    /// positions all follow from it. Sizes match only when their floats are equal. The stored
    /// assets are shared by each Build result with that key, so changing one in place changes them
    /// all.
    /// </summary>
    private static readonly Dictionary<(string, Vector2), (Mesh Ground, Material Material, Mesh Scenery)> Models = new();
    /// <summary>
    /// Build holds this lock while it calls Ground, which enters it again. Lock lets the owning
    /// thread do that; a primitive that is not re-entrant would deadlock here.
    /// </summary>
    private static readonly Lock CacheLock = new();

    /// <summary>The ground and the scenery round a floor of <paramref name="floorSize"/> centred on <paramref name="parent"/>.</summary>
    public static GameObject Build(Transform parent, Vector2 floorSize, LevelTheme theme)
    {
        (Mesh Ground, Material Material, Mesh Scenery) model;
        // The lookup and the whole construction sit under the lock, so two threads asking for the
        // same key cannot both build it. The game objects are made after it is released.
        lock (CacheLock)
        {
            if (!Models.TryGetValue((theme.Name, floorSize), out model))
            {
                // The apron is added at both ends of each axis: a 10 by 8 floor gets a 74 by 72
                // ground.
                var size = floorSize + new Vector2(2f * APRON);
                // Dividing by REPEAT keeps the pattern at the same real size whatever the floor:
                // 74 metres give 18.5 repeats. That scale is why the material is stored per floor
                // size while its texture is shared.
                var material = new Material(Color.White, "Surround " + theme.Name)
                {
                    MainTexture = Ground(theme),
                    TextureScale = size / REPEAT,
                    Specular = 0.03f,
                    Shininess = 6f,
                };
                // Scenery gets the bare floor size, not the enlarged one, because its rows are
                // measured from the floor's edge.
                model = (Mesh.Plane(size.X, size.Y, 1, 1, "Surround"), material, Scenery(floorSize, theme));
                // Stored only once every part exists, so an exception while building leaves no
                // half-made entry and the next call tries again.
                Models[(theme.Name, floorSize)] = model;
            }
        }
        var root = new GameObject("Surroundings", parent);
        var ground = new GameObject("Ground", root.Transform);
        // Just under the floor, so the two never fight over the same depth.
        ground.Transform.LocalPosition = new Vector3(0f, -0.03f, 0f);
        ground.AddComponent<MeshFilter>().SharedMesh = model.Ground;
        ground.AddComponent<MeshRenderer>().SharedMaterial = model.Material;
        var scenery = new GameObject("Scenery", root.Transform);
        scenery.AddComponent<MeshFilter>().SharedMesh = model.Scenery;
        // The props carry their colours in their vertices, so one material serves every theme.
        scenery.AddComponent<MeshRenderer>().SharedMaterial = PropModels.Material;
        return root;
    }

    /// <summary>Which kind of scenery a theme puts round its floor.</summary>
    private enum Decor
    {
        /// <summary>
        /// A member's number goes into the seed in Scenery, so reordering or inserting members
        /// changes the prop layout of the themes whose number moves.
        /// </summary>
        Park,
        Kitchen,
        Diner,
        Night,
        Beach,
        Candy,
    }

    /// <summary>
    /// The match is exact and case-sensitive; a theme that is new or renamed gets the park until it
    /// has a case here.
    /// </summary>
    private static Decor DecorOf(LevelTheme theme) => theme.Name switch
    {
        "Kitchen" => Decor.Kitchen,
        "Diner" => Decor.Diner,
        "Night" => Decor.Night,
        "Beach" => Decor.Beach,
        "Candy" => Decor.Candy,
        _ => Decor.Park,
    };

    private static Texture Ground(LevelTheme theme)
    {
        lock (CacheLock)
        {
            if (Grounds.TryGetValue(theme.Name, out var texture)) return texture;
            texture = PaintGround(DecorOf(theme), theme).ToTexture("Surround " + theme.Name);
            Grounds[theme.Name] = texture;
            return texture;
        }
    }

    private static TexturePainter PaintGround(Decor decor, LevelTheme theme)
    {
        // One repeat spans REPEAT metres, so 128 pixels over 4 metres make 32 pixels a metre.
        const int size = 128;
        var p = new TexturePainter(size, size);
        // The fixed seed paints the same picture on each run. An added or removed draw shifts the
        // ones after it within that decor.
        var random = new Random(17);
        switch (decor)
        {
            case Decor.Park:
                p.Clear(Color.FromHex("#6DBF55"));
                // The margins leave room for the two blades, which reach 2 left, 2.5 right and 6
                // towards smaller y, so their end points stay inside the texture.
                for (var i = 0; i < 70; i++)
                {
                    var at = new Vector2(random.Next(3, size - 3), random.Next(6, size - 3));
                    var tuft = random.Next(2) == 0 ? Color.FromHex("#5EAE48") : Color.FromHex("#7CCB60");
                    p.FillLine(at, at + new Vector2(-2, -6), 2f, tuft);
                    p.FillLine(at, at + new Vector2(2.5f, -5), 2f, tuft);
                }
                for (var i = 0; i < 6; i++)
                {
                    var at = new Vector2(random.Next(6, size - 6), random.Next(6, size - 6));
                    p.FillCircle(at, 2.2f, i % 2 == 0 ? Color.FromHex("#FFF6D6") : Color.FromHex("#FFD95C"));
                }
                break;
            case Decor.Kitchen:
                // Big slate tiles, cooler than the warm floor in the middle.
                p.Clear(Color.FromHex("#B9AFA6"));
                p.FillRoundedRect(new RectangleF(2, 2, 124, 124), 8, Paint.Linear(Vector2.Zero, new Vector2(size), Color.FromHex("#E3DBD2"), Color.FromHex("#D2C8BE")));
                break;
            case Decor.Diner:
                // Warm planks, staggered.
                p.Clear(Color.FromHex("#B8794A"));
                // Four rows of 32 fill the 128 pixels exactly, so plank rows continue across
                // repeats. Each 28-pixel plank leaves 2 pixels of gap on either side.
                for (var row = 0; row < 4; row++)
                {
                    var y = row * 32;
                    var tone = row % 2 == 0 ? Color.FromHex("#C98C58") : Color.FromHex("#BF814F");
                    p.FillRect(new RectangleF(0, y + 2, size, 28), tone);
                    var joint = row % 2 == 0 ? 40 : 96;
                    p.FillRect(new RectangleF(joint, y, 3, 32), Color.FromHex("#9E6339"));
                }
                break;
            case Decor.Night:
                p.Clear(Color.FromHex("#2E3166"));
                for (var y = 0; y < 2; y++)
                {
                    for (var x = 0; x < 2; x++)
                    {
                        // Row 1 starts half a 64-pixel cell along, so its joints do not line up
                        // with those of row 0.
                        var shift = y % 2 == 0 ? 0 : 32;
                        p.FillRoundedRect(new RectangleF((x * 64 + shift) % size + 3, y * 64 + 3, 58, 58), 10, Color.FromHex("#3A3E7A"));
                    }
                }
                break;
            case Decor.Beach:
                p.Clear(Color.FromHex("#F6DDA0"));
                for (var i = 0; i < 4; i++)
                {
                    var y = 14 + i * 32;
                    // Seventeen points 8 pixels apart run from x = 0 to 128. The sine advances
                    // 12.8 radians over them, close to two full turns (12.57), so the heights at
                    // the two edges differ by less than a pixel and neighbouring repeats nearly
                    // meet.
                    var points = Enumerable.Range(0, 17).Select(k => new Vector2(k * 8, y + 3f * MathF.Sin(k * 0.8f + i))).ToArray();
                    p.StrokePolygon(points, 2.5f, Color.FromHex("#EBCB86"));
                }
                for (var i = 0; i < 10; i++) p.FillCircle(new Vector2(random.Next(4, size - 4), random.Next(4, size - 4)), 1.4f, Color.FromHex("#FFF1CC"));
                break;
            default:
                p.Clear(Color.FromHex("#FFD3E8"));
                string[] sprinkles = ["#FF7EB6", "#8FD5FF", "#FFE36B", "#B59CFF", "#7EE0B0"];
                for (var i = 0; i < 40; i++)
                {
                    var at = new Vector2(random.Next(4, size - 4), random.Next(4, size - 4));
                    var angle = random.NextSingle() * MathF.Tau;
                    // Half a sprinkle's length: the stroke runs 3 pixels either way from its
                    // centre, within the margin of 4.
                    var d = new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * 3f;
                    p.FillLine(at - d, at + d, 2.4f, Color.FromHex(sprinkles[i % sprinkles.Length]));
                }
                break;
        }
        return p;
    }

    /// <summary>Scenery round the floor: along its sides and its far end, and low things only along its near end.</summary>
    private static Mesh Scenery(Vector2 floorSize, LevelTheme theme)
    {
        var decor = DecorOf(theme);
        var b = new ModelBuilder();
        // Size and decor together make the seed: a 10 by 8 floor in the kitchen gives 310 + 56 + 1
        // = 367.
        var random = new Random((int)(floorSize.X * 31 + floorSize.Y * 7) + (int)decor);
        var half = floorSize / 2f;
        const float step = 3.6f;
        // Sides and far end: everything; a row a little out and a row further out.
        foreach (var (from, to) in new[]
                 {
                     (new Vector2(-half.X - 2.6f, -half.Y - 3f), new Vector2(-half.X - 2.6f, half.Y + 3f)),
                     (new Vector2(half.X + 2.6f, -half.Y - 3f), new Vector2(half.X + 2.6f, half.Y + 3f)),
                     (new Vector2(-half.X - 2.6f, half.Y + 2.8f), new Vector2(half.X + 2.6f, half.Y + 2.8f)),
                     (new Vector2(-half.X - 7.5f, -half.Y - 6f), new Vector2(-half.X - 7.5f, half.Y + 6f)),
                     (new Vector2(half.X + 7.5f, -half.Y - 6f), new Vector2(half.X + 7.5f, half.Y + 6f)),
                     (new Vector2(-half.X - 7.5f, half.Y + 7f), new Vector2(half.X + 7.5f, half.Y + 7f)),
                 })
        {
            var length = Vector2.Distance(from, to);
            // Rounding down keeps the gaps at step or wider: a 16 metre row gives 4 gaps of 4
            // metres and, as the loop includes both ends, 5 props. The minimum of 1 keeps the
            // division below defined.
            var count = Math.Max(1, (int)(length / step));
            for (var i = 0; i <= count; i++)
            {
                // Shifts each prop by up to 0.7 metres on either axis, so centres in the inner
                // side rows stay at least 1.9 metres off the floor. The vector's Y becomes world Z
                // in the next step.
                var at = Vector2.Lerp(from, to, i / (float)count) + new Vector2(random.NextSingle() - 0.5f, random.NextSingle() - 0.5f) * 1.4f;
                Place(b, decor, random, new Vector3(at.X, 0f, at.Y), tall: true);
            }
        }
        // Near end, between the floor and the camera: low things only, a little apart.
        for (var x = -half.X - 1f; x <= half.X + 1f; x += step * 1.3f)
        {
            var at = new Vector3(x + (random.NextSingle() - 0.5f) * 1.5f, 0f, -half.Y - 2.4f - random.NextSingle() * 2f);
            Place(b, decor, random, at, tall: false);
        }
        return b.Build("Scenery " + theme.Name);
    }

    private static void Place(ModelBuilder b, Decor decor, Random random, Vector3 at, bool tall)
    {
        // Spins each piece about its own origin only. The offsets added to the position are not
        // turned, so the pieces of a prop keep their arrangement.
        var turn = Rotation.Yaw(random.NextSingle() * 360f);
        // Guarded cases must stand before the plain case of the same decor, which catches what
        // they refuse. With tall false no guard passes, which keeps the near row low; otherwise a
        // tall prop comes up one time in three, or two in three for Diner and Candy.
        var pick = random.Next(3);
        switch (decor)
        {
            case Decor.Park when tall && pick == 0:
                b.Add(Mesh.Cylinder(0.16f, 1.4f, 8), at + new Vector3(0f, 0.7f, 0f), Vector3.One, turn, Color.FromHex("#8A5A36"));
                b.Add(Mesh.Sphere(0.9f, 12, 8), at + new Vector3(0f, 1.9f, 0f), Vector3.One, turn, Color.FromHex("#4FA846"));
                b.Add(Mesh.Sphere(0.62f, 12, 8), at + new Vector3(0.45f, 2.5f, 0.1f), Vector3.One, turn, Color.FromHex("#5DBB50"));
                break;
            case Decor.Park:
                // Squashed to 0.7 of its height, the sphere reaches 0.385 below its centre at 0.3,
                // so it sinks a little into the ground and leaves no gap.
                b.Add(Mesh.Sphere(0.55f, 10, 6), at + new Vector3(0f, 0.3f, 0f), new Vector3(1f, 0.7f, 1f), turn, Color.FromHex("#4E9E43"));
                b.Add(Mesh.Sphere(0.4f, 10, 6), at + new Vector3(0.5f, 0.22f, 0.2f), new Vector3(1f, 0.7f, 1f), turn, Color.FromHex("#5BB24C"));
                b.Add(Mesh.Sphere(0.09f, 6, 4), at + new Vector3(0.1f, 0.62f, 0.1f), Vector3.One, turn, Color.FromHex("#FF7E9E"));
                break;
            case Decor.Kitchen when tall && pick == 0:
                b.Add(ModelBuilder.RoundedBox(new Vector3(1.6f, 0.9f, 0.8f), 0.08f), at + new Vector3(0f, 0.45f, 0f), Vector3.One, turn, Color.FromHex("#F4F0EA"));
                // The box below spans heights 0 to 0.9; this slab, 0.08 thick and centred at 0.94,
                // rests exactly on it and overhangs by 5 centimetres on each side.
                b.Add(ModelBuilder.RoundedBox(new Vector3(1.7f, 0.08f, 0.9f), 0.03f), at + new Vector3(0f, 0.94f, 0f), Vector3.One, turn, Color.FromHex("#9AA3AE"));
                break;
            case Decor.Kitchen:
                b.Add(Mesh.Cylinder(0.28f, 0.45f, 12), at + new Vector3(0f, 0.22f, 0f), Vector3.One, turn, Color.FromHex("#D9774E"));
                b.Add(Mesh.Sphere(0.42f, 10, 6), at + new Vector3(0f, 0.72f, 0f), Vector3.One, turn, Color.FromHex("#5FB75A"));
                break;
            case Decor.Diner when tall && pick != 2:
                b.Add(Mesh.Cylinder(0.05f, 0.7f, 8), at + new Vector3(0f, 0.35f, 0f), Vector3.One, turn, Color.FromHex("#C9CED6"));
                b.Add(Mesh.Cylinder(0.32f, 0.12f, 14), at + new Vector3(0f, 0.74f, 0f), Vector3.One, turn, Color.FromHex("#E8485E"));
                break;
            case Decor.Diner:
                b.Add(Mesh.Cylinder(0.5f, 0.05f, 16), at + new Vector3(0f, 0.02f, 0f), Vector3.One, turn, Color.FromHex("#39B5C8"));
                break;
            case Decor.Night when tall && pick == 0:
                b.Add(Mesh.Cylinder(0.07f, 2.6f, 8), at + new Vector3(0f, 1.3f, 0f), Vector3.One, turn, Color.FromHex("#22244A"));
                b.Add(Mesh.Sphere(0.26f, 10, 6), at + new Vector3(0f, 2.7f, 0f), Vector3.One, turn, Color.FromHex("#FFE7A0"));
                break;
            case Decor.Night:
                b.Add(Mesh.Sphere(0.5f, 10, 6), at + new Vector3(0f, 0.28f, 0f), new Vector3(1f, 0.7f, 1f), turn, Color.FromHex("#3C4F8C"));
                b.Add(Mesh.Sphere(0.08f, 6, 4), at + new Vector3(0.2f, 0.62f, 0f), Vector3.One, turn, Color.FromHex("#FFD86B"));
                break;
            case Decor.Beach when tall && pick == 0:
                b.Add(Mesh.Cylinder(0.04f, 2f, 6), at + new Vector3(0f, 1f, 0f), Vector3.One, Quaternion.Identity, Color.FromHex("#F4F1EC"));
                // The angle round the axis, moved to 0 to a full turn and scaled to 8, alternates
                // two colours in eight wedges. Towards +Z it gives 4, which is even, so red. The
                // position is in the cone's own space, so the wedges turn with it.
                b.Add(Mesh.Cone(1.1f, 0.45f, 16), at + new Vector3(0f, 1.95f, 0f), Vector3.One, turn,
                    (p, _) => (int)((MathF.Atan2(p.X, p.Z) + MathF.PI) / MathF.Tau * 8f) % 2 == 0 ? Color.FromHex("#FF6B6B") : Color.FromHex("#FFF6E8"));
                break;
            case Decor.Beach:
                b.Add(ModelBuilder.RoundedBox(new Vector3(0.8f, 0.04f, 1.7f), 0.02f), at + new Vector3(0f, 0.02f, 0f), Vector3.One, turn,
                    random.Next(2) == 0 ? Color.FromHex("#35C6C0") : Color.FromHex("#FFB547"));
                // Pick 0 has already gone to the sunshade when tall, so half the mats there get a
                // ball, against a third in the near row.
                if (pick == 1) b.Add(Mesh.Sphere(0.25f, 12, 8), at + new Vector3(0.8f, 0.25f, 0.3f), Vector3.One, turn, Color.FromHex("#FF5C7A"));
                break;
            case Decor.Candy when tall && pick != 2:
                b.Add(Mesh.Cylinder(0.05f, 1.6f, 8), at + new Vector3(0f, 0.8f, 0f), Vector3.One, Quaternion.Identity, Color.FromHex("#FFF6E8"));
                // Pitched by 90 degrees, the disc stands on edge with its flat faces sideways.
                // Adding the radius to the angle in its paint bends the wedges into a swirl:
                // towards +Z, radius 0.25 gives 9.28, odd and pale, while the rim at 0.55 gives
                // 12.88, even and pink.
                b.Add(Mesh.Cylinder(0.55f, 0.14f, 20), at + new Vector3(0f, 1.9f, 0f), Vector3.One, Rotation.Euler(90f, random.NextSingle() * 360f, 0f),
                    (p, _) => (int)((MathF.Atan2(p.X, p.Z) + MathF.PI + new Vector2(p.X, p.Z).Length() * 6f) * 2f) % 2 == 0
                        ? Color.FromHex("#FF7EB6") : Color.FromHex("#FFF1F8"));
                break;
            // Takes Candy's low sweets: the near row, and pick 2 elsewhere.
            default:
                b.Add(Mesh.Sphere(0.36f, 10, 6), at + new Vector3(0f, 0.2f, 0f), new Vector3(1f, 0.8f, 1f), turn,
                    random.Next(2) == 0 ? Color.FromHex("#8FD5FF") : Color.FromHex("#B59CFF"));
                break;
        }
    }
}
