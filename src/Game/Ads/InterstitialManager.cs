using Gobble.Engine;
using Gobble.Platform.Ads;

namespace Integration.Scripts.Ads;

/// <summary>
/// A scene component that drives interstitials straight through the SDK: keeps one loaded and shows it at most
/// once every <see cref="SHOW_TIME_CD"/> seconds of game time.
/// </summary>
public sealed class InterstitialManager : Component
{
    public const float SHOW_TIME_CD = 30f;

    private float _lastShowTime;
    private readonly float _showTimeCd = SHOW_TIME_CD;

    /// <summary>Shows the loaded interstitial when one is ready and the cool-down since the last show is over.</summary>
    public void Show()
    {
        var agent = IronSource.Agent;
        if (!agent.IsInterstitialReady() || Time.TimeSinceStart < _lastShowTime + _showTimeCd) return;
        _lastShowTime = Time.TimeSinceStart;
        agent.ShowInterstitial();
    }

    protected override void Start()
    {
        IronSource.Agent.OnInterstitialAdClosedEvent += LoadNext;
        IronSource.Agent.LoadInterstitial();
    }

    // The SDK outlives the component: a handler left behind would keep loading for a component that is gone.
    protected override void OnDestroy() => IronSource.Agent.OnInterstitialAdClosedEvent -= LoadNext;

    private void LoadNext() => IronSource.Agent.LoadInterstitial();
}
