namespace Gobble.Engine.Audio;

/// <summary>Which volume a clip answers to: the effects or the music.</summary>
public enum AudioBus
{
    Effects,
    Music,
}

/// <summary>
/// A sound made by code: mono samples in -1..1 at <see cref="SampleRate"/>, produced by its generator the first time
/// they are needed (on any thread, once) and shared by every runtime of the process. Its length is known before it
/// is generated, so a backend that records what was played never has to make the samples at all.
/// </summary>
public sealed class AudioClip
{
    public const int DEFAULT_SAMPLE_RATE = 44100;

    private readonly Func<int, float[]> _generate;
    private readonly Lock _gate = new();
    private float[]? _data;
    private Exception? _error;

    /// <param name="generate">Makes exactly <see cref="SampleCount"/> samples for the sample rate it is given.</param>
    /// <param name="maxVoices">How many copies may sound at once; a further start takes over the oldest.</param>
    /// <param name="minGap">A start sooner than this after the clip's last start is folded into that one.</param>
    public AudioClip(string name, float duration, Func<int, float[]> generate, AudioBus bus = AudioBus.Effects,
        int maxVoices = 4, float minGap = 0.03f, int sampleRate = DEFAULT_SAMPLE_RATE)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(generate);
        if (!(duration > 0f) || float.IsInfinity(duration)) throw new ArgumentOutOfRangeException(nameof(duration), duration, "A clip lasts a positive time.");
        ArgumentOutOfRangeException.ThrowIfLessThan(maxVoices, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(sampleRate, 8000);
        Name = name;
        Duration = duration;
        Bus = bus;
        MaxVoices = maxVoices;
        MinGap = Math.Max(0f, minGap);
        SampleRate = sampleRate;
        SampleCount = Math.Max(1, (int)MathF.Round(duration * sampleRate));
        _generate = generate;
    }

    public string Name { get; }

    /// <summary>Seconds at pitch 1; a music clip's loop length.</summary>
    public float Duration { get; }

    public AudioBus Bus { get; }

    public int MaxVoices { get; }

    /// <summary>Seconds within which a second start of the clip is folded into the first (no doubled, louder copy).</summary>
    public float MinGap { get; }

    public int SampleRate { get; }

    public int SampleCount { get; }

    /// <summary>Whether the samples exist already.</summary>
    public bool IsGenerated => Volatile.Read(ref _data) != null;

    /// <summary>Whether the generator failed (the clip then stays silent; the error is not retried).</summary>
    public bool HasFailed => Volatile.Read(ref _error) != null;

    /// <summary>
    /// The samples; generated on first use, and another thread already at it is waited for. A generator that failed
    /// throws <see cref="InvalidOperationException"/> here every time.
    /// </summary>
    public ReadOnlyMemory<float> Samples
    {
        get
        {
            if (Volatile.Read(ref _data) is { } ready) return ready;
            lock (_gate)
            {
                if (_data != null) return _data;
                if (_error != null) throw new InvalidOperationException($"Sound \"{Name}\" could not be made: {_error.Message}", _error);
                try
                {
                    Volatile.Write(ref _data, Checked(_generate(SampleRate)));
                }
                catch (Exception e)
                {
                    Volatile.Write(ref _error, e);
                    throw new InvalidOperationException($"Sound \"{Name}\" could not be made: {e.Message}", e);
                }
                return _data!;
            }
        }
    }

    public override string ToString() => Name;

    private float[] Checked(float[] samples)
    {
        if (samples.Length != SampleCount)
            throw new InvalidOperationException($"Sound \"{Name}\" made {samples.Length} samples, not {SampleCount}.");
        for (var i = 0; i < samples.Length; i++)
        {
            if (!float.IsFinite(samples[i]))
                throw new InvalidOperationException($"Sound \"{Name}\" has a non-finite sample at {i}.");
        }
        return samples;
    }
}
