/*
 * Drives the character at walls, corners and props through simulated pointer input and checks
 * after each frame that nothing has left the floor. The first test goes through the designed
 * levels with changing frame lengths, collects escapes instead of stopping at one, and also
 * demands that the runtime guard never had to step in. The second puts a crate and the character
 * outside by force to show what that guard does. Driver turns a target on the floor into pointer
 * moves, and Check holds the limits.
 */
using System.Numerics;
using Gobble.Engine;
using Gobble.Engine.Physics;
using Gobble.Levels;
using Xunit.Abstractions;

namespace Gobble.Tests.Gameplay;

/// <summary>The character, its body and every pushable prop stay on the floor inside the border, however hard they are driven.</summary>
public sealed class ContainmentTests(ITestOutputHelper output)
{
    /// <summary>
    /// Long frames move bodies further per step, which is where they could slip through a wall. A
    /// 60th of a second is listed twice, so it is drawn two times in five.
    /// </summary>
    private static readonly float[] FrameDurations = [1f / 144f, 1f / 60f, 1f / 60f, 1f / 30f, 1f / 15f];

    [Fact]
    public void Driven_flat_out_into_every_wall_corner_and_prop_of_every_level_nothing_ever_leaves_the_floor()
    {
        using var game = TestGame.Start(arguments: ["--level-time", "3600"]).StepUntilPlaying();
        var controller = game.ResolveIn<LevelController>("Game");
        var settings = game.Resolve<LevelSettings>();
        var progress = game.Resolve<PlayerProgressContainer>();
        // A fixed seed repeats the same draws of targets, durations and frame lengths, so an
        // escape can be looked into again.
        var random = new Random(20260101);
        var player = controller.player;
        var torso = player.Puppet.GetMuscle(PuppetPart.Torso)!.Transform;
        var escapes = new List<string>();

        for (var index = 0; index < settings.PregeneratedLevelsCount; index++)
        {
            // The index has to be set before the restart, which then builds that level.
            progress.Progress.SetSpecialLevelForDebug(index);
            controller.RestartLevel();
            game.StepFrames(2);
            var level = controller.CurrentLevel!;
            var floor = level.Floor!;
            var props = level.GetComponentsInChildren<Rigidbody>().Where(b => b.GetComponent<Obstacle>() != null).ToList();
            var targets = Targets(floor, props);
            var driver = new Driver(game, controller);
            // Measured in game time, so short frames mean more steps per level, not a shorter
            // drive.
            var end = game.Runtime.Time.TimeSinceStart + 16.0;
            while (game.Runtime.Time.TimeSinceStart < end)
            {
                game.Host.FrameDuration = FrameDurations[random.Next(FrameDurations.Length)];
                // Up to half a metre of scatter on both axes, so that repeated runs at one target
                // meet it at different angles.
                var target = targets[random.Next(targets.Count)] + new Vector3((float)random.NextDouble() - 0.5f, 0f, (float)random.NextDouble() - 0.5f);
                var ram = random.Next(3) == 0;
                driver.DriveAt(target, seconds: 0.8f + 2f * (float)random.NextDouble(), keepGoingPast: ram, check: () =>
                {
                    // The character's root must stay within the floor itself. The torso may lean
                    // 0.35 m past the edge, as a negative margin widens the area, and both it and
                    // the props may rise to 2.5 m.
                    Check(escapes, level.Name, "character", player.Transform.Position, floor, 1.0f, game.Frames);
                    Check(escapes, level.Name, "body", torso.Position, floor, 2.5f, game.Frames, margin: -0.35f);
                    foreach (var prop in props.Where(p => !p.IsDestroyed))
                        Check(escapes, level.Name, prop.Name, prop.WorldCenterOfMass, floor, 2.5f, game.Frames);
                });
                if (!level.CheckCompletedLevel()) continue;
                // A won level is made again: the driving goes on on a full floor.
                driver.LetGo();
                controller.RestartLevel();
                game.StepFrames(2);
                // The restart replaces the level, so level, floor and props must all be fetched
                // again; the old ones would have the checks watch objects no longer in play.
                level = controller.CurrentLevel!;
                floor = level.Floor!;
                props = level.GetComponentsInChildren<Rigidbody>().Where(b => b.GetComponent<Obstacle>() != null).ToList();
            }
            driver.LetGo();
        }
        // The text before " at " names level and culprit, so a crate that was outside for 90
        // frames gives one line with its count and first position.
        foreach (var group in escapes.GroupBy(e => e[..e.IndexOf(" at ", StringComparison.Ordinal)]))
            output.WriteLine($"{group.Count()} x {group.First()}");
        Assert.Empty(escapes.Take(20));
        // Nothing had to be put back or removed by the last guard either.
        Assert.DoesNotContain(game.Log.Lines, l => l.Message.Contains("left the floor", StringComparison.Ordinal));
        // 12 levels of 16 s at 30 frames a second make 5760 frames; fewer would mean that the loop
        // hardly drove and the empty list proves little.
        Assert.True(game.Frames > 12 * 16 * 30, $"only {game.Frames} frames were driven");
    }

