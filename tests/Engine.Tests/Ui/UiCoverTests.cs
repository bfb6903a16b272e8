/*
 * Checks which draw command UiCover.LastCover reports as the last one to fill a window with opaque
 * pixels, and that it answers -1 where there is none. Most tests hand it short lists of quads made
 * by Rect and Turned, varied case by case in size, colour, clip, corners or texture. The last test
 * takes its list from a headless engine through UiTestKit and EventSystem.BuildDrawList. The
 * expected numbers are indices into the list passed in, where later commands lie on top of earlier
 * ones.
 */
using System.Numerics;
using Gobble.Engine.Rendering;
using Gobble.Engine.Ui;

namespace Gobble.Engine.Tests.Ui;

public sealed class UiCoverTests
{
    private const float W = 540f;
    private const float H = 960f;

    /// <summary>
    /// The corners run round the edge as (x0, y0), (x0, y1), (x1, y1), (x1, y0) and the texture
    /// coordinates follow the same order, so swapping P1 with P3 reverses the direction and still
    /// leaves a rectangle.
    /// </summary>
    private static UiDrawCommand Rect(float x0, float y0, float x1, float y1, Color color, object? texture = null, RectangleF? uv = null,
        RectangleF? clip = null)
    {
        var r = uv ?? new RectangleF(0, 0, 1, 1);
        return new UiDrawCommand
        {
            Kind = UiDrawKind.Quad,
            Texture = texture,
            P0 = new Vector2(x0, y0),
            P1 = new Vector2(x0, y1),
            P2 = new Vector2(x1, y1),
            P3 = new Vector2(x1, y0),
            Uv0 = new Vector2(r.X, r.Y),
            Uv1 = new Vector2(r.X, r.YMax),
            Uv2 = new Vector2(r.XMax, r.YMax),
            Uv3 = new Vector2(r.XMax, r.Y),
            Color = color,
            Clip = clip,
        };
    }

    // A square of the given half side round the window's centre, turned by the angle.
    private static UiDrawCommand Turned(float half, float degrees)
    {
        var c = new Vector2(W / 2f, H / 2f);
        var turn = Matrix3x2.CreateRotation(degrees * MathF.PI / 180f, c);
        Vector2 At(float x, float y) => Vector2.Transform(c + new Vector2(x, y), turn);
        // The zero rectangle supplies everything but the corners. Seen along the turned square's
        // axes, a window corner lies at most 480 × cos 30° + 270 × sin 30° ≈ 551 from the centre
        // at 30°, within a half side of 600; at 45° it is (270 + 480) × 0.707 ≈ 530, beyond a half
        // side of 500.
        return Rect(0, 0, 0, 0, Color.White) with { P0 = At(-half, -half), P1 = At(-half, half), P2 = At(half, half), P3 = At(half, -half) };
    }

