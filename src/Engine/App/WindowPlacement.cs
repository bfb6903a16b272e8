namespace Gobble.Engine;

/// <summary>
/// The game window's size, position and full-screen state as the preference store keeps them between runs. The size
/// and position are the windowed ones, so leaving full screen in the next run lands where the window was.
/// </summary>
public readonly record struct WindowPlacement(int Width, int Height, int? X, int? Y, bool FullScreen)
{
    public const string WIDTH_KEY = "Window.Width";
    public const string HEIGHT_KEY = "Window.Height";
    public const string X_KEY = "Window.X";
    public const string Y_KEY = "Window.Y";
    public const string FULL_SCREEN_KEY = "Window.FullScreen";

    /// <summary>The placement of the last run; none when no run has kept one.</summary>
    public static WindowPlacement? Load(PreferenceStore prefs)
    {
        if (!prefs.HasKey(WIDTH_KEY) || !prefs.HasKey(HEIGHT_KEY)) return null;
        int? x = prefs.HasKey(X_KEY) ? prefs.GetInt(X_KEY) : null;
        int? y = prefs.HasKey(Y_KEY) ? prefs.GetInt(Y_KEY) : null;
        return new WindowPlacement(prefs.GetInt(WIDTH_KEY), prefs.GetInt(HEIGHT_KEY), x, y, prefs.GetInt(FULL_SCREEN_KEY) == 1);
    }

    public void Save(PreferenceStore prefs)
    {
        prefs.SetInt(WIDTH_KEY, Width);
        prefs.SetInt(HEIGHT_KEY, Height);
        if (X is int x && Y is int y)
        {
            prefs.SetInt(X_KEY, x);
            prefs.SetInt(Y_KEY, y);
        }
        else
        {
            prefs.DeleteKey(X_KEY);
            prefs.DeleteKey(Y_KEY);
        }
        prefs.SetInt(FULL_SCREEN_KEY, FullScreen ? 1 : 0);
    }

    /// <summary>
    /// This placement on a monitor of the given size: the size between the minimum and the monitor's; a position that
    /// would leave the title bar off the monitor (another monitor unplugged since) is forgotten, and the system places
    /// the window; a position kept is moved as little as it takes for the whole window to show (a larger size asked
    /// for on the command line would otherwise hang over the monitor's edge).
    /// </summary>
    public WindowPlacement FitTo(int monitorWidth, int monitorHeight, int minWidth, int minHeight)
    {
        var width = Math.Clamp(Width, minWidth, Math.Max(minWidth, monitorWidth));
        var height = Math.Clamp(Height, minHeight, Math.Max(minHeight, monitorHeight));
        if (X is not int x || Y is not int y || x <= -width / 2 || x >= monitorWidth - 40 || y < 0 || y >= monitorHeight - 40)
            return new WindowPlacement(width, height, null, null, FullScreen);
        return new WindowPlacement(width, height, Math.Clamp(x, 0, Math.Max(0, monitorWidth - width)),
            Math.Clamp(y, 0, Math.Max(0, monitorHeight - height)), FullScreen);
    }
}
