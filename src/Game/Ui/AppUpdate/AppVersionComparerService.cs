using System.Globalization;
using Gobble.Engine;
using Integration.Scripts.RemoteConfig;

namespace AppVersionComparer;

/// <summary>
/// Decides whether the installed build is older than the lowest version the remote configuration still supports.
/// Versions are major.minor[.build[.revision]]; a missing part is lower than any present one (1.2 &lt; 1.2.0).
/// </summary>
public sealed class AppVersionComparerService(GameRemoteConfig gameRemoteConfig, Application application)
{
    private const int MIN_PARTS = 2;
    private const int MAX_PARTS = 4;

    /// <summary>True when the remote minimal version is greater than the installed one; false when either cannot be read.</summary>
    public bool IsUpdateApp()
    {
        var installed = application.Version;
        var minimal = gameRemoteConfig.minimalAppVersion;
        if (!TryParse(installed, out var own))
        {
            Log.Error($"The app version \"{installed}\" is not a version (two to four numbers joined by dots): no update prompt.");
            return false;
        }
        if (!TryParse(minimal, out var required))
        {
            Log.Error($"The minimal app version \"{minimal}\" is not a version (two to four numbers joined by dots): no update prompt.");
            return false;
        }
        return Compare(required, own) > 0;
    }

    /// <summary>Reads two to four dot-separated non-negative decimal numbers; absent trailing parts are -1.</summary>
    public static bool TryParse(string? text, out int[] version)
    {
        version = [];
        if (string.IsNullOrEmpty(text)) return false;
        var parts = text.Split('.');
        if (parts.Length is < MIN_PARTS or > MAX_PARTS) return false;
        var result = new[] { -1, -1, -1, -1 };
        for (var i = 0; i < parts.Length; i++)
        {
            var part = parts[i];
            if (part.Length == 0 || !part.All(char.IsAsciiDigit)) return false;
            if (!int.TryParse(part, NumberStyles.None, CultureInfo.InvariantCulture, out result[i])) return false;
        }
        version = result;
        return true;
    }

    /// <summary>Part by part in order, numerically; a missing part counts lower than any present one.</summary>
    public static int Compare(int[] a, int[] b)
    {
        for (var i = 0; i < MAX_PARTS; i++)
        {
            var c = a[i].CompareTo(b[i]);
            if (c != 0) return c;
        }
        return 0;
    }
}