    [Fact]
    public void What_still_leaves_the_floor_is_put_back_or_removed_and_logged_once()
    {
        using var game = TestGame.Start(app: TestLevels.Use(TestLevels.Settings(300f, """
            { "floor": [10, 20], "start": [0, -5], "food": [ { "kind": "apple", "at": [4, 8] } ],
              "props": [ { "kind": "crate", "at": [2, 0] }, { "kind": "cone", "at": [-2, 0] } ] }
            """))).StepUntilPlaying();
        var controller = game.ResolveIn<LevelController>("Game");
        var player = controller.player;
        var floor = controller.CurrentLevel!.Floor!;
        var crate = controller.CurrentLevel.GetComponentsInChildren<Obstacle>().Single(o => o.Name == "Crate");
        game.StepFrames(5);

        // Past the walls, on nothing: the crate falls into the void, the character stands in it.
        crate.rigidbody.IsKinematic = false;
        // The floor is 20 m long and ends at z = 10, so this is 6 m past it.
        crate.rigidbody.Position = new Vector3(0f, 0.5f, 16f);
        player.Puppet.Teleport(new Vector3(-9f, 0f, 3f), Quaternion.Identity, moveTarget: true);
        game.StepFrames(2);
        // Outside a second time, now on the other side and below the floor. The character must be
        // brought back again, but the error count below allows no second message for it.
        player.Puppet.Teleport(new Vector3(9f, -3f, -4f), Quaternion.Identity, moveTarget: true);
        game.StepFrames(30);

        Assert.True(crate.IsDestroyed);
        Assert.False(controller.CurrentLevel.GetComponentsInChildren<Obstacle>().Single().IsDestroyed);
        Assert.True(floor.Contains(player.Transform.Position, 0.9f), $"the character is at {player.Transform.Position}");
        Assert.InRange(player.Transform.Position.Y, -0.1f, 0.3f);
        var errors = game.Log.Lines.Where(l => l.Level == LogLevel.Error && l.Message.Contains("left the floor", StringComparison.Ordinal)).ToList();
        // One error for the crate and one for the character, which carries the position of its
        // first departure.
        Assert.Equal(2, errors.Count);
        Assert.Contains(errors, l => l.Message.Contains("the Crate left the floor", StringComparison.Ordinal));
        Assert.Contains(errors, l => l.Message.Contains("the character left the floor at (-9.00, 0.00, 3.00)", StringComparison.Ordinal));
    }

