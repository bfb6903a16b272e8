using System.Numerics;

namespace Gobble.Engine.Ui;

public enum TextAnchor
{
    UpperLeft,
    UpperCenter,
    UpperRight,
    MiddleLeft,
    MiddleCenter,
    MiddleRight,
    LowerLeft,
    LowerCenter,
    LowerRight,
}

public enum HorizontalWrapMode
{
    /// <summary>Lines break to stay inside the rectangle's width.</summary>
    Wrap,

    /// <summary>Each paragraph stays on one line, running past the rectangle if need be.</summary>
    Overflow,
}

public enum VerticalWrapMode
{
    /// <summary>Lines below the rectangle are not shown (the first line always is).</summary>
    Truncate,

    Overflow,
}

public enum FontStyle
{
    Normal,
    Bold,
}

/// <summary>
/// Draws a string in its rectangle with the game's font (or another <see cref="Font"/>): size, colour, alignment,
/// wrapping, overflow, line spacing, optional best fit, and rich-text tags (see <see cref="RichText"/>). Labels let
/// the pointer through unless <see cref="Graphic.RaycastTarget"/> is switched on, so a caption over the play area does
/// not swallow the drags that steer.
/// </summary>
public class Text : Graphic
{
    // Marks characters outside colour tags, which take the text's own colour when drawn.
    private static readonly Color UntaggedColor = new(-1f, -1f, -1f, -1f);

    private static Font? _sharedFont;

    [SerializeField] private string _text = "";
    [SerializeField] private Font? _font;
    [SerializeField] private float _fontSize = 48f;
    [SerializeField] private FontStyle _fontStyle;
    [SerializeField] private TextAnchor _alignment = TextAnchor.UpperLeft;
    [SerializeField] private HorizontalWrapMode _horizontalOverflow = HorizontalWrapMode.Wrap;
    [SerializeField] private VerticalWrapMode _verticalOverflow = VerticalWrapMode.Truncate;
    [SerializeField] private float _lineSpacing = 1f;
    [SerializeField] private bool _supportRichText = true;
    [SerializeField] private bool _resizeTextForBestFit;
    [SerializeField] private float _resizeTextMinSize = 10f;
    [SerializeField] private float _resizeTextMaxSize = 48f;
    [SerializeField] private bool _shrinkToFit;

    private (string Text, Vector2 Size, float Min, float Max, TextSettings Settings, float Result)? _bestFit;
    private TextLayout? _layout;
    private TextSettings? _layoutSettings;
    private string? _layoutText;

    public Text() => RaycastTarget = false;

    /// <summary>The string shown, rich-text tags included.</summary>
    public string Value
    {
        get => _text;
        set => _text = value ?? "";
    }

    /// <summary>The font; the game's font when none is set.</summary>
    public Font Font
    {
        get => _font ?? DefaultFont();
        set => _font = value;
    }

    public float FontSize
    {
        get => _fontSize;
        set => _fontSize = Math.Max(0f, value);
    }

    public FontStyle FontStyle
    {
        get => _fontStyle;
        set => _fontStyle = value;
    }

    public TextAnchor Alignment
    {
        get => _alignment;
        set => _alignment = value;
    }

    public HorizontalWrapMode HorizontalOverflow
    {
        get => _horizontalOverflow;
        set => _horizontalOverflow = value;
    }

    public VerticalWrapMode VerticalOverflow
    {
        get => _verticalOverflow;
        set => _verticalOverflow = value;
    }

    public float LineSpacing
    {
        get => _lineSpacing;
        set => _lineSpacing = value;
    }

    public bool SupportRichText
    {
        get => _supportRichText;
        set => _supportRichText = value;
    }

    /// <summary>Shrinks the font (down to <see cref="ResizeTextMinSize"/>) until the text fits the rectangle.</summary>
    public bool ResizeTextForBestFit
    {
        get => _resizeTextForBestFit;
        set => _resizeTextForBestFit = value;
    }

    public float ResizeTextMinSize
    {
        get => _resizeTextMinSize;
        set => _resizeTextMinSize = value;
    }

    public float ResizeTextMaxSize
    {
        get => _resizeTextMaxSize;
        set => _resizeTextMaxSize = value;
    }

    /// <summary>
    /// Draws at <see cref="FontSize"/> while the text fits the rectangle, and only as much smaller as it needs (down to
    /// <see cref="ResizeTextMinSize"/>) when it does not: a label or a count that never spills out of its pill.
    /// </summary>
    public bool ShrinkToFit
    {
        get => _shrinkToFit;
        set => _shrinkToFit = value;
    }

    /// <summary>The width the text needs on one line per paragraph.</summary>
    public float PreferredWidth => TextLayout.Build(_text, Settings(_fontSize, float.PositiveInfinity)).Width;

    /// <summary>The height the text needs when wrapped at the rectangle's width.</summary>
    public float PreferredHeight => TextLayout.Build(_text, Settings(_fontSize, WrapWidth(RectTransform.Size.X))).Height;

