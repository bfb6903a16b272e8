using System.Numerics;

namespace Gobble.Engine.Rendering;

/// <summary>A colour that may vary over the picture: solid, or a linear or radial gradient.</summary>
public abstract record Paint
{
    public abstract Color At(Vector2 p);

    public static implicit operator Paint(Color color) => new SolidPaint(color);

    public static Paint Linear(Vector2 from, Vector2 to, Color start, Color end) => new LinearGradientPaint(from, to, start, end);

    public static Paint Radial(Vector2 center, float radius, Color inner, Color outer) => new RadialGradientPaint(center, radius, inner, outer);
}

public sealed record SolidPaint(Color Color) : Paint
{
    public override Color At(Vector2 p) => Color;
}

/// <summary>From <paramref name="Start"/> at <paramref name="From"/> to <paramref name="End"/> at <paramref name="To"/>, constant beyond.</summary>
public sealed record LinearGradientPaint(Vector2 From, Vector2 To, Color Start, Color End) : Paint
{
    public override Color At(Vector2 p)
    {
        var d = To - From;
        var len2 = d.LengthSquared();
        var t = len2 <= 0f ? 0f : Vector2.Dot(p - From, d) / len2;
        return Color.Lerp(Start, End, t);
    }
}

public sealed record RadialGradientPaint(Vector2 Center, float Radius, Color Inner, Color Outer) : Paint
{
    public override Color At(Vector2 p) => Color.Lerp(Inner, Outer, Radius <= 0f ? 1f : Vector2.Distance(p, Center) / Radius);
}

/// <summary>
/// Draws shapes into a picture on the CPU, for sprites made in code (coins, stars, gears, icons, panels). Pixel
/// coordinates run from the top-left corner, y down. Edges are anti-aliased: each pixel is covered by how far its
/// centre lies inside the shape's outline, and shapes blend over what was drawn before.
/// </summary>
public sealed class TexturePainter
{
    private readonly float[] _rgba;

