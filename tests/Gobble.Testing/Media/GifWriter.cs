using Gobble.Engine;

namespace Gobble.Testing;

/// <summary>
/// Writes small animated GIFs for tests: one global palette of up to 256 colours, frames as palette indices with
/// their delays, looping forever. The image data is valid LZW of literal codes only (a clear code every 254 pixels
/// keeps the code width at 9 bits), which any decoder reads.
/// </summary>
public static class GifWriter
{
    public static byte[] Write(int width, int height, IReadOnlyList<Color> palette, IReadOnlyList<(byte[] Indices, int DelayCentiseconds)> frames)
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
        foreach (var (indices, delay) in frames)
        {
            if (indices.Length != width * height) throw new ArgumentException("A frame needs one index per pixel.", nameof(frames));
            w.Write([0x21, 0xF9, 0x04, 0x04]);
            w.Write((ushort)delay);
            w.Write([0x00, 0x00]);
            w.Write((byte)0x2C);
            w.Write((ushort)0);
            w.Write((ushort)0);
            w.Write((ushort)width);
            w.Write((ushort)height);
            w.Write((byte)0);
            w.Write((byte)8);
            WriteSubBlocks(w, Lzw(indices));
        }
        w.Write((byte)0x3B);
        w.Flush();
        return stream.ToArray();
    }

    /// <summary>Frames that each fill the whole picture with one palette colour.</summary>
    public static byte[] SolidFrames(int width, int height, IReadOnlyList<Color> colors, int delayCentiseconds) =>
        Write(width, height, colors, colors.Select((_, i) => (Enumerable.Repeat((byte)i, width * height).ToArray(), delayCentiseconds)).ToList());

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
