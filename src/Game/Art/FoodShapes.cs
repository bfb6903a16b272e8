/*
 * Turns a food kind into a single mesh by assembling it from simple solids. Build opens a fresh
 * ModelBuilder, passes it to the method for that kind, which adds its parts one by one, and then
 * has the builder join them under the kind's name. A part is a lathed profile, tube, prism, torus
 * or one of the shared static pieces, coloured flat or by a function of position and normal.
 * FoodModels calls Build lazily and keeps the result, so the work is done once per kind.
 */
using System.Numerics;
using Gobble.Engine;
using Gobble.Engine.Rendering;

namespace Gobble.Art;

/// <summary>The geometry of each food kind: one vertex-coloured mesh, a few hundred triangles, standing on y = 0.</summary>
internal static class FoodShapes
{
    // Low-poly pieces reused inside the food meshes.
    private static readonly Mesh Bead = Mesh.Sphere(0.5f, 6, 4, "Bead");
    /// <summary>
    /// These pieces are one unit across, so the scale vector given to Add reads as the finished
    /// size: 0.13 makes a ball 0.13 wide.
    /// </summary>
    private static readonly Mesh Ball = Mesh.Sphere(0.5f, 10, 7, "Ball");
    private static readonly Mesh Leaflet = Mesh.Sphere(0.5f, 8, 5, "Leaflet");
    private static readonly Mesh Stick = Mesh.Box(1f, "Stick");
    private static readonly Mesh Disc = Mesh.Cylinder(0.5f, 1f, 10, "Disc");

    public static Mesh Build(FoodKind kind)
    {
        var b = new ModelBuilder();
        switch (kind)
        {
            case FoodKind.Doughnut: Doughnut(b); break;
            case FoodKind.Burger: Burger(b); break;
            case FoodKind.Apple: Apple(b); break;
            case FoodKind.PizzaSlice: Pizza(b); break;
            case FoodKind.Cake: Cake(b); break;
            case FoodKind.IceCream: IceCream(b); break;
            case FoodKind.Carrot: Carrot(b); break;
            case FoodKind.Cookie: Cookie(b); break;
            case FoodKind.Strawberry: Strawberry(b); break;
            case FoodKind.Watermelon: Watermelon(b); break;
            case FoodKind.Cupcake: Cupcake(b); break;
            case FoodKind.Candy: Candy(b); break;
            // A kind added to the enum without a case compiles, then fails here when its mesh is
            // first asked for.
            default: throw new ArgumentOutOfRangeException(nameof(kind), kind, "No model for this food.");
        }
        return b.Build(kind.ToString());
    }

    /// <summary>
    /// Picked by index modulo the length, so ten sprinkles use each of the five colours twice.
    /// </summary>
    private static readonly Color[] SprinkleColors =
        [Color.FromHex("#FFFFFF"), Color.FromHex("#FFE14D"), Color.FromHex("#5EC8F2"), Color.FromHex("#7BD35A"), Color.FromHex("#B892FF")];

    private static void Doughnut(ModelBuilder b)
    {
        // The tube's centre runs 0.2 from the axis, so the ring reaches 0.305 out and leaves a
        // hole of radius 0.095. Raising it by the minor radius puts its underside on y = 0.
        const float major = 0.2f, minor = 0.105f;
        var torus = Mesh.Torus(major, minor, 18, 10, "Doughnut");
        // Icing over the top, its edge dripping a little way down the sides.
        b.Add(torus, Matrix4x4.CreateTranslation(0, minor, 0), (p, n) =>
        {
            var around = MathF.Atan2(p.X, p.Z);
            // The lowest normal height that still gets icing. Clamping the sine leaves the edge
            // level at -0.15 between drips, and cubing narrows the five drips, which reach -0.4
            // where the sine is 1.
            var edge = -0.15f - 0.25f * MathF.Pow(MathF.Max(0f, MathF.Sin(around * 5f + 0.6f)), 3f);
            return n.Y > edge ? Palette.Pink : Palette.Shade(Palette.Dough, 0.92f + 0.08f * n.Y);
        });
        // The fixed seed repeats the same layout on every build. Adding or reordering NextDouble
        // calls in the loop moves the sprinkles.
        var random = new Random(3);
        for (var i = 0; i < 10; i++)
        {
            // Sprinkles are about 0.63 radians apart and the jitter stays under 0.4, so no
            // sprinkle overtakes the next one round the ring.
            var phi = MathF.Tau * i / 10f + (float)random.NextDouble() * 0.4f;
            // Angle round the tube, from 0 at the outer side to a quarter turn at the crown. The
            // range 0.9 to 2.2 radians keeps sprinkles on the upper, iced part.
            var psi = 0.9f + (float)random.NextDouble() * 1.3f;
            var ring = major + minor * MathF.Cos(psi);
            var at = new Vector3(MathF.Sin(phi) * ring, minor + minor * MathF.Sin(psi) + 0.004f, MathF.Cos(phi) * ring);
            var lean = Quaternion.CreateFromAxisAngle(new Vector3(MathF.Cos(phi), 0, -MathF.Sin(phi)), (psi - MathF.PI / 2f) * 0.8f);
            var spin = Quaternion.CreateFromAxisAngle(Vector3.UnitY, (float)random.NextDouble() * MathF.PI);
            b.Add(Stick, at, new Vector3(0.018f, 0.018f, 0.055f), spin * lean, SprinkleColors[i % SprinkleColors.Length]);
        }
    }

