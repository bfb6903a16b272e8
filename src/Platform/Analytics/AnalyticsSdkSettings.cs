using Gobble.Engine;
using Gobble.Platform.Analytics.Firebase;

namespace Gobble.Platform.Analytics;

/// <summary>
/// How the analytics SDK stand-ins answer (content/settings/AnalyticsSdkSettings.json): in particular, the failures
/// they report, so that buffering and the game's error lines can be seen.
/// </summary>
public sealed class AnalyticsSdkSettings : SettingsAsset
{
    /// <summary>The result of the Firebase dependency check.</summary>
    public DependencyStatus firebaseDependencyStatus = DependencyStatus.Available;

    /// <summary>Real seconds the check takes on its background thread.</summary>
    public float firebaseCheckDelaySeconds = 0.25f;

    /// <summary>Unscaled seconds from the Facebook SDK's Init to its completion callback.</summary>
    public float facebookInitSeconds = 0.2f;

    /// <summary>How many Facebook initialisations fail before one succeeds; below 0, every one fails.</summary>
    public int facebookInitFailures;

    /// <summary>AppMetrica refuses to activate; its reports stay pending.</summary>
    public bool appMetricaActivationFails;

    /// <summary>The AppsFlyer SDK reports a failed start.</summary>
    public bool appsFlyerInitFails;
}
