using System.Runtime.InteropServices;

namespace Gobble.Tests.App;

/// <summary>The program as a player starts it: what reaches the console, the exit code, and which folders it touches.</summary>
public sealed class StartupProcessTests
{
    [Fact]
    public async Task A_development_run_without_data_dir_leaves_the_player_s_folder_untouched_and_removes_its_own()
    {
        using var home = new TempDirectory();
        var xdg = Directory.CreateDirectory(Path.Combine(home.Path, "xdg")).FullName;
        var temp = Directory.CreateDirectory(Path.Combine(home.Path, "tmp")).FullName;
        var environment = new Dictionary<string, string?> { ["XDG_DATA_HOME"] = xdg, ["TMPDIR"] = temp };
        var player = Path.Combine(xdg, GameBootstrap.DATA_FOLDER);

        var development = await GameProcess.RunAsync(["--headless", "--frames", "90", "--level", "7", "--autoplay", "--seed", "3"], environment);

        Assert.Equal(0, development.ExitCode);
        Assert.False(Directory.Exists(player), "the development run wrote into the player's folder");
        Assert.Contains("A development run: its saves go to " + temp, development.Output, StringComparison.Ordinal);
        Assert.Empty(Directory.GetFileSystemEntries(temp, "gobble-dev-*"));

        // The same environment without a development option is the player's own run, and it does keep its saves there.
        var plain = await GameProcess.RunAsync(["--headless", "--frames", "90"], environment);
        Assert.Equal(0, plain.ExitCode);
        Assert.True(File.Exists(Path.Combine(player, "Saves", "UserData.sav")));
    }

    [Fact]
    public async Task A_mistake_on_the_command_line_is_one_line_on_the_error_output_and_exit_code_2()
    {
        var run = await GameProcess.RunAsync(["--headless", "--frames", "abc"]);

        Assert.Equal(2, run.ExitCode);
        Assert.Equal(["--frames expects a whole number, not 'abc'. See --help."], run.ErrorLines);
        Assert.Empty(run.Output);
    }

    [Fact]
    public async Task A_data_folder_that_cannot_be_made_stops_the_start_with_one_line_naming_it()
    {
        using var home = new TempDirectory();
        var file = home.File("a-file");
        await File.WriteAllTextAsync(file, "not a folder");
        var folder = Path.Combine(file, "data");

        var run = await GameProcess.RunAsync(["--headless", "--frames", "30", "--data-dir", folder]);

        Assert.Equal(StartupFailure.EXIT_CODE, run.ExitCode);
        var line = Assert.Single(run.ErrorLines);
        Assert.StartsWith("Gobble", line, StringComparison.Ordinal);
        Assert.Contains(folder, line, StringComparison.Ordinal);
    }

    [Fact]
    public async Task The_players_folder_is_made_under_a_HOME_that_does_not_exist_yet_and_a_relative_HOME_is_refused()
    {
        using var temp = new TempDirectory();
        var started = Directory.CreateDirectory(Path.Combine(temp.Path, "started-here")).FullName;
        var missing = Path.Combine(temp.Path, "new-home");
        Dictionary<string, string?> Home(string home) => new() { ["HOME"] = home, ["XDG_DATA_HOME"] = null };

        var made = await GameProcess.RunAsync(["--headless", "--frames", "30"], Home(missing), started);
        var refused = await GameProcess.RunAsync(["--headless", "--frames", "30"], Home("relative/home"), started);

        // Both used to put the saves in whatever folder the game was started from.
        Assert.Empty(Directory.GetFileSystemEntries(started));
        Assert.Equal(0, made.ExitCode);
        Assert.True(File.Exists(Path.Combine(missing, ".local", "share", GameBootstrap.DATA_FOLDER, "prefs.json")));
        Assert.Equal(StartupFailure.EXIT_CODE, refused.ExitCode);
        Assert.Equal(["Gobble: No home folder is known (HOME is not set to a full path), so the saves have no place: choose a folder with --data-dir."], refused.ErrorLines);
    }

    // SIGTERM is what a logout or shutdown sends. SIGINT and SIGHUP are handled alike, but a run started in the
    // background (as a test run may be) inherits them ignored, and then they rightly never arrive.
    [Fact]
    public async Task Told_to_end_by_the_system_the_game_closes_as_its_window_does_with_the_records_saved()
    {
        const PosixSignal signal = PosixSignal.SIGTERM;
        using var data = new TempDirectory();

        var run = await GameProcess.SignalWhenAsync(["--headless", "--frames", "1000000", "--data-dir", data.Path],
            line => line.Contains("Scene \"Ui\" loaded", StringComparison.Ordinal), signal);

        // The signal used to end the process on the spot: what the session earned since the start was lost.
        Assert.Equal(0, run.ExitCode);
        Assert.Contains($"Asked to end ({signal}): saving and closing.", run.Output, StringComparison.Ordinal);
        Assert.Contains("Scene \"Ui\" unloaded", run.Output, StringComparison.Ordinal);
        Assert.Contains("Scene \"Game\" unloaded", run.Output, StringComparison.Ordinal);
    }
}
