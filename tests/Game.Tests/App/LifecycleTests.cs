/*
 * Checks that losing focus, pausing and shutting down reach the game's records and its event
 * subscribers. Most tests boot their own TestGame, change a record or subscribe to a broadcaster,
 * then drive the runtime by hand through focus, pause, frames or shutdown. The outcome is read
 * back from the save files, the captured log or lists filled by the handlers. The last test needs
 * no game and calls a bare broadcaster directly.
 */
using Autofac;
using Core;
using Gobble.Engine.DI;
using TavrellCommon.SaveSystem;
using TavrellCommon.UserProfile;
using TavrellCommon.Utils;

namespace Gobble.Tests.App;

public sealed class LifecycleTests
{
    /// <summary>
    /// Changes only the record in memory. The name later found in the save file therefore tells
    /// which moment wrote it.
    /// </summary>
    private static void Rename(TestGame game, string name) => game.Resolve<DataContainer>().GetData<UserData>().Name = name;

    [Fact]
    public void Losing_the_focus_saves_the_records_and_gaining_it_writes_nothing()
    {
        using var game = TestGame.Start();
        Rename(game, "Ines");

        game.Runtime.SetFocus(false);
        Assert.Contains("\"Name\": \"Ines\"", game.ReadSave("UserData"), StringComparison.Ordinal);

        // The second name exists only in memory. If gaining the focus saved, the file would hold
        // "Lola" and the next assertion would fail.
        Rename(game, "Lola");
        game.Runtime.SetFocus(true);
        Assert.Contains("\"Name\": \"Ines\"", game.ReadSave("UserData"), StringComparison.Ordinal);
    }

    [Fact]
    public void Shutdown_with_the_focus_still_held_saves_the_records()
    {
        var game = TestGame.Start();
        try
        {
            game.StepFrames(2);
            // The focus is not taken away in this test, so shutdown is the one step between the
            // rename and the read that can put "Noor" in the file.
            Rename(game, "Noor");

            game.Shutdown();

            Assert.Contains("\"Name\": \"Noor\"", game.ReadSave("UserData"), StringComparison.Ordinal);
        }
        finally
        {
            // Runs after the explicit Shutdown as well, so Dispose has to accept a game that has
            // already been shut down.
            game.Dispose();
        }
    }

    [Fact]
    public void A_failed_save_inside_a_focus_notification_is_logged_and_the_game_runs_on()
    {
        using var game = TestGame.Start();
        Rename(game, "Ada");
        // A folder where the file should go makes that record's write fail; the others are still written.
        File.Delete(Path.Combine(game.SavesPath, "UserInventory.sav"));
        // The file has to be deleted first, because a folder cannot be created where a file of the
        // same name exists.
        Directory.CreateDirectory(Path.Combine(game.SavesPath, "UserInventory.sav"));

        game.Runtime.SetFocus(false);
        game.StepFrames(3);

        Assert.Contains(game.Log.Errors, e => e.StartsWith("Could not write", StringComparison.Ordinal) && e.Contains("UserInventory.sav", StringComparison.Ordinal));
        Assert.Contains("\"Name\": \"Ada\"", game.ReadSave("UserData"), StringComparison.Ordinal);
        // Exactly the three frames stepped above: starting the game and changing the focus must
        // not advance the counter, and the failed write must not stop the stepping.
        Assert.Equal(3, game.Frames);
    }

    [Fact]
    public void A_subscriber_that_throws_is_logged_and_the_others_still_hear_the_notification()
    {
        using var game = TestGame.Start();
        var broadcaster = game.Resolve<AppEventsBroadcaster>();
        var paused = new List<bool>();
        // Subscribed first on purpose. A plain multicast call stops at the first handler that
        // throws, so the second one hears anything only if the broadcaster calls and guards each
        // handler separately.
        broadcaster.ApplicationPause += _ => throw new InvalidOperationException("listener broke");
        broadcaster.ApplicationPause += paused.Add;

        game.Runtime.SetPaused(true);
        game.Runtime.SetPaused(false);

        Assert.Equal([true, false], paused);
        Assert.Equal(2, game.Log.Errors.Count(e => e.Contains("listener broke", StringComparison.Ordinal)));
    }

    [Fact]
    public void The_broadcaster_outlives_the_splash_and_loading_scenes_and_keeps_reporting()
    {
        using var game = TestGame.Start();
        var broadcaster = game.Resolve<AppEventsBroadcaster>();
        var focus = new List<bool>();
        broadcaster.ApplicationFocus += focus.Add;

        // Goes through the scene changes with the subscription already made, so the same instance
        // has to survive them; its object can do so because it lives in the persistent scene.
        game.StepUntilPlaying();
        game.Runtime.SetFocus(false);
        game.Runtime.SetFocus(true);

        Assert.False(broadcaster.IsDestroyed);
        Assert.Same(game.Runtime.Scenes.Persistent, broadcaster.GameObject.Scene);
        Assert.Equal([false, true], focus);
    }

    [Fact]
    public void The_engine_events_broadcaster_raises_each_event_from_its_scope_and_nothing_without_subscribers()
    {
        // Registers the broadcaster in the Game scene's own scope. The single instance matters:
        // the object resolved below must be the one the scope ticks and disposes, or the handlers
        // would count nothing.
        using var game = TestGame.Start(overrides: o => o.AddScene("Game", new DelegateInstaller(b =>
            b.RegisterType<EngineEventsBroadcaster>().AsSelf().AsImplementedInterfaces().SingleInstance())));
        game.StepUntilPlaying();
        var broadcaster = game.ResolveIn<EngineEventsBroadcaster>("Game");
        var counts = new Dictionary<string, int> { ["tick"] = 0, ["late"] = 0, ["fixed"] = 0, ["dispose"] = 0 };

        game.StepFrames(1); // nobody listens: nothing to see, nothing thrown
        broadcaster.OnTick += () => counts["tick"]++;
        broadcaster.OnLateTick += () => counts["late"]++;
        broadcaster.OnFixedTick += () => counts["fixed"]++;
        broadcaster.OnDispose += () => counts["dispose"]++;
        game.Runtime.Time.FixedDeltaTime = 1f / 120f; // two fixed steps per 1/60 s frame
        game.StepFrames(3);
        game.Shutdown();

        Assert.Equal(3, counts["tick"]);
        Assert.Equal(3, counts["late"]);
        // Three frames of two fixed steps make 6; one step either way is allowed for rounding in
        // the accumulated time.
        Assert.InRange(counts["fixed"], 5, 7);
        Assert.Equal(1, counts["dispose"]);
    }

    [Fact]
    public void A_handler_that_changes_the_subscriptions_while_an_event_is_raised_takes_effect_from_the_next_raise()
    {
        var broadcaster = new EngineEventsBroadcaster();
        var calls = new List<string>();
        void Second() => calls.Add("second");
        void First()
        {
            calls.Add("first");
            // Delegates are immutable, so a raise already under way keeps its handler list. The
            // first Tick still calls Second after First has removed it, and the second Tick calls
            // First alone, giving first, second, first.
            broadcaster.OnTick -= Second;
        }
        broadcaster.OnTick += First;
        broadcaster.OnTick += Second;

        broadcaster.Tick();
        broadcaster.Tick();

        Assert.Equal(["first", "second", "first"], calls);
    }
}
