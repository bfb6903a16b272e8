namespace Gobble.Engine.Audio;

/// <summary>Where <see cref="AudioSystem"/> sends its sound, on the main thread: a device, or nothing.</summary>
/// <remarks>
/// Clips are known by the handle the audio system gives them; an effect clip has <see cref="AudioClip.MaxVoices"/>
/// voices, numbered from 0. Music plays on two layers (for crossfades), each one looping clip at a gain.
/// </remarks>
public interface IAudioBackend : IDisposable
{
    public const int MUSIC_LAYERS = 2;

    /// <summary>Whether sound reaches a device.</summary>
    bool IsDeviceReady { get; }

    /// <summary>What the sound goes to, for the log ("48000 Hz, 2 channels", "no device").</summary>
    string Description { get; }

    /// <summary>Whether <see cref="Prepare"/> reads the clip's samples (false: no clip ever needs generating).</summary>
    bool NeedsSamples { get; }

    /// <summary>Makes a clip playable; false when it could not be (the clip then stays silent).</summary>
    bool Prepare(int handle, AudioClip clip);

    /// <summary>Starts a voice of an effect clip from its beginning (a voice still sounding is cut off).</summary>
    void Play(int handle, int voice, float volume, float pitch);

    void Stop(int handle, int voice);

    /// <summary>Sets a looping music clip and its gain on a layer; a clip new to the layer starts from its beginning.</summary>
    void SetMusic(int layer, int handle, AudioClip? clip, float gain);

    /// <summary>Holds every voice and the music where they are, or lets them go on.</summary>
    void SetPaused(bool paused);
}
