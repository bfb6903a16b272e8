/*
 * Checks how canvas rectangles turn anchors, margins and window size into window pixels and back.
 * A test builds a UiTestKit, places rectangles under its root and compares hand-worked numbers
 * with the pixel corners that Corners reads. The expected values rest on a reference size of 1080
 * by 1920, so the kit's default 540 by 960 window has scale 0.5 and its pixels are half the canvas
 * units. Corners count y upward from the bottom of the window while projected camera points count
 * it downward, so the 3D tests flip y against the window height.
 */
using System.Numerics;
using Gobble.Engine.Ui;

namespace Gobble.Engine.Tests.Ui;

public sealed class CanvasLayoutTests
{
    /// <summary>
    /// The tolerance bounds the straight-line distance, so errors in X and Y count together. A NaN
    /// in either vector fails the check, because comparing with NaN gives false.
    /// </summary>
    private static void AssertNear(Vector2 expected, Vector2 actual, float tolerance = 0.01f)
    {
        Assert.True(Vector2.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");
    }

    /// <summary>
    /// Corner 0 is the lower left and corner 2 the upper right. These two describe the whole box
    /// only while the element is not rotated.
    /// </summary>
    private static (Vector2 Min, Vector2 Max) Corners(RectTransform rt)
    {
        var c = new Vector3[4];
        rt.GetWorldCorners(c);
        return (new Vector2(c[0].X, c[0].Y), new Vector2(c[2].X, c[2].Y));
    }

    /// <summary>
    /// Take w = width / 1080 and h = height / 1920. Expand uses the smaller ratio, Shrink the
    /// larger, and MatchWidthOrHeight moves from w at 0 to h at 1. For 1920 by 1080, w is 1.7778
    /// and h is 0.5625; a match of 0.5 gives 1, the geometric mean, where a plain average would
    /// give 1.17. Rows ending in true turn the reference for a wide window, so 1280 by 720 gives
    /// 1280 / 1920 = 0.6667, while tall windows keep it upright.
    /// </summary>
    [Theory]
    [InlineData(540, 960, CanvasScaler.ScreenMatchMode.Expand, 0f, 0.5f)]
    [InlineData(1080, 1920, CanvasScaler.ScreenMatchMode.Expand, 0f, 1f)]
    [InlineData(1080, 2400, CanvasScaler.ScreenMatchMode.Expand, 0f, 1f)]
    [InlineData(1920, 1080, CanvasScaler.ScreenMatchMode.Expand, 0f, 0.5625f)]
    [InlineData(1920, 1080, CanvasScaler.ScreenMatchMode.Shrink, 0f, 1.77778f)]
    [InlineData(1920, 1080, CanvasScaler.ScreenMatchMode.MatchWidthOrHeight, 0f, 1.77778f)]
    [InlineData(1920, 1080, CanvasScaler.ScreenMatchMode.MatchWidthOrHeight, 1f, 0.5625f)]
    [InlineData(1920, 1080, CanvasScaler.ScreenMatchMode.MatchWidthOrHeight, 0.5f, 1f)]
    [InlineData(1280, 720, CanvasScaler.ScreenMatchMode.Expand, 0f, 0.666667f, true)]
    [InlineData(540, 960, CanvasScaler.ScreenMatchMode.Expand, 0f, 0.5f, true)]
    [InlineData(400, 900, CanvasScaler.ScreenMatchMode.Expand, 0f, 0.370370f, true)]
    public void The_scaler_turns_the_window_into_canvas_units_by_its_match_mode(int width, int height, CanvasScaler.ScreenMatchMode mode,
        float match, float expectedScale, bool turnsWithTheWindow = false)
    {
        using var kit = new UiTestKit(width, height);
        var scaler = kit.Canvas.GetComponent<CanvasScaler>()!;
        scaler.MatchMode = mode;
        scaler.MatchWidthOrHeight = match;
        scaler.MatchOrientation = turnsWithTheWindow;

        Assert.Equal(expectedScale, kit.Canvas.ScaleFactor, 4);
        // Dividing by a rounded expectedScale leaves a small error at this size, hence the looser
        // tolerance.
        AssertNear(new Vector2(width, height) / expectedScale, kit.Canvas.RectTransform.Size, 0.05f);
        var (min, max) = Corners(kit.Canvas.RectTransform);
        // Whatever the scale, the root canvas covers the window exactly in pixels; only its size
        // in canvas units changes.
        AssertNear(Vector2.Zero, min);
        AssertNear(new Vector2(width, height), max);
    }

    /// <summary>
    /// Margins and size are multiplied by the scale. At 1920 by 1080 it is 0.5625, so the right
    /// margin of 20 becomes 11.25 and maxX is 1920 - 11.25 = 1908.75; the width of 200 becomes
    /// 112.5, which puts minX at 1796.25.
    /// </summary>
    [Theory]
    [InlineData(540, 960, 430f, 895f, 530f, 945f)]
    [InlineData(1080, 1920, 860f, 1790f, 1060f, 1890f)]
    [InlineData(1920, 1080, 1796.25f, 1006.875f, 1908.75f, 1063.125f)]
    public void An_element_anchored_to_the_top_right_keeps_its_margins_in_canvas_units(int width, int height,
        float minX, float minY, float maxX, float maxY)
    {
        using var kit = new UiTestKit(width, height);
        var rt = UiBuilder.CreateRect(kit.Root, "Badge");
        // The point (1, 1) acts as anchor and pivot at once, so the offset runs from the parent's
        // top right corner to the element's own top right corner.
        rt.Place(new Vector2(1, 1), new Vector2(-20, -30), new Vector2(200, 100));

        var (min, max) = Corners(rt);
        AssertNear(new Vector2(minX, minY), min);
        AssertNear(new Vector2(maxX, maxY), max);
        AssertNear(new Vector2(-20, -30), rt.AnchoredPosition);
    }

    [Fact]
    public void A_stretched_element_keeps_its_margins_and_its_pivot_decides_where_its_position_points()
    {
        using var kit = new UiTestKit();
        var rt = UiBuilder.CreateRect(kit.Root, "Panel");
        rt.Pivot = new Vector2(0, 1);
        rt.Stretch(left: 10, bottom: 20, right: 30, top: 40);

        var (min, max) = Corners(rt);
        AssertNear(new Vector2(5, 10), min);
        AssertNear(new Vector2(525, 940), max);
        // The anchored position is OffsetMin + SizeDelta * Pivot: x = 10 - 40 * 0 and y = 20 - 60
        // * 1 = -40. Another pivot would give another position for the same rectangle.
        AssertNear(new Vector2(10, -40), rt.AnchoredPosition);
        // With stretched anchors SizeDelta is the difference to the parent's size, here minus the
        // sum of the margins, so 1080 - 40 = 1040 is the real width.
        AssertNear(new Vector2(-40, -60), rt.SizeDelta);
        AssertNear(new Vector2(1040, 1860), rt.Size);
        AssertNear(new Vector2(10, 20), rt.OffsetMin);
        AssertNear(new Vector2(-30, -40), rt.OffsetMax);
    }

    [Fact]
    public void Resizing_the_window_lays_the_canvas_and_its_children_out_again()
    {
        using var kit = new UiTestKit();
        var bottomHalf = UiBuilder.CreateRect(kit.Root, "Bottom");
        // Anchors from (0, 0) to (1, 0.5) with no offset and no size delta make the rectangle
        // exactly the lower half of its parent.
        bottomHalf.Set(Vector2.Zero, new Vector2(1, 0.5f), new Vector2(0.5f), Vector2.Zero, Vector2.Zero);
        var corner = UiBuilder.CreateRect(bottomHalf, "Corner");
        corner.Place(new Vector2(1, 1), Vector2.Zero, new Vector2(100, 100));
        AssertNear(new Vector2(540, 480), Corners(bottomHalf).Max);

        kit.Runtime.Screen.SetSize(1920, 1080);

        Assert.Equal(0.5625f, kit.Canvas.ScaleFactor, 4);
        var (min, max) = Corners(bottomHalf);
        AssertNear(Vector2.Zero, min);
        AssertNear(new Vector2(1920, 540), max);
        AssertNear(new Vector2(1920, 540), Corners(corner).Max);
        // The scale falls to min(1920 / 1080, 1080 / 1920) = 0.5625, so the 100 unit square now
        // measures 56.25 pixels. It hangs on a nested parent, which shows that the new layout
        // reaches grandchildren.
        AssertNear(new Vector2(1920 - 56.25f, 540 - 56.25f), Corners(corner).Min);
    }

    [Fact]
    public void Moving_an_element_by_its_world_position_moves_its_anchored_position_which_then_survives_a_resize()
    {
        using var kit = new UiTestKit();
        var rt = UiBuilder.CreateRect(kit.Root, "Coin");
        rt.Place(Vector2.Zero, Vector2.Zero, new Vector2(50, 50));

        rt.Position = new Vector3(100, 200, 0);

        // World positions are window pixels, so at scale 0.5 the pixel (100, 200) is stored as
        // (200, 400) canvas units. At scale 1 after the resize the same units give the pixel (200,
        // 400).
        AssertNear(new Vector2(200, 400), rt.AnchoredPosition);
        kit.Runtime.Screen.SetSize(1080, 1920);
        AssertNear(new Vector2(200, 400), new Vector2(rt.Position.X, rt.Position.Y));
    }

    [Fact]
    public void Width_set_with_current_anchors_changes_only_the_size_delta()
    {
        using var kit = new UiTestKit();
        var rt = UiBuilder.CreateRect(kit.Root, "Bar");
        rt.Set(new Vector2(0, 0.5f), new Vector2(1, 0.5f), new Vector2(0, 0.5f), new Vector2(40, 0), new Vector2(0, 80));

        rt.SetSizeWithCurrentAnchors(RectTransform.Axis.Horizontal, 500);

        // The horizontal anchors span the whole parent, so a width of 500 needs a delta of 500 -
        // 1080 = -580.
        AssertNear(new Vector2(-580, 80), rt.SizeDelta);
        AssertNear(new Vector2(500, 80), rt.Size);
        Assert.Equal(new Vector2(0, 0.5f), rt.AnchorMin);
        // The pivot is on the left edge, so that edge stays at 40 units, or 20 pixels, while the
        // width changes.
        Assert.Equal(20f, Corners(rt).Min.X, 3);
    }

    [Fact]
    public void A_copy_of_a_template_keeps_its_anchored_placement_under_its_new_parent()
    {
        using var kit = new UiTestKit();
        // The template has no parent, so its anchors first get a rectangle to refer to when the
        // copy is put under the root.
        var template = GameObject.Create<RectTransform>("CoinTemplate");
        var trt = (RectTransform)template.Transform;
        trt.Place(new Vector2(1, 0), new Vector2(-50, 60), new Vector2(100, 120));

        var copy = (RectTransform)GameObject.Instantiate(template, kit.Root).Transform;

        AssertNear(new Vector2(-50, 60), copy.AnchoredPosition);
        AssertNear(new Vector2(100, 120), copy.Size);
        var (min, max) = Corners(copy);
        // The anchor and pivot are at the bottom right: the right edge lies at 1080 - 50 = 1030
        // units and the left one 100 further in, at 930. Both are halved to pixels.
        AssertNear(new Vector2((1080 - 150) * 0.5f, 30), min);
        AssertNear(new Vector2((1080 - 50) * 0.5f, 90), max);
    }

    [Fact]
    public void A_3D_point_is_converted_to_the_canvas_through_the_cameras_projection()
    {
        using var kit = new UiTestKit();
        // A stand-in camera: 10 window pixels per world unit around the window's centre, +Z up the screen.
        Vector2 Project(Vector3 p) => new(270 + p.X * 10, 480 - p.Z * 10);
        var world = new Vector3(3, 0, 5);

        var screen = RectTransformUtility.WorldToScreenPoint(Project, world, kit.Runtime.Screen);
        var local = RectTransformUtility.WorldToLocalPointInRectangle(kit.Canvas.RectTransform, Project, world);
        var ui = RectTransformUtility.WorldToUiPosition(Project, world, kit.Runtime.Screen);

        AssertNear(new Vector2(300, 530), screen);
        // The projection gives the window pixel (300, 430), so the screen point is (300, 960 - 430
        // = 530). Local points start at the canvas centre: (300 - 270, 530 - 480) / 0.5 = (60,
        // 100).
        AssertNear(new Vector2(60, 100), local);
        AssertNear(new Vector2(60, 100), kit.Canvas.ScreenToCanvasPoint(screen));
        AssertNear(screen, kit.Canvas.CanvasToScreenPoint(local));
        // An element put at the UI position lies over the point.
        var marker = UiBuilder.CreateRect(kit.Root, "Marker");
        marker.Position = ui;
        Assert.True(RectTransformUtility.RectangleContainsScreenPoint(marker, screen));
        Assert.Equal(new Vector2(300, 430), RectTransformUtility.ScreenToWindowPixel(screen, kit.Runtime.Screen.Height));
    }

    [Fact]
    public void A_3D_point_is_converted_through_a_camera_whose_projection_counts_pixels_from_the_top()
    {
        using var kit = new UiTestKit();
        var eye = new GameObject("Camera", kit.Engine.Scene);
        eye.Transform.Position = new Vector3(0, 0, -10);
        var camera = eye.AddComponent<Gobble.Engine.Rendering.Camera>();
        var above = new Vector3(0, 2, 0);

        var window = camera.WorldToScreenPoint(above);
        var screen = RectTransformUtility.WorldToScreenPoint(camera, above);

        AssertNear(new Vector2(270, 480), RectTransformUtility.WorldToScreenPoint(camera, Vector3.Zero), 0.05f);
        // The camera counts pixels from the top, so a point above the centre has a window Y below
        // 480, and its screen Y, 960 minus that, is above 480.
        Assert.True(window.Y < 480f);
        AssertNear(new Vector2(window.X, 960 - window.Y), screen, 0.01f);
        Assert.True(screen.Y > 480f);
        AssertNear(screen, new Vector2(RectTransformUtility.WorldToUiPosition(camera, above).X, RectTransformUtility.WorldToUiPosition(camera, above).Y));
    }

    [Fact]
    public void A_vertical_layout_group_stacks_rows_from_the_top_and_its_fitter_grows_the_content()
    {
        using var kit = new UiTestKit(1080, 1920);
        var scroll = UiBuilder.CreateScrollView(kit.Root, "List");
        scroll.GetComponent<Image>()!.RectTransform.Place(new Vector2(0.5f), Vector2.Zero, new Vector2(600, 400));
        var rows = new List<RectTransform>();
        for (var i = 0; i < 3; i++)
        {
            var row = UiBuilder.CreateRect(scroll.Content!, "Row" + i);
            row.SizeDelta = new Vector2(100, 150);
            rows.Add(row);
        }

        // Forces the layout pass now, so the sizes can be read without stepping a frame.
        Canvas.ForceUpdateCanvases(kit.Runtime);

        // Three rows of 150 with two gaps of 16 make 482, more than the 400 high view. The rows'
        // own width of 100 gives way to the full 600.
        Assert.Equal(150 * 3 + 16 * 2, scroll.Content!.Size.Y, 3);
        Assert.Equal(600f, rows[0].Size.X, 3);
        var top = Corners(scroll.Viewport).Max.Y;
        Assert.Equal(top, Corners(rows[0]).Max.Y, 3);
        // One row and one gap take 166 units, which are pixels here because the scale is 1.
        Assert.Equal(top - 150 - 16, Corners(rows[1]).Max.Y, 3);
        Assert.Equal(top - 2 * (150 + 16), Corners(rows[2]).Max.Y, 3);
    }
}
