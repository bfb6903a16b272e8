using System.Numerics;
using Gobble.Engine;
using Gobble.Engine.Rendering;

namespace Gobble.Art;

/// <summary>
/// Collects pieces (engine primitives, lathed profiles, rounded boxes) placed by a transform and painted with vertex
/// colours into one mesh, so that a whole food item or prop draws as one renderer with one shared white material and
/// many copies of it go in one instanced call.
/// </summary>
internal sealed class ModelBuilder
{
    private readonly List<Vector3> _positions = new();
    private readonly List<Vector3> _normals = new();
    private readonly List<Vector2> _uvs = new();
    private readonly List<Color> _colors = new();
    private readonly List<int> _triangles = new();

    public int VertexCount => _positions.Count;

    public int TriangleCount => _triangles.Count / 3;

    /// <summary>Adds a mesh moved by <paramref name="transform"/> (row-vector, like the engine's), painted one colour.</summary>
    public ModelBuilder Add(Mesh mesh, Matrix4x4 transform, Color color) => Add(mesh, transform, (_, _) => color);

    /// <summary>Adds a mesh moved by <paramref name="transform"/>, each vertex painted by its position and normal in the mesh's own space.</summary>
    public ModelBuilder Add(Mesh mesh, Matrix4x4 transform, Func<Vector3, Vector3, Color> paint)
    {
        var start = _positions.Count;
        Matrix4x4.Invert(transform, out var inverse);
        var normalMatrix = Matrix4x4.Transpose(inverse);
        var vertices = mesh.Vertices;
        var normals = mesh.Normals;
        var uv = mesh.Uv;
        var colors = mesh.Colors;
        for (var i = 0; i < vertices.Length; i++)
        {
            _positions.Add(Vector3.Transform(vertices[i], transform));
            var n = Vector3.TransformNormal(normals[i], normalMatrix);
            _normals.Add(n.LengthSquared() > 1e-12f ? Vector3.Normalize(n) : Vector3.UnitY);
            _uvs.Add(uv[i]);
            var c = paint(vertices[i], normals[i]);
            _colors.Add(colors != null ? c * colors[i] : c);
        }
        // A mirroring transform turns the winding: keep every triangle facing out.
        var flip = transform.GetDeterminant() < 0f;
        var triangles = mesh.Triangles;
        for (var t = 0; t + 2 < triangles.Count; t += 3)
        {
            _triangles.Add(start + triangles[t]);
            _triangles.Add(start + (flip ? triangles[t + 2] : triangles[t + 1]));
            _triangles.Add(start + (flip ? triangles[t + 1] : triangles[t + 2]));
        }
        return this;
    }

    public ModelBuilder Add(Mesh mesh, Vector3 position, Vector3 scale, Quaternion rotation, Color color) =>
        Add(mesh, Place(position, scale, rotation), color);

    public ModelBuilder Add(Mesh mesh, Vector3 position, Vector3 scale, Quaternion rotation, Func<Vector3, Vector3, Color> paint) =>
        Add(mesh, Place(position, scale, rotation), paint);

    public ModelBuilder Add(Mesh mesh, Vector3 position, Color color) => Add(mesh, Matrix4x4.CreateTranslation(position), color);

    /// <summary>Scale, then rotation, then translation, in the engine's row-vector order.</summary>
    public static Matrix4x4 Place(Vector3 position, Vector3 scale, Quaternion rotation) =>
        Matrix4x4.CreateScale(scale) * Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(position);

    public static Matrix4x4 Place(Vector3 position, float scale = 1f) => Place(position, new Vector3(scale), Quaternion.Identity);

    public Mesh Build(string name)
    {
        var mesh = new Mesh(_positions.ToArray(), _triangles.ToArray(), _normals.ToArray(), _uvs.ToArray(), _colors.ToArray(), name);
        return mesh;
    }

    // ---- shapes ----

    /// <summary>
    /// A surface of revolution about Y through <paramref name="profile"/> points (radius, height) from the bottom up;
    /// a radius of 0 closes the end. <paramref name="radiusAround"/> (angle in radians, 0 towards +Z) shapes wavy
    /// edges such as lettuce or piped frosting. Normals are smooth along the profile.
    /// </summary>
    public static Mesh Lathe(IReadOnlyList<Vector2> profile, int segments, Func<float, float, float>? radiusAround = null, string name = "Lathe")
    {
        if (profile.Count < 2) throw new ArgumentException("A lathe needs at least two profile points.", nameof(profile));
        var rings = profile.Count;
        var positions = new Vector3[rings * (segments + 1)];
        var uv = new Vector2[positions.Length];
        for (var j = 0; j < rings; j++)
        {
            var (r, y) = (profile[j].X, profile[j].Y);
            for (var i = 0; i <= segments; i++)
            {
                var theta = MathF.Tau * i / segments;
                var k = radiusAround?.Invoke(theta, j / (float)(rings - 1)) ?? 1f;
                positions[j * (segments + 1) + i] = new Vector3(MathF.Sin(theta) * r * k, y, MathF.Cos(theta) * r * k);
                uv[j * (segments + 1) + i] = new Vector2(i / (float)segments, 1f - j / (float)(rings - 1));
            }
        }
        var triangles = new List<int>(rings * segments * 6);
        for (var j = 0; j < rings - 1; j++)
        {
            for (var i = 0; i < segments; i++)
            {
                var a = j * (segments + 1) + i;
                var b = a + 1;
                var c = a + segments + 1;
                var d = c + 1;
                // Outward for a profile that runs from the bottom round to the top (bottom cap outwards, sides up,
                // top cap inwards): cross(b − a, c − a) then points away from the solid.
                if (profile[j].X > 1e-6f) triangles.AddRange([a, b, c]);
                if (profile[j + 1].X > 1e-6f) triangles.AddRange([b, d, c]);
            }
        }
        var mesh = new Mesh(positions, triangles.ToArray(), uv: uv, name: name);
        mesh.RecalculateNormals(smoothSeams: true);
        return mesh;
    }

