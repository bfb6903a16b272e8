/*
 * Checks how a camera converts between world points, screen pixels and rays, what it counts as
 * visible, and which camera and light the graphics registry treats as main. Each test starts its
 * own engine, whose window measures 540 × 960, and most place their cameras through one shared
 * helper. Pixel y grows downwards, and the Z of a screen point carries its depth in front of the
 * camera, which is what lets a pixel be turned back into a world point. Vector comparisons go
 * through the tolerance helper in MeshTests.
 */
using System.Numerics;
using Gobble.Engine.Rendering;

namespace Gobble.Engine.Tests.Rendering;

public sealed class CameraTests
{
    /// <summary>A camera behind and above the origin looking along +Z and down, like the game's.</summary>
    private static Camera GameCamera(TestEngine engine, float pitch = 30f)
    {
        var go = new GameObject("Camera", engine.Scene);
        go.Transform.Position = new Vector3(0f, 6f, -8f);
        go.Transform.Rotation = Rotation.Euler(pitch, 0f, 0f);
        return go.AddComponent<Camera>();
    }

    [Fact]
    public void The_view_is_mirrored_so_world_right_is_screen_right_and_world_forward_is_screen_up()
    {
        using var engine = TestEngine.Start();
        var camera = GameCamera(engine);
        // A pitch of 30° gives a forward of about (0, −0.5, 0.87), so this point is near (0, 1,
        // 0.66). Being on the view axis, it must land in the window's centre, (270, 480), at depth
        // 10.
        var centre = camera.Transform.Position + camera.Transform.Forward * 10f;

        var middle = camera.WorldToScreenPoint(centre);
        var right = camera.WorldToScreenPoint(centre + Vector3.UnitX);
        var farther = camera.WorldToScreenPoint(centre + Vector3.UnitZ);
        var up = camera.WorldToScreenPoint(centre + Vector3.UnitY);

        Assert.Equal(270f, middle.X, 2);
        Assert.Equal(480f, middle.Y, 2);
        Assert.Equal(10f, middle.Z, 3);
        Assert.True(right.X > middle.X + 10f, $"+X should be to the right: {right} vs {middle}");
        // Pitch turns the camera about the X axis, so a step along +X changes neither height on
        // screen nor depth.
        Assert.Equal(middle.Y, right.Y, 1);
        Assert.True(farther.Y < middle.Y - 5f, $"+Z should be up the screen: {farther} vs {middle}");
        Assert.True(up.Y < middle.Y - 5f);
    }

    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(3f, 0.5f, 4f)]
    [InlineData(-2f, 1f, 10f)]
    [InlineData(1.5f, -0.5f, -2f)]
    public void World_to_screen_and_back_returns_the_same_point(float x, float y, float z)
    {
        using var engine = TestEngine.Start();
        var camera = GameCamera(engine);
        var world = new Vector3(x, y, z);

        // The depth in Z has to be passed back unchanged: a pixel alone stands for a whole line of
        // world points.
        var screen = camera.WorldToScreenPoint(world);
        var back = camera.ScreenToWorldPoint(screen);

        MeshTests.AssertClose(world, back, $"{world} via {screen}", 1e-3f);
    }

    [Fact]
    public void A_camera_drawing_into_part_of_the_window_frames_that_part_alone()
    {
        using var engine = TestEngine.Start();
        var whole = GameCamera(engine);
        var part = GameCamera(engine);
        // The lower three quarters of the 540 × 960 window: 540 × 720 from y = 240.
        part.Rect = new RectangleF(0f, 0.25f, 1f, 0.75f);
        var centre = part.Transform.Position + part.Transform.Forward * 10f;

        // The rectangle is given as fractions of the window: y = 0.25 × 960 = 240 and height =
        // 0.75 × 960 = 720. The view axis then meets the middle of that part, y = 240 + 720 / 2 =
        // 600.
        Assert.Equal(new RectangleF(0f, 240f, 540f, 720f), part.PixelRect);
        Assert.Equal(540f / 720f, part.Aspect, 4);
        Assert.False(part.CoversTarget);
        Assert.True(whole.CoversTarget);
        var middle = part.WorldToScreenPoint(centre);
        Assert.Equal(270f, middle.X, 2);
        Assert.Equal(600f, middle.Y, 2);
        var aside = new Vector3(2f, 0f, 3f);
        var s = part.WorldToScreenPoint(aside);
        MeshTests.AssertClose(aside, part.ScreenToWorldPoint(s), "back from the part's pixels", 1e-3f);
        var ray = part.ScreenPointToRay(new Vector2(s.X, s.Y));
        // With a unit direction, the length of this cross product is the point's distance from the
        // ray's line, so a value near zero means the ray runs through it.
        Assert.True(Vector3.Cross(ray.Direction, aside - ray.Origin).Length() < 1e-3f);
    }

    [Fact]
    public void A_ray_through_a_projected_point_passes_through_that_point()
    {
        using var engine = TestEngine.Start();
        var camera = GameCamera(engine, pitch: 40f);
        var target = new Vector3(2f, 0f, 3f);
        var screen = camera.WorldToScreenPoint(target);

        var ray = camera.ScreenPointToRay(new Vector2(screen.X, screen.Y));

        // The target was chosen with y = 0, so the ray's hit on the ground plane has to be the
        // target itself and no depth is needed to recover it.
        Assert.True(ray.IntersectHorizontalPlane(0f, out var hit));
        MeshTests.AssertClose(target, hit, "ground hit", 1e-3f);
        MeshTests.AssertClose(Vector3.Normalize(target - camera.Transform.Position), ray.Direction, "direction", 1e-4f);
    }

    [Fact]
    public void Screen_corners_match_the_field_of_view_and_the_aspect()
    {
        using var engine = TestEngine.Start();
        var go = new GameObject("Camera", engine.Scene);
        var camera = go.AddComponent<Camera>();
        // The angle is the vertical one: half of 90° gives a half height of 1 at depth 1, and the
        // half width is that times the aspect, 540 / 960 = 0.5625.
        camera.FieldOfView = 90f;
        var aspect = 540f / 960f;

        // Looking along +Z from the origin: at depth 1 the top edge is at y = tan(45°) = 1.
        var topRight = camera.ScreenToWorldPoint(new Vector3(540f, 0f, 1f));
        MeshTests.AssertClose(new Vector3(aspect, 1f, 1f), topRight, "top right");
        var bottomLeft = camera.ScreenToWorldPoint(new Vector3(0f, 960f, 1f));
        MeshTests.AssertClose(new Vector3(-aspect, -1f, 1f), bottomLeft, "bottom left");
    }

    [Fact]
    public void Conversions_follow_the_screen_size_and_a_target_texture_size()
    {
        using var engine = TestEngine.Start();
        var camera = GameCamera(engine);
        var point = new Vector3(1f, 0f, 2f);
        var before = camera.WorldToScreenPoint(point);

        // Both sides double, so the aspect and the projection stay as they were and each pixel
        // coordinate doubles too.
        engine.Runtime.Screen.SetSize(1080, 1920);
        var after = camera.WorldToScreenPoint(point);
        Assert.Equal(before.X * 2f, after.X, 2);
        Assert.Equal(before.Y * 2f, after.Y, 2);

        // A target texture replaces the screen as the source of size: the axis now lands at 256 /
        // 2 = 128, and the aspect becomes 1 although the screen is still 1080 × 1920.
        camera.TargetTexture = new RenderTexture(256, 256);
        var inTexture = camera.WorldToScreenPoint(camera.Transform.Position + camera.Transform.Forward * 3f);
        Assert.Equal(128f, inTexture.X, 2);
        Assert.Equal(128f, inTexture.Y, 2);
        Assert.Equal(1f, camera.Aspect);
    }

    [Fact]
    public void Points_behind_the_camera_have_negative_depth_and_visibility_follows_the_view_volume()
    {
        using var engine = TestEngine.Start();
        var camera = GameCamera(engine);
        camera.FarClipPlane = 50f;

        // Twelve units straight back from the camera gives a depth of −12 × cos 30°, about −10.4.
        Assert.True(camera.WorldToScreenPoint(new Vector3(0f, 6f, -20f)).Z < 0f);
        Assert.True(camera.IsVisible(new Vector3(0f, 0f, 2f), 0.5f));
        Assert.False(camera.IsVisible(new Vector3(0f, 6f, -20f), 0.5f));
        Assert.False(camera.IsVisible(new Vector3(40f, 0f, 2f), 0.5f));
        // About 183 units deep, so a radius of 1 cannot bring it back within the far plane at 50.
        Assert.False(camera.IsVisible(new Vector3(0f, 0f, 200f), 1f));
        // Just outside the left edge, but big enough to reach into view.
        var edge = camera.ScreenToWorldPoint(new Vector3(-30f, 480f, 10f));
        Assert.False(camera.IsVisible(edge, 0.1f));
        Assert.True(camera.IsVisible(edge, 2f));
    }

    [Fact]
    public void The_main_camera_is_the_lowest_depth_screen_camera_and_lists_follow_activation()
    {
        using var engine = TestEngine.Start();
        var graphics = engine.Runtime.Graphics;
        var back = GameCamera(engine);
        back.Depth = 5f;
        var front = GameCamera(engine);
        front.Depth = -1f;
        var preview = GameCamera(engine);
        // The preview has the lowest depth of the three, yet must not become the main camera
        // because it draws into a texture.
        preview.Depth = -10f;
        preview.TargetTexture = new RenderTexture(64, 64);

        Assert.Same(front, graphics.MainCamera);
        front.GameObject.SetActive(false);
        Assert.Same(back, graphics.MainCamera);
        GameObject.Destroy(back.GameObject);
        // The destroyed camera is looked for again after a frame has run, not straight after
        // Destroy.
        engine.StepFrames(1);
        Assert.Null(graphics.MainCamera);
        // The list, unlike the main camera, does include cameras that draw into a texture.
        Assert.Equal([preview], graphics.Cameras);

        // The dim light is created first, so picking the first light instead of the brightest
        // would fail.
        var dim = new GameObject("Dim", engine.Scene).AddComponent<Light>();
        dim.Intensity = 0.3f;
        var bright = new GameObject("Bright", engine.Scene).AddComponent<Light>();
        bright.Intensity = 1.2f;
        Assert.Same(bright, graphics.MainLight);
    }
}
