namespace Gobble.Engine;

/// <summary>
/// A start-up failure the player can act on (a data directory that cannot be used, a copy of the game already
/// running, ...). Its message is the one line the host prints before it exits non-zero.
/// </summary>
public sealed class StartupException(string message, Exception? inner = null) : Exception(message, inner);
