using System.Diagnostics;

namespace Gobble.Testing;

/// <summary>What a finished child process left: its exit code and everything it wrote.</summary>
public sealed record ChildRun(int ExitCode, string Output, string Errors);

/// <summary>
/// Runs a .NET program in a child process, for what a test must not do to its own process: a kill mid-write, a
/// process-wide environment of its own, a run whose loaded assemblies are counted from nothing.
/// </summary>
public static class ChildProcess
{
    public static readonly TimeSpan DefaultTimeout = TimeSpan.FromSeconds(60);

    /// <summary>Start settings for <c>dotnet <paramref name="assembly"/> <paramref name="arguments"/></c>, output captured.</summary>
    public static ProcessStartInfo Dotnet(string assembly, params IEnumerable<string> arguments)
    {
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(assembly);
        foreach (var argument in arguments) start.ArgumentList.Add(argument);
        return start;
    }

    public static Process Start(ProcessStartInfo start) =>
        Process.Start(start) ?? throw new InvalidOperationException($"{start.FileName} did not start.");

    /// <summary>Runs the program to its end; kills it and throws when it outlives <paramref name="timeout"/>.</summary>
    public static async Task<ChildRun> RunAsync(ProcessStartInfo start, TimeSpan? timeout = null)
    {
        using var process = Start(start);
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        using var limit = new CancellationTokenSource(timeout ?? DefaultTimeout);
        try
        {
            await process.WaitForExitAsync(limit.Token);
        }
        catch (OperationCanceledException)
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException($"{string.Join(' ', start.ArgumentList)} did not end within {timeout ?? DefaultTimeout}.");
        }
        return new ChildRun(process.ExitCode, await output, await errors);
    }
}
