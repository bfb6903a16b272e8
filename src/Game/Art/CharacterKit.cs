/*
 * Builds the shared look of a character and hangs it on a rig. For hands out one cached kit per
 * look, whose constructor makes the body mesh, materials, shoe and accessory. Pose then sets the
 * bones, and only after that can BuildLimbs run, since it reads the bones' positions. BuildFace
 * must come before BuildExtras, which looks up the eyes by name to hang eyewear on them. The face,
 * limbs, tail and scarf are placed with Surface and register with BodyFatness, mostly using
 * FatOffsetNear, so they ride on the "Fat" blend shape. Static meshes and materials are shared
 * between kits, and the caches filled on demand are each guarded by a lock.
 */
using System.Numerics;
using Gobble.Engine;
using Gobble.Engine.Animation;
using Gobble.Engine.Rendering;

namespace Gobble.Art;

/// <summary>
/// The shared pieces of one character look: the blend-shaped body (slim to round), materials, and the face, limbs and
/// accessory put on a rig. Proportions are shares of <see cref="CharacterModel.HEIGHT"/>.
/// </summary>
internal sealed class CharacterKit
{
    /// <summary>Half the slim body's widest width, as a share of the height.</summary>
    public const float SLIM_RADIUS = 0.27f;

    private const float H = CharacterModel.HEIGHT;
    /// <summary>
    /// Height of the torso bone. The body mesh is shifted down by this much, so vertices, Surface
    /// and FatOffsetNear all work in Torso space while the shape formulas think in height from the
    /// ground.
    /// </summary>
    private const float TORSO_Y = 0.36f;
    private const float BODY_BOTTOM = 0.17f;
    private const float BODY_TOP = 1.0f;
    /// <summary>
    /// Front-to-back squash of the round body: cross-sections are ellipses whose Z radius is 0.94
    /// of the X radius. Code that wants the plain radius back divides Z by it.
    /// </summary>
    private const float DEPTH = 0.94f;
    private const int RINGS = 26;
    private const int SEGMENTS = 28;

    /// <summary>
    /// Filled only by For, under KitsLock. Entries stay for good, so a look's meshes and materials
    /// are made once and shared by its characters.
    /// </summary>
    private static readonly Dictionary<CharacterLook, CharacterKit> Kits = new();
    private static readonly Lock KitsLock = new();

    /// <summary>
    /// Radius 0.5 makes the sphere one unit across, so the scale given to Part is directly the size
    /// of the finished piece.
    /// </summary>
    private static readonly Mesh Sphere = Mesh.Sphere(0.5f, 16, 12, "CharacterSphere");
    private static readonly Mesh SmallSphere = Mesh.Sphere(0.5f, 10, 7, "CharacterSmallSphere");
    private static readonly Material EyeWhite = new(Color.White, "EyeWhite") { Specular = 0.3f, Shininess = 40f };
    private static readonly Material Ink = new(Palette.Ink, "EyeInk") { Specular = 0.6f, Shininess = 60f };
    private static readonly Material Glint = new(Color.White, "EyeGlint") { Shading = ShadingMode.Unlit };
    private static readonly Material MouthDark = new(Color.FromHex("#6E1838"), "Mouth") { Specular = 0.1f };
    private static readonly Material Tongue = new(Color.FromHex("#FF6F8E"), "Tongue") { Specular = 0.3f };
    private static readonly Material Blush = new(Color.FromHex("#FF8BA7"), "Blush") { Specular = 0f };
    private static readonly Material Accessories = new(Color.White, "Accessory") { Specular = 0.3f, Shininess = 24f };
    private static readonly Lazy<Mesh> MouthMesh = new(() => HalfDisc(0.14f * H, 0.085f * H, 0.05f * H, "Mouth"));
    private static readonly Lazy<Mesh> TongueMesh = new(() => HalfDisc(0.08f * H, 0.04f * H, 0.03f * H, "Tongue"));
    /// <summary>
    /// Limb capsules by rounded length and radius. The dictionary is also its own lock object in
    /// Segment.
    /// </summary>
    private static readonly Dictionary<(float, float), Mesh> Limbs = new();

    private readonly CharacterLook _look;

    /// <summary>
    /// Private so that kits come only from For. The body, shoe and accessory carry their colours in
    /// their vertices, which is why BodyMaterial, ShoeMaterial and Accessories are plain white;
    /// skin, gloves and tail take their colour from the material.
    /// </summary>
    private CharacterKit(CharacterLook look)
    {
        _look = look;
        (Body, FatHalfWidth) = BuildBody(look);
        BodyMaterial = new Material(Color.White, look.Name + "Body") { Specular = 0.3f, Shininess = 22f };
        SkinMaterial = new Material(look.Skin, look.Name + "Skin") { Specular = 0.3f, Shininess = 22f };
        GloveMaterial = new Material(look.Glove, look.Name + "Glove") { Specular = 0.35f, Shininess = 30f };
        ShoeMaterial = new Material(Color.White, look.Name + "Shoe") { Specular = 0.45f, Shininess = 36f };
        TailMaterial = new Material(look.Belly, look.Name + "Tail") { Specular = 0.3f, Shininess = 22f };
        ShoeMesh = BuildShoe(look.Shoe);
        AccessoryMesh = BuildAccessory(look);
    }

    public Mesh Body { get; }

    /// <summary>
    /// Half the body's width along X at full fatness, measured from the swollen mesh's bounds. It
    /// is a length in world units, not a share of the height.
    /// </summary>
    public float FatHalfWidth { get; }

    public Material BodyMaterial { get; }

    public Material SkinMaterial { get; }

    public Material GloveMaterial { get; }

    public Material ShoeMaterial { get; }

    public Material TailMaterial { get; }

    public Mesh ShoeMesh { get; }

