using System.Globalization;
using System.Text;

namespace Gobble.Engine.Ui;

/// <summary>The look of a stretch of text: its face, size and colour.</summary>
public readonly record struct TextStyle(bool Bold, float Size, Color Color);

/// <summary>One character of a laid-out text, in text space: x to the right and y down from the block's top-left corner.</summary>
/// <param name="Top">The top of this character's line box at its own size (where its glyph cell starts).</param>
public readonly record struct PlacedGlyph(int Codepoint, FontFace Face, float Size, Color Color, float X, float Top, float Advance);

/// <summary>A line of a laid-out text: its glyphs, its width without trailing spaces, its top and height.</summary>
public readonly record struct TextLine(int FirstGlyph, int GlyphCount, float Width, float Top, float Height);

/// <summary>What a text is laid out with.</summary>
public sealed record TextSettings(Font Font, float Size, Color Color)
{
    public bool Bold { get; init; }

    public bool RichText { get; init; } = true;

    /// <summary>Multiplies the distance between lines.</summary>
    public float LineSpacing { get; init; } = 1f;

    /// <summary>Lines break at spaces to stay within this width; infinity lays each paragraph out on one line.</summary>
    public float WrapWidth { get; init; } = float.PositiveInfinity;
}

/// <summary>
/// Tags of rich text: &lt;b&gt;, &lt;i&gt; (kept as the regular face), &lt;color=#rrggbb&gt; or #rrggbbaa or a colour name,
/// &lt;size=N&gt;, each closed by its end tag. A tag that does not parse, or an end tag without its start, is ordinary text.
/// </summary>
public static class RichText
{
    private enum TagKind
    {
        Bold,
        Italic,
        Color,
        Size,
    }

    /// <summary>The text as it reads, without the tags.</summary>
    public static string Strip(string text)
    {
        var chars = new List<(int Codepoint, TextStyle Style)>();
        Parse(text, new TextStyle(false, 1f, Color.White), rich: true, chars);
        var sb = new StringBuilder(chars.Count);
        foreach (var (cp, _) in chars) sb.Append(char.ConvertFromUtf32(cp));
        return sb.ToString();
    }

    internal static void Parse(string text, TextStyle baseStyle, bool rich, List<(int Codepoint, TextStyle Style)> output)
    {
        var stack = new List<(TagKind Kind, TextStyle Previous)>();
        var style = baseStyle;
        var i = 0;
        while (i < text.Length)
        {
            if (rich && text[i] == '<' && TryTag(text, i, ref style, stack, out var next))
            {
                i = next;
                continue;
            }
            int cp;
            if (char.IsHighSurrogate(text[i]) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
            {
                cp = char.ConvertToUtf32(text[i], text[i + 1]);
                i += 2;
            }
            else
            {
                cp = text[i];
                i++;
            }
            if (cp == '\r') continue;
            output.Add((cp, style));
        }
    }

    private static bool TryTag(string text, int at, ref TextStyle style, List<(TagKind Kind, TextStyle Previous)> stack, out int next)
    {
        next = at;
        var close = text.IndexOf('>', at + 1);
        if (close < 0) return false;
        var body = text.AsSpan(at + 1, close - at - 1);
        next = close + 1;
        if (body.Length > 1 && body[0] == '/')
        {
            TagKind? kind = body[1..] switch
            {
                "b" => TagKind.Bold,
                "i" => TagKind.Italic,
                "color" => TagKind.Color,
                "size" => TagKind.Size,
                _ => null,
            };
            if (kind == null || stack.Count == 0 || stack[^1].Kind != kind) return false;
            style = stack[^1].Previous;
            stack.RemoveAt(stack.Count - 1);
            return true;
        }
        if (body.SequenceEqual("b"))
        {
            stack.Add((TagKind.Bold, style));
            style = style with { Bold = true };
            return true;
        }
        if (body.SequenceEqual("i"))
        {
            stack.Add((TagKind.Italic, style));
            return true;
        }
        if (body.StartsWith("color=") && TryColor(body[6..].Trim('"').ToString(), out var color))
        {
            stack.Add((TagKind.Color, style));
            style = style with { Color = color };
            return true;
        }
        if (body.StartsWith("size=") && float.TryParse(body[5..].Trim('"'), NumberStyles.Float, CultureInfo.InvariantCulture, out var size)
            && size > 0 && size < 10000)
        {
            stack.Add((TagKind.Size, style));
            style = style with { Size = size };
            return true;
        }
        return false;
    }

    private static bool TryColor(string value, out Color color)
    {
        color = default;
        if (value.StartsWith('#'))
        {
            if (value.Length is not (7 or 9)) return false;
            foreach (var c in value.AsSpan(1))
            {
                if (!char.IsAsciiHexDigit(c)) return false;
            }
            color = Color.FromHex(value);
            return true;
        }
        Color? named = value.ToLowerInvariant() switch
        {
            "white" => Color.White,
            "black" => Color.Black,
            "red" => Color.Red,
            "green" => Color.Green,
            "blue" => Color.Blue,
            "yellow" => Color.Yellow,
            "grey" or "gray" => Color.Gray,
            "orange" => Color.FromBytes(255, 165, 0),
            _ => null,
        };
        if (named == null) return false;
        color = named.Value;
        return true;
    }
}

/// <summary>
/// A text broken into lines and placed glyph by glyph. Lines break at ordinary spaces (never at no-break spaces) so
/// that they fit <see cref="TextSettings.WrapWidth"/>; a word longer than the width breaks between characters.
/// Trailing spaces do not count towards a line's width.
/// </summary>
public sealed class TextLayout
{
    private TextLayout(List<PlacedGlyph> glyphs, List<TextLine> lines, float width, float height)
    {
        Glyphs = glyphs;
        Lines = lines;
        Width = width;
        Height = height;
    }

