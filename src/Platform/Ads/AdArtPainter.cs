/*
 * Builds small advert pictures in code from an advert's art kind and its background, accent and
 * ink colours. ArtOf is the cached way in: under a lock it looks the creative up and, on a miss,
 * has Paint draw the scene and turns the result into a texture. Paint picks one scene method by
 * art kind, and the scenes share the small helpers at the end for clouds, bubbles, rays, sparkles
 * and badges. Each scene works back to front, since later shapes cover earlier ones, so the order
 * of the fill calls is part of the picture. Y grows downwards.
 */
using System.Numerics;
using Gobble.Engine;
using Gobble.Engine.Rendering;

namespace Gobble.Platform.Ads;

/// <summary>
/// Paints the key art of an advertised game: a little scene of what the game is about, in its colours. Pictures are
/// a pure function of the creative, so each is painted once per process and shared.
/// </summary>
public static class AdArtPainter
{
    /// <summary>
    /// ArtOf paints at this size. The scenes place things by fractions of width and height but give
    /// many shapes fixed pixel sizes, so another size changes the proportions and not just the
    /// scale.
    /// </summary>
    public const int WIDTH = 432;
    public const int HEIGHT = 384;

    /// <summary>
    /// Entries are added by ArtOf and never removed, so a texture stays referenced for the life of
    /// the process. Callers with equal creatives get the same texture object, so none of them owns
    /// it. Read and write it only under CacheLock.
    /// </summary>
    private static readonly Dictionary<AdCreative, Texture> Cache = new();
    private static readonly Lock CacheLock = new();

    /// <summary>
    /// The lock is held while painting, so two threads asking for the same new creative cannot both
    /// paint it; the price is that requests for other creatives wait too. A null creative throws at
    /// the lookup.
    /// </summary>
    public static Texture ArtOf(AdCreative creative)
    {
        lock (CacheLock)
        {
            // The picture is finished before it is stored, so if painting throws, nothing is
            // cached and the next call tries again.
            if (!Cache.TryGetValue(creative, out var texture)) Cache[creative] = texture = Paint(creative, WIDTH, HEIGHT).ToTexture("ad-art-" + creative.Title);
            return texture;
        }
    }

    /// <summary>
    /// Bypasses the cache and returns a new painter on each call. An art kind without a case of its
    /// own gets the blocks scene, so a new enum value still yields a picture.
    /// </summary>
    public static TexturePainter Paint(AdCreative creative, int width, int height)
    {
        var p = new TexturePainter(width, height);
        var w = (float)width;
        var h = (float)height;
        switch (creative.Art)
        {
            case AdArt.Stack:
                PaintStack(p, creative, w, h);
                break;
            case AdArt.Road:
                PaintRoad(p, creative, w, h);
                break;
            case AdArt.Bubbles:
                PaintBubbles(p, creative, w, h);
                break;
            case AdArt.Planet:
                PaintPlanet(p, creative, w, h);
                break;
            default:
                PaintBlocks(p, creative, w, h);
                break;
        }
        return p;
    }

