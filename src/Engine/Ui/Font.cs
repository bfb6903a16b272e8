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
        var dir = Path.Combine(store.ContentRoot, "fonts");
        try
        {
            font = Load(Path.Combine(dir, DEFAULT_REGULAR_FILE), Path.Combine(dir, DEFAULT_BOLD_FILE));
        }
        catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException)
        {
            Log.Error($"The UI font could not be read from {dir} ({e.Message}); text is measured with fixed metrics.");
            font = new Font(FontFace.Fixed());
        }
        return store.Register(DEFAULT_NAME, font);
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
        (0x20, 0x7E), (0xA0, 0x17F), (0x2010, 0x203A), (0x20AC, 0x20AC), (0x2122, 0x2122), (0x2190, 0x2195),
        (0x2212, 0x2212), (0x2605, 0x2606), (0x2713, 0x2714),
    ];

    private readonly Dictionary<int, float> _advances;

    private FontFace(string? path, float ascent, float descent, float lineGap, Dictionary<int, float> advances, List<int> glyphs)
    {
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
            return new FontFace(path, ascender / height, descender / height, lineGap / height, advances, glyphs);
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
