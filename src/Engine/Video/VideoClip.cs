using StbImageSharp;

namespace Gobble.Engine.Video;

/// <summary>Decoded frames of a video (an animated GIF, or a still picture as one frame), RGBA rows from the top.</summary>
internal sealed class VideoClip
{
    /// <summary>Frames shorter than this are shown for <see cref="SHORT_FRAME_REPLACEMENT"/>, as browsers do.</summary>
    public const float SHORTEST_FRAME = 0.02f;
    public const float SHORT_FRAME_REPLACEMENT = 0.1f;

    /// <summary>Decoded pixels a clip may hold, so a huge file cannot exhaust memory.</summary>
    public const long MAX_DECODED_BYTES = 256L * 1024 * 1024;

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

    /// <summary>Decodes a GIF (every frame) or any other picture stb reads (one frame).</summary>
    public static VideoClip Decode(byte[] data)
    {
        if (data.Length == 0) throw new VideoLoadException("the file is empty");
        try
        {
            return IsGif(data) ? DecodeGif(data) : DecodeStill(data);
        }
        catch (VideoLoadException)
        {
            throw;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            throw new VideoLoadException($"it is not a GIF or a picture that can be decoded ({e.Message})", e);
        }
    }

    private static bool IsGif(byte[] data) => data.Length >= 6 && data[0] == 'G' && data[1] == 'I' && data[2] == 'F' && data[3] == '8';

    private static VideoClip DecodeGif(byte[] data)
    {
        var frames = new List<byte[]>();
        var durations = new List<float>();
        int width = 0, height = 0;
        long total = 0;
        using var stream = new MemoryStream(data, writable: false);
        foreach (var frame in ImageResult.AnimatedGifFramesFromStream(stream, ColorComponents.RedGreenBlueAlpha))
        {
            if (frames.Count == 0)
            {
                (width, height) = (frame.Width, frame.Height);
                if (width <= 0 || height <= 0) throw new VideoLoadException("its size is zero");
            }
            total += (long)width * height * 4;
            if (total > MAX_DECODED_BYTES) throw new VideoLoadException($"it is too large to play ({frames.Count} frames of {width} × {height} decoded so far)");
            // The decoder reuses its canvas between frames: keep a copy of each.
            frames.Add(frame.Data.AsSpan(0, width * height * 4).ToArray());
            durations.Add(frame.DelayInMs / 1000f);
        }
        if (frames.Count == 0) throw new VideoLoadException("the GIF has no frames");
        return new VideoClip(width, height, frames, durations);
    }

    private static VideoClip DecodeStill(byte[] data)
    {
        var image = ImageResult.FromMemory(data, ColorComponents.RedGreenBlueAlpha);
        if (image.Width <= 0 || image.Height <= 0) throw new VideoLoadException("its size is zero");
        if ((long)image.Width * image.Height * 4 > MAX_DECODED_BYTES) throw new VideoLoadException("it is too large to play");
        return new VideoClip(image.Width, image.Height, [image.Data], [float.PositiveInfinity]);
    }
}

/// <summary>A video source that cannot be played; the message says why, in words for the log.</summary>
public sealed class VideoLoadException : Exception
{
    public VideoLoadException(string message) : base(message) { }

    public VideoLoadException(string message, Exception inner) : base(message, inner) { }
}
