namespace Gobble.Platform.Ads;

// What the stand-in offers beyond the SDK's calls: its state for the overlay, and the controls of a test (or of a
// player at the window): pressing the advert's buttons, scripting failures, reading the calls it was sent.
public sealed partial class IronSourceAgent
{
    /// <summary>The network's behaviour, read live: a change applies to the next load or show.</summary>
    public AdNetworkSettings Settings { get; }

    /// <summary>Seeded decisions and exact latencies (set, or running without a window).</summary>
    public bool IsDeterministic { get; }

    /// <summary>Whether adverts close by themselves once they may (set, or running without a window).</summary>
    public bool AutoCloses { get; }

    /// <summary>Whether adverts are put on screen: in the window, not without one.</summary>
    public bool DrawsAdverts { get; }

    public bool IsInitialized { get; private set; }

    /// <summary>The length of the app key <c>Init</c> was given; the key itself is not kept.</summary>
    public int AppKeyLength { get; private set; }

    public IReadOnlyList<string> AdUnits => _adUnits;

    public bool IsTrackingNetworkState { get; private set; }

    public bool IsPaused { get; private set; }

    /// <summary>The full-screen advert on screen, if any.</summary>
    public AdShow? Showing { get; private set; }

    /// <summary>The loaded banner, shown or hidden, if any.</summary>
    public AdBanner? Banner { get; private set; }

    /// <summary>The SDK calls made so far (the latest <see cref="MAX_RECORDED_CALLS"/> at most), by their SDK name, with their arguments (keys only by their length).</summary>
    public IReadOnlyList<string> Calls => _calls;

    /// <summary>Callbacks waiting for their time.</summary>
    public int PendingCallbacks => _pending.Count;

    /// <summary>
    /// Presses the close button of the advert on screen. False when there is none yet: an interstitial before its
    /// countdown ends has no close button. A video closed before its end pays nothing.
    /// </summary>
    public bool PressClose()
    {
        if (Showing is not { CanClose: true }) return false;
        Close();
        return true;
    }

    /// <summary>Presses the advertised game's button (the advert stays on screen, as the store would open over it).</summary>
    public bool PressCallToAction()
    {
        if (Showing is not { } show) return false;
        if (show.Kind == AdKind.Interstitial) Soon(() => Raise(OnInterstitialAdClickedEvent, nameof(OnInterstitialAdClickedEvent)));
        else
        {
            var placement = Placement();
            Soon(() => Raise(OnRewardedVideoAdClickedEvent, placement, nameof(OnRewardedVideoAdClickedEvent)));
        }
        return true;
    }

    /// <summary>The next load of <paramref name="adUnit"/> (an <see cref="IronSourceAdUnits"/> name) fails with this error.</summary>
    public void FailNextLoad(string adUnit, int code, string? description)
    {
        if (!_loadFailures.TryGetValue(adUnit, out var queue)) _loadFailures[adUnit] = queue = new Queue<IronSourceError>();
        queue.Enqueue(new IronSourceError(code, description));
    }

    /// <summary>The next show of a loaded advert (either kind) fails with this error.</summary>
    public void FailNextShow(int code, string? description) => _showFailures.Enqueue(new IronSourceError(code, description));
}
