/*
 * Tests how SkinnedMeshRenderer blends the shapes of a mesh by weights from 0 to 100. TiltingQuad
 * builds a mesh with two shapes; the tests give it to a renderer, set weights by shape index, call
 * BakeMesh and compare the result with values worked out by hand. The shared mesh holds only the
 * shapes, while the weights and the baked mesh belong to each renderer, so renderers can share one
 * mesh.
 */
using System.Numerics;
using Gobble.Engine.Rendering;

namespace Gobble.Engine.Tests.Rendering;

public sealed class BlendShapeTests
{
    /// <summary>A flat quad facing +Y whose shape 0 lifts the far edge (tilting its normals) and shape 1 pushes it sideways.</summary>
    private static Mesh TiltingQuad()
    {
        var quad = Mesh.Plane(2f, 2f, 1, 1, "Quad");
        // The quad spans -1 to 1 in X and Z, so this raises the edge at Z = 1 by 2 and leaves the
        // other where it is.
        var lifted = quad.Vertices.Select(v => v.Z > 0f ? v + new Vector3(0f, 2f, 0f) : v).ToArray();
        // The lifted quad's normal: the plane through (x, 0, −1) and (x, 2, 1).
        var tilted = Vector3.Normalize(new Vector3(0f, 1f, -1f));
        // Takes the finished positions and normals, whereas AddBlendShape below takes offsets from
        // the base mesh. The lifted quad is still flat, so one normal serves all its vertices.
        quad.AddBlendShapeFromTarget("Lift", lifted, Enumerable.Repeat(tilted, quad.VertexCount).ToArray());
        quad.AddBlendShape("Shift", Enumerable.Repeat(new Vector3(1f, 0f, 0f), quad.VertexCount).ToArray());
        return quad;
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(50f)]
    [InlineData(100f)]
    public void A_weight_moves_vertices_by_its_share_of_the_offsets_and_blends_normals(float weight)
    {
        using var engine = TestEngine.Start();
        var renderer = new GameObject("Body", engine.Scene).AddComponent<SkinnedMeshRenderer>();
        var mesh = TiltingQuad();
        renderer.SharedMesh = mesh;

        renderer.SetBlendShapeWeight(0, weight);
        var baked = renderer.BakeMesh()!;

        var t = weight / 100f;
        // The normal's offset is scaled like a position offset and the sum brought back to length
        // 1: weight 50 gives (0, 0.854, -0.354), normalised to about (0, 0.924, -0.383).
        var expectedNormal = Vector3.Normalize(Vector3.UnitY + (Vector3.Normalize(new Vector3(0f, 1f, -1f)) - Vector3.UnitY) * t);
        for (var i = 0; i < mesh.VertexCount; i++)
        {
            var lift = mesh.Vertices[i].Z > 0f ? 2f * t : 0f;
            MeshTests.AssertClose(mesh.Vertices[i] + new Vector3(0f, lift, 0f), baked.Vertices[i], $"vertex {i} at {weight}");
            MeshTests.AssertClose(expectedNormal, baked.Normals[i], $"normal {i} at {weight}");
        }
        Assert.Equal(weight, renderer.GetBlendShapeWeight(0));
        // The shared mesh itself is never touched.
        Assert.All(mesh.Vertices, v => Assert.Equal(0f, v.Y));
    }

    [Fact]
    public void Two_shapes_add_up_and_the_bounds_follow_the_blended_vertices()
    {
        using var engine = TestEngine.Start();
        var renderer = new GameObject("Body", engine.Scene).AddComponent<SkinnedMeshRenderer>();
        renderer.SharedMesh = TiltingQuad();
        renderer.SetBlendShapeWeight(0, 100f);
        renderer.SetBlendShapeWeight(1, 25f);

        var baked = renderer.BakeMesh()!;
        // The shift at weight 25 moves X from -1..1 to -0.75..1.25, and the full lift raises the
        // top to Y = 2.
        MeshTests.AssertClose(new Vector3(-0.75f, 0f, -1f), baked.Bounds.Min, "min");
        MeshTests.AssertClose(new Vector3(1.25f, 2f, 1f), baked.Bounds.Max, "max");
    }

    [Fact]
    public void The_blended_mesh_is_worked_out_again_only_after_a_weight_changed()
    {
        using var engine = TestEngine.Start();
        var renderer = new GameObject("Body", engine.Scene).AddComponent<SkinnedMeshRenderer>();
        renderer.SharedMesh = TiltingQuad();
        renderer.SetBlendShapeWeight(0, 30f);
        var baked = renderer.BakeMesh()!;
        // Kept as a number because BakeMesh hands out the same object each time, whose version
        // rises in place.
        var version = baked.Version;

        Assert.Same(baked, renderer.BakeMesh());
        // Setting the weight it already has must not count as a change.
        renderer.SetBlendShapeWeight(0, 30f);
        Assert.Equal(version, renderer.BakeMesh()!.Version);

        renderer.SetBlendShapeWeight(0, 60f);
        var again = renderer.BakeMesh()!;
        Assert.Same(baked, again);
        Assert.True(again.Version > version);
        // Same topology: the GPU copy is updated in place rather than uploaded anew.
        Assert.Equal(baked.TopologyVersion, again.TopologyVersion);
        Assert.True(again.IsDynamic);
    }

    [Fact]
    public void A_missing_shape_is_reported_and_changes_nothing()
    {
        using var engine = TestEngine.Start();
        using var log = Log.Capture();
        var renderer = new GameObject("Body", engine.Scene).AddComponent<SkinnedMeshRenderer>();
        renderer.SharedMesh = TiltingQuad();

        // The quad has only shapes 0 and 1.
        renderer.SetBlendShapeWeight(5, 50f);

        // Reading a weight that does not exist gives 0 and does not throw.
        Assert.Equal(0f, renderer.GetBlendShapeWeight(5));
        Assert.Contains(log.Lines, l => l.Level == LogLevel.Error && l.Message.Contains("blend shape 5", StringComparison.Ordinal));
        Assert.All(renderer.BakeMesh()!.Vertices, v => Assert.Equal(0f, v.Y));
    }

    [Fact]
    public void Copies_of_a_template_keep_their_own_weights()
    {
        using var engine = TestEngine.Start();
        var template = new GameObject("Template");
        var original = template.AddComponent<SkinnedMeshRenderer>();
        original.SharedMesh = TiltingQuad();
        original.SetBlendShapeWeight(0, 40f);

        var copy = GameObject.Instantiate(template, engine.Scene).GetComponent<SkinnedMeshRenderer>()!;
        copy.SetBlendShapeWeight(0, 90f);

        Assert.Same(original.SharedMesh, copy.SharedMesh);
        Assert.Equal(40f, original.GetBlendShapeWeight(0));
        Assert.Equal(90f, copy.GetBlendShapeWeight(0));
        // Each renderer needs its own baked mesh; with a shared one, baking the copy at 90 would
        // overwrite the original's 40.
        Assert.NotSame(original.BakeMesh(), copy.BakeMesh());
    }
}
