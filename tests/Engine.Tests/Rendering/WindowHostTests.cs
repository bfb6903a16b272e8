/*
 * Checks that asking WindowHost for a real window while DISPLAY is unset throws a StartupException
 * naming that variable, and that the start callback does not run.
 */
using Gobble.Engine.Raylib;

namespace Gobble.Engine.Tests.Rendering;

public sealed class WindowHostTests
{
    [Fact]
    public void Without_a_display_the_window_host_refuses_instead_of_crashing()
    {
        var display = Environment.GetEnvironmentVariable("DISPLAY");
        var data = TestEngine.TempDirectory();
        try
        {
            // Null removes the variable for the whole process, so the finally block has to put the
            // saved value back for tests that run later.
            Environment.SetEnvironmentVariable("DISPLAY", null);
            var started = false;

            var refusal = Assert.Throws<StartupException>(() =>
                WindowHost.Run(new EngineOptions { DataPath = data, IsHeadless = false }, new WindowSettings("Test"), _ => started = true));

            Assert.False(started);
            Assert.Contains("DISPLAY", refusal.Message, StringComparison.Ordinal);
        }
        finally
        {
            Environment.SetEnvironmentVariable("DISPLAY", display);
            Directory.Delete(data, recursive: true);
        }
    }
}
