using Gobble.Engine.Input;
using Gobble.Engine.Raylib.Audio;
using Gobble.Engine.Rendering;
using Raylib_cs;
using static Raylib_cs.Raylib;
using Texture = Gobble.Engine.Rendering.Texture;

namespace Gobble.Engine.Raylib;

/// <summary>Settings of the game window: its size, a picture to take and the frames to run, and how it draws.</summary>
/// <remarks>
/// With <see cref="ScreenshotPath"/> the run saves a picture of frame <see cref="Frames"/> (60 unless given) and ends;
/// its frames last exactly 1 / target frame rate of game time, so the picture shows the same moment on a slow machine.
/// With only <see cref="Frames"/> it ends after that many frames. A size left out is the one the window had when the
/// last run ended (540 × 960 the first time).
/// </remarks>
public sealed record WindowSettings(string Title, int? Width = null, int? Height = null, string? ScreenshotPath = null, int? Frames = null)
{
    public const int DEFAULT_WIDTH = 540;
    public const int DEFAULT_HEIGHT = 960;

    /// <summary>The window keeps its size, position and full-screen state in the preference store for the next run.</summary>
    public bool RemembersPlacement { get; init; } = true;

    /// <summary>The window's icon (RGBA), if any.</summary>
    public Texture? Icon { get; init; }

    /// <summary>4× multisampling of what is drawn at the window's resolution; it costs a few milliseconds a frame on software GL.</summary>
    public bool Msaa { get; init; } = true;

    /// <summary>The share of the window's resolution the 3D scene is drawn at (0.25 to 1); none chooses it to hold the frame rate.</summary>
    public float? RenderScale { get; init; }

    public bool VSync { get; init; } = true;

    /// <summary>
    /// Whether the machine has a graphics device to draw with. Without one, GL draws in software, where 4×
    /// multisampling costs about 40 % of a frame and smooths nothing that shows: the default turns it on only with one.
    /// </summary>
    public static bool HasGraphicsDevice()
    {
        if (Environment.GetEnvironmentVariable("LIBGL_ALWAYS_SOFTWARE") is { Length: > 0 } software && software != "0") return false;
        try
        {
            return (Directory.Exists("/dev/dri") && Directory.EnumerateFileSystemEntries("/dev/dri").Any())
                   || File.Exists("/dev/nvidia0") || !OperatingSystem.IsLinux();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }
}

/// <summary>
/// Runs a runtime in a real window: the frame loop at the target frame rate, window input, sound on the default
/// device (silent without one), focus and minimise as focus and pause notifications, screenshots. Every raylib call happens on the thread that called <see cref="Run"/>.
/// </summary>
public static class WindowHost
{
    /// <summary>
    /// Opens the window, calls <paramref name="start"/> with the runtime, then loops until the window closes; returns
    /// the exit code. A window that cannot open is a <see cref="StartupException"/>; a failing start-up is rethrown
    /// once the window is closed, for the caller to report.
    /// </summary>
    public static int Run(EngineOptions options, WindowSettings window, Action<EngineRuntime> start)
    {
        using var game = GameWindow.Open(options, window);
        using var termination = new QuitOnTermination(game.Runtime.Application);
        game.Start(start);
        while (game.Step())
        {
        }
        return game.ExitCode;
    }
}

/// <summary>
/// The open window with its runtime and renderer, one frame per <see cref="Step"/>. F11 toggles a borderless full
/// screen, F12 saves a screenshot in the data directory. Disposing it shuts the runtime down, unloads every GPU
/// resource and closes the window, in that order.
/// </summary>
internal sealed class GameWindow : IDisposable
{
    public const int DEFAULT_SCREENSHOT_FRAME = 60;
    public const int MIN_WIDTH = 270;
    public const int MIN_HEIGHT = 480;

    /// <summary>The frame rate the render scale aims at when the frame rate is not capped.</summary>
    public const int DEFAULT_BUDGET_RATE = 60;

    private readonly string? _screenshotPath;
    private readonly int? _lastFrame;
    private int _frames;
    private double _frameStart = double.NaN;
    private bool _focused = true;
    private bool _minimised;
    private bool _disposed;
    private readonly bool _remembersPlacement;
    private WindowPlacement _windowed;

    private GameWindow(EngineRuntime runtime, RaylibRenderer renderer, WindowSettings settings, WindowPlacement placement)
    {
        Runtime = runtime;
        Renderer = renderer;
        _remembersPlacement = settings.RemembersPlacement;
        _windowed = placement with { FullScreen = false };
        if (settings.ScreenshotPath != null)
        {
            _screenshotPath = Path.GetFullPath(settings.ScreenshotPath);
            _lastFrame = Math.Max(1, settings.Frames ?? DEFAULT_SCREENSHOT_FRAME);
        }
        else if (settings.Frames is int frames)
        {
            _lastFrame = Math.Max(1, frames);
        }
    }