    private static void PaintStack(TexturePainter p, AdCreative c, float w, float h)
    {
        // The gradient type needs its full name here, because inside this class the plain name
        // Paint means the method above.
        p.FillRect(new RectangleF(0, 0, w, h), Gobble.Engine.Rendering.Paint.Linear(new Vector2(0, 0), new Vector2(0, h), Lighten(c.Background, 0.45f), c.Background));
        // The rays are as long as the picture is wide: 432 at the default size, against about 330
        // from their centre to the farthest corner, so their outer ends fall outside the picture.
        Rays(p, new Vector2(w / 2, h * 0.35f), w, Lighten(c.Background, 0.6f).WithAlpha(0.35f));
        p.FillCircle(new Vector2(w / 2, h * 0.93f), w * 0.42f, new Color(0.95f, 0.95f, 0.97f));
        p.FillRoundedRect(new RectangleF(w * 0.14f, h * 0.82f, w * 0.72f, h * 0.05f), 10f, new Color(0.82f, 0.83f, 0.88f));
        // The pile is built from the bottom up, so each new piece overlaps the topping of the one
        // beneath. At height 384 a piece is about 36.5 high and each step is 38.3, which takes y
        // from 284 for the first piece to about 93 for the sixth.
        var y = h * 0.74f;
        for (var i = 0; i < 6; i++)
        {
            // The sine gives an uneven but repeatable sideways lean of at most 5% of the width,
            // for example about 21 pixels to the right for i = 1 at width 432.
            var x = w * 0.5f + MathF.Sin(i * 1.7f) * w * 0.05f;
            var pieceW = w * 0.34f;
            var pieceH = h * 0.095f;
            var rect = new RectangleF(x - pieceW / 2, y, pieceW, pieceH);
            p.FillRoundedRect(new RectangleF(rect.X + 4, rect.Y + 6, rect.Width, rect.Height), 18f, new Color(0, 0, 0, 0.15f));
            p.FillRoundedRect(rect, 18f, new Color(0.99f, 0.98f, 0.94f));
            var fish = i % 2 == 0 ? new Color(1f, 0.52f, 0.32f) : new Color(0.96f, 0.3f, 0.34f);
            p.FillRoundedRect(new RectangleF(rect.X - 6, rect.Y - pieceH * 0.35f, rect.Width + 12, pieceH * 0.62f), 16f, fish);
            // Running s from 1 to 3 puts the stripes at the quarter points and leaves the ends
            // bare. The dark band comes after them because it must lie on top of the topping.
            for (var s = 1; s < 4; s++)
            {
                var sx = rect.X + rect.Width * s / 4f;
                p.FillLine(new Vector2(sx - 6, rect.Y - pieceH * 0.3f), new Vector2(sx + 6, rect.Y + pieceH * 0.2f), 4f, new Color(1, 1, 1, 0.6f));
            }
            p.FillRect(new RectangleF(x - 10, rect.Y - pieceH * 0.35f, 20, pieceH * 1.35f), new Color(0.13f, 0.2f, 0.16f));
            y -= pieceH * 1.05f;
        }
        Sparkles(p, w, h, c.Accent);
        Badge(p, new Vector2(w * 0.82f, h * 0.18f), 44f, c.Accent, c.Ink);
    }

