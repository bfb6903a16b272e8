namespace Gobble.Engine.Audio;

/// <summary>
/// The game's sound, on the main thread: effects, crossfaded music, volumes, the switch, mutes and pauses.
/// </summary>
/// <remarks>
/// Effect clips play with a volume and a pitch; one looping music crossfades to the next. Mutes are for an advert on
/// screen, pauses for the app minimised, and the music is lowered while the focus is lost. Each clip has a few voices:
/// a start when all of them sound takes over the oldest, and a start within <see cref="AudioClip.MinGap"/> of the last
/// one (or in the same frame) is folded into it, so a sound triggered many times a frame never piles up. Sounds go to
/// an <see cref="IAudioBackend"/>.
/// </remarks>
public sealed class AudioSystem : IDisposable
{
    /// <summary>Seconds over which a mute, an unmute or the switch fades the music.</summary>
    public const float MUTE_FADE = 0.12f;

    /// <summary>Seconds over which lowered music goes down or comes back.</summary>
    public const float LOWER_FADE = 0.35f;

    /// <summary>Clips made playable per frame while preloading, so the uploads spread over a few frames.</summary>
    public const int PREPARES_PER_FRAME = 4;

    private readonly Dictionary<AudioClip, ClipState> _states = new(ReferenceEqualityComparer.Instance);
    private readonly List<ClipState> _all = new();
    private readonly HashSet<object> _muteReasons = new(ReferenceEqualityComparer.Instance);
    private readonly HashSet<object> _pauseReasons = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<object, float> _lowering = new(ReferenceEqualityComparer.Instance);
    private readonly MusicLayer[] _layers = [new(), new()];
    private readonly List<AudioClip> _preloading = new();
    private IAudioBackend _backend;
    private double _clock;
    private long _frame;
    private int _current = -1;
    private float _master = 1f;
    private float _music = 1f;
    private float _effects = 1f;
    private bool _enabled = true;
    private float _muteLevel = 1f;
    private float _lowerLevel = 1f;
    private bool _disposed;

    public AudioSystem(IAudioBackend? backend = null) => _backend = backend ?? new SilentAudioBackend();

    public IAudioBackend Backend => _backend;

    /// <summary>Whether sound reaches a device.</summary>
    public bool IsDeviceReady => _backend.IsDeviceReady;

    public float MasterVolume
    {
        get => _master;
        set => _master = Volume(value);
    }

    public float MusicVolume
    {
        get => _music;
        set => _music = Volume(value);
    }

    public float EffectsVolume
    {
        get => _effects;
        set => _effects = Volume(value);
    }

