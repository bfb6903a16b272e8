namespace Gobble.Engine.Rendering;

/// <summary>
/// A picture the GPU draws into: the target of a camera, or a copy of a <see cref="Texture"/> (a video's frames),
/// shown by the UI as an image. It exists on the GPU only in the window (made on first use); headless it is just its
/// size and has no texture id.
/// </summary>
public sealed class RenderTexture : Asset, IGpuTextureSource
{
    public RenderTexture(int width, int height, int depthBits = 16, string name = "")
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "A render texture needs a positive size.");
        if (depthBits is not (0 or 16 or 24)) throw new ArgumentOutOfRangeException(nameof(depthBits), "Depth is 0, 16 or 24 bits.");
        Width = width;
        Height = height;
        DepthBits = depthBits;
        Name = name;
    }

    public int Width { get; }

    public int Height { get; }

    public int DepthBits { get; }

    /// <summary>
    /// When set, the renderer copies this texture into the render texture (stretched to fill it) before each frame in
    /// which the texture changed. Cameras that draw into the render texture draw over the copy.
    /// </summary>
    public Texture? Source { get; set; }

    /// <summary>The GL name of the colour texture, made on first ask while a window's renderer runs; 0 otherwise.</summary>
    public uint GpuTextureId => GpuIdProvider?.Invoke(this) ?? 0;

    /// <summary>GL stores render targets bottom-up.</summary>
    public bool IsFlippedVertically => true;

    /// <summary>Installed by the window's renderer while it runs; headless there is none, and nothing touches the GPU.</summary>
    internal static Func<RenderTexture, uint>? GpuIdProvider { get; set; }

    /// <summary>Set by the renderer: its handle of the GPU copy.</summary>
    internal object? GpuHandle { get; set; }

    /// <summary>The source and version last copied, so unchanged frames are not copied again.</summary>
    internal (Texture? Source, int Version) Copied { get; set; } = (null, -1);
}
