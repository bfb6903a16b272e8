/*
 * Checks how command line text becomes LaunchOptions and what the program answers when it cannot
 * or need not start. LaunchOptions.Parse gives the typed options directly, while
 * GameCommandLine.Read wraps them in an outcome with an exit code and the text for output or
 * error. Mistakes end in exit code 2 with one line of error; help and version end in 0 with
 * output. The last test follows parsed options into RunDataFolder, which decides whether a run
 * uses the player's saves or a temporary folder.
 */
namespace Gobble.Tests.App;

public sealed class CommandLineTests
{
    [Fact]
    public void Every_option_reads_its_value_typed_in_either_spelling()
    {
        using var data = new TempDirectory();
        var shot = data.File("shot.png");
        // Mixes the two spellings, --width=1280 and --height 720. Names are matched without regard
        // to case and come back in their own spelling: uishowcase becomes UiShowcaseScene.NAME and
        // OFF becomes off. The -7 after --seed must be taken as its value although it begins with
        // a dash.
        var options = LaunchOptions.Parse(
        [
            "--data-dir", data.Path, "--width=1280", "--height", "720", "--remote-settings", data.File("remote.json"),
            "--scene", "uishowcase", "--level", "4", "--level-time", "30", "--ui-state", "Victory", "--autoplay",
            "--seed", "-7", "--debug", "--headless", "--frames", "90", "--screenshot", shot, "--render-scale", "0.6", "--msaa", "OFF",
        ]);

        Assert.Equal(data.Path, options.DataDir);
        Assert.Equal((1280, 720), (options.Width, options.Height));
        Assert.Equal(data.File("remote.json"), options.Get(GameCommandLine.RemoteSettings));
        Assert.Equal(UiShowcaseScene.NAME, options.Scene);
        Assert.Equal(4, options.Get(GameCommandLine.Level));
        Assert.Equal(30, options.Get(GameCommandLine.LevelTime));
        Assert.Equal(UiStateDirector.VICTORY, options.Get(GameCommandLine.UiState));
        Assert.True(options.Get(GameCommandLine.Autoplay));
        Assert.Equal(-7, options.Seed);
        Assert.True(options.Debug);
        Assert.True(options.Headless);
        Assert.Equal(90, options.Frames);
        Assert.Equal(shot, options.Screenshot);
        Assert.Equal(0.6f, options.RenderScale);
        Assert.Equal("off", options.Get(GameCommandLine.Msaa));
    }

    [Fact]
    public void An_empty_command_line_is_a_plain_run_with_the_default_window()
    {
        var options = LaunchOptions.Parse([]);
        Assert.Equal((540, 960), (options.Width, options.Height));
        Assert.False(options.Headless);
        Assert.False(options.Debug);
        Assert.Null(options.DataDir);
        Assert.False(options.KeepsSavesApart);
        // Null means that no scale was chosen. An explicit Auto, in any case tried here, reads as
        // the same null, so code that uses the option cannot tell the two apart.
        Assert.Null(options.RenderScale);
        Assert.Null(options.Get(GameCommandLine.Msaa));
        Assert.Null(LaunchOptions.Parse(["--render-scale", "Auto"]).RenderScale);
    }

