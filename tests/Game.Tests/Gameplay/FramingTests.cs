using System.Numerics;
using Gobble.Art;
using Gobble.Engine.Physics;
using Gobble.Engine.Rendering;
using Gobble.Engine.Ui;
using Xunit.Abstractions;

namespace Gobble.Tests.Gameplay;

/// <summary>How the camera frames the level at every window shape: the character in the safe frame, the HUD off the field, the view on the level.</summary>
public sealed class FramingTests(ITestOutputHelper output)
{
    /// <summary>How far beyond the floor's ends (past the border) the view may reach when the floor is longer than the view.</summary>
    private const float END_TOLERANCE = 0.35f;

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1080, 1920)]
    [InlineData(1280, 720)]
    [InlineData(400, 900)]
    public void Through_a_long_autoplay_the_character_stays_in_the_safe_frame_the_hud_keeps_off_the_field_and_the_view_keeps_to_the_level(
        int width, int height)
    {
        using var game = TestGame.Start(arguments: ["--autoplay", "--level", "3"]).StepUntilPlaying();
        game.Runtime.Screen.SetSize(width, height);
        var follow = game.Scene("Game")!.FindObjectOfType<CameraController>()!;
        var camera = follow.view!;
        var controller = game.Level();
        var band = game.Scene("Ui")!.FindObjectOfType<HudBand>()!;
        var widgets = new[] { game.View<LevelBarView>().Transform, game.View<GameScreenWindowView>().levelTimerText!.Transform.Parent!,
            game.View<MainScreenWindowView>().settingsButton!.Transform };
        var levels = new HashSet<Level>();
        var framed = 0;
        var worstOutside = 0f;
        Level? previousLevel = null;
        var previousRig = Vector3.Zero;
        var previousFrame = -2;

        for (var frame = 0; frame < 60 * 75; frame++)
        {
            game.StepFrames(1);
            var level = controller.CurrentLevel;
            // Framed once the camera has settled on the resized window.
            if (frame < 60 || level?.Floor is not { } floor || follow.IsLooking || !game.IsOnTop<GameScreenWindowController>()) continue;
            levels.Add(level);
            framed++;
            var view = camera.PixelRect;

            // No jumps: within a level the rig glides (the character's top speed is a tenth of a metre a frame).
            var step = Vector3.Distance(previousRig, follow.Transform.Position);
            if (level == previousLevel && previousFrame == frame - 1) Assert.True(step < 0.5f, $"frame {frame}: the camera jumped {step} m");
            (previousLevel, previousRig, previousFrame) = (level, follow.Transform.Position, frame);

            // The HUD's widgets lie in its band, and the camera draws below the band only.
            Assert.InRange(view.Y, band.Bottom - 0.5f, band.Bottom + 0.5f);
            foreach (var widget in widgets)
            {
                if (!widget.GameObject.ActiveInHierarchy) continue;
                var bounds = ((RectTransform)widget).WorldBounds();
                Assert.True(height - bounds.Y <= band.Bottom + 0.5f, $"{widget.Name} reaches {height - bounds.Y} px down, the band {band.Bottom}");
            }

            // The character (its body, as drawn) inside the safe frame.
            var body = camera.WorldToScreenPoint(controller.player.Puppet.GetMuscle(PuppetPart.Torso)!.Transform.Position);
            var column = (body.X - view.X) / view.Width * 2f - 1f;
            var row = 1f - (body.Y - view.Y) / view.Height * 2f;
            Assert.True(MathF.Abs(column) <= follow.safeFrame.X + 0.03f && MathF.Abs(row) <= follow.safeFrame.Y + 0.08f,
                $"frame {frame}: the character at view ({column:0.00}, {row:0.00}) of {level.Name}, at {controller.player.Transform.Position}, rig {follow.Transform.Position} h {follow.Height}");

            // Everything seen is the level: its floor, border or surroundings, never the flat background beyond them.
            var outside = 0;
            var samples = 0;
            for (var y = 0; y <= 10; y++)
            {
                for (var x = 0; x <= 6; x++)
                {
                    var ground = Ground(camera, new Vector2(view.X + view.Width * x / 6f, view.Y + view.Height * y / 10f));
                    samples++;
                    Assert.True(floor.Contains(ground, -(floor.border + LevelSurroundings.APRON)), $"frame {frame}: the view shows {ground}, past the surroundings");
                    if (!floor.Contains(ground, -floor.border - 2f)) outside++;
                }
            }
            worstOutside = MathF.Max(worstOutside, outside / (float)samples);

            // Held to the floor's ends: where the floor is longer than the view, the view reaches past an end by no
            // more than its margin.
            var near = Ground(camera, new Vector2(view.X + view.Width / 2f, view.YMax - 1f)).Z;
            var far = Ground(camera, new Vector2(view.X + view.Width / 2f, view.Y + 1f)).Z;
            var ends = floor.HalfSize.Y + floor.border + follow.endMargin + END_TOLERANCE;
            var longer = 2f * (floor.HalfSize.Y + floor.border + follow.endMargin) > far - near;
            if (longer) Assert.True(near >= floor.Center.Z - ends && far <= floor.Center.Z + ends, $"frame {frame}: the view runs from z {near} to {far} over {level.Name}");
        }

        output.WriteLine($"{width} x {height}: {framed} framed frames over {levels.Count} levels; at most {worstOutside:P0} of the view beyond 2 m past the border");
        Assert.True(levels.Count >= 2, $"only {levels.Count} level was played");
        Assert.True(framed > 60 * 30, $"only {framed} frames of play");
    }

    [Fact]
    public void A_new_level_opens_with_the_whole_floor_in_view_then_settles_on_the_character_sooner_when_the_player_drags()
    {
        using var game = TestGame.Start(arguments: ["--level", "12"]).StepUntilPlaying();
        var follow = game.Scene("Game")!.FindObjectOfType<CameraController>()!;
        var camera = follow.view!;
        var controller = game.Level();

        controller.CreateLevel();
        game.StepFrames(1);
        var floor = controller.CurrentLevel!.Floor!;
        Assert.True(follow.IsLooking);
        var view = camera.PixelRect;
        foreach (var (x, z) in new[] { (-1f, -1f), (1f, -1f), (-1f, 1f), (1f, 1f) })
        {
            var corner = floor.Center + new Vector3(x * floor.HalfSize.X, 0f, z * floor.HalfSize.Y);
            var s = camera.WorldToScreenPoint(corner);
            Assert.True(view.Contains(new Vector2(s.X, s.Y)), $"the floor's corner {corner} shows at {s}, outside {view}");
        }
        var overview = follow.Height;
        game.StepSeconds(follow.lookHold + follow.lookTime + 0.1f);
        Assert.False(follow.IsLooking);
        Assert.True(follow.Height < overview - 1f, $"the camera stayed at {follow.Height} m");

        // Again, with a drag straight away: the look hurries to its end.
        controller.CreateLevel();
        game.StepFrames(1);
        game.Drag();
        game.StepSeconds((follow.lookHold + follow.lookTime) / 2.5f);
        Assert.False(follow.IsLooking);
    }

    [Fact]
    public void Food_out_of_view_is_pointed_at_from_the_edge_of_the_field_until_it_comes_into_view()
    {
        using var game = TestGame.Start(arguments: ["--level", "12"]).StepUntilPlaying();
        game.Runtime.Screen.SetSize(1280, 720);
        var controller = game.Level();
        game.Drag();
        game.StepSeconds(2.5f);
        var pointer = game.Scene("Ui")!.FindObjectOfType<FoodPointer>()!;
        var camera = game.Runtime.Graphics.MainCamera!;
        var level = controller.CurrentLevel!;
        // Every item but one eaten; the last one far up the floor, out of the view.
        var last = level.AllItems.OrderByDescending(i => i.Transform.Position.Z).First();
        foreach (var item in level.AllItems.Where(i => i != last).ToList()) item.Move(controller.player.Transform);
        game.StepFrames(2);
        last.Transform.Position = new Vector3(6f, 0f, 14.5f);
        controller.player.Puppet.Teleport(new Vector3(-6f, 0f, -13f), Quaternion.Identity, moveTarget: true);
        game.StepFrames(30);

        Assert.Same(last, pointer.Target);
        var view = camera.PixelRect;
        var marker = pointer.marker!.WorldBounds();
        var centre = new Vector2(marker.X + marker.Width / 2f, game.Runtime.Screen.Height - marker.Y - marker.Height / 2f);
        Assert.True(view.Contains(centre), $"the marker at {centre} is off the field {view}");
        // At the top edge, to the right of the middle: where the food lies from here.
        Assert.True(centre.Y < view.Y + pointer.inset + 2f, $"the marker at {centre}");
        Assert.True(centre.X > view.X + view.Width / 2f, $"the marker at {centre}");
        Assert.Equal(Gobble.Art.FoodIcons.Icon(last.kind), pointer.icon!.Sprite);

        controller.player.Puppet.Teleport(new Vector3(6f, 0f, 8f), Quaternion.Identity, moveTarget: true);
        game.StepSeconds(1.5f);
        Assert.Null(pointer.Target);
    }

    private static Vector3 Ground(Camera camera, Vector2 pixel)
    {
        var ray = camera.ScreenPointToRay(pixel);
        var t = -ray.Origin.Y / MathF.Min(ray.Direction.Y, -1e-4f);
        return ray.Origin + ray.Direction * t;
    }
}
