/*
 * Defines the game's command-line options and turns an argument list into a run's options, or into
 * a text with an exit code. Static initialisers build each option through a factory method that
 * gives it a value check, and Add enters it in one shared table. Read builds a parser from that
 * table, runs the checks while parsing, and returns help, the first error, the version or the
 * options. The help text, the suggestions after a typo and the list of options kept off a player's
 * saves come from the same table, so an entry there serves them all.
 */
using System.CommandLine;
using System.CommandLine.Parsing;
using System.Globalization;
using System.Text;
using Gobble.Engine;
using Gobble.Engine.Rendering;

namespace Gobble;

/// <summary>Where <c>--help</c> lists an option.</summary>
public enum OptionGroup
{
    /// <summary>
    /// The order of these values is the order of the groups in the help text, since HelpText walks
    /// the enum by value.
    /// </summary>
    Play,
    Development,
    PicturesAndBenchmarks,
}

/// <summary>The game's command line: every option with its group, its description and its value's check.</summary>
/// <remarks>
/// A new option is one field here, in its group; the game reads it with <see cref="LaunchOptions.Get{T}"/>. A mistake
/// in the command line is one line on the error output and exit code <see cref="USAGE_ERROR"/>.
/// </remarks>
public static class GameCommandLine
{
    public const int USAGE_ERROR = 2;
    /// <summary>
    /// The window limits feed both the help descriptions and the range checks of --width and
    /// --height, so changing one here changes both together.
    /// </summary>
    public const int MIN_WINDOW_WIDTH = 270;
    public const int MIN_WINDOW_HEIGHT = 480;
    public const int MAX_WINDOW_SIDE = 7680;

    /// <summary>
    /// Must stay above the option fields: static initialisers run from top to bottom, and every Add
    /// call below writes to this list. Its order is also the order of the options within a help
    /// group.
    /// </summary>
    private static readonly List<Entry> Table = new();
    private static readonly string[] OnOff = ["on", "off"];

    // Play
    public static readonly Option<string?> DataDir = Add(OptionGroup.Play, Folder("--data-dir", "DIR",
        $"keep the saves and preferences in DIR (default {Application.DefaultDataPath(GameBootstrap.DATA_FOLDER) ?? "none: HOME is not set to a full path"})"));

    /// <summary>
    /// Null means the option was not given, which lets the reader fall back to the last run's
    /// width; the parser itself supplies no default. The same holds for the other options with a
    /// nullable type.
    /// </summary>
    public static readonly Option<int?> Width = Add(OptionGroup.Play, Number("--width", "W",
        $"window width in pixels, {MIN_WINDOW_WIDTH} to {MAX_WINDOW_SIDE} (default: the last run's, else 540)", MIN_WINDOW_WIDTH, MAX_WINDOW_SIDE));

    public static readonly Option<int?> Height = Add(OptionGroup.Play, Number("--height", "H",
        $"window height in pixels, {MIN_WINDOW_HEIGHT} to {MAX_WINDOW_SIDE} (default: the last run's, else 960)", MIN_WINDOW_HEIGHT, MAX_WINDOW_SIDE));

    /// <summary>
    /// Has three outcomes: null when absent, 0 for "auto", otherwise the share given.
    /// </summary>
    public static readonly Option<float?> RenderScale = Add(OptionGroup.Play, Share("--render-scale", "S|auto",
        $"draw the 3D scene at S of the window's resolution, {RenderScaler.MIN_SCALE} to 1 (default auto: as sharp as holds 60 frames a second); the UI is always at full resolution",
        RenderScaler.MIN_SCALE));

    /// <summary>
    /// A choice of on or off and not a flag, because absence has a meaning of its own here: the
    /// default depends on how the picture is drawn, so null must differ from "off".
    /// </summary>
    public static readonly Option<string?> Msaa = Add(OptionGroup.Play, Choice("--msaa", "on|off",
        "smooth edges by 4x multisampling at full render scale (default on with a graphics device, off when drawing in software)", "setting", () => OnOff));

    /// <summary>
    /// The file need not exist yet; only a path that names a folder is refused.
    /// </summary>
    public static readonly Option<string?> RemoteSettings = Add(OptionGroup.Play, File("--remote-settings", "FILE",
        "read the remote settings from FILE, re-read when it changes (default: in the data folder)"));

    public static readonly Option<bool> Help = Add(OptionGroup.Play, Flag("--help", "show this help and exit", "-h"));

    public static readonly Option<bool> Version = Add(OptionGroup.Play, Flag("--version", "show the game's version and exit"));

