/*
 * Turns the bytes of a GIF into a list of full-canvas RGBA frames with their durations in seconds.
 * Decode checks the signature and length, then a GifReader walks the blocks once from start to
 * end, with one position shared by its methods. Extensions set the delay, transparency and
 * disposal that the next image uses up; each image is drawn by an LzwDrawer onto one persistent
 * canvas, which is then copied as a frame. Damage is reported as a returned reason, which keeps
 * the frames already read, while a broken limit throws VideoLoadException and rejects the whole
 * file.
 */
using System.Buffers.Binary;

namespace Gobble.Engine.Video;

/// <summary>Reads a GIF into whole frames as a browser shows them.</summary>
/// <remarks>
/// Each image is drawn over what the earlier ones left on the canvas (sub-rectangles clipped to it, transparency,
/// interlacing, the disposal methods). Managed code that checks every index, so no file can do worse than be rejected:
/// damage after the first frame ends the clip there, and the limits on canvas size, frames and work are checked before
/// anything is allocated or decoded.
/// </remarks>
internal static class GifDecoder
{
    public const int MAX_FRAMES = 10_000;

    /// <summary>Pixels of image data a file may ask to decode, counted by each frame's declared size (clipped or not).</summary>
    public const long MAX_PIXEL_WORK = VideoClip.MAX_DECODED_BYTES / 4;

    /// <summary>
    /// Caps the code width, so a code is at most 4095 and indexes the tables of 4096 entries
    /// without going past them.
    /// </summary>
    private const int MAX_CODE_BITS = 12;
    private const int TABLE_SIZE = 1 << MAX_CODE_BITS;

    private const byte EXTENSION = 0x21;
    private const byte IMAGE = 0x2C;
    private const byte TRAILER = 0x3B;
    private const byte GRAPHIC_CONTROL = 0xF9;

    /// <summary>
    /// Keep comes first so that it is the default value: the reader's disposal fields start as Keep
    /// and the first image has nothing to undo.
    /// </summary>
    private enum Disposal
    {
        Keep,
        ToBackground,
        ToPrevious,
    }

    /// <summary>The frames, and why the file ended early when it was damaged after its first frame.</summary>
    public sealed record Result(int Width, int Height, List<byte[]> Frames, List<float> Durations, string? Damage);

    /// <summary>
    /// Only the first three letters are compared, so a GIF of an unknown version passes here and is
    /// then refused by Decode with a reason.
    /// </summary>
    public static bool IsGif(ReadOnlySpan<byte> data) => data.Length >= 6 && data[..3].SequenceEqual("GIF"u8);

    /// <summary>
    /// The 13 bytes are the 6-byte signature and the 7-byte screen descriptor. They must be checked
    /// before a GifReader is constructed, because its field initialisers already read bytes 6 to 9.
    /// </summary>
    public static Result Decode(byte[] data)
    {
        var version = data.AsSpan(0, Math.Min(6, data.Length));
        if (!version.SequenceEqual("GIF87a"u8) && !version.SequenceEqual("GIF89a"u8)) throw new VideoLoadException("it is not a GIF of a known version");
        if (data.Length < 13) throw new VideoLoadException("the GIF ends inside its header");
        return new GifReader(data).ReadAll();
    }

    private sealed class GifReader(byte[] data)
    {
        /// <summary>
        /// Position of the next unread byte, starting just after the screen descriptor. Skipping a
        /// sub-block can move it past the end of the data, so tests against the length use &gt;=
        /// rather than ==.
        /// </summary>
        private int _at = 13;
        private int _width = BinaryPrimitives.ReadUInt16LittleEndian(data.AsSpan(6));
        private int _height = BinaryPrimitives.ReadUInt16LittleEndian(data.AsSpan(8));
        private byte[]? _globalPalette;
        /// <summary>
        /// Four bytes per pixel, allocated by the first image and all zero (transparent) until
        /// drawn on. It carries the picture from one image to the next.
        /// </summary>
        private byte[]? _canvas;
        private byte[]? _saved;
        /// <summary>
        /// Running total of declared pixels over all images, kept as a long because one image alone
        /// can declare 65535 × 65535.
        /// </summary>
        private long _work;

        // The graphic control block in force for the next image only.
        private int _delay;
        private int _transparent = -1;
        private Disposal _disposal;

        // What the last image asks to be done with its area before the next one is drawn.
        private Disposal _pendingDisposal;
        /// <summary>
        /// The area as the image declared it, which may reach beyond the canvas;
        /// ApplyPendingDisposal clips it.
        /// </summary>
        private (int X, int Y, int W, int H) _pendingArea;

