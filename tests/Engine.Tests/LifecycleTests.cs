/*
 * Exercises the life of game objects and components: waking, starting, updating, resting,
 * switching off, destruction, routines, copying, placement, lookup, scene changes and focus or
 * pause messages. Most tests build a small scene through TestEngine, step a known number of
 * frames, and compare the callbacks recorded by a probe or a small component with an exact
 * sequence or count. A scene's components wake once its build callback has returned, while those
 * added to an active object during play wake inside AddComponent. That decides when a test has to
 * attach its trace.
 */
using System.Collections;
using System.Numerics;
using Autofac;
using Gobble.Engine.DI;

namespace Gobble.Engine.Tests;

public sealed class LifecycleTests
{
    [Fact]
    public void Components_of_a_scene_wake_then_start_before_their_first_update_and_are_destroyed_at_frame_end()
    {
        var trace = new Trace();
        LifecycleProbe? probe = null;
        using var engine = TestEngine.Start(scene =>
        {
            probe = new GameObject("a", scene).AddComponent<LifecycleProbe>();
            // The trace is attached after AddComponent and Awake is still recorded, because waking
            // waits until this callback has returned.
            probe.Trace = trace;
        });

        Assert.Equal(["probe:Awake", "probe:OnEnable"], trace.Entries);
        engine.StepFrames(1);
        // Only the first five entries are compared, so fixed steps that follow them do not matter.
        Assert.Equal(["probe:Awake", "probe:OnEnable", "probe:Start", "probe:Update", "probe:LateUpdate"], trace.Entries.Take(5));

        trace.Clear();
        GameObject.Destroy(probe!.GameObject);
        // Destroy only queues the object; it stays usable until the end of the next frame.
        Assert.False(probe.GameObject.IsDestroyed);
        engine.StepFrames(1);
        Assert.True(probe.GameObject.IsDestroyed);
        // The object still gets its updates in its last frame, so the two closing calls are read
        // from the end of the trace.
        Assert.Equal(["probe:OnDisable", "probe:OnDestroy"], trace.Entries.TakeLast(2));
    }

    /// <summary>Counts its frame calls; rests when told.</summary>
    private sealed class Sleeper : Component
    {
        public int Updates;
        public int LateUpdates;

        public bool Rest
        {
            // Opens the component's Resting state to the test and to Waker.
            set => Resting = value;
        }

        protected override void Update() => Updates++;

        protected override void LateUpdate() => LateUpdates++;
    }

    /// <summary>Wakes its target from its own Update, as eaten food starts its flight.</summary>
    private sealed class Waker : Component
    {
        public Sleeper? Target;

        protected override void Update()
        {
            if (Target == null) return;
            Target.Rest = false;
            // Cleared after use, so the waking happens in one frame only and the sleeper can be
            // put to rest again later.
            Target = null;
        }
    }

    [Fact]
    public void A_resting_component_stays_enabled_without_frame_calls_and_woken_mid_loop_gets_that_frames_calls()
    {
        Sleeper sleeper = null!;
        Waker waker = null!;
        using var engine = TestEngine.Start(scene =>
        {
            // The waker is created first so that its Update comes before the sleeper's in the
            // loop.
            waker = new GameObject("waker", scene).AddComponent<Waker>();
            sleeper = new GameObject("sleeper", scene).AddComponent<Sleeper>();
        });
        engine.StepFrames(2);
        sleeper.Rest = true;
        engine.StepFrames(3);
        // Both counts stem from the two frames before the rest; the three frames after it add
        // nothing.
        Assert.Equal((2, 2), (sleeper.Updates, sleeper.LateUpdates));
        Assert.True(sleeper.IsActiveAndEnabled);

        // Woken by a component before it in the loop, long after it left the loops.
        waker.Target = sleeper;
        engine.StepFrames(1);
        // One more of each call: the sleeper joins the Update loop already under way and does not
        // wait for the next frame.
        Assert.Equal((3, 3), (sleeper.Updates, sleeper.LateUpdates));

        // Switched off and on again while resting, it goes on resting.
        sleeper.Rest = true;
        sleeper.Enabled = false;
        sleeper.Enabled = true;
        engine.StepFrames(2);
        // Enabling alone does not end a rest, so the counts stay at 3.
        Assert.Equal((3, 3), (sleeper.Updates, sleeper.LateUpdates));
    }

