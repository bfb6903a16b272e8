/*
 * Runs a headless game through level wins and restarts and checks what becomes of the objects each
 * level was made of. One test plays many levels, notes each one's objects through weak references
 * and, after forced collections, expects that only the live level's are still reachable. The other
 * two compare the ways a restart can go: the same instance refilled with food over several frames
 * with fresh props, or a whole new copy when the level holds something that cannot be put back.
 * Levels come from small JSON texts, and the tests step the frames themselves, so checks made
 * right after a restart see the state before any further frame.
 */
using System.Numerics;
using System.Runtime.CompilerServices;
using Gobble.Engine;
using Gobble.Engine.Physics;

namespace Gobble.Tests.Gameplay;

public sealed class LevelLifetimeTests
{
    // Every kind of content a level can hold: food, props that are pushed and props that stay, a register, a bystander.
    private const string CROWDED = """
        { "floor": [10, 16], "start": [0, -6],
          "food": [ { "kind": "apple", "row": { "from": [-2, -3], "to": [2, -3], "count": 3 } } ],
          "props": [ { "kind": "crate", "at": [3, 2] }, { "kind": "table", "at": [-3, 4] }, { "kind": "cone", "at": [0, 6] } ],
          "registers": [ { "at": [3, 5], "coins": 3 } ],
          "characters": [ { "at": [-3, 1], "rotation": 90 } ] }
        """;

    private const string SMALL = """
        { "floor": [8, 12], "start": [0, -4],
          "food": [ { "kind": "cookie", "at": [0, -2] }, { "kind": "carrot", "at": [1, -1] } ],
          "props": [ { "kind": "barrel", "at": [2, 3] } ],
          "characters": [ { "at": [2, -3] } ] }
        """;

    [Fact]
    public void No_level_instance_outlives_its_level_over_many_wins_and_restarts()
    {
        const int LEVELS = 16;
        using var game = TestGame.Start(app: TestLevels.Use(TestLevels.Settings(60f, CROWDED, SMALL)), arguments: "--autoplay")
            .StepUntilPlaying();
        var controller = game.ResolveIn<LevelController>("Game");
        var tracked = new List<Tracked>();
        var made = 0;
        // Only a change of reference counts as a new level, so a restart that kept its instance
        // would not raise the count. At the end this variable holds the live level, so it keeps no
        // earlier one reachable.
        Level? seen = null;
        for (var frame = 0; made < LEVELS; frame++)
        {
            // Bounds the loop if play gets stuck: 16 × 40 × 60 is 38,400 passes, or 40 seconds a
            // level at 60 frames a second. The two seconds before a restart are not counted.
            Assert.True(frame < LEVELS * 40 * 60, $"only {made} levels were made");
            if (controller.CurrentLevel != seen)
            {
                seen = controller.CurrentLevel;
                made++;
                Track(seen!, made, tracked);
                if (made % 3 == 0)
                {
                    // Every third level is given up half way: a restart replaces the instance being played.
                    game.StepSeconds(2f);
                    controller.RestartLevel();
                }
                // Looks at the controller again before stepping, so an instance put in by the
                // restart is tracked before it has run a frame from this loop.
                continue;
            }
            game.StepFrames(1);
        }
        var live = new HashSet<object>(controller.CurrentLevel!.GetComponentsInChildren<Component>(includeInactive: true));
        // The components are in the set already; this adds the objects that carry them. ToArray
        // finishes reading the set before it grows, since adding to a HashSet while enumerating it
        // throws.
        live.UnionWith(live.OfType<Component>().Select(c => (object)c.GameObject).ToArray());
        game.StepFrames(2);

        var survivors = Survivors(tracked, live);
        // KindOf can return six different names, so all six must have turned up. Without this, a
        // level that failed to load its content would leave nothing to survive and the next check
        // would pass for no reason.
        Assert.True(tracked.Select(t => t.Kind).Distinct().Count() >= 6, "the levels held too few kinds of content");
        Assert.True(survivors.Count == 0, "still reachable after their level: " + string.Join(", ", survivors));
    }

