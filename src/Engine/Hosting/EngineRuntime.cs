using System.Reflection;
using Autofac;
using Gobble.Engine.Audio;
using Gobble.Engine.DI;
using Gobble.Engine.Input;
using Gobble.Engine.Net;
using Gobble.Engine.Physics;
using Gobble.Engine.Rendering;
using Gobble.Engine.Tweens;
using Gobble.Engine.Ui;
using Gobble.Engine.Video;

namespace Gobble.Engine;

/// <summary>The steps of one frame, in the order <see cref="EngineRuntime.RunFrame"/> runs them.</summary>
public enum FramePhase
{
    /// <summary>Unloads, a replacing load, asynchronous load progress and at most one activation.</summary>
    SceneOperations,

    /// <summary>The UI event system delivers the frame's pointer events.</summary>
    Input,

    /// <summary>Work posted to the main thread (background completions, awaited results).</summary>
    PostedContinuations,

    /// <summary>Start of components that have not started, then Update, then frame routines and game-time waits.</summary>
    Update,

    Tickables,

    LateUpdate,

    LateTickables,

    /// <summary>As many fixed steps as the accumulated time asks: physics (contacts), FixedUpdate, fixed tickables.</summary>
    FixedSteps,

    Tweens,

    /// <summary>Destructions requested during the frame take effect.</summary>
    EndOfFrameDestruction,

    /// <summary>Music fades, mutes and lowered music move on by the frame's unscaled time; ready clips are loaded.</summary>
    Audio,

    Draw,
}

/// <summary>
/// One running game: its time, scenes, container scopes, component loop, frame routines, tweens, physics, input and
/// renderer. The window and the headless host drive it alike through <see cref="RunFrame"/>.
/// </summary>
public sealed class EngineRuntime : IDisposable
{
    /// <summary>At most this many fixed steps per frame; the rest of a long frame is dropped, not carried.</summary>
    public const int MAX_FIXED_STEPS = 8;

    /// <summary>Longest the main thread waits for the file writer at focus loss, scene ends and quit.</summary>
    public static readonly TimeSpan WriteWait = TimeSpan.FromSeconds(2);

    private bool _shutDown;

    public EngineRuntime(EngineOptions options)
    {
        Options = options;
        Clock = options.Clock ?? new SystemClock();
        DataDirectory = DataDirectory.Acquire(options.DataPath, Clock.UtcNow);
        try
        {
            Time = new GameTime();
            Random = new SeededRandom(options.RandomSeed);
            MainThread = new MainThreadContext();
            Scheduler = new Scheduler(Time);
            Coroutines = new CoroutineRunner(Time);
            Tweens = new TweenRunner();
            Lifecycle = new LifecycleRunner(this);
            Scenes = new SceneManager(this) { LoadFrames = options.SceneLoadFrames };
            Resources = new ResourceStore(options.ContentRoot);
            TimeProvider = options.TimeProvider ?? TimeProvider.System;
            var network = Resources.TryLoad<NetworkSettings>(nameof(NetworkSettings), out var authored) ? authored : new NetworkSettings();
            Http = new HttpClient(options.HttpHandler ?? WebFetch.CreateHandler(), disposeHandler: options.HttpHandler == null)
            {
                Timeout = network.RequestTimeout,
            };
            Fetch = new WebFetch(Http, TimeProvider, network);
            Video = new VideoSource(Fetch, options.ContentRoot);
            Writer = new BackgroundWriter(Clock);
            Prefs = new PreferenceStore(Path.Combine(options.DataPath, PreferenceStore.FILE_NAME), Clock, Writer);
            Application = new Application(options.DataPath, options.Version ?? Application.VersionOf(Assembly.GetEntryAssembly() ?? typeof(EngineRuntime).Assembly),
                options.Identifier, options.IsDevelopmentBuild, options.UrlOpener ?? new RecordingUrlOpener());
            Screen = new Screen(options.ScreenWidth, options.ScreenHeight);
            Input = new InputState(options.Input ?? new ScriptedInput());
            Physics = new PhysicsWorld();
            EventSystem = new EventSystem(this);
            Scenes.SceneUnloaded += scene => WaitForWrites($"scene {scene.Name} ended");
            Audio = new AudioSystem();
        }
        catch
        {
            // The lock and the writer must not outlive a runtime that never came to be.
            Writer?.Dispose();
            DataDirectory.Dispose();
            throw;
        }
    }

    public EngineOptions Options { get; }

    /// <summary>The data directory, locked for this run until shutdown.</summary>
    public DataDirectory DataDirectory { get; }

    public GameTime Time { get; }

    public IClock Clock { get; }

    public IRandom Random { get; }

    public MainThreadContext MainThread { get; }

    public Scheduler Scheduler { get; }

