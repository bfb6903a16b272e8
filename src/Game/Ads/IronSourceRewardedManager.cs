using Gobble.Engine;
using Gobble.Platform.Ads;

namespace Integration.Scripts.Ads;

/// <summary>
/// A scene component that listens to the SDK's rewarded videos directly: the game stands still (time scale 0)
/// while one plays, and <see cref="OnAchieve"/> is raised when one grants its reward.
/// </summary>
public sealed class IronSourceRewardedManager : Component
{
    /// <summary>Raised when a rewarded video grants its reward; may have no handler.</summary>
    public event Action? OnAchieve;

    protected override void Start()
    {
        var agent = IronSource.Agent;
        agent.OnRewardedVideoAdOpenedEvent += OnOpened;
        agent.OnRewardedVideoAdClosedEvent += OnClosed;
        agent.OnRewardedVideoAdRewardedEvent += OnRewarded;
        agent.OnRewardedVideoAdShowFailedEvent += OnShowFailed;
    }

    protected override void OnDestroy()
    {
        var agent = IronSource.Agent;
        agent.OnRewardedVideoAdOpenedEvent -= OnOpened;
        agent.OnRewardedVideoAdClosedEvent -= OnClosed;
        agent.OnRewardedVideoAdRewardedEvent -= OnRewarded;
        agent.OnRewardedVideoAdShowFailedEvent -= OnShowFailed;
    }

    private void OnOpened() => Time.TimeScale = 0f;

    private void OnClosed() => Time.TimeScale = 1f;

    private void OnRewarded(IronSourcePlacement placement) => OnAchieve?.Invoke();

    private void OnShowFailed(IronSourceError error) => Time.TimeScale = 1f;
}