    [Fact]
    public void A_large_level_restarts_on_its_own_instance_its_food_back_over_a_few_frames_and_its_props_made_anew()
    {
        // 1,200 apples: more eaten ones than one frame puts back.
        var settings = TestLevels.Settings(60f, LargeLevel(1200));
        using var game = TestGame.Start(app: TestLevels.Use(settings)).StepUntilPlaying();
        var controller = game.ResolveIn<LevelController>("Game");
        var generator = game.Scene("Game")!.FindObjectOfType<Generator>()!;
        var physics = game.Runtime.Physics;
        game.StepUntil(() => generator.IsLevelAwake, maxFrames: 8);
        var level = controller.CurrentLevel!;
        // Sends off the even positions, 0 to 1198, which is 600 of the 1,200 apples. The second
        // stepped below gives these flights time to end before the pop counter is attached.
        for (var i = 0; i < level.ItemsCount; i += 2) level.AllItems[i].Move(level.Transform);
        game.StepSeconds(1f);
        // One still in flight at the restart, among the last to come back: it neither counts nor pops after it.
        var flying = level.AllItems[^1];
        flying.Move(level.Transform);
        var pops = 0;
        // The event belongs to the type and not to an item, so a handler left on it would go on
        // counting in later tests. That is why it is taken off in a finally block.
        void Popped() => pops++;
        FoodItem.OnPopped += Popped;
        var oldProps = level.props!;
        // Position 1198 is even, so this apple was eaten above, and it stands near the end of the
        // list, where food is put back late.
        var lastEaten = level.AllItems[^2];
        Assert.True(generator.ArePropsPrepared);
        // For a level that can be put back only the props are copied ahead, not the whole level.
        // The test with the added Rigidbody expects the opposite.
        Assert.False(generator.IsPrepared(settings.levels[0]));

        try
        {
            controller.RestartLevel();
            Assert.Same(level, controller.CurrentLevel);
            Assert.Equal(0, controller.CurrentProgress);
            Assert.False(generator.IsLevelAwake);
            // Part of the food is back at once; the rest stays eaten, out of sight and reach, until its frame.
            Assert.False(level.AllItems[0].IsEaten);
            Assert.False(level.AllItems[2].IsEaten);
            Assert.True(lastEaten.IsEaten);
            Assert.True(flying.IsEaten);
            Assert.False(flying.IsFlying);
            Assert.False(flying.MeshRenderer!.Enabled);
            // Probes just above the apple with a tiny sphere. The same probe has to find the apple
            // once the level is awake, which shows that this miss comes from the apple being out
            // of reach and not from a badly placed probe.
            Assert.DoesNotContain(physics.OverlapSphere(lastEaten.Transform.Position + new Vector3(0f, 0.3f, 0f), 0.05f), c => c.GameObject == lastEaten.GameObject);
            // The props played with are gone for the player at once; a new copy stands in their place.
            Assert.False(oldProps.GameObject.ActiveInHierarchy);
            Assert.NotSame(oldProps, level.props);
            Assert.True(level.props!.GameObject.ActiveInHierarchy);

            // Waits for both halves of the restart: the last food put back and the old props
            // destroyed, which until now were only inactive.
            game.StepUntil(() => generator.IsLevelAwake && oldProps.GameObject.IsDestroyed, maxFrames: 8);
            Assert.All(level.AllItems, item => Assert.False(item.IsEaten));
            foreach (var item in new[] { level.AllItems[0], lastEaten, flying })
            {
                Assert.True(item.MeshRenderer!.Enabled);
                Assert.Contains(physics.OverlapSphere(item.Transform.Position + new Vector3(0f, 0.3f, 0f), 0.05f), c => c.GameObject == item.GameObject);
            }
            // The level was written with one crate, so a second Obstacle would mean that two
            // copies of the props stand in it.
            Assert.Single(level.GetComponentsInChildren<Obstacle>());
            game.StepSeconds(1f);
            // A full second has passed since the restart, so the flight that it cut short has had
            // time to pop if it was still going to.
            Assert.Equal(0, pops);
            Assert.Equal(0, level.CurrentEatenItems);
            Assert.True(generator.ArePropsPrepared);

            // Restarts one frame apart, the second while the first's food is still coming back.
            for (var i = 0; i < level.ItemsCount; i += 2) level.AllItems[i].Move(level.Transform);
            game.StepSeconds(1f);
            controller.RestartLevel();
            game.StepFrames(1);
            controller.RestartLevel();
            game.StepUntil(() => generator.IsLevelAwake, maxFrames: 8);
            game.StepFrames(2);
            // The count starts at 0 and rises by one with each restart: one above and two here.
            Assert.Equal(3, level.Attempt);
            Assert.All(level.AllItems, item => Assert.False(item.IsEaten));
            Assert.Single(level.GetComponentsInChildren<Obstacle>());
        }
        finally
        {
            FoodItem.OnPopped -= Popped;
        }
    }

