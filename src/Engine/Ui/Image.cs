using System.Numerics;
using Gobble.Engine.Rendering;

namespace Gobble.Engine.Ui;

/// <summary>
/// Draws a sprite (or plain colour without one) in its rectangle: stretched, nine-sliced (corners kept, edges and
/// centre stretched; for rounded panels and buttons), or filled to a fraction horizontally, vertically or radially.
/// </summary>
public class Image : Graphic
{
    public enum ImageType
    {
        Simple,
        Sliced,
        Filled,
    }

    public enum FillMethod
    {
        Horizontal,
        Vertical,
        Radial360,
    }

    public enum OriginHorizontal
    {
        Left,
        Right,
    }

    public enum OriginVertical
    {
        Bottom,
        Top,
    }

    public enum Origin360
    {
        Bottom,
        Right,
        Top,
        Left,
    }

    [SerializeField] private Sprite? _sprite;
    [SerializeField] private ImageType _type;
    [SerializeField] private bool _preserveAspect;
    [SerializeField] private bool _fillCenter = true;
    [SerializeField] private FillMethod _fillMethod = FillMethod.Radial360;
    [SerializeField] private int _fillOrigin = (int)Origin360.Top;
    [SerializeField] private bool _fillClockwise = true;
    [SerializeField] private float _fillAmount = 1f;
    [SerializeField] private float _pixelsPerUnitMultiplier = 1f;

    private readonly List<Vector2> _fan = new(8);

    public Sprite? Sprite
    {
        get => _sprite;
        set => _sprite = value;
    }

    public ImageType Type
    {
        get => _type;
        set => _type = value;
    }

    /// <summary>Draws the sprite at its own aspect ratio inside the rectangle (placed by the pivot).</summary>
    public bool PreserveAspect
    {
        get => _preserveAspect;
        set => _preserveAspect = value;
    }

    /// <summary>Sliced images: whether the centre part is drawn.</summary>
    public bool FillCenter
    {
        get => _fillCenter;
        set => _fillCenter = value;
    }

    public FillMethod Method
    {
        get => _fillMethod;
        set => _fillMethod = value;
    }

    /// <summary>Where the fill starts: an <see cref="OriginHorizontal"/>, <see cref="OriginVertical"/> or <see cref="Origin360"/> value.</summary>
    public int FillOrigin
    {
        get => _fillOrigin;
        set => _fillOrigin = value;
    }

    public bool FillClockwise
    {
        get => _fillClockwise;
        set => _fillClockwise = value;
    }

    /// <summary>The filled fraction, 0 to 1.</summary>
    public float FillAmount
    {
        get => _fillAmount;
        set => _fillAmount = Math.Clamp(float.IsNaN(value) ? 0f : value, 0f, 1f);
    }

    /// <summary>Sliced images: sprite pixels per canvas unit of the borders (2 halves the corners).</summary>
    public float PixelsPerUnitMultiplier
    {
        get => _pixelsPerUnitMultiplier;
        set => _pixelsPerUnitMultiplier = Math.Max(0.01f, value);
    }

    /// <summary>Sizes the rectangle to the sprite's pixel size.</summary>
    public void SetNativeSize()
    {
        if (_sprite == null) return;
        var rt = RectTransform;
        rt.SetSizeWithCurrentAnchors(RectTransform.Axis.Horizontal, _sprite.Rect.Width);
        rt.SetSizeWithCurrentAnchors(RectTransform.Axis.Vertical, _sprite.Rect.Height);
    }

    protected internal override void Populate(UiMeshBuilder builder)
    {
        var rect = builder.Rect;
        var color = builder.Color;
        var texture = (object?)_sprite?.Texture;
        var uv = SpriteUv(_sprite);
        switch (_type)
        {
            case ImageType.Sliced when _sprite != null && _sprite.Border != Vector4.Zero:
                AddSliced(builder, rect, color, rect);
                break;
            case ImageType.Filled:
                rect = AspectRect(rect);
                if (_fillAmount <= 0f) break;
                if (_fillMethod == FillMethod.Radial360)
                {
                    if (_fillAmount >= 1f)
                    {
                        builder.AddRect(texture, rect, uv, color);
                        break;
                    }
                    FillGeometry.Radial(_fillAmount, (Origin360)Math.Clamp(_fillOrigin, 0, 3), _fillClockwise, _fan);
                    for (var i = 1; i + 1 < _fan.Count; i++)
                    {
                        builder.AddTriangle(texture, Map(rect, _fan[0]), Map(rect, _fan[i]), Map(rect, _fan[i + 1]),
                            MapUv(uv, _fan[0]), MapUv(uv, _fan[i]), MapUv(uv, _fan[i + 1]), color);
                    }
                }
                else if (_sprite != null && _sprite.Border != Vector4.Zero)
                {
                    // A bordered sprite keeps its corners: the sliced shape is cut at the fill line.
                    var part = FillGeometry.Linear(_fillMethod, _fillOrigin, _fillAmount);
                    AddSliced(builder, rect, color, new RectangleF(rect.X + part.X * rect.Width, rect.Y + part.Y * rect.Height,
                        part.Width * rect.Width, part.Height * rect.Height));
                }
                else
                {
                    var part = FillGeometry.Linear(_fillMethod, _fillOrigin, _fillAmount);
                    var r = new RectangleF(rect.X + part.X * rect.Width, rect.Y + part.Y * rect.Height, part.Width * rect.Width, part.Height * rect.Height);
                    var u = new RectangleF(uv.X + part.X * uv.Width, uv.Y + (1f - part.YMax) * uv.Height, part.Width * uv.Width, part.Height * uv.Height);
                    builder.AddRect(texture, r, u, color);
                }
                break;
            default:
                builder.AddRect(texture, AspectRect(rect), uv, color);
                break;
        }
    }