    /// <summary>The player's sound switch: off silences every effect at once and fades the music out.</summary>
    public bool IsEnabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            if (!value) StopEffects();
        }
    }

    /// <summary>Whether nothing may be heard now: switched off or muted.</summary>
    public bool IsSilenced => !_enabled || _muteReasons.Count > 0;

    public bool IsPaused => _pauseReasons.Count > 0;

    /// <summary>The music playing or fading in, if any.</summary>
    public AudioClip? Music => _current >= 0 ? _layers[_current].Clip : null;

    /// <summary>Seconds of sound time: the unscaled frame time, standing still while paused.</summary>
    public double Clock => _clock;

    /// <summary>
    /// Puts the sound on the backend <paramref name="open"/> makes (the window's device), which the audio system then
    /// owns; the old one is disposed and the clips are made playable on the new one again.
    /// </summary>
    public void ReplaceBackend(Func<IAudioBackend> open)
    {
        ArgumentNullException.ThrowIfNull(open);
        var backend = open();
        if (ReferenceEquals(backend, _backend)) return;
        var old = _backend;
        _backend = backend;
        foreach (var state in _all)
        {
            state.IsPrepared = false;
            state.IsValid = true;
            Array.Fill(state.EndsAt, 0d);
        }
        foreach (var layer in _layers)
        {
            layer.IsReady = false;
            layer.SentClip = null;
            layer.SentGain = -1f;
        }
        if (IsPaused) backend.SetPaused(true);
        old.Dispose();
        StartGenerating(_preloading);
    }

    /// <summary>
    /// Starts a voice of <paramref name="clip"/>. False when nothing started: silenced, paused, at no volume, folded
    /// into a start of the same clip a moment ago, or the clip could not be loaded.
    /// </summary>
    public bool Play(AudioClip clip, float volume = 1f, float pitch = 1f)
    {
        ArgumentNullException.ThrowIfNull(clip);
        if (IsSilenced || IsPaused) return false;
        var gain = Volume(volume) * _effects * _master;
        if (gain <= 1e-4f) return false;
        var state = StateOf(clip);
        if (state.LastStartFrame == _frame || _clock - state.LastStart < clip.MinGap) return false;
        if (!EnsurePrepared(state)) return false;

        var voice = 0;
        for (var i = 0; i < state.EndsAt.Length; i++)
        {
            if (state.EndsAt[i] <= _clock)
            {
                voice = i;
                break;
            }
            if (state.StartedAt[i] < state.StartedAt[voice]) voice = i;
        }
        pitch = Math.Clamp(float.IsFinite(pitch) ? pitch : 1f, 0.25f, 4f);
        state.StartedAt[voice] = _clock;
        state.EndsAt[voice] = _clock + clip.Duration / pitch;
        state.LastStart = _clock;
        state.LastStartFrame = _frame;
        _backend.Play(state.Handle, voice, gain, pitch);
        return true;
    }

    /// <summary>Voices of <paramref name="clip"/> sounding now.</summary>
    public int ActiveVoices(AudioClip clip)
    {
        if (!_states.TryGetValue(clip, out var state)) return 0;
        var count = 0;
        foreach (var end in state.EndsAt)
        {
            if (end > _clock) count++;
        }
        return count;
    }

    /// <summary>Crossfades to looping <paramref name="loop"/> over <paramref name="fade"/> seconds; the music playing already goes on.</summary>
    public void PlayMusic(AudioClip loop, float fade = 1f)
    {
        ArgumentNullException.ThrowIfNull(loop);
        var rate = RateOf(fade);
        if (_current >= 0 && ReferenceEquals(_layers[_current].Clip, loop))
        {
            _layers[_current].Fade(1f, rate);
            return;
        }
        var other = _current >= 0 ? 1 - _current : 0;
        if (_current >= 0) _layers[_current].Fade(0f, rate);
        var layer = _layers[other];
        if (!ReferenceEquals(layer.Clip, loop))
        {
            layer.Clip = loop;
            layer.Level = 0f;
            layer.IsReady = false;
            layer.State = StateOf(loop);
        }
        layer.Fade(1f, rate);
        _current = other;
    }

    /// <summary>Fades the music out over <paramref name="fade"/> seconds.</summary>
    public void StopMusic(float fade = 1f)
    {
        if (_current < 0) return;
        var rate = RateOf(fade);
        foreach (var layer in _layers) layer.Fade(0f, rate);
        _current = -1;
    }

    /// <summary>Silences everything while <paramref name="reason"/> (and any other) holds: an advert on screen.</summary>
    public void Mute(object reason)
    {
        ArgumentNullException.ThrowIfNull(reason);
        if (_muteReasons.Add(reason) && _muteReasons.Count == 1) StopEffects();
    }

    public void Unmute(object reason) => _muteReasons.Remove(reason);

    /// <summary>Holds every voice and the music where they are while <paramref name="reason"/> (and any other) holds.</summary>
    public void Pause(object reason)
    {
        ArgumentNullException.ThrowIfNull(reason);
        if (_pauseReasons.Add(reason) && _pauseReasons.Count == 1) _backend.SetPaused(true);
    }

    public void Resume(object reason)
    {
        if (_pauseReasons.Remove(reason) && _pauseReasons.Count == 0) _backend.SetPaused(false);
    }

    /// <summary>Brings the music down to <paramref name="level"/> (0..1) while <paramref name="reason"/> holds; the lowest level wins.</summary>
    public void LowerMusic(object reason, float level)
    {
        ArgumentNullException.ThrowIfNull(reason);
        _lowering[reason] = Volume(level);
    }

    public void RestoreMusic(object reason) => _lowering.Remove(reason);

    /// <summary>
    /// Makes <paramref name="clips"/> ready ahead of their first use: a backend that needs samples has them generated
    /// on a worker thread and loads them over the next frames; once all are loaded a line says how they went.
    /// </summary>
    public void Preload(IEnumerable<AudioClip> clips)
    {
        var added = new List<AudioClip>();
        foreach (var clip in clips)
        {
            StateOf(clip);
            if (!_preloading.Contains(clip)) added.Add(clip);
        }
        _preloading.AddRange(added);
        StartGenerating(added);
    }

    /// <summary>Once a frame: music fades, lowered music and mutes, clips whose samples became ready.</summary>
    public void Update(float unscaledDelta)
    {
        _frame++;
        PrepareGenerated();
        if (IsPaused) return;
        var dt = float.IsFinite(unscaledDelta) ? Math.Max(0f, unscaledDelta) : 0f;
        _clock += dt;
        _muteLevel = Toward(_muteLevel, IsSilenced ? 0f : 1f, dt / MUTE_FADE);
        _lowerLevel = Toward(_lowerLevel, LowestLowering(), dt / LOWER_FADE);
        for (var i = 0; i < _layers.Length; i++) UpdateLayer(i, dt);
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        _backend.Dispose();
    }

    private void UpdateLayer(int index, float dt)
    {
        var layer = _layers[index];
        if (layer.Clip == null) return;
        if (!layer.IsReady)
        {
            // Music waits for its samples (generated on a worker) rather than stall the frame making them.
            if (_backend.NeedsSamples && !layer.Clip.IsGenerated && !layer.Clip.HasFailed)
            {
                if (!_preloading.Contains(layer.Clip)) Preload([layer.Clip]);
                return;
            }
            if (!EnsurePrepared(layer.State!))
            {
                layer.Clip = null;
                if (_current == index) _current = -1;
                return;
            }
            layer.IsReady = true;
        }
        layer.Level = Toward(layer.Level, layer.Target, dt * layer.Rate);
        if (layer.Level <= 0f && layer.Target <= 0f)
        {
            layer.Clip = null;
            layer.IsReady = false;
            layer.State = null;
            Send(index, layer, null, 0f);
            return;
        }
        // Equal power: the sum of a crossfade stays as loud as either loop alone.
        var gain = MathF.Sin(layer.Level * MathF.PI / 2f) * _music * _master * _muteLevel * _lowerLevel;
        Send(index, layer, layer.Clip, gain);
    }

    private void Send(int index, MusicLayer layer, AudioClip? clip, float gain)
    {
        if (ReferenceEquals(layer.SentClip, clip) && MathF.Abs(layer.SentGain - gain) < 1e-4f) return;
        layer.SentClip = clip;
        layer.SentGain = gain;
        _backend.SetMusic(index, clip == null ? -1 : StateOf(clip).Handle, clip, gain);
    }

    private void StopEffects()
    {
        foreach (var state in _all)
        {
            if (state.Clip.Bus != AudioBus.Effects) continue;
            for (var v = 0; v < state.EndsAt.Length; v++)
            {
                if (state.EndsAt[v] <= _clock) continue;
                state.EndsAt[v] = _clock;
                if (state.IsPrepared && state.IsValid) _backend.Stop(state.Handle, v);
            }
        }
    }

    private ClipState StateOf(AudioClip clip)
    {
        if (_states.TryGetValue(clip, out var state)) return state;
        state = new ClipState(clip, _all.Count);
        _states.Add(clip, state);
        _all.Add(state);
        return state;
    }

    private bool EnsurePrepared(ClipState state)
    {
        if (state.IsPrepared) return state.IsValid;
        state.IsPrepared = true;
        try
        {
            state.IsValid = _backend.Prepare(state.Handle, state.Clip);
        }
        catch (Exception e)
        {
            state.IsValid = false;
            // A failed generator names the clip itself; anything else is the backend's.
            Log.Error(state.Clip.HasFailed ? e.Message : $"Sound \"{state.Clip.Name}\" could not be loaded: {e.Message}");
        }
        return state.IsValid;
    }

    private void StartGenerating(IReadOnlyCollection<AudioClip> clips)
    {
        if (!_backend.NeedsSamples)
        {
            foreach (var clip in clips) EnsurePrepared(StateOf(clip));
            return;
        }
        var todo = clips.Where(c => !c.IsGenerated).ToArray();
        if (todo.Length == 0) return;
        _ = Task.Run(() =>
        {
            foreach (var clip in todo)
            {
                try
                {
                    _ = clip.Samples;
                }
                catch (Exception)
                {
                    // Reported on the main thread when the clip is loaded.
                }
            }
        });
    }

    private void PrepareGenerated()
    {
        if (_preloading.Count == 0) return;
        var prepared = 0;
        for (var i = 0; i < _preloading.Count && prepared < PREPARES_PER_FRAME; i++)
        {
            var clip = _preloading[i];
            if (_backend.NeedsSamples && !clip.IsGenerated && !clip.HasFailed) continue;
            EnsurePrepared(StateOf(clip));
            _preloading.RemoveAt(i--);
            prepared++;
        }
        if (_preloading.Count == 0) ReportPreloaded();
    }

    private void ReportPreloaded()
    {
        if (!_backend.IsDeviceReady) return;
        var failed = _all.Where(s => s.IsPrepared && !s.IsValid).Select(s => s.Clip.Name).ToArray();
        var sounds = _all.Count(s => s.Clip.Bus == AudioBus.Effects);
        var music = _all.Count - sounds;
        Log.Info(failed.Length == 0
            ? $"Audio ready on {_backend.Description}: {sounds} sounds and {music} music loops loaded, all valid."
            : $"Audio ready on {_backend.Description}: {failed.Length} of {_all.Count} clips could not be loaded ({string.Join(", ", failed)}); they stay silent.");
    }

    private float LowestLowering()
    {
        var level = 1f;
        foreach (var value in _lowering.Values) level = Math.Min(level, value);
        return level;
    }

    private static float Toward(float value, float target, float step) =>
        value < target ? Math.Min(target, value + step) : Math.Max(target, value - step);

    private static float RateOf(float fade) => fade > 1e-3f && float.IsFinite(fade) ? 1f / fade : float.PositiveInfinity;

    private static float Volume(float value) => float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0f;

    private sealed class ClipState(AudioClip clip, int handle)
    {
        public AudioClip Clip { get; } = clip;

        public int Handle { get; } = handle;

        public double[] StartedAt { get; } = new double[clip.MaxVoices];

        public double[] EndsAt { get; } = new double[clip.MaxVoices];

        public double LastStart { get; set; } = double.NegativeInfinity;

        public long LastStartFrame { get; set; } = -1;

        public bool IsPrepared { get; set; }

        public bool IsValid { get; set; } = true;
    }

    private sealed class MusicLayer
    {
        public AudioClip? Clip { get; set; }

        public ClipState? State { get; set; }

        public bool IsReady { get; set; }

        public float Level { get; set; }

        public float Target { get; set; }

        public float Rate { get; set; } = 1f;

        public AudioClip? SentClip { get; set; }

        public float SentGain { get; set; } = -1f;

        public void Fade(float target, float rate)
        {
            Target = target;
            Rate = rate;
        }
    }
}