    /// <summary>Switches another object off as it wakes, as a hint hides its image.</summary>
    private sealed class HidesOther : Component
    {
        public GameObject? Other;

        protected override void Awake() => Other?.SetActive(false);
    }

    [Fact]
    public void A_component_that_switches_objects_off_as_it_wakes_does_not_stop_its_neighbours_waking()
    {
        var trace = new Trace();
        GameObject hint = null!, image = null!;
        LifecycleProbe probe = null!;
        using var engine = TestEngine.Start(scene =>
        {
            image = new GameObject("image", scene);
            hint = new GameObject("hint", scene);
        });
        // The scene is already live, so the object is switched off first. Otherwise HidesOther
        // would wake inside AddComponent, before Other is set.
        hint.SetActive(false);
        hint.AddComponent<HidesOther>().Other = image;
        probe = hint.AddComponent<LifecycleProbe>();
        probe.Trace = trace;

        // Both components wake in this call, and the first switches another object off while the
        // activation is still being worked through.
        hint.SetActive(true);

        Assert.False(image.ActiveSelf);
        Assert.Equal(["probe:Awake", "probe:OnEnable"], trace.Entries);
    }

    [Fact]
    public void An_inactive_object_is_not_woken_or_updated_until_it_is_activated()
    {
        var trace = new Trace();
        GameObject? parent = null;
        using var engine = TestEngine.Start(scene =>
        {
            parent = new GameObject("parent", scene);
            parent.SetActive(false);
            // The child is active itself, but its parent is off, which is enough to keep it
            // asleep.
            var child = new GameObject("child", parent.Transform).AddComponent<LifecycleProbe>();
            child.Trace = trace;
        });
        engine.StepFrames(3);
        Assert.Empty(trace.Entries);

        parent!.SetActive(true);
        // Activating the parent wakes the child at once, without a frame; Start waits for the next
        // one.
        Assert.Equal(["probe:Awake", "probe:OnEnable"], trace.Entries);
        engine.StepFrames(1);
        Assert.Contains("probe:Start", trace.Entries);

        trace.Clear();
        parent.SetActive(false);
        engine.StepFrames(2);
        // Nothing follows OnDisable: the object is only switched off, so there are no updates and
        // no OnDestroy.
        Assert.Equal(["probe:OnDisable"], trace.Entries);
    }

