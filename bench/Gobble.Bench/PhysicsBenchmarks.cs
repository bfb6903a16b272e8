using System.Numerics;
using BenchmarkDotNet.Attributes;
using Gobble.Engine;
using Gobble.Engine.Physics;

namespace Gobble.Bench;

/// <summary>A headless runtime with one scene, for benchmarks that need live components.</summary>
internal sealed class BenchWorld : IDisposable
{
    public BenchWorld(Action<Scene> build)
    {
        Log.WriteToConsole = false;
        Host = new TestHost(seed: 7);
        Host.Runtime.Scenes.Register("Bench", build);
        Host.Start([]);
        Host.StepFrames(2);
    }

    public TestHost Host { get; }

    public PhysicsWorld Physics => Host.Runtime.Physics;

    public void Dispose() => Host.Dispose();

    public static void Ground(Scene scene, float size)
    {
        var ground = new GameObject("Ground", scene);
        ground.Transform.Position = new Vector3(0f, -0.5f, 0f);
        ground.AddComponent<BoxCollider>().Size = new Vector3(size, 1f, size);
    }

    /// <summary>Food items: small static spheres on layer 8, scattered at a fixed density around the origin.</summary>
    public static void Food(Scene scene, int count, int seed)
    {
        var random = new Random(seed);
        var side = MathF.Sqrt(count * 1.8f); // ~1.8 m² per item, as on a laid table
        for (var i = 0; i < count; i++)
        {
            var item = new GameObject("food", scene) { Layer = FOOD_LAYER };
            item.Transform.Position = new Vector3((random.NextSingle() - 0.5f) * side, 0.3f, (random.NextSingle() - 0.5f) * side);
            item.AddComponent<SphereCollider>().Radius = 0.25f;
        }
    }

    public const int FOOD_LAYER = 8;
}

/// <summary>
/// The eating sweep: one capsule the size of the character swept by one frame's step (6 m/s at 60 fps) among food
/// colliders, testing only the food layer. The 1,000-item level against the 100-item one shows how the broad phase
/// scales (same density, ten times the level).
/// </summary>
[MemoryDiagnoser]
public class CapsuleSweepBenchmarks
{
    private const float STEP = 6f / 60f;
    private readonly List<RaycastHit> _hits = new();
    private BenchWorld _level100 = null!;
    private BenchWorld _level500 = null!;
    private BenchWorld _level1000 = null!;
    private Vector3[] _starts = [];
    private int _next;

    [GlobalSetup]
    public void Setup()
    {
        _level100 = new BenchWorld(scene => { BenchWorld.Ground(scene, 200f); BenchWorld.Food(scene, 100, 1); });
        _level500 = new BenchWorld(scene => { BenchWorld.Ground(scene, 200f); BenchWorld.Food(scene, 500, 1); });
        _level1000 = new BenchWorld(scene => { BenchWorld.Ground(scene, 200f); BenchWorld.Food(scene, 1000, 1); });
        var random = new Random(3);
        _starts = new Vector3[64];
        for (var i = 0; i < _starts.Length; i++) _starts[i] = new Vector3((random.NextSingle() - 0.5f) * 10f, 0f, (random.NextSingle() - 0.5f) * 10f);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _level100.Dispose();
        _level500.Dispose();
        _level1000.Dispose();
    }

    [Benchmark(Baseline = true)]
    public int Sweep_100_items() => Sweep(_level100.Physics);

    [Benchmark]
    public int Sweep_500_items() => Sweep(_level500.Physics);

    [Benchmark]
    public int Sweep_1000_items() => Sweep(_level1000.Physics);

    [Benchmark]
    public int Sweep_500_items_into_a_new_array()
    {
        var feet = _starts[_next++ & 63];
        return _level500.Physics.CapsuleCastAll(feet + new Vector3(0, 0.4f, 0), feet + new Vector3(0, 1.4f, 0), 0.4f, Vector3.UnitZ,
            STEP, LayerMask.GetMask(BenchWorld.FOOD_LAYER)).Length;
    }

    private int Sweep(PhysicsWorld physics)
    {
        var feet = _starts[_next++ & 63];
        return physics.CapsuleCastAll(feet + new Vector3(0, 0.4f, 0), feet + new Vector3(0, 1.4f, 0), 0.4f, Vector3.UnitZ, _hits,
            STEP, 1 << BenchWorld.FOOD_LAYER);
    }
}

/// <summary>One fixed step of a world with 50 dynamic boxes kept awake, tumbling over each other on the ground.</summary>
[MemoryDiagnoser]
public class PhysicsStepBenchmarks
{
    private BenchWorld _world = null!;

    [GlobalSetup]
    public void Setup()
    {
        _world = new BenchWorld(scene =>
        {
            BenchWorld.Ground(scene, 60f);
            var random = new Random(5);
            for (var i = 0; i < 50; i++)
            {
                var box = new GameObject("box" + i, scene);
                box.Transform.Position = new Vector3((i % 10) * 1.2f - 6f, 0.5f + (i / 10) * 1.1f, (random.NextSingle() - 0.5f) * 0.4f);
                box.AddComponent<BoxCollider>();
                box.AddComponent<Rigidbody>().Mass = 2f;
            }
        });
        _world.Physics.AllowSleeping = false;
        for (var i = 0; i < 100; i++) _world.Physics.Step(0.02f);
    }

    [GlobalCleanup]
    public void Cleanup() => _world.Dispose();

    [Benchmark]
    public void Step_50_dynamic_bodies() => _world.Physics.Step(0.02f);
}
