namespace Gobble.Engine.Rendering;

/// <summary>
/// Screen-space drawing after the 3D scene (the UI, the debug panel, advert overlays), lowest <see cref="Order"/>
/// first. Only the window's renderer runs passes.
/// </summary>
public interface IOverlayPass
{
    int Order { get; }

    void Draw(EngineRuntime runtime);
}