    // Development: the options marked apart run on a temporary data folder unless --data-dir is given.
    public static readonly Option<string?> Scene = Add(OptionGroup.Development, Choice("--scene", "NAME",
        "open one example scene instead of the game (the list below)", "scene", () => DevScenes.Names), apart: true);

    /// <summary>
    /// Marking an option apart puts it in KeptApart, and through that in the heading of the
    /// Development group, so the help needs no separate edit.
    /// </summary>
    public static readonly Option<int?> Level = Add(OptionGroup.Development, Number("--level", "N",
        "start at level N (1 or more)", 1, 100_000), apart: true);

    public static readonly Option<int?> LevelTime = Add(OptionGroup.Development, Number("--level-time", "S",
        "give every level S seconds, 1 to 3600", 1, 3600), apart: true);

    public static readonly Option<string?> UiState = Add(OptionGroup.Development, Choice("--ui-state", "NAME",
        "bring the game to one UI state and hold it (the list below)", "UI state", () => UiStateDirector.States), apart: true);

    public static readonly Option<bool> Autoplay = Add(OptionGroup.Development, Flag("--autoplay",
        "a bot plays level after level, adverts and prompts included"), apart: true);

    public static readonly Option<int?> Seed = Add(OptionGroup.Development, Number("--seed", "N",
        "fix the random numbers (and the adverts) so a run repeats", int.MinValue, int.MaxValue), apart: true);

    public static readonly Option<bool> Debug = Add(OptionGroup.Development, Flag("--debug",
        "F1 opens the debug panel (next level, reset to start, show or hide the UI)"));

    // The designer's tools
    public static readonly Option<string?> Edit = Add(OptionGroup.Development, File("--edit", "FILE",
        "open the level editor on FILE, a level file new or existing (F5 plays it, F6 comes back)"), apart: true);

    public static readonly Option<bool> ProveLevels = Add(OptionGroup.Development, Flag("--prove-levels",
        "the bot plays every level file in seeded runs, headless: time left, path, eating rate, bumps, difficulty (the median % of the time it needs; a loss 100 + % of food left); a level it cannot win fails (exit 1)"));

    /// <summary>
    /// The default in the description is text only: an absent option stays null, and the two
    /// commands have a constant each for their number of runs.
    /// </summary>
    public static readonly Option<int?> Seeds = Add(OptionGroup.Development, Number("--seeds", "N",
        $"seeded runs of each level for --prove-levels, 1 to 1000 (default {Gobble.Proving.ProvingCommand.DEFAULT_SEEDS}; --report: {Gobble.Report.ReportCommand.DEFAULT_SEEDS})", 1, 1000));

    /// <summary>
    /// Accepts a folder or a single file, hence the check that only asks whether something exists
    /// at the path.
    /// </summary>
    public static readonly Option<string?> Levels = Add(OptionGroup.Development, ExistingPath("--levels", "PATH",
        "the level folder or file --prove-levels plays (default the game's content/levels)"));

    public static readonly Option<string?> Report = Add(OptionGroup.Development, ExistingFolder("--report", "DIR",
        "write a play report (an HTML page with charts) of the analytics in the data folder DIR, or in the data folders inside it"));

    public static readonly Option<string?> Proving = Add(OptionGroup.Development, ExistingFile("--proving", "FILE",
        $"the bot's figures for --report (a proving.json of --prove-levels --out); without it the report proves the levels itself, {Gobble.Report.ReportCommand.DEFAULT_SEEDS} runs each"));

    /// <summary>
    /// Unlike the inputs above, the folder may be missing when the line is read; only an existing
    /// file at that path is refused.
    /// </summary>
    public static readonly Option<string?> Out = Add(OptionGroup.Development, Folder("--out", "DIR",
        "where --prove-levels writes its table (proving.json, .md, .png) and --report its page (default DIR/report)"));

    // Pictures and benchmarks
    public static readonly Option<bool> Headless = Add(OptionGroup.PicturesAndBenchmarks, Flag("--headless",
        "run without a window, as fast as the machine allows"));

    public static readonly Option<int?> Frames = Add(OptionGroup.PicturesAndBenchmarks, Number("--frames", "N",
        "stop after N frames (headless: 600 unless given)", 1, 100_000_000));

    public static readonly Option<string?> Screenshot = Add(OptionGroup.PicturesAndBenchmarks, Picture("--screenshot", "PATH",
        "save a picture of the last frame (--frames, 60 unless given) as a PNG file and exit"));

