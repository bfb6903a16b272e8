using Gobble.Engine.Rendering;

namespace Gobble.Engine.Video;

/// <summary>
/// Plays a video (an animated GIF; a still picture plays as a single frame) from a file path, a file:// URL or an
/// http/https URL. <see cref="Prepare"/> loads and decodes it away from the main thread; <see cref="Prepared"/> or
/// <see cref="ErrorReceived"/> follows on the main thread. Frames advance on game time into <see cref="Texture"/>,
/// which is also copied into <see cref="TargetTexture"/> when one is set.
/// </summary>
public sealed class VideoPlayer : Component
{
    [SerializeField] private string _url = "";

    public bool IsLooping = true;

    /// <summary>Prepares and plays as soon as the object wakes.</summary>
    public bool PlayOnAwake;

    public float PlaybackSpeed = 1f;

    /// <summary>A render texture that shows the frames (stretched to its size).</summary>
    public RenderTexture? TargetTexture;

    private VideoClip? _clip;
    private CancellationTokenSource? _loading;
    private int _generation;
    private bool _playWhenPrepared;
    private int _shownFrame = -1;

    /// <summary>Raised on the main thread when the video is ready to play.</summary>
    public event Action<VideoPlayer>? Prepared;

    /// <summary>Raised on the main thread with a readable reason when the source cannot be played.</summary>
    public event Action<VideoPlayer, string>? ErrorReceived;

    /// <summary>Raised when playback reaches the end (and wraps, when looping).</summary>
    public event Action<VideoPlayer>? LoopPointReached;

    /// <summary>The source; changing it drops the prepared video and any preparation under way.</summary>
    public string Url
    {
        get => _url;
        set
        {
            if (_url == value) return;
            _url = value ?? "";
            Unprepare();
        }
    }

    public bool IsPreparing => _loading != null;

    public bool IsPrepared => _clip != null;

    public bool IsPlaying { get; private set; }

    /// <summary>The current frame, created when the video is prepared (its size is the video's).</summary>
    public Texture? Texture { get; private set; }

    public int Width => _clip?.Width ?? 0;

    public int Height => _clip?.Height ?? 0;

    public int FrameCount => _clip?.Frames.Count ?? 0;

    /// <summary>Seconds of one pass through the video.</summary>
    public float Length => _clip?.Length ?? 0f;

    /// <summary>Seconds into the video.</summary>
    public float CurrentTime { get; private set; }

    public int CurrentFrame => _clip?.FrameAt(CurrentTime) ?? 0;

    /// <summary>Starts loading <see cref="Url"/>; a preparation already under way for it is kept.</summary>
    public void Prepare()
    {
        if (_clip != null)
        {
            Prepared?.Invoke(this);
            return;
        }
        if (_loading != null) return;
        var generation = ++_generation;
        var cancel = new CancellationTokenSource();
        _loading = cancel;
        var address = _url;
        var source = Runtime.Video;
        var mainThread = Runtime.MainThread;
        _ = Task.Run(async () =>
        {
            VideoClip? clip = null;
            string? error = null;
            try
            {
                var bytes = await source.ReadAsync(address, cancel.Token).ConfigureAwait(false);
                clip = VideoClip.Decode(bytes);
            }
            catch (VideoLoadException e)
            {
                error = e.Message;
            }
            catch (OperationCanceledException)
            {
                return;
            }
            catch (Exception e)
            {
                error = $"unexpected failure ({e.GetType().Name}: {e.Message})";
            }
            mainThread.Post(() => Finish(generation, address, clip, error));
        });
    }

    /// <summary>Plays from the current time; prepares first when needed.</summary>
    public void Play()
    {
        if (_clip == null)
        {
            _playWhenPrepared = true;
            Prepare();
            return;
        }
        IsPlaying = true;
    }

    /// <summary>Stops where it is.</summary>
    public void Pause()
    {
        IsPlaying = false;
        _playWhenPrepared = false;
    }

    /// <summary>Stops, goes back to the first frame and cancels a preparation under way.</summary>
    public void Stop()
    {
        IsPlaying = false;
        _playWhenPrepared = false;
        CancelLoading();
        CurrentTime = 0f;
        ShowFrame();
    }

    protected override void Awake()
    {
        if (PlayOnAwake) Play();
    }

    protected override void Update()
    {
        if (_clip == null) return;
        if (TargetTexture != null && TargetTexture.Source != Texture) TargetTexture.Source = Texture;
        if (!IsPlaying) return;
        CurrentTime += Time.DeltaTime * PlaybackSpeed;
        if (CurrentTime >= _clip.Length)
        {
            if (IsLooping && _clip.Length > 0f && !float.IsInfinity(_clip.Length))
            {
                CurrentTime %= _clip.Length;
            }
            else
            {
                CurrentTime = _clip.Length;
                IsPlaying = false;
            }
            LoopPointReached?.Invoke(this);
        }
        ShowFrame();
    }

    protected override void OnDestroy()
    {
        CancelLoading();
        Texture?.Destroy();
        Texture = null;
        _clip = null;
    }

    private void Finish(int generation, string address, VideoClip? clip, string? error)
    {
        if (generation != _generation || IsDestroyed) return;
        _loading?.Dispose();
        _loading = null;
        if (clip == null)
        {
            _playWhenPrepared = false;
            var message = $"Could not play video '{address}': {error}.";
            if (ErrorReceived == null) Log.Error(message);
            else ErrorReceived.Invoke(this, message);
            return;
        }
        if (clip.Damage != null) Log.Warning($"Video '{address}' is damaged and plays as far as it could be read: {clip.Damage}.");
        _clip = clip;
        if (Texture == null || Texture.Width != clip.Width || Texture.Height != clip.Height)
        {
            Texture?.Destroy();
            Texture = new Texture(clip.Width, clip.Height) { Name = $"{Name} video" };
        }
        CurrentTime = 0f;
        _shownFrame = -1;
        ShowFrame();
        if (TargetTexture != null) TargetTexture.Source = Texture;
        Prepared?.Invoke(this);
        if (_playWhenPrepared && _clip == clip)
        {
            _playWhenPrepared = false;
            IsPlaying = true;
        }
    }

    private void ShowFrame()
    {
        if (_clip == null || Texture == null) return;
        var frame = _clip.FrameAt(CurrentTime);
        if (frame == _shownFrame) return;
        _shownFrame = frame;
        _clip.Frames[frame].AsSpan().CopyTo(Texture.Pixels);
        Texture.MarkChanged();
    }

    private void Unprepare()
    {
        CancelLoading();
        _clip = null;
        _shownFrame = -1;
        IsPlaying = false;
        CurrentTime = 0f;
    }

    private void CancelLoading()
    {
        _generation++;
        if (_loading == null) return;
        // Not disposed: the load may still be looking at its token.
        _loading.Cancel();
        _loading = null;
    }
}