    /// <summary>The text as laid out in the current rectangle.</summary>
    public TextLayout Layout => CurrentLayout(RectTransform.Size);

    /// <summary>The size actually drawn (smaller than <see cref="FontSize"/> when best fit shrank it).</summary>
    public float SizeUsed
    {
        get
        {
            CurrentLayout(RectTransform.Size);
            return _layoutSettings!.Size;
        }
    }

    protected internal override void Populate(UiMeshBuilder builder)
    {
        var rect = builder.Rect;
        var layout = CurrentLayout(new Vector2(rect.Width, rect.Height));
        if (layout.Glyphs.Count == 0) return;

        var lineCount = layout.Lines.Count;
        if (_verticalOverflow == VerticalWrapMode.Truncate)
        {
            lineCount = 1;
            while (lineCount < layout.Lines.Count && layout.Lines[lineCount].Top + layout.Lines[lineCount].Height <= rect.Height + 0.01f) lineCount++;
        }
        var last = layout.Lines[lineCount - 1];
        var blockHeight = last.Top + last.Height;
        var column = (int)_alignment % 3;
        var row = (int)_alignment / 3;
        var offsetY = row switch
        {
            0 => 0f,
            1 => (rect.Height - blockHeight) / 2f,
            _ => rect.Height - blockHeight,
        };
        var color = builder.Color;
        for (var l = 0; l < lineCount; l++)
        {
            var line = layout.Lines[l];
            var offsetX = column switch
            {
                0 => 0f,
                1 => (rect.Width - line.Width) / 2f,
                _ => rect.Width - line.Width,
            };
            for (var i = line.FirstGlyph; i < line.FirstGlyph + line.GlyphCount; i++)
            {
                var g = layout.Glyphs[i];
                if (FontFace.IsBlank(g.Codepoint)) continue;
                // A colour tag replaces the text's colour; fades and group alpha still apply.
                var c = g.Color == UntaggedColor ? color : g.Color with { A = g.Color.A * color.A };
                var pen = new Vector2(rect.X + offsetX + g.X, rect.YMax - (offsetY + g.Top));
                builder.AddGlyph(g.Face, g.Codepoint, g.Size, pen, c);
            }
        }
    }

    private TextLayout CurrentLayout(Vector2 size)
    {
        var wrap = WrapWidth(size.X);
        var fontSize = _fontSize;
        if (_resizeTextForBestFit) fontSize = BestFit(size, wrap, _resizeTextMaxSize);
        else if (_shrinkToFit) fontSize = BestFit(size, wrap, _fontSize);
        var settings = Settings(fontSize, wrap);
        if (_layout != null && ReferenceEquals(_layoutText, _text) && settings == _layoutSettings) return _layout;
        _layout = TextLayout.Build(_text, settings);
        _layoutText = _text;
        _layoutSettings = settings;
        return _layout;
    }

    private float BestFit(Vector2 size, float wrap, float max)
    {
        // The search lays the text out several times: keep its answer while nothing it depends on changes.
        var key = Settings(0f, wrap);
        if (_bestFit is { } last && ReferenceEquals(last.Text, _text) && last.Size == size && last.Min == _resizeTextMinSize
            && last.Max == max && last.Settings == key) return last.Result;
        var result = SearchBestFit(size, wrap, max);
        _bestFit = (_text, size, _resizeTextMinSize, max, key, result);
        return result;
    }

    private float SearchBestFit(Vector2 size, float wrap, float hi)
    {
        var lo = MathF.Min(_resizeTextMinSize, hi);
        if (Fits(hi, size, wrap)) return hi;
        // Whole sizes are enough and keep the search short.
        var best = lo;
        var a = (int)MathF.Ceiling(lo);
        var b = (int)MathF.Floor(hi);
        while (a <= b)
        {
            var mid = (a + b) / 2;
            if (Fits(mid, size, wrap))
            {
                best = mid;
                a = mid + 1;
            }
            else
            {
                b = mid - 1;
            }
        }
        return best;
    }

    private bool Fits(float fontSize, Vector2 size, float wrap)
    {
        var layout = TextLayout.Build(_text, Settings(fontSize, wrap));
        return layout.Height <= size.Y + 0.01f && layout.Width <= size.X + 0.01f;
    }

    private float WrapWidth(float width) => _horizontalOverflow == HorizontalWrapMode.Wrap ? Math.Max(0f, width) : float.PositiveInfinity;

    private TextSettings Settings(float fontSize, float wrap) => new(Font, fontSize, UntaggedColor)
    {
        Bold = _fontStyle == FontStyle.Bold,
        RichText = _supportRichText,
        LineSpacing = _lineSpacing,
        WrapWidth = wrap,
    };

    private Font DefaultFont()
    {
        if (GameObject?.Scene is { } scene) return Font.GetDefault(scene.Runtime.Resources);
        // A template outside any scene measures with the font beside the program.
        return _sharedFont ??= Font.GetDefault(new ResourceStore(EngineOptions.DefaultContentRoot));
    }
}
