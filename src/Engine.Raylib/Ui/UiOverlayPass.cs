using System.Numerics;
using Gobble.Engine.Rendering;
using Gobble.Engine.Ui;
using Raylib_cs;
using static Raylib_cs.Raylib;
using RlFont = Raylib_cs.Font;
using RlImage = Raylib_cs.Image;

namespace Gobble.Engine.Raylib;

/// <summary>Draws every canvas over the 3D scene in the window, from the last layer that hides all before it.</summary>
internal sealed class UiOverlayPass : IOverlayPass
{
    private readonly List<UiDrawCommand> _commands = new();
    private int _cover = -1;
    private bool _prepared;

    /// <summary>Below the passes that cover the UI (debug panel, advert overlays).</summary>
    public int Order => 0;

    /// <summary>Whether this frame's UI paints the whole window opaquely, so that the 3D scene need not be drawn.</summary>
    public bool CoversWindow => _cover >= 0;

    /// <summary>Builds this frame's draw list before the scene is drawn, since it may hide the scene.</summary>
    public void Prepare(EngineRuntime runtime)
    {
        _prepared = true;
        _cover = -1;
        try
        {
            runtime.EventSystem.BuildDrawList(_commands);
            _cover = UiCover.LastCover(_commands, runtime.Screen.Width, runtime.Screen.Height);
        }
        catch (Exception e)
        {
            // As a failing pass: this frame shows no UI, and the frame goes on.
            _commands.Clear();
            Log.Exception(e, "Building the UI's draw list");
        }
    }

    public void Draw(EngineRuntime runtime)
    {
        if (!_prepared) Prepare(runtime);
        _prepared = false;
        UiRaylibDrawer.Draw(_commands, Math.Max(0, _cover));
    }
}

/// <summary>Sends UI draw commands to raylib's batch as textured quads. Window thread only.</summary>
internal static class UiRaylibDrawer
{
    /// <summary>Draws <paramref name="commands"/> from index <paramref name="first"/> on.</summary>
    public static void Draw(List<UiDrawCommand> commands, int first = 0)
    {
        if (first >= commands.Count) return;
        Rlgl.DrawRenderBatchActive();
        // Mirrored or rotated elements would otherwise lose their back-facing quads.
        Rlgl.DisableBackfaceCulling();
        RectangleF? clip = null;
        try
        {
            for (var i = first; i < commands.Count; i++)
            {
                var c = commands[i];
                if (c.Clip != clip)
                {
                    Rlgl.DrawRenderBatchActive();
                    if (c.Clip is { } r)
                        BeginScissorMode((int)MathF.Floor(r.X), (int)MathF.Floor(r.Y), (int)MathF.Ceiling(r.Width), (int)MathF.Ceiling(r.Height));
                    else EndScissorMode();
                    clip = c.Clip;
                }
                if (c.Kind == UiDrawKind.Quad) DrawQuad(c);
                else DrawGlyph(c);
            }
        }
        finally
        {
            if (clip != null) EndScissorMode();
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableBackfaceCulling();
        }
    }

    private static void DrawQuad(in UiDrawCommand c)
    {
        uint id;
        var flip = false;
        switch (c.Texture)
        {
            case Texture t:
                id = GpuTextures.Get(t).Id;
                break;
            case IGpuTextureSource g:
                id = g.GpuTextureId;
                flip = g.IsFlippedVertically;
                if (id == 0) return;
                break;
            default:
                id = Rlgl.GetTextureIdDefault();
                break;
        }
        Emit(id, c.Color, c.P0, c.P1, c.P2, c.P3, Flip(c.Uv0, flip), Flip(c.Uv1, flip), Flip(c.Uv2, flip), Flip(c.Uv3, flip));
    }