    /// <summary>
    /// Each row pairs a line with its exact message, without the " See --help." that the test
    /// appends. The rows cover text that is no number, numbers out of range or too large for an
    /// int, unknown names, missing values, near misses that earn a suggestion and paths of the
    /// wrong kind. The path rows rely on /etc/hostname being a file and /tmp a folder on the
    /// machine that runs them.
    /// </summary>
    [Theory]
    [InlineData("--frames abc", "--frames expects a whole number, not 'abc'.")]
    [InlineData("--frames=abc", "--frames expects a whole number, not 'abc'.")]
    [InlineData("--frames 0", "--frames must be 1 to 100000000, not 0.")]
    [InlineData("--seed abc", "--seed expects a whole number, not 'abc'.")]
    [InlineData("--seed 99999999999", "--seed expects a whole number, not '99999999999'.")]
    [InlineData("--width abc", "--width expects a whole number, not 'abc'.")]
    [InlineData("--width -5", "--width must be 270 to 7680, not -5.")]
    [InlineData("--height 100", "--height must be 480 to 7680, not 100.")]
    [InlineData("--level 0", "--level must be 1 to 100000, not 0.")]
    [InlineData("--level abc", "--level expects a whole number, not 'abc'.")]
    [InlineData("--level-time 0", "--level-time must be 1 to 3600, not 0.")]
    [InlineData("--scene Nope", "Unknown scene 'Nope' for --scene; one of: Showcase, UiShowcase, ArtShowcase, SoundShowcase, AdInterstitial, AdRewarded, AdBanner, QuestExample, RateUsExample, CrossPromoExample, ShopExample.")]
    [InlineData("--ui-state nope", "Unknown UI state 'nope' for --ui-state; one of: settings, countdown, victory, restart, update, debug, pause, main, shop, quests, achievements, banner, rateus.")]
    [InlineData("--render-scale 0.1", "--render-scale must be 0.25 to 1, not 0.1.")]
    [InlineData("--render-scale half", "--render-scale expects a number from 0.25 to 1 or 'auto', not 'half'.")]
    [InlineData("--render-scale NaN", "--render-scale expects a number from 0.25 to 1 or 'auto', not 'NaN'.")]
    [InlineData("--msaa 4", "Unknown setting '4' for --msaa; one of: on, off.")]
    [InlineData("--frames", "--frames needs a value (N).")]
    [InlineData("--headless --data-dir", "--data-dir needs a value (DIR).")]
    [InlineData("--autoply", "Unknown option '--autoply'; did you mean --autoplay?")]
    [InlineData("--hepl", "Unknown option '--hepl'; did you mean --help?")]
    [InlineData("--colour-blind", "Unknown option '--colour-blind'.")]
    [InlineData("stray", "Unexpected argument 'stray': every option starts with --.")]
    [InlineData("@args.txt", "Unexpected argument '@args.txt': every option starts with --.")]
    [InlineData("--screenshot shot.jpg", "--screenshot saves PNG pictures: 'shot.jpg' does not end in .png.")]
    [InlineData("--screenshot /no/such/folder/shot.png", "--screenshot: the folder '/no/such/folder' does not exist.")]
    [InlineData("--data-dir /etc/hostname", "--data-dir names the file '/etc/hostname'; it needs a folder.")]
    [InlineData("--remote-settings /tmp", "--remote-settings names the folder '/tmp'; it needs a file.")]
    [InlineData("--report /no/such/folder", "--report: the folder '/no/such/folder' does not exist.")]
    [InlineData("--report /etc/hostname", "--report names the file '/etc/hostname'; it needs a folder.")]
    [InlineData("--report /tmp --proving /no/such/proving.json", "--proving: the file '/no/such/proving.json' does not exist.")]
    [InlineData("--prove-levels --levels /no/such/levels", "--levels: '/no/such/levels' does not exist.")]
    public void A_mistake_is_one_line_naming_the_option_and_exit_code_2(string line, string message)
    {
        // The line is split at single spaces with no quoting, so a value in a row cannot itself
        // contain a space. In rows with two options the first one is valid, which leaves the
        // message to the second.
        var outcome = GameCommandLine.Read(line.Split(' '));

        // A failed read hands back no options, so a caller cannot start a game from a half-read
        // line, and the message goes to Error while Output stays null.
        Assert.Null(outcome.Options);
        Assert.Equal(GameCommandLine.USAGE_ERROR, outcome.ExitCode);
        Assert.Null(outcome.Output);
        Assert.Equal(message + " See --help.", outcome.Error);
    }