    public EngineRuntime Runtime { get; }

    public RaylibRenderer Renderer { get; }

    public int Frames => _frames;

    public int ExitCode { get; private set; }

    /// <summary>What the last frame took, from its start to its picture shown, without the wait for the frame cap (seconds).</summary>
    public double LastFrameWork { get; private set; }

    /// <summary>Opens the window and makes its runtime; a <see cref="StartupException"/> says why when that is impossible.</summary>
    public static GameWindow Open(EngineOptions options, WindowSettings settings)
    {
        // Without a display raylib crashes inside InitWindow, beyond any catch: refuse first.
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
            throw new StartupException("there is no display to open the window on (DISPLAY is not set); run with --headless, or under xvfb-run.");
        // The runtime comes first: its preferences hold where the window was last time.
        var runtime = new EngineRuntime(options);
        var remembered = settings.RemembersPlacement ? WindowPlacement.Load(runtime.Prefs) : null;
        var placement = new WindowPlacement(settings.Width ?? remembered?.Width ?? WindowSettings.DEFAULT_WIDTH,
            settings.Height ?? remembered?.Height ?? WindowSettings.DEFAULT_HEIGHT, remembered?.X, remembered?.Y, remembered?.FullScreen == true);

        // The default font's glyphs are rasterised while the window opens: the first frame draws text.
        foreach (var file in new[] { Gobble.Engine.Ui.Font.DEFAULT_REGULAR_FILE, Gobble.Engine.Ui.Font.DEFAULT_BOLD_FILE })
        {
            var path = Path.Combine(options.ContentRoot, "fonts", file);
            if (File.Exists(path)) RaylibFonts.Prepare(path);
        }

        SetTraceLogLevel(TraceLogLevel.Warning);
        var flags = ConfigFlags.ResizableWindow | ConfigFlags.AlwaysRunWindow;
        if (settings.Msaa) flags |= ConfigFlags.Msaa4xHint;
        if (settings.VSync) flags |= ConfigFlags.VSyncHint;
        SetConfigFlags(flags);
        InitWindow(Math.Max(MIN_WIDTH, placement.Width), Math.Max(MIN_HEIGHT, placement.Height), settings.Title);
        if (!IsWindowReady())
        {
            runtime.Dispose();
            throw new StartupException("the window could not be opened (the graphics log above says why).");
        }
        SetWindowMinSize(MIN_WIDTH, MIN_HEIGHT);
        // Escape belongs to the game (a pause menu), not to closing the window.
        SetExitKey(KeyboardKey.Null);
        if (settings.Icon != null) SetIcon(settings.Icon);
        placement = Restore(placement);
        // The window caps the frame rate itself, so that it can tell a frame's work from its wait.
        SetTargetFPS(0);

        RaylibRenderer renderer;
        try
        {
            var scaler = new RenderScaler(settings.RenderScale);
            scaler.Changed += scale => Log.Info(FormattableString.Invariant($"The 3D scene is drawn at {scale:0.###} of the window's resolution."));
            renderer = new RaylibRenderer(Path.Combine(options.ContentRoot, "shaders"), scaler);
        }
        catch (Exception e) when (e is IOException or InvalidOperationException)
        {
            runtime.Dispose();
            CloseWindow();
            throw new StartupException($"the renderer could not start: {e.Message}", e);
        }
        runtime.Input.Replace(new WindowInput());
        runtime.Audio.ReplaceBackend(RaylibAudioBackend.Open);
        runtime.Renderer = renderer;
        runtime.Screen.SetSize(GetScreenWidth(), GetScreenHeight());
        return new GameWindow(runtime, renderer, settings, placement);
    }

    // The remembered placement, fitted to the monitor the window opened on.
    private static WindowPlacement Restore(WindowPlacement placement)
    {
        var monitor = GetCurrentMonitor();
        var fitted = placement.FitTo(GetMonitorWidth(monitor), GetMonitorHeight(monitor), MIN_WIDTH, MIN_HEIGHT);
        if (fitted.Width != GetScreenWidth() || fitted.Height != GetScreenHeight()) SetWindowSize(fitted.Width, fitted.Height);
        if (fitted.X is int x && fitted.Y is int y) SetWindowPosition(x, y);
        if (fitted.FullScreen) ToggleBorderlessWindowed();
        return fitted;
    }