    private static void DrawGlyph(in UiDrawCommand c)
    {
        if (c.Face == null || !RaylibFonts.TryGet(c.Face, out var font, out var indices)) return;
        if (!indices.TryGetValue(c.Codepoint, out var index) && !indices.TryGetValue('?', out index)) return;
        unsafe
        {
            var glyph = font.Glyphs[index];
            var rec = font.Recs[index];
            var scale = c.Size / font.BaseSize;
            var pad = font.GlyphPadding;
            var x = (glyph.OffsetX - pad) * scale;
            var y = (glyph.OffsetY - pad) * scale;
            var w = (rec.Width + 2f * pad) * scale;
            var h = (rec.Height + 2f * pad) * scale;
            var tw = (float)font.Texture.Width;
            var th = (float)font.Texture.Height;
            var u0 = (rec.X - pad) / tw;
            var v0 = (rec.Y - pad) / th;
            var u1 = (rec.X + rec.Width + pad) / tw;
            var v1 = (rec.Y + rec.Height + pad) / th;
            var (p0, ax, ay) = (c.P0, c.P1, c.P2);
            Vector2 At(float dx, float dy) => p0 + ax * dx + ay * dy;
            Emit(font.Texture.Id, c.Color, At(x, y), At(x, y + h), At(x + w, y + h), At(x + w, y),
                new Vector2(u0, v0), new Vector2(u0, v1), new Vector2(u1, v1), new Vector2(u1, v0));
        }
    }

    private static Vector2 Flip(Vector2 uv, bool flip) => flip ? new Vector2(uv.X, 1f - uv.Y) : uv;

    private static void Emit(uint texture, Gobble.Engine.Color color, Vector2 a, Vector2 b, Vector2 c, Vector2 d,
        Vector2 ua, Vector2 ub, Vector2 uc, Vector2 ud)
    {
        // Texture before Begin: a mode change inside Begin would reset the batch's texture.
        Rlgl.SetTexture(texture);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(Gobble.Engine.Color.ToByte(color.R), Gobble.Engine.Color.ToByte(color.G), Gobble.Engine.Color.ToByte(color.B),
            Gobble.Engine.Color.ToByte(color.A));
        Rlgl.Normal3f(0f, 0f, 1f);
        Rlgl.TexCoord2f(ua.X, ua.Y);
        Rlgl.Vertex2f(a.X, a.Y);
        Rlgl.TexCoord2f(ub.X, ub.Y);
        Rlgl.Vertex2f(b.X, b.Y);
        Rlgl.TexCoord2f(uc.X, uc.Y);
        Rlgl.Vertex2f(c.X, c.Y);
        Rlgl.TexCoord2f(ud.X, ud.Y);
        Rlgl.Vertex2f(d.X, d.Y);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }
}

/// <summary>The glyph atlases of font faces, loaded on first use at a size that stays sharp when scaled.</summary>
/// <remarks>
/// The glyphs are rasterised and their smaller copies (mipmaps) made on the CPU, which software GL would take several
/// times as long over; <see cref="Prepare"/> does that part on a worker thread ahead of use. Only the upload is on the
/// window thread.
/// </remarks>
internal static class RaylibFonts
{
    /// <summary>Glyphs are rasterised this many pixels high and scaled (with mipmaps) to the size drawn.</summary>
    public const int BASE_SIZE = 96;

    private const int GLYPH_PADDING = 4;

    private static readonly Dictionary<FontFace, (RlFont Font, Dictionary<int, int> Indices)?> Loaded = new();
    private static readonly Lock PreparedLock = new();
    private static readonly Dictionary<string, Lazy<Atlas?>> Prepared = new(StringComparer.Ordinal);

    /// <summary>Starts rasterising the glyphs of the font file at <paramref name="path"/> on a worker thread.</summary>
    public static void Prepare(string path)
    {
        Lazy<Atlas?> atlas;
        lock (PreparedLock)
        {
            if (Prepared.ContainsKey(path)) return;
            atlas = new Lazy<Atlas?>(() => Rasterise(path, FontFace.Load(path).Codepoints.ToArray()));
            Prepared[path] = atlas;
        }
        _ = Task.Run(() => atlas.Value);
    }

