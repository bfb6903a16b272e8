/*
 * Paints cartoon food pictures from simple shapes and hands them out as sprites. Draw lays one
 * kind's shapes on its own Sticker, PaintIcon turns that into a texture, and PaintAll packs the
 * textures into the atlas under each kind's name, which Icon then looks up. The thought bubble is
 * a separate sprite with its own lazy field. Shapes are placed on a grid 128 units across with y
 * growing downwards, and later shapes cover earlier ones, so the order of the drawing calls
 * matters.
 */
using System.Numerics;
using Gobble.Engine;
using Gobble.Engine.Rendering;

namespace Gobble.Art;

/// <summary>
/// Flat sticker icons of every food kind (for the thought bubble and the UI), painted in code into one atlas the first
/// time they are asked for. Each sprite is 128 × 128 pixels with its pivot in the middle and a transparent background.
/// </summary>
public static class FoodIcons
{
    /// <summary>
    /// Pixels along an icon's side. Draw's coordinates are grid units, not pixels, so they stay as
    /// they are when this changes; Shine rescales its gradients to match.
    /// </summary>
    public const int SIZE = 128;

    /// <summary>
    /// Lazy runs PaintAll once even when several threads ask together. It also keeps an exception
    /// from PaintAll and throws it again on each later access, so one kind that can't be painted
    /// leaves no icon available from the atlas.
    /// </summary>
    private static readonly Lazy<SpriteAtlas> Shared = new(PaintAll);

    /// <summary>The atlas holding every icon, named after its kind.</summary>
    public static SpriteAtlas Atlas => Shared.Value;

    /// <summary>The icon of a kind.</summary>
    public static Sprite Icon(FoodKind kind) => Atlas.GetSprite(kind.ToString())!;

    /// <summary>Every icon in the order of <see cref="FoodKind"/> (a fresh array each call).</summary>
    public static Sprite[] All() => FoodModels.All.Select(Icon).ToArray();

    /// <summary>
    /// The thought bubble the icons show in: a white cloud with two little puffs trailing to its bottom left, 160 × 160;
    /// the icon goes at <see cref="BubbleIconCenter"/>, about 0.6 of the bubble's width across.
    /// </summary>
    public static Sprite Bubble => BubbleSprite.Value;

    /// <summary>The middle of the bubble's cloud, as shares of the picture from its top-left corner.</summary>
    public static readonly Vector2 BubbleIconCenter = new(70f / 128f, 66f / 128f);

    /// <summary>The picture of one kind on its own (not from the atlas).</summary>
    public static Texture PaintIcon(FoodKind kind) => Draw(kind).ToTexture(kind + "Icon");

    /// <summary>
    /// Painted on first use, independently of the atlas, so showing the bubble alone doesn't paint
    /// the food.
    /// </summary>
    private static readonly Lazy<Sprite> BubbleSprite = new(() =>
    {
        var s = new Sticker(160, 4f);
        var cloud = Color.White;
        // Grid units are 128 across the 160-pixel picture.
        s.Circle(20, 114, 6, cloud);
        s.Circle(32, 100, 9, cloud);
        // Seven puffs ring the point (70, 66) without reaching it: the top one's centre is about
        // 32.6 units away with a radius of 24.
        foreach (var (x, y, r) in new[] { (64f, 34f, 24f), (92f, 44f, 22f), (102f, 72f, 20f), (84f, 94f, 22f), (56f, 96f, 22f), (38f, 74f, 22f), (44f, 46f, 22f) })
            s.Circle(x, y, r, cloud);
        // Fills the hole left inside the ring. Its centre is the point BubbleIconCenter gives as
        // shares of 128, so move both together.
        s.Circle(70, 66, 38, cloud);
        return Sprite.Create(s.ToTexture("ThoughtBubble"), "ThoughtBubble");
    });

