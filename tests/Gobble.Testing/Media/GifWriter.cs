using Gobble.Engine;

namespace Gobble.Testing;

/// <summary>How a frame's area is left for the next frame (the GIF disposal methods).</summary>
public enum GifDisposal
{
    None = 1,
    Background = 2,
    Previous = 3,
}

/// <summary>One image of a GIF: palette indices of its rectangle, row by row from the top, placed on the canvas.</summary>
public sealed record GifFrame(byte[] Indices, int DelayCentiseconds, int Left, int Top, int Width, int Height)
{
    public GifDisposal Disposal { get; init; } = GifDisposal.None;

    /// <summary>The palette index drawn as see-through, or -1 for none.</summary>
    public int Transparent { get; init; } = -1;

    /// <summary>Written in the four interlaced passes.</summary>
    public bool Interlaced { get; init; }
}

/// <summary>
/// Writes small animated GIFs for tests: one global palette of up to 256 colours, frames as palette indices with
/// their delays, looping forever. The image data is valid LZW of literal codes only (a clear code every 254 pixels
/// keeps the code width at 9 bits), which any decoder reads.
/// </summary>
public static class GifWriter
{
    /// <summary>Frames that each cover the whole canvas.</summary>
    public static byte[] Write(int width, int height, IReadOnlyList<Color> palette, IReadOnlyList<(byte[] Indices, int DelayCentiseconds)> frames)
    {
        if (frames.Any(f => f.Indices.Length != width * height)) throw new ArgumentException("A frame needs one index per pixel.", nameof(frames));
        return Write(width, height, palette, frames.Select(f => new GifFrame(f.Indices, f.DelayCentiseconds, 0, 0, width, height)).ToList());
    }

    /// <summary>Frames placed anywhere on the canvas, each with its disposal, transparency and interlacing.</summary>
    public static byte[] Write(int width, int height, IReadOnlyList<Color> palette, IReadOnlyList<GifFrame> frames)
    {
        if (palette.Count is 0 or > 256) throw new ArgumentException("The palette needs 1 to 256 colours.", nameof(palette));
        using var stream = new MemoryStream();
        using var w = new BinaryWriter(stream);
        w.Write("GIF89a"u8);
        w.Write((ushort)width);
        w.Write((ushort)height);
        w.Write((byte)0xF7); // global table of 256 entries, 8-bit colour resolution
        w.Write((byte)0);
        w.Write((byte)0);
        for (var i = 0; i < 256; i++)
        {
            var c = i < palette.Count ? palette[i] : Color.Black;
            w.Write(Color.ToByte(c.R));
            w.Write(Color.ToByte(c.G));
            w.Write(Color.ToByte(c.B));
        }
        // Loop forever.
        w.Write([0x21, 0xFF, 0x0B]);
        w.Write("NETSCAPE2.0"u8);
        w.Write([0x03, 0x01, 0x00, 0x00, 0x00]);
        foreach (var frame in frames)
        {
            if (frame.Indices.Length != frame.Width * frame.Height) throw new ArgumentException("A frame needs one index per pixel.", nameof(frames));
            w.Write([0x21, 0xF9, 0x04]);
            w.Write((byte)(((int)frame.Disposal << 2) | (frame.Transparent >= 0 ? 1 : 0)));
            w.Write((ushort)frame.DelayCentiseconds);
            w.Write((byte)Math.Max(frame.Transparent, 0));
            w.Write((byte)0);
            w.Write((byte)0x2C);
            w.Write((ushort)frame.Left);
            w.Write((ushort)frame.Top);
            w.Write((ushort)frame.Width);
            w.Write((ushort)frame.Height);
            w.Write((byte)(frame.Interlaced ? 0x40 : 0));
            w.Write((byte)8);
            WriteSubBlocks(w, Lzw(frame.Interlaced ? Interlace(frame.Indices, frame.Width, frame.Height) : frame.Indices));
        }
        w.Write((byte)0x3B);
        w.Flush();
        return stream.ToArray();
    }

    /// <summary>Frames that each fill the whole picture with one palette colour.</summary>
    public static byte[] SolidFrames(int width, int height, IReadOnlyList<Color> colors, int delayCentiseconds) =>
        Write(width, height, colors, colors.Select((_, i) => (Enumerable.Repeat((byte)i, width * height).ToArray(), delayCentiseconds)).ToList());

    // Rows in the order of the four passes: every 8th from 0, every 8th from 4, every 4th from 2, every 2nd from 1.
    private static byte[] Interlace(byte[] indices, int width, int height)
    {
        var rows = new List<int>();
        foreach (var (start, step) in new[] { (0, 8), (4, 8), (2, 4), (1, 2) })
        {
            for (var row = start; row < height; row += step) rows.Add(row);
        }
        return rows.SelectMany(row => indices.Skip(row * width).Take(width)).ToArray();
    }

    private static byte[] Lzw(byte[] indices)
    {
        const int clear = 256, end = 257, width = 9, maxLiterals = 254;
        var output = new List<byte>();
        var bits = 0L;
        var count = 0;
        void Emit(int code)
        {
            bits |= (long)code << count;
            count += width;
            while (count >= 8)
            {
                output.Add((byte)(bits & 0xFF));
                bits >>= 8;
                count -= 8;
            }
        }
        var sinceClear = maxLiterals;
        foreach (var index in indices)
        {
            if (sinceClear == maxLiterals)
            {
                Emit(clear);
                sinceClear = 0;
            }
            Emit(index);
            sinceClear++;
        }
        Emit(end);
        if (count > 0) output.Add((byte)(bits & 0xFF));
        return output.ToArray();
    }

    private static void WriteSubBlocks(BinaryWriter w, byte[] data)
    {
        for (var i = 0; i < data.Length; i += 255)
        {
            var n = Math.Min(255, data.Length - i);
            w.Write((byte)n);
            w.Write(data, i, n);
        }
        w.Write((byte)0);
    }
}
