using Gobble.Engine;
using Gobble.Platform.Analytics.AppMetrica;

namespace Integration.Scripts.Analytics;

/// <summary>
/// The AppMetrica SDK's start-up object as this build sets it up: placed in the first scene, it activates the SDK
/// with the API key of the integration settings as it is created, and survives every scene change.
/// </summary>
public sealed class AppMetricaStartup : Component
{
    public const string OBJECT_NAME = "AppMetrica";

    protected override void Awake()
    {
        GameObject.DontDestroyOnLoad(GameObject);
        AppMetrica.Instance.Activate(new AppMetricaConfig(IntegrationSettings.Instance.appMetricaApiKey));
    }
}
