/*
 * Checks the built-in mesh shapes, the arrays a mesh accepts, its version counters and its normal
 * calculation. One table feeds every shape through the same checks of counts, bounds, normals,
 * winding and texture coordinates, and separate tests look at the sphere's seam and the box's
 * texture direction. The comparison helper at the end is also used by the camera tests.
 */
using System.Numerics;
using Gobble.Engine.Rendering;

namespace Gobble.Engine.Tests.Rendering;

public sealed class MeshTests
{
    /// <summary>
    /// Counts follow from the grids, where a closed ring repeats its first vertex so that u can
    /// reach 1: 24 segments need 25 vertices, and the torus repeats in both directions. For the
    /// capsule, 18 rows of 25 make 450 vertices, and 17 bands × 24 quads × 2 = 816 triangles, less
    /// 48 at the poles, leave 768.
    /// </summary>
    public static TheoryData<string, Mesh, int, int, Vector3, Vector3> Builders => new()
    {
        // name, mesh, vertices, triangles, bounds min, bounds max
        { "box", Mesh.Box(new Vector3(2f, 1f, 4f)), 24, 12, new Vector3(-1f, -0.5f, -2f), new Vector3(1f, 0.5f, 2f) },
        // (24 + 1) × (16 + 1) grid; the two pole rows lose one triangle per quad.
        { "sphere", Mesh.Sphere(0.5f, 24, 16), 425, 2 * 24 * 15, new Vector3(-0.5f), new Vector3(0.5f) },
        // side 2 × 25, two caps of 1 + 25.
        { "cylinder", Mesh.Cylinder(0.5f, 2f, 24), 102, 24 * 2 + 24 * 2, new Vector3(-0.5f, -1f, -0.5f), new Vector3(0.5f, 1f, 0.5f) },
        // base ring 25, 24 tips, cap 1 + 25.
        { "cone", Mesh.Cone(0.5f, 1f, 24), 75, 24 + 24, new Vector3(-0.5f, -0.5f, -0.5f), new Vector3(0.5f, 0.5f, 0.5f) },
        // 2 caps × 9 rows × 25; poles lose one triangle per quad; the equator rows make the straight part.
        { "capsule", Mesh.Capsule(0.5f, 3f, 24, 8), 450, 2 * 24 * 17 - 2 * 24, new Vector3(-0.5f, -1.5f, -0.5f), new Vector3(0.5f, 1.5f, 0.5f) },
        { "torus", Mesh.Torus(0.4f, 0.1f, 32, 16), 33 * 17, 2 * 32 * 16, new Vector3(-0.5f, -0.1f, -0.5f), new Vector3(0.5f, 0.1f, 0.5f) },
        { "plane", Mesh.Plane(2f, 3f, 2, 3), 12, 12, new Vector3(-1f, 0f, -1.5f), new Vector3(1f, 0f, 1.5f) },
    };

    [Theory]
    [MemberData(nameof(Builders))]
    public void Builders_make_the_expected_counts_unit_normals_outward_faces_and_bounds(string name, Mesh mesh, int vertices, int triangles,
        Vector3 min, Vector3 max)
    {
        Assert.Equal(vertices, mesh.VertexCount);
        Assert.Equal(triangles, mesh.TriangleCount);
        Assert.All(mesh.Normals, n => Assert.InRange(n.Length(), 0.999f, 1.001f));
        AssertClose(min, mesh.Bounds.Min, name);
        AssertClose(max, mesh.Bounds.Max, name);

        // Every triangle faces the way its vertices' normals point (what the renderer treats as the outside),
        // and, for closed shapes, away from the centre.
        var t = mesh.Triangles;
        for (var i = 0; i < t.Count; i += 3)
        {
            var (a, b, c) = (mesh.Vertices[t[i]], mesh.Vertices[t[i + 1]], mesh.Vertices[t[i + 2]]);
            var face = Vector3.Cross(b - a, c - a);
            // Tested before the direction, because a triangle without area has a zero cross
            // product and would otherwise be reported as facing inwards.
            Assert.True(face.Length() > 0f, $"{name}: triangle {i / 3} is degenerate");
            // The sum of the three corner normals stands for the outside here; its length does not
            // matter, as the dot product is tested for its sign alone.
            var hint = mesh.Normals[t[i]] + mesh.Normals[t[i + 1]] + mesh.Normals[t[i + 2]];
            Assert.True(Vector3.Dot(face, hint) > 0f, $"{name}: triangle {i / 3} faces inwards");
        }
        Assert.All(mesh.Uv, uv => Assert.True(uv.X is >= 0f and <= 1f && uv.Y is >= 0f and <= 1f, $"{name}: uv {uv} outside the texture"));
    }

