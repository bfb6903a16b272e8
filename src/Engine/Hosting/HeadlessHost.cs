using Gobble.Engine.DI;
using Gobble.Engine.Input;

namespace Gobble.Engine;

/// <summary>
/// Runs a runtime without a window: frames of a fixed duration (1/60 s unless set), as fast as the machine allows,
/// with scripted pointer input that goes through the same event system as the window's. Nothing here calls raylib.
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    public const float DEFAULT_FRAME = 1f / 60f;

    private readonly SynchronizationContext? _previousContext;

    public HeadlessHost(EngineOptions options, float frameDuration = DEFAULT_FRAME)
    {
        Input = options.Input as ScriptedInput ?? new ScriptedInput();
        Runtime = new EngineRuntime(options.Input == null ? options with { Input = Input } : options);
        FrameDuration = frameDuration;
        _previousContext = SynchronizationContext.Current;
        // Code the host's caller runs between frames (a test) awaits onto the main thread too.
        Runtime.MainThread.BindToCurrentThread();
    }

    public EngineRuntime Runtime { get; }

    public ScriptedInput Input { get; }

    public float FrameDuration { get; set; }

    public long Frames => Runtime.Time.FrameCount;

    public void Start(IEnumerable<IInstaller> installers) => Runtime.Start(installers);

    public void StepFrames(int count)
    {
        for (var i = 0; i < count; i++) Step();
    }

    public void StepSeconds(float seconds) => StepFrames((int)MathF.Ceiling(seconds / FrameDuration - 1e-4f));

    /// <summary>Steps until <paramref name="condition"/> holds; throws after <paramref name="maxFrames"/> frames.</summary>
    public void StepUntil(Func<bool> condition, int maxFrames = 600)
    {
        for (var i = 0; i < maxFrames; i++)
        {
            if (condition()) return;
            Step();
        }
        if (!condition()) throw new TimeoutException($"The condition did not hold within {maxFrames} frames.");
    }

    public void Step()
    {
        Runtime.RunFrame(FrameDuration);
        if (Runtime.FatalError != null)
            throw new InvalidOperationException("The game stopped: " + Runtime.FatalError.Message, Runtime.FatalError);
    }

    /// <summary>Runs until <paramref name="frames"/> frames have passed or the game asks to quit (or is told to end by a signal).</summary>
    public int Run(int frames)
    {
        using var termination = new QuitOnTermination(Runtime.Application);
        for (var i = 0; i < frames && !Runtime.Application.IsQuitRequested; i++)
        {
            Runtime.RunFrame(FrameDuration);
            if (Runtime.FatalError != null) return 1;
        }
        return 0;
    }

    public void Dispose()
    {
        Runtime.Shutdown();
        SynchronizationContext.SetSynchronizationContext(_previousContext);
    }
}
