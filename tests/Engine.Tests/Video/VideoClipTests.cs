/*
 * Tests VideoClip.Decode on GIF and PNG bytes: the composed pixels, the frame timing, the size
 * limits and what becomes of damaged input. Small GIFs come from GifWriter, larger ones from
 * fixture files, and decoded frames are read through PixelOf as full-canvas RGBA. For damage,
 * Offsets walks a GIF's blocks to find the bytes worth changing, and With edits a copy so that the
 * source array can be used again. The last test chains such edits from a seeded random sequence
 * and accepts two outcomes: a consistent clip or a VideoLoadException.
 */
using System.Buffers.Binary;
using System.Numerics;
using System.Security.Cryptography;
using Gobble.Engine.Video;

namespace Gobble.Engine.Tests.Video;

public sealed class VideoClipTests
{
    /// <summary>
    /// The fixtures are read from beside the test assembly, so a new one must be copied to the
    /// output directory by the build.
    /// </summary>
    private static readonly string Fixtures = Path.Combine(AppContext.BaseDirectory, "Video", "Fixtures");

    private static byte[] Fixture(string name) => File.ReadAllBytes(Path.Combine(Fixtures, name));

    private static readonly Color Navy = new(0f, 0f, 0.5f, 1f);
    private static readonly Color Orange = new(1f, 0.5f, 0f, 1f);
    private static readonly Color Green = new(0f, 1f, 0f, 1f);
    private static readonly Color White = Color.White;
    private static readonly Color SeeThrough = new(0f, 0f, 0f, 0f);

    /// <summary>
    /// The delay of 10 is in hundredths of a second. The index array has width × height entries
    /// even if part of the frame lies outside the canvas.
    /// </summary>
    private static GifFrame Solid(int left, int top, int width, int height, byte index, GifDisposal disposal = GifDisposal.None) =>
        new(Enumerable.Repeat(index, width * height).ToArray(), 10, left, top, width, height) { Disposal = disposal };

    /// <summary>
    /// An 8 × 6 canvas built up by sub-rectangles with every disposal method: navy ground; an orange square put back
    /// to the ground; a green square cleared; a row with a see-through pixel; interlaced rows; a frame hanging off the canvas.
    /// </summary>
    private static byte[] DisposalGif() => GifWriter.Write(8, 6, [Navy, Orange, Green, White],
    [
        Solid(0, 0, 8, 6, 0),
        Solid(1, 1, 2, 2, 1, GifDisposal.Previous),
        Solid(4, 2, 2, 2, 2, GifDisposal.Background),
        new GifFrame([1, 3, 1], 10, 0, 4, 3, 1) { Transparent = 3 },
        new GifFrame([1, 1, 2, 2, 3, 3, 1, 1, 2, 2], 10, 6, 1, 2, 5) { Interlaced = true },
        Solid(6, 5, 4, 2, 2),
    ]);

    /// <summary>
    /// Each row gives frame, x, y and the colour expected there once that frame has been drawn. The
    /// interlaced frame's array lists its rows from top to bottom, so x 6 and 7 read orange, green,
    /// white, orange, green for y 1 to 5. The last frame spans x 6 to 9 and y 5 to 6, of which just
    /// (6, 5) and (7, 5) are on the canvas.
    /// </summary>
    public static TheoryData<int, int, int, Color> DisposalPixels => new()
    {
        { 0, 2, 2, Navy },
        { 1, 2, 2, Orange },
        { 1, 0, 0, Navy },
        { 2, 1, 1, Navy },       // put back as it was before the orange square
        { 2, 5, 3, Green },
        { 3, 4, 2, SeeThrough }, // the green square's area cleared
        { 3, 0, 4, Orange },
        { 3, 1, 4, Navy },       // a see-through pixel shows what lies beneath
        { 3, 2, 4, Orange },
        { 4, 6, 1, Orange },     // interlaced rows land on their own lines
        { 4, 7, 2, Green },
        { 4, 6, 3, White },
        { 4, 7, 4, Orange },
        { 4, 6, 5, Green },
        { 4, 1, 4, Navy },       // what no disposal removes stays
        { 5, 7, 5, Green },      // the part of a frame on the canvas is drawn
    };