    [Fact]
    public void Sphere_normals_point_away_from_the_centre_and_its_seam_is_at_the_back()
    {
        var sphere = Mesh.Sphere(2f, 16, 8);
        for (var i = 0; i < sphere.VertexCount; i++)
        {
            // The sphere is centred on the origin, so a vertex scaled to unit length is its own
            // expected normal.
            AssertClose(Vector3.Normalize(sphere.Vertices[i]), sphere.Normals[i], $"vertex {i}");
        }
        // u = 0 and u = 1 (the seam) lie on the +Z side: a camera looking along +Z never sees it.
        for (var i = 0; i < sphere.VertexCount; i++)
        {
            // Vertices near the poles are left out: their Z is close to zero whatever their u, so
            // they say nothing about where the seam lies.
            if (sphere.Uv[i].X is 0f or 1f && MathF.Abs(sphere.Normals[i].Y) < 0.99f) Assert.True(sphere.Vertices[i].Z > 0f);
        }
        // The side facing that camera has u growing towards +X (screen right).
        var front = Enumerable.Range(0, sphere.VertexCount).Where(i => sphere.Vertices[i].Z < -1.5f).OrderBy(i => sphere.Vertices[i].X).ToArray();
        // The vertices were sorted by X, so this compares the leftmost with the rightmost.
        Assert.True(sphere.Uv[front[0]].X < sphere.Uv[front[^1]].X);
    }

    [Fact]
    public void Box_faces_show_the_texture_upright_and_unmirrored_from_outside()
    {
        var box = Mesh.Box(1f);
        // The face towards −Z: u grows with +X, v grows downwards (−Y).
        var front = Enumerable.Range(0, box.VertexCount).Where(i => box.Normals[i] == -Vector3.UnitZ).ToArray();
        // The box has 24 vertices, four for each face, so that every face can have its own normals
        // and texture corners.
        Assert.Equal(4, front.Length);
        foreach (var i in front)
        {
            // Vertices lie at ±0.5, so x = −0.5 gives u = 0 and x = 0.5 gives u = 1, while the top
            // edge, y = 0.5, gives v = 0.
            Assert.Equal(box.Vertices[i].X + 0.5f, box.Uv[i].X, 5);
            Assert.Equal(0.5f - box.Vertices[i].Y, box.Uv[i].Y, 5);
        }
    }

