using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using Gobble.Engine;
using Gobble.Engine.DI;

namespace TavrellCommon.Tests.Harness;

/// <summary>
/// A headless runtime with an empty scene, for library code that awaits real work (HTTP, files) and must resume on
/// the main thread. <see cref="Run{T}"/> starts the work there; <see cref="StepUntilDone"/> steps frames until it ends.
/// </summary>
public sealed class MainThreadHost : IDisposable
{
    private readonly SaveFolder _folder = new();

    public MainThreadHost(string identifier = "com.tavrell.host", Func<MainThreadHost, IEnumerable<IInstaller>>? installers = null)
    {
        Host = new HeadlessHost(new EngineOptions { DataPath = _folder.DataPath, Clock = _folder.Clock, RandomSeed = 1, Identifier = identifier });
        Host.Runtime.Scenes.Register("Test", _ => { });
        Host.Start(installers?.Invoke(this) ?? []);
        MainThreadId = Environment.CurrentManagedThreadId;
    }

    public HeadlessHost Host { get; }

    public Application Application => Host.Runtime.Application;

    public Scene Scene => Host.Runtime.Scenes.GetSceneByName("Test") ?? throw new InvalidOperationException("The test scene is not loaded.");

    public string DataPath => _folder.DataPath;

    public int MainThreadId { get; }

    public Task<T> Run<T>(Func<Task<T>> work)
    {
        Task<T>? task = null;
        Host.Runtime.WithMainThread(() => task = work());
        return task!;
    }

    /// <summary>Steps frames until the task has ended (real time bounds it: the other side is a real server).</summary>
    public void StepUntilDone(Task task, double seconds = 15)
    {
        var clock = Stopwatch.StartNew();
        using var pause = new ManualResetEventSlim();
        while (!task.IsCompleted)
        {
            if (clock.Elapsed.TotalSeconds > seconds) throw new TimeoutException("The awaited work never ended.");
            Host.StepFrames(1);
            // Give the network threads the processor rather than spinning.
            pause.Wait(1);
        }
    }

    /// <summary>A loopback port that was just free: nothing listens on it, so a connection is refused at once.</summary>
    public static int ClosedPort()
    {
        var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        var port = ((IPEndPoint)listener.LocalEndpoint).Port;
        listener.Stop();
        return port;
    }

    public void Dispose()
    {
        Host.Dispose();
        _folder.Dispose();
    }
}
