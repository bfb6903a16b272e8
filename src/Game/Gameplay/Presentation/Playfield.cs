using Gobble.Engine.Rendering;

namespace Gobble.Gameplay;

/// <summary>
/// The part of the window the play is framed in, as the UI leaves it free: the band along the top that the HUD takes,
/// and, while a window shows how a level ended, the stage where the character's moment is to be seen. The UI writes
/// it as it lays itself out; the camera reads it every frame. One per game scene, shared with the UI scene.
/// </summary>
public sealed class Playfield
{
    /// <summary>Window pixels along the top that the HUD takes; the camera draws below them.</summary>
    public float TopInset { get; set; }

    /// <summary>Where the character is to be seen (window pixels) while a window shows the end of a level; none in play.</summary>
    public RectangleF? Stage { get; set; }
}