    public IReadOnlyList<PlacedGlyph> Glyphs { get; }

    public IReadOnlyList<TextLine> Lines { get; }

    /// <summary>The widest line.</summary>
    public float Width { get; }

    /// <summary>All lines together.</summary>
    public float Height { get; }

    /// <summary>The text of one line as it reads (tags removed, trailing spaces kept).</summary>
    public string LineText(int line)
    {
        var l = Lines[line];
        var sb = new StringBuilder();
        for (var i = l.FirstGlyph; i < l.FirstGlyph + l.GlyphCount; i++) sb.Append(char.ConvertFromUtf32(Glyphs[i].Codepoint));
        return sb.ToString();
    }

    public static TextLayout Build(string text, TextSettings settings)
    {
        var chars = new List<(int Codepoint, TextStyle Style)>(text.Length);
        RichText.Parse(text, new TextStyle(settings.Bold, settings.Size, settings.Color), settings.RichText, chars);

        var glyphs = new List<PlacedGlyph>(chars.Count);
        var lines = new List<TextLine>();
        var wrap = settings.WrapWidth;
        var font = settings.Font;
        var top = 0f;
        var widest = 0f;

        var lineStart = 0;
        var x = 0f;
        var lastBreak = -1; // index in glyphs of the last space of this line, where it may break

        void FinishLine(int end)
        {
            var maxSize = 0f;
            var width = 0f;
            var face = font.Regular;
            for (var i = lineStart; i < end; i++)
            {
                var g = glyphs[i];
                if (g.Size > maxSize)
                {
                    maxSize = g.Size;
                    face = g.Face;
                }
                if (!IsBreakingSpace(g.Codepoint)) width = g.X + g.Advance;
            }
            if (maxSize <= 0f) maxSize = settings.Size;
            var height = maxSize * (1f + Math.Max(0f, face.LineGap)) * settings.LineSpacing;
            var baseline = top + (height - maxSize) / 2f + maxSize * face.Ascent;
            for (var i = lineStart; i < end; i++)
            {
                var g = glyphs[i];
                glyphs[i] = g with { Top = baseline - g.Size * g.Face.Ascent };
            }
            lines.Add(new TextLine(lineStart, end - lineStart, width, top, height));
            widest = Math.Max(widest, width);
            top += height;
            lineStart = end;
            x = 0f;
            lastBreak = -1;
        }

        foreach (var (cp, style) in chars)
        {
            if (cp == '\n')
            {
                FinishLine(glyphs.Count);
                continue;
            }
            var face = font.Face(style.Bold);
            var shown = cp == '\t' ? ' ' : face.Resolve(cp);
            var advance = face.Advance(shown) * style.Size;
            if (IsBreakingSpace(shown))
            {
                glyphs.Add(new PlacedGlyph(shown, face, style.Size, style.Color, x, 0f, advance));
                x += advance;
                lastBreak = glyphs.Count - 1;
                continue;
            }
            if (x + advance > wrap + 0.001f && HasInk(glyphs, lineStart, glyphs.Count))
            {
                if (lastBreak >= 0)
                {
                    // Everything after the last space moves down to a new line.
                    var carried = glyphs.GetRange(lastBreak + 1, glyphs.Count - lastBreak - 1);
                    glyphs.RemoveRange(lastBreak + 1, carried.Count);
                    FinishLine(glyphs.Count);
                    foreach (var g in carried)
                    {
                        glyphs.Add(g with { X = x });
                        x += g.Advance;
                    }
                }
                else
                {
                    FinishLine(glyphs.Count);
                }
            }
            glyphs.Add(new PlacedGlyph(shown, face, style.Size, style.Color, x, 0f, advance));
            x += advance;
        }
        FinishLine(glyphs.Count);
        return new TextLayout(glyphs, lines, widest, top);
    }

    private static bool IsBreakingSpace(int cp) => cp is ' ' or '\t';

    private static bool HasInk(List<PlacedGlyph> glyphs, int from, int to)
    {
        for (var i = from; i < to; i++)
        {
            if (!IsBreakingSpace(glyphs[i].Codepoint)) return true;
        }
        return false;
    }
}