    private static void PaintRoad(TexturePainter p, AdCreative c, float w, float h)
    {
        p.FillRect(new RectangleF(0, 0, w, h), Gobble.Engine.Rendering.Paint.Linear(Vector2.Zero, new Vector2(0, h * 0.6f), new Color(0.55f, 0.82f, 1f), new Color(0.85f, 0.95f, 1f)));
        p.FillCircle(new Vector2(w * 0.8f, h * 0.16f), 34f, Gobble.Engine.Rendering.Paint.Radial(new Vector2(w * 0.8f, h * 0.16f), 34f, new Color(1f, 0.97f, 0.6f), c.Accent));
        Cloud(p, new Vector2(w * 0.22f, h * 0.14f), 1f);
        Cloud(p, new Vector2(w * 0.55f, h * 0.24f), 0.7f);
        // Both hills are circles centred below the bottom edge, so only their tops show. They
        // crest at the same height, 1.15 - 0.7 and 1.2 - 0.75, both 0.45 of h, which is also where
        // the road starts; move all three together.
        p.FillCircle(new Vector2(w * 0.1f, h * 1.15f), h * 0.7f, Lighten(c.Background, 0.15f));
        p.FillCircle(new Vector2(w * 0.95f, h * 1.2f), h * 0.75f, c.Background);
        p.FillPolygon([new(w * 0.42f, h * 0.45f), new(w * 0.58f, h * 0.45f), new(w * 1.05f, h), new(-w * 0.05f, h)], new Color(0.36f, 0.36f, 0.4f));
        for (var i = 0; i < 5; i++)
        {
            // Dashes start at t = 0, 0.2, 0.4, 0.6 and 0.8 and are 0.09 long. Squaring t in Y
            // gives the perspective: at height 384 the first dash is under 2 pixels tall and the
            // last about 32, while Wd widens them to match.
            var t0 = i / 5f;
            var t1 = t0 + 0.09f;
            float Y(float t) => h * 0.45f + (h * 0.55f) * t * t;
            float Wd(float t) => 2f + 10f * t;
            p.FillPolygon([new(w / 2 - Wd(t0), Y(t0)), new(w / 2 + Wd(t0), Y(t0)), new(w / 2 + Wd(t1), Y(t1)), new(w / 2 - Wd(t1), Y(t1))], c.Accent);
        }
        // The tractor: body, cab, exhaust and wheels.
        var bx = w * 0.3f;
        // Only this anchor follows the picture size; the tractor's parts are fixed pixel offsets
        // from it.
        var by = h * 0.56f;
        p.FillRoundedRect(new RectangleF(bx + 10, by + 112, 190, 20), 10f, new Color(0, 0, 0, 0.22f));
        p.FillRoundedRect(new RectangleF(bx, by + 30, 150, 60), 12f, new Color(0.9f, 0.16f, 0.14f));
        p.FillRoundedRect(new RectangleF(bx + 84, by - 20, 64, 64), 10f, new Color(0.78f, 0.1f, 0.1f));
        p.FillRoundedRect(new RectangleF(bx + 94, by - 10, 44, 34), 6f, new Color(0.7f, 0.9f, 1f));
        p.FillRoundedRect(new RectangleF(bx + 26, by - 2, 12, 36), 4f, new Color(0.25f, 0.25f, 0.28f));
        // The tyres reach down to by + 132 and by + 128, and the shadow strip ends at by + 132.
        // Change a radius or centre and the others must follow, or the tractor seems to float.
        p.FillCircle(new Vector2(bx + 125, by + 92), 40f, new Color(0.12f, 0.12f, 0.14f));
        p.FillCircle(new Vector2(bx + 125, by + 92), 18f, c.Accent);
        p.FillCircle(new Vector2(bx + 30, by + 102), 26f, new Color(0.12f, 0.12f, 0.14f));
        p.FillCircle(new Vector2(bx + 30, by + 102), 11f, c.Accent);
        p.FillCircle(new Vector2(bx + 20, by - 16), 9f, new Color(0.9f, 0.9f, 0.9f, 0.8f));
        p.FillCircle(new Vector2(bx + 10, by - 32), 12f, new Color(0.9f, 0.9f, 0.9f, 0.6f));
        Badge(p, new Vector2(w * 0.16f, h * 0.42f), 40f, c.Accent, c.Ink);
    }

