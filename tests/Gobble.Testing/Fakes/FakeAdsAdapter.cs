/*
 * Stands in for an ad network: load and show requests only raise a counter, and no answer comes
 * until the test calls a Raise method. Code under test subscribes through the adapter's events,
 * whose handlers are kept in private delegate fields that the Raise methods invoke. A test can
 * therefore make a request, deliver callbacks one at a time, and use the subscriber count to check
 * that the per-call handlers were removed again.
 */
using Integration.Scripts.Ads;

namespace Gobble.Testing;

/// <summary>An ad adapter whose callbacks a test raises by hand, in any order the network might deliver them.</summary>
public sealed class FakeAdsAdapter : IAdsAdapter
{
    /// <summary>
    /// Null while no handler is attached; removing the last one makes it null again.
    /// </summary>
    private Action<bool>? _availability;
    private Action? _ready;
    private Action? _rewardedClose;
    private Action<string>? _rewardedFailed;
    private Action<string>? _rewardedRewarded;
    private Action<string>? _interstitialFailed;
    private Action? _interstitialClose;

    /// <summary>
    /// True from the start, so an interstitial counts as ready without a load. Loading, showing and
    /// raising events leave it unchanged; the test sets it.
    /// </summary>
    public bool Ready { get; set; } = true;

    public int Initializes { get; private set; }

    public int ShowInterstitialCalls { get; private set; }

    public int ShowRewardedCalls { get; private set; }

    public int LoadInterstitialCalls { get; private set; }

    /// <summary>Handlers on the per-call events (the two events the service keeps for life are left out).</summary>
    public int Subscribers => Count(_rewardedClose) + Count(_rewardedFailed) + Count(_rewardedRewarded) + Count(_interstitialFailed) + Count(_interstitialClose);

    public event Action<bool> RewardedVideoAvailabilityChangedEvent { add => _availability += value; remove => _availability -= value; }

    public event Action InterstitialAdReadyEvent { add => _ready += value; remove => _ready -= value; }

    public event Action RewardedCloseEvent { add => _rewardedClose += value; remove => _rewardedClose -= value; }

    public event Action<string> RewardedFailedEvent { add => _rewardedFailed += value; remove => _rewardedFailed -= value; }

    public event Action<string> RewardedRewardedEvent { add => _rewardedRewarded += value; remove => _rewardedRewarded -= value; }

    public event Action<string> InterstitialFailedEvent { add => _interstitialFailed += value; remove => _interstitialFailed -= value; }

    public event Action InterstitialCloseEvent { add => _interstitialClose += value; remove => _interstitialClose -= value; }

    public bool IsInterstitialReady => Ready;

    public void Initialize() => Initializes++;

    public void ShowInterstitial() => ShowInterstitialCalls++;

    public void ShowRewarded() => ShowRewardedCalls++;

    public void LoadInterstitial() => LoadInterstitialCalls++;

    public void HideBanner()
    {
    }

    public void DestroyBanner()
    {
    }

    public void ShowBanner()
    {
    }

    public void LoadBanner(string bannerSize, string bannerPosition)
    {
    }

    /// <summary>
    /// Handlers run synchronously inside this call, so their effects can be asserted right after
    /// it. With none attached nothing happens.
    /// </summary>
    public void RaiseRewardedClose() => _rewardedClose?.Invoke();

    public void RaiseRewardedFailed(string error) => _rewardedFailed?.Invoke(error);

    public void RaiseRewardedRewarded(string placement) => _rewardedRewarded?.Invoke(placement);

    public void RaiseInterstitialClose() => _interstitialClose?.Invoke();

    public void RaiseInterstitialFailed(string error) => _interstitialFailed?.Invoke(error);

    public void RaiseReady() => _ready?.Invoke();

    /// <summary>
    /// Passes the flag to the handlers only; Ready keeps its value.
    /// </summary>
    public void RaiseAvailability(bool available) => _availability?.Invoke(available);

    /// <summary>
    /// A handler attached twice counts as two, and a null delegate as none.
    /// </summary>
    private static int Count(Delegate? handlers) => handlers?.GetInvocationList().Length ?? 0;
}
