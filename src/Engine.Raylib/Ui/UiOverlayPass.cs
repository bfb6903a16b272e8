using System.Numerics;
using Gobble.Engine.Rendering;
using Gobble.Engine.Ui;
using Raylib_cs;
using static Raylib_cs.Raylib;
using RlFont = Raylib_cs.Font;

namespace Gobble.Engine.Raylib;

/// <summary>Draws every canvas over the 3D scene in the window.</summary>
internal sealed class UiOverlayPass : IOverlayPass
{
    private readonly List<UiDrawCommand> _commands = new();

    /// <summary>Below the passes that cover the UI (debug panel, advert overlays).</summary>
    public int Order => 0;

    public void Draw(EngineRuntime runtime)
    {
        runtime.EventSystem.BuildDrawList(_commands);
        UiRaylibDrawer.Draw(_commands);
    }
}

/// <summary>Sends UI draw commands to raylib's batch as textured quads. Window thread only.</summary>
internal static class UiRaylibDrawer
{
    public static void Draw(List<UiDrawCommand> commands)
    {
        if (commands.Count == 0) return;
        Rlgl.DrawRenderBatchActive();
        // Mirrored or rotated elements would otherwise lose their back-facing quads.
        Rlgl.DisableBackfaceCulling();
        RectangleF? clip = null;
        try
        {
            foreach (var c in commands)
            {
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

/// <summary>The glyph atlases of font faces, loaded on first use at a size that stays sharp when scaled. Window thread only.</summary>
internal static class RaylibFonts
{
    /// <summary>Glyphs are rasterised this many pixels high and scaled (with mipmaps) to the size drawn.</summary>
    public const int BASE_SIZE = 96;

    private static readonly Dictionary<FontFace, (RlFont Font, Dictionary<int, int> Indices)?> Loaded = new();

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
    }

    private static unsafe (RlFont, Dictionary<int, int>)? Load(FontFace face)
    {
        if (face.Path == null || face.Codepoints.Count == 0) return null;
        var codepoints = face.Codepoints.ToArray();
        var font = LoadFontEx(face.Path, BASE_SIZE, codepoints, codepoints.Length);
        if (!IsFontValid(font) || font.Texture.Id == 0)
        {
            Log.Error($"Could not load the glyphs of {face.Path}; its text is not drawn.");
            return null;
        }
        GenTextureMipmaps(ref font.Texture);
        SetTextureFilter(font.Texture, TextureFilter.Trilinear);
        var indices = new Dictionary<int, int>(font.GlyphCount);
        for (var i = 0; i < font.GlyphCount; i++) indices[font.Glyphs[i].Value] = i;
        return (font, indices);
    }
}
