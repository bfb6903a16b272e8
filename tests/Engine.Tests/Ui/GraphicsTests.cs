/*
 * Checks what the UI hands to the renderer and how its textures are made. Most image tests place
 * graphics through a UiTestKit, call BuildDrawList and inspect the returned quads, whose corners
 * are window pixels with y growing downward; P0 is the upper left, then P1 lower left, P2 lower
 * right and P3 upper right. The fill tests call FillGeometry directly in a unit square whose y
 * grows upward. The atlas, painter and text tests need no canvas and read single pixels, with a
 * pixel covering the square from its coordinates to the next whole numbers.
 */
using System.Numerics;
using Gobble.Engine.Rendering;
using Gobble.Engine.Tweens;
using Gobble.Engine.Ui;

namespace Gobble.Engine.Tests.Ui;

public sealed class GraphicsTests
{
    private static void AssertNear(Vector2 expected, Vector2 actual, float tolerance = 0.01f) =>
        Assert.True(Vector2.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    /// <summary>
    /// The floats are x, y pairs of the border points after the centre, in a unit square with y
    /// upward. An eighth turn from the top ends exactly in the corner (1, 1), so it needs only two
    /// points; a half turn passes two corners and needs four.
    /// </summary>
    public static TheoryData<float, Image.Origin360, bool, float[]> RadialCases => new()
    {
        // From 12 o'clock clockwise: a quarter is the top-right quadrant.
        { 0.25f, Image.Origin360.Top, true, [0.5f, 1f, 1f, 1f, 1f, 0.5f] },
        { 0.125f, Image.Origin360.Top, true, [0.5f, 1f, 1f, 1f] },
        { 0.5f, Image.Origin360.Top, true, [0.5f, 1f, 1f, 1f, 1f, 0f, 0.5f, 0f] },
        { 0.25f, Image.Origin360.Top, false, [0.5f, 1f, 0f, 1f, 0f, 0.5f] },
        { 0.25f, Image.Origin360.Bottom, true, [0.5f, 0f, 0f, 0f, 0f, 0.5f] },
        { 0.25f, Image.Origin360.Right, true, [1f, 0.5f, 1f, 0f, 0.5f, 0f] },
    };

    [Theory]
    [MemberData(nameof(RadialCases))]
    public void A_radial_fill_is_a_fan_from_the_centre_along_the_border_from_its_origin(float amount, Image.Origin360 origin, bool clockwise,
        float[] outline)
    {
        var fan = new List<Vector2>();
        FillGeometry.Radial(amount, origin, clockwise, fan);

        AssertNear(new Vector2(0.5f), fan[0]);
        // The centre is checked apart from the outline, so the fan holds one point more than the
        // row has pairs. A missing or doubled corner point fails here.
        Assert.Equal(outline.Length / 2, fan.Count - 1);
        for (var i = 0; i < outline.Length / 2; i++) AssertNear(new Vector2(outline[i * 2], outline[i * 2 + 1]), fan[i + 1], 1e-4f);
    }

    [Fact]
    public void An_empty_radial_fill_has_no_shape_and_a_linear_fill_covers_its_fraction_from_its_origin()
    {
        // The list starts with a stale point to show that Radial clears what the caller passes in,
        // even when there is nothing to draw.
        var fan = new List<Vector2> { Vector2.One };
        FillGeometry.Radial(0f, Image.Origin360.Top, true, fan);
        Assert.Empty(fan);

        Assert.Equal(new RectangleF(0, 0, 0.3f, 1), FillGeometry.Linear(Image.FillMethod.Horizontal, (int)Image.OriginHorizontal.Left, 0.3f));
        // Filling from the right starts at 1 - 0.3, which need not equal 0.7f bit for bit, so this
        // check compares with a tolerance.
        Assert.Equal(new RectangleF(0.7f, 0, 0.3f, 1), FillGeometry.Linear(Image.FillMethod.Horizontal, (int)Image.OriginHorizontal.Right, 0.3f), new RectApprox());
        Assert.Equal(new RectangleF(0, 0, 1, 0.3f), FillGeometry.Linear(Image.FillMethod.Vertical, (int)Image.OriginVertical.Bottom, 0.3f));
        // An amount above 1 is clamped to the full rectangle.
        Assert.Equal(new RectangleF(0, 0, 1, 1), FillGeometry.Linear(Image.FillMethod.Horizontal, 0, 1.7f));
    }

    [Fact]
    public void A_horizontally_filled_image_draws_the_left_part_of_its_rectangle_and_of_its_sprite()
    {
        using var kit = new UiTestKit();
        var texture = new Texture(200, 100);
        // The sprite is the right half of the texture, so its U runs from 0.5 to 1. This lets the
        // test tell sprite coordinates from texture coordinates.
        var sprite = new Sprite(texture, new RectangleF(100, 0, 100, 100), new Vector2(0.5f)) { Name = "bar" };
        var image = kit.ImageAtPixels("Bar", 100, 100, 200, 50);
        image.Sprite = sprite;
        image.Type = Image.ImageType.Filled;
        image.Method = Image.FillMethod.Horizontal;
        image.FillOrigin = (int)Image.OriginHorizontal.Left;
        image.FillAmount = 0.25f;

        var quad = Assert.Single(kit.Runtime.EventSystem.BuildDrawList());

        Assert.Same(texture, quad.Texture);
        AssertNear(new Vector2(100, 100), quad.P0);
        AssertNear(new Vector2(100, 150), quad.P1);
        AssertNear(new Vector2(150, 150), quad.P2);
        AssertNear(new Vector2(150, 100), quad.P3);
        AssertNear(new Vector2(0.5f, 0f), quad.Uv0);
        // A quarter of the 200 pixel width ends at x = 150, and a quarter of the sprite's U range
        // ends at 0.5 + 0.25 * 0.5 = 0.625. Cutting both alike keeps the picture from being
        // squeezed.
        AssertNear(new Vector2(0.625f, 1f), quad.Uv2);

        image.FillAmount = 0f;
        // A fill of zero gives no quad at all, not one of zero width.
        Assert.Empty(kit.Runtime.EventSystem.BuildDrawList());
    }

    [Fact]
    public void A_radially_filled_image_draws_one_triangle_per_fan_segment_inside_its_rectangle()
    {
        using var kit = new UiTestKit();
        var image = kit.ImageAtPixels("Timer", 100, 100, 100, 100);
        image.Type = Image.ImageType.Filled;
        image.Method = Image.FillMethod.Radial360;
        image.FillOrigin = (int)Image.Origin360.Top;
        image.FillAmount = 0.25f;

        var tris = kit.Runtime.EventSystem.BuildDrawList();

        Assert.Equal(2, tris.Count);
        // The fan's three border points give two triangles that share the centre. The unit point
        // (0.5, 1) becomes the pixel (150, 100), because y is flipped on the way to the window.
        AssertNear(new Vector2(150, 150), tris[0].P0);
        AssertNear(new Vector2(150, 100), tris[0].P1);
        AssertNear(new Vector2(200, 100), tris[0].P2);
        AssertNear(new Vector2(200, 150), tris[1].P2);
        // The draw list holds four corners per entry, so a triangle repeats its last corner.
        Assert.All(tris, t => Assert.Equal(t.P2, t.P3));
    }

    [Fact]
    public void A_sliced_image_keeps_its_corners_and_stretches_its_middle()
    {
        using var kit = new UiTestKit(1080, 1920);
        var sprite = UiSprites.RoundedRect(20, Color.White);
        var border = sprite.Border.X;
        var image = UiBuilder.CreateImage(kit.Root, "Panel", sprite);
        image.RectTransform.Place(Vector2.Zero, Vector2.Zero, new Vector2(500, 300));

        var quads = kit.Runtime.EventSystem.BuildDrawList();

        Assert.Equal(Image.ImageType.Sliced, image.Type);
        // Three columns by three rows, with the middle piece at index 4. The window has scale 1,
        // so canvas units and pixels agree in the sizes below.
        Assert.Equal(9, quads.Count);
        var corner = quads[0]; // bottom-left
        Assert.Equal(border, corner.P2.X - corner.P1.X, 3);
        Assert.Equal(border, corner.P1.Y - corner.P0.Y, 3);
        var middle = quads[4];
        Assert.Equal(500 - 2 * border, middle.P2.X - middle.P1.X, 3);

        image.FillCenter = false;
        // Without the centre only the eight border pieces remain.
        Assert.Equal(8, kit.Runtime.EventSystem.BuildDrawList().Count);
    }

    [Fact]
    public void A_filled_bar_with_a_bordered_sprite_keeps_its_rounded_start_and_is_cut_at_the_fill_line()
    {
        using var kit = new UiTestKit(1080, 1920);
        var sprite = UiSprites.RoundedRect(20, Color.White);
        var border = sprite.Border.X;
        var image = UiBuilder.CreateImage(kit.Root, "Fill", sprite);
        image.RectTransform.Place(Vector2.Zero, Vector2.Zero, new Vector2(400, 60));
        image.Type = Image.ImageType.Filled;
        image.Method = Image.FillMethod.Horizontal;
        image.FillAmount = 0.5f;

        var quads = kit.Runtime.EventSystem.BuildDrawList();

        Assert.Equal(6, quads.Count); // left column and middle column of the nine slices, each cut at x = 200
        // The cut lies at 400 * 0.5 = 200 pixels. The right column starts beyond it and is left
        // out entirely, while the left column lies before it and keeps its full width.
        Assert.Equal(200f, quads.Max(q => q.P2.X), 3);
        var corner = quads[0];
        Assert.Equal(border, corner.P2.X - corner.P1.X, 3);
        // Selects the middle column by its left edge, with a little room for rounding.
        var middle = quads.Where(q => q.P1.X >= border - 0.01f).ToList();
        Assert.All(middle, q => Assert.Equal(200f - border, q.P2.X - q.P1.X, 3));
        // The middle column's texture is sampled across its whole width only up to the cut: proportionally.
        var fullMiddleU = (sprite.Rect.Width - 2 * border) / sprite.Texture.Width;
        // The visible share is (200 - border) / (400 - 2 * border), which is one half for any
        // border, so half of the middle's U range must be used.
        Assert.Equal(fullMiddleU * (200f - border) / (400f - 2 * border), middle[0].Uv2.X - middle[0].Uv1.X, 4);
    }

    [Fact]
    public void A_preserved_aspect_fits_the_sprite_inside_its_rectangle_and_a_raw_image_shows_its_texture_region()
    {
        using var kit = new UiTestKit(1080, 1920);
        var wide = new Sprite(new Texture(200, 100), new RectangleF(0, 0, 200, 100), new Vector2(0.5f)) { Name = "wide" };
        var image = UiBuilder.CreateImage(kit.Root, "Logo", wide);
        image.RectTransform.Place(Vector2.Zero, Vector2.Zero, new Vector2(300, 300));
        image.PreserveAspect = true;

        var quad = Assert.Single(kit.Runtime.EventSystem.BuildDrawList());
        Assert.Equal(300f, quad.P2.X - quad.P1.X, 3);
        // The sprite is twice as wide as high, so the width of 300 is the limit and the height
        // becomes 150.
        Assert.Equal(150f, quad.P1.Y - quad.P0.Y, 3);
        // The pivot (lower-left here) decides where the spare room goes: all of it above.
        Assert.Equal(1920f, quad.P1.Y, 3);

        // The first image is switched off so that the raw image is the only entry left and
        // Assert.Single can pick it out.
        image.Enabled = false;
        var raw = UiBuilder.CreateRect(kit.Root, "Preview").GameObject.AddComponent<RawImage>();
        raw.Texture = new Texture(8, 8);
        raw.UvRect = new RectangleF(0.25f, 0, 0.5f, 1);
        var rawQuad = Assert.Single(kit.Runtime.EventSystem.BuildDrawList());
        Assert.Same(raw.Texture, rawQuad.Texture);
        Assert.Equal(new Vector2(0.25f, 0), rawQuad.Uv0);
        // UvRect holds a start and a size, so the far corner is 0.25 + 0.5 = 0.75.
        Assert.Equal(new Vector2(0.75f, 1), rawQuad.Uv2);
    }

    [Fact]
    public void Canvases_draw_by_sorting_order_then_parents_before_children_and_siblings_in_order()
    {
        using var kit = new UiTestKit();
        var top = UiBuilder.CreateCanvas(kit.Engine.Scene, "Top", sortingOrder: 10);
        var onTop = kit.ImageAtPixels("OnTop", 0, 0, 10, 10, top.Transform);
        var a = kit.ImageAtPixels("A", 0, 0, 10, 10);
        var child = UiBuilder.CreateImage(a.Transform, "AChild");
        var b = kit.ImageAtPixels("B", 0, 0, 10, 10);
        var hidden = kit.ImageAtPixels("Hidden", 0, 0, 10, 10);
        // An inactive object must leave no entry, so its name is missing from both lists below.
        hidden.GameObject.SetActive(false);

        Assert.Equal(["A", "AChild", "B", "OnTop"], kit.Runtime.EventSystem.BuildDrawList().Select(c => c.Source!.Name));

        b.Transform.SetAsFirstSibling();
        top.SortingOrder = -1;
        // The order is worked out anew for each list: a negative order puts the second canvas
        // behind the kit's, and B now comes before A, whose child still follows it directly.
        Assert.Equal(["OnTop", "B", "A", "AChild"], kit.Runtime.EventSystem.BuildDrawList().Select(c => c.Source!.Name));
        _ = onTop;
        _ = child;
    }

    [Fact]
    public void A_nested_canvas_that_overrides_sorting_draws_in_its_own_place_and_one_that_does_not_stays_in_its_parents()
    {
        using var kit = new UiTestKit();
        var popupRoot = UiBuilder.CreateRect(kit.Root, "PopupRoot");
        var popup = popupRoot.GameObject.AddComponent<Canvas>();
        // Only an overriding canvas is sorted by its own number. Popup, at 3, is drawn after the
        // Hud canvas at 1, although it hangs under the kit's canvas.
        popup.OverrideSorting = true;
        popup.SortingOrder = 3;
        kit.ImageAtPixels("Popup", 0, 0, 10, 10, popupRoot);
        var plainRoot = UiBuilder.CreateRect(kit.Root, "PlainRoot");
        // The order of 50 has no effect without the override, so Plain stays at its place among
        // its siblings, before Later.
        plainRoot.GameObject.AddComponent<Canvas>().SortingOrder = 50;
        kit.ImageAtPixels("Plain", 0, 0, 10, 10, plainRoot);
        kit.ImageAtPixels("Later", 0, 0, 10, 10);
        var hud = UiBuilder.CreateCanvas(kit.Engine.Scene, "Hud", sortingOrder: 1);
        kit.ImageAtPixels("OnHud", 0, 0, 10, 10, hud.Transform);

        Assert.Equal(["Plain", "Later", "OnHud", "Popup"], kit.Runtime.EventSystem.BuildDrawList().Select(c => c.Source!.Name));
        // Overriding the sorting does not make the canvas a root: it still takes its scale from
        // the kit's canvas.
        Assert.False(popup.IsRootCanvas);
        Assert.Same(kit.Canvas, popup.RootCanvas);
        Assert.Equal(kit.Canvas.ScaleFactor, popup.ScaleFactor);
    }

    [Fact]
    public void Group_alpha_fades_everything_below_it_and_a_pressed_button_is_tinted_and_drawn_smaller()
    {
        using var kit = new UiTestKit();
        var panel = kit.ImageAtPixels("Panel", 0, 0, 540, 960);
        panel.GameObject.AddComponent<CanvasGroup>().Alpha = 0.5f;
        var button = UiBuilder.CreateButton(panel.Transform, "Go", null, Color.Green);
        button.GetComponent<RectTransform>()!.Place(new Vector2(0.5f), Vector2.Zero, new Vector2(400, 200));
        // With no fade time the tint changes at once, so the colour checks do not depend on how
        // many frames are stepped.
        button.Colors = button.Colors with { FadeDuration = 0f };
        Color ButtonColor() => kit.Runtime.EventSystem.BuildDrawList().Single(c => c.Source == button.GetComponent<Image>()).Color;
        float ButtonWidth()
        {
            var q = kit.Runtime.EventSystem.BuildDrawList().Single(c => c.Source == button.GetComponent<Image>());
            return q.P2.X - q.P1.X;
        }

        kit.Step();
        Assert.Equal(0.5f, ButtonColor().A, 3);
        // The button is 400 units wide, which is 200 pixels at scale 0.5.
        Assert.Equal(200f, ButtonWidth(), 2);

        // This is the middle of the window, where the centred button lies. The 30 steps leave time
        // for the change of size to finish.
        kit.Engine.Host.Input.Press(270, 480);
        kit.Step(30);
        Assert.True(button.IsPressed);
        Assert.Equal(0.78f, ButtonColor().G, 2);
        Assert.Equal(200f * button.PressedScale, ButtonWidth(), 1);

        kit.Engine.Host.Input.Release();
        kit.Step(30);
        // After the release the pointer is still over the button, so the tint is the highlighted
        // one; it returns to plain only once the pointer moves away.
        Assert.Equal(button.Colors.Highlighted.G, ButtonColor().G, 2);
        Assert.Equal(200f, ButtonWidth(), 1);
        kit.Engine.Host.Input.MoveTo(10, 10);
        kit.Step(2);
        Assert.Equal(1f, ButtonColor().G, 2);

        button.Interactable = false;
        kit.Step();
        // The group's alpha of 0.5 is multiplied by the disabled tint's alpha of 0.5, which gives
        // 0.25.
        Assert.Equal(0.5f * 0.5f, ButtonColor().A, 3);
    }

    [Fact]
    public void UI_tweens_move_size_fill_and_fade_their_targets()
    {
        using var kit = new UiTestKit();
        var image = kit.ImageAtPixels("Bar", 0, 0, 100, 100);
        var group = image.GameObject.AddComponent<CanvasGroup>();
        image.Type = Image.ImageType.Filled;
        image.FillAmount = 0f;

        // The five tweens run at the same time on different values. The image's fade changes its
        // own colour alpha and the group's fade changes the group alpha, so neither disturbs the
        // other.
        image.RectTransform.DOAnchorPos(new Vector2(300, 400), 0.5f);
        image.RectTransform.DOSizeDelta(new Vector2(50, 60), 0.5f);
        image.DOFillAmount(0.8f, 0.5f);
        image.DOFade(0.25f, 0.5f);
        group.DOFade(0f, 0.5f);
        kit.Engine.StepSeconds(0.25f);
        // Halfway through, the fill must be on its way; the wide range leaves the easing curve
        // open.
        Assert.InRange(image.FillAmount, 0.1f, 0.79f);
        // The total of 0.55 seconds passes the 0.5 second length, so the targets must be reached
        // and not overshot.
        kit.Engine.StepSeconds(0.3f);

        AssertNear(new Vector2(300, 400), image.RectTransform.AnchoredPosition);
        AssertNear(new Vector2(50, 60), image.RectTransform.SizeDelta);
        Assert.Equal(0.8f, image.FillAmount, 4);
        Assert.Equal(0.25f, image.Color.A, 4);
        Assert.Equal(0f, group.Alpha, 4);
    }

    [Fact]
    public void An_atlas_finds_its_sprites_by_name_and_packs_them_apart_with_their_pixels()
    {
        var red = new TexturePainter(30, 20).FillRect(new RectangleF(0, 0, 30, 20), Color.Red).ToTexture();
        var blue = new TexturePainter(16, 40).FillRect(new RectangleF(0, 0, 16, 40), Color.Blue).ToTexture();
        var panel = UiSprites.RoundedRect(10, Color.White);

        var atlas = SpriteAtlas.Pack([
            new AtlasEntry("coins_icon", red),
            new AtlasEntry("gem_icon", blue),
            new AtlasEntry("panel", panel.Texture, panel.Border),
        ]);

        Assert.Equal(3, atlas.SpriteCount);
        Assert.Null(atlas.GetSprite("missing"));
        var coins = atlas.GetSprite("coins_icon")!;
        var gem = atlas.GetSprite("gem_icon")!;
        Assert.Same(atlas.Texture, coins.Texture);
        Assert.Equal(new Vector2(30, 20), new Vector2(coins.Rect.Width, coins.Rect.Height));
        Assert.Equal(panel.Border, atlas.GetSprite("panel")!.Border);
        var rects = atlas.SpriteNames.Select(n => atlas.GetSprite(n)!.Rect).ToList();
        for (var i = 0; i < rects.Count; i++)
        {
            // Two rectangles overlap only if their ranges cross on both axes. The strict
            // comparisons allow them to touch.
            for (var j = i + 1; j < rects.Count; j++)
                Assert.False(rects[i].X < rects[j].XMax && rects[j].X < rects[i].XMax && rects[i].Y < rects[j].YMax && rects[j].Y < rects[i].YMax);
        }
        // Reads the middle of the 30 by 20 red picture, then the last row of the 40 high blue one,
        // which would show a copy that was cut short.
        Assert.Equal(Color.Red, atlas.Texture.GetPixel((int)coins.Rect.X + 15, (int)coins.Rect.Y + 10));
        Assert.Equal(Color.Blue, atlas.Texture.GetPixel((int)gem.Rect.X + 8, (int)gem.Rect.Y + 39));
        // The padding repeats the edge, so smooth sampling at the border stays red.
        Assert.Equal(Color.Red, atlas.Texture.GetPixel((int)coins.Rect.X - 1, (int)coins.Rect.Y));
        // Names are the lookup keys, so packing two entries with the same name is refused.
        Assert.Throws<ArgumentException>(() => SpriteAtlas.Pack([new AtlasEntry("a", red), new AtlasEntry("a", blue)]));
    }

    [Fact]
    public void The_painter_draws_anti_aliased_shapes_where_expected()
    {
        var p = new TexturePainter(64, 64);
        // The edge lies at x = 32 + 20.25 = 52.25, so pixel 52, which spans 52 to 53, is covered
        // by about a quarter.
        p.FillCircle(new Vector2(32, 32), 20.25f, Color.White);

        Assert.Equal(1f, p.GetPixel(32, 32).A, 3);
        Assert.Equal(0f, p.GetPixel(2, 2).A, 3);
        // A pixel the edge crosses is partly covered.
        Assert.InRange(p.GetPixel(52, 32).A, 0.2f, 0.3f);

        var ring = new TexturePainter(64, 64).FillRing(new Vector2(32, 32), 20, 28, Color.White);
        Assert.Equal(0f, ring.GetPixel(32, 32).A, 3);
        // This pixel is about 24 from the centre, inside the band from 20 to 28.
        Assert.Equal(1f, ring.GetPixel(32, 8).A, 3);

        // A half arc from the top, clockwise, covers the right side only.
        var arc = new TexturePainter(64, 64).FillRing(new Vector2(32, 32), 20, 28, Color.White, 0, 180);
        Assert.Equal(1f, arc.GetPixel(56, 32).A, 3);
        Assert.Equal(0f, arc.GetPixel(8, 32).A, 3);

        // Five tips reach out to radius 30 and the notches between them go in to 12. The pixel
        // (14, 8) is about 29 from the centre, within the tips' reach, but about 37 degrees from
        // the top, close to the notch at 36, so it stays empty.
        var star = new TexturePainter(64, 64).FillStar(new Vector2(32, 32), 5, 30, 12, Color.Yellow);
        Assert.Equal(1f, star.GetPixel(32, 8).A, 3);   // the top tip
        Assert.Equal(0f, star.GetPixel(14, 8).A, 3);   // between two tips
        Assert.Equal(Color.Yellow, star.GetPixel(32, 32));

        var rounded = new TexturePainter(40, 40).FillRoundedRect(new RectangleF(0, 0, 40, 40), 12, Color.Black);
        // The rounding removes the corner pixel, while the middles of the edges are filled right
        // up to the border.
        Assert.Equal(0f, rounded.GetPixel(0, 0).A, 3);
        Assert.Equal(1f, rounded.GetPixel(20, 0).A, 3);
        Assert.Equal(1f, rounded.GetPixel(0, 20).A, 3);
    }

    [Fact]
    public void Painted_shapes_blend_over_each_other_and_gradients_vary_across_the_picture()
    {
        var p = new TexturePainter(40, 40)
            .FillRect(new RectangleF(0, 0, 40, 40), Paint.Linear(new Vector2(0, 0), new Vector2(40, 0), Color.Black, Color.White))
            .FillRect(new RectangleF(0, 0, 20, 40), Color.Red.WithAlpha(0.5f));

        var left = p.GetPixel(5, 20);
        Assert.Equal(1f, left.A, 3);
        // At x = 5 the gradient is still near black, about 0.14. Half of it mixed with half red
        // gives R of about 0.57 and G of about 0.07, and the alpha stays 1 because the ground is
        // opaque.
        Assert.True(left.R > 0.5f && left.G < 0.1f);
        // Both pixels lie right of the red half, so only the gradient makes them differ.
        Assert.True(p.GetPixel(38, 20).G > p.GetPixel(22, 20).G);

        // A hole in the other direction stays empty (non-zero winding).
        Vector2[] outer = [new(0, 0), new(40, 0), new(40, 40), new(0, 40)];
        // The points run the opposite way round from the outer contour, so the two windings cancel
        // to zero inside. With the same direction they would add up and the hole would be filled.
        Vector2[] hole = [new(10, 10), new(10, 30), new(30, 30), new(30, 10)];
        var frame = new TexturePainter(40, 40).FillContours([outer, hole], Color.White);
        Assert.Equal(0f, frame.GetPixel(20, 20).A, 3);
        Assert.Equal(1f, frame.GetPixel(5, 20).A, 3);

        // Transparent pixels take their neighbours' colour, so smooth sampling shows no dark fringe.
        var dot = new TexturePainter(8, 8).FillCircle(new Vector2(4, 4), 2, Color.Yellow).ToTexture();
        // The circle covers x from 2 to 6, so pixel 1 is just outside it: its alpha is zero but
        // its colour must be close to yellow.
        var edge = dot.GetPixel(1, 4);
        Assert.Equal(0f, edge.A);
        Assert.True(edge.R > 0.9f && edge.G > 0.8f);
    }

    /// <summary>
    /// Compares each side within 1e-5, for rectangles whose numbers come from float arithmetic.
    /// </summary>
    private sealed class RectApprox : IEqualityComparer<RectangleF>
    {
        public bool Equals(RectangleF a, RectangleF b) =>
            MathF.Abs(a.X - b.X) < 1e-5f && MathF.Abs(a.Y - b.Y) < 1e-5f && MathF.Abs(a.Width - b.Width) < 1e-5f && MathF.Abs(a.Height - b.Height) < 1e-5f;

        /// <summary>
        /// Nearly equal rectangles must share a hash code, and hashing the floats could separate
        /// them, so one constant serves for all.
        /// </summary>
        public int GetHashCode(RectangleF r) => 0;
    }
}

/// <summary>
/// Checks text painted from font outlines by scanning the pixels of the result, so it relies on the
/// shapes of the shipped font's digits and not on a stored picture.
/// </summary>
public sealed class PaintedTextTests
{
    /// <summary>
    /// Loaded once and shared by the tests of this class, from the content folder beside the test
    /// program.
    /// </summary>
    private static readonly Font ShippedFont = Font.GetDefault(new ResourceStore(Path.Combine(AppContext.BaseDirectory, "content")));

