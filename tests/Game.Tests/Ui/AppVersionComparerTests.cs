/*
 * Pins down when an installed version is old enough for an update prompt, and what happens when
 * either text is no version at all. Each case builds a new service from a remote minimum and an
 * installed version, asks it once, and reads the captured log to see whether an error was
 * reported.
 */
using AppVersionComparer;
using Gobble.Engine;
using Integration.Scripts.RemoteConfig;

namespace Gobble.Tests.Ui;

public sealed class AppVersionComparerTests
{
    private static AppVersionComparerService Service(string installed, string minimal) =>
        new(new GameRemoteConfig { minimalAppVersion = minimal },
            new Application(Path.GetTempPath(), installed, "com.gobble.test", isDevelopmentBuild: false, new RecordingUrlOpener()));

    /// <summary>
    /// Parts compare as numbers, so 1.10 is above 1.9, and a missing part ranks below zero, so 1.5
    /// is older than 1.5.0.
    /// </summary>
    [Theory]
    [InlineData("1.4.2", "1.5", true)]
    [InlineData("1.5.0", "1.5", false)]
    [InlineData("1.5", "1.5.0", true)]
    [InlineData("1.5", "1.5", false)]
    [InlineData("2.0", "1.10.3", false)]
    [InlineData("1.9", "1.10", true)]
    [InlineData("1.10", "1.9", false)]
    [InlineData("1.2.3.4", "1.2.3.5", true)]
    [InlineData("1.2.3.5", "1.2.3.4", false)]
    [InlineData("0.9.9", "1.0", true)]
    [InlineData("01.02", "1.2", false)]
    public void An_update_is_due_exactly_when_the_minimal_version_is_greater(string installed, string minimal, bool expected)
    {
        using var log = Log.Capture();

        Assert.Equal(expected, Service(installed, minimal).IsUpdateApp());
        Assert.Empty(log.Errors);
    }

    [Theory]
    [InlineData("1.4.0", "")]
    [InlineData("1.4.0", "2")]
    [InlineData("1.4.0", "2.0.0.0.1")]
    [InlineData("1.4.0", "2.x")]
    [InlineData("1.4.0", "2.-1")]
    [InlineData("1.4.0", "2..1")]
    [InlineData("1.4.0", " 2.0")]
    [InlineData("1.4.0", "2.0.")]
    [InlineData("1.4.0", "99999999999.0")]
    [InlineData("dev", "9.0")]
    public void A_text_that_is_not_a_version_means_no_prompt_and_one_logged_line(string installed, string minimal)
    {
        // Capture starts before the service is built, so errors from its construction count
        // towards the single line too.
        using var log = Log.Capture();

        Assert.False(Service(installed, minimal).IsUpdateApp());
        var line = Assert.Single(log.Errors);
        Assert.Contains("no update prompt", line, StringComparison.Ordinal);
    }
}