    private static unsafe void SetIcon(Texture icon)
    {
        fixed (byte* pixels = icon.Pixels)
        {
            // GLFW copies the pixels: the image need not outlive the call.
            SetWindowIcon(new Image { Data = pixels, Width = icon.Width, Height = icon.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 });
        }
    }

    /// <summary>Runs the caller's start-up (scenes, installers, the first scene); its failure reaches the caller.</summary>
    public void Start(Action<EngineRuntime> start) => start(Runtime);

    /// <summary>Runs one frame; false when the run is over (window closed, quit, last frame, error).</summary>
    public bool Step()
    {
        if (WindowShouldClose() || Runtime.Application.IsQuitRequested) return false;
        var start = GetTime();
        var interval = double.IsNaN(_frameStart) ? 0.0 : start - _frameStart;
        _frameStart = start;
        FollowWindowState();

        _frames++;
        var capturing = _screenshotPath != null && _frames == _lastFrame;
        if (capturing) Renderer.CapturePath = _screenshotPath;
        // The first frame has no previous one to measure against; a screenshot run shows a fixed moment.
        var fixedDelta = 1f / Math.Max(30, Runtime.Application.TargetFrameRate);
        var delta = _frames == 1 || _screenshotPath != null ? fixedDelta : GetFrameTime();
        try
        {
            Runtime.RunFrame(delta);
        }
        catch (Exception e)
        {
            Log.Exception(e, $"Frame {_frames} failed");
            ExitCode = 1;
            return false;
        }
        if (Runtime.FatalError != null)
        {
            ExitCode = 1;
            return false;
        }
        FollowWindowKeys();
        if (capturing)
        {
            ExitCode = Renderer.LastCaptureSucceeded == true ? 0 : 1;
            return false;
        }
        HoldFrameRate(start, interval);
        return _lastFrame is not int last || _frames < last;
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        if (_remembersPlacement) (_windowed with { FullScreen = IsWindowState(ConfigFlags.BorderlessWindowMode) }).Save(Runtime.Prefs);
        try
        {
            Runtime.Shutdown();
        }
        catch (Exception e)
        {
            Log.Exception(e, "Shutting the game down");
        }
        Renderer.Dispose();
        CloseWindow();
    }

    /// <summary>Tells the render scale what the frame took, then waits out the rest of the frame at the target rate.</summary>
    private void HoldFrameRate(double start, double interval)
    {
        var target = Runtime.Application.TargetFrameRate;
        var budget = 1.0 / (target > 0 ? target : DEFAULT_BUDGET_RATE);
        var work = GetTime() - start;
        LastFrameWork = work;
        // A frame whose scene the UI hid says nothing about what drawing the scene costs.
        if (_frames > 1 && !Renderer.LastFrame.SceneHidden) Renderer.Scaler.Report((float)work, (float)interval, (float)budget);
        if (target > 0 && work < budget) WaitTime(budget - work);
    }

    private void FollowWindowState()
    {
        // The windowed size and place, kept for the next run (full screen remembers where it came from).
        if (!IsWindowState(ConfigFlags.BorderlessWindowMode) && !IsWindowMinimized())
        {
            var position = GetWindowPosition();
            _windowed = new WindowPlacement(GetScreenWidth(), GetScreenHeight(), (int)position.X, (int)position.Y, false);
        }
        if (IsWindowResized()) Runtime.Screen.SetSize(GetScreenWidth(), GetScreenHeight());
        var focused = IsWindowFocused();
        if (focused != _focused)
        {
            _focused = focused;
            Log.Info(focused ? "The window has the focus again." : "The window lost the focus.");
            Runtime.SetFocus(focused);
        }
        var minimised = IsWindowMinimized();
        if (minimised != _minimised)
        {
            _minimised = minimised;
            Log.Info(minimised ? "The window was minimised." : "The window was restored.");
            Runtime.SetPaused(minimised);
        }
    }

    // The window's own keys, from the frame's input (whoever supplies the pointer, the keys are the window's).
    private void FollowWindowKeys()
    {
        var keys = Runtime.Input.Source;
        if (keys.WasKeyPressed(Key.F11))
        {
            ToggleBorderlessWindowed();
            Runtime.Screen.SetSize(GetScreenWidth(), GetScreenHeight());
        }
        if (keys.WasKeyPressed(Key.F12))
        {
            var stamp = Runtime.Clock.UtcNow.ToString("yyyyMMdd-HHmmss-fff", System.Globalization.CultureInfo.InvariantCulture);
            Renderer.CapturePath = Path.Combine(Runtime.Application.DataPath, "screenshots", $"screenshot-{stamp}.png");
        }
    }
}