    [Fact]
    public void Disabling_a_component_stops_its_updates_and_enabling_resumes_them_without_a_second_start()
    {
        var trace = new Trace();
        LifecycleProbe? probe = null;
        using var engine = TestEngine.Start(scene =>
        {
            probe = new GameObject("a", scene).AddComponent<LifecycleProbe>();
            probe.Trace = trace;
        });
        engine.StepFrames(1);

        probe!.Enabled = false;
        trace.Clear();
        engine.StepFrames(2);
        Assert.Empty(trace.Entries);

        probe.Enabled = true;
        engine.StepFrames(1);
        // Start is missing because it runs once in a component's life. Frames of 1/60 s do not
        // line up with steps of 0.02 s, so any FixedUpdate is filtered out.
        Assert.Equal(["probe:OnEnable", "probe:Update", "probe:LateUpdate"], trace.Entries.Where(e => !e.EndsWith("FixedUpdate", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_component_added_during_play_starts_in_the_next_frame_before_its_first_update()
    {
        var trace = new Trace();
        GameObject? holder = null;
        using var engine = TestEngine.Start(scene => holder = new GameObject("h", scene));
        engine.StepFrames(1);

        // During play Awake runs inside AddComponent, so setting Trace afterwards would miss it.
        // The static hands the trace over beforehand and is cleared straight after, so that later
        // probes do not pick it up.
        LifecycleProbe.NextTrace = trace;
        holder!.AddComponent<LifecycleProbe>();
        LifecycleProbe.NextTrace = null;
        Assert.Equal(["probe:Awake", "probe:OnEnable"], trace.Entries);
        engine.StepFrames(1);
        // Entries 0 and 1 are Awake and OnEnable from AddComponent, so the frame's own calls begin
        // at index 2.
        Assert.Equal("probe:Start", trace.Entries[2]);
        Assert.Equal("probe:Update", trace.Entries[3]);
    }

    [Fact]
    public void Destroying_a_parent_destroys_its_children_and_an_error_in_one_callback_does_not_stop_the_others()
    {
        var trace = new Trace();
        GameObject? parent = null;
        using var log = Log.Capture();
        using var engine = TestEngine.Start(scene =>
        {
            parent = new GameObject("parent", scene);
            // Created before the child, so its exception comes first in the loop and would cut off
            // the child's Update if it were not contained.
            new GameObject("bad", parent.Transform).AddComponent<Throwing>();
            var child = new GameObject("child", parent.Transform).AddComponent<LifecycleProbe>();
            child.Trace = trace;
        });
        engine.StepFrames(2);
        Assert.Contains(trace.Entries, e => e == "probe:Update");
        Assert.Contains(log.Errors, e => e.Contains("boom", StringComparison.Ordinal));

        GameObject.Destroy(parent);
        engine.StepFrames(1);
        Assert.Equal("probe:OnDestroy", trace.Entries[^1]);
        Assert.Empty(engine.Scene.RootObjects);
    }

    private sealed class Throwing : Component
    {
        protected override void Update() => throw new InvalidOperationException("boom");
    }

    private sealed class Routine : Component
    {
        /// <summary>
        /// Frame numbers at which a routine ran: positive from Run, negative from WaitThenMark, so
        /// the two cannot be confused.
        /// </summary>
        public readonly List<long> Steps = new();

        /// <summary>
        /// Has no end of its own; it runs until its object is deactivated or destroyed.
        /// </summary>
        public IEnumerator Run()
        {
            while (true)
            {
                Steps.Add(Time.FrameCount);
                yield return null;
            }
        }

        public IEnumerator WaitThenMark(float seconds)
        {
            yield return new WaitForSeconds(seconds);
            Steps.Add(-Time.FrameCount);
        }
    }

    [Fact]
    public void Frame_routines_resume_once_a_frame_and_stop_when_their_object_is_deactivated_not_when_disabled()
    {
        Routine? owner = null;
        using var engine = TestEngine.Start(scene => owner = new GameObject("r", scene).AddComponent<Routine>());
        engine.Runtime.WithMainThread(() => owner!.StartCoroutine(owner.Run()));
        // StartCoroutine runs the routine up to its first yield, so one step is recorded before
        // any frame.
        Assert.Single(owner!.Steps);
        engine.StepFrames(3);
        Assert.Equal(4, owner.Steps.Count);

        owner.Enabled = false;
        engine.StepFrames(1);
        // Disabling the component leaves its routine running, so the count goes from 4 to 5.
        Assert.Equal(5, owner.Steps.Count);

        owner.GameObject.SetActive(false);
        engine.StepFrames(3);
        // Deactivating the object does stop it: three more frames and still 5.
        Assert.Equal(5, owner.Steps.Count);
    }

    [Fact]
    public void A_wait_for_seconds_resumes_in_the_first_frame_after_the_game_time_passed()
    {
        Routine? owner = null;
        using var engine = TestEngine.Start(scene => owner = new GameObject("r", scene).AddComponent<Routine>(), frameDuration: 0.1f);
        var start = engine.Runtime.Time.FrameCount;
        engine.Runtime.WithMainThread(() => owner!.StartCoroutine(owner.WaitThenMark(0.5f)));
        engine.StepFrames(10);
        // 0.5 s at 0.1 s a frame is five frames, so the mark is the start frame plus 5, negated.
        // The five spare frames would expose a second resume.
        Assert.Equal([-(start + 5)], owner!.Steps);
    }

    /// <summary>
    /// Carries one field for each copying rule: plain value, reference inside the template,
    /// reference outside it, list, plain object, private serialized field and runtime-only field.
    /// </summary>
    private sealed class Holder : Component
    {
        public float Speed = 1f;
        public Holder? Friend;
        public Transform? Target;
        public List<Transform> Targets = new();
        public AnimationInfo Info = new(0.5f);
        [SerializeField] private int _hidden = 3;
        [RuntimeOnly] public int RuntimeOnlyValue;
        public int Hidden => _hidden;
        public void SetHidden(int v) => _hidden = v;
    }

    [Fact]
    public void Instantiating_a_template_keeps_local_placement_and_copies_designer_fields_with_inner_references_redirected()
    {
        // Built without a scene and before an engine exists, which a template allows; it must
        // still have no scene after being copied.
        var template = new GameObject("crate") { Tag = "Prop", Layer = 3 };
        template.Transform.LocalPosition = new Vector3(1, 2, 3);
        template.Transform.LocalScale = new Vector3(2, 2, 2);
        var lid = new GameObject("lid", template.Transform);
        var holder = template.AddComponent<Holder>();
        var sibling = lid.AddComponent<Holder>();
        // Stands outside the template's hierarchy, so the copy must keep pointing to this very
        // object.
        var outside = new GameObject("outside").Transform;
        holder.Speed = 7f;
        holder.Friend = sibling;
        holder.Target = outside;
        holder.Targets.Add(lid.Transform);
        holder.SetHidden(9);
        holder.RuntimeOnlyValue = 5;

        GameObject? parent = null;
        using var engine = TestEngine.Start(scene =>
        {
            parent = new GameObject("parent", scene);
            parent.Transform.LocalPosition = new Vector3(10, 0, 0);
        });

        var copy = GameObject.Instantiate(template, parent!.Transform);
        var copied = copy.GetComponent<Holder>()!;

        Assert.Equal(new Vector3(1, 2, 3), copy.Transform.LocalPosition);
        // The parent is neither turned nor scaled, so positions simply add: (10, 0, 0) + (1, 2, 3)
        // = (11, 2, 3).
        Assert.Equal(new Vector3(11, 2, 3), copy.Transform.Position);
        Assert.Equal(("Prop", 3), (copy.Tag, copy.Layer));
        Assert.Equal(7f, copied.Speed);
        Assert.Equal(9, copied.Hidden);
        // The template holds 5, but a RuntimeOnly field is left at its default in the copy.
        Assert.Equal(0, copied.RuntimeOnlyValue);
        Assert.NotSame(sibling, copied.Friend);
        // A reference to the template's own lid becomes one to the copy's lid. Keeping the old one
        // would tie the copies to the template.
        Assert.Same(copy.Transform.Find("lid")!.GetComponent<Holder>(), copied.Friend);
        Assert.Same(outside, copied.Target);
        // The list itself must be new, or adding to one copy's list would change the template's.
        Assert.NotSame(holder.Targets, copied.Targets);
        Assert.Same(copy.Transform.Find("lid"), copied.Targets.Single());
        Assert.NotSame(holder.Info, copied.Info);
        Assert.Equal(0.5f, copied.Info.duration);
        Assert.Null(template.Scene);
        Assert.Same(engine.Scene, copy.Scene);
    }

    [Fact]
    public void World_placement_follows_the_parent_chain_and_reparenting_can_keep_it()
    {
        using var engine = TestEngine.Start();
        var root = new GameObject("root", engine.Scene);
        root.Transform.LocalPosition = new Vector3(0, 0, 5);
        root.Transform.LocalRotation = Rotation.Yaw(90);
        var child = new GameObject("child", root.Transform);
        // Turned by the root's yaw, (0, 0, 1) becomes (1, 0, 0), and the root's position (0, 0, 5)
        // makes it (1, 0, 5).
        child.Transform.LocalPosition = new Vector3(0, 0, 1);
        // Gives the root a child that stays behind, so that the order after reparenting can be
        // checked.
        _ = new GameObject("sibling", root.Transform);

        // A yaw of 90 degrees turns +Z towards +X.
        AssertNear(new Vector3(1, 0, 5), child.Transform.Position);
        AssertNear(Vector3.UnitX, child.Transform.Forward);

        var other = new GameObject("other", engine.Scene);
        other.Transform.LocalPosition = new Vector3(-3, 0, 0);
        child.Transform.SetParent(other.Transform, worldPositionStays: true);
        AssertNear(new Vector3(1, 0, 5), child.Transform.Position);
        // Keeping the world place means a new local one: (1, 0, 5) - (-3, 0, 0) = (4, 0, 5).
        AssertNear(new Vector3(4, 0, 5), child.Transform.LocalPosition);

        child.Transform.SetParent(root.Transform, worldPositionStays: false);
        // Without keeping the world place the local numbers are carried over unchanged, and the
        // object moves in the world.
        AssertNear(new Vector3(4, 0, 5), child.Transform.LocalPosition);
        Assert.Equal(1, child.Transform.GetSiblingIndex()); // after the sibling that stayed
        child.Transform.SetAsFirstSibling();
        Assert.Equal(0, child.Transform.GetSiblingIndex());
        other.Transform.SetAsLastSibling();
        Assert.Same(other, engine.Scene.RootObjects[^1]);
    }

    [Fact]
    public void Components_are_found_in_children_and_parents_with_inactive_ones_only_on_request()
    {
        using var engine = TestEngine.Start();
        var root = new GameObject("root", engine.Scene);
        var hidden = new GameObject("hidden", root.Transform);
        hidden.SetActive(false);
        // Active itself but under an inactive parent, so searches count it as inactive.
        var deep = new GameObject("deep", hidden.Transform).AddComponent<Holder>();

        Assert.Null(root.GetComponentInChildren<Holder>());
        Assert.Same(deep, root.GetComponentInChildren<Holder>(includeInactive: true));
        Assert.Null(engine.Scene.FindObjectOfType<Holder>());
        Assert.Same(deep, engine.Scene.FindObjectOfType<Holder>(includeInactive: true));
        Assert.Same(root.Transform, deep.GetComponentInParent<Transform>(includeInactive: true)!.Root);
    }

    [Fact]
    public void Objects_kept_with_dont_destroy_on_load_survive_a_replacing_load()
    {
        GameObject? kept = null;
        GameObject? dropped = null;
        using var engine = TestEngine.Start(scene =>
        {
            kept = new GameObject("kept", scene);
            dropped = new GameObject("dropped", scene);
        }, scenes: s => s.Register("Next", _ => { }));
        // Called before the load is asked for; it moves the object to the persistent scene, which
        // the replacing load leaves alone.
        GameObject.DontDestroyOnLoad(kept!);

        engine.Runtime.Scenes.LoadScene("Next");
        // The load is carried out in the stepped frame, not inside LoadScene.
        engine.StepFrames(1);

        Assert.False(kept!.IsDestroyed);
        Assert.Equal(SceneManager.PERSISTENT_SCENE, kept.Scene!.Name);
        Assert.True(dropped!.IsDestroyed);
    }

    private sealed class FocusProbe : Component
    {
        public readonly List<string> Calls = new();
        protected override void Awake() => Calls.Add("Awake");
        protected override void OnApplicationFocus(bool hasFocus) => Calls.Add($"Focus {hasFocus}");
    }

    [Fact]
    public void An_object_the_application_scope_makes_in_the_persistent_scene_while_it_is_built_wakes_and_hears_focus()
    {
        FocusProbe? probe = null;
        // AutoActivate makes Autofac run this factory while the container is being built, without
        // anyone resolving the probe. SingleInstance keeps it to one object.
        var install = new DelegateInstaller(b => b.Register(c =>
        {
            var scene = c.Resolve<SceneManager>().Persistent;
            return probe = new GameObject("probe", scene).AddComponent<FocusProbe>();
        }).AsSelf().SingleInstance().AutoActivate());
        using var engine = TestEngine.Start(appInstallers: [install]);

        // A single Awake: the later start of the engine must not wake the object again.
        Assert.Equal(["Awake"], probe!.Calls);
        engine.Runtime.SetFocus(false);
        Assert.Equal(["Awake", "Focus False"], probe.Calls);
    }

    /// <summary>
    /// Rotations leave small rounding errors, so positions are compared by distance and not for
    /// equality.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
}

public sealed class NotificationTests
{
    private sealed class Listener : Component
    {
        public readonly List<string> Heard = new();
        protected override void OnApplicationFocus(bool hasFocus) => Heard.Add($"focus {hasFocus}");
        protected override void OnApplicationPause(bool pauseStatus) => Heard.Add($"pause {pauseStatus}");
    }

    [Fact]
    public void Focus_and_pause_changes_reach_enabled_components_of_active_objects_once_per_change()
    {
        Listener? active = null;
        Listener? inactive = null;
        using var engine = TestEngine.Start(scene =>
        {
            active = new GameObject("a", scene).AddComponent<Listener>();
            var off = new GameObject("off", scene);
            // Switched off before the listener is added, so that the component never becomes
            // active.
            off.SetActive(false);
            inactive = off.AddComponent<Listener>();
        });

        engine.Runtime.SetFocus(false);
        // Repeats the state already set, so it must not be announced.
        engine.Runtime.SetFocus(false);
        engine.Runtime.SetPaused(true);
        engine.Runtime.SetPaused(false);
        engine.Runtime.SetFocus(true);

        // Five calls give four entries, since the second loss of focus changed nothing.
        Assert.Equal(["focus False", "pause True", "pause False", "focus True"], active!.Heard);
        Assert.Empty(inactive!.Heard);
        Assert.True(engine.Runtime.Application.IsFocused);
    }
}