    /// <summary>The sprite's region as fractions of its texture (top-left origin); the whole texture without a sprite.</summary>
    internal static RectangleF SpriteUv(Sprite? sprite)
    {
        if (sprite == null) return new RectangleF(0, 0, 1, 1);
        var t = sprite.Texture;
        var r = sprite.Rect;
        return new RectangleF(r.X / t.Width, r.Y / t.Height, r.Width / t.Width, r.Height / t.Height);
    }

    private RectangleF AspectRect(RectangleF rect)
    {
        if (!_preserveAspect || _sprite == null || _sprite.Rect.Height <= 0f || rect.Height <= 0f) return rect;
        var spriteAspect = _sprite.Rect.Width / _sprite.Rect.Height;
        var rectAspect = rect.Width / rect.Height;
        var pivot = RectTransform.Pivot;
        if (spriteAspect > rectAspect)
        {
            var h = rect.Width / spriteAspect;
            return new RectangleF(rect.X, rect.Y + (rect.Height - h) * pivot.Y, rect.Width, h);
        }
        var w = rect.Height * spriteAspect;
        return new RectangleF(rect.X + (rect.Width - w) * pivot.X, rect.Y, w, rect.Height);
    }

    private void AddSliced(UiMeshBuilder builder, RectangleF rect, Color color, RectangleF keep)
    {
        var sprite = _sprite!;
        var tex = sprite.Texture;
        var b = sprite.Border; // left, bottom, right, top in sprite pixels
        var border = b / _pixelsPerUnitMultiplier;
        // Borders wider than the rectangle shrink together, as far as needed.
        var sx = border.X + border.Z > rect.Width && border.X + border.Z > 0 ? rect.Width / (border.X + border.Z) : 1f;
        var sy = border.Y + border.W > rect.Height && border.Y + border.W > 0 ? rect.Height / (border.Y + border.W) : 1f;
        border = new Vector4(border.X * sx, border.Y * sy, border.Z * sx, border.W * sy);
        var sr = sprite.Rect;
        Span<float> xs = [rect.X, rect.X + border.X, rect.XMax - border.Z, rect.XMax];
        Span<float> ys = [rect.Y, rect.Y + border.Y, rect.YMax - border.W, rect.YMax];
        Span<float> us = [sr.X / tex.Width, (sr.X + b.X) / tex.Width, (sr.XMax - b.Z) / tex.Width, sr.XMax / tex.Width];
        // Texture rows run from the top: the sprite's bottom border is at its larger v.
        Span<float> vs = [sr.YMax / tex.Height, (sr.YMax - b.Y) / tex.Height, (sr.Y + b.W) / tex.Height, sr.Y / tex.Height];
        for (var j = 0; j < 3; j++)
        {
            for (var i = 0; i < 3; i++)
            {
                if (i == 1 && j == 1 && !_fillCenter) continue;
                var r = new RectangleF(xs[i], ys[j], xs[i + 1] - xs[i], ys[j + 1] - ys[j]);
                if (r.Width <= 0f || r.Height <= 0f) continue;
                var uv = new RectangleF(us[i], vs[j + 1], us[i + 1] - us[i], vs[j] - vs[j + 1]);
                // Cut the cell to the kept part, its texture region in proportion.
                var x0 = MathF.Max(r.X, keep.X);
                var x1 = MathF.Min(r.XMax, keep.XMax);
                var y0 = MathF.Max(r.Y, keep.Y);
                var y1 = MathF.Min(r.YMax, keep.YMax);
                if (x1 <= x0 || y1 <= y0) continue;
                var cut = new RectangleF(x0, y0, x1 - x0, y1 - y0);
                var cutUv = new RectangleF(
                    uv.X + (x0 - r.X) / r.Width * uv.Width,
                    uv.Y + (r.YMax - y1) / r.Height * uv.Height,
                    (x1 - x0) / r.Width * uv.Width,
                    (y1 - y0) / r.Height * uv.Height);
                builder.AddRect(tex, cut, cutUv, color);
            }
        }
    }

