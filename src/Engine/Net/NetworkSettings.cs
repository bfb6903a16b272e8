namespace Gobble.Engine.Net;

/// <summary>How the game's one HTTP client behaves (content/settings/NetworkSettings.json).</summary>
public sealed class NetworkSettings : SettingsAsset
{
    public const double DEFAULT_TIMEOUT_SECONDS = 10;

    /// <summary>Longest a fetch may take, from sending the request to the last byte of the answer.</summary>
    public double requestTimeoutSeconds = DEFAULT_TIMEOUT_SECONDS;

    /// <summary>Redirects followed before a fetch gives up (only to http and https addresses).</summary>
    public int maxRedirects = 5;

    public TimeSpan RequestTimeout => TimeSpan.FromSeconds(double.IsFinite(requestTimeoutSeconds) && requestTimeoutSeconds > 0
        ? Math.Min(requestTimeoutSeconds, 600)
        : DEFAULT_TIMEOUT_SECONDS);
}
