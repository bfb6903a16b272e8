/*
 * Checks how the graphics registry keeps its list of mesh renderers as they are enabled, disabled,
 * created and destroyed: the order seen by readers, and the number of slots held when nothing
 * reads it.
 */
using Gobble.Engine.Rendering;

namespace Gobble.Engine.Tests.Rendering;

public sealed class GraphicsRegistryTests
{
    /// <summary>
    /// The renderers sit on children of the returned root, so destroying that one object takes the
    /// whole row away.
    /// </summary>
    private static GameObject Row(Scene scene, string name, int count)
    {
        var root = new GameObject(name, scene);
        for (var i = 0; i < count; i++) new GameObject($"{name}{i}", root.Transform).AddComponent<MeshRenderer>();
        return root;
    }

    [Fact]
    public void Renderers_that_leave_keep_the_others_in_their_order_and_one_that_returns_comes_last()
    {
        using var engine = TestEngine.Start();
        var graphics = engine.Runtime.Graphics;
        var row = Row(engine.Scene, "r", 6);
        var renderers = row.GetComponentsInChildren<MeshRenderer>();

        renderers[1].Enabled = false;
        renderers[4].Enabled = false;
        renderers[1].Enabled = true;

        Assert.Equal(["r0", "r2", "r3", "r5", "r1"], graphics.MeshRenderers.Select(r => r.GameObject.Name));
    }

    [Fact]
    public void A_list_nobody_reads_does_not_grow_as_levels_come_and_go()
    {
        using var engine = TestEngine.Start();
        var graphics = engine.Runtime.Graphics;
        // Thirty rounds register 6000 renderers in all, so slots that were never reused would far
        // exceed the limit of 401.
        for (var round = 0; round < 30; round++)
        {
            var level = Row(engine.Scene, "level", 200);
            engine.StepFrames(1);
            GameObject.Destroy(level);
            engine.StepFrames(1);
        }

        // Headless, no renderer reads the list: the gaps the levels left are closed as new ones join.
        Assert.InRange(graphics.MeshRendererSlots, 0, 2 * 200 + 1);
    }
}
