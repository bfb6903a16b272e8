namespace Gobble.Engine.Rendering;

/// <summary>
/// An image in memory (RGBA, 8 bits a channel, rows from the top). The window's renderer uploads it to the GPU on
/// first use and again whenever <see cref="Version"/> changes; the headless host never does.
/// </summary>
public sealed class Texture : Asset
{
    public Texture(int width, int height, byte[]? pixels = null)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "A texture needs a positive size.");
        Width = width;
        Height = height;
        Pixels = pixels ?? new byte[width * height * 4];
        if (Pixels.Length != width * height * 4) throw new ArgumentException("Pixel data does not match the size.", nameof(pixels));
    }

    public int Width { get; }

    public int Height { get; }

    /// <summary>RGBA bytes, row by row from the top.</summary>
    public byte[] Pixels { get; }

    /// <summary>Bumped by <see cref="MarkChanged"/>; the renderer re-uploads when it differs from its copy.</summary>
    public int Version { get; private set; }

    /// <summary>Smooth (bilinear) rather than blocky sampling.</summary>
    public bool Smooth { get; set; } = true;

    public void MarkChanged() => Version++;

    public Color GetPixel(int x, int y)
    {
        var i = (y * Width + x) * 4;
        return Color.FromBytes(Pixels[i], Pixels[i + 1], Pixels[i + 2], Pixels[i + 3]);
    }

    public void SetPixel(int x, int y, Color c)
    {
        var i = (y * Width + x) * 4;
        Pixels[i] = Color.ToByte(c.R);
        Pixels[i + 1] = Color.ToByte(c.G);
        Pixels[i + 2] = Color.ToByte(c.B);
        Pixels[i + 3] = Color.ToByte(c.A);
    }

    /// <summary>
    /// Whether every pixel a drawing of the region <paramref name="uv"/> (fractions from the top-left corner) can
    /// sample is opaque: the region and one pixel round it (smooth sampling reaches that far), or the whole texture
    /// where the region goes past its edge (it repeats). The last answer is kept until the region or the pixels change.
    /// </summary>
    internal bool IsOpaqueWithin(RectangleF uv)
    {
        var whole = uv.X < 0f || uv.Y < 0f || uv.XMax > 1f || uv.YMax > 1f || !float.IsFinite(uv.Width) || !float.IsFinite(uv.Height);
        var x0 = whole ? 0 : Math.Max(0, (int)MathF.Floor(uv.X * Width) - 1);
        var y0 = whole ? 0 : Math.Max(0, (int)MathF.Floor(uv.Y * Height) - 1);
        var x1 = whole ? Width : Math.Min(Width, (int)MathF.Ceiling(uv.XMax * Width) + 1);
        var y1 = whole ? Height : Math.Min(Height, (int)MathF.Ceiling(uv.YMax * Height) + 1);
        var region = (x0, y0, x1, y1);
        if (_opacity is { } known && known.Version == Version && known.Region == region) return known.Opaque;
        var opaque = true;
        for (var y = y0; y < y1 && opaque; y++)
        {
            for (var i = (y * Width + x0) * 4 + 3; i < (y * Width + x1) * 4; i += 4)
            {
                if (Pixels[i] == 255) continue;
                opaque = false;
                break;
            }
        }
        _opacity = (Version, region, opaque);
        return opaque;
    }

    private (int Version, (int, int, int, int) Region, bool Opaque)? _opacity;

    /// <summary>Set by the renderer: its handle of the uploaded copy.</summary>
    internal object? GpuHandle { get; set; }

    internal int GpuVersion { get; set; } = -1;
}

/// <summary>A region of a texture drawn as a picture, with a pivot (0..1 in the region) and optional nine-slice borders.</summary>
public sealed class Sprite : Asset
{
    public Sprite(Texture texture, RectangleF rect, System.Numerics.Vector2 pivot, System.Numerics.Vector4 border = default)
    {
        Texture = texture;
        Rect = rect;
        Pivot = pivot;
        Border = border;
    }

    public Texture Texture { get; }

    /// <summary>The region in texture pixels (x, y from the top-left).</summary>
    public RectangleF Rect { get; }

    public System.Numerics.Vector2 Pivot { get; }

    /// <summary>Nine-slice borders in pixels: left, bottom, right, top.</summary>
    public System.Numerics.Vector4 Border { get; }

    /// <summary>A sprite over a whole texture with its pivot in the centre.</summary>
    public static Sprite Create(Texture texture, string name = "") =>
        new(texture, new RectangleF(0, 0, texture.Width, texture.Height), new System.Numerics.Vector2(0.5f, 0.5f)) { Name = name };
}

/// <summary>A rectangle of floats (x, y of one corner, width, height).</summary>
public readonly record struct RectangleF(float X, float Y, float Width, float Height)
{
    public float XMax => X + Width;

    public float YMax => Y + Height;

    public bool Contains(System.Numerics.Vector2 p) => p.X >= X && p.X <= XMax && p.Y >= Y && p.Y <= YMax;

    public static RectangleF FromCorners(System.Numerics.Vector2 min, System.Numerics.Vector2 max) => new(min.X, min.Y, max.X - min.X, max.Y - min.Y);
}