    private static void PaintBubbles(TexturePainter p, AdCreative c, float w, float h)
    {
        p.FillRect(new RectangleF(0, 0, w, h), Gobble.Engine.Rendering.Paint.Linear(Vector2.Zero, new Vector2(w, h), Lighten(c.Background, 0.5f), c.Background));
        Color[] colours = [new(1f, 0.42f, 0.55f), new(0.45f, 0.8f, 1f), new(1f, 0.83f, 0.3f), new(0.55f, 0.9f, 0.5f), new(0.74f, 0.55f, 1f)];
        // Eight bubbles of diameter 2r fill the width exactly; r is 27 at width 432.
        var r = w / 16f;
        for (var row = 0; row < 4; row++)
        {
            for (var col = 0; col < 8; col++)
            {
                // Odd rows shift right by one radius and rows are 1.75r apart, less than a
                // diameter, so bubbles nest in the gaps of the row above.
                var centre = new Vector2(r + col * r * 2f + (row % 2) * r, r + row * r * 1.75f);
                // Drops the last bubble of an odd row, whose centre would sit on the right edge:
                // 27 + 7 * 54 + 27 = 432. Odd rows therefore hold seven bubbles and even rows
                // eight.
                if (centre.X > w - r * 0.5f) continue;
                // Along a row the index moves by 2 + row, modulo the five colours: row 0 runs 0,
                // 2, 4, 1, 3 and repeats, while in row 3 the step is 5, so the whole row keeps
                // index 4.
                var colour = colours[(row * 3 + col * 2 + row * col) % colours.Length];
                Bubble(p, centre, r * 0.95f, colour);
            }
        }
        // A cupcake under the bubbles, with a bubble on its way up.
        var cx = w * 0.5f;
        var cy = h * 0.72f;
        p.FillPolygon([new(cx - 70, cy), new(cx + 70, cy), new(cx + 52, cy + 90), new(cx - 52, cy + 90)], new Color(0.55f, 0.75f, 0.98f));
        // The pleats are 24 apart at the top and 18 at the bottom, so they lean inwards with the
        // tapering case.
        for (var i = -2; i <= 2; i++) p.FillLine(new Vector2(cx + i * 24, cy + 6), new Vector2(cx + i * 18, cy + 84), 5f, new Color(1, 1, 1, 0.45f));
        p.FillCircle(new Vector2(cx - 42, cy - 6), 36f, new Color(1f, 0.92f, 0.96f));
        p.FillCircle(new Vector2(cx + 42, cy - 6), 36f, new Color(1f, 0.92f, 0.96f));
        p.FillCircle(new Vector2(cx, cy - 34), 44f, new Color(1f, 0.96f, 0.98f));
        p.FillCircle(new Vector2(cx, cy - 84), 16f, new Color(0.9f, 0.1f, 0.2f));
        p.FillCircle(new Vector2(cx - 5, cy - 89), 5f, new Color(1, 1, 1, 0.7f));
        Bubble(p, new Vector2(w * 0.82f, h * 0.62f), r * 0.95f, colours[0]);
        Sparkles(p, w, h, c.Accent);
    }

    private static void PaintPlanet(TexturePainter p, AdCreative c, float w, float h)
    {
        p.FillRect(new RectangleF(0, 0, w, h), Gobble.Engine.Rendering.Paint.Linear(Vector2.Zero, new Vector2(0, h), new Color(0.04f, 0.04f, 0.14f), c.Background));
        // The fixed seed keeps the sky the same on every run. Each star takes four numbers in
        // order, x, y, size and opacity, so adding or dropping a draw moves all the stars after
        // it.
        var random = new Random(7);
        for (var i = 0; i < 60; i++) p.FillCircle(new Vector2(random.NextSingle() * w, random.NextSingle() * h * 0.7f), 0.8f + random.NextSingle() * 1.8f, new Color(1, 1, 1, 0.5f + random.NextSingle() * 0.5f));
        var moon = new Vector2(w * 0.5f, h * 1.05f);
        p.FillCircle(moon, h * 0.52f, Gobble.Engine.Rendering.Paint.Radial(moon - new Vector2(60, 80), h * 0.7f, new Color(0.86f, 0.84f, 0.95f), new Color(0.45f, 0.42f, 0.62f)));
        (float X, float Y, float R)[] craters = [(0.3f, 0.72f, 26f), (0.62f, 0.66f, 18f), (0.75f, 0.84f, 30f), (0.45f, 0.9f, 14f)];
        // Positions are fractions of the picture, radii are pixels. Shifting the paler inner disc
        // down and right leaves the dark rim thicker at the upper left.
        foreach (var (x, y, r) in craters)
        {
            p.FillCircle(new Vector2(w * x, h * y), r, new Color(0.5f, 0.47f, 0.66f));
            p.FillCircle(new Vector2(w * x + 3, h * y + 3), r * 0.75f, new Color(0.62f, 0.6f, 0.78f));
        }
        // A rocket taking off with its flame.
        var rx = w * 0.66f;
        var ry = h * 0.2f;
        // The flame's tip touches the hull's lower end at ry + 150, and its colour fades to fully
        // transparent at the base. Flame and fins come before the hull, which hides the fins'
        // inner edges.
        p.FillPolygon([new(rx, ry + 150), new(rx - 26, ry + 190), new(rx + 26, ry + 190)], Gobble.Engine.Rendering.Paint.Linear(new Vector2(rx, ry + 150), new Vector2(rx, ry + 190), new Color(1f, 0.95f, 0.5f), new Color(1f, 0.4f, 0.1f, 0f)));
        p.FillPolygon([new(rx - 40, ry + 120), new(rx - 22, ry + 80), new(rx - 22, ry + 140)], new Color(0.9f, 0.2f, 0.3f));
        p.FillPolygon([new(rx + 40, ry + 120), new(rx + 22, ry + 80), new(rx + 22, ry + 140)], new Color(0.9f, 0.2f, 0.3f));
        p.FillRoundedRect(new RectangleF(rx - 24, ry + 20, 48, 130), 22f, new Color(0.95f, 0.95f, 1f));
        p.FillPolygon([new(rx, ry - 12), new(rx - 24, ry + 40), new(rx + 24, ry + 40)], new Color(0.9f, 0.2f, 0.3f));
        p.FillCircle(new Vector2(rx, ry + 70), 14f, c.Accent);
        p.FillCircle(new Vector2(rx, ry + 70), 9f, new Color(0.6f, 0.85f, 1f));
        // Gems in the moon dust.
        foreach (var (x, y) in new[] { (0.2f, 0.82f), (0.36f, 0.96f), (0.86f, 0.74f) })
        {
            var centre = new Vector2(w * x, h * y);
            p.FillPolygon(TexturePainter.RegularPolygon(centre, 6, 13f), c.Accent);
            p.FillPolygon(TexturePainter.RegularPolygon(centre - new Vector2(3, 3), 6, 5f), new Color(1, 1, 1, 0.6f));
        }
    }