    /// <summary>
    /// Null when the look's accessory adds no geometry; BuildExtras then puts nothing on the crown.
    /// </summary>
    public Mesh? AccessoryMesh { get; }

    public static CharacterKit For(CharacterLook look)
    {
        // The kit is built inside the lock, so a second caller asking for the same look waits for
        // the finished kit instead of building another one.
        lock (KitsLock)
        {
            if (!Kits.TryGetValue(look, out var kit))
            {
                kit = new CharacterKit(look);
                Kits[look] = kit;
            }
            return kit;
        }
    }

    /// <summary>Moves the standard rig's bones to this character's short, round proportions (still unrotated).</summary>
    public static void Pose(HumanoidRig rig)
    {
        // Turns shares of the height into a local position in the bone's plane. Each position is
        // relative to the parent bone, so moving one bone carries its children along.
        static Vector3 At(float x, float y) => new(x * H, y * H, 0f);
        rig.Torso.LocalPosition = At(0, TORSO_Y);
        rig.Head.LocalPosition = At(0, 0.36f);
        rig.Head.Find("HeadTop")!.LocalPosition = At(0, 0.28f);
        // The left side is −X, so x mirrors the sideways offsets while heights stay the same.
        foreach (var (side, x) in new[] { ("L", -1f), ("R", 1f) })
        {
            var upperArm = rig.Torso.Find("UpperArm." + side)!;
            upperArm.LocalPosition = At(0.235f * x, 0.2f);
            upperArm.Find("LowerArm." + side)!.LocalPosition = At(0.085f * x, -0.085f);
            upperArm.Find("LowerArm." + side + "/Hand." + side)!.LocalPosition = At(0.06f * x, -0.08f);
            // The leg's heights add up to the torso's: 0.36 − 0.05 − 0.15 − 0.16 = 0, which leaves
            // the foot bone at ground level. Change one of them, or TORSO_Y, and the others must
            // make up for it or the shoes float or sink.
            var upperLeg = rig.Torso.Find("UpperLeg." + side)!;
            upperLeg.LocalPosition = At(0.11f * x, -0.05f);
            upperLeg.Find("LowerLeg." + side)!.LocalPosition = At(0, -0.15f);
            upperLeg.Find("LowerLeg." + side + "/Foot." + side)!.LocalPosition = At(0, -0.16f);
        }
    }

    // ---- body ----

    /// <summary>The slim outline at profile parameter u (0 bottom, 1 top): radius and height, shares of the height.</summary>
    private static Vector2 Outline(float u)
    {
        // Stepping by angle and not by height puts the rings closer together at the two ends,
        // where the outline curves most. At u = 0.5 the height is 0.585 and the radius 0.27.
        var phi = MathF.PI * u;
        var y = BODY_BOTTOM + (BODY_TOP - BODY_BOTTOM) * (1f - MathF.Cos(phi)) * 0.5f;
        // Max guards the power against a sine slightly below zero at u = 1, which would give NaN.
        // The exponent 0.8 makes the body fuller than an ellipse, and the cosine factor widens the
        // lower half by up to a tenth and narrows the upper half, giving a pear shape.
        var r = SLIM_RADIUS * MathF.Pow(MathF.Max(0f, MathF.Sin(phi)), 0.8f) * (1f + 0.1f * MathF.Cos(phi));
        return new Vector2(r, y);
    }

    /// <summary>A point on the slim body's front (+Z) surface at height share <paramref name="y"/> and sideways offset <paramref name="x"/> (shares), Torso space.</summary>
    public static (Vector3 Position, Vector3 Normal) Surface(float x, float y)
    {
        // Outline gives height from u, but here the height is known, so u is found by bisection.
        // That works because height only rises with u. A y below 0.17 or above 1 ends up at the
        // bottom or top tip, where the radius is close to zero.
        float lo = 0f, hi = 1f;
        for (var i = 0; i < 30; i++)
        {
            var mid = (lo + hi) * 0.5f;
            if (Outline(mid).Y < y) lo = mid;
            else hi = mid;
        }
        var r = Outline(lo).X;
        // An x beyond the body's radius at this height gives z = 0, while x itself is kept, so
        // such a point lies beside the body and not on it. At y = 0.585 and x = 0, z is 0.27 ×
        // 0.94 ≈ 0.254 of the height.
        var z = MathF.Sqrt(MathF.Max(0f, r * r - x * x)) * DEPTH;
        var p = new Vector3(x, y - TORSO_Y, z) * H;
        // The normal of the ellipse around, leaning up or down with the outline's slope.
        var slope = (Outline(MathF.Min(1f, lo + 0.01f)).X - Outline(MathF.Max(0f, lo - 0.01f)).X)
            / MathF.Max(1e-4f, Outline(MathF.Min(1f, lo + 0.01f)).Y - Outline(MathF.Max(0f, lo - 0.01f)).Y);
        // This is the gradient of x² + (z / DEPTH)² − r(y)², divided by 2r, hence DEPTH squared
        // under z. Where the radius shrinks with height the slope is negative and the normal leans
        // up. The small floors keep the divisions finite at the tips, where r goes to zero.
        var n = Vector3.Normalize(new Vector3(x / MathF.Max(r, 1e-4f), -slope, z / MathF.Max(r * DEPTH * DEPTH, 1e-4f)));
        return (p, n);
    }

