namespace Gobble.Engine;

/// <summary>Settings of the game window.</summary>
public sealed record WindowSettings(string Title, int Width = 540, int Height = 960, string? ScreenshotPath = null, int? Frames = null);

/// <summary>
/// Runs a runtime in a real window: the frame loop at the target frame rate, window input, focus and minimise as
/// focus and pause notifications, screenshots. Every raylib call happens on the thread that called <see cref="Run"/>.
/// </summary>
public static class WindowHost
{
    /// <summary>Opens the window, calls <paramref name="start"/> with the runtime, then loops until the window closes; returns the exit code.</summary>
    public static int Run(EngineOptions options, WindowSettings window, Action<EngineRuntime> start)
    {
        _ = options;
        _ = window;
        _ = start;
        Log.Error("The window host is not built yet; run with --headless.");
        return 2;
    }
}