    private static void PaintBlocks(TexturePainter p, AdCreative c, float w, float h)
    {
        p.FillRect(new RectangleF(0, 0, w, h), Gobble.Engine.Rendering.Paint.Linear(Vector2.Zero, new Vector2(0, h), Lighten(c.Background, 0.4f), Lighten(c.Background, 0.75f)));
        Cloud(p, new Vector2(w * 0.18f, h * 0.2f), 0.9f);
        Cloud(p, new Vector2(w * 0.78f, h * 0.12f), 0.7f);
        p.FillRect(new RectangleF(0, h * 0.84f, w, h * 0.16f), new Color(0.35f, 0.72f, 0.3f));
        var stone = new Color(0.78f, 0.76f, 0.82f);
        var shade = new Color(0.64f, 0.62f, 0.7f);
        // Blocks keep this pixel size whatever the picture size, while the walls' corners are
        // fractions. At height 384 the towers end near 321, just above the grass at about 323;
        // another height breaks that fit.
        var block = 32f;
        void Wall(float x0, float y0, int cols, int rows)
        {
            for (var row = 0; row < rows; row++)
            {
                for (var col = 0; col < cols; col++)
                {
                    // Each block is 3 pixels short of its cell, which leaves the joints between
                    // blocks.
                    var rect = new RectangleF(x0 + col * block, y0 + row * block, block - 3, block - 3);
                    p.FillRoundedRect(rect, 4f, (row + col) % 2 == 0 ? stone : shade);
                }
            }
        }
        // The middle wall goes first because its last column runs about 2 pixels into the right
        // tower at width 432, and the tower then covers the overlap.
        Wall(w * 0.1f + 3 * block, h * 0.5f, 5, 4);
        Wall(w * 0.1f, h * 0.26f, 3, 7);
        Wall(w * 0.68f, h * 0.26f, 3, 7);
        for (var i = 0; i < 3; i++)
        {
            p.FillRoundedRect(new RectangleF(w * 0.1f + i * block, h * 0.26f - block * 0.7f, block - 3, block * 0.7f), 3f, stone);
            p.FillRoundedRect(new RectangleF(w * 0.68f + i * block, h * 0.26f - block * 0.7f, block - 3, block * 0.7f), 3f, stone);
        }
        // The door's top and height add up to 0.84 of h, the line where the grass begins.
        p.FillRoundedRect(new RectangleF(w * 0.44f, h * 0.64f, block * 1.6f, h * 0.2f), 22f, new Color(0.42f, 0.26f, 0.14f));
        foreach (var x in new[] { w * 0.1f + block * 1.5f, w * 0.68f + block * 1.5f })
        {
            p.FillRect(new RectangleF(x - 2, h * 0.06f, 4, h * 0.16f), new Color(0.3f, 0.3f, 0.3f));
            p.FillPolygon([new(x + 2, h * 0.06f), new(x + 44, h * 0.1f), new(x + 2, h * 0.14f)], c.Accent);
        }
        // Passing a reduced height squeezes the sparkles into the upper part; the lowest lands at
        // 0.6 * 0.6 = 0.36 of h.
        Sparkles(p, w, h * 0.6f, c.Accent);
    }