    public CoroutineRunner Coroutines { get; }

    public TweenRunner Tweens { get; }

    public SceneManager Scenes { get; }

    public ResourceStore Resources { get; }

    public PreferenceStore Prefs { get; }

    /// <summary>Writes the preferences and the saves off the main thread.</summary>
    public BackgroundWriter Writer { get; }

    /// <summary>The clock of timers and time-outs (the system's, or a test's fake).</summary>
    public TimeProvider TimeProvider { get; }

    /// <summary>The one HTTP client of the run.</summary>
    public HttpClient Http { get; }

    /// <summary>Fetches through <see cref="Http"/> with the run's time-out, size and redirect limits.</summary>
    public WebFetch Fetch { get; }

    public VideoSource Video { get; }

    public Application Application { get; }

    public Screen Screen { get; }

    public InputState Input { get; }

    public PhysicsWorld Physics { get; }

    public EventSystem EventSystem { get; }

    /// <summary>Sound: silent (recording what was played) until a host gives it a device's backend.</summary>
    public AudioSystem Audio { get; }

    public IRenderer Renderer { get; set; } = NullRenderer.Instance;

    /// <summary>Global shader values, render settings and the active cameras, lights and renderers.</summary>
    public Graphics Graphics { get; } = new();

    /// <summary>Screen-space passes the window's renderer draws over the 3D scene, by <see cref="IOverlayPass.Order"/>.</summary>
    public List<IOverlayPass> OverlayPasses { get; } = new();

    /// <summary>The application scope; built by <see cref="Start"/>.</summary>
    public ScopeContext? AppScope { get; private set; }

    /// <summary>An error that stopped the start-up or a scene load; the host ends the run when it is set.</summary>
    public Exception? FatalError { get; private set; }

    internal LifecycleRunner Lifecycle { get; }

    /// <summary>Raised as each phase of a frame begins (tests and benchmarks).</summary>
    public event Action<FramePhase>? PhaseStarted;

    /// <summary>
    /// Builds the application scope from the engine's own bindings and <paramref name="installers"/> (in order), then
    /// loads the build's first scene.
    /// </summary>
    public void Start(IEnumerable<IInstaller> installers)
    {
        if (AppScope != null) throw new InvalidOperationException("The runtime has started already.");
        var previous = SynchronizationContext.Current;
        MainThread.BindToCurrentThread();
        try
        {
            var all = new List<IInstaller> { new DelegateInstaller(BindEngineServices) };
            all.AddRange(installers);
            AppScope = ScopeContext.CreateApplication(all, scope =>
            {
                AppScope = scope;
                Scenes.AttachPersistent(scope);
            });
            Scenes.LoadFirstScene();
        }
        catch (Exception e)
        {
            // The host reports it in one line (a developer's run adds the whole exception): no trace for the player.
            FatalError = e;
            throw;
        }
        finally
        {
            SynchronizationContext.SetSynchronizationContext(previous);
        }
    }

    /// <summary>Runs one frame of <paramref name="realDelta"/> seconds, in the order of <see cref="FramePhase"/>.</summary>
    public void RunFrame(float realDelta)
    {
        if (_shutDown) throw new InvalidOperationException("The runtime has shut down.");
        var previous = SynchronizationContext.Current;
        SynchronizationContext.SetSynchronizationContext(MainThread);
        try
        {
            Time.BeginFrame(realDelta);

            Phase(FramePhase.SceneOperations);
            try
            {
                Scenes.Process();
            }
            catch (Exception e)
            {
                FatalError ??= e;
                Log.Exception(e, "Scene load failed");
            }

            Phase(FramePhase.Input);
            Input.BeginFrame();
            EventSystem.Process(Input);

            Phase(FramePhase.PostedContinuations);
            MainThread.Drain();

            Phase(FramePhase.Update);
            Lifecycle.RunStarts();
            Lifecycle.RunUpdate();
            Coroutines.Update();
            Scheduler.Update();

            Phase(FramePhase.Tickables);
            AppScope?.Tick();

            Phase(FramePhase.LateUpdate);
            Lifecycle.RunLateUpdate();

            Phase(FramePhase.LateTickables);
            AppScope?.LateTick();

            Phase(FramePhase.FixedSteps);
            RunFixedSteps();

            Phase(FramePhase.Tweens);
            Tweens.Update(Time.DeltaTime, Time.UnscaledDeltaTime);

            Phase(FramePhase.EndOfFrameDestruction);
            Lifecycle.FlushDestroyed();
            Lifecycle.CompactLoops();

            Phase(FramePhase.Audio);
            Audio.Update(Time.UnscaledDeltaTime);

            Phase(FramePhase.Draw);
            Renderer.Render(this);
        }
        finally
        {
            SynchronizationContext.SetSynchronizationContext(previous);
        }
    }