        private readonly List<byte[]> _frames = new();
        private readonly List<float> _durations = new();

        /// <summary>
        /// Meant to run once per reader. A cut-off global palette needs no check here: ReadPalette
        /// moves the position to the end, so ReadBlocks stops at once with a reason and the lack of
        /// frames becomes an exception.
        /// </summary>
        public Result ReadAll()
        {
            var packed = data[10];
            if ((packed & 0x80) != 0) _globalPalette = ReadPalette(packed);
            var stop = ReadBlocks();
            if (_frames.Count == 0) throw new VideoLoadException(stop ?? "the GIF has no frames");
            return new Result(_width, _height, _frames, _durations, stop == null ? null : $"{stop}; {_frames.Count} frames play");
        }

        /// <summary>Reads up to the trailer; the reason it stopped early, or null.</summary>
        private string? ReadBlocks()
        {
            while (true)
            {
                if (_at >= data.Length) return "it ends without its trailer";
                switch (data[_at++])
                {
                    case TRAILER:
                        return null;
                    case EXTENSION:
                        if (!ReadExtension()) return "it ends inside an extension";
                        break;
                    case IMAGE:
                        var stop = ReadImage();
                        if (stop != null) return stop;
                        break;
                    default:
                        return $"an unknown block 0x{data[_at - 1]:X2} at byte {_at - 1}";
                }
            }
        }

        /// <summary>
        /// Returns false when the data ends first. The graphic control fields are read by offset
        /// without moving the position, so SkipSubBlocks starts at the block's length byte for
        /// every kind of extension.
        /// </summary>
        private bool ReadExtension()
        {
            if (_at >= data.Length) return false;
            var label = data[_at++];
            if (label == GRAPHIC_CONTROL && _at + 4 < data.Length && data[_at] >= 4)
            {
                // With packed 0x09, (9 >> 2) & 7 is 2, so the area is cleared afterwards, and bit
                // 0 is set, so the byte at offset 4 is the transparent index.
                var packed = data[_at + 1];
                _disposal = ((packed >> 2) & 7) switch
                {
                    2 => Disposal.ToBackground,
                    3 => Disposal.ToPrevious,
                    _ => Disposal.Keep,
                };
                _delay = BinaryPrimitives.ReadUInt16LittleEndian(data.AsSpan(_at + 2));
                _transparent = (packed & 1) != 0 ? data[_at + 4] : -1;
            }
            return SkipSubBlocks();
        }

        /// <summary>
        /// Returns null after adding one frame, or the reason the data is damaged, in which case no
        /// frame is added for this image. Exceeded limits throw instead, even when earlier frames
        /// were good.
        /// </summary>
        private string? ReadImage()
        {
            if (_at + 9 > data.Length) return "it ends inside an image descriptor";
            var span = data.AsSpan(_at);
            var left = BinaryPrimitives.ReadUInt16LittleEndian(span);
            var top = BinaryPrimitives.ReadUInt16LittleEndian(span[2..]);
            var width = BinaryPrimitives.ReadUInt16LittleEndian(span[4..]);
            var height = BinaryPrimitives.ReadUInt16LittleEndian(span[6..]);
            var packed = span[8];
            _at += 9;
            var hasOwnPalette = (packed & 0x80) != 0;
            var palette = hasOwnPalette ? ReadPalette(packed) : _globalPalette;
            if (palette == null) return hasOwnPalette ? "it ends inside a colour table" : "an image has no colour table";
            if (_at >= data.Length) return "it ends before an image's data";
            var minCodeSize = data[_at++];
            // Codes start one bit wider than this size, so 11 is the largest value that still fits
            // the 12-bit limit.
            if (minCodeSize is < 1 or >= MAX_CODE_BITS) return $"an image has an invalid code size ({minCodeSize})";

            if (_frames.Count == MAX_FRAMES) throw new VideoLoadException($"it has more than {MAX_FRAMES} frames");
            // Counted before decoding, since pixels outside the canvas still cost time to decode.
            _work += (long)width * height;
            if (_work > MAX_PIXEL_WORK) throw new VideoLoadException("it is too large to play (its frames hold too many pixels)");
            var canvas = _canvas ??= NewCanvas(left + width, top + height);

            // Must run before the snapshot below: _saved has to hold the canvas as this image
            // finds it, with the last image's area already cleared or restored.
            ApplyPendingDisposal(canvas);
            if (_disposal == Disposal.ToPrevious)
            {
                _saved ??= new byte[canvas.Length];
                canvas.CopyTo(_saved, 0);
            }
            var interlaced = (packed & 0x40) != 0;
            var dataStart = _at;
            // Moves the reader to the block after the image first. The drawer has its own
            // position, so codes that stop early or go bad don't disturb where reading resumes.
            if (!SkipSubBlocks()) return "it ends inside an image's data";
            new LzwDrawer(data, dataStart, minCodeSize).Draw(canvas, _width, _height, palette, _transparent, left, top, width, height, interlaced);

            var total = (long)(_frames.Count + 1) * canvas.Length;
            if (total > VideoClip.MAX_DECODED_BYTES)
                throw new VideoLoadException($"it is too large to play ({_frames.Count} frames of {_width} × {_height} decoded so far)");
            // A copy is needed because later images go on drawing over the same canvas.
            _frames.Add((byte[])canvas.Clone());
            _durations.Add(_delay / 100f);
            // The image's own disposal waits until the next image arrives, so it has to be handed
            // over before the control values are reset.
            _pendingDisposal = _disposal;
            _pendingArea = (left, top, width, height);
            (_delay, _transparent, _disposal) = (0, -1, Disposal.Keep);
            return null;
        }

