/*
 * Tests copies of a template that are built, and woken, in instalments. PrepareInstance gives a
 * handle whose Advance does a limited amount of copying and returns true once the copy is
 * complete. Place then wakes the copy whole, while PlaceWaking wakes a first share and leaves the
 * rest to AdvanceWake or FinishWake. Part writes each Awake into a static list, which a test
 * clears before the wake it measures.
 */
namespace Gobble.Engine.Tests;

public sealed class PreparedCopyTests
{
    private sealed class Part : Component
    {
        /// <summary>
        /// Shared by all parts of all copies, in the order they woke. Nothing empties it between
        /// tests, so a test that reads it must clear it first.
        /// </summary>
        public static readonly List<string> Woken = new();

        public Part? Partner;
        public int Value;
        public bool Disables;

        protected override void Awake()
        {
            Woken.Add(GameObject.Name);
            // Waking one part may switch another off before its turn.
            if (Disables && Partner != null) Partner.GameObject.SetActive(false);
        }
    }

    /// <summary>A root with two branches of parts; the first part of each branch points at the last of the other.</summary>
    private static GameObject Template(int perBranch = 40)
    {
        var root = new GameObject("root");
        root.AddComponent<Part>().Value = 1;
        var parts = new List<Part>();
        foreach (var branch in new[] { "a", "b" })
        {
            var parent = new GameObject(branch, root.Transform).Transform;
            for (var i = 0; i < perBranch; i++)
            {
                var part = new GameObject($"{branch}{i}", parent).AddComponent<Part>();
                part.Value = i * 10;
                parts.Add(part);
            }
        }
        // The list holds branch a, then branch b, so with 40 each a0 points at b39 and b0 at a39.
        // One target comes later in the tree and the other earlier, so a copy has to remap
        // references both ways.
        parts[0].Partner = parts[^1];
        parts[perBranch].Partner = parts[perBranch - 1];
        return root;
    }

    /// <summary>
    /// Writes a tree as nested text so that two can be compared at once; one part per branch gives
    /// root:1(a:-(a0:0),b:-(b0:0)). Partner is not in it and needs its own check.
    /// </summary>
    private static string Shape(GameObject go) =>
        go.Name + ":" + (go.GetComponent<Part>()?.Value.ToString(System.Globalization.CultureInfo.InvariantCulture) ?? "-")
        + "(" + string.Join(",", go.Transform.Children.Select(c => Shape(c.GameObject))) + ")";

    [Fact]
    public void A_copy_made_a_step_at_a_time_is_the_copy_instantiate_makes_with_references_inside_it_remapped()
    {
        using var engine = TestEngine.Start();
        var template = Template();
        var other = Template(perBranch: 5);
        var prepared = GameObject.PrepareInstance(template);
        var steps = 0;
        while (!prepared.Advance(20))
        {
            steps++;
            // Another copy made in turns and finished meanwhile: each keeps its own bookkeeping.
            if (steps == 1) GameObject.PrepareInstance(other).Advance(int.MaxValue);
        }
        Assert.True(steps > 2, "the copy should have taken several steps");

        var holder = new GameObject("holder", engine.Scene).Transform;
        var copy = prepared.Place(holder);
        var direct = GameObject.Instantiate(template, holder);

        Assert.Equal(Shape(direct), Shape(copy));
        var a0 = copy.Transform.Find("a")!.GetChild(0).GetComponent<Part>()!;
        // The partner has to be the copy's own b39, not the one in the template.
        Assert.Same(copy.Transform.Find("b")!.GetChild(39).GetComponent<Part>(), a0.Partner);
        Assert.True(copy.GetComponentsInChildren<Part>().All(p => p.Stage == LifeStage.Awake));
        // A prepared copy can be placed only once.
        Assert.Throws<InvalidOperationException>(() => prepared.Place(holder));
    }

    [Fact]
    public void A_copy_placed_waking_comes_to_life_over_several_steps_in_the_order_a_whole_wake_has()
    {
        using var engine = TestEngine.Start();
        var template = Template();
        Part.Woken.Clear();
        GameObject.Instantiate(template, engine.Scene);
        // A snapshot, because the same list is cleared and filled again below.
        var wholeOrder = Part.Woken.ToArray();

        Part.Woken.Clear();
        var prepared = GameObject.PrepareInstance(template);
        Assert.True(prepared.Advance(int.MaxValue));
        var copy = prepared.PlaceWaking(new GameObject("holder", engine.Scene).Transform, 20);
        var first = Part.Woken.Count;
        // Counts only the calls that return false. Of 81 parts 20 woke on placing, so the calls
        // wake 20, 20, 20 and 1, and the fourth returns true: 3 steps.
        var steps = 0;
        while (!prepared.AdvanceWake(20)) steps++;

        Assert.Equal(20, first);
        Assert.Equal(3, steps);
        Assert.True(prepared.IsAwake);
        Assert.Equal(wholeOrder, Part.Woken);
        // Everything was active and injected from the start: a part can find all the others as soon as it wakes.
        Assert.Equal(81, copy.GetComponentsInChildren<Part>().Length);
    }

    [Fact]
    public void Parts_switched_off_or_destroyed_before_their_turn_do_not_wake()
    {
        using var engine = TestEngine.Start();
        var template = Template(perBranch: 3);
        template.Transform.Find("a")!.GetChild(0).GetComponent<Part>()!.Disables = true;
        Part.Woken.Clear();
        var prepared = GameObject.PrepareInstance(template);
        // A share of 0 places the copy with no part woken, which leaves time to destroy b1 before
        // its turn.
        var copy = prepared.PlaceWaking(new GameObject("holder", engine.Scene).Transform, 0);
        var b1 = copy.Transform.Find("b")!.GetChild(1).GameObject;
        GameObject.Destroy(b1);
        // Destroy takes effect at the end of the frame, so one has to pass before the rest wakes.
        engine.StepFrames(1);
        prepared.FinishWake();

        Assert.DoesNotContain("b2", Part.Woken);  // switched off by a0's Awake
        Assert.DoesNotContain("b1", Part.Woken);  // destroyed at the end of the frame
        // Shows that the wake went on into branch b and did not stop at the parts it skipped.
        Assert.Contains("b0", Part.Woken);
        Assert.True(b1.IsDestroyed);
    }
}