    /// <summary>How far the body's surface near <paramref name="torsoLocal"/> moves at full fatness (Torso space).</summary>
    public Vector3 FatOffsetNear(Vector3 torsoLocal)
    {
        // A plain scan over the vertices for the nearest one, whose shift is returned as it is,
        // without blending between neighbours. Blend shape 0 is the "Fat" one, the same shape
        // whose weight BodyFatness reads, so offsets and body agree at each weight. The scan costs
        // one pass per call, so it belongs in building, not in a frame's update.
        var vertices = Body.Vertices;
        var delta = Body.BlendShapes[0].DeltaVertices;
        var best = 0;
        var bestDistance = float.MaxValue;
        for (var i = 0; i < vertices.Length; i++)
        {
            var d = Vector3.DistanceSquared(vertices[i], torsoLocal);
            if (d < bestDistance)
            {
                bestDistance = d;
                best = i;
            }
        }
        return delta[best];
    }

    private static (Mesh Body, float FatHalfWidth) BuildBody(CharacterLook look)
    {
        var profile = ModelBuilder.Profile(RINGS, u => Outline(u) * H);
        var lathe = ModelBuilder.Lathe(profile, SEGMENTS, name: "BodyLathe");
        var b = new ModelBuilder();
        // The scale and shift are baked into the vertices, so the finished mesh is already in
        // Torso space. The colour function works on the lathe's own points, before the shift,
        // which is why hy below needs no TORSO_Y added, unlike in FatDelta.
        b.Add(lathe, Matrix4x4.CreateScale(1f, 1f, DEPTH) * Matrix4x4.CreateTranslation(0, -TORSO_Y * H, 0), (p, _) =>
        {
            // A paler belly patch on the front.
            var angle = MathF.Atan2(p.X, p.Z);
            var hy = p.Y / H;
            // Squared distance from the patch's centre at the front, 0.38 up, where 1 is the
            // ellipse's rim. The colour blends from belly to skin between 0.75 and 1.25: straight
            // ahead at 0.38 up e is 0 and the belly colour is pure, while at an angle of 0.85 e is
            // 1 and the mix is half and half.
            var e = MathF.Pow(angle / 0.85f, 2f) + MathF.Pow((hy - 0.38f) / 0.18f, 2f);
            var edge = Math.Clamp((e - 0.75f) / 0.5f, 0f, 1f);
            var skin = Color.Lerp(look.Belly, look.Skin, edge * edge * (3f - 2f * edge));
            // The pattern starts only where the patch has fully faded, so spots and stripes never
            // tint the belly or its soft edge.
            return edge < 1f ? skin : Color.Lerp(skin, look.PatternColor, PatternAt(look.Pattern, angle, hy));
        });
        var body = b.Build(look.Name + "Body");
        body.RecalculateNormals(smoothSeams: true);

        // The swollen body is made as a second mesh with the same vertices in the same order and
        // the same triangles. A blend shape is a shift per vertex, so that matching order is what
        // makes the two fit.
        var fat = new Vector3[body.VertexCount];
        var vertices = body.Vertices;
        for (var i = 0; i < fat.Length; i++) fat[i] = vertices[i] + FatDelta(vertices[i]);
        var target = new Mesh(fat, body.Triangles.ToArray(), uv: body.Uv);
        // The swollen mesh gets normals of its own, so that the blend shape carries a change of
        // normals too and the shading follows the round belly.
        target.RecalculateNormals(smoothSeams: true);
        body.AddBlendShapeFromTarget("Fat", target.Vertices, target.Normals);
        body.IsDynamic = true;
        return (body, target.Bounds.Extents.X);
    }

    /// <summary>
    /// The round shape: the belly swells most (forwards more than sideways) and sags a little, the cheeks puff out,
    /// the crown of the head stays as it is.
    /// </summary>
    private static Vector3 FatDelta(Vector3 p)
    {
        // The vertices come from the finished mesh, in Torso space, so TORSO_Y brings them back to
        // height from the ground.
        var hy = p.Y / H + TORSO_Y;
        // Undoing the depth squash makes each cross-section a circle, so the swelling is worked
        // out evenly around the body; the squash is put back in outward below.
        var radial = new Vector3(p.X, 0f, p.Z / DEPTH);
        var r = radial.Length();
        // Points on the axis, at the very top and bottom, have no direction to swell in, and
        // dividing by r would give NaN.
        if (r < 1e-5f) return Vector3.Zero;
        var dir = radial / r;
        // The belly swells below the face rather than into it, so the mouth stays clear.
        var belly = Gauss(hy, 0.4f, hy < 0.4f ? 0.19f : 0.115f);
        var front = MathF.Max(0f, dir.Z);
        var cheeks = Gauss(hy, 0.67f, 0.075f) * (0.1f + 0.9f * dir.X * dir.X);
        var overall = Gauss(hy, 0.5f, 0.32f);
        // The growth is a share of the point's own radius. At 0.4 up the belly term is 1, the
        // cheeks are nearly 0 and overall is about 0.91: the side and back grow by 0.68 + 0.11 ≈
        // 0.79 of the radius, and the front by a further 0.34, to about 1.13.
        var grow = r * (0.68f * belly + 0.34f * belly * front * front + 0.2f * cheeks + 0.12f * overall);
        var outward = new Vector3(dir.X, 0f, dir.Z * DEPTH) * grow;
        var sag = -0.035f * H * belly * (hy < 0.4f ? 1f : 0.3f);
        return outward + new Vector3(0f, sag, 0f);
    }

    /// <summary>
    /// A bell curve: 1 at the centre, about 0.37 one width away and about 0.02 at two widths.
    /// </summary>
    private static float Gauss(float x, float centre, float width) => MathF.Exp(-MathF.Pow((x - centre) / width, 2f));

    // Spots and patches as (angle around from the front, height share, size); none on the face or the belly.
    private static readonly (float Angle, float Y, float Size)[] Spots =
    [
        (1.7f, 0.32f, 0.09f), (-1.9f, 0.4f, 0.1f), (2.5f, 0.58f, 0.1f), (-2.4f, 0.7f, 0.09f), (3.1f, 0.42f, 0.11f),
        (1.3f, 0.86f, 0.08f), (-1.2f, 0.9f, 0.08f), (2.1f, 0.9f, 0.07f), (-2.9f, 0.24f, 0.08f), (0.3f, 0.96f, 0.07f),
        (1.5f, 0.62f, 0.07f), (-1.6f, 0.62f, 0.07f),
    ];