        // A zero logical screen is taken from the first image, as browsers do.
        private byte[] NewCanvas(int right, int bottom)
        {
            // Both sides are replaced even if only one is zero: a 0 × 50 screen with a 90 × 40
            // image at (10, 0) becomes 100 × 40.
            if (_width == 0 || _height == 0) (_width, _height) = (right, bottom);
            if (_width == 0 || _height == 0) throw new VideoLoadException("its size is zero");
            var bytes = (long)_width * _height * 4;
            if (_width > VideoClip.MAX_SIDE || _height > VideoClip.MAX_SIDE || bytes > VideoClip.MAX_DECODED_BYTES)
                throw new VideoLoadException($"it is too large to play ({_width} × {_height})");
            return new byte[bytes];
        }

        private void ApplyPendingDisposal(byte[] canvas)
        {
            switch (_pendingDisposal)
            {
                case Disposal.ToBackground:
                    // Browsers clear to transparent rather than to the background colour.
                    var (x0, y0) = (Math.Min(_pendingArea.X, _width), Math.Min(_pendingArea.Y, _height));
                    var (x1, y1) = (Math.Min(_pendingArea.X + _pendingArea.W, _width), Math.Min(_pendingArea.Y + _pendingArea.H, _height));
                    // On a canvas 100 wide, an area at X 90 with W 20 clears 10 pixels per row.
                    // One at X 120 has both ends clamped to 100 and clears none; without clamping
                    // the start, the length would be negative and the slice would throw.
                    for (var y = y0; y < y1; y++) canvas.AsSpan((y * _width + x0) * 4, (x1 - x0) * 4).Clear();
                    break;
                case Disposal.ToPrevious when _saved != null:
                    _saved.CopyTo(canvas, 0);
                    break;
            }
            _pendingDisposal = Disposal.Keep;
        }

        private byte[]? ReadPalette(byte packed)
        {
            // Three bytes per colour: low bits of 0 give 6 bytes (2 colours), and 7 gives 768
            // bytes (256 colours).
            var size = 3 << ((packed & 7) + 1);
            if (_at + size > data.Length)
            {
                _at = data.Length;
                return null;
            }
            var palette = data.AsSpan(_at, size).ToArray();
            _at += size;
            return palette;
        }

        /// <summary>
        /// Steps over length-prefixed runs until a zero length, which it also consumes. False means
        /// the data ended before that terminator.
        /// </summary>
        private bool SkipSubBlocks()
        {
            while (_at < data.Length)
            {
                var length = data[_at++];
                if (length == 0) return true;
                _at += length;
            }
            return false;
        }
    }