    /// <summary>
    /// Icons are painted in parallel, so Draw must not write shared state; AsOrdered still keeps
    /// the entries in the order of FoodModels.All. The entry name must stay kind.ToString(),
    /// because Icon looks sprites up by it and suppresses the null warning.
    /// </summary>
    private static SpriteAtlas PaintAll() =>
        SpriteAtlas.Pack(FoodModels.All.AsParallel().AsOrdered().Select(k => new AtlasEntry(k.ToString(), PaintIcon(k))).ToList());

    /// <summary>
    /// A radial gradient from a shade of the colour at (x, y) to the plain colour at distance r.
    /// The factor SIZE / 128, now 1, turns grid units into an icon's pixels; on the 160-pixel
    /// bubble it would have to be 1.25.
    /// </summary>
    private static Paint Shine(float x, float y, float r, Color c) => Paint.Radial(new Vector2(x, y) * (SIZE / 128f), r * (SIZE / 128f), Palette.Shade(c, 1.35f), c);

    /// <summary>
    /// Each kind needs a case here. The outlined shapes mostly build the silhouette, and those with
    /// outlined: false add detail on top.
    /// </summary>
    private static Sticker Draw(FoodKind kind)
    {
        var s = new Sticker(SIZE);
        // Three-quarters opaque, so highlights let the colour beneath show through.
        var white = Color.White with { A = 0.75f };
        switch (kind)
        {
            case FoodKind.Doughnut:
                s.Ring(64, 66, 15, 50, Palette.Dough);
                // The icing sits 2 units higher than the dough, so 7 units of dough show below it
                // (116 against 109) but only 3 above (16 against 19).
                s.Ring(64, 64, 19, 45, Shine(48, 44, 70, Palette.Pink), outlined: false);
                foreach (var (a, c) in new[] { (20f, Palette.Lemon), (70f, Palette.Sky), (130f, Color.White), (190f, Palette.Leaf), (250f, Palette.Lemon), (300f, Palette.Lilac), (340f, Palette.Sky) })
                {
                    var d = new Vector2(MathF.Cos(a * MathUtil.DEG_TO_RAD), MathF.Sin(a * MathUtil.DEG_TO_RAD));
                    // A distance of 32 is midway between the icing's radii, 19 and 45. At 20
                    // degrees the sprinkle's middle is about (94, 75).
                    var at = new Vector2(64, 64) + d * 32f;
                    // Perpendicular to the spoke, so each sprinkle lies along the ring, reaching 5
                    // units either way from its middle.
                    var along = new Vector2(-d.Y, d.X) * 5f;
                    s.Line(at.X - along.X, at.Y - along.Y, at.X + along.X, at.Y + along.Y, 5f, c, outlined: false);
                }
                s.Ring(64, 64, 37, 41, white, outlined: false, start: 290f, sweep: 60f);
                break;
            case FoodKind.Burger:
                s.RoundRect(20, 84, 88, 22, 10, Palette.Bun);
                s.RoundRect(14, 70, 100, 18, 9, Palette.Patty);
                s.Polygon([new(18, 68), new(110, 68), new(100, 80), new(90, 72), new(74, 84), new(60, 72), new(44, 82), new(30, 72)], Palette.Cheese);
                s.Polygon(Wave(16, 112, 62, 6, 7), Palette.Lettuce);
                // With y downwards, 180 to 360 degrees is the upper half: a dome from y = 62 up to
                // y = 20. Drawn after the lettuce, it hides that band's straight top edge at y =
                // 58.
                s.Polygon([.. Sticker.EllipsePoints(64, 62, 48, 42, 180f, 360f, 24)], Shine(48, 34, 60, Palette.Bun));
                // The tilt comes from the position, x times 3 degrees: 46 gives 138 and 64 gives
                // 192, so neighbouring seeds differ.
                foreach (var (x, y) in new[] { (46f, 38f), (64f, 30f), (80f, 40f), (58f, 48f), (88f, 52f), (38f, 52f) })
                    s.Ellipse(x, y, 4, 2.4f, Palette.Sesame, outlined: false, rotationDegrees: x * 3f);
                break;
            case FoodKind.Apple:
                s.Line(64, 36, 70, 14, 7, Palette.Stem);
                s.Polygon(Leaf(74, 24, 26, 12, -20f), Palette.Leaf);
                s.Circle(46, 70, 32, Palette.AppleRed);
                s.Circle(82, 70, 32, Palette.AppleRed);
                s.Circle(64, 82, 32, Palette.AppleRed);
                // The three lobes above make the outline; this disc and the next shade them as one
                // fruit, so they must follow.
                s.Circle(64, 70, 38, Shine(46, 52, 70, Palette.AppleRed), outlined: false);
                s.Circle(82, 70, 32, Shine(64, 52, 60, Palette.AppleRed), outlined: false);
                s.Ellipse(42, 58, 8, 13, white, outlined: false, rotationDegrees: 25f);
                break;
            case FoodKind.PizzaSlice:
                s.Polygon([new(22, 30), new(106, 30), new(64, 116)], Palette.Cheese);
                s.RoundRect(16, 16, 96, 22, 11, Shine(40, 18, 60, Palette.Crust));
                foreach (var (x, y, r) in new[] { (50f, 52f, 9f), (78f, 54f, 8f), (63f, 78f, 8f), (66f, 98f, 5f) })
                {
                    // The darker disc is 2 units larger and goes first, leaving a rim around the
                    // slice.
                    s.Circle(x, y, r + 2f, Palette.Shade(Palette.Pepperoni, 0.75f), outlined: false);
                    s.Circle(x, y, r, Palette.Pepperoni, outlined: false);
                }
                s.Line(30, 46, 40, 64, 4, white, outlined: false);
                break;
            case FoodKind.Cake:
                s.RoundRect(20, 54, 88, 58, 12, Palette.Sponge);
                s.RoundRect(20, 76, 88, 8, 4, Palette.Cream, outlined: false);
                s.RoundRect(16, 42, 96, 26, 13, Shine(40, 42, 60, Palette.Strawberry));
                // Icing drips centred on the icing's lower edge, y = 68. Multiples of 3 (30 and
                // 78) get radius 7, the others 6, so they end at 75 or 74, just above the cream at
                // 76.
                foreach (var x in new[] { 30f, 52f, 78f, 98f }) s.Circle(x, 68, x % 3 == 0 ? 7 : 6, Palette.Strawberry, outlined: false);
                s.Line(64, 30, 72, 14, 4, Palette.Stem);
                s.Circle(64, 34, 12, Shine(60, 30, 14, Palette.Cherry));
                s.Circle(60, 30, 3, white, outlined: false);
                break;
            case FoodKind.IceCream:
                s.Polygon([new(36, 64), new(92, 64), new(64, 120)], Palette.Waffle);
                // The two lines of each pass mirror each other about x = 64. Steps of 14 at the
                // top and 12 at the bottom draw them together as the cone narrows; the scoops,
                // painted later, cover their upper ends.
                foreach (var i in new[] { 0f, 1f, 2f })
                {
                    s.Line(44 + i * 14, 66, 58 + i * 12, 96, 3, Palette.Shade(Palette.Waffle, 0.8f), outlined: false);
                    s.Line(84 - i * 14, 66, 70 - i * 12, 96, 3, Palette.Shade(Palette.Waffle, 0.8f), outlined: false);
                }
                s.Circle(64, 58, 30, Shine(52, 46, 44, Palette.Strawberry));
                s.Circle(64, 34, 24, Shine(54, 24, 36, Palette.Mint));
                s.Circle(66, 12, 8, Palette.Cherry);
                s.Ellipse(52, 50, 5, 8, white, outlined: false, rotationDegrees: 20f);
                break;
            case FoodKind.Carrot:
                // Fans three leaves at -90, -60 and -30 degrees. They come before the root so that
                // it covers their bases.
                foreach (var a in new[] { -30f, 0f, 30f })
                    s.Polygon(Leaf(94 + a * 0.2f, 30 - MathF.Abs(a) * 0.1f, 26, 9, -60f + a), Palette.Leaf);
                s.Polygon([new(80, 26), new(100, 46), new(30, 112), new(24, 106)], Palette.Carrot);
                s.Circle(90, 36, 14, Palette.Carrot);
                foreach (var t in new[] { 0.3f, 0.5f, 0.7f })
                {
                    // A point on the carrot's long axis; the groove lies to its upper left. For t
                    // = 0.5 the point is (58, 73) and the groove runs from (50, 65) to (56, 71).
                    var c = Vector2.Lerp(new Vector2(88, 38), new Vector2(28, 108), t);
                    s.Line(c.X - 8, c.Y - 8, c.X - 2, c.Y - 2, 3, Palette.Shade(Palette.Carrot, 0.8f), outlined: false);
                }
                s.Line(74, 40, 56, 60, 4, white, outlined: false);
                break;
            case FoodKind.Cookie:
                s.Polygon(Wobbly(64, 66, 48, 3f, 7), Shine(48, 48, 70, Palette.Biscuit));
                foreach (var (x, y, r) in new[] { (48f, 50f, 7f), (76f, 46f, 6f), (86f, 72f, 7f), (58f, 78f, 8f), (40f, 76f, 5f), (68f, 96f, 6f), (64f, 62f, 4f) })
                    s.Circle(x, y, r, Palette.Chocolate, outlined: false);
                break;
            case FoodKind.Strawberry:
                s.Polygon(Berry(), Shine(50, 56, 60, Palette.BerryRed));
                foreach (var (x, y) in new[] { (48f, 58f), (64f, 54f), (80f, 58f), (56f, 74f), (72f, 74f), (64f, 92f), (44f, 74f), (84f, 74f), (64f, 108f) })
                    s.Ellipse(x, y, 2.2f, 3.4f, Palette.Seed, outlined: false);
                s.Polygon(TexturePainter.StarPoints(new Vector2(64, 36), 5, 24, 9, 180f), Palette.Leaf);
                s.Line(64, 30, 66, 14, 5, Palette.MelonGreen);
                break;
            case FoodKind.Watermelon:
                // Angles 0 to 180 give the lower half, so the cut edge is flat at y = 40. Radii
                // 54, 47 and 41 around one centre leave a green band 7 units wide and a pale one
                // of 6.
                s.Polygon(Sticker.EllipsePoints(64, 40, 54, 54, 0f, 180f, 28), Palette.MelonGreen);
                s.Polygon(Sticker.EllipsePoints(64, 40, 47, 47, 0f, 180f, 28), Palette.Rind, outlined: false);
                s.Polygon(Sticker.EllipsePoints(64, 40, 41, 41, 0f, 180f, 28), Shine(64, 44, 50, Palette.MelonRed), outlined: false);
                foreach (var (x, y) in new[] { (44f, 52f), (64f, 58f), (84f, 52f), (54f, 68f), (74f, 68f), (64f, 44f) })
                    s.Ellipse(x, y, 2.6f, 4f, Palette.Ink, outlined: false);
                break;
            case FoodKind.Cupcake:
                s.Polygon([new(28, 70), new(100, 70), new(90, 114), new(38, 114)], Palette.Wrapper);
                // Each pleat's foot moves 15% of the way towards x = 64, following the wrapper's
                // taper: 44 ends at 47.
                foreach (var x in new[] { 44f, 58f, 72f, 86f })
                    s.Line(x, 74, x - (x - 64) * 0.15f, 110, 4, Palette.Shade(Palette.Wrapper, 0.82f), outlined: false);
                s.Ellipse(64, 68, 42, 14, Palette.Lilac);
                s.Ellipse(64, 52, 34, 14, Palette.Lilac);
                s.Ellipse(64, 38, 22, 12, Palette.Lilac);
                s.Ellipse(64, 68, 38, 10, Shine(50, 60, 40, Palette.Lilac), outlined: false);
                s.Ellipse(64, 52, 30, 10, Shine(52, 46, 30, Palette.Lilac), outlined: false);
                s.Ellipse(64, 38, 18, 8, Shine(56, 34, 20, Palette.Lilac), outlined: false);
                s.Circle(64, 22, 9, Palette.Cherry);
                break;
            case FoodKind.Candy:
                // The wrapper's twists go first so that the ball, spanning x = 32 to 96, covers
                // their inner tips at 36 and 92.
                s.Polygon([new(36, 64), new(8, 40), new(14, 64), new(8, 88)], Palette.Pink);
                s.Polygon([new(92, 64), new(120, 40), new(114, 64), new(120, 88)], Palette.Pink);
                s.Circle(64, 64, 32, Palette.Lemon);
                // An inner radius of 0 makes each ring piece a solid wedge. Four wedges of 45
                // degrees, 90 apart, leave equal lemon gaps, and radius 30 inside 32 leaves a
                // lemon rim.
                foreach (var start in new[] { 0f, 90f, 180f, 270f })
                    s.Ring(64, 64, 0, 30, Palette.Pink, outlined: false, start: start, sweep: 45f);
                s.Ellipse(52, 52, 6, 10, white, outlined: false, rotationDegrees: 40f);
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(kind), kind, "No icon for this food.");
        }
        return s;
    }

    /// <summary>A lettuce leaf's wavy band from <paramref name="x0"/> to <paramref name="x1"/> around height <paramref name="y"/>.</summary>
    private static Vector2[] Wave(float x0, float x1, float y, float amplitude, int waves)
    {
        // The lower edge runs left to right in 41 points, swinging by the amplitude around y + 6;
        // for the burger that is 62 to 74. Seven waves get under six steps each, so many more
        // waves would need more points.
        var points = new List<Vector2>();
        for (var i = 0; i <= 40; i++)
        {
            var x = x0 + (x1 - x0) * i / 40f;
            points.Add(new Vector2(x, y + 6 + amplitude * MathF.Sin(i / 40f * waves * MathF.Tau)));
        }
        // The straight top edge goes back from right to left, so the closed outline doesn't cross
        // itself.
        points.Add(new Vector2(x1, y - 4));
        points.Add(new Vector2(x0, y - 4));
        return points.ToArray();
    }

    /// <summary>
    /// A plain ellipse centred on (x, y). Length and width are full sizes, halved here into radii:
    /// 26 by 12 becomes 13 by 6.
    /// </summary>
    private static Vector2[] Leaf(float x, float y, float length, float width, float rotationDegrees) =>
        Sticker.EllipsePoints(x, y, length / 2f, width / 2f, 0f, 360f, 20, rotationDegrees);

    /// <summary>
    /// A circle whose radius swings by the amplitude, once per lobe; the cookie's runs from 45 to
    /// 51. A whole number of lobes makes the sine meet itself after the full turn, so the outline
    /// closes without a step.
    /// </summary>
    private static Vector2[] Wobbly(float x, float y, float r, float amplitude, int lobes)
    {
        var points = new Vector2[48];
        for (var i = 0; i < points.Length; i++)
        {
            var a = MathF.Tau * i / points.Length;
            var k = r + amplitude * MathF.Sin(a * lobes);
            points[i] = new Vector2(x + MathF.Cos(a) * k, y + MathF.Sin(a) * k);
        }
        return points;
    }

    /// <summary>A rounded heart-like berry, wide at the top, pointed at the bottom.</summary>
    private static Vector2[] Berry()
    {
        var points = new Vector2[40];
        for (var i = 0; i < points.Length; i++)
        {
            var a = MathF.Tau * i / points.Length;
            var (sin, cos) = MathF.SinCos(a);
            // A positive sine is the lower half, where the width shrinks to 65% at the tip; the
            // upper half keeps its full width.
            var widen = 1f - 0.35f * MathF.Max(0f, sin);
            // The lower half is stretched to 46 units and the upper to 28, so the berry spans y =
            // 38 to 112. At 30 degrees, widen is 0.825 and the point is about (92.6, 89).
            points[i] = new Vector2(64 + cos * 40f * widen, 66 + sin * (sin > 0 ? 46f : 28f));
        }
        return points;
    }
}
