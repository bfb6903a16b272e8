using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Gobble.Engine.Audio;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Gobble.Engine.Raylib.Audio;

/// <summary>
/// Sound through raylib's audio device. An effect clip is one sound with an alias per further voice (they share the
/// samples); the music is one stream fed by <see cref="MusicMixer"/> on the audio thread. Without a device every call
/// does nothing and one line says the game runs silently.
/// </summary>
internal sealed unsafe class RaylibAudioBackend : IAudioBackend
{
    public const int STREAM_SAMPLE_RATE = AudioClip.DEFAULT_SAMPLE_RATE;

    private readonly List<Sound[]?> _voices = new();
    private readonly MusicMixer _mixer = new();
    private AudioStream _stream;
    private bool _disposed;

    private RaylibAudioBackend(bool ready, string description)
    {
        IsDeviceReady = ready;
        Description = description;
    }

    public bool IsDeviceReady { get; }

    public string Description { get; }

    public bool NeedsSamples => IsDeviceReady;

    /// <summary>Opens the default playback device; without one the backend is silent and says so in one line.</summary>
    public static RaylibAudioBackend Open()
    {
        // A machine without a sound card is no fault of the player's: ALSA and raylib would each print their own lines.
        QuietAlsa();
        SetTraceLogLevel(TraceLogLevel.Error);
        InitAudioDevice();
        SetTraceLogLevel(TraceLogLevel.Warning);
        if (!IsAudioDeviceReady())
        {
            Log.Warning("No sound device could be opened; the game runs silently.");
            return new RaylibAudioBackend(false, "no device");
        }
        var backend = new RaylibAudioBackend(true, "the default device");
        backend.StartMusicStream();
        return backend;
    }

    public bool Prepare(int handle, AudioClip clip)
    {
        if (!IsDeviceReady) return false;
        while (_voices.Count <= handle) _voices.Add(null);
        // Music is read by the mixer straight from the clip, at the stream's rate.
        if (clip.Bus == AudioBus.Music) return clip.SampleRate == STREAM_SAMPLE_RATE && !clip.Samples.IsEmpty;
        var samples = clip.Samples;
        Sound sound;
        using (var pin = samples.Pin())
        {
            var wave = new Wave
            {
                SampleCount = (uint)samples.Length,
                SampleRate = (uint)clip.SampleRate,
                SampleSize = 32,
                Channels = 1,
                Data = pin.Pointer,
            };
            // Copies the samples into the device's format: the clip's memory is not kept.
            sound = LoadSoundFromWave(wave);
        }
        if (!IsSoundValid(sound)) return false;
        var voices = new Sound[clip.MaxVoices];
        voices[0] = sound;
        for (var v = 1; v < voices.Length; v++) voices[v] = LoadSoundAlias(sound);
        _voices[handle] = voices;
        return true;
    }

    public void Play(int handle, int voice, float volume, float pitch)
    {
        if (VoiceOf(handle, voice) is not { } sound) return;
        SetSoundVolume(sound, volume);
        SetSoundPitch(sound, pitch);
        PlaySound(sound);
    }

    public void Stop(int handle, int voice)
    {
        if (VoiceOf(handle, voice) is { } sound) StopSound(sound);
    }

    public void SetMusic(int layer, int handle, AudioClip? clip, float gain)
    {
        if (!IsDeviceReady) return;
        _mixer.Set(layer, clip?.Samples ?? ReadOnlyMemory<float>.Empty, clip != null, gain);
    }

    public void SetPaused(bool paused)
    {
        if (!IsDeviceReady) return;
        _mixer.SetPaused(paused);
        foreach (var voices in _voices)
        {
            if (voices == null) continue;
            foreach (var sound in voices)
            {
                if (paused) PauseSound(sound);
                else ResumeSound(sound);
            }
        }
    }

    public void Dispose()
    {
        if (_disposed || !IsDeviceReady) return;
        _disposed = true;
        UnloadAudioStream(_stream);
        if (ReferenceEquals(MusicMixer.Current, _mixer)) MusicMixer.Current = null;
        foreach (var voices in _voices)
        {
            if (voices == null) continue;
            for (var v = voices.Length - 1; v >= 1; v--) UnloadSoundAlias(voices[v]);
            UnloadSound(voices[0]);
        }
        _voices.Clear();
        CloseAudioDevice();
    }

    private void StartMusicStream()
    {
        _stream = LoadAudioStream(STREAM_SAMPLE_RATE, 32, 1);
        MusicMixer.Current = _mixer;
        SetAudioStreamCallback(_stream, &MusicMixer.Fill);
        PlayAudioStream(_stream);
    }

    // ALSA reports every step of a failed device search on stderr unless it is given a handler of its own.
    private static void QuietAlsa()
    {
        if (!OperatingSystem.IsLinux() || !NativeLibrary.TryLoad("libasound.so.2", out var alsa)) return;
        if (NativeLibrary.TryGetExport(alsa, "snd_lib_error_set_handler", out var setHandler))
            ((delegate* unmanaged[Cdecl]<delegate* unmanaged[Cdecl]<nint, int, nint, int, nint, void>, int>)setHandler)(&IgnoreAlsaError);
    }

    // Called with more (variadic) arguments than it names; they are not read.
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void IgnoreAlsaError(nint file, int line, nint function, int error, nint format)
    {
    }

    private Sound? VoiceOf(int handle, int voice) =>
        IsDeviceReady && handle < _voices.Count && _voices[handle] is { } voices && voice < voices.Length ? voices[voice] : null;
}