    private static Color PixelOf(VideoClip clip, int frame, int x, int y)
    {
        // Frames are rows from top to bottom, four bytes a pixel, without padding: on the 8 wide
        // canvas, (2, 2) starts at byte (2 × 8 + 2) × 4 = 72.
        var o = (y * clip.Width + x) * 4;
        var p = clip.Frames[frame];
        return new Color(p[o] / 255f, p[o + 1] / 255f, p[o + 2] / 255f, p[o + 3] / 255f);
    }

    /// <summary>
    /// Channels pass through bytes, so 0.5 comes back as 127 / 255 ≈ 0.498 or 128 / 255 ≈ 0.502.
    /// The tolerance allows for that and is about two and a half byte steps wide.
    /// </summary>
    private static void AssertColor(Color expected, Color actual) =>
        Assert.True(MathF.Abs(expected.R - actual.R) < 0.01f && MathF.Abs(expected.G - actual.G) < 0.01f && MathF.Abs(expected.B - actual.B) < 0.01f
            && MathF.Abs(expected.A - actual.A) < 0.01f, $"expected {expected}, got {actual}");

    [Theory]
    [MemberData(nameof(DisposalPixels))]
    public void Each_frame_is_drawn_over_what_the_earlier_frames_and_their_disposal_left(int frame, int x, int y, Color expected)
    {
        var clip = VideoClip.Decode(DisposalGif());

        Assert.Equal((8, 6, 6), (clip.Width, clip.Height, clip.Frames.Count));
        AssertColor(expected, PixelOf(clip, frame, x, y));
        // A frame that hangs off the canvas is clipped without being reported as damage.
        Assert.Null(clip.Damage);
    }

    [Fact]
    public void An_optimised_gif_of_sub_rectangles_put_back_after_each_frame_shows_one_disc_a_frame()
    {
        // ImageMagick's -layers Optimize of a red disc moving 12 px a frame on a clear ground: 31 × 31 frames, each
        // restored to the previous canvas. This file once took the whole process down.
        var clip = VideoClip.Decode(Fixture("disc-optimised.gif"));

        Assert.Equal((120, 90, 8), (clip.Width, clip.Height, clip.Frames.Count));
        Assert.All(clip.Durations, d => Assert.Equal(0.05f, d));
        for (var k = 0; k < clip.Frames.Count; k++)
        {
            // The disc's centre moves from x 20 by 12 a frame along y 45, so frame 3 has it at x
            // 56.
            AssertColor(Color.Red, PixelOf(clip, k, 20 + 12 * k, 45));
            // This point is 12 px left of the previous centre, inside that disc, and 24 px left of
            // the current one, outside it. Frame 0 has no predecessor, and its x would be -4.
            if (k > 0) AssertColor(SeeThrough, PixelOf(clip, k, 12 * k - 4, 45)); // inside the last frame's disc only
            // Nothing of the earlier discs is left: every drawn pixel belongs to this frame's disc.
            var drawn = OpaquePixels(clip, k);
            // A disc 31 px across has an area of about π × 15.5² ≈ 755 pixels; the range and the
            // 17 px limit below leave room for how its edge was drawn.
            Assert.InRange(drawn.Count, 600, 800);
            Assert.All(drawn, p => Assert.InRange(Vector2.Distance(p, new Vector2(20 + 12 * k, 45)), 0f, 17f));
        }
    }

    private static List<Vector2> OpaquePixels(VideoClip clip, int frame)
    {
        var pixels = new List<Vector2>();
        for (var i = 0; i < clip.Width * clip.Height; i++)
        {
            // A pixel counts as drawn at any alpha above 0, so faint leftovers of an earlier disc
            // are caught too.
            if (clip.Frames[frame][i * 4 + 3] != 0) pixels.Add(new Vector2(i % clip.Width, i / clip.Width));
        }
        return pixels;
    }