    [Theory]
    [InlineData("--help")]
    [InlineData("-h")]
    [InlineData("--autoply --help")]
    public void Help_lists_every_option_in_its_group_with_the_scenes_and_states(string line)
    {
        var outcome = GameCommandLine.Read(line.Split(' '));

        Assert.Equal(0, outcome.ExitCode);
        Assert.Null(outcome.Options);
        var help = outcome.Output!;
        // The leading line break ties each heading to the start of a line, so the same word inside
        // a description does not match. A missing heading gives -1 and fails the order check that
        // follows.
        var play = help.IndexOf("\nPlay:", StringComparison.Ordinal);
        var development = help.IndexOf("\nDevelopment", StringComparison.Ordinal);
        var pictures = help.IndexOf("\nPictures and benchmarks:", StringComparison.Ordinal);
        Assert.True(play > 0 && play < development && development < pictures, help);
        foreach (var option in GameCommandLine.All)
        {
            // A row starts with two spaces and the option's name, or with a short form first, as
            // in "  -h, --help ". The space after the name keeps --level from matching the
            // --level-time row, and SingleOrDefault throws if an option has two rows.
            var row = help.Split('\n').SingleOrDefault(l => l.StartsWith("  " + option.Name + " ", StringComparison.Ordinal)
                                                            || (l.StartsWith("  -", StringComparison.Ordinal) && l.Contains(", " + option.Name + " ", StringComparison.Ordinal)));
            // The row has to end with the description, so a description that wrapped onto a second
            // line would fail here.
            Assert.True(row != null && !string.IsNullOrWhiteSpace(option.Description) && row.EndsWith(option.Description, StringComparison.Ordinal),
                $"{option.Name} has no one-line row in the help");
        }
        // Positions in the text stand for groups: --level must lie between the Development and
        // Pictures headings, and --frames after the Pictures heading.
        Assert.InRange(help.IndexOf("--level N", StringComparison.Ordinal), development, pictures);
        Assert.InRange(help.IndexOf("--frames N", StringComparison.Ordinal), pictures, help.Length);
        Assert.Contains("a player's saves are never touched", help, StringComparison.Ordinal);
        foreach (var scene in DevScenes.Names) Assert.Contains("\n  " + scene + " ", help, StringComparison.Ordinal);
        Assert.Contains(string.Join(", ", UiStateDirector.States), help, StringComparison.Ordinal);
    }

    [Fact]
    public void Version_prints_the_build_version()
    {
        var outcome = GameCommandLine.Read(["--version"]);
        Assert.Equal((0, "Gobble " + GameCommandLine.GameVersion), (outcome.ExitCode, outcome.Output));
        // The pattern is tied to the start but not to the end, so a suffix after the three numbers
        // is accepted.
        Assert.Matches(@"^\d+\.\d+\.\d+", GameCommandLine.GameVersion);
    }

    /// <summary>
    /// Options that alter play, such as the level, the scene or the seed, set the run apart; window
    /// size, debug, headless and a frame limit do not. A new option that changes what the game does
    /// belongs with a row here.
    /// </summary>
    [Theory]
    [InlineData("--headless --frames 30", false)]
    [InlineData("--width 600 --debug", false)]
    [InlineData("--level 3", true)]
    [InlineData("--level-time 5", true)]
    [InlineData("--ui-state victory", true)]
    [InlineData("--autoplay", true)]
    [InlineData("--scene Showcase", true)]
    [InlineData("--seed 3", true)]
    public void Development_options_keep_a_run_off_the_player_s_saves(string line, bool apart)
    {
        var options = LaunchOptions.Parse(line.Split(' '));
        Assert.Equal(apart, options.KeepsSavesApart);
        // An apart run gets a temporary folder whose path differs from the default data path, and
        // a plain run gets the default path itself.
        var folder = RunDataFolder.For(options);
        Assert.Equal(apart, folder.IsTemporary);
        Assert.Equal(apart, folder.Path != Engine.Application.DefaultDataPath(GameBootstrap.DATA_FOLDER));
        folder.Dispose();
        // Disposing must delete a temporary folder. The default folder is left out of this check
        // because it belongs to the player and may well exist.
        if (apart) Assert.False(Directory.Exists(folder.Path));
    }
}
