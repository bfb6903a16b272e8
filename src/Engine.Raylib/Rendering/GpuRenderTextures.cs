using Gobble.Engine.Rendering;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Gobble.Engine.Raylib;

/// <summary>
/// GPU render targets of <see cref="RenderTexture"/> assets: created on first use, unloaded when destroyed or at
/// shutdown. The colour texture is stored bottom-up, as GL draws it: show it flipped (a negative source height, or
/// v turned round as the UI does). Window thread only.
/// </summary>
internal static class GpuRenderTextures
{
    private static readonly List<RenderTexture> Created = new();

    /// <summary>Every render texture with a GPU copy.</summary>
    public static IReadOnlyList<RenderTexture> Known => Created;

    public static RenderTexture2D Get(RenderTexture texture)
    {
        if (texture.GpuHandle is RenderTexture2D existing) return existing;
        var created = LoadRenderTexture(texture.Width, texture.Height);
        SetTextureFilter(created.Texture, TextureFilter.Bilinear);
        texture.GpuHandle = created;
        Created.Add(texture);
        return created;
    }

    /// <summary>
    /// The GL name of the colour texture; made now if needed (the UI asks while it draws to the screen, and the copy of
    /// a source follows from the next frame on).
    /// </summary>
    public static uint IdOf(RenderTexture texture) => texture.IsDestroyed ? 0 : Get(texture).Texture.Id;

    public static void ReleaseDestroyed()
    {
        for (var i = Created.Count - 1; i >= 0; i--)
        {
            var texture = Created[i];
            if (!texture.IsDestroyed) continue;
            Release(texture);
            Created.RemoveAt(i);
        }
    }

    public static void UnloadAll()
    {
        foreach (var texture in Created) Release(texture);
        Created.Clear();
    }

    private static void Release(RenderTexture texture)
    {
        if (texture.GpuHandle is RenderTexture2D rt) UnloadRenderTexture(rt);
        texture.GpuHandle = null;
        texture.Copied = (null, -1);
    }
}