    [Fact]
    public void A_digit_painted_from_the_font_outline_has_ink_in_its_strokes_and_none_in_its_hole()
    {
        var face = ShippedFont.Bold;
        var size = 100f;
        var p = new TexturePainter(100, 110).FillText(face, "0", new Vector2(10, 5), size, Color.White);
        var width = TexturePainter.MeasureText(face, "0", size).X;
        // The text position is the top of the line, and Ascent is a fraction of the font size, so
        // the baseline lies Ascent * size further down.
        var baseline = 5 + face.Ascent * size;

        var inked = new List<(int X, int Y)>();
        for (var y = 0; y < p.Height; y++)
        {
            for (var x = 0; x < p.Width; x++)
            {
                // Counts pixels more than half covered, which keeps faint edge pixels out of the
                // bounds worked out below.
                if (p.GetPixel(x, y).A > 0.5f) inked.Add((x, y));
            }
        }
        Assert.True(inked.Count > 500);
        // Everything lies in the character's cell, above the baseline.
        Assert.All(inked, i => Assert.InRange(i.X, 9, 10 + (int)width + 1));
        Assert.All(inked, i => Assert.True(i.Y <= baseline + 1));
        // The middle of the zero is its hole; left of it is the stroke.
        var top = inked.Min(i => i.Y);
        // The zero stands on the baseline, so halfway between its highest ink and the baseline is
        // the middle of its hole.
        var middleY = (top + (int)baseline) / 2;
        var middleX = (inked.Min(i => i.X) + inked.Max(i => i.X)) / 2;
        Assert.Equal(0f, p.GetPixel(middleX, middleY).A, 3);
        Assert.Contains(inked, i => i.Y == middleY && i.X < middleX);
        Assert.Contains(inked, i => i.Y == middleY && i.X > middleX);
    }

    [Fact]
    public void An_outlined_digit_has_the_outline_colour_around_the_letter_colour()
    {
        var face = ShippedFont.Bold;
        var p = new TexturePainter(120, 130).FillText(face, "1", new Vector2(20, 10), 100f, Color.White, 6f, Color.Black);
        var black = 0;
        var white = 0;
        for (var y = 0; y < p.Height; y++)
        {
            for (var x = 0; x < p.Width; x++)
            {
                var c = p.GetPixel(x, y);
                // Partly covered edge pixels are skipped. Opaque pixels where black and white mix
                // pass this line but fall between the two limits and are counted as neither.
                if (c.A < 0.99f) continue;
                if (c.R < 0.05f) black++;
                if (c.R > 0.95f) white++;
            }
        }
        Assert.True(white > 100);
        Assert.True(black > 100);
        // A space has no strokes, so its outline is an empty list of contours.
        Assert.Empty(ShippedFont.Regular.Outline(' ', 100f, Vector2.Zero));
    }
}