    /// <summary>
    /// Same layout as Spots, but fewer and larger, so the blobs read as patches.
    /// </summary>
    private static readonly (float Angle, float Y, float Size)[] Patches = [(2.6f, 0.5f, 0.24f), (-2.4f, 0.32f, 0.2f), (1.4f, 0.9f, 0.15f), (-1.4f, 0.9f, 0.15f)];

    /// <summary>How much of the pattern's colour the skin takes at a point (angle around from the front, height share).</summary>
    private static float PatternAt(BodyPattern pattern, float angle, float hy)
    {
        // The face, front and high, stays clear of every pattern.
        if (MathF.Abs(angle) < 1.05f && hy > 0.58f && hy < 0.88f) return 0f;
        switch (pattern)
        {
            case BodyPattern.Spots:
                return Blobs(Spots, angle, hy);
            case BodyPattern.Patches:
                return Blobs(Patches, angle, hy);
            case BodyPattern.Stripes:
                // Seven bands per body height, each coloured over its first 0.42. For example, a
                // height of 0.45 gives 3.15, so 0.15 into the band and coloured, while 0.5 gives
                // 0.5 and stays skin. Below 0.2 there are no stripes.
                var band = MathUtil.Repeat(hy * 7f, 1f);
                return band < 0.42f && hy > 0.2f ? 1f : 0f;
            default:
                return 0f;
        }
    }

    private static float Blobs((float Angle, float Y, float Size)[] blobs, float angle, float hy)
    {
        // The strongest blob wins rather than the sum, so overlapping blobs merge without passing
        // 1.
        var best = 0f;
        foreach (var (a, y, size) in blobs)
        {
            var da = MathF.Abs(angle - a);
            // The shorter way round is taken, so a blob at the back crosses the seam where the
            // angle jumps from π to −π: between 3.1 and −3.1 the gap is 0.08, not 6.2. The factor
            // 0.27, the slim radius, turns the angle into an arc length in the same shares as the
            // height.
            da = MathF.Min(da, 2f * MathF.PI - da) * 0.27f;
            var d = MathF.Sqrt(da * da + (hy - y) * (hy - y)) / size;
            // Full colour up to 0.85 of the blob's size, fading to nothing at 1.15, so the edge is
            // soft and centred on the size given.
            best = MathF.Max(best, Math.Clamp((1.15f - d) / 0.3f, 0f, 1f));
        }
        return best;
    }

    // ---- face ----

    /// <summary>Eyes, cheeks and mouth on the front of the body; returns the mouth.</summary>
    public Transform BuildFace(Transform face, BodyFatness fatness)
    {
        // Positions come from Surface in Torso space but are set local to face, so face must sit
        // at the torso's origin, unrotated. Each piece is placed before Follow is called, because
        // Follow records the position it finds as the slim one.
        foreach (var (side, x) in new[] { ("L", -1f), ("R", 1f) })
        {
            var (p, n) = Surface(0.092f * x, 0.785f);
            var eye = new GameObject("Eye." + side, face).Transform;
            // Sunk a little along the normal, so the flat-backed look of the eye joins the curved
            // body with no gap behind it.
            eye.LocalPosition = p - n * 0.012f * H;
            eye.LocalRotation = Rotation.LookRotation(n);
            Part(eye, "White", Sphere, EyeWhite, Vector3.Zero, new Vector3(0.1f, 0.125f, 0.055f) * H);
            // The layers must stand in front of one another to be seen: in shares of the height,
            // the white reaches 0.0275 forward, the pupil 0.021 + 0.02 = 0.041 and the glint 0.038
            // + 0.013 = 0.051.
            Part(eye, "Pupil", Sphere, Ink, new Vector3(0.006f * x, -0.004f, 0.021f) * H, new Vector3(0.066f, 0.084f, 0.04f) * H);
            Part(eye, "Glint", SmallSphere, Glint, new Vector3(0.018f * x + 0.004f, 0.022f, 0.038f) * H, new Vector3(0.026f) * H);
            // Pushed 5% further than the nearest vertex, to keep the eye clear of the swelling
            // skin. With no scale growth, BodyFatness never writes the eye's scale.
            fatness.Follow(eye, FatOffsetNear(eye.LocalPosition) * 1.05f);

            var (cp, cn) = Surface(0.165f * x, 0.68f);
            var cheek = new GameObject("Cheek." + side, face).Transform;
            cheek.LocalPosition = cp - cn * 0.006f * H;
            cheek.LocalRotation = Rotation.LookRotation(cn);
            Part(cheek, "Blush", SmallSphere, Blush, Vector3.Zero, new Vector3(0.085f, 0.05f, 0.02f) * H);
            // The blush also grows to 1.45 times its size at full fatness, to keep up with the
            // widening cheek.
            fatness.Follow(cheek, FatOffsetNear(cheek.LocalPosition), 0.45f);
        }

        var (mp, mn) = Surface(0f, 0.655f);
        var mouth = new GameObject("Mouth", face).Transform;
        mouth.LocalPosition = mp - mn * 0.016f * H;
        mouth.LocalRotation = Rotation.LookRotation(mn);
        Part(mouth, "Opening", MouthMesh.Value, MouthDark, Vector3.Zero, Vector3.One);
        Part(mouth, "Tongue", TongueMesh.Value, Tongue, new Vector3(0f, -0.022f * H, 0.012f * H), Vector3.One);
        fatness.Follow(mouth, FatOffsetNear(mouth.LocalPosition));
        return mouth;
    }