    /// <summary>Decodes one image's LZW codes straight onto the canvas, stopping at the end code, at bad data or when the image is full.</summary>
    private ref struct LzwDrawer
    {
        private readonly byte[] _data;
        private int _at;
        private int _blockLeft;
        /// <summary>
        /// Bits read but not yet used, lowest first. At most 11 are left over when a byte is added,
        /// so no more than 19 are held and the int can't overflow.
        /// </summary>
        private int _bits;
        private int _bitCount;
        private readonly int _minCodeSize;

        public LzwDrawer(byte[] data, int at, int minCodeSize)
        {
            _data = data;
            _at = at;
            _minCodeSize = minCodeSize;
        }

        public void Draw(byte[] canvas, int canvasWidth, int canvasHeight, byte[] palette, int transparent, int left, int top, int width, int height,
            bool interlaced)
        {
            var pixels = (long)width * height;
            if (pixels == 0) return;
            var colours = palette.Length / 3;
            // Each code's string is stored as a chain: its last byte in suffix, the code of the
            // rest in prefix, and its first byte in first, which saves walking the chain when an
            // entry is added.
            Span<short> prefix = stackalloc short[TABLE_SIZE];
            Span<byte> suffix = stackalloc byte[TABLE_SIZE];
            Span<byte> first = stackalloc byte[TABLE_SIZE];
            Span<byte> stack = stackalloc byte[TABLE_SIZE + 1];
            var clear = 1 << _minCodeSize;
            var end = clear + 1;
            // A prefix of -1 marks a single-byte string and ends the walk that unrolls a code.
            for (var i = 0; i < clear; i++) (prefix[i], suffix[i], first[i]) = (-1, (byte)i, (byte)i);

            var codeSize = _minCodeSize + 1;
            var next = clear + 2;
            var previous = -1;
            // Counts every decoded pixel, including transparent and clipped ones, so that row and
            // column stay in step with the data.
            long written = 0;
            int row = 0, column = 0, y = top;
            while (written < pixels)
            {
                var code = ReadCode(codeSize);
                if (code < 0 || code == end) return;
                if (code == clear)
                {
                    (codeSize, next, previous) = (_minCodeSize + 1, clear + 2, -1);
                    continue;
                }
                // A code not defined yet: the rest of the image is damaged and stays as the canvas was.
                if (previous < 0 ? code >= clear : code > next) return;
                // The first code after a clear has no predecessor and adds nothing. Once the table
                // is full it stays frozen, and decoding goes on with the existing entries until a
                // clear code.
                if (previous >= 0 && next < TABLE_SIZE)
                {
                    // The new entry is the previous string and the first byte of this one (of itself, when it is the new entry).
                    prefix[next] = (short)previous;
                    first[next] = first[previous];
                    // With a minimum size of 2, the codes 4 (clear), 1, 6 reach this with next at
                    // 6: the new entry is string 1 plus its own first byte, so code 6 draws 1, 1.
                    suffix[next] = code == next ? first[previous] : first[code];
                    next++;
                    // With a minimum size of 2, codes start at 3 bits and entries at 6; adding 6
                    // and 7 brings next to 8, so the following code is read with 4 bits.
                    if (next == 1 << codeSize && codeSize < MAX_CODE_BITS) codeSize++;
                }
                previous = code;
                var sp = 0;
                // The chain yields the string from last byte to first, so it is stacked here and
                // popped below in drawing order.
                for (var c = code; c >= 0 && sp < stack.Length; c = prefix[c]) stack[sp++] = suffix[c];
                while (sp > 0 && written < pixels)
                {
                    var index = stack[--sp];
                    var x = left + column;
                    // An index beyond the palette is skipped like a transparent one, leaving what
                    // was on the canvas. A transparent value of -1 matches no byte.
                    if (index != transparent && index < colours && x < canvasWidth && y < canvasHeight)
                    {
                        var o = (y * canvasWidth + x) * 4;
                        var p = index * 3;
                        (canvas[o], canvas[o + 1], canvas[o + 2], canvas[o + 3]) = (palette[p], palette[p + 1], palette[p + 2], (byte)255);
                    }
                    written++;
                    if (++column < width) continue;
                    column = 0;
                    row++;
                    y = top + (interlaced ? InterlacedRow(row, height) : row);
                }
            }
        }

        // Interlaced images send every 8th row from 0, every 8th from 4, every 4th from 2, then every 2nd from 1.
        private static int InterlacedRow(int n, int height)
        {
            var pass = (height + 7) / 8;
            if (n < pass) return n * 8;
            n -= pass;
            pass = (height + 3) / 8;
            if (n < pass) return 4 + n * 8;
            n -= pass;
            pass = (height + 1) / 4;
            if (n < pass) return 2 + n * 4;
            return 1 + (n - pass) * 2;
        }

        /// <summary>
        /// Returns the next code, or -1 at a zero-length block or the end of the data. Codes may
        /// straddle bytes and sub-blocks: with size 3, byte 0x8C gives 4, then 1, and its top two
        /// bits wait for the next byte.
        /// </summary>
        private int ReadCode(int size)
        {
            while (_bitCount < size)
            {
                if (_blockLeft == 0)
                {
                    if (_at >= _data.Length) return -1;
                    _blockLeft = _data[_at++];
                    if (_blockLeft == 0) return -1;
                }
                if (_at >= _data.Length) return -1;
                _bits |= _data[_at++] << _bitCount;
                _bitCount += 8;
                _blockLeft--;
            }
            var code = _bits & ((1 << size) - 1);
            _bits >>= size;
            _bitCount -= size;
            return code;
        }
    }
}
