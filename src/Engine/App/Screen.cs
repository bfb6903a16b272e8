namespace Gobble.Engine;

/// <summary>The size of the game's window (or of the headless host's virtual screen), in pixels.</summary>
public sealed class Screen
{
    public Screen(int width, int height) => (Width, Height) = (width, height);

    public int Width { get; private set; }

    public int Height { get; private set; }

    /// <summary>Raised with the new width and height after the window was resized.</summary>
    public event Action<int, int>? Resized;

    public void SetSize(int width, int height)
    {
        if (width == Width && height == Height) return;
        (Width, Height) = (Math.Max(1, width), Math.Max(1, height));
        Resized?.Invoke(Width, Height);
    }
}
