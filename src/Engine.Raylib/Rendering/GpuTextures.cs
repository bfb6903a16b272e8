using Gobble.Engine.Rendering;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Gobble.Engine.Raylib;

/// <summary>
/// GPU copies of <see cref="Texture"/> assets for the window's renderer: uploaded on first use, re-uploaded when the
/// texture's version changes, unloaded at shutdown. Window thread only.
/// </summary>
internal static class GpuTextures
{
    private static readonly List<Texture> Uploaded = new();

    public static unsafe Texture2D Get(Texture texture)
    {
        if (texture.GpuHandle is Texture2D existing)
        {
            if (texture.GpuVersion == texture.Version) return existing;
            fixed (byte* pixels = texture.Pixels) UpdateTexture(existing, pixels);
            texture.GpuVersion = texture.Version;
            return existing;
        }

        Texture2D uploaded;
        fixed (byte* pixels = texture.Pixels)
        {
            var image = new Image
            {
                Data = pixels,
                Width = texture.Width,
                Height = texture.Height,
                Mipmaps = 1,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
            uploaded = LoadTextureFromImage(image);
        }
        SetTextureFilter(uploaded, texture.Smooth ? TextureFilter.Bilinear : TextureFilter.Point);
        texture.GpuHandle = uploaded;
        texture.GpuVersion = texture.Version;
        Uploaded.Add(texture);
        return uploaded;
    }

    /// <summary>Frees the GPU copies of textures that were destroyed (video frames, replaced pictures).</summary>
    public static void ReleaseDestroyed()
    {
        for (var i = Uploaded.Count - 1; i >= 0; i--)
        {
            var texture = Uploaded[i];
            if (!texture.IsDestroyed) continue;
            if (texture.GpuHandle is Texture2D t) UnloadTexture(t);
            texture.GpuHandle = null;
            texture.GpuVersion = -1;
            Uploaded.RemoveAt(i);
        }
    }

    public static void UnloadAll()
    {
        foreach (var texture in Uploaded)
        {
            if (texture.GpuHandle is Texture2D t) UnloadTexture(t);
            texture.GpuHandle = null;
            texture.GpuVersion = -1;
        }
        Uploaded.Clear();
    }
}