    [Fact]
    public void Custom_arrays_get_smooth_normals_and_bad_arrays_are_refused_with_a_reason()
    {
        // A square pyramid without its base, apex up.
        var vertices = new[] { new Vector3(0, 1, 0), new Vector3(-1, 0, -1), new Vector3(1, 0, -1), new Vector3(1, 0, 1), new Vector3(-1, 0, 1) };
        var triangles = new[] { 0, 2, 1, 0, 3, 2, 0, 4, 3, 0, 1, 4 };
        // No normals are passed, so the mesh works them out. The sideways parts of the four faces
        // cancel at the apex, leaving +Y, while vertex 1 touches the −X and −Z faces and leans
        // towards both.
        var mesh = new Mesh(vertices, triangles, name: "Pyramid");
        AssertClose(Vector3.UnitY, mesh.Normals[0], "apex");
        Assert.True(mesh.Normals[1].X < 0f && mesh.Normals[1].Z < 0f && mesh.Normals[1].Y > 0f);

        // Each call breaks one rule: index 9 with five vertices, two indices where a triangle
        // needs three, two normals for five vertices, and 70000 vertices. Checking a word of the
        // message proves that the intended rule refused it.
        Assert.Contains("outside", Assert.Throws<ArgumentException>(() => new Mesh(vertices, [0, 1, 9])).Message, StringComparison.Ordinal);
        Assert.Contains("threes", Assert.Throws<ArgumentException>(() => new Mesh(vertices, [0, 1])).Message, StringComparison.Ordinal);
        Assert.Contains("normals", Assert.Throws<ArgumentException>(() => new Mesh(vertices, triangles, normals: new Vector3[2])).Message, StringComparison.Ordinal);
        Assert.Contains("65535", Assert.Throws<ArgumentException>(() => new Mesh(new Vector3[70000])).Message, StringComparison.Ordinal);
        // Three vertices cannot replace five while the triangles still refer to index 4.
        Assert.Throws<ArgumentException>(() => mesh.Vertices = new Vector3[3]);
    }

    [Fact]
    public void Changes_move_the_version_and_only_topology_changes_move_the_topology_version()
    {
        var mesh = Mesh.Box(1f);
        var (version, topology) = (mesh.Version, mesh.TopologyVersion);
        // This writes into the mesh's own storage, so MarkChanged has to follow before the version
        // and the bounds are read.
        mesh.Vertices[0] = new Vector3(5f, 0f, 0f);
        mesh.MarkChanged();
        Assert.True(mesh.Version > version);
        Assert.Equal(topology, mesh.TopologyVersion);
        Assert.Equal(5f, mesh.Bounds.Max.X);

        // Adding colours counts as a topology change although no triangle changes.
        mesh.Colors = Enumerable.Repeat(Color.Red, mesh.VertexCount).ToArray();
        Assert.True(mesh.TopologyVersion > topology);
        // Read again so that the next check measures SetGeometry alone. Six indices are kept,
        // which makes two triangles.
        topology = mesh.TopologyVersion;
        mesh.SetGeometry(mesh.Vertices, mesh.Triangles.Take(6).ToArray(), mesh.Normals, mesh.Uv);
        Assert.True(mesh.TopologyVersion > topology);
        Assert.Equal(2, mesh.TriangleCount);
    }

    [Fact]
    public void Seam_smoothing_gives_coincident_vertices_one_normal()
    {
        var sphere = Mesh.Sphere(1f, 12, 6);
        sphere.RecalculateNormals();
        // Pairs up the seam's two copies of a vertex: same v, with u at 0 and 1. Rows near the
        // poles are skipped.
        var seam = Enumerable.Range(0, sphere.VertexCount).Where(i => sphere.Uv[i].X is 0f or 1f && MathF.Abs(sphere.Vertices[i].Y) < 0.9f)
            .GroupBy(i => sphere.Uv[i].Y).Select(g => g.ToArray()).First(g => g.Length == 2);
        // Shows that the normals differ without smoothing; otherwise the check after smoothing
        // could pass without proving anything.
        Assert.NotEqual(sphere.Normals[seam[0]], sphere.Normals[seam[1]]);

        sphere.RecalculateNormals(smoothSeams: true);
        AssertClose(sphere.Normals[seam[0]], sphere.Normals[seam[1]], "seam");
        // Equal normals could still be wrong ones, so the shared normal must also lie within about
        // 11.5° of straight outwards (cos 11.5° ≈ 0.98).
        Assert.True(Vector3.Dot(Vector3.Normalize(sphere.Vertices[seam[0]]), sphere.Normals[seam[0]]) > 0.98f);
    }

    /// <summary>
    /// Compares straight-line distance, not each axis, and a distance equal to the tolerance
    /// passes. A NaN in either vector fails, since NaN &lt;= tolerance is false.
    /// </summary>
    internal static void AssertClose(Vector3 expected, Vector3 actual, string what, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"{what}: expected {expected}, got {actual}");
}