    /// <summary>A profile from a smooth outline: <paramref name="steps"/> + 1 points of (radius(t), height(t)) for t from 0 to 1.</summary>
    public static Vector2[] Profile(int steps, Func<float, Vector2> outline)
    {
        var points = new Vector2[steps + 1];
        for (var i = 0; i <= steps; i++) points[i] = outline(i / (float)steps);
        return points;
    }

    /// <summary>
    /// A box of <paramref name="size"/> centred on the origin with edges and corners rounded by <paramref name="radius"/>;
    /// <paramref name="arcSteps"/> rows of vertices go around each rounded edge.
    /// </summary>
    public static Mesh RoundedBox(Vector3 size, float radius, int arcSteps = 2, string name = "RoundedBox")
    {
        var half = size * 0.5f;
        radius = MathF.Min(radius, MathF.Min(half.X, MathF.Min(half.Y, half.Z)) * 0.999f);
        var inner = half - new Vector3(radius);
        var positions = new List<Vector3>();
        var normals = new List<Vector3>();
        var uvs = new List<Vector2>();
        var triangles = new List<int>();
        float[] Samples(float h, float inside)
        {
            var values = new float[(arcSteps + 1) * 2];
            for (var k = 0; k <= arcSteps; k++)
            {
                var a = MathF.PI * 0.5f * k / arcSteps;
                var v = inside + (h - inside) * MathF.Cos(a);
                values[k] = -v;
                values[values.Length - 1 - k] = v;
            }
            return values;
        }
        var sx = Samples(half.X, inner.X);
        var sy = Samples(half.Y, inner.Y);
        var sz = Samples(half.Z, inner.Z);

        void Face(Vector3 normal, Vector3 uAxis, Vector3 vAxis, float[] us, float[] vs, float depth)
        {
            var start = positions.Count;
            for (var j = 0; j < vs.Length; j++)
            {
                for (var i = 0; i < us.Length; i++)
                {
                    var p = uAxis * us[i] + vAxis * vs[j] + normal * depth;
                    var clamped = Vector3.Clamp(p, -inner, inner);
                    var dir = p - clamped;
                    var n = dir.LengthSquared() > 1e-12f ? Vector3.Normalize(dir) : normal;
                    positions.Add(clamped + n * radius);
                    normals.Add(n);
                    uvs.Add(new Vector2(i / (float)(us.Length - 1), 1f - j / (float)(vs.Length - 1)));
                }
            }
            for (var j = 0; j < vs.Length - 1; j++)
            {
                for (var i = 0; i < us.Length - 1; i++)
                {
                    var a = start + j * us.Length + i;
                    var b = a + 1;
                    var c = a + us.Length;
                    var d = c + 1;
                    var cross = Vector3.Cross(positions[b] - positions[a], positions[c] - positions[a]);
                    if (Vector3.Dot(cross, normal) >= 0f) triangles.AddRange([a, b, c, b, d, c]);
                    else triangles.AddRange([a, c, b, b, c, d]);
                }
            }
        }

        Face(Vector3.UnitX, Vector3.UnitZ, Vector3.UnitY, sz, sy, half.X);
        Face(-Vector3.UnitX, Vector3.UnitZ, Vector3.UnitY, sz, sy, half.X);
        Face(Vector3.UnitY, Vector3.UnitX, Vector3.UnitZ, sx, sz, half.Y);
        Face(-Vector3.UnitY, Vector3.UnitX, Vector3.UnitZ, sx, sz, half.Y);
        Face(Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY, sx, sy, half.Z);
        Face(-Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY, sx, sy, half.Z);
        return new Mesh(positions.ToArray(), triangles.ToArray(), normals.ToArray(), uvs.ToArray(), name: name);
    }

