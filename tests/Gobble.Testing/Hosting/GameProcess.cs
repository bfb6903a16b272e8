using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Gobble.Testing;

/// <summary>The game's own program run as a child process, for what only a whole process shows: exit codes, the console, the environment.</summary>
public static class GameProcess
{
    public sealed record Result(int ExitCode, string Output, string Error)
    {
        public string[] ErrorLines => Error.Split('\n', StringSplitOptions.RemoveEmptyEntries);
    }

    /// <param name="environment">Variables set (or, with a null value, removed) for the child.</param>
    /// <param name="workingDirectory">The folder the child starts in (by default the test's).</param>
    public static async Task<Result> RunAsync(IEnumerable<string> arguments, IReadOnlyDictionary<string, string?>? environment = null,
        string? workingDirectory = null)
    {
        using var process = Start(arguments, environment, workingDirectory);
        using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(120));
        var output = process.StandardOutput.ReadToEndAsync(timeout.Token);
        var error = process.StandardError.ReadToEndAsync(timeout.Token);
        await process.WaitForExitAsync(timeout.Token);
        return new Result(process.ExitCode, await output, await error);
    }

    /// <summary>
    /// Runs the game until its output has a line that <paramref name="ready"/> accepts, then sends it
    /// <paramref name="signal"/> (as the desktop session does when it logs out) and waits for its end.
    /// </summary>
    public static async Task<Result> SignalWhenAsync(IEnumerable<string> arguments, Func<string, bool> ready, PosixSignal signal)
    {
        using var process = Start(arguments, null, null, defaultSignals: true);
        using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(120));
        var error = process.StandardError.ReadToEndAsync(timeout.Token);
        var output = new System.Text.StringBuilder();
        var signalled = false;
        while (await process.StandardOutput.ReadLineAsync(timeout.Token) is { } line)
        {
            output.AppendLine(line);
            if (signalled || !ready(line)) continue;
            if (Kill(process.Id, Number(signal)) != 0) throw new InvalidOperationException($"The game could not be sent {signal}.");
            signalled = true;
        }
        await process.WaitForExitAsync(timeout.Token);
        if (!signalled) throw new InvalidOperationException("The game ended before the line it was waited for.");
        return new Result(process.ExitCode, output.ToString(), await error);
    }

    private static Process Start(IEnumerable<string> arguments, IReadOnlyDictionary<string, string?>? environment, string? workingDirectory,
        bool defaultSignals = false)
    {
        var dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet";
        var start = new ProcessStartInfo(defaultSignals ? "env" : dotnet)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = workingDirectory ?? "",
        };
        if (defaultSignals)
        {
            // A signal ignored by whoever started the tests (nohup ignores SIGHUP, a script's background job SIGINT)
            // stays ignored in every child, and the runtime rightly never reports it: the child is given the default
            // handling back. env execs the game, so the game keeps env's process id.
            start.ArgumentList.Add("--default-signal=HUP,INT,TERM");
            start.ArgumentList.Add(dotnet);
        }
        start.ArgumentList.Add(typeof(GameBootstrap).Assembly.Location);
        foreach (var argument in arguments) start.ArgumentList.Add(argument);
        foreach (var (name, value) in environment ?? new Dictionary<string, string?>())
        {
            if (value == null) start.Environment.Remove(name);
            else start.Environment[name] = value;
        }
        return Process.Start(start) ?? throw new InvalidOperationException("The game did not start.");
    }

    // The numbers Linux gives the signals (PosixSignal's own values are negative stand-ins).
    private static int Number(PosixSignal signal) => signal switch
    {
        PosixSignal.SIGHUP => 1,
        PosixSignal.SIGINT => 2,
        PosixSignal.SIGTERM => 15,
        _ => throw new ArgumentOutOfRangeException(nameof(signal), signal, "Not a signal the tests send."),
    };

    [DllImport("libc", EntryPoint = "kill", SetLastError = true)]
    private static extern int Kill(int pid, int signal);
}