    [Fact]
    public void A_real_encoders_interlaced_optimised_noise_decodes_to_its_coalesced_frames()
    {
        // 72 × 72 noise in 174 colours (codes up to 12 bits) and two sub-rectangles of new noise. The digest is of
        // ImageMagick's own composition of the frames: convert noise-optimised.gif -coalesce rgba:- | sha256sum.
        var clip = VideoClip.Decode(Fixture("noise-optimised.gif"));

        Assert.Equal((72, 72, 3), (clip.Width, clip.Height, clip.Frames.Count));
        // The frames are hashed as one run of bytes in playing order, so a single wrong byte or
        // two swapped frames change the digest, though it does not tell where.
        var digest = Convert.ToHexStringLower(SHA256.HashData(clip.Frames.SelectMany(f => f).ToArray()));
        Assert.Equal("817fe6b014b3fddaa459297cd5566c74d64d5b02dcbe0ee4ab9132f803fdd6a5", digest);
    }

    [Fact]
    public void A_png_is_one_frame_and_other_formats_are_refused()
    {
        var clip = VideoClip.Decode(Fixture("still.png"));
        Assert.Equal((24, 16, 1), (clip.Width, clip.Height, clip.Frames.Count));
        // The red stays at full strength beside an alpha of 128, which shows that colours are not
        // multiplied by their alpha.
        AssertColor(new Color(1f, 0f, 0f, 128 / 255f), PixelOf(clip, 0, 0, 0));
        AssertColor(Color.Blue, PixelOf(clip, 0, 23, 15));

        // Decode is given bytes without a file name, so it has to tell the format from the
        // content; these are the opening bytes of a JPEG.
        var jpeg = new byte[] { 0xFF, 0xD8, 0xFF, 0xE0, 0x00, 0x10, (byte)'J', (byte)'F', (byte)'I', (byte)'F', 0x00 };
        Assert.Contains("neither a GIF nor a PNG", Assert.Throws<VideoLoadException>(() => VideoClip.Decode(jpeg)).Message, StringComparison.Ordinal);
    }

    /// <summary>A three-frame 4 × 4 GIF to damage, and where its parts are.</summary>
    private static byte[] SmallGif() => GifWriter.Write(4, 4, [Color.Red, Color.Green, Color.Blue],
        [Solid(0, 0, 4, 4, 0), Solid(1, 1, 2, 2, 1), Solid(0, 0, 4, 4, 2)]);

    /// <summary>
    /// Working on a clone matters because callers pass arrays they go on using, such as the base
    /// GIFs of the random test.
    /// </summary>
    private static byte[] With(byte[] gif, Action<byte[]> edit)
    {
        var copy = (byte[])gif.Clone();
        edit(copy);
        return copy;
    }

    /// <summary>
    /// Serves both the canvas size at byte 6 and a frame's size at 5 past its 0x2C byte, as each is
    /// a little-endian width followed by a height.
    /// </summary>
    private static void PutSize(byte[] data, int at, int width, int height)
    {
        BinaryPrimitives.WriteUInt16LittleEndian(data.AsSpan(at), (ushort)width);
        BinaryPrimitives.WriteUInt16LittleEndian(data.AsSpan(at + 2), (ushort)height);
    }

    /// <summary>
    /// The first column is also the key of the switch in the test below, so the two must be changed
    /// together. An empty reason means that the clip must carry no damage note. The text with 4097
    /// holds as long as VideoClip.MAX_SIDE is 4096.
    /// </summary>
    public static TheoryData<string, int, string> DamagedGifs => new()
    {
        // What was changed; the frames that play (0: refused); what the rejection or the damage note says.
        { "a canvas of 65535 × 65535", 0, "too large" },
        { "a canvas wider than a clip may be", 0, "too large to play (4097 × 4)" },
        { "a first frame of 65535 × 65535 on the small canvas", 0, "too many pixels" },
        { "cut inside the first frame's data", 0, "ends inside an image's data" },
        { "cut inside the third frame's data", 2, "ends inside an image's data; 2 frames play" },
        { "no trailer", 3, "without its trailer" },
        { "an unknown block after the first frame", 1, "unknown block 0x00" },
        { "no colour table at all", 0, "no colour table" },
        { "a code size of 12", 0, "invalid code size" },
        { "version 88a", 0, "known version" },
        { "a zero canvas, sized by the first frame", 3, "" },
    };