    /// <summary>A flat prism: the outline (x, z) extruded from y = 0 to <paramref name="height"/>, with hard edges.</summary>
    public static Mesh Prism(IReadOnlyList<Vector2> outline, float height, string name = "Prism")
    {
        var positions = new List<Vector3>();
        var normals = new List<Vector3>();
        var triangles = new List<int>();
        var n = outline.Count;
        // Winding of the outline seen from above decides which way the sides face.
        var area = 0f;
        for (int i = 0, j = n - 1; i < n; j = i++) area += outline[j].X * outline[i].Y - outline[i].X * outline[j].Y;
        var sign = area >= 0f ? 1f : -1f;
        foreach (var (y, up) in new[] { (height, 1f), (0f, -1f) })
        {
            var start = positions.Count;
            foreach (var p in outline)
            {
                positions.Add(new Vector3(p.X, y, p.Y));
                normals.Add(new Vector3(0, up, 0));
            }
            for (var i = 1; i < n - 1; i++) AddFacing(start, start + i, start + i + 1, new Vector3(0, up, 0));
        }
        for (int i = 0, j = n - 1; i < n; j = i++)
        {
            var a = outline[j];
            var b = outline[i];
            var edge = b - a;
            var outward = Vector3.Normalize(new Vector3(edge.Y, 0, -edge.X) * sign);
            var start = positions.Count;
            positions.AddRange([new Vector3(a.X, 0, a.Y), new Vector3(b.X, 0, b.Y), new Vector3(b.X, height, b.Y), new Vector3(a.X, height, a.Y)]);
            normals.AddRange([outward, outward, outward, outward]);
            AddFacing(start, start + 1, start + 2, outward);
            AddFacing(start, start + 2, start + 3, outward);
        }
        return new Mesh(positions.ToArray(), triangles.ToArray(), normals.ToArray(), name: name);

        void AddFacing(int a, int b, int c, Vector3 facing)
        {
            var cross = Vector3.Cross(positions[b] - positions[a], positions[c] - positions[a]);
            if (Vector3.Dot(cross, facing) >= 0f) triangles.AddRange([a, b, c]);
            else triangles.AddRange([a, c, b]);
        }
    }

    /// <summary>A smooth tube through points (a bent stem, a carrot), closed at both ends, <paramref name="radius"/>(t) thick.</summary>
    public static Mesh Tube(IReadOnlyList<Vector3> path, Func<float, float> radius, int segments, string name = "Tube")
    {
        var rings = path.Count;
        var positions = new List<Vector3>();
        var uvs = new List<Vector2>();
        var triangles = new List<int>();
        var previousSide = Vector3.UnitX;
        for (var j = 0; j < rings; j++)
        {
            var forward = Vector3.Normalize(path[Math.Min(j + 1, rings - 1)] - path[Math.Max(j - 1, 0)]);
            var side = Vector3.Cross(forward, previousSide);
            side = side.LengthSquared() < 1e-8f ? Vector3.Cross(forward, Vector3.UnitY) : side;
            side = Vector3.Normalize(Vector3.Cross(side, forward));
            previousSide = side;
            var up = Vector3.Cross(forward, side);
            var t = j / (float)(rings - 1);
            var r = radius(t);
            for (var i = 0; i <= segments; i++)
            {
                var a = MathF.Tau * i / segments;
                positions.Add(path[j] + (side * MathF.Cos(a) + up * MathF.Sin(a)) * r);
                uvs.Add(new Vector2(i / (float)segments, t));
            }
        }
        for (var j = 0; j < rings - 1; j++)
        {
            for (var i = 0; i < segments; i++)
            {
                var a = j * (segments + 1) + i;
                triangles.AddRange([a, a + 1, a + segments + 1, a + 1, a + segments + 2, a + segments + 1]);
            }
        }
        // Caps: a centre vertex at each end joined to its ring.
        foreach (var (ring, centre) in new[] { (0, path[0]), (rings - 1, path[rings - 1]) })
        {
            var c = positions.Count;
            positions.Add(centre);
            uvs.Add(new Vector2(0.5f, ring == 0 ? 0f : 1f));
            for (var i = 0; i < segments; i++)
            {
                var a = ring * (segments + 1) + i;
                triangles.AddRange([c, a + 1, a]);
            }
        }
        var mesh = new Mesh(positions.ToArray(), triangles.ToArray(), uv: uvs.ToArray(), name: name);
        OrientOutwards(mesh, path);
        return mesh;
    }

    /// <summary>Flips a tube's triangles if they face its axis, then recomputes smooth normals.</summary>
    private static void OrientOutwards(Mesh mesh, IReadOnlyList<Vector3> path)
    {
        var v = mesh.Vertices;
        var t = mesh.Triangles;
        var mid = path[path.Count / 2];
        var score = 0f;
        for (var k = 0; k + 2 < t.Count; k += 3)
        {
            var n = Vector3.Cross(v[t[k + 1]] - v[t[k]], v[t[k + 2]] - v[t[k]]);
            score += Vector3.Dot(n, (v[t[k]] + v[t[k + 1]] + v[t[k + 2]]) / 3f - mid);
        }
        if (score < 0f)
        {
            var flipped = t.ToArray();
            for (var k = 0; k + 2 < flipped.Length; k += 3) (flipped[k + 1], flipped[k + 2]) = (flipped[k + 2], flipped[k + 1]);
            mesh.SetGeometry(mesh.Vertices, flipped, uv: mesh.Uv);
        }
        mesh.RecalculateNormals(smoothSeams: true);
    }
}
