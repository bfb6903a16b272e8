using System.Buffers.Binary;

namespace Gobble.Engine.Ui;

/// <summary>
/// A typeface with a regular and a bold face. Layout (measuring, wrapping) uses the faces' own metrics, read from
/// the font files, so the headless host and the window lay text out identically; only the window draws glyphs.
/// </summary>
public sealed class Font : Asset
{
    /// <summary>The name the game's font is stored under in the resource store.</summary>
    public const string DEFAULT_NAME = "Comfortaa";

    public const string DEFAULT_REGULAR_FILE = "Comfortaa-Regular.ttf";

    public const string DEFAULT_BOLD_FILE = "Comfortaa-Bold.ttf";

    public Font(FontFace regular, FontFace? bold = null)
    {
        Regular = regular;
        Bold = bold ?? regular;
    }

    public FontFace Regular { get; }

    public FontFace Bold { get; }

    public FontFace Face(bool bold) => bold ? Bold : Regular;

    /// <summary>Reads a font from its files; a missing bold file makes bold text use the regular face.</summary>
    public static Font Load(string regularPath, string? boldPath = null)
    {
        var regular = FontFace.Load(regularPath);
        var bold = boldPath != null && File.Exists(boldPath) ? FontFace.Load(boldPath) : null;
        return new Font(regular, bold);
    }

    /// <summary>
    /// The game's font (content/fonts), loaded once per resource store. Should the files be missing or damaged, an
    /// error is logged and text is measured with fixed metrics (and not drawn), rather than failing the scene.
    /// </summary>
    public static Font GetDefault(ResourceStore store)
    {
        if (store.TryLoad<Font>(DEFAULT_NAME, out var font)) return font;
        return store.Register(DEFAULT_NAME, LoadDefault(store.ContentRoot));
    }

    /// <summary>The game's font read from the content root's fonts, outside any store (as <see cref="GetDefault"/> reads it).</summary>
    public static Font LoadDefault(string contentRoot)
    {
        var dir = Path.Combine(contentRoot, "fonts");
        try
        {
            return Load(Path.Combine(dir, DEFAULT_REGULAR_FILE), Path.Combine(dir, DEFAULT_BOLD_FILE));
        }
        catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException)
        {
            Log.Error($"The UI font could not be read from {dir} ({e.Message}); text is measured with fixed metrics.");
            return new Font(FontFace.Fixed());
        }
    }
}

/// <summary>
/// The metrics of one face of a font file: advances of the characters it supports, ascent, descent and line gap, all
/// as fractions of the font size. Characters the face lacks are shown and measured as '?'.
/// </summary>
public sealed class FontFace
{
    private const int FALLBACK = '?';

    // Characters the game shows, loaded into the window's glyph atlas when the file has them.
    private static readonly (int First, int Last)[] Ranges =
    [
        (0x20, 0x7E), (0xA0, 0xFF), (0x152, 0x153), (0x160, 0x161), (0x178, 0x178), (0x17D, 0x17E), (0x2010, 0x203A),
        (0x20AC, 0x20AC), (0x2122, 0x2122), (0x2190, 0x2195), (0x2212, 0x2212), (0x2605, 0x2606), (0x2713, 0x2714),
    ];

    private readonly Dictionary<int, float> _advances;
    private readonly GlyphOutlines? _outlines;

    private FontFace(string? path, float ascent, float descent, float lineGap, Dictionary<int, float> advances, List<int> glyphs,
        GlyphOutlines? outlines = null)
    {
        _outlines = outlines;
        Path = path;
        Ascent = ascent;
        Descent = descent;
        LineGap = lineGap;
        _advances = advances;
        Codepoints = glyphs;
        if (!_advances.ContainsKey(' ')) _advances[' '] = 0.25f;
        if (!_advances.ContainsKey(FALLBACK)) _advances[FALLBACK] = 0.5f;
        var space = _advances[' '];
        // Blank characters some fonts leave out (ru-RU and fr-FR group digits with them): drawn as nothing, sized
        // as the fonts that have them size them.
        _advances.TryAdd(0x00A0, space);
        _advances.TryAdd(0x202F, space * 0.64f);
        _advances.TryAdd(0x2009, space * 0.64f);
        _advances.TryAdd(0x200A, space * 0.4f);
        _advances.TryAdd(0x2007, _advances.GetValueOrDefault('0', space * 2f));
        _advances.TryAdd(0x200B, 0f);
    }

    /// <summary>The font file, or null for the fixed stand-in metrics.</summary>
    public string? Path { get; }

    /// <summary>Height of the ascender above the baseline, as a fraction of the font size.</summary>
    public float Ascent { get; }

    /// <summary>Depth of the descender below the baseline (negative), as a fraction of the font size.</summary>
    public float Descent { get; }

    public float LineGap { get; }