    /// <summary>
    /// The extra part goes on the template before the game starts, so the generator meets it from
    /// the beginning. One apple is eaten first so that uneaten food afterwards proves something,
    /// and the 30 frames leave time for the whole copy to be prepared.
    /// </summary>
    [Fact]
    public void A_level_holding_what_it_cannot_put_back_restarts_on_a_new_copy()
    {
        var settings = TestLevels.Settings(60f, LargeLevel(40));
        // Outside the props, a part whose play state the level knows nothing of.
        settings.levels[0].Level.startPoint.GameObject.AddComponent<Rigidbody>();
        using var game = TestGame.Start(app: TestLevels.Use(settings)).StepUntilPlaying();
        var controller = game.ResolveIn<LevelController>("Game");
        var generator = game.Scene("Game")!.FindObjectOfType<Generator>()!;
        var old = controller.CurrentLevel!;
        old.AllItems[0].Move(old.Transform);
        game.StepFrames(30);
        Assert.False(generator.CanPutBack(settings.levels[0].Level));
        Assert.True(generator.IsPrepared(settings.levels[0]));

        controller.RestartLevel();
        game.StepFrames(2);

        Assert.NotSame(old, controller.CurrentLevel);
        Assert.True(old.IsDestroyed);
        Assert.All(controller.CurrentLevel!.AllItems, item => Assert.False(item.IsEaten));
    }

    /// <summary>
    /// Lays the apples out in rows of 40. Number 41 gives 41 % 40 = 1 and 41 / 40 = 1, so it lies
    /// at x −8.55, z −7.5. With 1,200 apples the last row is at z 6.5, clear of the crate at z 12.
    /// The invariant format keeps the decimal point that JSON needs under any culture.
    /// </summary>
    private static string LargeLevel(int apples)
    {
        var food = string.Join(",", Enumerable.Range(0, apples).Select(i =>
            FormattableString.Invariant($$"""{ "kind": "apple", "at": [{{-9f + i % 40 * 0.45f}}, {{-8f + i / 40 * 0.5f}}] }""")));
        return $$"""{ "floor": [20, 40], "start": [0, -18], "food": [{{food}}], "props": [ { "kind": "crate", "at": [5, 12] } ] }""";
    }

    /// <summary>Weak references to the level's objects and every component below it, by kind of content.</summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static void Track(Level level, int index, List<Tracked> tracked)
    {
        // The strong references used here end with this method's own frame. Inlined into the test,
        // they could stay on its stack and keep an old level reachable.
        foreach (var component in level.GetComponentsInChildren<Component>(includeInactive: true))
        {
            var kind = KindOf(component);
            tracked.Add(new Tracked(kind, index, new WeakReference(component)));
            // Records the object once, when its first component comes by: an object with three
            // components gives three component entries and one object entry.
            if (component.GameObject.GetComponents<Component>()[0] == component)
                tracked.Add(new Tracked(kind, index, new WeakReference(component.GameObject)));
        }
    }

    /// <summary>
    /// Walks from the component up through its parents, and the nearest object with a known part
    /// decides. A bare child of a food item thus counts as food. On an object with both obstacle
    /// parts, Obstacle is asked first and wins.
    /// </summary>
    private static string KindOf(Component component)
    {
        for (var t = component.Transform; t != null; t = t.Parent)
        {
            if (t.GameObject.GetComponent<FoodItem>() != null) return "food";
            if (t.GameObject.GetComponent<CashRegister>() != null) return "register";
            if (t.GameObject.GetComponent<EnemyAnimation>() != null) return "bystander";
            if (t.GameObject.GetComponent<Obstacle>() != null) return "pushed prop";
            if (t.GameObject.GetComponent<ObstacleCollision>() != null) return "prop";
            if (t.GameObject.GetComponent<Level>() != null) return "level";
        }
        return "level";
    }

    /// <summary>What is still reachable after a full collection, by kind and type, not counting the live level.</summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static List<string> Survivors(List<Tracked> tracked, HashSet<object> live)
    {
        // Finalizers that run after one collection can let go of further objects, which only a
        // later collection clears, hence several rounds.
        for (var i = 0; i < 3; i++)
        {
            GC.Collect();
            GC.WaitForPendingFinalizers();
        }
        // A collected target reads as null and drops out here. The rest are grouped into lines
        // such as "food FoodItem ×3 (levels 2 5)", which name the levels that were kept.
        return tracked.Where(t => t.Target.Target is { } o && !live.Contains(o))
            .GroupBy(t => $"{t.Kind} {t.Target.Target?.GetType().Name}")
            .Select(g => $"{g.Key} ×{g.Count()} (levels {string.Join(" ", g.Select(t => t.Level).Distinct())})")
            .ToList();
    }

    /// <summary>
    /// Level is the running number of the made level, counted from 1. The weak reference lets the
    /// list name an object without keeping it alive.
    /// </summary>
    private sealed record Tracked(string Kind, int Level, WeakReference Target);
}
