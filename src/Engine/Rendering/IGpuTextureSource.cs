namespace Gobble.Engine.Rendering;

/// <summary>
/// A texture that exists only on the GPU, such as a render target the 3D renderer draws a preview into. The UI shows
/// it through a raw image; headless it has no texture and nothing is drawn.
/// </summary>
public interface IGpuTextureSource
{
    int Width { get; }

    int Height { get; }

    /// <summary>The GL texture name; 0 while there is none.</summary>
    uint GpuTextureId { get; }

    /// <summary>True for render targets, whose rows GL stores bottom-up.</summary>
    bool IsFlippedVertically { get; }
}