    [Theory]
    [MemberData(nameof(DamagedGifs))]
    public void A_damaged_or_oversized_gif_is_refused_with_its_reason_or_plays_the_frames_before_the_damage(string change, int frames, string reason)
    {
        var gif = SmallGif();
        var firstImage = Offsets(gif).Images[0];
        var thirdImage = Offsets(gif).Images[2];
        // From an image's 0x2C byte, the size is at 5 and, as these frames have no colour table of
        // their own, the LZW code size is at 10. Cutting at 14 keeps the 10-byte descriptor, the
        // code size, one sub-block length and two data bytes. Removing the global table takes out
        // 3 × 256 bytes after the 13-byte header and clears its flag in byte 10, so that the
        // blocks still follow on correctly.
        var input = change switch
        {
            "a canvas of 65535 × 65535" => With(gif, d => PutSize(d, 6, 65535, 65535)),
            "a canvas wider than a clip may be" => With(gif, d => PutSize(d, 6, VideoClip.MAX_SIDE + 1, 4)),
            "a first frame of 65535 × 65535 on the small canvas" => With(gif, d => PutSize(d, firstImage + 5, 65535, 65535)),
            "cut inside the first frame's data" => gif[..(firstImage + 14)],
            "cut inside the third frame's data" => gif[..(thirdImage + 14)],
            "no trailer" => gif[..^1],
            "an unknown block after the first frame" => [.. gif[..Offsets(gif).Images[1]], 0x00, .. gif[Offsets(gif).Images[1]..]],
            "no colour table at all" => With([.. gif[..13], .. gif[(13 + 3 * 256)..]], d => d[10] &= 0x7F),
            "a code size of 12" => With(gif, d => d[firstImage + 10] = 12),
            "version 88a" => With(gif, d => d[4] = (byte)'8'),
            "a zero canvas, sized by the first frame" => With(gif, d => PutSize(d, 6, 0, 0)),
            _ => throw new ArgumentOutOfRangeException(nameof(change)),
        };

        if (frames == 0)
        {
            // Zero frames stands for a refusal: with nothing whole to show, Decode throws instead
            // of returning a clip with a damage note.
            Assert.Contains(reason, Assert.Throws<VideoLoadException>(() => VideoClip.Decode(input)).Message, StringComparison.Ordinal);
            return;
        }
        var clip = VideoClip.Decode(input);
        Assert.Equal((4, 4, frames), (clip.Width, clip.Height, clip.Frames.Count));
        if (reason.Length == 0) Assert.Null(clip.Damage);
        else Assert.Contains(reason, clip.Damage, StringComparison.Ordinal);
    }

    [Fact]
    public void A_gif_of_more_frames_than_a_clip_may_hold_is_refused()
    {
        // One frame over the limit, each a single pixel, so that the frame count is what gets
        // refused and not the amount of decoded data.
        var frames = Enumerable.Repeat(Solid(0, 0, 1, 1, 0), GifDecoder.MAX_FRAMES + 1).ToList();
        var error = Assert.Throws<VideoLoadException>(() => VideoClip.Decode(GifWriter.Write(1, 1, [Color.Red], frames)));
        Assert.Contains($"more than {GifDecoder.MAX_FRAMES} frames", error.Message, StringComparison.Ordinal);
    }