    /// <summary>The options a run may not use on a player's saves.</summary>
    public static IEnumerable<Option> KeptApart => Table.Where(e => e.Apart).Select(e => e.Option);

    public static IEnumerable<Option> All => Table.Select(e => e.Option);

    /// <summary>Reads a command line: the options of a run, or what to print and the exit code.</summary>
    public static CommandLineOutcome Read(IReadOnlyList<string> args)
    {
        // Without a response-file replacer an argument that starts with @ is taken literally and
        // not expanded from a file.
        var result = Root().Parse(args, new ParserConfiguration { ResponseFileTokenReplacer = null });
        // Help is tested before errors, so it is shown even when the rest of the line is wrong.
        // The version is tested after them: --version with an unknown option gives the usage
        // error.
        if (result.GetValue(Help)) return new CommandLineOutcome(null, 0, HelpText(), null);
        if (FirstError(result) is string error) return new CommandLineOutcome(null, USAGE_ERROR, null, error + " See --help.");
        if (result.GetValue(Version)) return new CommandLineOutcome(null, 0, $"Gobble {GameVersion}", null);
        // Reached only by a line without errors, so each value given has passed its option's
        // check.
        return new CommandLineOutcome(new LaunchOptions(result), 0, null, null);
    }

    /// <summary>The build's version, as --version prints it.</summary>
    public static string GameVersion => Application.VersionOf(typeof(GameCommandLine).Assembly);

    public static string HelpText()
    {
        // Usage texts are computed once, because the column width must be known from every group
        // before the first row is written.
        var rows = Table.Select(e => (e, Usage(e.Option))).ToArray();
        // The longest usage plus three spaces. With "--remote-settings FILE" at 22 characters the
        // column is 25 wide, and descriptions line up across all groups.
        var width = rows.Max(r => r.Item2.Length) + 3;
        var text = new StringBuilder();
        text.AppendLine(CultureInfo.InvariantCulture, $"Gobble {GameVersion}: drag to steer a hungry character and eat everything before the time runs out.");
        text.AppendLine();
        text.AppendLine("Usage: Gobble [options]     (from the source: dotnet run --project src/Game -- [options])");
        foreach (var group in Enum.GetValues<OptionGroup>())
        {
            text.AppendLine();
            text.AppendLine(Heading(group));
            foreach (var (entry, usage) in rows.Where(r => r.e.Group == group))
                text.AppendLine(CultureInfo.InvariantCulture, $"  {usage.PadRight(width)}{entry.Option.Description}");
        }
        text.AppendLine();
        text.AppendLine("Scenes of --scene:");
        var sceneWidth = DevScenes.Names.Max(n => n.Length) + 3;
        foreach (var name in DevScenes.Names)
            text.AppendLine(CultureInfo.InvariantCulture, $"  {name.PadRight(sceneWidth)}{DevScenes.DescriptionOf(name)}");
        text.AppendLine();
        text.AppendLine(CultureInfo.InvariantCulture, $"UI states of --ui-state: {string.Join(", ", UiStateDirector.States)}.");
        // Added without a line break, so the returned text does not end in one.
        text.Append("In the window: Esc closes the open shop or quest window, else pauses; F11 toggles full screen, F12 saves a screenshot in the data folder.");
        return text.ToString();
    }

    /// <summary>
    /// The last arm is the default: a new group needs its own arm here, or it is listed under the
    /// heading for pictures and benchmarks.
    /// </summary>
    private static string Heading(OptionGroup group) => group switch
    {
        OptionGroup.Play => "Play:",
        OptionGroup.Development =>
            $"Development (a run with {string.Join(", ", KeptApart.Select(o => o.Name))} and no --data-dir keeps its saves\n"
            + "in a new temporary folder, removed at exit: a player's saves are never touched):",
        _ => "Pictures and benchmarks:",
    };

    private static string Usage(Option option)
    {
        // Aliases come before the full name, giving "-h, --help". Flags have no HelpName and so
        // show no value.
        var names = string.Join(", ", option.Aliases.Order(StringComparer.Ordinal).Append(option.Name));
        return option.HelpName is string value ? $"{names} {value}" : names;
    }

    private static RootCommand Root()
    {
        var root = new RootCommand("Gobble");
        // Our own --help and --version replace the parser's, and nothing on the line is a directive.
        root.Options.Clear();
        // With directives gone, a bracketed word at the start of the line is treated as an
        // ordinary argument and reported as unexpected.
        root.Directives.Clear();
        foreach (var entry in Table) root.Options.Add(entry.Option);
        return root;
    }