    private static Vector2 Map(RectangleF r, Vector2 n) => new(r.X + n.X * r.Width, r.Y + n.Y * r.Height);

    private static Vector2 MapUv(RectangleF uv, Vector2 n) => new(uv.X + n.X * uv.Width, uv.Y + (1f - n.Y) * uv.Height);
}

/// <summary>The shapes of filled images, in the unit square (0,0 lower-left, 1,1 upper-right).</summary>
public static class FillGeometry
{
    /// <summary>The part of the unit square a horizontal or vertical fill covers.</summary>
    public static RectangleF Linear(Image.FillMethod method, int origin, float amount)
    {
        amount = Math.Clamp(amount, 0f, 1f);
        return method == Image.FillMethod.Vertical
            ? origin == (int)Image.OriginVertical.Top ? new RectangleF(0, 1 - amount, 1, amount) : new RectangleF(0, 0, 1, amount)
            : origin == (int)Image.OriginHorizontal.Right ? new RectangleF(1 - amount, 0, amount, 1) : new RectangleF(0, 0, amount, 1);
    }

    /// <summary>
    /// The pie a radial fill covers, as a fan: the centre, then the outline points in sweep order from the origin
    /// (the middle of one edge) along the square's border. Fills <paramref name="fan"/>; empty for 0.
    /// </summary>
    public static void Radial(float amount, Image.Origin360 origin, bool clockwise, List<Vector2> fan)
    {
        fan.Clear();
        amount = Math.Clamp(amount, 0f, 1f);
        if (amount <= 0f) return;
        var start = origin switch
        {
            Image.Origin360.Right => 0f,
            Image.Origin360.Top => MathF.PI / 2f,
            Image.Origin360.Left => MathF.PI,
            _ => MathF.PI * 1.5f,
        };
        var end = amount * MathF.Tau;
        var center = new Vector2(0.5f, 0.5f);
        fan.Add(center);
        fan.Add(Border(Angle(start, 0f, clockwise)));
        Span<float> sweeps = stackalloc float[4];
        var count = 0;
        for (var k = 0; k < 4; k++)
        {
            var corner = MathF.PI / 4f + k * MathF.PI / 2f;
            var sweep = clockwise ? start - corner : corner - start;
            sweep = ((sweep % MathF.Tau) + MathF.Tau) % MathF.Tau;
            if (sweep > 1e-5f && sweep < end - 1e-5f) sweeps[count++] = sweep;
        }
        sweeps[..count].Sort();
        foreach (var s in sweeps[..count]) fan.Add(Border(Angle(start, s, clockwise)));
        fan.Add(Border(Angle(start, end, clockwise)));
    }

    private static float Angle(float start, float sweep, bool clockwise) => clockwise ? start - sweep : start + sweep;

    // The point of the unit square's outline in direction angle (radians, counter-clockwise from +x) from its centre.
    private static Vector2 Border(float angle)
    {
        var d = new Vector2(MathF.Cos(angle), MathF.Sin(angle));
        var t = 0.5f / MathF.Max(MathF.Abs(d.X), MathF.Abs(d.Y));
        var p = new Vector2(0.5f, 0.5f) + d * t;
        return new Vector2(Snap(p.X), Snap(p.Y));
    }

    private static float Snap(float v) => MathF.Abs(v) < 1e-5f ? 0f : MathF.Abs(v - 1f) < 1e-5f ? 1f : MathF.Abs(v - 0.5f) < 1e-5f ? 0.5f : v;
}

/// <summary>Draws a texture, or a GPU-only texture such as a render target, stretched over its rectangle.</summary>
public class RawImage : Graphic
{
    [SerializeField] private Texture? _texture;
    [SerializeField] private RectangleF _uvRect = new(0, 0, 1, 1);

    public Texture? Texture
    {
        get => _texture;
        set => _texture = value;
    }

    /// <summary>A texture that lives on the GPU (drawn instead of <see cref="Texture"/> when set).</summary>
    public IGpuTextureSource? GpuTexture { get; set; }

    /// <summary>The region shown, as fractions of the texture from its top-left corner.</summary>
    public RectangleF UvRect
    {
        get => _uvRect;
        set => _uvRect = value;
    }

    protected internal override void Populate(UiMeshBuilder builder)
    {
        object? texture = GpuTexture != null ? GpuTexture : _texture;
        builder.AddRect(texture, builder.Rect, _uvRect, builder.Color);
    }
}
