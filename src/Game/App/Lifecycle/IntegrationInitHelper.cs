using Gobble.Engine;
using Gobble.Platform.Ads;

/// <summary>A scene component that passes the app's pause changes to the ad SDK.</summary>
public sealed class IntegrationInitHelper : Component
{
    protected override void OnApplicationPause(bool pauseStatus) => IronSource.Agent.OnApplicationPause(pauseStatus);
}