    private static void Bubble(TexturePainter p, Vector2 centre, float radius, Color colour)
    {
        // The gradient's centre and the highlight both sit up and to the left, so bubbles look lit
        // from that side.
        p.FillCircle(centre, radius, Gobble.Engine.Rendering.Paint.Radial(centre - new Vector2(radius * 0.3f), radius * 1.3f, Lighten(colour, 0.5f), colour));
        p.FillCircle(centre - new Vector2(radius * 0.35f), radius * 0.22f, new Color(1, 1, 1, 0.75f));
    }

    /// <summary>
    /// The given point is the centre of the middle puff, not a corner. At scale 1 the cloud reaches
    /// 40 pixels to its left and 42 to its right, and the rounded bar fills in the base.
    /// </summary>
    private static void Cloud(TexturePainter p, Vector2 at, float scale)
    {
        var white = new Color(1, 1, 1, 0.92f);
        p.FillCircle(at, 22f * scale, white);
        p.FillCircle(at + new Vector2(24, 6) * scale, 18f * scale, white);
        p.FillCircle(at + new Vector2(-24, 8) * scale, 16f * scale, white);
        p.FillRoundedRect(new RectangleF(at.X - 38 * scale, at.Y, 78 * scale, 22 * scale), 11f * scale, white);
    }

    private static void Rays(TexturePainter p, Vector2 centre, float length, Color colour)
    {
        for (var i = 0; i < 12; i++)
        {
            // Wedges start every 30 degrees and are about 13 degrees wide, leaving gaps of about
            // 17 for the background.
            var a = i * MathF.Tau / 12f;
            var b = a + MathF.Tau / 28f;
            p.FillPolygon([centre, centre + new Vector2(MathF.Cos(a), MathF.Sin(a)) * length, centre + new Vector2(MathF.Cos(b), MathF.Sin(b)) * length], colour);
        }
    }

    private static void Sparkles(TexturePainter p, float w, float h, Color colour)
    {
        // The first two numbers are fractions of the area passed in, the third is a radius in
        // pixels that does not scale with it.
        foreach (var (x, y, r) in new[] { (0.12f, 0.2f, 14f), (0.86f, 0.46f, 10f), (0.2f, 0.6f, 8f), (0.74f, 0.08f, 9f) })
            p.FillStar(new Vector2(w * x, h * y), 4, r, r * 0.3f, colour);
    }

    private static void Badge(TexturePainter p, Vector2 centre, float radius, Color fill, Color ink)
    {
        // Layers go from the outside in, each smaller than the last, so every rim stays visible:
        // for radius 44 the disc is about 27 and the inner star about 20.
        p.FillStar(centre, 12, radius, radius * 0.8f, fill);
        p.FillCircle(centre, radius * 0.62f, Lighten(fill, 0.35f));
        p.FillStar(centre, 5, radius * 0.45f, radius * 0.2f, ink);
    }

    /// <summary>
    /// An amount of 0 keeps the colour and 1 gives white; a channel of 0.2 with amount 0.5 becomes
    /// 0.6.
    /// </summary>
    private static Color Lighten(Color c, float amount) => Color.Lerp(c, Color.White, amount);
}
