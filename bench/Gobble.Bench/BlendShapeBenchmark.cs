/*
 * Setup builds one sphere mesh with a "Lobes" shape, gives it to a skinned renderer, and takes the
 * base and delta arrays for the bare loop from that same mesh. Both benchmarks then blend the same
 * data, each drawing its weight from NextWeight, which advances the shared _weight.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Gobble.Engine;
using Gobble.Engine.Rendering;

namespace Gobble.Bench;

/// <summary>
/// A weight change on a 2,000-vertex mesh with one blend shape (positions and normals, then the bounds) against a
/// bare loop doing the same arithmetic into plain arrays.
/// </summary>
[MemoryDiagnoser]
public class BlendShapeBenchmark
{
    private SkinnedMeshRenderer _renderer = null!;
    private Vector3[] _basePositions = null!;
    private Vector3[] _baseNormals = null!;
    private Vector3[] _deltaPositions = null!;
    private Vector3[] _deltaNormals = null!;
    private Vector3[] _outPositions = null!;
    private Vector3[] _outNormals = null!;
    /// <summary>
    /// Last weight used, in percent: it climbs from 0.5 to 100 in steps of 0.5, then wraps to 0.5,
    /// so it never returns to 0.
    /// </summary>
    private float _weight;

    [GlobalSetup]
    public void Setup()
    {
        var mesh = Mesh.Sphere(1f, 49, 39);
        if (mesh.VertexCount != 2000) throw new InvalidOperationException($"Expected 2000 vertices, got {mesh.VertexCount}.");
        // Scales each vertex by its height, between 0.7 and 1.3 times; at Y = 0 it stays put.
        var target = mesh.Vertices.Select(v => v * (1f + 0.3f * MathF.Sin(v.Y * 6f))).ToArray();
        var targetMesh = new Mesh(target, mesh.Triangles.ToArray());
        // Must come before the shape is added, which reads these normals.
        targetMesh.RecalculateNormals(smoothSeams: true);
        mesh.AddBlendShapeFromTarget("Lobes", targetMesh.Vertices, targetMesh.Normals);
        _renderer = new GameObject("Body").AddComponent<SkinnedMeshRenderer>();
        _renderer.SharedMesh = mesh;
        // A first bake here keeps its one-time work out of the measurement.
        _renderer.BakeMesh();

        _basePositions = mesh.Vertices;
        _baseNormals = mesh.Normals;
        _deltaPositions = mesh.BlendShapes[0].DeltaVertices;
        _deltaNormals = mesh.BlendShapes[0].DeltaNormals;
        _outPositions = new Vector3[mesh.VertexCount];
        _outNormals = new Vector3[mesh.VertexCount];
    }

    [Benchmark(Baseline = true, Description = "bare loop, same arithmetic")]
    public Vector3 BareLoop()
    {
        // Percent to factor: 0.5 becomes 0.005, 100 applies the whole delta.
        var w = NextWeight() / 100f;
        for (var i = 0; i < _outPositions.Length; i++)
        {
            _outPositions[i] = _basePositions[i] + _deltaPositions[i] * w;
            _outNormals[i] = Vector3.Normalize(_baseNormals[i] + _deltaNormals[i] * w);
        }
        return _outPositions[0];
    }

    [Benchmark(Description = "SetBlendShapeWeight + BakeMesh")]
    public Mesh? Engine()
    {
        _renderer.SetBlendShapeWeight(0, NextWeight());
        return _renderer.BakeMesh();
    }

    // A different weight every call, so nothing is skipped as unchanged.
    private float NextWeight() => _weight = _weight >= 100f ? 0.5f : _weight + 0.5f;
}