    private static string? FirstError(ParseResult result)
    {
        // Unmatched words go first so that a mistyped option gets the wording and suggestion of
        // Unknown in place of the parser's message. Only the first problem is reported, which
        // keeps the output to one line.
        if (result.UnmatchedTokens.Count > 0) return Unknown(result.UnmatchedTokens[0]);
        if (result.Errors.Count == 0) return null;
        var error = result.Errors[0];
        // The parser's own wording for an option given without its value.
        if (error.SymbolResult is OptionResult { Tokens.Count: 0 } missing)
            return $"{missing.Option.Name} needs a value ({missing.Option.HelpName}).";
        // The messages the value checks add through AddError come out here; Read appends the
        // pointer to --help.
        return error.Message;
    }

    private static string Unknown(string token)
    {
        if (!token.StartsWith('-')) return $"Unexpected argument '{token}': every option starts with --.";
        // Cuts off an attached value, so "--widht=300" is compared as "--widht" and the value does
        // not add to the distance.
        var name = token.Split('=', ':')[0];
        var known = Table.SelectMany(e => e.Option.Aliases.Append(e.Option.Name)).ToArray();
        var nearest = known.MinBy(k => Distance(name, k));
        // Suggests a name only within two edits, or a third of the typed length if that is more.
        // "--widht" has 7 characters, so the limit is 2; swapping two letters counts as 2 edits,
        // and --width is offered.
        return nearest != null && Distance(name, nearest) <= Math.Max(2, name.Length / 3)
            ? $"Unknown option '{name}'; did you mean {nearest}?"
            : $"Unknown option '{name}'.";
    }

    /// <summary>Edit distance (insertions, deletions, substitutions), for the suggestion after a typo.</summary>
    private static int Distance(string a, string b)
    {
        // One row replaces the full table: before pass i, row[j] is the distance from the first i
        // - 1 characters of a to the first j of b. It starts as 0, 1, 2 and so on, the insertions
        // needed from an empty text.
        var row = Enumerable.Range(0, b.Length + 1).ToArray();
        for (var i = 1; i <= a.Length; i++)
        {
            // Holds the previous pass's row[j - 1], which the loop has already overwritten by the
            // time it is needed. For "ab" against "b" the row goes from 0,1 to 1,1 to 2,1, and the
            // result is 1.
            var diagonal = row[0];
            row[0] = i;
            for (var j = 1; j <= b.Length; j++)
            {
                var above = row[j];
                row[j] = Math.Min(Math.Min(row[j] + 1, row[j - 1] + 1), diagonal + (a[i - 1] == b[j - 1] ? 0 : 1));
                diagonal = above;
            }
        }
        return row[b.Length];
    }

    /// <summary>
    /// Returns the same instance it stores, so the public field can be used to look up the value in
    /// a result parsed from the table.
    /// </summary>
    private static Option<T> Add<T>(OptionGroup group, Option<T> option, bool apart = false)
    {
        Table.Add(new Entry(option, group, apart));
        return option;
    }

    /// <summary>
    /// Zero arity means the flag takes no value: its presence alone makes it true.
    /// </summary>
    private static Option<bool> Flag(string name, string description, params string[] aliases) =>
        new(name, aliases) { Description = description, Arity = ArgumentArity.Zero };

