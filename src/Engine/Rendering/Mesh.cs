using System.Numerics;

namespace Gobble.Engine.Rendering;

/// <summary>
/// A triangle mesh in memory: positions, normals, texture coordinates, optional vertex colours, triangle indices and
/// blend shapes. Triangles face the side that cross(b − a, c − a) points to. The window's renderer uploads it on
/// first draw and again whenever <see cref="Version"/> moves; the headless host never does.
/// </summary>
public sealed class Mesh : Asset
{
    /// <summary>The GPU copy uses 16-bit indices.</summary>
    public const int MAX_VERTICES = 65535;

    private readonly List<BlendShape> _blendShapes = new();
    private Vector3[] _vertices = [];
    private Vector3[] _normals = [];
    private Vector2[] _uv = [];
    private Color[]? _colors;
    private int[] _triangles = [];

    /// <summary>
    /// A mesh from arrays. Without <paramref name="triangles"/> every three vertices make a triangle; without
    /// <paramref name="normals"/> smooth normals are computed from the triangles.
    /// </summary>
    public Mesh(Vector3[] vertices, int[]? triangles = null, Vector3[]? normals = null, Vector2[]? uv = null, Color[]? colors = null, string name = "")
    {
        Name = name;
        SetGeometry(vertices, triangles, normals, uv, colors);
    }

    /// <summary>Positions; change them in place and call <see cref="MarkChanged()"/>, or assign an array of the same length.</summary>
    public Vector3[] Vertices
    {
        get => _vertices;
        set
        {
            RequireLength(value, nameof(Vertices));
            _vertices = value;
            MarkChanged();
        }
    }

    /// <summary>Unit normals, one per vertex.</summary>
    public Vector3[] Normals
    {
        get => _normals;
        set
        {
            RequireLength(value, nameof(Normals));
            _normals = value;
            MarkChanged();
        }
    }

    /// <summary>Texture coordinates: u to the right, v downwards from the top row of the texture.</summary>
    public Vector2[] Uv
    {
        get => _uv;
        set
        {
            RequireLength(value, nameof(Uv));
            _uv = value;
            MarkChanged();
        }
    }

    /// <summary>Vertex colours multiplied into the material's colour, or none.</summary>
    public Color[]? Colors
    {
        get => _colors;
        set
        {
            if (value != null) RequireLength(value, nameof(Colors));
            if ((value == null) != (_colors == null)) TopologyVersion++;
            _colors = value;
            MarkChanged();
        }
    }

    /// <summary>Three vertex indices per triangle.</summary>
    public IReadOnlyList<int> Triangles => _triangles;

    public int VertexCount => _vertices.Length;

    public int TriangleCount => _triangles.Length / 3;

    public Bounds Bounds { get; private set; }

    /// <summary>A hint that the mesh changes often (blend shapes): its GPU copy is made for frequent updates.</summary>
    public bool IsDynamic { get; set; }

    /// <summary>Moves whenever any data changes.</summary>
    public int Version { get; private set; }

    /// <summary>Moves when the vertex count, the triangles or the presence of colours change (a new GPU copy is needed).</summary>
    public int TopologyVersion { get; private set; }

    public IReadOnlyList<BlendShape> BlendShapes => _blendShapes;

    public int BlendShapeCount => _blendShapes.Count;

    internal int[] TriangleArray => _triangles;

    /// <summary>Set by the renderer: its handle of the uploaded copy.</summary>
    internal object? GpuHandle { get; set; }

    internal int GpuVersion { get; set; } = -1;

    internal int GpuTopologyVersion { get; set; } = -1;

