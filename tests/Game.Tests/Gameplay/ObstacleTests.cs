/*
 * Plays the whole game headless with simulated finger input and checks what the character's run
 * does to props and food. A test usually loads a small level written as JSON, starts a drag with
 * RunUp, steps frames until something happens, then reads transforms, puppet events, sounds and
 * vibrations. RunUp leaves the finger down, so the run goes on until a test releases or moves it.
 * Sound counts belong to one game, while the haptic history and the food and progress events are
 * static, so a test that depends on them clears the history or unsubscribes itself.
 */
using System.Numerics;
using Gobble.Art.Sounds;
using Gobble.Engine.Physics;
using Gobble.Platform.Haptics;
using Gobble.Tests.Audio;

namespace Gobble.Tests.Gameplay;

/// <summary>Props in the character's way: knocked over by its run, and a hard knock that makes it stumble.</summary>
public sealed class ObstacleTests
{
    private static TestGame StartWith(string level) =>
        TestGame.Start(app: TestLevels.Use(TestLevels.Settings(30f, level))).StepUntilPlaying();

    /// <summary>
    /// Drags up the screen from y 600 to y 450, which sends the character towards positive Z. With
    /// release false the finger stays down, so the run continues through the frames stepped
    /// afterwards.
    /// </summary>
    private static void RunUp(TestGame game) =>
        game.Host.Input.Drag(new Vector2(270f, 600f), new Vector2(270f, 450f), 6, release: false);

    [Fact]
    public void A_crate_in_the_way_is_knocked_flying_by_the_run_and_lands_on_the_floor()
    {
        using var game = StartWith("""
            { "floor": [10, 24], "start": [0, -10], "food": [ { "kind": "apple", "at": [4, 10] } ],
              "props": [ { "kind": "crate", "at": [0, -5] } ] }
            """);
        var crate = game.Scene("Game")!.FindObjectOfType<Obstacle>()!;
        // A crate starts kinematic, so gravity and contacts leave it alone until it is knocked.
        // The idle second below proves that: it must still be at exactly (0, 0, -5) before the run
        // begins.
        Assert.True(crate.rigidbody.IsKinematic);
        game.StepSeconds(1f);
        Assert.Equal(new Vector3(0f, 0f, -5f), crate.Transform.Position);

        RunUp(game);
        var highest = 0f;
        game.StepUntil(() => crate.IsKnocked, 120);
        // Samples the height every second frame for 60 frames after the knock, because the peak of
        // the flight is over by the time the crate is checked at rest.
        for (var i = 0; i < 30; i++)
        {
            game.StepFrames(2);
            highest = MathF.Max(highest, crate.Transform.Position.Y);
        }
        // Lifting the finger ends the run, so the character does not keep pushing the crate during
        // the four seconds it gets to settle.
        game.Host.Input.Release();
        game.StepSeconds(4f);

        Assert.True(highest > 0.3f, $"the crate rose only {highest}");
        Assert.True(crate.Transform.Position.Z > -3f, $"the crate went to {crate.Transform.Position}");
        // At rest on the floor: its middle half its size up (a little more on an edge).
        Assert.InRange(crate.rigidbody.WorldCenterOfMass.Y, 0.4f, 0.7f);
        Assert.True(crate.rigidbody.Velocity.Length() < 0.1f, $"still moving at {crate.rigidbody.Velocity}");
    }

    [Fact]
    public void Running_hard_into_a_crate_against_the_wall_makes_the_character_stumble_vibrate_and_get_up()
    {
        // The floor is 20 long and centred on zero, so its far edge is at z 10 and the barrel at
        // 9.5 has almost no room to give. The start at z -8 leaves a long run-up for a hard hit.
        using var game = StartWith("""
            { "floor": [10, 20], "start": [0, -8], "food": [ { "kind": "apple", "at": [4, 8] } ],
              "props": [ { "kind": "barrel", "at": [0, 9.5] } ] }
            """);
        var player = game.ResolveIn<LevelController>("Game").player;
        var events = new List<string>();
        var canMoveWhileDown = true;
        player.BehaviourPuppet.OnLoseBalance += () =>
        {
            events.Add("lose");
            // The character's own answer to the event ran first: a light vibration and a "whoops".
            Assert.Equal(HapticImpact.Light, HapticFeedback.History[^1].Impact);
            Assert.Equal(1, game.Played(GameSound.Stumble));
        };
        // Prone and supine record the same text, so the expected sequence holds whichever way the
        // body falls.
        player.BehaviourPuppet.OnGetUpProne += () => events.Add("get up");
        player.BehaviourPuppet.OnGetUpSupine += () => events.Add("get up");
        player.BehaviourPuppet.OnRegainBalance += () => events.Add("regain");

        RunUp(game);
        game.StepUntil(() => events.Count > 0, 60 * 5);
        var torso = player.Puppet.GetMuscle(PuppetPart.Torso)!.Transform;
        var lowest = torso.Position.Y;
        game.StepUntil(() =>
        {
            // && binds before ||, so this reads as two cases. While "lose" is the sole event,
            // CanMove must be false; once a second event is in, the frame passes whatever CanMove
            // says. One bad frame turns the flag false for good, because &= never sets it back.
            canMoveWhileDown &= events.Count == 1 && !player.PlayerMoveControll.CanMove || events.Count > 1;
            lowest = MathF.Min(lowest, torso.Position.Y);
            return events.Contains("regain");
        }, 60 * 10);

        // Compares the entire list, so a second loss of balance before the character has recovered
        // fails here too.
        Assert.Equal(["lose", "get up", "regain"], events);
        Assert.Equal(1, game.Played(GameSound.Stumble));
        // The body's parts hitting the barrel together make a thud or two, not one each.
        Assert.InRange(game.Played(GameSound.Bump), 1, 6);
        Assert.True(canMoveWhileDown, "no steering while off balance");
        Assert.True(lowest < 0.4f, $"the body fell only to {lowest}");
        Assert.True(player.PlayerMoveControll.CanMove);

        // The finger is still down: steering resumes without a new drag.
        var z = player.Transform.Position.Z;
        // The drag began at y 600, so y 700 is on the other side of its start and steers back
        // towards negative Z, away from the barrel. That is why z has to drop by more than 2.
        game.Host.Input.MoveTo(270f, 700f);
        game.StepSeconds(1f);
        Assert.True(player.Transform.Position.Z < z - 2f, $"the character went from {z} to {player.Transform.Position.Z}");
    }

