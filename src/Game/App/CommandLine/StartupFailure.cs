using Gobble.Engine;

namespace Gobble;

/// <summary>The one line a run prints when it cannot start (or cannot end cleanly), and its exit code.</summary>
public static class StartupFailure
{
    public const int EXIT_CODE = 1;

    /// <summary>
    /// A failure the player can act on says what to do in its own words; a file or folder the system refused names
    /// itself in its message; anything else is a fault of the game, named by its type.
    /// </summary>
    public static string Describe(Exception e) => e switch
    {
        StartupException => "Gobble: " + e.Message,
        IOException or UnauthorizedAccessException => "Gobble could not start: " + e.Message,
        _ => $"Gobble could not start: {e.GetType().Name}: {e.Message}",
    };
}
