namespace Gobble.Engine.Rendering;

/// <summary>Draws a frame of the runtime's live scenes; the headless host draws nothing.</summary>
public interface IRenderer
{
    void Render(EngineRuntime runtime);
}

/// <summary>The renderer of the headless host.</summary>
public sealed class NullRenderer : IRenderer
{
    public static readonly NullRenderer Instance = new();

    public void Render(EngineRuntime runtime) { }
}
