using System.Net;
using System.Net.Sockets;
using Gobble.Engine;
using Gobble.Engine.DI;

namespace Gobble.Testing;

/// <summary>
/// A test host with an empty scene, for library code that awaits real work (HTTP, files) and must resume on the main
/// thread. <see cref="Run{T}"/> starts the work there; <see cref="StepUntilDone"/> steps frames until it ends.
/// </summary>
public sealed class MainThreadHost : TestHost
{
    private static readonly List<Socket> ReservedPorts = new();

    public MainThreadHost(string identifier = "com.tavrell.host", Func<MainThreadHost, IEnumerable<IInstaller>>? installers = null)
        : base(clock: new ManualClock(SaveFolder.Now), seed: 1, options: o => o with { Identifier = identifier })
    {
        Runtime.Scenes.Register("Test", _ => { });
        Start(installers?.Invoke(this) ?? []);
        MainThreadId = Environment.CurrentManagedThreadId;
    }

    public Application Application => Runtime.Application;

    public Scene Scene => Runtime.Scenes.GetSceneByName("Test") ?? throw new InvalidOperationException("The test scene is not loaded.");

    public int MainThreadId { get; }

    public Task<T> Run<T>(Func<Task<T>> work)
    {
        Task<T>? task = null;
        Runtime.WithMainThread(() => task = work());
        return task!;
    }

    /// <summary>Steps frames until the task has ended (real time bounds it: the other side is a real server).</summary>
    public void StepUntilDone(Task task, double seconds = PUMP_SECONDS) => PumpUntil(() => task.IsCompleted, seconds);

    /// <summary>
    /// A loopback port where a connection is refused at once: bound for the rest of the test run but never listened on,
    /// so no server another test starts meanwhile can be handed it (a port freed again could be).
    /// </summary>
    public static int ClosedPort()
    {
        var socket = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
        socket.Bind(new IPEndPoint(IPAddress.Loopback, 0));
        lock (ReservedPorts) ReservedPorts.Add(socket);
        return ((IPEndPoint)socket.LocalEndPoint!).Port;
    }
}
