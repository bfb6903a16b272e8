using System.Numerics;
using Gobble.Engine.Rendering;
using Gobble.Engine.Tweens;

namespace Gobble.Engine.Ui;

/// <summary>
/// Something a canvas draws in its rectangle: an image, a raw texture or a text. With <see cref="RaycastTarget"/> it
/// also catches the pointer, even where it is fully transparent (a clear full-screen image blocks what lies behind).
/// </summary>
public abstract class Graphic : Component, IHasColor
{
    [SerializeField] private Color _color = Color.White;
    [SerializeField] private bool _raycastTarget = true;

    public virtual Color Color
    {
        get => _color;
        set => _color = value;
    }

    public bool RaycastTarget
    {
        get => _raycastTarget;
        set => _raycastTarget = value;
    }

    public RectTransform RectTransform => Transform as RectTransform
        ?? throw new InvalidOperationException($"'{Name}' draws UI and needs a RectTransform (create it with GameObject.Create<RectTransform>).");

    /// <summary>The canvas this graphic is drawn by, or null outside any canvas.</summary>
    public Canvas? Canvas => GetComponentInParent<Canvas>();

    /// <summary>Multiplies the colour while drawing; buttons set it for their pressed and disabled looks.</summary>
    internal Color StateTint { get; set; } = Color.White;

    /// <summary>Whether a screen point inside the rectangle counts as a hit (a shape can refuse its corners).</summary>
    public virtual bool IsRaycastLocationValid(Vector2 screenPoint) => true;

    /// <summary>Adds what this graphic draws, in its rectangle's own space.</summary>
    protected internal abstract void Populate(UiMeshBuilder builder);

    /// <summary>The colour drawn: own colour, state tint and the alpha of the groups above.</summary>
    internal Color DrawColor(float groupAlpha)
    {
        var c = _color * StateTint;
        return c with { A = c.A * groupAlpha };
    }
}

/// <summary>What a draw command draws.</summary>
public enum UiDrawKind
{
    /// <summary>A textured four-cornered shape (two triangles; a triangle repeats its last corner).</summary>
    Quad,

    /// <summary>One character of a font face.</summary>
    Glyph,
}

/// <summary>
/// One thing the UI pass draws, in window pixels (top-left origin). A quad's corners go round its outline (top-left,
/// bottom-left, bottom-right, top-right for an unrotated rectangle) with texture coordinates from the texture's
/// top-left corner. A glyph has its pen point (the top-left of its cell) in <see cref="P0"/> and the window vectors of one
/// text unit to the right and one down in <see cref="P1"/> and <see cref="P2"/>.
/// </summary>
public struct UiDrawCommand
{
    public UiDrawKind Kind;

    /// <summary>A <see cref="Rendering.Texture"/>, an <see cref="IGpuTextureSource"/> or null for plain colour.</summary>
    public object? Texture;

    public Vector2 P0, P1, P2, P3;
    public Vector2 Uv0, Uv1, Uv2, Uv3;
    public Color Color;
    public FontFace? Face;
    public int Codepoint;
    public float Size;

    /// <summary>The window rectangle drawing is clipped to (masks), or null.</summary>
    public RectangleF? Clip;

    /// <summary>The graphic that made the command.</summary>
    public Graphic? Source;
}

/// <summary>Turns what a graphic adds in its own space into draw commands in window pixels.</summary>
public sealed class UiMeshBuilder
{
    private readonly List<UiDrawCommand> _commands;
    private Matrix4x4 _toWorld;
    private float _screenHeight;
    private RectangleF? _clip;
    private Graphic? _source;

    internal UiMeshBuilder(List<UiDrawCommand> commands) => _commands = commands;

    /// <summary>The colour the graphic draws with (its colour, tint and group alpha).</summary>
    public Color Color { get; private set; }

    /// <summary>The graphic's rectangle in its own space.</summary>
    public RectangleF Rect { get; private set; }

    internal void Begin(Graphic source, Matrix4x4 toWorld, float screenHeight, Color color, RectangleF? clip)
    {
        _source = source;
        _toWorld = toWorld;
        _screenHeight = screenHeight;
        Color = color;
        _clip = clip;
        Rect = source.RectTransform.Rect;
    }

    /// <summary>A quad with its corners given round the outline, each with its texture coordinate.</summary>
    public void AddQuad(object? texture, Vector2 a, Vector2 b, Vector2 c, Vector2 d, Vector2 uvA, Vector2 uvB, Vector2 uvC, Vector2 uvD, Color color)
    {
        if (color.A <= 0f) return;
        _commands.Add(new UiDrawCommand
        {
            Kind = UiDrawKind.Quad,
            Texture = texture,
            P0 = ToWindow(a),
            P1 = ToWindow(b),
            P2 = ToWindow(c),
            P3 = ToWindow(d),
            Uv0 = uvA,
            Uv1 = uvB,
            Uv2 = uvC,
            Uv3 = uvD,
            Color = color,
            Clip = _clip,
            Source = _source,
        });
    }

    /// <summary>
    /// A rectangle of this space (x, y lower-left, y up) showing the texture region <paramref name="uv"/> (fractions
    /// of the texture from its top-left corner: x, y top-left, width, height).
    /// </summary>
    public void AddRect(object? texture, RectangleF rect, RectangleF uv, Color color)
    {
        if (rect.Width == 0f || rect.Height == 0f) return;
        AddQuad(texture,
            new Vector2(rect.X, rect.YMax), new Vector2(rect.X, rect.Y), new Vector2(rect.XMax, rect.Y), new Vector2(rect.XMax, rect.YMax),
            new Vector2(uv.X, uv.Y), new Vector2(uv.X, uv.YMax), new Vector2(uv.XMax, uv.YMax), new Vector2(uv.XMax, uv.Y), color);
    }

    public void AddTriangle(object? texture, Vector2 a, Vector2 b, Vector2 c, Vector2 uvA, Vector2 uvB, Vector2 uvC, Color color) =>
        AddQuad(texture, a, b, c, c, uvA, uvB, uvC, uvC, color);

    /// <summary>A character whose cell's top-left corner is at <paramref name="penTopLeft"/> (this space, y up).</summary>
    public void AddGlyph(FontFace face, int codepoint, float size, Vector2 penTopLeft, Color color)
    {
        if (color.A <= 0f) return;
        var p0 = ToWindow(penTopLeft);
        _commands.Add(new UiDrawCommand
        {
            Kind = UiDrawKind.Glyph,
            Face = face,
            Codepoint = codepoint,
            Size = size,
            P0 = p0,
            P1 = ToWindow(penTopLeft + Vector2.UnitX) - p0,
            P2 = ToWindow(penTopLeft - Vector2.UnitY) - p0,
            Color = color,
            Clip = _clip,
            Source = _source,
        });
    }

    private Vector2 ToWindow(Vector2 local)
    {
        var w = Vector2.Transform(local, _toWorld);
        return new Vector2(w.X, _screenHeight - w.Y);
    }
}
