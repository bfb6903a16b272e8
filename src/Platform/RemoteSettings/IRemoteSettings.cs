namespace Gobble.Platform.RemoteSettings;

/// <summary>
/// The platform's remote-settings service as the game sees it: key presence, typed reads and a notification when
/// fresh values have arrived. A read of a key the service does not hold, or holds as another kind, gives false.
/// </summary>
public interface IRemoteSettings
{
    /// <summary>Raised on the main thread after the service has received new values.</summary>
    event Action Updated;

    bool HasKey(string key);

    bool TryGetString(string key, out string value);

    bool TryGetInt(string key, out int value);

    bool TryGetFloat(string key, out float value);

    bool TryGetBool(string key, out bool value);
}
