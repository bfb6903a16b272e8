using Gobble.Engine.Raylib;

namespace Gobble.Engine.Tests.Rendering;

public sealed class WindowHostTests
{
    [Fact]
    public void Without_a_display_the_window_host_refuses_instead_of_crashing()
    {
        var display = Environment.GetEnvironmentVariable("DISPLAY");
        var data = TestEngine.TempDirectory();
        using var log = Log.Capture();
        try
        {
            Environment.SetEnvironmentVariable("DISPLAY", null);
            var started = false;

            var code = WindowHost.Run(new EngineOptions { DataPath = data, IsHeadless = false }, new WindowSettings("Test"), _ => started = true);

            Assert.Equal(2, code);
            Assert.False(started);
            Assert.Contains(log.Lines, l => l.Level == LogLevel.Error && l.Message.Contains("DISPLAY", StringComparison.Ordinal));
        }
        finally
        {
            Environment.SetEnvironmentVariable("DISPLAY", display);
            Directory.Delete(data, recursive: true);
        }
    }
}