    /// <summary>The characters the file has glyphs for, within the ranges the game uses (for the glyph atlas).</summary>
    public IReadOnlyList<int> Codepoints { get; }

    public bool Supports(int codepoint) => _advances.ContainsKey(codepoint);

    /// <summary>The character actually drawn for <paramref name="codepoint"/>.</summary>
    public int Resolve(int codepoint) => _advances.ContainsKey(codepoint) ? codepoint : FALLBACK;

    /// <summary>Advance width of a character, as a fraction of the font size.</summary>
    public float Advance(int codepoint) => _advances.TryGetValue(codepoint, out var a) ? a : _advances[FALLBACK];

    /// <summary>Whether the character draws nothing (spaces and the like).</summary>
    public static bool IsBlank(int codepoint) =>
        codepoint is ' ' or '\t' or 0x00A0 or 0x202F or 0x2009 or 0x200A or 0x2007 or 0x200B || codepoint < 0x20;

    /// <summary>
    /// The outline of a character as closed contours in picture pixels (y down), its cell's top-left corner at
    /// <paramref name="penTopLeft"/>; empty for blank characters, or when the file has no outlines (OpenType CFF fonts).
    /// </summary>
    public IReadOnlyList<IReadOnlyList<System.Numerics.Vector2>> Outline(int codepoint, float size, System.Numerics.Vector2 penTopLeft)
    {
        if (_outlines == null || IsBlank(codepoint)) return [];
        var baseline = new System.Numerics.Vector2(penTopLeft.X, penTopLeft.Y + Ascent * size);
        return _outlines.Contours(Resolve(codepoint), size, baseline);
    }

    /// <summary>Fixed stand-in metrics: every character half the size wide, spaces a quarter.</summary>
    public static FontFace Fixed() => new(null, 0.8f, -0.2f, 0f, new Dictionary<int, float>(), []);

    /// <summary>Reads the metrics from a TrueType or OpenType file.</summary>
    public static FontFace Load(string path) => Parse(File.ReadAllBytes(path), path);

    internal static FontFace Parse(byte[] data, string? path)
    {
        try
        {
            var tables = ReadTables(data);
            var head = Table(tables, "head");
            var hhea = Table(tables, "hhea");
            var hmtx = Table(tables, "hmtx");
            var cmap = Table(tables, "cmap");
            int unitsPerEm = U16(data, head + 18);
            var ascender = (short)U16(data, hhea + 4);
            var descender = (short)U16(data, hhea + 6);
            var lineGap = (short)U16(data, hhea + 8);
            int metrics = U16(data, hhea + 34);
            if (unitsPerEm == 0 || metrics == 0 || ascender - descender <= 0) throw new InvalidDataException("bad font metrics");
            // Sized as raylib sizes glyphs (stb_truetype's pixel height): the font size spans ascender to descender.
            float height = ascender - descender;

            var map = ReadCmap(data, cmap);
            var advances = new Dictionary<int, float>();
            var glyphs = new List<int>();
            foreach (var (cp, glyph) in map)
            {
                if (!InRanges(cp)) continue;
                var index = Math.Min(glyph, metrics - 1);
                advances[cp] = U16(data, hmtx + index * 4) / height;
                glyphs.Add(cp);
            }
            glyphs.Sort();
            var outlines = tables.ContainsKey("glyf") && tables.ContainsKey("loca")
                ? new GlyphOutlines(data, Table(tables, "glyf"), Table(tables, "loca"), (short)U16(data, head + 50) == 1,
                    map.ToDictionary(m => m.Codepoint, m => m.Glyph), height)
                : null;
            return new FontFace(path, ascender / height, descender / height, lineGap / height, advances, glyphs, outlines);
        }
        catch (IndexOutOfRangeException)
        {
            throw new InvalidDataException($"{path}: the font file is truncated.");
        }
        catch (ArgumentOutOfRangeException)
        {
            throw new InvalidDataException($"{path}: the font file is truncated.");
        }
    }

    private static bool InRanges(int cp)
    {
        foreach (var (first, last) in Ranges)
        {
            if (cp >= first && cp <= last) return true;
        }
        return false;
    }

    private static Dictionary<string, int> ReadTables(byte[] data)
    {
        int count = U16(data, 4);
        var tables = new Dictionary<string, int>(StringComparer.Ordinal);
        for (var i = 0; i < count; i++)
        {
            var entry = 12 + i * 16;
            var tag = System.Text.Encoding.ASCII.GetString(data, entry, 4);
            var offset = (int)U32(data, entry + 8);
            if (offset < 0 || offset >= data.Length) throw new InvalidDataException($"table {tag} lies outside the file");
            tables[tag] = offset;
        }
        return tables;
    }

    private static int Table(Dictionary<string, int> tables, string tag) =>
        tables.TryGetValue(tag, out var offset) ? offset : throw new InvalidDataException($"the font has no '{tag}' table");

