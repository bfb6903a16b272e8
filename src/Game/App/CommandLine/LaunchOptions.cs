using System.CommandLine;

namespace Gobble;

/// <summary>The options of one run, read from its command line by <see cref="GameCommandLine"/>.</summary>
public sealed class LaunchOptions
{
    private readonly ParseResult _result;

    internal LaunchOptions(ParseResult result) => _result = result;

    /// <summary>The options of a command line that must be valid (tests, benchmarks); a mistake throws with its one-line message.</summary>
    public static LaunchOptions Parse(IReadOnlyList<string> args)
    {
        var outcome = GameCommandLine.Read(args);
        return outcome.Options ?? throw new ArgumentException(outcome.Error ?? "This command line only prints: " + string.Join(' ', args));
    }

    public T? Get<T>(Option<T> option) => _result.GetValue(option);

    /// <summary>Whether the command line named <paramref name="option"/> (a flag, or an option with its value).</summary>
    public bool Has(Option option) => _result.GetResult(option) is { Implicit: false };

    public bool Headless => Get(GameCommandLine.Headless);

    public int? Frames => Get(GameCommandLine.Frames);

    /// <summary>The data folder the command line gave; none means the player's own (or, for a development run, a temporary one).</summary>
    public string? DataDir => Get(GameCommandLine.DataDir);

    public int Width => Get(GameCommandLine.Width) ?? 540;

    public int Height => Get(GameCommandLine.Height) ?? 960;

    public string? Screenshot => Get(GameCommandLine.Screenshot);

    public int? Seed => Get(GameCommandLine.Seed);

    public string? Scene => Get(GameCommandLine.Scene);

    public bool Debug => Get(GameCommandLine.Debug);

    /// <summary>The render scale the command line fixes; none (also for "auto") lets the game choose.</summary>
    public float? RenderScale => Get(GameCommandLine.RenderScale) is float scale and > 0f ? scale : null;

    /// <summary>A development option was given: the run must not use a player's saves.</summary>
    public bool KeepsSavesApart => GameCommandLine.KeptApart.Any(Has);
}
