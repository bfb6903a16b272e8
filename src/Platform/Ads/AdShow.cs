namespace Gobble.Platform.Ads;

/// <summary>The two kinds of full-screen advert.</summary>
public enum AdKind
{
    Interstitial,
    Rewarded,
}

/// <summary>
/// The advert on screen: what it shows, how far it has played on the runtime's unscaled clock (standing still
/// while the app is paused), and whether it may be closed yet.
/// </summary>
public sealed class AdShow
{
    private float _pausedSeconds;
    private float? _pausedAt;

    internal AdShow(AdKind kind, AdCreative creative, float startedAt, float duration)
    {
        Kind = kind;
        Creative = creative;
        StartedAt = startedAt;
        Duration = duration;
    }

    public AdKind Kind { get; }

    public AdCreative Creative { get; }

    /// <summary>Unscaled seconds since the start of the run at which it appeared.</summary>
    public float StartedAt { get; }

    /// <summary>The countdown of an interstitial, or the length of a rewarded video.</summary>
    public float Duration { get; }

    /// <summary>Seconds it has played.</summary>
    public float Elapsed { get; private set; }

    public float Remaining => MathF.Max(0f, Duration - Elapsed);

    /// <summary>From 0 as it appears to 1 when the countdown or the video is over.</summary>
    public float Progress => Duration <= 0f ? 1f : Math.Clamp(Elapsed / Duration, 0f, 1f);

    /// <summary>An interstitial's close button appears after its countdown; a video can be closed any time (early: no reward).</summary>
    public bool CanClose => Kind == AdKind.Rewarded || Elapsed >= Duration;

    /// <summary>A rewarded video that played to its end.</summary>
    public bool IsWatched { get; internal set; }

    /// <summary>The pointer is held down on the close button (drawn pressed).</summary>
    public bool IsClosePressed { get; internal set; }

    internal void Advance(float now) => Elapsed = MathF.Max(0f, (_pausedAt ?? now) - StartedAt - _pausedSeconds);

    internal void SetPaused(bool paused, float now)
    {
        if (paused && _pausedAt == null) _pausedAt = now;
        else if (!paused && _pausedAt is { } since)
        {
            _pausedSeconds += now - since;
            _pausedAt = null;
        }
    }
}

/// <summary>The banner the network holds: its size and place, and whether it is on screen.</summary>
public sealed class AdBanner(IronSourceBannerSize size, IronSourceBannerPosition position, AdCreative creative)
{
    public IronSourceBannerSize Size { get; } = size;

    public IronSourceBannerPosition Position { get; } = position;

    public AdCreative Creative { get; } = creative;

    public bool IsVisible { get; internal set; } = true;
}