    private static List<(int Codepoint, int Glyph)> ReadCmap(byte[] data, int cmap)
    {
        int count = U16(data, cmap + 2);
        int format4 = -1, format12 = -1;
        for (var i = 0; i < count; i++)
        {
            var rec = cmap + 4 + i * 8;
            int platform = U16(data, rec), encoding = U16(data, rec + 2);
            var sub = cmap + (int)U32(data, rec + 4);
            int format = U16(data, sub);
            var unicode = platform == 0 || (platform == 3 && encoding is 1 or 10);
            if (!unicode) continue;
            if (format == 12) format12 = sub;
            else if (format == 4 && format4 < 0) format4 = sub;
        }
        var result = new List<(int, int)>();
        if (format12 >= 0)
        {
            var groups = (int)U32(data, format12 + 12);
            for (var g = 0; g < groups; g++)
            {
                var at = format12 + 16 + g * 12;
                long start = U32(data, at), end = U32(data, at + 4), glyph = U32(data, at + 8);
                for (var cp = start; cp <= end && cp <= 0x10FFFF; cp++)
                {
                    if (InRanges((int)cp)) result.Add(((int)cp, (int)(glyph + cp - start)));
                }
            }
            return result;
        }
        if (format4 < 0) throw new InvalidDataException("the font has no Unicode character map");
        var segments = U16(data, format4 + 6) / 2;
        var ends = format4 + 14;
        var starts = ends + segments * 2 + 2;
        var deltas = starts + segments * 2;
        var rangeOffsets = deltas + segments * 2;
        for (var s = 0; s < segments; s++)
        {
            int end = U16(data, ends + s * 2), start = U16(data, starts + s * 2);
            var delta = (short)U16(data, deltas + s * 2);
            int rangeOffset = U16(data, rangeOffsets + s * 2);
            for (var cp = start; cp <= end && cp != 0xFFFF; cp++)
            {
                if (!InRanges(cp)) continue;
                int glyph;
                if (rangeOffset == 0) glyph = (cp + delta) & 0xFFFF;
                else
                {
                    glyph = U16(data, rangeOffsets + s * 2 + rangeOffset + (cp - start) * 2);
                    if (glyph != 0) glyph = (glyph + delta) & 0xFFFF;
                }
                if (glyph != 0) result.Add((cp, glyph));
            }
        }
        return result;
    }

    private static ushort U16(byte[] data, int offset) => BinaryPrimitives.ReadUInt16BigEndian(data.AsSpan(offset, 2));

    private static uint U32(byte[] data, int offset) => BinaryPrimitives.ReadUInt32BigEndian(data.AsSpan(offset, 4));
}

/// <summary>Reads TrueType glyph outlines (quadratic curves, flattened into line segments), simple and composite.</summary>
internal sealed class GlyphOutlines(byte[] data, int glyf, int loca, bool longOffsets, Dictionary<int, int> glyphs, float unitsHeight)
{
    private const int STEPS = 8;

    public List<IReadOnlyList<System.Numerics.Vector2>> Contours(int codepoint, float size, System.Numerics.Vector2 baseline)
    {
        var result = new List<IReadOnlyList<System.Numerics.Vector2>>();
        if (!glyphs.TryGetValue(codepoint, out var glyph)) return result;
        var scale = size / unitsHeight;
        try
        {
            Add(glyph, System.Numerics.Matrix3x2.CreateScale(scale, -scale) * System.Numerics.Matrix3x2.CreateTranslation(baseline), result, 0);
        }
        catch (Exception e) when (e is ArgumentOutOfRangeException or IndexOutOfRangeException)
        {
            result.Clear();
        }
        return result;
    }

    private void Add(int glyph, System.Numerics.Matrix3x2 transform, List<IReadOnlyList<System.Numerics.Vector2>> output, int depth)
    {
        if (depth > 8) return;
        int start = Offset(glyph), end = Offset(glyph + 1);
        if (end <= start) return;
        var at = glyf + start;
        var contours = (short)U16(at);
        if (contours >= 0) AddSimple(at, contours, transform, output);
        else AddComposite(at + 10, transform, output, depth);
    }

