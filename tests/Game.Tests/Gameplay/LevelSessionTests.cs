/*
 * Plays single attempts in a headless game and checks what the player, the timer, the saved
 * progress and the analytics make of them. Most tests start a game, wait until a level is playable
 * and wrap it in a session, which offers a held drag, a release, direct eating and a wait for the
 * time to run out. An attempt begins with a drag, so eating or waiting for a loss comes after one.
 * It ends when all food is eaten or the timer runs out, and then the controller continues,
 * restarts or moves on.
 */
using System.Numerics;
using Gobble.Engine;
using Gobble.Engine.Physics;
using Gobble.Engine.Rendering;
using Gobble.Platform.Haptics;

namespace Gobble.Tests.Gameplay;

/// <summary>One level's life in the whole game, headless: the first drag, a win, a loss, continue, restart, next.</summary>
public sealed class LevelSessionTests
{
    /// <summary>
    /// Controller and timer are looked up once, so the Game scene must be running before a session
    /// is made. Progress, level and player are read afresh at each use, because the controller can
    /// replace the level during a test.
    /// </summary>
    private sealed class Session(TestGame game)
    {
        public TestGame Game { get; } = game;
        public LevelController Controller { get; } = game.ResolveIn<LevelController>("Game");
        public LevelTimer Timer { get; } = game.ResolveIn<LevelTimer>("Game");
        public PlayerProgress Progress => Game.Resolve<PlayerProgressContainer>().Progress;
        public Level Level => Controller.CurrentLevel!;
        public Player Player => Controller.player;

        /// <summary>A finger down in the middle of the screen, dragged upwards and held.</summary>
        public void HoldDrag()
        {
            // Screen y grows downwards, so going from 600 to 500 moves the finger up. It stays
            // down, which keeps the character running until Release.
            Game.Host.Input.Drag(new Vector2(270f, 600f), new Vector2(270f, 500f), 6, release: false);
            Game.StepFrames(8);
        }

        public void Release()
        {
            Game.Host.Input.Release();
            Game.StepFrames(2);
        }

        /// <summary>The character eats <paramref name="count"/> food items of the live level (as a sweep would).</summary>
        public void Eat(int count)
        {
            // ToList fixes the choice before the first bite, since eating changes the flag the
            // filter reads. A count above what is left simply eats the rest.
            foreach (var item in Level.AllItems.Where(i => !i.IsEaten).Take(count).ToList()) Player.PlayerEatControll.Eat(item);
        }

        public void RunOutOfTime()
        {
            // Needs a started attempt, because the timer stands still before the first drag. The
            // bound of 2,400 frames is 40 seconds at 60 a second, above the game's limit of 30.
            var failed = false;
            Controller.OnLevelFailed += () => failed = true;
            Game.StepUntil(() => failed, maxFrames: 60 * 40);
        }
    }

    private static Session Start(Action<string>? beforeStart = null) =>
        new(TestGame.Start(beforeStart: beforeStart).StepUntilPlaying());