    /// <summary>Replaces everything but the blend shapes (which must then match the new vertex count).</summary>
    public void SetGeometry(Vector3[] vertices, int[]? triangles = null, Vector3[]? normals = null, Vector2[]? uv = null, Color[]? colors = null)
    {
        ArgumentNullException.ThrowIfNull(vertices);
        if (vertices.Length > MAX_VERTICES)
            throw new ArgumentException($"A mesh holds at most {MAX_VERTICES} vertices, not {vertices.Length}.", nameof(vertices));
        triangles ??= Enumerable.Range(0, vertices.Length - vertices.Length % 3).ToArray();
        if (triangles.Length % 3 != 0)
            throw new ArgumentException($"Triangle indices come in threes; {triangles.Length} were given.", nameof(triangles));
        foreach (var index in triangles)
        {
            if ((uint)index >= (uint)vertices.Length)
                throw new ArgumentException($"Triangle index {index} is outside the {vertices.Length} vertices.", nameof(triangles));
        }
        if (normals != null && normals.Length != vertices.Length) throw LengthMismatch(nameof(normals), normals.Length, vertices.Length);
        if (uv != null && uv.Length != vertices.Length) throw LengthMismatch(nameof(uv), uv.Length, vertices.Length);
        if (colors != null && colors.Length != vertices.Length) throw LengthMismatch(nameof(colors), colors.Length, vertices.Length);
        foreach (var shape in _blendShapes)
        {
            if (shape.DeltaVertices.Length != vertices.Length)
                throw new ArgumentException($"Blend shape '{shape.Name}' has {shape.DeltaVertices.Length} vertices; the new geometry has {vertices.Length}.");
        }

        _vertices = vertices;
        _triangles = triangles;
        _uv = uv ?? new Vector2[vertices.Length];
        _colors = colors;
        _normals = normals ?? new Vector3[vertices.Length];
        if (normals == null) RecalculateNormals();
        TopologyVersion++;
        MarkChanged();
    }

    /// <summary>Call after changing arrays in place: recomputes the bounds and asks for a new upload.</summary>
    public void MarkChanged() => MarkChanged(Bounds.Enclosing(_vertices));

    /// <summary>As <see cref="MarkChanged()"/>, with bounds the caller worked out on the way.</summary>
    internal void MarkChanged(Bounds bounds)
    {
        Bounds = bounds;
        Version++;
    }

    /// <summary>
    /// Smooth normals: each vertex gets the area-weighted sum of the normals of its triangles. With
    /// <paramref name="smoothSeams"/>, vertices at the same position (texture seams, poles) share their sums, so the
    /// seam does not show; leave it off for hard edges (a box).
    /// </summary>
    public void RecalculateNormals(bool smoothSeams = false)
    {
        var sums = new Vector3[_vertices.Length];
        for (var t = 0; t + 2 < _triangles.Length; t += 3)
        {
            int a = _triangles[t], b = _triangles[t + 1], c = _triangles[t + 2];
            var n = Vector3.Cross(_vertices[b] - _vertices[a], _vertices[c] - _vertices[a]);
            sums[a] += n;
            sums[b] += n;
            sums[c] += n;
        }
        if (smoothSeams)
        {
            var byPosition = new Dictionary<Vector3, Vector3>();
            for (var i = 0; i < sums.Length; i++)
            {
                var key = Quantize(_vertices[i]);
                byPosition[key] = byPosition.GetValueOrDefault(key) + sums[i];
            }
            for (var i = 0; i < sums.Length; i++) sums[i] = byPosition[Quantize(_vertices[i])];
        }
        for (var i = 0; i < sums.Length; i++) sums[i] = sums[i].LengthSquared() > 0f ? Vector3.Normalize(sums[i]) : Vector3.UnitY;
        _normals = sums;
        MarkChanged();
    }

    private static Vector3 Quantize(Vector3 p) => new(MathF.Round(p.X * 1e4f), MathF.Round(p.Y * 1e4f), MathF.Round(p.Z * 1e4f));

    /// <summary>Adds a blend shape given as offsets from the base positions (and normals); returns its index.</summary>
    public int AddBlendShape(string name, Vector3[] deltaVertices, Vector3[]? deltaNormals = null)
    {
        ArgumentNullException.ThrowIfNull(deltaVertices);
        if (deltaVertices.Length != VertexCount) throw LengthMismatch(nameof(deltaVertices), deltaVertices.Length, VertexCount);
        if (deltaNormals != null && deltaNormals.Length != VertexCount) throw LengthMismatch(nameof(deltaNormals), deltaNormals.Length, VertexCount);
        if (GetBlendShapeIndex(name) >= 0) throw new ArgumentException($"The mesh has a blend shape named '{name}' already.", nameof(name));
        _blendShapes.Add(new BlendShape(name, deltaVertices, deltaNormals ?? new Vector3[VertexCount]));
        return _blendShapes.Count - 1;
    }

