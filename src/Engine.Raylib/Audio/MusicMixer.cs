using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Gobble.Engine.Raylib.Audio;

/// <summary>Mixes the music layers into the device's stream on the audio thread, never waiting on a frame.</summary>
/// <remarks>
/// A long frame (a level being built) cannot starve it. Gains move in a straight line across each buffer from the last
/// value to the one the main thread set, so no change of gain clicks.
/// </remarks>
internal sealed class MusicMixer
{
    private static MusicMixer? _current;

    private readonly Lock _gate = new();
    private readonly Layer[] _layers = [new(), new()];
    private bool _paused;

    /// <summary>The mixer the device's stream reads; one device per process.</summary>
    public static MusicMixer? Current
    {
        get => Volatile.Read(ref _current);
        set => Volatile.Write(ref _current, value);
    }

    public void Set(int layer, ReadOnlyMemory<float> samples, bool hasClip, float gain)
    {
        lock (_gate)
        {
            var l = _layers[layer];
            if (!hasClip)
            {
                l.Samples = ReadOnlyMemory<float>.Empty;
                l.Gain = l.Target = 0f;
                return;
            }
            if (!l.Samples.Equals(samples))
            {
                l.Samples = samples;
                l.Cursor = 0;
                l.Gain = 0f;
            }
            l.Target = gain;
        }
    }

    public void SetPaused(bool paused)
    {
        lock (_gate) _paused = paused;
    }

    /// <summary>Fills <paramref name="output"/> (mono frames) with the layers' sum.</summary>
    public void Render(Span<float> output)
    {
        output.Clear();
        lock (_gate)
        {
            if (_paused) return;
            foreach (var layer in _layers) layer.MixInto(output);
        }
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    internal static unsafe void Fill(void* buffer, uint frames)
    {
        var output = new Span<float>(buffer, (int)frames);
        try
        {
            if (Current is { } mixer) mixer.Render(output);
            else output.Clear();
        }
        catch (Exception)
        {
            // Nothing may leave the audio thread's callback: a failed buffer is silence.
            output.Clear();
        }
    }

    private sealed class Layer
    {
        public ReadOnlyMemory<float> Samples { get; set; } = ReadOnlyMemory<float>.Empty;

        public int Cursor { get; set; }

        public float Gain { get; set; }

        public float Target { get; set; }

        public void MixInto(Span<float> output)
        {
            var samples = Samples.Span;
            if (samples.Length == 0 || (Gain <= 0f && Target <= 0f)) return;
            var step = (Target - Gain) / output.Length;
            var gain = Gain;
            var cursor = Cursor;
            for (var i = 0; i < output.Length; i++)
            {
                gain += step;
                output[i] += samples[cursor] * gain;
                if (++cursor == samples.Length) cursor = 0;
            }
            Cursor = cursor;
            Gain = Target;
        }
    }
}