    private void AddSimple(int at, int contours, System.Numerics.Matrix3x2 transform, List<IReadOnlyList<System.Numerics.Vector2>> output)
    {
        var ends = new int[contours];
        for (var i = 0; i < contours; i++) ends[i] = U16(at + 10 + i * 2);
        var count = contours == 0 ? 0 : ends[^1] + 1;
        var p = at + 10 + contours * 2;
        p += 2 + U16(p);
        var flags = new byte[count];
        for (var i = 0; i < count;)
        {
            var f = data[p++];
            flags[i++] = f;
            if ((f & 8) != 0)
            {
                for (int r = data[p++]; r > 0 && i < count; r--) flags[i++] = f;
            }
        }
        var xs = new int[count];
        var ys = new int[count];
        p = ReadCoordinates(p, flags, xs, 2, 16);
        ReadCoordinates(p, flags, ys, 4, 32);
        var first = 0;
        for (var c = 0; c < contours; c++)
        {
            var last = ends[c];
            var points = new List<(System.Numerics.Vector2 P, bool On)>();
            for (var i = first; i <= last; i++) points.Add((System.Numerics.Vector2.Transform(new System.Numerics.Vector2(xs[i], ys[i]), transform), (flags[i] & 1) != 0));
            first = last + 1;
            if (points.Count >= 2) output.Add(Flatten(points));
        }
    }

    private int ReadCoordinates(int p, byte[] flags, int[] values, int shortBit, int sameBit)
    {
        var v = 0;
        for (var i = 0; i < flags.Length; i++)
        {
            var f = flags[i];
            if ((f & shortBit) != 0)
            {
                var d = data[p++];
                v += (f & sameBit) != 0 ? d : -d;
            }
            else if ((f & sameBit) == 0)
            {
                v += (short)U16(p);
                p += 2;
            }
            values[i] = v;
        }
        return p;
    }

    private void AddComposite(int p, System.Numerics.Matrix3x2 transform, List<IReadOnlyList<System.Numerics.Vector2>> output, int depth)
    {
        while (true)
        {
            int flags = U16(p), glyph = U16(p + 2);
            p += 4;
            float dx, dy;
            if ((flags & 1) != 0)
            {
                dx = (short)U16(p);
                dy = (short)U16(p + 2);
                p += 4;
            }
            else
            {
                dx = (sbyte)data[p];
                dy = (sbyte)data[p + 1];
                p += 2;
            }
            float a = 1, b = 0, c = 0, d = 1;
            if ((flags & 8) != 0)
            {
                a = d = F2Dot14(p);
                p += 2;
            }
            else if ((flags & 0x40) != 0)
            {
                a = F2Dot14(p);
                d = F2Dot14(p + 2);
                p += 4;
            }
            else if ((flags & 0x80) != 0)
            {
                a = F2Dot14(p);
                b = F2Dot14(p + 2);
                c = F2Dot14(p + 4);
                d = F2Dot14(p + 6);
                p += 8;
            }
            // Components placed by point matching (no x/y offsets) are rare in UI fonts; they keep their own place.
            if ((flags & 2) == 0) dx = dy = 0;
            var local = new System.Numerics.Matrix3x2(a, b, c, d, dx, dy);
            Add(glyph, local * transform, output, depth + 1);
            if ((flags & 0x20) == 0) break;
        }
    }

    private static List<System.Numerics.Vector2> Flatten(List<(System.Numerics.Vector2 P, bool On)> points)
    {
        // Start from an on-curve point (or the midpoint of two off-curve ones).
        var n = points.Count;
        var startIndex = points.FindIndex(q => q.On);
        System.Numerics.Vector2 start;
        if (startIndex < 0)
        {
            start = (points[0].P + points[1].P) / 2f;
            startIndex = 1;
        }
        else
        {
            start = points[startIndex].P;
            startIndex++;
        }
        var result = new List<System.Numerics.Vector2> { start };
        var current = start;
        System.Numerics.Vector2? control = null;
        for (var k = 0; k < n; k++)
        {
            var (p, on) = points[(startIndex + k) % n];
            if (on)
            {
                if (control is { } c) Curve(result, current, c, p);
                else result.Add(p);
                current = p;
                control = null;
            }
            else
            {
                if (control is { } c)
                {
                    var mid = (c + p) / 2f;
                    Curve(result, current, c, mid);
                    current = mid;
                }
                control = p;
            }
        }
        if (control is { } last) Curve(result, current, last, start);
        if (result.Count > 1 && result[^1] == result[0]) result.RemoveAt(result.Count - 1);
        return result;
    }

    private static void Curve(List<System.Numerics.Vector2> output, System.Numerics.Vector2 a, System.Numerics.Vector2 control, System.Numerics.Vector2 b)
    {
        for (var i = 1; i <= STEPS; i++)
        {
            var t = i / (float)STEPS;
            var u = 1f - t;
            output.Add(a * (u * u) + control * (2f * u * t) + b * (t * t));
        }
    }

    private int Offset(int glyph) => longOffsets ? (int)BinaryPrimitives.ReadUInt32BigEndian(data.AsSpan(loca + glyph * 4, 4)) : U16(loca + glyph * 2) * 2;

    private float F2Dot14(int p) => (short)U16(p) / 16384f;

    private ushort U16(int p) => BinaryPrimitives.ReadUInt16BigEndian(data.AsSpan(p, 2));
}