    [Fact]
    public void A_stumble_after_a_win_does_not_let_the_character_run_again_when_it_gets_up()
    {
        using var game = TestGame.Start().StepUntilPlaying();
        var controller = game.ResolveIn<LevelController>("Game");
        var player = controller.player;
        var gotUp = false;
        player.BehaviourPuppet.OnGetUpProne += () => gotUp = true;
        player.BehaviourPuppet.OnGetUpSupine += () => gotUp = true;
        // The finger stays down to the end of the test, so input is still asking for a run when
        // the character gets up.
        RunUp(game);
        game.StepSeconds(0.5f);
        // Eating every item directly wins the level without steering to each one. ToList takes a
        // snapshot, so the loop does not enumerate AllItems itself while Eat runs.
        foreach (var item in controller.CurrentLevel!.AllItems.ToList()) player.PlayerEatControll.Eat(item);
        Assert.False(player.PlayerMoveControll.CanMove);

        player.BehaviourPuppet.LoseBalance();
        game.StepUntil(() => gotUp, 60 * 8);
        // Waits a further second after the get-up event, so that movement switched back on
        // slightly later would also be caught.
        game.StepSeconds(1f);

        Assert.False(player.PlayerMoveControll.CanMove);
        Assert.Equal(0, game.Played(GameSound.Stumble));
    }

    [Fact]
    public void Food_is_only_ever_eaten_never_bumped_into_by_the_body_props_or_the_floor()
    {
        using var game = TestGame.Start().StepUntilPlaying();
        var physics = game.Runtime.Physics;
        // True means the pair is ignored by physics. FOOD is in the list as well, so two pieces of
        // food do not push each other either.
        foreach (var layer in new[] { GameLayers.DEFAULT, GameLayers.PLAYER, GameLayers.FOOD, GameLayers.PROPS, GameLayers.WALLS })
            Assert.True(physics.GetIgnoreLayerCollision(GameLayers.FOOD, layer), $"food touches layer {layer}");
        // The opposite case: props and the player must collide, or no crate could be knocked over.
        Assert.False(physics.GetIgnoreLayerCollision(GameLayers.PROPS, GameLayers.PLAYER));
    }

    [Fact]
    public void Two_items_in_one_sweep_are_both_eaten_in_that_frame_with_two_bites_two_vibrations_and_two_progress_steps()
    {
        // The apples lie 0.15 either side of the running line at the same z, so the mouth reaches
        // both together. The cake is far off that line; it keeps the level unfinished and makes
        // the total three, which gives progress of 1/3 and then 2/3.
        using var game = StartWith("""
            { "floor": [10, 20], "start": [0, -8],
              "food": [ { "kind": "apple", "at": [-0.15, -5] }, { "kind": "apple", "at": [0.15, -5] }, { "kind": "cake", "at": [4, 8] } ] }
            """);
        var player = game.ResolveIn<LevelController>("Game").player;
        var frames = new List<long>();
        var progress = new List<float>();
        var bites = 0;
        player.PlayerAnimation.TriggerFired += t => bites += t == "Grab" ? 1 : 0;
        FoodItem.OnEaten += Eaten;
        Level.OnProgressUpdated += Progress;
        try
        {
            HapticFeedback.ClearHistory();
            RunUp(game);
            game.StepUntil(() => frames.Count >= 2, 120);

            Assert.Equal(frames[0], frames[1]);
            Assert.Equal(2, bites);
            // One crunch for the pair: a sound started twice in a frame would just be twice as loud.
            Assert.Equal(1, game.Played(GameSound.Bite));
            Assert.Equal([HapticImpact.Light, HapticImpact.Light], HapticFeedback.History.Select(h => h.Impact));
            Assert.Equal([1f / 3f, 2f / 3f], progress);
        }
        finally
        {
            // These events are static and outlive the game, so handlers left attached would go on
            // counting in later tests.
            FoodItem.OnEaten -= Eaten;
            Level.OnProgressUpdated -= Progress;
        }

        void Eaten() => frames.Add(game.Frames);
        void Progress(float p) => progress.Add(p);
    }
}
