using Core;
using Gobble.Engine.Audio;
using Gobble.Engine.DI;
using Gobble.Platform.Ads;

namespace Gobble.Audio;

/// <summary>
/// What the app's moments do to the sound: with the focus elsewhere the music goes down, and further while the
/// player has paused play; the app paused (minimised) holds the sound where it is; an advert on screen mutes the
/// game, as ad networks expect of it. Application scope.
/// </summary>
public sealed class AudioLifecycle(AudioSystem audio, AppEventsBroadcaster appEvents, GamePause gamePause) : IInitializable, IDisposable
{
    /// <summary>How loud the music stays while the player has paused play (the pause window is up).</summary>
    public const float PAUSED_MUSIC = 0.4f;

    /// <summary>How loud the music stays while another window has the focus.</summary>
    public const float UNFOCUSED_MUSIC = 0.3f;

    private readonly object _playPaused = new();
    private readonly object _focus = new();
    private readonly object _paused = new();
    private readonly object _advert = new();
    private IronSourceAgent? _agent;

    public void Initialize()
    {
        appEvents.ApplicationFocus += OnApplicationFocus;
        appEvents.ApplicationPause += OnApplicationPause;
        gamePause.OnPauseChanged += OnPlayPaused;
        if (gamePause.IsPaused) OnPlayPaused(true);
        _agent = IronSource.Agent;
        _agent.OnInterstitialAdOpenedEvent += OnAdvertOpened;
        _agent.OnInterstitialAdClosedEvent += OnAdvertClosed;
        _agent.OnInterstitialAdShowFailedEvent += OnAdvertFailed;
        _agent.OnRewardedVideoAdOpenedEvent += OnAdvertOpened;
        _agent.OnRewardedVideoAdClosedEvent += OnAdvertClosed;
        _agent.OnRewardedVideoAdShowFailedEvent += OnAdvertFailed;
    }

    public void Dispose()
    {
        appEvents.ApplicationFocus -= OnApplicationFocus;
        appEvents.ApplicationPause -= OnApplicationPause;
        gamePause.OnPauseChanged -= OnPlayPaused;
        if (_agent == null) return;
        _agent.OnInterstitialAdOpenedEvent -= OnAdvertOpened;
        _agent.OnInterstitialAdClosedEvent -= OnAdvertClosed;
        _agent.OnInterstitialAdShowFailedEvent -= OnAdvertFailed;
        _agent.OnRewardedVideoAdOpenedEvent -= OnAdvertOpened;
        _agent.OnRewardedVideoAdClosedEvent -= OnAdvertClosed;
        _agent.OnRewardedVideoAdShowFailedEvent -= OnAdvertFailed;
    }

    private void OnApplicationFocus(bool hasFocus)
    {
        if (hasFocus) audio.RestoreMusic(_focus);
        else audio.LowerMusic(_focus, UNFOCUSED_MUSIC);
    }

    private void OnPlayPaused(bool paused)
    {
        if (paused) audio.LowerMusic(_playPaused, PAUSED_MUSIC);
        else audio.RestoreMusic(_playPaused);
    }

    private void OnApplicationPause(bool paused)
    {
        if (paused) audio.Pause(_paused);
        else audio.Resume(_paused);
    }

    private void OnAdvertOpened() => audio.Mute(_advert);

    private void OnAdvertClosed() => audio.Unmute(_advert);

    private void OnAdvertFailed(IronSourceError error) => audio.Unmute(_advert);
}