    /// <summary>Adds a blend shape that moves every vertex to <paramref name="targetVertices"/> (same order) at full weight.</summary>
    public int AddBlendShapeFromTarget(string name, Vector3[] targetVertices, Vector3[]? targetNormals = null)
    {
        if (targetVertices.Length != VertexCount) throw LengthMismatch(nameof(targetVertices), targetVertices.Length, VertexCount);
        var dv = new Vector3[VertexCount];
        for (var i = 0; i < dv.Length; i++) dv[i] = targetVertices[i] - _vertices[i];
        Vector3[]? dn = null;
        if (targetNormals != null)
        {
            if (targetNormals.Length != VertexCount) throw LengthMismatch(nameof(targetNormals), targetNormals.Length, VertexCount);
            dn = new Vector3[VertexCount];
            for (var i = 0; i < dn.Length; i++) dn[i] = targetNormals[i] - _normals[i];
        }
        return AddBlendShape(name, dv, dn);
    }

    public int GetBlendShapeIndex(string name) => _blendShapes.FindIndex(s => s.Name == name);

    /// <summary>A copy of the geometry (arrays copied; blend shapes shared, as they never change).</summary>
    public Mesh Clone(string? name = null)
    {
        var copy = new Mesh((Vector3[])_vertices.Clone(), (int[])_triangles.Clone(), (Vector3[])_normals.Clone(), (Vector2[])_uv.Clone(),
            (Color[]?)_colors?.Clone(), name ?? Name);
        copy._blendShapes.AddRange(_blendShapes);
        return copy;
    }

    // ---- builders ----

    /// <summary>A box centred on the origin, with flat faces and a whole texture on each face.</summary>
    public static Mesh Box(Vector3 size, string name = "Box")
    {
        var b = new MeshBuilder();
        var e = size * 0.5f;
        // Each face: outward normal, the viewer's right, the viewer's up (when looking at it from outside).
        Face(Vector3.UnitZ * -1, Vector3.UnitX, Vector3.UnitY);
        Face(Vector3.UnitZ, -Vector3.UnitX, Vector3.UnitY);
        Face(Vector3.UnitX, Vector3.UnitZ, Vector3.UnitY);
        Face(-Vector3.UnitX, -Vector3.UnitZ, Vector3.UnitY);
        Face(Vector3.UnitY, Vector3.UnitX, Vector3.UnitZ);
        Face(-Vector3.UnitY, Vector3.UnitX, -Vector3.UnitZ);
        return b.Build(name);

        void Face(Vector3 n, Vector3 right, Vector3 up)
        {
            var c = n * e;
            var er = right * e;
            var eu = up * e;
            var i0 = b.Add(c - er + eu, n, new Vector2(0, 0));
            var i1 = b.Add(c + er + eu, n, new Vector2(1, 0));
            var i2 = b.Add(c + er - eu, n, new Vector2(1, 1));
            var i3 = b.Add(c - er - eu, n, new Vector2(0, 1));
            b.Quad(i0, i1, i2, i3);
        }
    }

    public static Mesh Box(float size = 1f, string name = "Box") => Box(new Vector3(size), name);

    /// <summary>A UV sphere centred on the origin; the texture seam faces +Z, away from a camera looking along +Z.</summary>
    public static Mesh Sphere(float radius = 0.5f, int segments = 24, int rings = 16, string name = "Sphere")
    {
        RequireAtLeast(segments, 3, nameof(segments));
        RequireAtLeast(rings, 2, nameof(rings));
        var b = new MeshBuilder();
        for (var j = 0; j <= rings; j++)
        {
            var phi = MathF.PI * j / rings;
            for (var i = 0; i <= segments; i++)
            {
                var n = Around(i, segments, MathF.Sin(phi), MathF.Cos(phi));
                b.Add(n * radius, n, new Vector2(i / (float)segments, j / (float)rings));
            }
        }
        b.Grid(segments, rings);
        return b.Build(name);
    }

    /// <summary>A cylinder along Y centred on the origin, with caps.</summary>
    public static Mesh Cylinder(float radius = 0.5f, float height = 1f, int segments = 24, string name = "Cylinder")
    {
        RequireAtLeast(segments, 3, nameof(segments));
        var b = new MeshBuilder();
        var h = height * 0.5f;
        for (var j = 0; j <= 1; j++)
        {
            for (var i = 0; i <= segments; i++)
            {
                var n = Around(i, segments, 1f, 0f);
                b.Add(n * radius + new Vector3(0, j == 0 ? h : -h, 0), n, new Vector2(i / (float)segments, j));
            }
        }
        b.Grid(segments, 1);
        b.Cap(radius, h, segments, up: true);
        b.Cap(radius, -h, segments, up: false);
        return b.Build(name);
    }

