namespace Gobble.Engine.Audio;

/// <summary>One start of an effect voice, as a backend was asked for it.</summary>
public readonly record struct PlayedSound(string Clip, int Voice, float Volume, float Pitch);

/// <summary>
/// The backend of the headless host and of a window without a sound device: nothing is heard and no clip is ever
/// generated. With <see cref="IsRecording"/> it keeps every start, stop and music change, which makes the game's sounds
/// testable; the oldest are let go beyond <see cref="MAX_KEPT"/>, so that a long headless run does not grow.
/// </summary>
public sealed class SilentAudioBackend(string description = "silent") : IAudioBackend
{
    /// <summary>Starts (and stops) kept at most; half of them, the oldest, go when the list is full.</summary>
    public const int MAX_KEPT = 4096;

    private readonly List<PlayedSound> _played = new();
    private readonly List<string> _stopped = new();
    private readonly Dictionary<int, AudioClip> _clips = new();
    private readonly AudioClip?[] _musicClips = new AudioClip?[IAudioBackend.MUSIC_LAYERS];
    private readonly float[] _musicGains = new float[IAudioBackend.MUSIC_LAYERS];

    public bool IsDeviceReady => false;

    public string Description { get; } = description;

    public bool NeedsSamples => false;

    /// <summary>Whether plays and stops are kept (a benchmark turns it off, to measure the audio system alone).</summary>
    public bool IsRecording { get; set; } = true;

    /// <summary>Every voice started (the last <see cref="MAX_KEPT"/> at most), oldest first.</summary>
    public IReadOnlyList<PlayedSound> Played => _played;

    /// <summary>The clip of every voice stopped before its end (the last <see cref="MAX_KEPT"/> at most), oldest first.</summary>
    public IReadOnlyList<string> Stopped => _stopped;

    public bool IsPaused { get; private set; }

    /// <summary>How many times <paramref name="clip"/> was started.</summary>
    public int CountOf(string clip)
    {
        var count = 0;
        foreach (var played in _played)
        {
            if (played.Clip == clip) count++;
        }
        return count;
    }

    /// <summary>The loop on a music layer and its gain now.</summary>
    public (AudioClip? Clip, float Gain) Music(int layer) => (_musicClips[layer], _musicGains[layer]);

    /// <summary>The loop heard the loudest, if any is heard.</summary>
    public AudioClip? LoudestMusic()
    {
        var loudest = -1;
        for (var i = 0; i < _musicGains.Length; i++)
        {
            if (_musicClips[i] != null && _musicGains[i] > 0f && (loudest < 0 || _musicGains[i] > _musicGains[loudest])) loudest = i;
        }
        return loudest < 0 ? null : _musicClips[loudest];
    }

    /// <summary>The summed gain of every layer playing <paramref name="clip"/>.</summary>
    public float MusicGainOf(AudioClip clip)
    {
        var gain = 0f;
        for (var i = 0; i < _musicClips.Length; i++)
        {
            if (ReferenceEquals(_musicClips[i], clip)) gain += _musicGains[i];
        }
        return gain;
    }

    public void ClearRecord()
    {
        _played.Clear();
        _stopped.Clear();
    }

    public bool Prepare(int handle, AudioClip clip)
    {
        _clips[handle] = clip;
        return true;
    }

    public void Play(int handle, int voice, float volume, float pitch)
    {
        if (!IsRecording) return;
        if (_played.Count == MAX_KEPT) _played.RemoveRange(0, MAX_KEPT / 2);
        _played.Add(new PlayedSound(_clips[handle].Name, voice, volume, pitch));
    }

    public void Stop(int handle, int voice)
    {
        if (!IsRecording) return;
        if (_stopped.Count == MAX_KEPT) _stopped.RemoveRange(0, MAX_KEPT / 2);
        _stopped.Add(_clips[handle].Name);
    }

    public void SetMusic(int layer, int handle, AudioClip? clip, float gain)
    {
        _musicClips[layer] = clip;
        _musicGains[layer] = clip == null ? 0f : gain;
    }

    public void SetPaused(bool paused) => IsPaused = paused;

    public void Dispose()
    {
    }
}
