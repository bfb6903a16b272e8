/*
 * Runs WindowProgram in a child process whose environment names no display, then checks that it
 * exits with the refusal code, never prints the started line and names DISPLAY in its error
 * output.
 */
namespace Gobble.Engine.Raylib.Tests.Hosting;

public sealed class WindowHostTests
{
    [Fact]
    public async Task Without_a_display_the_window_host_refuses_instead_of_crashing()
    {
        using var data = new TempDirectory();
        var start = ChildProcess.Dotnet(typeof(WindowProgram).Assembly.Location, WindowProgram.COMMAND, data.Path);
        start.Environment.Remove("DISPLAY");
        start.Environment.Remove("WAYLAND_DISPLAY");

        var run = await ChildProcess.RunAsync(start);

        Assert.Equal(WindowProgram.REFUSED, run.ExitCode);
        Assert.DoesNotContain(WindowProgram.STARTED, run.Output, StringComparison.Ordinal);
        Assert.Contains("DISPLAY", run.Errors, StringComparison.Ordinal);
    }
}