    /// <summary>A cone along Y centred on the origin: base at −height/2, tip at +height/2.</summary>
    public static Mesh Cone(float radius = 0.5f, float height = 1f, int segments = 24, string name = "Cone")
    {
        RequireAtLeast(segments, 3, nameof(segments));
        var b = new MeshBuilder();
        var h = height * 0.5f;
        var baseStart = b.Count;
        for (var i = 0; i <= segments; i++)
        {
            var dir = Around(i, segments, 1f, 0f);
            b.Add(dir * radius - new Vector3(0, h, 0), SlopeNormal(dir), new Vector2(i / (float)segments, 1));
        }
        for (var i = 0; i < segments; i++)
        {
            // One tip vertex per segment so each side gets its own normal there.
            var dir = Around(i + 0.5f, segments, 1f, 0f);
            var tip = b.Add(new Vector3(0, h, 0), SlopeNormal(dir), new Vector2((i + 0.5f) / segments, 0));
            b.Triangle(baseStart + i, baseStart + i + 1, tip);
        }
        b.Cap(radius, -h, segments, up: false);
        return b.Build(name);

        Vector3 SlopeNormal(Vector3 dir) => Vector3.Normalize(dir * height + Vector3.UnitY * radius);
    }

    /// <summary>A capsule along Y centred on the origin; <paramref name="height"/> includes both rounded ends.</summary>
    public static Mesh Capsule(float radius = 0.5f, float height = 2f, int segments = 24, int ringsPerCap = 8, string name = "Capsule")
    {
        RequireAtLeast(segments, 3, nameof(segments));
        RequireAtLeast(ringsPerCap, 1, nameof(ringsPerCap));
        var b = new MeshBuilder();
        var half = MathF.Max(0f, height * 0.5f - radius);
        var profile = 2f * half + MathF.PI * radius;
        var rows = 0;
        for (var cap = 0; cap < 2; cap++)
        {
            for (var j = 0; j <= ringsPerCap; j++)
            {
                var phi = MathF.PI * 0.5f * (cap + j / (float)ringsPerCap);
                var offset = cap == 0 ? half : -half;
                var travelled = cap == 0 ? radius * phi : radius * phi + 2f * half;
                for (var i = 0; i <= segments; i++)
                {
                    var n = Around(i, segments, MathF.Sin(phi), MathF.Cos(phi));
                    b.Add(n * radius + new Vector3(0, offset, 0), n, new Vector2(i / (float)segments, profile > 0 ? travelled / profile : 0));
                }
                rows++;
            }
        }
        b.Grid(segments, rows - 1);
        return b.Build(name);
    }

    /// <summary>A torus lying flat (its hole along Y) centred on the origin.</summary>
    public static Mesh Torus(float majorRadius = 0.4f, float minorRadius = 0.15f, int majorSegments = 32, int minorSegments = 16, string name = "Torus")
    {
        RequireAtLeast(majorSegments, 3, nameof(majorSegments));
        RequireAtLeast(minorSegments, 3, nameof(minorSegments));
        var b = new MeshBuilder();
        for (var j = 0; j <= minorSegments; j++)
        {
            var psi = MathF.Tau * j / minorSegments;
            for (var i = 0; i <= majorSegments; i++)
            {
                var dir = Around(i, majorSegments, 1f, 0f);
                var n = dir * MathF.Cos(psi) + Vector3.UnitY * MathF.Sin(psi);
                b.Add(dir * majorRadius + n * minorRadius, n, new Vector2(i / (float)majorSegments, j / (float)minorSegments));
            }
        }
        b.Grid(majorSegments, minorSegments);
        return b.Build(name);
    }

    /// <summary>A flat rectangle in the XZ plane facing +Y, centred on the origin.</summary>
    public static Mesh Plane(float width = 1f, float depth = 1f, int xSegments = 1, int zSegments = 1, string name = "Plane")
    {
        RequireAtLeast(xSegments, 1, nameof(xSegments));
        RequireAtLeast(zSegments, 1, nameof(zSegments));
        var b = new MeshBuilder();
        for (var j = 0; j <= zSegments; j++)
        {
            for (var i = 0; i <= xSegments; i++)
            {
                float u = i / (float)xSegments, v = j / (float)zSegments;
                b.Add(new Vector3((u - 0.5f) * width, 0, (0.5f - v) * depth), Vector3.UnitY, new Vector2(u, v));
            }
        }
        b.Grid(xSegments, zSegments);
        return b.Build(name);
    }

