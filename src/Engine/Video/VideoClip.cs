using System.Buffers.Binary;
using StbImageSharp;

namespace Gobble.Engine.Video;

/// <summary>Decoded frames of a video (an animated GIF, or a PNG picture as one frame), RGBA rows from the top.</summary>
internal sealed class VideoClip
{
    /// <summary>Frames shorter than this are shown for <see cref="SHORT_FRAME_REPLACEMENT"/>, as browsers do.</summary>
    public const float SHORTEST_FRAME = 0.02f;
    public const float SHORT_FRAME_REPLACEMENT = 0.1f;

    /// <summary>Decoded pixels a clip may hold, so a huge file cannot exhaust memory.</summary>
    public const long MAX_DECODED_BYTES = 256L * 1024 * 1024;

    /// <summary>Longest side of a clip: every frame becomes one texture, and banners are shown far smaller.</summary>
    public const int MAX_SIDE = 4096;

    private readonly float[] _starts;

    public VideoClip(int width, int height, IReadOnlyList<byte[]> frames, IReadOnlyList<float> durations)
    {
        if (frames.Count == 0) throw new VideoLoadException("it has no frames");
        Width = width;
        Height = height;
        Frames = frames;
        // A single frame is a picture: it stays up for good, with no loop point.
        Durations = frames.Count == 1 ? [float.PositiveInfinity] : durations.Select(d => d < SHORTEST_FRAME ? SHORT_FRAME_REPLACEMENT : d).ToArray();
        _starts = new float[Durations.Count];
        var t = 0f;
        for (var i = 0; i < _starts.Length; i++)
        {
            _starts[i] = t;
            t += Durations[i];
        }
        Length = t;
    }

    public int Width { get; }

    public int Height { get; }

    public IReadOnlyList<byte[]> Frames { get; }

    /// <summary>Seconds each frame is shown.</summary>
    public IReadOnlyList<float> Durations { get; }

    /// <summary>Seconds of one pass through every frame.</summary>
    public float Length { get; }

    /// <summary>The frame shown <paramref name="time"/> seconds in (clamped to the clip).</summary>
    public int FrameAt(float time)
    {
        if (time <= 0f) return 0;
        var index = Array.BinarySearch(_starts, time);
        if (index < 0) index = ~index - 1;
        return Math.Clamp(index, 0, Frames.Count - 1);
    }

    /// <summary>What was wrong with a damaged file that still played from its first frames, for the log; null when whole.</summary>
    public string? Damage { get; private init; }

    /// <summary>Decodes a GIF (every frame, by our own decoder) or a PNG picture (one frame).</summary>
    public static VideoClip Decode(byte[] data)
    {
        if (data.Length == 0) throw new VideoLoadException("the file is empty");
        if (GifDecoder.IsGif(data))
        {
            var gif = GifDecoder.Decode(data);
            return new VideoClip(gif.Width, gif.Height, gif.Frames, gif.Durations) { Damage = gif.Damage };
        }
        if (IsPng(data)) return DecodePng(data);
        throw new VideoLoadException("it is neither a GIF nor a PNG picture");
    }

    private static bool IsPng(ReadOnlySpan<byte> data) => data.StartsWith(PNG_SIGNATURE);

    private static ReadOnlySpan<byte> PNG_SIGNATURE => [0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A];

    // Only PNG goes to stb: its size is checked from the header first, and damaged PNGs came out as errors in fuzzing,
    // while stb's other readers could hang on damaged input (a truncated JPEG never returned).
    private static VideoClip DecodePng(byte[] data)
    {
        if (data.Length < 24 || !data.AsSpan(12, 4).SequenceEqual("IHDR"u8)) throw new VideoLoadException("the PNG has no header");
        var width = BinaryPrimitives.ReadUInt32BigEndian(data.AsSpan(16));
        var height = BinaryPrimitives.ReadUInt32BigEndian(data.AsSpan(20));
        if (width == 0 || height == 0) throw new VideoLoadException("its size is zero");
        if (width > MAX_SIDE || height > MAX_SIDE || (ulong)width * height * 4 > MAX_DECODED_BYTES)
            throw new VideoLoadException($"it is too large to play ({width} × {height})");
        ImageResult image;
        try
        {
            image = ImageResult.FromMemory(data, ColorComponents.RedGreenBlueAlpha);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            throw new VideoLoadException($"the PNG cannot be decoded ({e.Message})", e);
        }
        if (image.Width != width || image.Height != height) throw new VideoLoadException("the PNG cannot be decoded");
        return new VideoClip(image.Width, image.Height, [image.Data], [float.PositiveInfinity]);
    }
}

/// <summary>A video source that cannot be played; the message says why, in words for the log.</summary>
public sealed class VideoLoadException : Exception
{
    public VideoLoadException(string message) : base(message) { }

    public VideoLoadException(string message, Exception inner) : base(message, inner) { }
}
