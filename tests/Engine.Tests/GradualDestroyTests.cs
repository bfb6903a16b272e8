/*
 * Checks that a large hierarchy can be destroyed over several frames while looking gone from the
 * first moment. Probes on the objects write "off" and "destroy" entries to one shared list, which
 * the tests compare with the pre-order of names taken beforehand. DestroyGradually switches the
 * hierarchy off within the call, and the stepped frames then destroy a share of it at a time,
 * parents before children.
 */
namespace Gobble.Engine.Tests;

public sealed class GradualDestroyTests
{
    private sealed class Probe : Component
    {
        /// <summary>
        /// Must be set right after the component is added, because both callbacks write to it
        /// without a null check.
        /// </summary>
        public List<string> Calls { get; set; } = null!;

        protected override void OnDisable() => Calls.Add("off " + GameObject.Name);

        protected override void OnDestroy() => Calls.Add("destroy " + GameObject.Name);
    }

    /// <summary>A root over three branches of <paramref name="perBranch"/> objects, each with a probe (two components an object).</summary>
    private static GameObject Hierarchy(Transform parent, List<string> calls, int perBranch = 20)
    {
        var root = new GameObject("root", parent);
        root.AddComponent<Probe>().Calls = calls;
        foreach (var branch in new[] { "a", "b", "c" })
        {
            var node = new GameObject(branch, root.Transform);
            node.AddComponent<Probe>().Calls = calls;
            for (var i = 0; i < perBranch; i++) new GameObject($"{branch}{i}", node.Transform).AddComponent<Probe>().Calls = calls;
        }
        return root;
    }

    /// <summary>
    /// Inactive objects are included so that the list does not depend on the hierarchy's state. The
    /// names are unique, so they identify the objects.
    /// </summary>
    private static List<string> PreOrder(GameObject root) => root.GetComponentsInChildren<Probe>(includeInactive: true).Select(p => p.GameObject.Name).ToList();

    [Fact]
    public void A_hierarchy_destroyed_gradually_is_switched_off_at_once_and_destroyed_parents_first_a_share_a_frame()
    {
        using var engine = TestEngine.Start();
        var calls = new List<string>();
        var holder = new GameObject("holder", engine.Scene).Transform;
        var root = Hierarchy(holder, calls);
        var order = PreOrder(root);
        engine.StepFrames(1);

        GameObject.DestroyGradually(root, 10);
        // No frame has been stepped since the call, so the switching off happens inside
        // DestroyGradually.
        Assert.Equal(order.Select(n => "off " + n), calls);
        Assert.False(root.ActiveInHierarchy);
        Assert.Null(engine.Scene.FindObjectOfType<Probe>());

        calls.Clear();
        var frames = 0;
        var destroyedPerFrame = new List<int>();
        // The limit of 50 frames turns a destroy that never finishes into a failed assertion
        // instead of a hang.
        while (!order.All(n => calls.Contains("destroy " + n)) && frames < 50)
        {
            var before = calls.Count;
            engine.StepFrames(1);
            frames++;
            // An object has one probe, so the growth of the list is the number of objects
            // destroyed in that frame.
            destroyedPerFrame.Add(calls.Count - before);
        }

        // The first frame end only passes (a restart has a full frame already); then 126 components at 10 a frame (two an
        // object, each object whole): 5 objects a frame, 13 frames.
        Assert.Equal([0, 5, 5], destroyedPerFrame.Take(3));
        // The root, 3 branches and 60 leaves make 64 objects. At 5 a frame that is 12 full frames
        // and one of 4, and the idle first frame brings it to 14.
        Assert.Equal(14, frames);
        Assert.Equal(order.Select(n => "destroy " + n), calls);
        Assert.True(root.GetComponentsInChildren<Transform>(includeInactive: true).All(t => t.GameObject.IsDestroyed));
        Assert.Empty(holder.Children);
    }

    [Fact]
    public void What_is_destroyed_at_once_during_a_gradual_destroy_hears_its_destruction_once()
    {
        using var engine = TestEngine.Start();
        var calls = new List<string>();
        var holder = new GameObject("holder", engine.Scene);
        var root = Hierarchy(holder.Transform, calls, perBranch: 10);
        var order = PreOrder(root);
        engine.StepFrames(1);

        GameObject.DestroyGradually(root, 6);
        engine.StepFrames(2);
        // Two frames in, only part of the 34 objects is gone: a budget of 6 components allows 3
        // objects a frame, after the idle first one. Destroying the holder must finish the rest
        // without repeating those.
        GameObject.Destroy(holder);
        engine.StepFrames(10);

        // Comparing whole sequences catches a repeated, missing or misplaced call. The list was
        // not cleared, so the "off" entries are filtered out.
        Assert.Equal(order.Select(n => "destroy " + n), calls.Where(c => c.StartsWith("destroy", StringComparison.Ordinal)));
        Assert.True(holder.IsDestroyed);
        Assert.DoesNotContain(holder, engine.Scene.RootObjects);
    }
}