    [Fact]
    public void The_first_drag_starts_the_level_tracks_its_start_and_saves_the_attempt()
    {
        var s = Start();
        using var _ = s.Game;
        var started = 0;
        s.Controller.OnLevelStarted += () => started++;
        // Half a second without touching the screen shows that waiting alone starts nothing.
        s.Game.StepFrames(30);
        Assert.False(s.Timer.IsStarted);
        Assert.DoesNotContain("level_start", s.Game.Analytics.Names);

        s.HoldDrag();
        s.Release();
        // The second drag falls within the same attempt, so the counts below must stay at one.
        s.HoldDrag();

        Assert.Equal(1, started);
        Assert.True(s.Timer.IsStarted);
        Assert.Single(s.Game.Analytics.Names, n => n == "level_start");
        Assert.Equal(1, s.Progress.TotalAttemptsCount);
        Assert.Equal(1, s.Progress.LevelAttemptsCount);
        s.Game.WaitForWrites();
        // A second store opened on the same file reads what was written to disk, not what the
        // running game holds in memory. The pending writes must be finished first.
        var onDisk = new PreferenceStore(Path.Combine(s.Game.DataPath, PreferenceStore.FILE_NAME), s.Game.Clock);
        Assert.Contains("\"_totalAttemptsCount\":1", onDisk.GetString(PlayerProgressContainer.PROGRESS_KEY), StringComparison.Ordinal);
        Assert.True(s.Player.Transform.Position.Z > s.Level.StartPoint.Z + 0.5f, "the character runs up the screen");
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1280, 720)]
    [InlineData(800, 800)]
    public void A_flick_shorter_than_a_frame_starts_the_level_and_a_click_on_the_field_does_not(int width, int height)
    {
        var s = Start();
        using var _ = s.Game;
        s.Game.Runtime.Screen.SetSize(width, height);
        s.Game.StepFrames(30);
        var input = s.Game.Host.Input;
        var from = new Vector2(width / 2f, height * 0.6f);

        // Pressing and letting go on one spot is a click, and it must leave the level waiting. The
        // flick below differs only in moving 12 pixels up.
        input.QuickTap(from.X, from.Y);
        s.Game.StepFrames(3);
        Assert.False(s.Controller.IsLevelStarted);

        input.QuickFlick(from, from - new Vector2(0f, 12f));
        s.Game.StepFrames(3);
        Assert.True(s.Controller.IsLevelStarted);
        Assert.True(s.Timer.IsStarted);
    }

    [Fact]
    public void Eating_everything_wins_with_the_remaining_whole_seconds_as_the_win_time()
    {
        var s = Start();
        using var _ = s.Game;
        var won = 0;
        s.Controller.OnLevelCompleted += () => won++;
        s.HoldDrag();
        s.Game.StepSeconds(3.2f);

        s.Eat(s.Level.ItemsCount);
        // Roughly 26.7 of the 30 seconds are left here, which is saved as a win time of 27. The 40
        // seconds that follow outlast the whole limit, so a timer still running would change this
        // value and report a loss.
        var remaining = s.Timer.RemainingTime;
        s.Game.StepSeconds(40f);

        Assert.Equal(1, won);
        Assert.False(s.Timer.IsStarted);
        Assert.Equal(remaining, s.Timer.RemainingTime);
        Assert.Equal(MathUtil.RoundToInt(remaining), s.Progress.LevelWinTime);
        var completed = s.Game.Analytics.Last("level_completed");
        Assert.Equal(1, completed["attempts_count"].AsInt32);
        Assert.Equal(s.Progress.LevelWinTime, completed["win_time"].AsFloat);
        Assert.DoesNotContain("level_failed", s.Game.Analytics.Names);
        Assert.False(s.Player.PlayerMoveControll.CanMove);
        Assert.Equal(100, s.Controller.CurrentProgress);
    }

    [Fact]
    public void A_run_out_of_time_fails_the_level_the_body_collapses_and_the_phone_vibrates_medium()
    {
        var s = Start();
        using var _ = s.Game;
        s.HoldDrag();
        s.Eat(3);
        // Cleared after the bites, so that what is found below was played from here on.
        HapticFeedback.ClearHistory();

        s.RunOutOfTime();

        Assert.Equal(PuppetState.Dead, s.Player.Puppet.State);
        Assert.False(s.Player.PlayerMoveControll.CanMove);
        var failed = s.Game.Analytics.Last("level_failed");
        Assert.Equal(s.Progress.LevelProgress, failed["level_progress"].AsInt32);
        Assert.Contains(HapticFeedback.History, p => p.Impact == HapticImpact.Medium && !p.VibrateFallback);
        // The head's height is taken at the moment of the loss and again three seconds later. Only
        // the drop is compared, so the height of the floor does not matter.
        var standing = s.Player.Puppet.GetMuscle(PuppetPart.Head)!.Transform.Position.Y;
        s.Game.StepSeconds(3f);
        var lying = s.Player.Puppet.GetMuscle(PuppetPart.Head)!.Transform.Position.Y;
        Assert.True(lying < standing - 0.5f, $"the head went from {standing} to {lying}");

        // Lost: drags are ignored until the UI continues or restarts.
        s.Release();
        s.HoldDrag();
        Assert.Single(s.Game.Analytics.Names, n => n == "level_start");
    }

    [Fact]
    public void Continue_keeps_the_eaten_food_and_the_size_and_the_next_drag_is_a_new_attempt()
    {
        var s = Start();
        using var _ = s.Game;
        var level = s.Level;
        var total = level.ItemsCount;
        s.HoldDrag();
        s.Eat(total - 3);
        s.RunOutOfTime();
        s.Release();
        // Read after the time has run out, long after the swelling from the last bite has ended,
        // so it is a settled value.
        var weight = s.Player.PlayerView.CurrentProgress;

        s.Controller.ContinueLevel();
        s.Game.StepSeconds(1f);

        Assert.Same(level, s.Controller.CurrentLevel);
        Assert.Equal(total - 3, level.CurrentEatenItems);
        Assert.Equal(weight, s.Player.PlayerView.CurrentProgress, 3);
        // Keeps the comparison above from passing on two zeros. With ten items, seven eaten would
        // give 70.
        Assert.True(weight > 50f);
        Assert.Equal(PuppetState.Alive, s.Player.Puppet.State);
        Assert.True(Vector3.Distance(level.StartPoint, s.Player.Transform.Position) < 0.3f);
        Assert.False(s.Timer.IsStarted);
        Assert.Equal(30, s.Timer.CurrentTimer);

        var won = false;
        s.Controller.OnLevelCompleted += () => won = true;
        s.HoldDrag();
        // Three bites are enough only if those from before the loss still count.
        s.Eat(3);
        Assert.True(won);
        Assert.Equal(2, s.Game.Analytics.Names.Count(n => n == "level_start"));
        Assert.Equal(2, s.Progress.LevelAttemptsCount);
    }

    [Fact]
    public void Restart_puts_the_level_back_as_made_and_next_level_makes_the_following_one()
    {
        var s = Start();
        using var _ = s.Game;
        var settings = s.Game.Resolve<LevelSettings>();
        var first = s.Level;
        s.HoldDrag();
        s.Eat(4);
        s.RunOutOfTime();
        s.Release();

        s.Controller.RestartLevel();
        s.Game.StepFrames(2);
        // The same instance, put back: every item uneaten, where its template has it, in sight and in reach.
        Assert.Same(first, s.Level);
        Assert.Equal(1, first.Attempt);
        // The template in the settings is the measure. Its food is paired with the level's by
        // position in the list, and local positions are compared so that it does not matter where
        // the two roots stand.
        var made = settings.levels[0].Level.GetComponentsInChildren<FoodItem>();
        Assert.Equal(made.Length, first.ItemsCount);
        for (var i = 0; i < made.Length; i++)
        {
            var item = first.AllItems[i];
            Assert.False(item.IsEaten);
            Assert.Equal(made[i].Transform.LocalPosition, item.Transform.LocalPosition);
            Assert.Equal(made[i].Transform.LocalScale, item.Transform.LocalScale);
            Assert.True(item.MeshRenderer!.Enabled);
            Assert.True(item.MainCollider!.Enabled);
        }
        Assert.Same(settings.levels[0], s.Controller.CurrentLevelSettings);
        Assert.Equal(0, s.Level.CurrentEatenItems);
        Assert.Equal(0f, s.Player.PlayerView.CurrentProgress);
        Assert.Equal(0, s.Progress.LevelProgress);
        Assert.Equal(PuppetState.Alive, s.Player.Puppet.State);

        // Wins the restarted level, so that the step to the next one begins from a finished
        // attempt.
        s.HoldDrag();
        s.Eat(s.Level.ItemsCount);
        s.Release();
        Assert.Equal(s.Level.ItemsCount, s.Level.CurrentEatenItems);
        var restarted = s.Level;
        s.Controller.NextLevel();
        s.Game.StepFrames(2);

        Assert.NotSame(restarted, s.Level);
        Assert.Same(settings.levels[1], s.Controller.CurrentLevelSettings);
        // The saved level number counts from 0, so 1 means the second level. Its attempts and win
        // time start again at zero.
        Assert.Equal(1, s.Progress.Currentlevel);
        Assert.Equal(0, s.Progress.LevelAttemptsCount);
        Assert.Equal(0f, s.Progress.LevelWinTime);
        Assert.True(Vector3.Distance(s.Level.StartPoint, s.Player.Transform.Position) < 0.3f);
    }

    [Fact]
    public void Past_the_designed_levels_each_level_is_a_random_one_never_the_one_just_played()
    {
        var s = Start();
        using var _ = s.Game;
        var settings = s.Game.Resolve<LevelSettings>();
        var count = settings.PregeneratedLevelsCount;
        // Jumps to the last designed level, so that each NextLevel below has to draw at random.
        s.Progress.SetSpecialLevelForDebug(count - 1);
        s.Controller.CreateLevel();
        var previous = s.Controller.CurrentLevelSettings;
        Assert.Same(settings.levels[count - 1], previous);

        var seen = new HashSet<object>();
        for (var i = 0; i < 40; i++)
        {
            s.Controller.NextLevel();
            var next = s.Controller.CurrentLevelSettings!;
            Assert.NotSame(previous, next);
            seen.Add(next);
            previous = next;
            s.Game.StepFrames(1);
        }
        // Progress began at count − 1 and rose by one for each of the 40 levels, so adding 1 gives
        // count + 40.
        Assert.Equal(count + 40, s.Progress.Currentlevel + 1);
        // Two levels taking turns would never repeat the one just played, so the number of
        // different levels is checked as well.
        Assert.True(seen.Count > count / 2, $"only {seen.Count} different levels in 40 draws");
        // Forty levels were made one after another, and just the current one may still be in the
        // scene.
        Assert.Single(s.Game.Scene("Game")!.FindObjectsOfType<Level>());
    }

    [Fact]
    public void The_body_swells_with_the_eaten_share_over_a_quarter_second_and_a_new_bite_goes_on_from_where_it_is()
    {
        var s = Start();
        using var _ = s.Game;
        var view = s.Player.PlayerView;
        var body = view.mesh;
        // What one item adds to the weight, with the whole level worth 100.
        var share = 100f / s.Level.ItemsCount;
        s.HoldDrag();

        s.Eat(2);
        s.Game.StepSeconds(0.1f);
        var between = view.CurrentProgress;
        // After 0.1 of 0.25 seconds an even growth would be at 40 percent of the two bites. The
        // range is wide enough for other curves but shuts out a jump straight to the end and a
        // standstill.
        Assert.InRange(between, 0.3f * 2 * share, 2 * share - 0.5f);
        s.Eat(2);
        s.Game.StepFrames(1);
        // One frame after the new bite the weight must not have fallen back, which it would if the
        // growth began again from zero.
        Assert.InRange(view.CurrentProgress, between, 4 * share);
        s.Game.StepSeconds(0.3f);

        Assert.Equal(4 * share, view.CurrentProgress, 3);
        Assert.Equal(4 * share, body.GetBlendShapeWeight(0), 3);
        // Asks for more than is left, so it eats the rest and brings the body to its full weight.
        s.Eat(s.Level.ItemsCount);
        s.Game.StepSeconds(0.3f);
        Assert.Equal(view.maxWeight, body.GetBlendShapeWeight(0), 3);
    }

    [Fact]
    public void The_development_switches_start_at_a_chosen_level_with_a_chosen_time_limit()
    {
        // The level switch counts from 1, so 4 picks the entry at position 3.
        using var game = TestGame.Start(arguments: ["--level", "4", "--level-time", "5"]).StepUntilPlaying();
        var controller = game.ResolveIn<LevelController>("Game");
        Assert.Same(game.Resolve<LevelSettings>().levels[3], controller.CurrentLevelSettings);
        Assert.Equal(5f, game.Resolve<LevelSettings>().LevelTimer);
    }

    [Fact]
    public void A_level_without_food_is_made_and_only_the_timer_ends_its_attempt()
    {
        var settings = TestLevels.Settings(3f, """{ "floor": [10, 20], "start": [0, -8] }""");
        using var game = TestGame.Start(app: TestLevels.Use(settings)).StepUntilPlaying();
        var s = new Session(game);
        // Outcomes are strung together, so a win as well as a loss, or a second loss, would show
        // up in the text.
        var outcome = "";
        s.Controller.OnLevelCompleted += () => outcome += "won";
        s.Controller.OnLevelFailed += () => outcome += "lost";
        Assert.Equal(0, s.Level.ItemsCount);
        Assert.Equal(0, s.Controller.CurrentProgress);
        // Zero eaten of zero items must not pass as complete, or the level would be won without
        // play.
        Assert.False(s.Level.CheckCompletedLevel());

        s.HoldDrag();
        game.StepSeconds(3.5f);

        Assert.Equal("lost", outcome);
    }

    [Fact]
    public void The_thought_bubble_shows_food_while_the_level_waits_and_goes_when_the_attempt_starts()
    {
        var s = Start();
        using var _ = s.Game;
        var emoji = s.Player.EmojiController;
        Assert.True(emoji.IsShowing);
        var shown = new HashSet<Sprite>();
        for (var i = 0; i < 20; i++)
        {
            s.Game.StepSeconds(0.5f);
            // Counts an icon only while the bubble is more than half open, that is, when a player
            // could see it.
            if (emoji.emojiIcon.Sprite is { } icon && emoji.emojiTransform.LocalScale.X > 0.5f) shown.Add(icon);
        }
        Assert.True(shown.Count >= 2, $"{shown.Count} different icons in ten seconds");
        Assert.All(shown, icon => Assert.Contains(icon, emoji.foodIcons));

        s.HoldDrag();

        Assert.False(emoji.IsShowing);
        Assert.False(emoji.emojiTransform.GameObject.ActiveSelf);
        // Waits longer, in case a change of icon already under way would bring the bubble back.
        s.Game.StepSeconds(3f);
        Assert.False(emoji.emojiTransform.GameObject.ActiveSelf);
    }

    [Fact]
    public void Letting_go_mid_run_stops_the_character_at_once_and_a_new_drag_steers_from_its_own_anchor()
    {
        var s = Start();
        using var _ = s.Game;
        var move = s.Player.PlayerMoveControll;
        s.HoldDrag();
        s.Game.StepSeconds(0.5f);
        Assert.True(move.CurrentSpeed > 3f, $"running at {move.CurrentSpeed}");

        // Lets go directly, because the session's Release steps two frames and the stop is
        // expected after one.
        s.Game.Host.Input.Release();
        s.Game.StepFrames(1);
        Assert.Equal(0f, move.CurrentSpeed);
        Assert.False(s.Player.PlayerAnimation.animator.GetBool("Run"));
        var stopped = s.Player.Transform.Position;
        s.Game.StepSeconds(0.5f);
        // The position must be exactly the same, so even a slight slide after letting go fails.
        Assert.Equal(stopped, s.Player.Transform.Position);

        // A drag that begins low on the screen and moves right steers right, whatever the last anchor was.
        s.Game.Host.Input.Drag(new Vector2(100f, 900f), new Vector2(250f, 900f), 6, release: false);
        s.Game.StepSeconds(1f);
        Assert.True(s.Player.Transform.Position.X > stopped.X + 2f, $"from {stopped} to {s.Player.Transform.Position}");
        // A dot product above 0.95 means facing within about 18 degrees of straight right.
        Assert.True(Vector3.Dot(s.Player.Transform.Forward, Vector3.UnitX) > 0.95f, $"facing {s.Player.Transform.Forward}");
    }

    [Theory]
    [InlineData(1f / 120f, 0.15f)]
    [InlineData(1f / 30f, 0.15f)]
    [InlineData(1f / 15f, 0.3f)]
    public void The_run_is_about_as_fast_and_eats_the_same_food_at_any_frame_rate(float frame, float tolerance)
    {
        // Straight up the first level's middle: its five apples lie on the way, z −5 to 3.
        (float Speed, int Eaten) RunUp(float frameDuration)
        {
            // Every run gets a game of its own, so food eaten in one cannot affect the other. The
            // frame length changes only once the level is playable.
            var s = Start();
            using var _ = s.Game;
            s.Game.Host.FrameDuration = frameDuration;
            s.HoldDrag();
            var from = s.Player.Transform.Position.Z;
            s.Game.StepSeconds(0.6f);
            // HoldDrag steps eight frames whatever their length, from 0.07 seconds at 1/120 to
            // 0.53 at 1/15. The runs are therefore not equally far into their start when measuring
            // begins, and speeds are compared within a tolerance.
            var speed = (s.Player.Transform.Position.Z - from) / 0.6f;
            // The bound is eight seconds of play at any rate, about 960 frames at 1/120 and 120 at
            // 1/15.
            s.Game.StepUntil(() => s.Player.Transform.Position.Z > 4f, maxFrames: (int)(8f / frameDuration));
            return (speed, s.Level.CurrentEatenItems);
        }

        var atSixty = RunUp(HeadlessHost.DEFAULT_FRAME);
        var other = RunUp(frame);
        Assert.Equal(5, atSixty.Eaten);
        // With a tolerance of 0.15, a speed of 4 at sixty frames allows 3.4 to 4.6.
        Assert.InRange(other.Speed, atSixty.Speed * (1f - tolerance), atSixty.Speed * (1f + tolerance));
        Assert.Equal(5, other.Eaten);
    }
}