    /// <summary>
    /// A point on a horizontal circle of radius <paramref name="ring"/> at height <paramref name="y"/>. Step 0 points to
    /// +Z and the steps turn through −X, −Z and +X, so on the side a camera looking along +Z sees, u grows to the right.
    /// </summary>
    private static Vector3 Around(float step, int steps, float ring, float y)
    {
        var theta = MathF.Tau * step / steps;
        return new Vector3(-MathF.Sin(theta) * ring, y, MathF.Cos(theta) * ring);
    }

    private static void RequireAtLeast(int value, int min, string name)
    {
        if (value < min) throw new ArgumentOutOfRangeException(name, value, $"{name} must be at least {min}.");
    }

    private void RequireLength(Array value, string what)
    {
        ArgumentNullException.ThrowIfNull(value, what);
        if (value.Length != VertexCount) throw LengthMismatch(what, value.Length, VertexCount);
    }

    private static ArgumentException LengthMismatch(string what, int length, int expected) =>
        new($"{what} has {length} entries; the mesh has {expected} vertices.", what);

    /// <summary>Collects vertices and orients every triangle to face the way its vertices' normals point.</summary>
    private sealed class MeshBuilder
    {
        private readonly List<Vector3> _positions = new();
        private readonly List<Vector3> _normals = new();
        private readonly List<Vector2> _uvs = new();
        private readonly List<int> _indices = new();

        public int Count => _positions.Count;

        public int Add(Vector3 position, Vector3 normal, Vector2 uv)
        {
            _positions.Add(position);
            _normals.Add(normal);
            _uvs.Add(uv);
            return _positions.Count - 1;
        }

        public void Triangle(int a, int b, int c)
        {
            var cross = Vector3.Cross(_positions[b] - _positions[a], _positions[c] - _positions[a]);
            if (cross.LengthSquared() < 1e-14f) return;
            var hint = _normals[a] + _normals[b] + _normals[c];
            if (Vector3.Dot(cross, hint) >= 0f) _indices.AddRange([a, b, c]);
            else _indices.AddRange([a, c, b]);
        }

        /// <summary>Two triangles over four corners given in order around the quad.</summary>
        public void Quad(int a, int b, int c, int d)
        {
            Triangle(a, b, c);
            Triangle(a, c, d);
        }

        /// <summary>Quads over the last (columns + 1) × (rows + 1) vertices added, row by row.</summary>
        public void Grid(int columns, int rows)
        {
            var start = Count - (columns + 1) * (rows + 1);
            for (var j = 0; j < rows; j++)
            {
                for (var i = 0; i < columns; i++)
                {
                    var a = start + j * (columns + 1) + i;
                    var c = a + columns + 1;
                    Quad(a, a + 1, c + 1, c);
                }
            }
        }

        /// <summary>A flat disc closing a ring of <paramref name="segments"/> at <paramref name="y"/>.</summary>
        public void Cap(float radius, float y, int segments, bool up)
        {
            var n = up ? Vector3.UnitY : -Vector3.UnitY;
            var centre = Add(new Vector3(0, y, 0), n, new Vector2(0.5f, 0.5f));
            var first = Count;
            for (var i = 0; i <= segments; i++)
            {
                var dir = Around(i, segments, 1f, 0f);
                Add(dir * radius + new Vector3(0, y, 0), n, new Vector2(0.5f + dir.X * 0.5f, 0.5f - dir.Z * (up ? 0.5f : -0.5f)));
            }
            for (var i = 0; i < segments; i++) Triangle(centre, first + i, first + i + 1);
        }

        public Mesh Build(string name) => new(_positions.ToArray(), _indices.ToArray(), _normals.ToArray(), _uvs.ToArray(), name: name);
    }
}

/// <summary>A morph target of a mesh: offsets of every vertex position and normal at full weight (100).</summary>
public sealed class BlendShape
{
    internal BlendShape(string name, Vector3[] deltaVertices, Vector3[] deltaNormals)
    {
        Name = name;
        DeltaVertices = deltaVertices;
        DeltaNormals = deltaNormals;
    }

    public string Name { get; }

    public Vector3[] DeltaVertices { get; }

    public Vector3[] DeltaNormals { get; }
}