    /// <summary>
    /// A flat "D": a half-ellipse <paramref name="width"/> wide and <paramref name="depth"/> deep below a straight top
    /// edge, <paramref name="thickness"/> thick, facing +Z (the open side of a smile), centred on its origin so that it
    /// opens both ways when scaled.
    /// </summary>
    private static Mesh HalfDisc(float width, float depth, float thickness, string name)
    {
        var outline = new List<Vector2>();
        for (var i = 0; i <= 12; i++)
        {
            var a = MathF.PI * i / 12f;
            // Runs along the curved side only, from one corner to the other; the closing edge
            // between the last point and the first is the straight lip.
            outline.Add(new Vector2(MathF.Cos(a) * width * 0.5f, MathF.Sin(a) * depth));
        }
        var prism = ModelBuilder.Prism(outline, thickness);
        // The prism's top (+Y) turns to face +Z, its outline's depth to −Y.
        var b = new ModelBuilder();
        // Shifting up by half the depth centres the shape: for a depth of 0.085 the lip lies at
        // +0.0425 and the lowest point at −0.0425. A vertical scale then opens the mouth about its
        // middle instead of pulling it away from the lip.
        b.Add(prism, ModelBuilder.Place(new Vector3(0, depth * 0.5f, -thickness * 0.5f), Vector3.One, Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f)), Color.White);
        return b.Build(name);
    }

    // ---- limbs ----

    public void BuildLimbs(HumanoidRig rig, BodyFatness fatness)
    {
        foreach (var side in new[] { "L", "R" })
        {
            var upperArm = rig.Torso.Find("UpperArm." + side)!;
            var lowerArm = upperArm.Find("LowerArm." + side)!;
            var hand = lowerArm.Find("Hand." + side)!;
            // Limb lengths come from the child bones' local positions, so Pose must have run
            // before this.
            Segment(upperArm, lowerArm.LocalPosition, 0.058f * H, SkinMaterial);
            Segment(lowerArm, hand.LocalPosition, 0.052f * H, SkinMaterial);
            Part(hand, "Glove", Sphere, GloveMaterial, Vector3.Zero, new Vector3(0.15f, 0.14f, 0.13f) * H);
            // The left hand is on the −X side, so +1 there and −1 on the right both point the
            // thumb towards the body.
            var thumb = side == "L" ? 1f : -1f;
            Part(hand, "Thumb", SmallSphere, GloveMaterial, new Vector3(thumb * 0.05f, 0.03f, 0.045f) * H, new Vector3(0.06f) * H);
            // Shoulders move out as the body swells, so the arms stay outside the belly.
            var shoulder = FatOffsetNear(upperArm.LocalPosition);
            // The sideways shift is taken 1.35 times as far as the skin moves, while the height is
            // left alone and the forward shift mostly dropped, so the shoulders spread without
            // rising or drifting forwards.
            fatness.Follow(upperArm, new Vector3(shoulder.X * 1.35f, 0f, shoulder.Z * 0.3f));

            var upperLeg = rig.Torso.Find("UpperLeg." + side)!;
            var lowerLeg = upperLeg.Find("LowerLeg." + side)!;
            var foot = lowerLeg.Find("Foot." + side)!;
            Segment(upperLeg, lowerLeg.LocalPosition, 0.075f * H, SkinMaterial);
            Segment(lowerLeg, foot.LocalPosition, 0.068f * H, SkinMaterial);
            Part(foot, "Shoe", ShoeMesh, ShoeMaterial, new Vector3(0f, 0f, 0.03f * H), Vector3.One);
            // X already has the sign of its side, so both hips move outwards: from 0.11 to about
            // 0.16 of the height at full fatness.
            fatness.Follow(upperLeg, new Vector3(upperLeg.LocalPosition.X * 0.45f, 0f, 0f));
        }

        // A round little tail, so the back the camera mostly sees is not bare.
        var (front, normal) = Surface(0f, 0.36f);
        // Surface knows only the front, so its point and normal are mirrored in Z to reach the
        // back. FatOffsetNear is then asked at that mirrored place and finds the shift of the
        // back, not of the belly.
        var tail = Part(rig.Torso, "Tail", Sphere, TailMaterial, new Vector3(front.X, front.Y, -front.Z) - new Vector3(normal.X, normal.Y, -normal.Z) * 0.01f * H,
            new Vector3(0.15f, 0.14f, 0.12f) * H);
        fatness.Follow(tail, FatOffsetNear(tail.LocalPosition));
    }

    /// <summary>A rounded limb from the bone's origin to <paramref name="end"/> (bone space).</summary>
    private static void Segment(Transform bone, Vector3 end, float radius, Material material)
    {
        var length = end.Length();
        Mesh mesh;
        // Looked up and built under one lock, so concurrent callers share one mesh per size.
        // Rounding to four places lets left and right limbs of the same size meet on the same key
        // despite float noise.
        lock (Limbs)
        {
            var key = (MathF.Round(length, 4), MathF.Round(radius, 4));
            if (!Limbs.TryGetValue(key, out mesh!))
            {
                // Two radii longer than the bone, so the round ends reach past both joints and
                // neighbouring segments overlap when the limb bends.
                mesh = Mesh.Capsule(radius, length + radius * 2f, 12, 4, "Limb");
                Limbs[key] = mesh;
            }
        }
        var go = new GameObject("Limb", bone);
        go.Transform.LocalPosition = end * 0.5f;
        // The capsule stands along Y, so it is turned to point at the child bone. The end must not
        // be the bone's own origin, as a zero vector has no direction.
        go.Transform.LocalRotation = FromTo(Vector3.UnitY, Vector3.Normalize(end));
        go.AddComponent<MeshFilter>().SharedMesh = mesh;
        go.AddComponent<MeshRenderer>().SharedMaterial = material;
    }

    /// <summary>
    /// The shortest turn from one unit vector to the other. The clamp keeps rounding from pushing
    /// the dot product outside what Acos accepts.
    /// </summary>
    private static Quaternion FromTo(Vector3 from, Vector3 to)
    {
        var axis = Vector3.Cross(from, to);
        var dot = Math.Clamp(Vector3.Dot(from, to), -1f, 1f);
        // Parallel vectors have no cross product to turn about. The opposite case is a real one:
        // the leg bones point straight down, so their capsules take this half turn. X serves as
        // the axis because it is at right angles to Y, the only from used here.
        if (axis.LengthSquared() < 1e-10f) return dot > 0f ? Quaternion.Identity : Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI);
        return Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), MathF.Acos(dot));
    }

    private static Mesh BuildShoe(Color color)
    {
        var b = new ModelBuilder();
        var ball = Mesh.Sphere(0.5f, 14, 10, "ShoeBall");
        // The colour is chosen on the unit ball before scaling, so the white sole is its lowest
        // 0.22. The centre is raised by half the shoe's height, which puts the sole at the foot
        // bone's level.
        b.Add(ball, new Vector3(0, 0.055f * H, 0), new Vector3(0.15f, 0.11f, 0.21f) * H, Quaternion.Identity, (p, _) => p.Y < -0.28f ? Color.White : color);
        return b.Build("Shoe");
    }

    // ---- accessory, eyewear, scarf ----

    private const string ACCESSORY = "Accessory";
    /// <summary>
    /// These names are the link between building and removing: RemoveExtras finds the parts by
    /// them, so both sides must use the same constants.
    /// </summary>
    private const string SCARF = "Scarf";
    private const string LENS = "Lens";
    private const string BRIDGE = "Bridge";
    private const float SCARF_Y = 0.565f;

    /// <summary>The look's hat on the crown, its eyewear over the eyes and its scarf under the mouth.</summary>
    public void BuildExtras(Transform torso, Transform face, BodyFatness fatness)
    {
        // The accessory's origin is the crown, 1.0 − 0.36 = 0.64 of the height above the torso
        // bone. It is not registered with BodyFatness, since the swelling all but fades out at the
        // top of the head.
        if (AccessoryMesh != null) Part(torso, ACCESSORY, AccessoryMesh, Accessories, new Vector3(0f, (BODY_TOP - TORSO_Y) * H, 0f), Vector3.One);
        if (_look.Eyewear != Eyewear.None) BuildEyewear(face);
        if (_look.HasScarf) BuildScarf(torso, fatness);
    }

    /// <summary>Takes off what <see cref="BuildExtras"/> put on.</summary>
    public void RemoveExtras(Transform torso)
    {
        // Goes by names alone and not by this kit's look, so it also clears extras that a kit of
        // another look put on. Missing parts are passed over. A removed scarf stays in the
        // BodyFatness lists, where Apply skips destroyed targets.
        foreach (var name in new[] { ACCESSORY, SCARF }) Remove(torso.Find(name));
        var face = torso.Find("Face");
        if (face == null) return;
        Remove(face.Find(BRIDGE));
        foreach (var eye in new[] { "Eye.L", "Eye.R" }) Remove(face.Find(eye)?.Find(LENS));
    }

    // Renamed first: the object lives to the end of the frame, and a second change in the frame must not find it.
    private static void Remove(Transform? part)
    {
        if (part == null) return;
        part.GameObject.Name = "Removed";
        GameObject.Destroy(part.GameObject);
    }

    private void BuildEyewear(Transform face)
    {
        // The look's eyewear is used as an index, so the array's order must follow the enum's
        // values. BuildExtras does not come here for None.
        var lens = EyewearMesh.Value[(int)_look.Eyewear];
        var material = EyewearMaterial(_look.EyewearColor);
        foreach (var side in new[] { "L", "R" })
        {
            var eye = face.Find("Eye." + side);
            // Riding on the eye, the lens follows it as the body swells.
            if (eye != null) Part(eye, LENS, lens, material, new Vector3(0f, 0f, 0.035f * H), Vector3.One);
        }
        var left = face.Find("Eye.L");
        var right = face.Find("Eye.R");
        if (left == null || right == null) return;
        // The bridge spans the gap between the lenses: the eyes are roughly 0.18 of the height
        // apart, and taking off 0.11 for the lenses leaves about 0.07. The length is set along Y,
        // the cylinder's axis, and the quarter turn below lays it across the face.
        var bridge = Part(face, BRIDGE, Mesh.Cylinder(0.5f, 1f, 8), material, (left.LocalPosition + right.LocalPosition) / 2f + new Vector3(0f, 0.02f * H, 0.05f * H),
            new Vector3(0.018f * H, Vector3.Distance(left.LocalPosition, right.LocalPosition) - 0.11f * H, 0.018f * H));
        bridge.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2f);
    }

    /// <summary>
    /// One material per colour, shared across looks, and locked on the dictionary itself.
    /// </summary>
    private static readonly Dictionary<Color, Material> EyewearMaterials = new();

    private static Material EyewearMaterial(Color color)
    {
        lock (EyewearMaterials)
        {
            if (!EyewearMaterials.TryGetValue(color, out var material))
                EyewearMaterials[color] = material = new Material(color, "Eyewear") { Specular = 0.6f, Shininess = 60f };
            return material;
        }
    }

    /// <summary>One lens of each eyewear, facing +Z, its middle at the eye: a rim, dark glass, a star-shaped rim.</summary>
    private static readonly Lazy<Mesh[]> EyewearMesh = new(() =>
    {
        var round = new ModelBuilder();
        round.Add(Mesh.Torus(0.078f * H, 0.012f * H, 24, 8), Matrix4x4.CreateRotationX(MathF.PI / 2f), Color.White);
        var shades = new ModelBuilder();
        shades.Add(Mesh.Cylinder(0.5f, 1f, 20), ModelBuilder.Place(Vector3.Zero, new Vector3(0.17f * H, 0.018f * H, 0.13f * H), Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f)), Color.White);
        var stars = new ModelBuilder();
        // Y is flipped because the quarter turn about X that follows sends the outline's second
        // axis to −Y; without the flip the star would stand upside down from how it was drawn.
        var outline = TexturePainter.StarPoints(Vector2.Zero, 5, 0.1f * H, 0.05f * H, -90f).Select(p => new Vector2(p.X, -p.Y)).ToList();
        stars.Add(ModelBuilder.Prism(outline, 0.02f * H), Matrix4x4.CreateRotationX(MathF.PI / 2f), Color.White);
        return [Mesh.Box(0.001f, "NoLens"), round.Build("RoundLens"), shades.Build("Shades"), stars.Build("StarLens")];
    });

    private void BuildScarf(Transform torso, BodyFatness fatness)
    {
        var (front, _) = Surface(0f, SCARF_Y);
        var (side, _) = Surface(0.2f, SCARF_Y);
        // The horizontal distance from the body's axis to the skin at a point off to the side, at
        // the scarf's height.
        var radius = MathF.Sqrt(side.X * side.X + side.Z * side.Z);
        var ring = Part(torso, SCARF, ScarfMesh(_look.Scarf), Accessories, new Vector3(0f, front.Y, 0f), Vector3.One);
        // The scarf grows with the body around it.
        var grow = FatOffsetNear(new Vector3(radius, front.Y, 0f)).X / MathF.Max(radius, 1e-4f);
        // Scaling the ring about the body's axis already carries it outwards, so only the vertical
        // part of the skin's shift is followed. The growth is the side's outward shift divided by
        // the radius, which makes the ring widen in step with the body's side.
        fatness.Follow(ring, FatOffsetNear(new Vector3(0f, front.Y, front.Z)) * new Vector3(0f, 1f, 0f), grow);
    }

    /// <summary>
    /// Keyed by colour alone: the slim outline is the same for all looks, so one ring fits them
    /// all.
    /// </summary>
    private static readonly Dictionary<Color, Mesh> Scarves = new();

    /// <summary>A thick ring around the body with a short tail hanging at the front left, in stripes of the colour and white.</summary>
    private static Mesh ScarfMesh(Color color)
    {
        lock (Scarves)
        {
            if (Scarves.TryGetValue(color, out var mesh)) return mesh;
            var (front, _) = Surface(0f, SCARF_Y);
            // At x = 0 the front's Z is the radius times DEPTH, so dividing gives the round
            // radius. The ring is then squashed again, slightly less than the body, to lie just
            // outside the skin.
            var r = front.Z / DEPTH;
            var b = new ModelBuilder();
            // Six white stripes around the ring. The threshold of 0.3 makes white a little
            // narrower than the colour, about 0.4 of each repeat.
            b.Add(Mesh.Torus(r * 1.02f, 0.045f * H, 32, 10), Matrix4x4.CreateScale(1f, 1f, DEPTH * 1.04f), (p, _) => MathF.Sin(MathF.Atan2(p.X, p.Z) * 6f) > 0.3f ? Color.White : color);
            b.Add(ModelBuilder.RoundedBox(new Vector3(0.1f, 0.2f, 0.04f) * H, 0.015f * H), ModelBuilder.Place(new Vector3(-0.1f * H, -0.1f * H, r * DEPTH + 0.03f * H), Vector3.One,
                Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -0.25f)), (p, _) => MathF.Sin(p.Y * 90f) > 0f ? Color.White : color);
            mesh = b.Build("Scarf");
            Scarves[color] = mesh;
            return mesh;
        }
    }

    /// <summary>Something on top of the head, in one vertex-coloured mesh, its origin at the crown.</summary>
    private static Mesh? BuildAccessory(CharacterLook look)
    {
        // Parts are placed relative to the crown at y = 0, so a hat that should sit down over the
        // head uses negative heights, as the caps and the headband do.
        var b = new ModelBuilder();
        var c = look.AccessoryColor;
        var ball = Mesh.Sphere(0.5f, 12, 8, "AccessoryBall");
        switch (look.Accessory)
        {
            case Accessory.Sprout:
                b.Add(ModelBuilder.Tube([new(0, -0.02f * H, 0), new(0, 0.05f * H, 0), new(0.015f * H, 0.09f * H, 0)], _ => 0.012f * H, 6), Matrix4x4.Identity, Palette.Shade(c, 0.85f));
                foreach (var side in new[] { -1f, 1f })
                {
                    var rot = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, side * -0.5f);
                    b.Add(ball, new Vector3(side * 0.05f * H + 0.015f * H, 0.1f * H, 0), new Vector3(0.1f, 0.03f, 0.06f) * H, rot, c);
                }
                break;
            case Accessory.ChefHat:
                b.Add(Mesh.Cylinder(0.5f, 1f, 16), new Vector3(0, 0.02f * H, 0), new Vector3(0.3f, 0.12f, 0.3f) * H, Quaternion.Identity, c);
                foreach (var (x, z) in new[] { (0f, 0f), (-0.08f, 0.03f), (0.08f, 0.03f), (0f, -0.08f), (0f, 0.08f) })
                    b.Add(ball, new Vector3(x * H, 0.14f * H, z * H), new Vector3(0.2f, 0.16f, 0.2f) * H, Quaternion.Identity, c);
                break;
            case Accessory.Cap:
                b.Add(Dome(0.2f * H, 0.13f * H), new Vector3(0, -0.06f * H, 0), Vector3.One, Quaternion.Identity, c);
                // The peak is a flattened cylinder pushed forward along +Z, the way the face
                // looks; its rear part disappears into the dome.
                b.Add(Mesh.Cylinder(0.5f, 1f, 14), new Vector3(0, -0.02f * H, 0.17f * H), new Vector3(0.26f, 0.015f, 0.2f) * H, Quaternion.Identity, Palette.Shade(c, 0.85f));
                b.Add(ball, new Vector3(0, 0.08f * H, 0), new Vector3(0.04f) * H, Quaternion.Identity, Color.White);
                break;
            case Accessory.Bow:
                foreach (var side in new[] { -1f, 1f })
                {
                    var rot = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, side * 0.35f);
                    b.Add(ball, new Vector3(side * 0.07f * H, 0.02f * H, 0), new Vector3(0.13f, 0.09f, 0.05f) * H, rot, c);
                }
                b.Add(ball, new Vector3(0, 0.02f * H, 0), new Vector3(0.05f) * H, Quaternion.Identity, Palette.Shade(c, 0.85f));
                break;
            case Accessory.Bobble:
                b.Add(Dome(0.21f * H, 0.14f * H), new Vector3(0, -0.07f * H, 0), Vector3.One, Quaternion.Identity, (p, _) => MathF.Sin(p.Y * 45f) > 0f ? c : Color.White);
                b.Add(ball, new Vector3(0, 0.09f * H, 0), new Vector3(0.09f) * H, Quaternion.Identity, Color.White);
                break;
            case Accessory.Crown:
                b.Add(Mesh.Cylinder(0.5f, 1f, 20), new Vector3(0, 0.02f * H, 0), new Vector3(0.24f, 0.06f, 0.24f) * H, Quaternion.Identity, c);
                for (var i = 0; i < 5; i++)
                {
                    // Five points 72° apart on a circle of 0.1, just inside the band's radius of
                    // 0.12, each with a gem at its tip.
                    var a = i * MathF.PI * 2f / 5f;
                    var at = new Vector3(MathF.Sin(a) * 0.1f * H, 0.075f * H, MathF.Cos(a) * 0.1f * H);
                    b.Add(Mesh.Cone(0.5f, 1f, 8), at, new Vector3(0.06f, 0.09f, 0.06f) * H, Quaternion.Identity, c);
                    b.Add(ball, at + new Vector3(0, 0.05f * H, 0), new Vector3(0.03f) * H, Quaternion.Identity, i % 2 == 0 ? Palette.AppleRed : Color.FromHex("#4DB6F7"));
                }
                break;
            case Accessory.PartyHat:
                b.Add(Mesh.Cone(0.5f, 1f, 18), new Vector3(0, 0.1f * H, 0), new Vector3(0.17f, 0.26f, 0.17f) * H, Quaternion.Identity, (p, _) => MathF.Sin(p.Y * 55f) > 0f ? c : Color.White);
                b.Add(ball, new Vector3(0, 0.24f * H, 0), new Vector3(0.06f) * H, Quaternion.Identity, Color.FromHex("#FFE14D"));
                break;
            case Accessory.TopHat:
                b.Add(Mesh.Cylinder(0.5f, 1f, 18), new Vector3(0, -0.01f * H, 0), new Vector3(0.34f, 0.02f, 0.34f) * H, Quaternion.Identity, c);
                b.Add(Mesh.Cylinder(0.5f, 1f, 18), new Vector3(0, 0.09f * H, 0), new Vector3(0.21f, 0.18f, 0.21f) * H, Quaternion.Identity, c);
                // The ribbon is slightly wider than the tube, 0.215 against 0.21, so that it shows
                // instead of lying inside it or flickering on the same surface.
                b.Add(Mesh.Cylinder(0.5f, 1f, 18), new Vector3(0, 0.025f * H, 0), new Vector3(0.215f, 0.035f, 0.215f) * H, Quaternion.Identity, Palette.AppleRed);
                break;
            case Accessory.Headband:
                b.Add(Mesh.Torus(0.185f * H, 0.022f * H, 28, 8), new Vector3(0, -0.1f * H, 0), Vector3.One, Quaternion.Identity, c);
                foreach (var side in new[] { -1f, 1f })
                {
                    var rot = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, side * 0.6f) * Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.4f * side);
                    b.Add(ball, new Vector3(side * 0.05f * H, -0.12f * H, -0.2f * H), new Vector3(0.05f, 0.16f, 0.02f) * H, rot, c);
                }
                break;
        }
        // An accessory with no case above leaves the builder empty, and null tells BuildExtras
        // there is nothing to place.
        return b.VertexCount == 0 ? null : b.Build(look.Name + "Accessory");
    }

    /// <summary>A cap-like half ellipsoid, open underneath.</summary>
    private static Mesh Dome(float radius, float height) =>
        ModelBuilder.Lathe(ModelBuilder.Profile(6, t => new Vector2(radius * MathF.Cos(t * MathF.PI / 2f), height * MathF.Sin(t * MathF.PI / 2f))), 16, name: "Dome");

    /// <summary>
    /// The common way to hang a mesh on a parent. Unit-sized meshes get their size through the
    /// scale, while meshes built at their final size are given a scale of one. Mesh and material
    /// are assigned as shared ones, so a change to either shows on every character using them.
    /// </summary>
    private static Transform Part(Transform parent, string name, Mesh mesh, Material material, Vector3 position, Vector3 scale)
    {
        var go = new GameObject(name, parent);
        go.Transform.LocalPosition = position;
        go.Transform.LocalScale = scale;
        go.AddComponent<MeshFilter>().SharedMesh = mesh;
        go.AddComponent<MeshRenderer>().SharedMaterial = material;
        return go.Transform;
    }
}
