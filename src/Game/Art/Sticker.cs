using System.Numerics;
using Gobble.Engine;
using Gobble.Engine.Rendering;

namespace Gobble.Art;

/// <summary>
/// A flat picture in the game's sticker style, drawn in code: the shapes added are painted twice, first grown by the
/// outline width in the outline colour, then in their own paints, so every icon gets the same dark contour; details
/// (seeds, sprinkles, highlights) go on top without one.
/// </summary>
internal sealed class Sticker
{
    private readonly List<(Action<TexturePainter, float, Paint?> Draw, bool Outlined)> _shapes = new();

    public Sticker(int size = 128, float outline = 5f)
    {
        Size = size;
        Outline = outline;
    }

    public int Size { get; }

    public float Outline { get; }

    public static readonly Color OutlineColor = Color.FromHex("#3B2440");

    /// <summary>Scale from the 128-unit drawing grid to the picture's pixels.</summary>
    private float K => Size / 128f;

    public Sticker Circle(float x, float y, float r, Paint paint, bool outlined = true) =>
        Add((p, grow, over) => p.FillCircle(new Vector2(x, y) * K, r * K + grow, over ?? paint), outlined);

    public Sticker Ellipse(float x, float y, float rx, float ry, Paint paint, bool outlined = true, float rotationDegrees = 0f) =>
        Polygon(EllipsePoints(x, y, rx, ry, 0f, 360f, 40, rotationDegrees), paint, outlined);

    public Sticker RoundRect(float x, float y, float w, float h, float radius, Paint paint, bool outlined = true) =>
        Add((p, grow, over) => p.FillRoundedRect(new RectangleF(x * K - grow, y * K - grow, w * K + 2f * grow, h * K + 2f * grow), radius * K + grow, over ?? paint),
            outlined);

    public Sticker Ring(float x, float y, float inner, float outer, Paint paint, bool outlined = true, float start = 0f, float sweep = 360f) =>
        Add((p, grow, over) => p.FillRing(new Vector2(x, y) * K, MathF.Max(0f, inner * K - grow), outer * K + grow, over ?? paint, start, sweep), outlined);

    public Sticker Line(float x0, float y0, float x1, float y1, float width, Paint paint, bool outlined = true) =>
        Add((p, grow, over) => p.FillLine(new Vector2(x0, y0) * K, new Vector2(x1, y1) * K, width * K + 2f * grow, over ?? paint), outlined);

    /// <summary>A filled outline in grid units.</summary>
    public Sticker Polygon(IReadOnlyList<Vector2> points, Paint paint, bool outlined = true)
    {
        var scaled = points.Select(q => q * K).ToArray();
        return Add((p, grow, over) =>
        {
            if (grow > 0f) p.StrokePolygon(scaled, grow * 2f, over ?? paint);
            p.FillPolygon(scaled, over ?? paint);
        }, outlined);
    }

    /// <summary>Points of an ellipse (or an arc of it, degrees clockwise from +x on the picture), in grid units.</summary>
    public static Vector2[] EllipsePoints(float x, float y, float rx, float ry, float fromDegrees, float toDegrees, int steps, float rotationDegrees = 0f)
    {
        var points = new Vector2[steps + (MathF.Abs(toDegrees - fromDegrees) >= 360f ? 0 : 1)];
        var turn = rotationDegrees * MathUtil.DEG_TO_RAD;
        for (var i = 0; i < points.Length; i++)
        {
            var a = (fromDegrees + (toDegrees - fromDegrees) * i / steps) * MathUtil.DEG_TO_RAD;
            var local = new Vector2(MathF.Cos(a) * rx, MathF.Sin(a) * ry);
            points[i] = new Vector2(x + local.X * MathF.Cos(turn) - local.Y * MathF.Sin(turn), y + local.X * MathF.Sin(turn) + local.Y * MathF.Cos(turn));
        }
        return points;
    }

    public Texture ToTexture(string name)
    {
        // The contour layer once; it goes down twice, as a soft drop shadow and then as itself, below the shapes.
        var contour = new TexturePainter(Size, Size);
        var grow = Outline * K;
        foreach (var (draw, outlined) in _shapes)
        {
            if (outlined) draw(contour, grow, OutlineColor);
        }
        var layer = contour.ToTexture();
        var final = new TexturePainter(Size, Size);
        Blit(layer, final, (int)MathF.Round(3f * K), 0.22f);
        Blit(layer, final, 0, 1f);
        foreach (var (draw, _) in _shapes) draw(final, 0f, null);
        return final.ToTexture(name);
    }

    private Sticker Add(Action<TexturePainter, float, Paint?> draw, bool outlined)
    {
        _shapes.Add((draw, outlined));
        return this;
    }

    /// <summary>Blends <paramref name="layer"/> over the painter, moved down by <paramref name="drop"/> pixels, its alpha times <paramref name="alpha"/>.</summary>
    private static void Blit(Texture layer, TexturePainter target, int drop, float alpha)
    {
        for (var y = 0; y + drop < layer.Height; y++)
        {
            for (var x = 0; x < layer.Width; x++)
            {
                var c = layer.GetPixel(x, y);
                if (c.A > 0f) target.FillRect(new RectangleF(x, y + drop, 1, 1), c with { A = c.A * alpha });
            }
        }
    }
}
