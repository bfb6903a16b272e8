using System.Numerics;
using Gobble.Engine.Rendering;

namespace Gobble.Engine.Ui;

/// <summary>
/// Finds the last draw command that paints the whole window with opaque colour (a full-window advert's background):
/// nothing drawn before it can be seen, neither earlier commands nor the 3D scene, so the renderer skips them. On
/// software GL each full-window layer costs milliseconds at a large window.
/// </summary>
public static class UiCover
{
    /// <summary>The index of the last covering command in <paramref name="commands"/>, or -1 when none covers the window.</summary>
    public static int LastCover(IReadOnlyList<UiDrawCommand> commands, float windowWidth, float windowHeight)
    {
        for (var i = commands.Count - 1; i >= 0; i--)
        {
            if (Covers(commands[i], windowWidth, windowHeight)) return i;
        }
        return -1;
    }

    private static bool Covers(in UiDrawCommand c, float width, float height)
    {
        if (c.Kind != UiDrawKind.Quad || Color.ToByte(c.Color.A) != 255) return false;
        if (c.Clip is { } clip && (clip.X > 0f || clip.Y > 0f || clip.XMax < width || clip.YMax < height)) return false;
        // Corners all in one place or on one line would pass the test below for any point.
        if (MathF.Abs(Area(c)) < 0.999f * width * height) return false;
        if (!Contains(c, new Vector2(0f, 0f)) || !Contains(c, new Vector2(width, 0f))
            || !Contains(c, new Vector2(0f, height)) || !Contains(c, new Vector2(width, height))) return false;
        return c.Texture switch
        {
            null => true,
            Texture texture => texture.IsOpaqueWithin(UvBounds(c)),
            // A picture made on the GPU (a render texture, a video frame) may hold transparency.
            _ => false,
        };
    }

    // A convex quad (its corners round the outline, either way) holds the point when the point is on the same side of every edge.
    private static bool Contains(in UiDrawCommand c, Vector2 p)
    {
        var a = Side(c.P0, c.P1, p);
        var b = Side(c.P1, c.P2, p);
        var d = Side(c.P2, c.P3, p);
        var e = Side(c.P3, c.P0, p);
        return (a >= 0f && b >= 0f && d >= 0f && e >= 0f) || (a <= 0f && b <= 0f && d <= 0f && e <= 0f);
    }

    private static float Area(in UiDrawCommand c) =>
        0.5f * (Cross(c.P0, c.P1) + Cross(c.P1, c.P2) + Cross(c.P2, c.P3) + Cross(c.P3, c.P0));

    private static float Cross(Vector2 a, Vector2 b) => a.X * b.Y - b.X * a.Y;

    private static float Side(Vector2 from, Vector2 to, Vector2 p) => (to.X - from.X) * (p.Y - from.Y) - (to.Y - from.Y) * (p.X - from.X);

    private static RectangleF UvBounds(in UiDrawCommand c)
    {
        var min = Vector2.Min(Vector2.Min(c.Uv0, c.Uv1), Vector2.Min(c.Uv2, c.Uv3));
        var max = Vector2.Max(Vector2.Max(c.Uv0, c.Uv1), Vector2.Max(c.Uv2, c.Uv3));
        return RectangleF.FromCorners(min, max);
    }
}
