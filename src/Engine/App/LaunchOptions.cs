/*
 * Turns command-line words into options that the rest of the program queries by name. Parse is the
 * way in: it sorts each word into a set of flags or a map of values, and throws ArgumentException
 * on a malformed line. The typed properties look those two up on each read, so a number is checked
 * only when it is asked for.
 */
using System.Globalization;

namespace Gobble.Engine;

/// <summary>
/// The command line of the game: --headless, --frames N, --data-dir DIR, --width W, --height H, --screenshot PATH,
/// --seed N, --scene NAME, and flags the game adds (for example --autoplay).
/// </summary>
public sealed class LaunchOptions
{
    private readonly HashSet<string> _flags = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string> _values = new(StringComparer.Ordinal);

    public bool Headless => Has("headless");

    public int? Frames => Int("frames");

    public string? DataDir => Value("data-dir");

    public int Width => Int("width") ?? 540;

    public int Height => Int("height") ?? 960;

    public string? Screenshot => Value("screenshot");

    public int? Seed => Int("seed");

    public string? Scene => Value("scene");

    /// <summary>
    /// An option given a value counts as present too, so "--autoplay=false" still yields true.
    /// </summary>
    public bool Has(string flag) => _flags.Contains(flag) || _values.ContainsKey(flag);

    public string? Value(string name) => _values.TryGetValue(name, out var v) ? v : null;

    /// <summary>
    /// Null means the option was absent; text that is not an int, or overflows one, throws here
    /// rather than in Parse.
    /// </summary>
    public int? Int(string name)
    {
        var v = Value(name);
        if (v == null) return null;
        return int.TryParse(v, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n)
            ? n
            : throw new ArgumentException($"--{name} expects a whole number, not '{v}'.");
    }

    /// <summary>Options that take a value; every other option is a flag.</summary>
    public static readonly IReadOnlySet<string> ValueOptions =
        new HashSet<string>(["frames", "data-dir", "width", "height", "screenshot", "seed", "scene", "remote-settings", "level", "level-time", "ui-state"]);

    public static LaunchOptions Parse(IReadOnlyList<string> args)
    {
        var options = new LaunchOptions();
        for (var i = 0; i < args.Count; i++)
        {
            var arg = args[i];
            if (!arg.StartsWith("--", StringComparison.Ordinal)) throw new ArgumentException($"Unexpected argument '{arg}'.");
            var name = arg[2..];
            var eq = name.IndexOf('=', StringComparison.Ordinal);
            if (eq >= 0)
            {
                // Splits at the first '=', so the value may hold more of them or be empty. Any
                // name is accepted in this form, and a repeated one overwrites the earlier value.
                options._values[name[..eq]] = name[(eq + 1)..];
            }
            else if (ValueOptions.Contains(name))
            {
                if (i + 1 >= args.Count) throw new ArgumentException($"--{name} needs a value.");
                // Takes the next word whatever it looks like, so "--seed -5" works; the increment
                // keeps the loop from reading it again as an option.
                options._values[name] = args[++i];
            }
            else
            {
                options._flags.Add(name);
            }
        }
        return options;
    }
}