    /// <summary>
    /// Layers overlap slightly in height so no gap shows: bun to 0.1, patty 0.095 to 0.17, cheese
    /// 0.165 to 0.185, lettuce 0.18 to 0.205, top bun from 0.2.
    /// </summary>
    private static void Burger(ModelBuilder b)
    {
        const int segments = 14;
        b.Add(ModelBuilder.Lathe([new(0, 0), new(0.25f, 0), new(0.285f, 0.025f), new(0.29f, 0.07f), new(0.27f, 0.1f), new(0, 0.1f)], segments),
            Matrix4x4.Identity, Palette.Bun);
        b.Add(ModelBuilder.Lathe([new(0, 0.095f), new(0.29f, 0.095f), new(0.31f, 0.13f), new(0.29f, 0.17f), new(0, 0.17f)], segments),
            Matrix4x4.Identity, Palette.Patty);
        // A slice of cheese, its corners over the patty's edge.
        b.Add(Stick, new Vector3(0, 0.175f, 0), new Vector3(0.44f, 0.02f, 0.44f), Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 4f), Palette.Cheese);
        b.Add(ModelBuilder.Lathe([new(0, 0.18f), new(0.31f, 0.185f), new(0.3f, 0.205f), new(0, 0.205f)], 16, (theta, _) => 1f + 0.07f * MathF.Sin(theta * 8f)),
            Matrix4x4.Identity, Palette.Lettuce);
        // A quarter turn from the rim (radius 0.29, height 0.2) to the crown (radius 0, height
        // 0.4). The power of 0.9 fills the shoulders out a little.
        var dome = ModelBuilder.Profile(7, t =>
        {
            var a = t * MathF.PI / 2f;
            return new Vector2(0.29f * MathF.Cos(a), 0.2f + 0.2f * MathF.Pow(MathF.Sin(a), 0.9f));
        });
        // The flat underside comes first, so the outline starts on the axis and the bun is closed
        // below.
        var top = new List<Vector2> { new(0, 0.2f), new(0.27f, 0.2f) };
        top.AddRange(dome);
        b.Add(ModelBuilder.Lathe(top, segments), Matrix4x4.Identity, (p, _) => Color.Lerp(Palette.Bun, Palette.BunTop, MathUtil.Clamp01((p.Y - 0.25f) / 0.15f)));
        var seeds = new (float Angle, float Ring)[] { (0.3f, 0.08f), (1.6f, 0.15f), (2.7f, 0.11f), (3.9f, 0.16f), (5.1f, 0.09f), (4.5f, 0.03f) };
        foreach (var (angle, ring) in seeds)
        {
            // Height of a plain ellipse 0.29 wide and 0.2 high at the seed's distance: ring 0.15
            // gives about 0.37. The real dome is a touch higher there, so seeds sit slightly sunk.
            var y = 0.2f + 0.2f * MathF.Sqrt(MathF.Max(0f, 1f - (ring / 0.29f) * (ring / 0.29f)));
            var at = new Vector3(MathF.Sin(angle) * ring, y, MathF.Cos(angle) * ring);
            b.Add(Bead, at, new Vector3(0.045f, 0.02f, 0.025f), Quaternion.CreateFromAxisAngle(Vector3.UnitY, angle), Palette.Sesame);
        }
    }

    private static void Apple(ModelBuilder b)
    {
        var profile = ModelBuilder.Profile(10, t =>
        {
            var phi = t * MathF.PI;
            // The cosine is negative above the middle, so the factor exceeds 1 there and the apple
            // is broader at the shoulders than near its base.
            var r = 0.29f * MathF.Sin(phi) * (1f + 0.1f * MathF.Cos(phi) * -1f);
            var y = 0.27f * (1f - MathF.Cos(phi));
            // Dimples where the stem and the blossom end sit.
            y -= 0.07f * MathF.Exp(-MathF.Pow((MathF.PI - phi) / 0.45f, 2f));
            y += 0.03f * MathF.Exp(-MathF.Pow(phi / 0.4f, 2f));
            return new Vector2(r, y + 0.0f);
        });
        // Puts the centre of the base at 0.035, above the ring around it, so the apple rests on
        // that ring and not on a point.
        profile[0] = new Vector2(0, 0.035f);
        var body = ModelBuilder.Lathe(profile, 14);
        // Rest on the lowest ring, round the blossom dimple.
        b.Add(body, Matrix4x4.CreateTranslation(0, -body.Bounds.Min.Y, 0), (p, n) =>
            Color.Lerp(Palette.Shade(Palette.AppleRed, 0.85f), Palette.AppleRed, MathUtil.Clamp01(p.Y / 0.4f)));
        // Starts at 0.43, just below the floor of the top dimple (about 0.44 once the body is
        // lowered), so the stem looks rooted.
        b.Add(ModelBuilder.Tube([new(0, 0.43f, 0), new(0.005f, 0.5f, 0), new(0.025f, 0.56f, 0)], _ => 0.018f, 5), Matrix4x4.Identity, Palette.Stem);
        b.Add(Leaflet, new Vector3(0.08f, 0.52f, 0.01f), new Vector3(0.15f, 0.025f, 0.075f), Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.45f), Palette.Leaf);
    }

    private static void Pizza(ModelBuilder b)
    {
        // Tip towards +Z; the crust along the back.
        Vector2[] outline = [new(0, 0.34f), new(-0.26f, -0.2f), new(0.26f, -0.2f)];
        // Only the top face has a normal pointing up, so the sides and underside take the crust
        // colour.
        b.Add(ModelBuilder.Prism(outline, 0.05f), Matrix4x4.Identity, (_, n) => n.Y > 0.5f ? Palette.Cheese : Palette.Crust);
        var crust = new List<Vector3>();
        for (var i = 0; i <= 6; i++)
        {
            // Seven points from -0.28 to 0.28, which lets the crust overhang the slice's back
            // corners at 0.26 by 0.02 a side.
            var x = -0.28f + 0.56f * i / 6f;
            // The parabola bows the crust backwards: z is -0.235 in the middle and -0.2 at both
            // ends.
            crust.Add(new Vector3(x, 0.055f, -0.2f - 0.035f * (1f - MathF.Pow(x / 0.28f, 2f))));
        }
        b.Add(ModelBuilder.Tube(crust, t => 0.05f + 0.006f * MathF.Sin(t * MathF.PI * 3f), 8), Matrix4x4.Identity, Palette.Crust);
        foreach (var (x, z) in new[] { (0f, 0.14f), (-0.09f, -0.06f), (0.1f, -0.05f), (0.0f, -0.14f) })
            b.Add(Disc, new Vector3(x, 0.055f, z), new Vector3(0.1f, 0.016f, 0.1f), Quaternion.Identity, Palette.Pepperoni);
    }

    private static void Cake(ModelBuilder b)
    {
        const float r = 0.27f, h = 0.27f;
        var profile = new List<Vector2> { new(0, 0), new(r, 0) };
        // The straight side is cut into six rings because the colour rule below needs vertices at
        // several heights to show its bands.
        for (var i = 1; i <= 6; i++) profile.Add(new Vector2(r, h * 0.85f * i / 6f));
        for (var i = 1; i <= 3; i++)
        {
            var a = MathF.PI / 2f * i / 3f;
            profile.Add(new Vector2(r - 0.04f + 0.04f * MathF.Cos(a), h * 0.85f + 0.04f * MathF.Sin(a)));
        }
        profile.Add(new Vector2(0, h * 0.85f + 0.04f));
        b.Add(ModelBuilder.Lathe(profile, 20), Matrix4x4.Identity, (p, n) =>
        {
            var around = MathF.Atan2(p.X, p.Z);
            var drip = 0.1f * MathF.Pow(MathF.Max(0f, MathF.Cos(around * 5f)), 4f);
            // Tested before the cream so drips run over the filling. The edge lies at 0.189 and
            // falls to 0.089 at the middle of a drip.
            if (p.Y > h * 0.7f - drip) return Palette.Strawberry;
            // The band covers heights from about 0.083 to 0.143, which catches just the third side
            // ring, at 0.115. Changing the ring count or the band can make the cream vanish.
            if (MathF.Abs(p.Y - h * 0.42f) < 0.03f) return Palette.Cream;
            return Palette.Sponge;
        });
        b.Add(Ball, new Vector3(0, h + 0.08f, 0), new Vector3(0.13f), Quaternion.Identity, Palette.Cherry);
        for (var i = 0; i < 6; i++)
        {
            var a = MathF.Tau * i / 6f + 0.5f;
            b.Add(Bead, new Vector3(MathF.Sin(a) * 0.19f, h + 0.03f, MathF.Cos(a) * 0.19f), new Vector3(0.075f, 0.06f, 0.075f), Quaternion.Identity, Palette.Cream);
        }
    }

    private static void IceCream(ModelBuilder b)
    {
        var cone = ModelBuilder.Lathe([new(0, 0), new(0.05f, 0.1f), new(0.1f, 0.2f), new(0.145f, 0.3f), new(0.16f, 0.33f), new(0.13f, 0.34f), new(0, 0.34f)], 12);
        b.Add(cone, Matrix4x4.Identity, (p, _) =>
        {
            var around = MathF.Atan2(p.X, p.Z);
            // Two waves slanting opposite ways: their product changes sign across either set of
            // diagonals, which gives the diamond waffle pattern.
            var grid = MathF.Sin(around * 4f + p.Y * 30f) * MathF.Sin(around * 4f - p.Y * 30f);
            return grid > 0f ? Palette.Waffle : Palette.Shade(Palette.Waffle, 0.82f);
        });
        // Sinks to 0.27, below the cone's rim at 0.34; the next scoop and the cherry overlap the
        // piece beneath them in the same way.
        b.Add(Ball, new Vector3(0, 0.42f, 0), new Vector3(0.34f, 0.3f, 0.34f), Quaternion.Identity, Palette.Strawberry);
        b.Add(Ball, new Vector3(0.01f, 0.6f, 0), new Vector3(0.28f, 0.26f, 0.28f), Quaternion.Identity, Palette.Mint);
        b.Add(Bead, new Vector3(0.02f, 0.75f, 0), new Vector3(0.08f), Quaternion.Identity, Palette.Cherry);
    }

    private static void Carrot(ModelBuilder b)
    {
        var path = new List<Vector3>();
        for (var i = 0; i <= 8; i++)
        {
            var t = i / 8f;
            // The centre line drops from 0.1 to 0.03 as the tube thins, so the tip stays near the
            // ground instead of hanging at the height of the thick end.
            path.Add(new Vector3(-0.26f + 0.58f * t, 0.1f - 0.07f * t * t, 0.02f * MathF.Sin(t * 3f)));
        }
        // The factor 0.92 leaves a blunt tip of radius about 0.01 and keeps the base of the power
        // above zero.
        b.Add(ModelBuilder.Tube(path, t => 0.1f * MathF.Pow(1f - t * 0.92f, 0.9f), 10), Matrix4x4.Identity, (p, _) =>
            MathF.Sin(p.X * 70f) > 0.75f ? Palette.Shade(Palette.Carrot, 0.86f) : Palette.Carrot);
        foreach (var (angle, length) in new[] { (-0.5f, 0.2f), (0f, 0.24f), (0.5f, 0.19f) })
        {
            // The right-hand rotation applies first: the leaf is tilted upwards, then fanned round
            // the vertical.
            var rot = Quaternion.CreateFromAxisAngle(Vector3.UnitY, angle) * Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -0.35f);
            var dir = Vector3.Transform(-Vector3.UnitX, rot);
            // Moving the centre half a length along the leaf keeps its base at the carrot's crown,
            // whatever the length.
            b.Add(Leaflet, new Vector3(-0.27f, 0.12f, 0) + dir * length * 0.5f, new Vector3(length, 0.035f, 0.07f), rot, Palette.Leaf);
        }
    }

    private static void Cookie(ModelBuilder b)
    {
        var profile = new Vector2[] { new(0, 0), new(0.25f, 0), new(0.28f, 0.025f), new(0.285f, 0.05f), new(0.27f, 0.075f), new(0.2f, 0.085f), new(0, 0.09f) };
        // Waves of 5 and 9 per turn make the rim uneven, by 5 percent at most.
        b.Add(ModelBuilder.Lathe(profile, 16, (theta, _) => 1f + 0.03f * MathF.Sin(theta * 5f) + 0.02f * MathF.Sin(theta * 9f)), Matrix4x4.Identity,
            (p, n) => n.Y > 0.6f ? Palette.Biscuit : Palette.Shade(Palette.Biscuit, 0.9f));
        // Centred near the top surface, so about half of each chip is buried. The turn is taken
        // from x merely to vary it.
        foreach (var (x, z) in new[] { (0.08f, 0.1f), (-0.12f, 0.05f), (0.02f, -0.13f), (0.14f, -0.07f), (-0.06f, -0.02f), (-0.1f, -0.14f), (0.06f, 0.0f) })
            b.Add(Bead, new Vector3(x, 0.085f, z), new Vector3(0.065f, 0.045f, 0.06f), Quaternion.CreateFromAxisAngle(Vector3.UnitY, x * 20f), Palette.Chocolate);
    }

    private static void Strawberry(ModelBuilder b)
    {
        static Vector2 Outline(float t)
        {
            // Widens to the full 0.22 at t = 0.8 and holds it; the next line then rounds the
            // shoulder to zero at t = 1. At t = 0.9 the radius is about 0.19.
            var r = 0.22f * MathF.Pow(MathF.Sin(MathF.Min(t * 1.25f, 1f) * MathF.PI / 2f), 0.75f);
            if (t > 0.8f) r *= MathF.Sqrt(MathF.Max(0f, 1f - MathF.Pow((t - 0.8f) / 0.2f, 2f)));
            return new Vector2(r, 0.45f * t);
        }
        b.Add(ModelBuilder.Lathe(ModelBuilder.Profile(8, Outline), 12), Matrix4x4.Identity, (p, _) =>
            Color.Lerp(Palette.Shade(Palette.BerryRed, 0.85f), Palette.BerryRed, MathUtil.Clamp01(p.Y / 0.3f)));
        // Seeds in staggered rings, lying on the skin.
        for (var ring = 0; ring < 4; ring++)
        {
            // Reads the body's own outline, so seeds follow the skin if its shape changes. The
            // rings fall at t = 0.28 to 0.73, below the shoulder.
            var (r, y) = (Outline(0.28f + ring * 0.15f).X, Outline(0.28f + ring * 0.15f).Y);
            for (var i = 0; i < 7; i++)
            {
                // Odd rings turn by half a step, about 26 degrees, to sit between the seeds of
                // their neighbours.
                var angle = MathF.Tau * (i + (ring % 2) * 0.5f) / 7f;
                var outward = new Vector3(MathF.Sin(angle), 0f, MathF.Cos(angle));
                b.Add(Bead, outward * (r * 0.97f) + new Vector3(0, y, 0), new Vector3(0.028f, 0.04f, 0.022f), Quaternion.CreateFromAxisAngle(Vector3.UnitY, angle), Palette.Seed);
            }
        }
        for (var i = 0; i < 5; i++)
        {
            var a = MathF.Tau * i / 5f;
            // Droops the leaf's outer end first, then turns it to its place in the star.
            var rot = Quaternion.CreateFromAxisAngle(Vector3.UnitY, a) * Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.25f);
            b.Add(Leaflet, new Vector3(0, 0.445f, 0) + Vector3.Transform(new Vector3(0, 0, 0.07f), rot), new Vector3(0.07f, 0.025f, 0.16f), rot, Palette.Leaf);
        }
        b.Add(Stick, new Vector3(0, 0.49f, 0), new Vector3(0.025f, 0.08f, 0.025f), Quaternion.Identity, Palette.MelonGreen);
    }

    private static void Watermelon(ModelBuilder b)
    {
        // A half-round slice standing on its cut edge, facing ±Z.
        static Vector2[] Arc(float radius)
        {
            // Twelve steps need thirteen points. The edge closing the last point to the first is
            // the flat cut.
            var points = new Vector2[13];
            for (var i = 0; i <= 12; i++)
            {
                var a = MathF.PI * i / 12f;
                points[i] = new Vector2(MathF.Cos(a) * radius, MathF.Sin(a) * radius);
            }
            return points;
        }
        // Tips the prism up so the outline's second coordinate becomes height and its thickness
        // runs along -Z; the half-thickness offset then centres it on z = 0.
        var stand = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -MathF.PI / 2f);
        // Each smaller layer is 0.01 thicker, so it stands 0.005 proud of the one around it on
        // both faces and the colours show as bands.
        foreach (var (radius, thickness, color) in new[] { (0.33f, 0.1f, Palette.MelonGreen), (0.305f, 0.11f, Palette.Rind), (0.275f, 0.12f, Palette.MelonRed) })
            b.Add(ModelBuilder.Prism(Arc(radius), thickness), ModelBuilder.Place(new Vector3(0, 0, thickness / 2f), Vector3.One, stand), color);
        foreach (var (x, y) in new[] { (0f, 0.16f), (-0.12f, 0.1f), (0.12f, 0.1f), (-0.06f, 0.05f), (0.07f, 0.2f) })
        {
            // 0.06 is half the red layer's thickness, which puts the seeds on its two faces; keep
            // them in step.
            foreach (var side in new[] { -1f, 1f })
                b.Add(Bead, new Vector3(x, y, side * 0.06f), new Vector3(0.025f, 0.04f, 0.012f), Quaternion.Identity, Palette.Ink);
        }
    }

    private static void Cupcake(ModelBuilder b)
    {
        // With 16 segments the factor alternates between 1.05 and 1, giving eight pleats; another
        // segment count changes them.
        b.Add(ModelBuilder.Lathe([new(0, 0), new(0.18f, 0), new(0.23f, 0.2f), new(0.2f, 0.22f), new(0, 0.22f)], 16,
            (theta, _) => 1f + 0.05f * MathF.Abs(MathF.Cos(theta * 4f))), Matrix4x4.Identity, Palette.Wrapper);
        var swirl = ModelBuilder.Profile(9, t =>
        {
            var r = (0.25f * (1f - t) + 0.01f) * (1f + 0.1f * MathF.Sin(t * MathF.PI * 3f));
            // The last point is forced onto the axis to close the top, as the radius formula never
            // quite reaches zero.
            return new Vector2(t >= 1f ? 0f : r, 0.2f + 0.3f * MathF.Sin(t * MathF.PI / 2f));
        });
        // Pulls the frosting's lower edge in from 0.26 to 0.2, inside the wrapper, which is 0.23
        // wide at that height.
        swirl[0] = new Vector2(0.2f, 0.2f);
        // The phase moves along the profile, so the three lobes wind round as they rise.
        var lathe = ModelBuilder.Lathe(swirl, 16, (theta, t) => 1f + 0.05f * MathF.Sin(theta * 3f + t * 12f));
        b.Add(lathe, Matrix4x4.Identity, Palette.Lilac);
        b.Add(Bead, new Vector3(0, 0.53f, 0), new Vector3(0.09f), Quaternion.Identity, Palette.Cherry);
    }

    private static void Candy(ModelBuilder b)
    {
        b.Add(Ball, new Vector3(0, 0.16f, 0), new Vector3(0.34f, 0.3f, 0.3f), Quaternion.Identity, (p, _) =>
            MathF.Sin((p.X + p.Y) * 18f) > 0f ? Palette.Lemon : Palette.Pink);
        var twist = ModelBuilder.Lathe([new(0, 0), new(0.03f, 0.02f), new(0.05f, 0.08f), new(0.1f, 0.14f), new(0.11f, 0.155f), new(0, 0.16f)], 10,
            (theta, _) => 1f + 0.15f * MathF.Sin(theta * 5f));
        foreach (var side in new[] { -1f, 1f })
        {
            // Turns the twist's upward axis outwards, to +X or -X by side. Its narrow end starts
            // at 0.14, inside the ball's half width of 0.17, so the joint is hidden.
            var rot = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, side * -MathF.PI / 2f);
            b.Add(twist, ModelBuilder.Place(new Vector3(side * 0.14f, 0.16f, 0), Vector3.One, rot), Palette.Pink);
        }
    }
}