    public TexturePainter(int width, int height)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "A picture needs a positive size.");
        Width = width;
        Height = height;
        _rgba = new float[width * height * 4];
    }

    public int Width { get; }

    public int Height { get; }

    public Vector2 Center => new(Width / 2f, Height / 2f);

    public Color GetPixel(int x, int y)
    {
        var i = (y * Width + x) * 4;
        return new Color(_rgba[i], _rgba[i + 1], _rgba[i + 2], _rgba[i + 3]);
    }

    public TexturePainter Clear(Color color)
    {
        for (var i = 0; i < _rgba.Length; i += 4)
        {
            _rgba[i] = color.R;
            _rgba[i + 1] = color.G;
            _rgba[i + 2] = color.B;
            _rgba[i + 3] = color.A;
        }
        return this;
    }

    public TexturePainter FillRect(RectangleF rect, Paint paint) =>
        FillRoundedRect(rect, 0f, paint);

    public TexturePainter FillCircle(Vector2 center, float radius, Paint paint) =>
        Shade(Box(center, radius), paint, p => Vector2.Distance(p, center) - radius);

    /// <summary>A circle outline <paramref name="width"/> pixels wide, centred on the radius.</summary>
    public TexturePainter StrokeCircle(Vector2 center, float radius, float width, Paint paint) =>
        Shade(Box(center, radius + width), paint, p => MathF.Abs(Vector2.Distance(p, center) - radius) - width / 2f);

    /// <summary>
    /// A ring between two radii, or an arc of it: <paramref name="sweepDegrees"/> from <paramref name="startDegrees"/>
    /// (0 = up, clockwise on the picture).
    /// </summary>
    public TexturePainter FillRing(Vector2 center, float innerRadius, float outerRadius, Paint paint, float startDegrees = 0f, float sweepDegrees = 360f)
    {
        var mid = (innerRadius + outerRadius) / 2f;
        var half = (outerRadius - innerRadius) / 2f;
        var full = MathF.Abs(sweepDegrees) >= 360f;
        var start = startDegrees * MathF.PI / 180f;
        var sweep = sweepDegrees * MathF.PI / 180f;
        var a = Direction(start);
        var b = Direction(start + sweep);
        return Shade(Box(center, outerRadius), paint, p =>
        {
            var d = MathF.Abs(Vector2.Distance(p, center) - mid) - half;
            if (full) return d;
            var v = p - center;
            if (InSweep(v, start, sweep)) return d;
            // Outside the arc: the distance to the nearer end edge.
            var edge = MathF.Min(RayDistance(v, a), RayDistance(v, b));
            return MathF.Max(d, edge);
        });
    }

    public TexturePainter FillRoundedRect(RectangleF rect, float radius, Paint paint) =>
        Shade(Grow(rect, 1f), paint, p => RoundedRectDistance(p, rect, radius));

    /// <summary>An outline inside the rounded rectangle's edge, <paramref name="width"/> pixels wide.</summary>
    public TexturePainter StrokeRoundedRect(RectangleF rect, float radius, float width, Paint paint) =>
        Shade(Grow(rect, 1f), paint, p =>
        {
            var d = RoundedRectDistance(p, rect, radius);
            return MathF.Max(d, -d - width);
        });

    /// <summary>A filled outline (non-zero winding: holes need their points in the other direction).</summary>
    public TexturePainter FillPolygon(IReadOnlyList<Vector2> points, Paint paint) => FillContours([points], paint);

    /// <summary>Several closed outlines filled together (non-zero winding), such as a glyph with holes.</summary>
    public TexturePainter FillContours(IReadOnlyList<IReadOnlyList<Vector2>> contours, Paint paint) =>
        ShadeContours(contours, 0f, paint);

    /// <summary>An outline along the shape's edge, <paramref name="width"/> pixels wide (half inside, half outside).</summary>
    public TexturePainter StrokeContours(IReadOnlyList<IReadOnlyList<Vector2>> contours, float width, Paint paint) =>
        ShadeContours(contours, width, paint);

    public TexturePainter StrokePolygon(IReadOnlyList<Vector2> points, float width, Paint paint) => StrokeContours([points], width, paint);

    /// <summary>
    /// Text in a font face, its first line's top-left at <paramref name="topLeft"/> (one line; no tags), for sprites
    /// such as count-down digits. With <paramref name="outlineWidth"/> an outline of <paramref name="outline"/> is drawn
    /// first, behind the letters.
    /// </summary>
    public TexturePainter FillText(Gobble.Engine.Ui.FontFace face, string text, Vector2 topLeft, float size, Paint paint,
        float outlineWidth = 0f, Paint? outline = null)
    {
        var contours = new List<IReadOnlyList<Vector2>>();
        var pen = topLeft;
        foreach (var rune in text.EnumerateRunes())
        {
            contours.AddRange(face.Outline(rune.Value, size, pen));
            pen.X += face.Advance(face.Resolve(rune.Value)) * size;
        }
        if (contours.Count == 0) return this;
        if (outlineWidth > 0f && outline != null) StrokeContours(contours, outlineWidth * 2f, outline);
        return FillContours(contours, paint);
    }

    /// <summary>The width and height text takes in <see cref="FillText"/>.</summary>
    public static Vector2 MeasureText(Gobble.Engine.Ui.FontFace face, string text, float size) =>
        new(text.EnumerateRunes().Sum(r => face.Advance(face.Resolve(r.Value))) * size, size);

    /// <summary>A line with round ends.</summary>
    public TexturePainter FillLine(Vector2 from, Vector2 to, float width, Paint paint)
    {
        var box = RectangleF.FromCorners(Vector2.Min(from, to) - new Vector2(width), Vector2.Max(from, to) + new Vector2(width));
        return Shade(box, paint, p => SegmentDistance(p, from, to) - width / 2f);
    }

    /// <summary>A star of <paramref name="points"/> tips, the first pointing up (turned by <paramref name="rotationDegrees"/>).</summary>
    public TexturePainter FillStar(Vector2 center, int points, float outerRadius, float innerRadius, Paint paint, float rotationDegrees = 0f) =>
        FillPolygon(StarPoints(center, points, outerRadius, innerRadius, rotationDegrees), paint);

    /// <summary>The outline of a star, for filling or stroking.</summary>
    public static Vector2[] StarPoints(Vector2 center, int points, float outerRadius, float innerRadius, float rotationDegrees = 0f)
    {
        points = Math.Max(2, points);
        var result = new Vector2[points * 2];
        for (var i = 0; i < result.Length; i++)
        {
            var angle = (rotationDegrees * MathF.PI / 180f) + i * MathF.PI / points;
            result[i] = center + Direction(angle) * (i % 2 == 0 ? outerRadius : innerRadius);
        }
        return result;
    }

    /// <summary>A regular polygon with its first corner up.</summary>
    public static Vector2[] RegularPolygon(Vector2 center, int sides, float radius, float rotationDegrees = 0f)
    {
        sides = Math.Max(3, sides);
        var result = new Vector2[sides];
        for (var i = 0; i < sides; i++) result[i] = center + Direction((rotationDegrees * MathF.PI / 180f) + i * MathF.Tau / sides) * radius;
        return result;
    }

    /// <summary>
    /// The outline of a gear: <paramref name="teeth"/> flat-topped teeth between <paramref name="rootRadius"/> and
    /// <paramref name="tipRadius"/>. Fill it with <see cref="Circle"/> reversed as a second contour to cut the hole.
    /// </summary>
    public static Vector2[] GearPoints(Vector2 center, int teeth, float rootRadius, float tipRadius)
    {
        teeth = Math.Max(3, teeth);
        var result = new List<Vector2>(teeth * 4);
        var step = MathF.Tau / teeth;
        for (var i = 0; i < teeth; i++)
        {
            var a = i * step;
            // Tooth sides lean in a little so the tips are narrower than the gaps' bottoms.
            result.Add(center + Direction(a - step * 0.30f) * rootRadius);
            result.Add(center + Direction(a - step * 0.18f) * tipRadius);
            result.Add(center + Direction(a + step * 0.18f) * tipRadius);
            result.Add(center + Direction(a + step * 0.30f) * rootRadius);
        }
        return result.ToArray();
    }

    /// <summary>A circle as an outline of <paramref name="segments"/> points, clockwise on the picture or, reversed, counter-clockwise (a hole).</summary>
    public static Vector2[] Circle(Vector2 center, float radius, int segments = 64, bool reversed = false)
    {
        var result = new Vector2[Math.Max(8, segments)];
        for (var i = 0; i < result.Length; i++)
        {
            var k = reversed ? result.Length - i : i;
            result[i] = center + Direction(k * MathF.Tau / result.Length) * radius;
        }
        return result;
    }

    /// <summary>A copy of the picture as a texture (colour spread under transparent pixels so smooth sampling shows no dark fringe).</summary>
    public Texture ToTexture(string name = "")
    {
        var bytes = new byte[Width * Height * 4];
        for (var i = 0; i < _rgba.Length; i++) bytes[i] = Color.ToByte(_rgba[i]);
        BleedColour(bytes);
        return new Texture(Width, Height, bytes) { Name = name };
    }

    private TexturePainter Shade(RectangleF box, Paint paint, Func<Vector2, float> distance)
    {
        var x0 = Math.Max(0, (int)MathF.Floor(box.X));
        var y0 = Math.Max(0, (int)MathF.Floor(box.Y));
        var x1 = Math.Min(Width, (int)MathF.Ceiling(box.XMax));
        var y1 = Math.Min(Height, (int)MathF.Ceiling(box.YMax));
        for (var y = y0; y < y1; y++)
        {
            for (var x = x0; x < x1; x++)
            {
                var p = new Vector2(x + 0.5f, y + 0.5f);
                var coverage = Math.Clamp(0.5f - distance(p), 0f, 1f);
                if (coverage <= 0f) continue;
                var c = paint.At(p);
                Blend(x, y, c with { A = c.A * coverage });
            }
        }
        return this;
    }

    /// <summary>
    /// Fills (<paramref name="strokeWidth"/> 0) or strokes outlines. A pixel's coverage depends on its distance to the
    /// outline only within a band round it; elsewhere it is wholly in or out. So the distance is measured only in that
    /// band (each segment visits the pixels near it), and inside or out comes from each row's crossings: the picture
    /// is the one a distance to every segment from every pixel would give, at a fraction of the work.
    /// </summary>
    private TexturePainter ShadeContours(IReadOnlyList<IReadOnlyList<Vector2>> contours, float strokeWidth, Paint paint)
    {
        var box = ContoursBox(contours, MathF.Max(1f, strokeWidth));
        var x0 = Math.Max(0, (int)MathF.Floor(box.X));
        var y0 = Math.Max(0, (int)MathF.Floor(box.Y));
        var x1 = Math.Min(Width, (int)MathF.Ceiling(box.XMax));
        var y1 = Math.Min(Height, (int)MathF.Ceiling(box.YMax));
        if (x1 <= x0 || y1 <= y0) return this;
        var w = x1 - x0;
        var h = y1 - y0;
        var stroke = strokeWidth > 0f;
        // Beyond this distance from the outline a filled pixel is wholly in or out, a stroked one wholly out.
        var band = stroke ? strokeWidth / 2f + 1f : 1f;
        var near = new float[w * h];
        Array.Fill(near, float.PositiveInfinity);
        foreach (var points in contours)
        {
            var n = points.Count;
            for (int i = 0, j = n - 1; i < n; j = i++) MarkNear(near, x0, y0, w, h, points[j], points[i], band);
        }

        var crossings = new List<(float X, int Direction, Vector2 A, Vector2 B)>();
        for (var y = y0; y < y1; y++)
        {
            var py = y + 0.5f;
            RowCrossings(contours, py, crossings);
            var row = (y - y0) * w;
            for (var x = x0; x < x1; x++)
            {
                var p = new Vector2(x + 0.5f, py);
                var distance = near[row + x - x0];
                float coverage;
                if (distance < band)
                {
                    var signed = ExactWinding(crossings, p) != 0 ? -distance : distance;
                    coverage = Math.Clamp(0.5f - (stroke ? MathF.Abs(signed) - strokeWidth / 2f : signed), 0f, 1f);
                }
                else
                {
                    coverage = !stroke && RowWinding(crossings, p.X) != 0 ? 1f : 0f;
                }
                if (coverage <= 0f) continue;
                var c = paint.At(p);
                Blend(x, y, c with { A = c.A * coverage });
            }
        }
        return this;
    }

    /// <summary>Lowers the recorded distance of every pixel within <paramref name="band"/> of the segment.</summary>
    private static void MarkNear(float[] near, int x0, int y0, int w, int h, Vector2 a, Vector2 b, float band)
    {
        var min = Vector2.Min(a, b) - new Vector2(band);
        var max = Vector2.Max(a, b) + new Vector2(band);
        var sx = Math.Max(0, (int)MathF.Floor(min.X - 0.5f) - x0);
        var ex = Math.Min(w - 1, (int)MathF.Ceiling(max.X - 0.5f) - x0);
        var sy = Math.Max(0, (int)MathF.Floor(min.Y - 0.5f) - y0);
        var ey = Math.Min(h - 1, (int)MathF.Ceiling(max.Y - 0.5f) - y0);
        for (var y = sy; y <= ey; y++)
        {
            var row = y * w;
            for (var x = sx; x <= ex; x++)
            {
                var d = SegmentDistance(new Vector2(x0 + x + 0.5f, y0 + y + 0.5f), a, b);
                if (d < near[row + x]) near[row + x] = d;
            }
        }
    }

    /// <summary>The edges a row of pixel centres at <paramref name="py"/> crosses, with where and which way (by the rule of the winding count).</summary>
    private static void RowCrossings(IReadOnlyList<IReadOnlyList<Vector2>> contours, float py,
        List<(float X, int Direction, Vector2 A, Vector2 B)> crossings)
    {
        crossings.Clear();
        foreach (var points in contours)
        {
            var n = points.Count;
            for (int i = 0, j = n - 1; i < n; j = i++)
            {
                var a = points[j];
                var b = points[i];
                var up = a.Y <= py && b.Y > py;
                if (!up && !(a.Y > py && b.Y <= py)) continue;
                var x = a.X + (b.X - a.X) * (py - a.Y) / (b.Y - a.Y);
                crossings.Add((x, up ? 1 : -1, a, b));
            }
        }
    }

    // A pixel left of a crossing counts it: upward edges +1, downward -1.
    private static int RowWinding(List<(float X, int Direction, Vector2 A, Vector2 B)> crossings, float px)
    {
        var winding = 0;
        foreach (var c in crossings)
        {
            if (px < c.X) winding += c.Direction;
        }
        return winding;
    }

    // Near the outline the side is taken by the same cross products as the distance-to-every-segment rule.
    private static int ExactWinding(List<(float X, int Direction, Vector2 A, Vector2 B)> crossings, Vector2 p)
    {
        var winding = 0;
        foreach (var (_, direction, a, b) in crossings)
        {
            var cross = Cross(b - a, p - a);
            if (direction > 0 && cross > 0) winding++;
            else if (direction < 0 && cross < 0) winding--;
        }
        return winding;
    }

    private void Blend(int x, int y, Color src)
    {
        var i = (y * Width + x) * 4;
        var da = _rgba[i + 3];
        var outA = src.A + da * (1f - src.A);
        if (outA <= 0f) return;
        var k = da * (1f - src.A);
        _rgba[i] = (src.R * src.A + _rgba[i] * k) / outA;
        _rgba[i + 1] = (src.G * src.A + _rgba[i + 1] * k) / outA;
        _rgba[i + 2] = (src.B * src.A + _rgba[i + 2] * k) / outA;
        _rgba[i + 3] = outA;
    }

    private void BleedColour(byte[] bytes)
    {
        for (var pass = 0; pass < 2; pass++)
        {
            var source = (byte[])bytes.Clone();
            for (var y = 0; y < Height; y++)
            {
                for (var x = 0; x < Width; x++)
                {
                    var i = (y * Width + x) * 4;
                    if (source[i + 3] != 0) continue;
                    int r = 0, g = 0, b = 0, n = 0;
                    for (var dy = -1; dy <= 1; dy++)
                    {
                        for (var dx = -1; dx <= 1; dx++)
                        {
                            int nx = x + dx, ny = y + dy;
                            if (nx < 0 || ny < 0 || nx >= Width || ny >= Height) continue;
                            var j = (ny * Width + nx) * 4;
                            if (source[j + 3] == 0 && (source[j] | source[j + 1] | source[j + 2]) == 0) continue;
                            r += source[j];
                            g += source[j + 1];
                            b += source[j + 2];
                            n++;
                        }
                    }
                    if (n == 0) continue;
                    bytes[i] = (byte)(r / n);
                    bytes[i + 1] = (byte)(g / n);
                    bytes[i + 2] = (byte)(b / n);
                }
            }
        }
    }

    private static Vector2 Direction(float angle) => new(MathF.Sin(angle), -MathF.Cos(angle));

    private static bool InSweep(Vector2 v, float start, float sweep)
    {
        var angle = MathF.Atan2(v.X, -v.Y);
        var rel = sweep >= 0 ? angle - start : start - angle;
        rel = ((rel % MathF.Tau) + MathF.Tau) % MathF.Tau;
        return rel <= MathF.Abs(sweep);
    }

    private static float RayDistance(Vector2 v, Vector2 dir)
    {
        var t = MathF.Max(0f, Vector2.Dot(v, dir));
        return Vector2.Distance(v, dir * t);
    }

    private static float RoundedRectDistance(Vector2 p, RectangleF rect, float radius)
    {
        var half = new Vector2(rect.Width, rect.Height) / 2f;
        radius = Math.Clamp(radius, 0f, MathF.Min(half.X, half.Y));
        var c = new Vector2(rect.X, rect.Y) + half;
        var q = Vector2.Abs(p - c) - (half - new Vector2(radius));
        return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f) - radius;
    }

    private static float SegmentDistance(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        var len2 = ab.LengthSquared();
        var t = len2 <= 0f ? 0f : Math.Clamp(Vector2.Dot(p - a, ab) / len2, 0f, 1f);
        return Vector2.Distance(p, a + ab * t);
    }

    private static float Cross(Vector2 a, Vector2 b) => a.X * b.Y - a.Y * b.X;

    private static RectangleF Box(Vector2 center, float radius) =>
        new(center.X - radius - 1f, center.Y - radius - 1f, radius * 2f + 2f, radius * 2f + 2f);

    private static RectangleF Grow(RectangleF r, float by) => new(r.X - by, r.Y - by, r.Width + by * 2f, r.Height + by * 2f);

    private static RectangleF ContoursBox(IReadOnlyList<IReadOnlyList<Vector2>> contours, float margin)
    {
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var points in contours)
        {
            foreach (var p in points)
            {
                min = Vector2.Min(min, p);
                max = Vector2.Max(max, p);
            }
        }
        if (min.X > max.X) return default;
        return RectangleF.FromCorners(min - new Vector2(margin + 1f), max + new Vector2(margin + 1f));
    }
}
