using System.Numerics;
using Gobble.Engine.Tweens;

namespace Gobble.Engine.Rendering;

/// <summary>
/// Draws a mesh deformed by its blend shapes. Each shape's weight runs from 0 to 100; the drawn mesh is the base plus
/// weight / 100 × the shape's offsets, for positions and normals alike, worked out on the CPU only when a weight (or
/// the mesh) changed, and uploaded again only then.
/// </summary>
public sealed class SkinnedMeshRenderer : Component, IHasColor
{
    public Mesh? SharedMesh;

    public Material? SharedMaterial;

    [field: SerializeField] public Color Color { get; set; } = Color.White;

    [SerializeField] private float[] _weights = [];

    private Mesh? _baked;
    private Mesh? _bakedFrom;
    private int _bakedFromVersion = -1;
    private bool _dirty = true;

    public int BlendShapeCount => SharedMesh?.BlendShapeCount ?? 0;

    public void SetBlendShapeWeight(int index, float weight)
    {
        if (!ValidIndex(index, "set")) return;
        EnsureWeights();
        if (_weights[index] == weight) return;
        _weights[index] = weight;
        _dirty = true;
    }

    public float GetBlendShapeWeight(int index)
    {
        if (!ValidIndex(index, "read")) return 0f;
        return index < _weights.Length ? _weights[index] : 0f;
    }

    /// <summary>The mesh as drawn now: a copy of the shared mesh with the weights applied; treat it as read-only.</summary>
    public Mesh? BakeMesh()
    {
        var source = SharedMesh;
        if (source == null) return null;
        EnsureWeights();
        if (!_dirty && _bakedFrom == source && _bakedFromVersion == source.Version && _baked != null) return _baked;

        if (_baked == null || _bakedFrom != source || _baked.VertexCount != source.VertexCount || _bakedFromVersion != source.Version)
        {
            _baked?.Destroy();
            _baked = new Mesh((Vector3[])source.Vertices.Clone(), source.TriangleArray, (Vector3[])source.Normals.Clone(), source.Uv, source.Colors,
                source.Name + " (blended)")
            {
                IsDynamic = true,
            };
            _bakedFrom = source;
            _bakedFromVersion = source.Version;
        }
        _baked.MarkChanged(Blend(source, _weights, _baked.Vertices, _baked.Normals));
        _dirty = false;
        return _baked;
    }

    /// <summary>
    /// base + Σ weight / 100 × offset into <paramref name="vertices"/> and <paramref name="normals"/> (normalised);
    /// returns the bounds of the result.
    /// </summary>
    internal static Bounds Blend(Mesh source, float[] weights, Vector3[] vertices, Vector3[] normals)
    {
        var baseVertices = source.Vertices;
        var baseNormals = source.Normals;
        var active = -1;
        var activeCount = 0;
        for (var s = 0; s < source.BlendShapeCount && s < weights.Length; s++)
        {
            if (weights[s] == 0f) continue;
            active = s;
            activeCount++;
        }
        if (activeCount == 0)
        {
            baseVertices.AsSpan().CopyTo(vertices);
            baseNormals.AsSpan().CopyTo(normals);
            return source.Bounds;
        }

        if (activeCount == 1)
        {
            // The usual case (one body shape): one pass over the arrays, bounds included.
            var shape = source.BlendShapes[active];
            var w = weights[active] / 100f;
            var dv = shape.DeltaVertices;
            var dn = shape.DeltaNormals;
            var min = new Vector3(float.MaxValue);
            var max = new Vector3(float.MinValue);
            for (var i = 0; i < vertices.Length; i++)
            {
                var v = baseVertices[i] + dv[i] * w;
                vertices[i] = v;
                min = Vector3.Min(min, v);
                max = Vector3.Max(max, v);
                normals[i] = NormalizeOr(baseNormals[i] + dn[i] * w, baseNormals[i]);
            }
            return vertices.Length == 0 ? default : Bounds.FromMinMax(min, max);
        }

        baseVertices.AsSpan().CopyTo(vertices);
        baseNormals.AsSpan().CopyTo(normals);
        for (var s = 0; s < source.BlendShapeCount && s < weights.Length; s++)
        {
            var w = weights[s] / 100f;
            if (w == 0f) continue;
            var shape = source.BlendShapes[s];
            var dv = shape.DeltaVertices;
            var dn = shape.DeltaNormals;
            for (var i = 0; i < vertices.Length; i++)
            {
                vertices[i] += dv[i] * w;
                normals[i] += dn[i] * w;
            }
        }
        for (var i = 0; i < normals.Length; i++) normals[i] = NormalizeOr(normals[i], baseNormals[i]);
        return Bounds.Enclosing(vertices);
    }

    private static Vector3 NormalizeOr(Vector3 n, Vector3 fallback)
    {
        var lengthSquared = n.LengthSquared();
        return lengthSquared > 1e-12f ? n / MathF.Sqrt(lengthSquared) : fallback;
    }

    protected override void OnEnable() => Runtime.Graphics.Add(this);

    protected override void OnDisable() => Runtime.Graphics.Remove(this);

    protected override void OnDestroy()
    {
        _baked?.Destroy();
        _baked = null;
    }

    private void EnsureWeights()
    {
        var count = BlendShapeCount;
        if (_weights.Length < count) Array.Resize(ref _weights, count);
    }

    private bool ValidIndex(int index, string what)
    {
        if (index >= 0 && index < BlendShapeCount) return true;
        Log.Error($"{this}: cannot {what} blend shape {index}; the mesh '{SharedMesh?.Name}' has {BlendShapeCount}.");
        return false;
    }
}