    public static TheoryData<string, UiDrawCommand, bool> Cases => new()
    {
        { "opaque colour over the window", Rect(0, 0, W, H, Color.Black), true },
        { "larger than the window", Rect(-20, -20, W + 20, H + 20, Color.Black), true },
        { "corners listed the other way round", Rect(0, 0, W, H, Color.Black) with { P1 = new Vector2(W, 0), P3 = new Vector2(0, H) }, true },
        { "a little translucent", Rect(0, 0, W, H, new Color(0f, 0f, 0f, 0.99f)), false },
        { "a pixel short of the right edge", Rect(0, 0, W - 1, H, Color.Black), false },
        { "a pixel short of the top", Rect(0, 1, W, H, Color.Black), false },
        { "clipped to a part of the window", Rect(0, 0, W, H, Color.Black, clip: new RectangleF(0, 0, W, H / 2)), false },
        { "clipped to the whole window", Rect(0, 0, W, H, Color.Black, clip: new RectangleF(0, 0, W, H)), true },
        { "turned, large enough", Turned(600f, 30f), true },
        { "turned, too small for the corners", Turned(500f, 45f), false },
        { "every corner in one place", Rect(0, 0, W, H, Color.Black) with { P0 = Vector2.Zero, P1 = Vector2.Zero, P2 = Vector2.Zero, P3 = Vector2.Zero }, false },
        { "a picture drawn on the GPU", Rect(0, 0, W, H, Color.White, new RenderTexture(4, 4)), false },
        { "a glyph", Rect(0, 0, W, H, Color.Black) with { Kind = UiDrawKind.Glyph }, false },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Only_an_opaque_layer_over_every_pixel_hides_what_is_under_it(string why, UiDrawCommand command, bool covers)
    {
        var commands = new List<UiDrawCommand> { Rect(10, 10, 50, 50, Color.White), command, Rect(10, 10, 50, 50, Color.White) };

        // The command under test sits at index 1 between two small quads, so a wrong index shows
        // as well as a missed cover.
        Assert.True(covers == (UiCover.LastCover(commands, W, H) == 1), why);
    }

    [Fact]
    public void The_last_cover_wins_and_none_is_minus_one()
    {
        var cover = Rect(0, 0, W, H, Color.Black);
        var small = Rect(0, 0, 10, 10, Color.Black);

        Assert.Equal(2, UiCover.LastCover([cover, small, cover, small], W, H));
        Assert.Equal(-1, UiCover.LastCover([small, small], W, H));
        Assert.Equal(-1, UiCover.LastCover([], W, H));
    }

    [Fact]
    public void A_texture_covers_only_where_every_pixel_it_can_sample_is_opaque()
    {
        // 8 × 8, opaque but for one pixel at (6, 1).
        var texture = new Texture(8, 8);
        for (var y = 0; y < 8; y++)
        {
            for (var x = 0; x < 8; x++) texture.SetPixel(x, y, Color.White);
        }
        // On an 8 pixel side this pixel spans u 0.75 to 0.875 and v 0.125 to 0.25; the regions
        // below are chosen by their distance from it.
        texture.SetPixel(6, 1, Color.Clear);
        bool Covers(RectangleF uv) => UiCover.LastCover([Rect(0, 0, W, H, Color.White, texture, uv)], W, H) == 0;

        Assert.False(Covers(new RectangleF(0, 0, 1, 1)));
        // The left half is two pixels from it; the pixel next to the region blends in at its edge.
        Assert.True(Covers(new RectangleF(0, 0, 0.5f, 1)));
        // The region ends at u 0.75, exactly where the clear pixel begins, so filtering can mix it
        // in.
        Assert.False(Covers(new RectangleF(0, 0, 0.75f, 1)));
        Assert.False(Covers(new RectangleF(0.5f, 0.25f, 0.5f, 0.75f)));
        // Starting at v 0.375 (row 3) leaves row 2 between the region and the clear pixel;
        // starting at 0.25 above did not.
        Assert.True(Covers(new RectangleF(0.5f, 0.375f, 0.5f, 0.625f)));
        // Past the edge the texture repeats, so all of it may show.
        Assert.False(Covers(new RectangleF(-0.25f, 0, 0.5f, 1)));

        texture.SetPixel(6, 1, Color.White);
        // The old answer stands after SetPixel alone: a texture's opacity is looked at afresh once
        // MarkChanged is called.
        Assert.False(Covers(new RectangleF(0, 0, 1, 1)));
        texture.MarkChanged();
        Assert.True(Covers(new RectangleF(0, 0, 1, 1)));
    }

    [Fact]
    public void A_full_window_image_of_the_ui_hides_the_layers_before_it()
    {
        using var kit = new UiTestKit();
        kit.ImageAtPixels("Under", 0, 0, 540, 960).Color = Color.White;
        var texture = new Texture(2, 2);
        for (var i = 0; i < 4; i++) texture.SetPixel(i % 2, i / 2, Color.Black);
        var background = kit.ImageAtPixels("Background", 0, 0, 540, 960);
        background.Sprite = Sprite.Create(texture);
        kit.ImageAtPixels("Button", 100, 100, 200, 80);
        kit.Step();

        var commands = kit.Runtime.EventSystem.BuildDrawList();
        var cover = UiCover.LastCover(commands, kit.Runtime.Screen.Width, kit.Runtime.Screen.Height);

        Assert.Equal("Background", commands[cover].Source?.Name);
        // Seen through, it leaves the plain layer under it as the one that hides the scene.
        background.Color = new Color(1f, 1f, 1f, 0.5f);
        // The draw list has to be built again, since the earlier one was made with the opaque
        // colour.
        commands = kit.Runtime.EventSystem.BuildDrawList();
        Assert.Equal("Under", commands[UiCover.LastCover(commands, kit.Runtime.Screen.Width, kit.Runtime.Screen.Height)].Source?.Name);
    }
}
