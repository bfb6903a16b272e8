using System.Numerics;
using BenchmarkDotNet.Attributes;
using Gobble.Engine;

namespace Gobble.Bench;

/// <summary>
/// The engine's frame with 1,000 active components and 200 running tweens against a bare loop doing the same
/// per-object work. The frame should cost little more than the work itself and allocate nothing once warm.
/// </summary>
[MemoryDiagnoser]
public class FrameLoopBenchmark
{
    private const int COMPONENTS = 1000;
    private const int TWEENS = 200;

    private TestHost _host = null!;
    private readonly Transform[] _bareTransforms = new Transform[COMPONENTS];
    private readonly float[] _bareValues = new float[TWEENS];
    private float _bareTime;

    /// <summary>Turns its object a little every frame: the per-component work of both loops.</summary>
    public sealed class Spinner : Component
    {
        protected override void Update() => Spin(Transform, Time.DeltaTime);

        public static void Spin(Transform t, float dt) => t.LocalRotation = Quaternion.Normalize(t.LocalRotation * Rotation.Yaw(90f * dt));
    }

    [GlobalSetup]
    public void Setup()
    {
        _host = new TestHost(seed: 1);
        _host.Runtime.Scenes.Register("Bench", scene =>
        {
            for (var i = 0; i < COMPONENTS; i++) new GameObject("spinner", scene).AddComponent<Spinner>();
        });
        _host.Start([]);
        var holders = new float[TWEENS];
        for (var i = 0; i < TWEENS; i++)
        {
            var index = i;
            _host.Runtime.Tweens.To(() => holders[index], v => holders[index] = v, 1f, 1e6f);
        }
        for (var i = 0; i < COMPONENTS; i++) _bareTransforms[i] = new GameObject("bare").Transform;
        _host.StepFrames(120);
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark(Baseline = true, Description = "bare loop, same work")]
    public void BareLoop()
    {
        const float dt = 1f / 60f;
        for (var i = 0; i < COMPONENTS; i++) Spinner.Spin(_bareTransforms[i], dt);
        _bareTime += dt;
        var p = _bareTime / 1e6f;
        for (var i = 0; i < TWEENS; i++) _bareValues[i] = MathUtil.LerpUnclamped(0f, 1f, -p * (p - 2f));
    }

    [Benchmark(Description = "engine frame")]
    public void Frame() => _host.Runtime.RunFrame(1f / 60f);
}