    private static Option<int?> Number(string name, string value, string description, int min, int max) => new(name)
    {
        Description = description,
        HelpName = value,
        CustomParser = result =>
        {
            var text = result.Tokens[^1].Value;
            // Allows a sign but no spaces, separators or decimals, whatever the system's culture.
            // A number beyond the int range also fails here, before the range check.
            if (!int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var n))
            {
                result.AddError($"{name} expects a whole number, not '{text}'.");
                return null;
            }
            if (n < min || n > max)
            {
                // A maximum of int.MaxValue stands for no upper limit, so the message then names
                // only the minimum.
                result.AddError(max == int.MaxValue ? $"{name} must be {min} or more, not {n}." : $"{name} must be {min} to {max}, not {n}.");
                return null;
            }
            return n;
        },
    };

    /// <summary>A share from <paramref name="min"/> to 1, or "auto" (read as 0: chosen by the game).</summary>
    private static Option<float?> Share(string name, string value, string description, float min) => new(name)
    {
        Description = description,
        HelpName = value,
        CustomParser = result =>
        {
            var text = result.Tokens[^1].Value;
            if (string.Equals(text, "auto", StringComparison.OrdinalIgnoreCase)) return 0f;
            // The finite test is needed because NaN compares false with both limits and would pass
            // the range check below. The invariant culture makes "0.5" read alike on every system,
            // while "0,5" is refused.
            if (!float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var share) || !float.IsFinite(share))
            {
                result.AddError($"{name} expects a number from {min.ToString(CultureInfo.InvariantCulture)} to 1 or 'auto', not '{text}'.");
                return null;
            }
            if (share < min || share > 1f)
            {
                result.AddError($"{name} must be {min.ToString(CultureInfo.InvariantCulture)} to 1, not {text}.");
                return null;
            }
            return share;
        },
    };

    /// <summary>
    /// The choices come as a function, so the list is fetched when a value is parsed and not while
    /// the static fields are being set up.
    /// </summary>
    private static Option<string?> Choice(string name, string value, string description, string what, Func<IReadOnlyList<string>> choices) => new(name)
    {
        Description = description,
        HelpName = value,
        CustomParser = result =>
        {
            var text = result.Tokens[^1].Value;
            var known = choices();
            // Case is ignored but the listed spelling is returned: "--msaa ON" yields "on", so
            // readers can compare exactly.
            var match = known.FirstOrDefault(c => string.Equals(c, text, StringComparison.OrdinalIgnoreCase));
            if (match == null) result.AddError($"Unknown {what} '{text}' for {name}; one of: {string.Join(", ", known)}.");
            return match;
        },
    };

    /// <summary>
    /// A path where nothing exists passes. System.IO.File is written in full because the method
    /// File below hides the type's short name in this class.
    /// </summary>
    private static Option<string?> Folder(string name, string value, string description) => PathOption(name, value, description, static (name, path) =>
        System.IO.File.Exists(path) ? $"{name} names the file '{path}'; it needs a folder." : null);

    private static Option<string?> File(string name, string value, string description) => PathOption(name, value, description, static (name, path) =>
        Directory.Exists(path) ? $"{name} names the folder '{path}'; it needs a file." : null);

    // What a run only reads must be there already: a mistyped path is the command line's mistake, not the run's.
    private static Option<string?> ExistingFolder(string name, string value, string description) => PathOption(name, value, description, static (name, path) =>
        System.IO.File.Exists(path) ? $"{name} names the file '{path}'; it needs a folder."
        : Directory.Exists(path) ? null : $"{name}: the folder '{path}' does not exist.");

    private static Option<string?> ExistingFile(string name, string value, string description) => PathOption(name, value, description, static (name, path) =>
        Directory.Exists(path) ? $"{name} names the folder '{path}'; it needs a file."
        : System.IO.File.Exists(path) ? null : $"{name}: the file '{path}' does not exist.");

    private static Option<string?> ExistingPath(string name, string value, string description) => PathOption(name, value, description, static (name, path) =>
        System.IO.File.Exists(path) || Directory.Exists(path) ? null : $"{name}: '{path}' does not exist.");

    private static Option<string?> Picture(string name, string value, string description) => PathOption(name, value, description, static (name, path) =>
    {
        if (!path.EndsWith(".png", StringComparison.OrdinalIgnoreCase)) return $"{name} saves PNG pictures: '{path}' does not end in .png.";
        // The full path is taken first so that a bare "shot.png" is checked against the current
        // folder; its own directory part would be empty.
        var folder = Path.GetDirectoryName(Path.GetFullPath(path));
        return folder != null && !Directory.Exists(folder) ? $"{name}: the folder '{folder}' does not exist." : null;
    });

    /// <summary>
    /// Common base of the path options. The check gets the option's name and the path, and returns
    /// the problem as a message or null when the path will do.
    /// </summary>
    private static Option<string?> PathOption(string name, string value, string description, Func<string, string, string?> check) => new(name)
    {
        Description = description,
        HelpName = value,
        CustomParser = result =>
        {
            var text = result.Tokens[^1].Value;
            // Tested before the check runs, because Path.GetFullPath throws on an empty path or
            // one with a null character.
            if (text.Length == 0 || text.Contains('\0', StringComparison.Ordinal))
            {
                result.AddError($"{name} needs a path, not '{text}'.");
                return null;
            }
            if (check(name, text) is string problem) result.AddError(problem);
            // Returned as typed, even after a problem: the added error is enough to make Read
            // refuse the line.
            return text;
        },
    };

    private sealed record Entry(Option Option, OptionGroup Group, bool Apart);
}

/// <summary>What a command line asks: a run with its options, or a text to print and an exit code.</summary>
public sealed record CommandLineOutcome(LaunchOptions? Options, int ExitCode, string? Output, string? Error);
