using System.Numerics;
using System.Runtime.CompilerServices;
using Gobble.Engine;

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
        Level? seen = null;
        for (var frame = 0; made < LEVELS; frame++)
        {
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
                continue;
            }
            game.StepFrames(1);
        }
        var live = new HashSet<object>(controller.CurrentLevel!.GetComponentsInChildren<Component>(includeInactive: true));
        live.UnionWith(live.OfType<Component>().Select(c => (object)c.GameObject).ToArray());
        game.StepFrames(2);

        var survivors = Survivors(tracked, live);
        Assert.True(tracked.Select(t => t.Kind).Distinct().Count() >= 6, "the levels held too few kinds of content");
        Assert.True(survivors.Count == 0, "still reachable after their level: " + string.Join(", ", survivors));
    }

    [Fact]
    public void A_large_level_restarts_from_a_copy_made_during_play_and_comes_to_life_over_a_few_frames_whole()
    {
        // 1,200 apples: more components than one frame wakes.
        var apples = string.Join(",", Enumerable.Range(0, 1200).Select(i =>
            FormattableString.Invariant($$"""{ "kind": "apple", "at": [{{-9f + i % 40 * 0.45f}}, {{-8f + i / 40 * 0.5f}}] }""")));
        var level = $$"""{ "floor": [20, 40], "start": [0, -18], "food": [{{apples}}], "props": [ { "kind": "crate", "at": [5, 12] } ] }""";
        var settings = TestLevels.Settings(60f, level);
        using var game = TestGame.Start(app: TestLevels.Use(settings)).StepUntilPlaying();
        var controller = game.ResolveIn<LevelController>("Game");
        var generator = game.Scene("Game")!.FindObjectOfType<Generator>()!;
        game.StepFrames(30);
        Assert.True(generator.IsPrepared(settings.levels[0]));
        var old = controller.CurrentLevel!;
        old.AllItems[0].Move(old.Transform);
        var oldItem = old.AllItems[^1];
        var physics = game.Runtime.Physics;

        controller.RestartLevel();
        var fresh = controller.CurrentLevel!;
        Assert.NotSame(old, fresh);
        Assert.Equal(1200, fresh.ItemsCount);
        Assert.False(generator.IsLevelAwake);
        Assert.All(fresh.AllItems, item => Assert.False(item.IsEaten));
        // The old level is gone for the player at once (nothing of it to see, touch or eat), though it is destroyed later.
        Assert.False(old.GameObject.ActiveInHierarchy);
        Assert.DoesNotContain(physics.OverlapSphere(oldItem.Transform.Position + new Vector3(0f, 0.3f, 0f), 0.05f), c => c.GameObject == oldItem.GameObject);
        Assert.Same(fresh, game.Scene("Game")!.FindObjectOfType<Level>());
        Assert.Equal(0, controller.CurrentProgress);

        game.StepUntil(() => generator.IsLevelAwake && oldItem.GameObject.IsDestroyed, maxFrames: 8);
        Assert.True(old.IsDestroyed);
        Assert.Null(old.Transform.Parent);
        // The last items woke last: they are in the physics world like the first.
        foreach (var item in new[] { fresh.AllItems[0], fresh.AllItems[^1] })
            Assert.Contains(physics.OverlapSphere(item.Transform.Position + new Vector3(0f, 0.3f, 0f), 0.05f), c => c.GameObject == item.GameObject);
        Assert.True(generator.IsPrepared(settings.levels[0]));
    }

    /// <summary>Weak references to the level's objects and every component below it, by kind of content.</summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static void Track(Level level, int index, List<Tracked> tracked)
    {
        foreach (var component in level.GetComponentsInChildren<Component>(includeInactive: true))
        {
            var kind = KindOf(component);
            tracked.Add(new Tracked(kind, index, new WeakReference(component)));
            if (component.GameObject.GetComponents<Component>()[0] == component)
                tracked.Add(new Tracked(kind, index, new WeakReference(component.GameObject)));
        }
    }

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
        for (var i = 0; i < 3; i++)
        {
            GC.Collect();
            GC.WaitForPendingFinalizers();
        }
        return tracked.Where(t => t.Target.Target is { } o && !live.Contains(o))
            .GroupBy(t => $"{t.Kind} {t.Target.Target?.GetType().Name}")
            .Select(g => $"{g.Key} ×{g.Count()} (levels {string.Join(" ", g.Select(t => t.Level).Distinct())})")
            .ToList();
    }

    private sealed record Tracked(string Kind, int Level, WeakReference Target);
}
