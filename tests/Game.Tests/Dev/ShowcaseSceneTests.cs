/*
 * Runs the showcase scene in a test host and checks that its parts are there, then checks the body
 * mesh whose blend shape makes it fat. The first test registers the scene before the start and
 * steps frames before it looks at the graphics state; the second builds the mesh alone.
 */
using Gobble.Engine;
using Gobble.Engine.Rendering;

namespace Gobble.Tests.Dev;

public sealed class ShowcaseSceneTests
{
    [Fact]
    public void The_showcase_runs_headless_with_its_cameras_lights_renderers_and_particles()
    {
        // Captured outside the host's block, so errors logged while the host is disposed reach the
        // last assertion too.
        using var log = Log.Capture();
        using (var host = new TestHost(seed: 7))
        {
            Assert.True(DevScenes.TryGet(ShowcaseScene.NAME, out var build));
            host.Runtime.Scenes.Register(ShowcaseScene.NAME, build);
            host.Start([]);
            host.StepFrames(120);

            var graphics = host.Runtime.Graphics;
            Assert.NotNull(graphics.MainCamera);
            Assert.NotNull(graphics.MainLight);
            Assert.IsType<SkyMaterial>(graphics.RenderSettings.Skybox);
            Assert.True(graphics.Globals.IsKeywordEnabled(ShaderNames.FOG_KEYWORD));
            Assert.Equal(1, graphics.Globals.GetInt(ShaderNames.CUSTOM_LUT));
            Assert.True(graphics.MeshRenderers.Count > 50);

            var bodies = graphics.SkinnedMeshRenderers;
            // One body is at weight 0 and one at 100; sorting makes their order in the list
            // irrelevant.
            Assert.Equal([0f, 100f], bodies.Select(b => b.GetBlendShapeWeight(0)).Order());
            var burst = Assert.Single(graphics.ParticleSystems);
            Assert.True(burst.IsPlaying && burst.IsAlive);
        }
        Assert.DoesNotContain(log.Lines, l => l.Level == LogLevel.Error);
    }

    [Fact]
    public void The_showcase_body_swells_where_the_belly_is()
    {
        var body = ShowcaseScene.FatBodyMesh();
        var shape = body.BlendShapes[0];
        var belly = Enumerable.Range(0, body.VertexCount).Where(i => MathF.Abs(body.Vertices[i].Y + 0.1f) < 0.05f).ToArray();
        var top = Enumerable.Range(0, body.VertexCount).Where(i => body.Vertices[i].Y > 0.85f).ToArray();

        // The shape must move the belly, heights -0.15 to -0.05, by over 0.4 and leave the top,
        // above 0.85, almost still.
        Assert.All(belly, i => Assert.True(shape.DeltaVertices[i].Length() > 0.4f));
        Assert.All(top, i => Assert.True(shape.DeltaVertices[i].Length() < 0.05f));
    }
}