    /// <summary>Where the logical screen and each image descriptor (its 0x2C byte) are, walking the blocks.</summary>
    private static (int Screen, List<int> Images, List<int> Controls) Offsets(byte[] gif)
    {
        var images = new List<int>();
        var controls = new List<int>();
        // Blocks start after the 6-byte signature and the 7-byte screen descriptor, plus the
        // global colour table if bit 0x80 is set. Its low three bits n give 3 << (n + 1) bytes: n
        // = 7 makes 768.
        var at = 13 + ((gif[10] & 0x80) != 0 ? 3 << ((gif[10] & 7) + 1) : 0);
        while (at < gif.Length && gif[at] != 0x3B)
        {
            if (gif[at] == 0x21)
            {
                // An extension is 0x21 and a label, then sub-blocks; label 0xF9 marks the graphic
                // control that holds a frame's disposal and transparency.
                if (gif[at + 1] == 0xF9) controls.Add(at);
                at += 2;
            }
            else
            {
                // Whatever is neither an extension nor the trailer is taken for an image: a
                // 10-byte descriptor, an optional local colour table and the code size byte, then
                // sub-blocks.
                images.Add(at);
                var packed = gif[at + 9];
                at += 10 + ((packed & 0x80) != 0 ? 3 << ((packed & 7) + 1) : 0) + 1;
            }
            while (gif[at] != 0) at += gif[at] + 1;
            // Each sub-block is a length and that many bytes, and a zero length ends the run; this
            // steps over that zero. On damaged data the walk can leave the array, and MutateGif
            // catches the resulting IndexOutOfRangeException.
            at++;
        }
        return (6, images, controls);
    }

    private const int GIF_INPUTS = 4000;
    private const int PNG_INPUTS = 600;