    /// <summary>The window gained or lost the input focus: tells every live component and the application.</summary>
    public void SetFocus(bool hasFocus)
    {
        if (Application.IsFocused == hasFocus) return;
        Application.IsFocused = hasFocus;
        WithMainThread(() => Lifecycle.BroadcastFocus(hasFocus));
        // What was saved on the way out is on disk before the player (or the system) can take the process away.
        if (!hasFocus) WaitForWrites("focus lost");
    }

    /// <summary>The application was paused (minimised) or resumed.</summary>
    public void SetPaused(bool paused)
    {
        if (Application.IsPaused == paused) return;
        Application.IsPaused = paused;
        WithMainThread(() => Lifecycle.BroadcastPause(paused));
    }

    /// <summary>Runs game code outside a frame (tests, the host) with the main-thread context installed.</summary>
    public void WithMainThread(Action action)
    {
        var previous = SynchronizationContext.Current;
        SynchronizationContext.SetSynchronizationContext(MainThread);
        try
        {
            action();
        }
        finally
        {
            SynchronizationContext.SetSynchronizationContext(previous);
        }
    }

    /// <summary>Ends the run: unloads every scene (newest first), ends the application scope, saves the preferences.</summary>
    public void Shutdown()
    {
        if (_shutDown) return;
        _shutDown = true;
        WithMainThread(() =>
        {
            try
            {
                Scenes.UnloadAll();
            }
            catch (Exception e)
            {
                Log.Exception(e, "Unloading the scenes at shutdown");
            }
            try
            {
                AppScope?.Dispose();
            }
            catch (Exception e)
            {
                Log.Exception(e, "Ending the application scope");
            }
            Tweens.KillAll();
            Coroutines.Clear();
            Scheduler.Clear();
            Prefs.Save();
            if (!Writer.Stop(WriteWait)) Log.Error($"Not every file was written within {WriteWait.TotalSeconds:0} s of quitting; the last changes may be lost.");
            Physics.Dispose();
            Http.Dispose();
            Audio.Dispose();
        });
        DataDirectory.Dispose();
    }

    public void Dispose() => Shutdown();

    /// <summary>Blocks until the file writer is idle (at most <see cref="WriteWait"/>), logging when it is not.</summary>
    public bool WaitForWrites(string reason)
    {
        if (Writer.WaitForIdle(WriteWait)) return true;
        Log.Error($"The files were not all written within {WriteWait.TotalSeconds:0} s ({reason}); writing goes on in the background.");
        return false;
    }

    private void RunFixedSteps()
    {
        var fixedStep = Time.FixedDeltaTime;
        Time.Accumulator += Time.DeltaTime;
        for (var steps = 0; Time.Accumulator >= fixedStep - 1e-6f; steps++)
        {
            if (steps == MAX_FIXED_STEPS)
            {
                Time.Accumulator = 0f;
                break;
            }
            Time.Accumulator -= fixedStep;
            Time.BeginFixedStep();
            try
            {
                Physics.Step(fixedStep);
                Lifecycle.RunFixedUpdate();
                AppScope?.FixedTick();
            }
            finally
            {
                Time.EndFixedStep();
            }
        }
    }

    private void Phase(FramePhase phase) => PhaseStarted?.Invoke(phase);

    private void BindEngineServices(ContainerBuilder builder)
    {
        builder.RegisterInstance(this).ExternallyOwned();
        builder.RegisterInstance(Time).ExternallyOwned();
        builder.RegisterInstance(Clock).As<IClock>().ExternallyOwned();
        builder.RegisterInstance(Random).As<IRandom>().ExternallyOwned();
        builder.RegisterInstance(MainThread).ExternallyOwned();
        builder.RegisterInstance(Scheduler).ExternallyOwned();
        builder.RegisterInstance(Tweens).ExternallyOwned();
        builder.RegisterInstance(Scenes).ExternallyOwned();
        builder.RegisterInstance(Resources).ExternallyOwned();
        builder.RegisterInstance(Prefs).ExternallyOwned();
        builder.RegisterInstance(Writer).ExternallyOwned();
        builder.RegisterInstance(TimeProvider).ExternallyOwned();
        builder.RegisterInstance(Http).ExternallyOwned();
        builder.RegisterInstance(Fetch).ExternallyOwned();
        builder.RegisterInstance(Video).ExternallyOwned();
        builder.RegisterInstance(Application).ExternallyOwned();
        builder.RegisterInstance(Screen).ExternallyOwned();
        builder.RegisterInstance(Input).ExternallyOwned();
        builder.RegisterInstance(Physics).ExternallyOwned();
        builder.RegisterInstance(EventSystem).ExternallyOwned();
        builder.RegisterInstance(Audio).ExternallyOwned();
    }
}