    /// <summary>
    /// Eight points 1 m outside the floor, at its corners and the middles of its sides, plus the
    /// places where the props stand. A 10 by 20 m floor centred on zero gives x of -6, 0 or 6 and z
    /// of -11, 0 or 11, without the centre itself.
    /// </summary>
    private static List<Vector3> Targets(LevelFloor floor, List<Rigidbody> props)
    {
        var h = floor.HalfSize;
        var c = floor.Center;
        var targets = new List<Vector3>();
        foreach (var x in new[] { -1f, 0f, 1f })
        {
            foreach (var z in new[] { -1f, 0f, 1f })
            {
                if (x != 0f || z != 0f) targets.Add(c + new Vector3(x * (h.X + 1f), 0f, z * (h.Y + 1f)));
            }
        }
        targets.AddRange(props.Select(p => p.Transform.Position));
        return targets;
    }

    private static void Check(List<string> escapes, string level, string what, Vector3 at, LevelFloor floor, float highest, long frame,
        float margin = 0f)
    {
        if (floor.Contains(at, margin) && at.Y < highest && at.Y > -0.3f) return;
        // Capped, because something stuck outside would add an entry in each frame.
        if (escapes.Count < 2000) escapes.Add($"{level}: {what} at {at} in frame {frame}");
    }

    /// <summary>Steers through the pointer as a player does, full strength towards a point of the floor.</summary>
    private sealed class Driver(TestGame game, LevelController controller)
    {
        /// <summary>
        /// The pointer stays down from one DriveAt to the next, so a change of target is a change
        /// of steering and not a new press.
        /// </summary>
        private bool _down;
        /// <summary>
        /// The point from which steering offsets are measured, in window pixels.
        /// </summary>
        private Vector2 _anchor;

        public void DriveAt(Vector3 target, float seconds, bool keepGoingPast, Action check)
        {
            var input = game.Host.Input;
            var screen = new Vector2(game.Runtime.Screen.Width, game.Runtime.Screen.Height);
            if (!_down)
            {
                _anchor = screen / 2f;
                input.Press(_anchor.X, _anchor.Y);
                input.MoveTo(_anchor.X, _anchor.Y - 20f);
                input.Wait();
                // The anchor follows the first 20 pixel move, so later offsets count from where
                // the pointer then is.
                _anchor.Y -= 20f;
                _down = true;
            }
            var steer = game.Scene("Game")!.FindObjectOfType<InputControll>()!;
            var end = game.Runtime.Time.TimeSinceStart + seconds;
            Vector2? fixedHeading = null;
            while (game.Runtime.Time.TimeSinceStart < end)
            {
                var at = controller.player.Transform.Position;
                var to = new Vector2(target.X - at.X, target.Z - at.Z);
                // When ramming, the heading is frozen once the target is less than 1 m away, and
                // the character runs on through it; otherwise it would turn back and circle the
                // point.
                if (keepGoingPast && (fixedHeading != null || to.Length() < 1f)) fixedHeading ??= to;
                var heading = fixedHeading ?? to;
                // Standing exactly on the target would make the next line divide by zero.
                if (heading.LengthSquared() < 1e-6f) heading = Vector2.UnitY;
                // Scales the larger axis to 1, so (3, 4) becomes (0.75, 1): full strength in any
                // direction.
                var full = heading / MathF.Max(MathF.Abs(heading.X), MathF.Abs(heading.Y));
                // Goes 30% beyond the full stroke to stay at the limit. The y sign flips because
                // window pixels count downwards while z grows up the screen.
                var offset = new Vector2(full.X * steer.xOffset * screen.X, -full.Y * steer.yOffset * screen.Y) * 1.3f;
                input.MoveTo(_anchor.X + offset.X, _anchor.Y + offset.Y);
                input.Wait();
                game.StepFrames(1);
                check();
            }
        }

        public void LetGo()
        {
            // Does nothing when the pointer is already up, so it can be called after a win and
            // again at the end of a level.
            if (!_down) return;
            game.Host.Input.Release();
            game.StepFrames(2);
            _down = false;
        }
    }
}