    [Fact]
    public void Thousands_of_damaged_gifs_and_pngs_each_end_as_whole_frames_or_a_rejection()
    {
        byte[][] gifs =
        [
            Fixture("disc-optimised.gif"), Fixture("noise-optimised.gif"), DisposalGif(), SmallGif(),
            File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "content", "crosspromo", "banner-a.gif")),
        ];
        // The fixed seed makes a failing input come up again on the next run. Adding or reordering
        // a call on random changes the inputs that follow it.
        var random = new Random(20260314);
        var (played, refused) = (0, 0);

        void Check(byte[] input)
        {
            VideoClip clip;
            try
            {
                // VideoLoadException is the one failure allowed here; any other exception leaves
                // Check and fails the test.
                clip = VideoClip.Decode(input);
            }
            catch (VideoLoadException e)
            {
                Assert.False(string.IsNullOrWhiteSpace(e.Message));
                refused++;
                return;
            }
            played++;
            Assert.True(clip.Width > 0 && clip.Height > 0);
            Assert.NotEmpty(clip.Frames);
            Assert.Equal(clip.Frames.Count, clip.Durations.Count);
            Assert.All(clip.Frames, f => Assert.Equal(clip.Width * clip.Height * 4, f.Length));
            // The cast comes first so that the whole product is computed in 64 bits and cannot
            // wrap round to a size that looks acceptable.
            Assert.InRange((long)clip.Frames.Count * clip.Width * clip.Height * 4, 1, VideoClip.MAX_DECODED_BYTES);
        }

        for (var i = 0; i < GIF_INPUTS; i++)
        {
            var gif = gifs[random.Next(gifs.Length)];
            // About one input in three gets 2 to 4 edits on top of each other, the others a single
            // one.
            var edits = random.Next(3) == 0 ? 2 + random.Next(3) : 1;
            for (var e = 0; e < edits; e++) gif = MutateGif(gif, random);
            Check(gif);
        }
        var png = Fixture("still.png");
        for (var i = 0; i < PNG_INPUTS; i++) Check(MutateBytes(png, random));

        // Both outcomes are reached often, so the damage is neither all harmless nor all fatal.
        Assert.InRange(played, (GIF_INPUTS + PNG_INPUTS) / 10, GIF_INPUTS + PNG_INPUTS);
        Assert.InRange(refused, (GIF_INPUTS + PNG_INPUTS) / 10, GIF_INPUTS + PNG_INPUTS);
    }

    // Values that sit on the edges of a small canvas and of the 16-bit fields.
    private static int EdgeValue(Random random, int canvas) => random.Next(9) switch
    {
        0 => 0,
        1 => 1,
        2 => canvas - 1,
        3 => canvas,
        4 => canvas + 1,
        5 => 256,
        6 => 32767,
        7 => 65535,
        _ => random.Next(canvas * 2 + 2),
    };

    private static byte[] MutateGif(byte[] gif, Random random)
    {
        (int Screen, List<int> Images, List<int> Controls) offsets;
        try
        {
            offsets = Offsets(gif);
        }
        catch (IndexOutOfRangeException)
        {
            return MutateBytes(gif, random); // damaged beyond walking already
        }
        // Offsets has already read byte 10, so bytes 6 and 7 exist. The width serves as the edge
        // for heights and positions as well.
        var canvasWidth = BinaryPrimitives.ReadUInt16LittleEndian(gif.AsSpan(6));
        // A case whose guard fails, because the walk found no image or no control block, falls
        // through to the default and gets a plain byte edit.
        switch (random.Next(6))
        {
            case 0 when offsets.Images.Count > 0:
            {
                // A frame's rectangle moved or resized.
                var image = offsets.Images[random.Next(offsets.Images.Count)];
                return With(gif, d =>
                {
                    // Picks offset 1, 3, 5 or 7 of the descriptor: left, top, width or height. The
                    // copy has the same length, so the offsets found earlier still fit it.
                    var field = 1 + 2 * random.Next(4);
                    BinaryPrimitives.WriteUInt16LittleEndian(d.AsSpan(image + field), (ushort)EdgeValue(random, canvasWidth));
                });
            }
            case 1:
                // Byte 6 holds the canvas width and byte 8 its height.
                return With(gif, d => BinaryPrimitives.WriteUInt16LittleEndian(d.AsSpan(6 + 2 * random.Next(2)), (ushort)EdgeValue(random, canvasWidth)));
            case 2 when offsets.Images.Count > 0:
            {
                // Flags: local table, interlacing, table size; or the LZW code size.
                var image = offsets.Images[random.Next(offsets.Images.Count)];
                return With(gif, d =>
                {
                    if (random.Next(2) == 0) d[image + 9] = (byte)random.Next(256);
                    else if (image + 10 < d.Length) d[image + 10] = (byte)random.Next(16);
                });
            }
            case 3 when offsets.Controls.Count > 0:
            {
                // Disposal method and transparency of a frame.
                var control = offsets.Controls[random.Next(offsets.Controls.Count)];
                return With(gif, d =>
                {
                    // Byte 3 of the control block packs the disposal method with the transparency
                    // flag, and byte 6 is the index of the see-through colour.
                    d[control + 3] = (byte)random.Next(256);
                    d[control + 6] = (byte)random.Next(256);
                });
            }
            default:
                return MutateBytes(gif, random);
        }
    }

    private static byte[] MutateBytes(byte[] data, Random random)
    {
        // An earlier cut can leave nothing, and the edits below need at least one byte to index.
        if (data.Length == 0) return [(byte)random.Next(256)];
        switch (random.Next(4))
        {
            case 0:
                // The cut length runs from 0 to one less than the input, so at least one byte is
                // lost.
                return data[..random.Next(data.Length)];
            case 1:
                return With(data, d =>
                {
                    for (var n = 1 + random.Next(4); n > 0; n--) d[random.Next(d.Length)] = (byte)random.Next(256);
                });
            case 2:
            {
                var start = random.Next(data.Length);
                // Takes out 1 to 64 bytes, fewer where the data ends sooner, which shifts what
                // follows and breaks lengths and block starts.
                return [.. data[..start], .. data[Math.Min(data.Length, start + 1 + random.Next(64))..]];
            }
            default:
            {
                var start = random.Next(data.Length);
                var span = data[start..Math.Min(data.Length, start + 1 + random.Next(64))];
                var at = random.Next(data.Length);
                // Repeats a run of up to 64 bytes at a random place, so the input grows and its
                // later parts move.
                return [.. data[..at], .. span, .. data[at..]];
            }
        }
    }
}