    public static bool TryGet(FontFace face, out RlFont font, out Dictionary<int, int> indices)
    {
        if (!Loaded.TryGetValue(face, out var entry))
        {
            entry = Load(face);
            Loaded[face] = entry;
        }
        if (entry is { } e)
        {
            (font, indices) = e;
            return true;
        }
        font = default;
        indices = null!;
        return false;
    }

    public static void UnloadAll()
    {
        foreach (var entry in Loaded.Values)
        {
            if (entry is { } e) UnloadFont(e.Font);
        }
        Loaded.Clear();
        lock (PreparedLock)
        {
            foreach (var prepared in Prepared.Values)
            {
                if (prepared.IsValueCreated && prepared.Value is { } unused) unused.Free();
            }
            Prepared.Clear();
        }
    }

    private static unsafe (RlFont, Dictionary<int, int>)? Load(FontFace face)
    {
        if (face.Path == null || face.Codepoints.Count == 0) return null;
        var atlas = TakePrepared(face) ?? Rasterise(face.Path, face.Codepoints.ToArray());
        if (atlas == null)
        {
            Log.Error($"Could not load the glyphs of {face.Path}; its text is not drawn.");
            return null;
        }
        var texture = LoadTextureFromImage(atlas.Image);
        UnloadImage(atlas.Image);
        if (texture.Id == 0)
        {
            MemFree(atlas.Recs);
            UnloadFontData(atlas.Glyphs, atlas.Count);
            Log.Error($"Could not load the glyphs of {face.Path}; its text is not drawn.");
            return null;
        }
        SetTextureFilter(texture, TextureFilter.Trilinear);
        // Laid out as raylib's own font loader leaves it, so that UnloadFont frees it all.
        var font = new RlFont
        {
            BaseSize = BASE_SIZE,
            GlyphCount = atlas.Count,
            GlyphPadding = GLYPH_PADDING,
            Texture = texture,
            Recs = atlas.Recs,
            Glyphs = atlas.Glyphs,
        };
        var indices = new Dictionary<int, int>(font.GlyphCount);
        for (var i = 0; i < font.GlyphCount; i++) indices[font.Glyphs[i].Value] = i;
        return (font, indices);
    }

    /// <summary>The prepared atlas of the face's file, if it was prepared with the same glyphs (waiting for it if need be).</summary>
    private static Atlas? TakePrepared(FontFace face)
    {
        Lazy<Atlas?>? prepared;
        lock (PreparedLock)
        {
            if (!Prepared.Remove(face.Path!, out prepared)) return null;
        }
        Atlas? atlas;
        try
        {
            atlas = prepared.Value;
        }
        catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException)
        {
            return null;
        }
        if (atlas == null) return null;
        if (atlas.Count == face.Codepoints.Count) return atlas;
        atlas.Free();
        return null;
    }

    /// <summary>The glyphs of a font file rasterised into one picture with its mipmaps: CPU work, any thread.</summary>
    private static unsafe Atlas? Rasterise(string path, int[] codepoints)
    {
        var data = File.ReadAllBytes(path);
        GlyphInfo* glyphs;
        fixed (byte* d = data)
        fixed (int* c = codepoints)
        {
            glyphs = LoadFontData(d, data.Length, BASE_SIZE, c, codepoints.Length, FontType.Default);
        }
        if (glyphs == null) return null;
        Rectangle* recs;
        var image = GenImageFontAtlas(glyphs, &recs, codepoints.Length, BASE_SIZE, GLYPH_PADDING, 0);
        if (image.Data == null)
        {
            UnloadFontData(glyphs, codepoints.Length);
            return null;
        }
        ImageMipmaps(&image);
        return new Atlas(image, glyphs, recs, codepoints.Length);
    }

    private sealed unsafe class Atlas(RlImage image, GlyphInfo* glyphs, Rectangle* recs, int count)
    {
        public RlImage Image { get; } = image;

        public GlyphInfo* Glyphs { get; } = glyphs;

        public Rectangle* Recs { get; } = recs;

        public int Count { get; } = count;

        public void Free()
        {
            UnloadImage(Image);
            MemFree(Recs);
            UnloadFontData(Glyphs, Count);
        }
    }
}
