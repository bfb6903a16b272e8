/*
 * Checks how an Animator picks states, advances clip time and poses the child transforms of its
 * object. Character builds a small controller from procedural clips, and Start puts it on an
 * object with an Arm and a Leg inside a running TestEngine. The tests then set parameters, step
 * frames of 0.1 s and read back the state and the arm's angle. Expected numbers follow from that
 * frame length and from the frame that enters a state leaving its time at 0.
 */
using System.Numerics;
using Gobble.Engine.Animation;

namespace Gobble.Engine.Tests.Animation;

public sealed class AnimatorTests
{
    /// <summary>
    /// Twice the half-angle held in X and W, in degrees. This is right only for rotations about X,
    /// which is why the clips turn the limbs about that axis: at 90 degrees X and W are equal,
    /// Atan2 gives 45, doubled to 90.
    /// </summary>
    private static float ArmAngle(Transform arm)
    {
        var q = arm.LocalRotation;
        return 2f * MathF.Atan2(q.X, q.W) * 180f / MathF.PI;
    }

    private static Quaternion AboutX(float degrees) => Quaternion.CreateFromAxisAngle(Vector3.UnitX, degrees * MathF.PI / 180f);

    /// <summary>Idle holds the arm down, Run swings it 0..90 degrees over a second, Grab lifts it to 45 for half a second.</summary>
    private static AnimatorController Character(string name = "character") => Build(name, withGrabClip: true);

    /// <summary>
    /// States are added without naming a clip, so each is matched to the clip of its own name.
    /// Leaving out the Grab clip while keeping the Grab state therefore gives a controller that an
    /// Animator refuses. Idle comes first because the tests expect it as the default state.
    /// </summary>
    private static AnimatorController Build(string name, bool withGrabClip)
    {
        var controller = new AnimatorController(name)
            .AddBool("Run")
            .AddTrigger("Grab")
            .AddTrigger("Win")
            .AddClip(new ProceduralClip("Idle", 2f, (pose, _) => pose.RotateFromBind("Arm", Quaternion.Identity)))
            .AddClip(new ProceduralClip("Run", 1f, (pose, t) =>
            {
                pose.RotateFromBind("Arm", AboutX(90f * t));
                pose.RotateFromBind("Leg", AboutX(-90f * t));
            }))
            .AddClip(new ProceduralClip("Win", 1f, (pose, _) => pose.OffsetFromBind("Arm", Vector3.UnitY), loop: false));
        if (withGrabClip) controller.AddClip(new ProceduralClip("Grab", 0.5f, (pose, _) => pose.RotateFromBind("Arm", AboutX(45f)), loop: false));
        controller.AddState("Idle");
        controller.AddState("Run");
        controller.AddState("Grab");
        controller.AddState("Win");
        controller.AddTransition("Idle", "Run").When("Run", true);
        controller.AddTransition("Run", "Idle").When("Run", false);
        // Grab has no parameter to lead it out, so it returns to Idle once its clip has played
        // through, at normalized time 1. Win has no way out, and a test that enters it stays there
        // until Rebind.
        controller.AddTransition("Grab", "Idle").AfterExitTime(1f);
        controller.AddAnyStateTransition("Grab").WhenTrigger("Grab");
        controller.AddAnyStateTransition("Win").WhenTrigger("Win");
        return controller;
    }

    /// <summary>
    /// The locals are filled in by the scene callback, which must have run before the tuple is
    /// built. The limbs get distinct bind positions before the controller is assigned, so that a
    /// return to the bind pose can be told from a reset to zero. The caller disposes the engine.
    /// </summary>
    private static (TestEngine Engine, Animator Animator, Transform Arm) Start(AnimatorController controller)
    {
        Animator animator = null!;
        Transform arm = null!;
        var engine = TestEngine.Start(scene =>
        {
            var character = new GameObject("character", scene);
            arm = new GameObject("Arm", character.Transform).Transform;
            arm.LocalPosition = new Vector3(0.3f, 1.4f, 0);
            new GameObject("Leg", character.Transform).Transform.LocalPosition = new Vector3(0.1f, 0.9f, 0);
            animator = character.AddComponent<Animator>();
            animator.Controller = controller;
        }, frameDuration: 0.1f);
        return (engine, animator, arm);
    }

    [Fact]
    public void A_bool_moves_between_states_and_the_pose_follows_the_clip_time()
    {
        var (engine, animator, arm) = Start(Character());
        using var _ = engine;
        Assert.True(animator.CurrentState.IsName("Idle"));
        Assert.False(animator.GetBool("Run"));

        animator.SetBool("Run", true);
        Assert.True(animator.GetBool("Run"));
        // Parameters are only read when a frame runs, so the state changes here and not in
        // SetBool.
        engine.StepFrames(1);
        Assert.True(animator.CurrentState.IsName("Run"));
        engine.StepFrames(3);
        // The first frame entered Run at time 0, and three more of 0.1 s make 0.3 of the
        // one-second clip: 0.3 * 90 = 27 degrees.
        Assert.Equal(0.3f, animator.CurrentState.NormalizedTime, 3);
        Assert.Equal(27f, ArmAngle(arm), 1);

        animator.SetBool("Run", false);
        engine.StepFrames(1);
        Assert.True(animator.CurrentState.IsName("Idle"));
        Assert.Equal(0f, ArmAngle(arm), 1);
    }

    [Fact]
    public void A_trigger_is_used_up_by_its_transition_and_an_exit_time_returns_after_the_clip()
    {
        var (engine, animator, arm) = Start(Character());
        using var _ = engine;
        animator.SetTrigger("Grab");
        Assert.True(animator.IsTriggerSet("Grab"));

        engine.StepFrames(1);
        Assert.True(animator.CurrentState.IsName("Grab"));
        Assert.False(animator.IsTriggerSet("Grab"));
        Assert.Equal(45f, ArmAngle(arm), 1);
        // Four frames after entry make 0.4 s of the 0.5 s clip, normalized 0.8, so the exit time
        // is not reached. Two more pass it at 0.6 s.
        engine.StepFrames(4);
        Assert.True(animator.CurrentState.IsName("Grab"));
        engine.StepFrames(2);
        Assert.True(animator.CurrentState.IsName("Idle"));

        animator.SetTrigger("Win");
        // Resetting before any frame has run withdraws the trigger, so no transition sees it.
        animator.ResetTrigger("Win");
        engine.StepFrames(2);
        Assert.True(animator.CurrentState.IsName("Idle"));
    }

    [Fact]
    public void A_transition_with_a_duration_blends_the_two_poses()
    {
        var controller = Character();
        // Idle's own transition to Run has the same condition and would compete with the one added
        // below.
        controller.FindState("Idle")!.Transitions.Clear();
        controller.AddTransition("Idle", "Grab").When("Run", true).WithDuration(0.4f);
        var (engine, animator, arm) = Start(controller);
        using var _ = engine;

        animator.SetBool("Run", true);
        engine.StepFrames(1);
        Assert.True(animator.IsInTransition);
        engine.StepFrames(2);
        // The blend began at 0 on the first frame, and two more frames are 0.2 s of its 0.4 s.
        // Halfway between Idle's 0 and Grab's 45 degrees is 22.5. Both clips hold a constant
        // angle, so clip time does not affect the result.
        Assert.InRange(ArmAngle(arm), 0.5f * 45f - 0.1f, 0.5f * 45f + 0.1f);
        engine.StepFrames(2);
        Assert.False(animator.IsInTransition);
        Assert.True(animator.CurrentState.IsName("Grab"));
    }

    [Fact]
    public void Rebind_returns_to_the_default_state_with_default_parameters_and_the_bind_pose()
    {
        var (engine, animator, arm) = Start(Character());
        using var _ = engine;
        animator.SetBool("Run", true);
        animator.SetTrigger("Win");
        engine.StepFrames(3);
        // Run is also set, but the Win transition applies from any state, so the animator ends in
        // Win whichever it takes first.
        Assert.True(animator.CurrentState.IsName("Win"));
        // The bind height 1.4 plus the clip's offset of 1.
        Assert.Equal(2.4f, arm.LocalPosition.Y, 3);

        animator.Rebind();

        Assert.True(animator.CurrentState.IsName("Idle"));
        Assert.Equal(0f, animator.CurrentState.NormalizedTime);
        Assert.False(animator.GetBool("Run"));
        Assert.False(animator.IsTriggerSet("Win"));
        // Checked without stepping a frame, so Rebind itself must restore the transform. Idle's
        // clip writes only the arm's rotation and would not bring the position back.
        Assert.Equal(new Vector3(0.3f, 1.4f, 0), arm.LocalPosition);
    }

    [Fact]
    public void Play_switches_at_once_and_a_disabled_animator_stands_still()
    {
        var (engine, animator, arm) = Start(Character());
        using var _ = engine;
        // Keeps the animator in Run once frames are stepped, because Run goes back to Idle while
        // this is false.
        animator.SetBool("Run", true);
        animator.Play("Run", 0.5f);
        Assert.True(animator.CurrentState.IsName("Run"));
        // Play poses the limbs at once, with no frame between: 0.5 * 90 = 45 for the arm and -45
        // for the leg.
        Assert.Equal(45f, ArmAngle(arm), 1);
        Assert.Equal(-45f, ArmAngle(arm.Parent!.Find("Leg")!), 1);

        animator.Enabled = false;
        engine.StepFrames(3);
        Assert.Equal(0.5f, animator.CurrentState.NormalizedTime, 3);
        Assert.Equal(45f, ArmAngle(arm), 1);

        animator.Enabled = true;
        engine.StepFrames(1);
        // Time goes on from 0.5 by a single frame of 0.1. The three frames spent disabled are not
        // caught up.
        Assert.Equal(0.6f, animator.CurrentState.NormalizedTime, 3);

        using var log = Log.Capture();
        animator.Play("Fly");
        Assert.Contains(log.Errors, e => e.Contains("'Fly'"));
        Assert.True(animator.CurrentState.IsName("Run"));
    }

    [Fact]
    public void Unknown_or_mistyped_parameters_are_logged_and_change_nothing()
    {
        var (engine, animator, _) = Start(Character());
        using var __ = engine;
        using var log = Log.Capture();

        animator.SetBool("Jump", true);
        // Run exists but is a Bool, so this must neither set it nor count as a trigger.
        animator.SetTrigger("Run");

        Assert.False(animator.GetBool("Jump"));
        Assert.False(animator.GetBool("Run"));
        Assert.True(log.Contains("no parameter 'Jump'"));
        Assert.True(log.Contains("'Run' is a Bool"));
    }

    [Fact]
    public void A_controller_can_be_swapped_at_run_time_and_starts_from_its_default_state()
    {
        var (engine, animator, _) = Start(Character());
        using var __ = engine;
        animator.SetBool("Run", true);
        engine.StepFrames(1);

        var other = new AnimatorController("dance")
            .AddTrigger("Spin")
            .AddClip(new ProceduralClip("Sway", 1f, (_, _) => { }))
            .AddClip(new ProceduralClip("Spin", 1f, (_, _) => { }));
        other.AddState("Sway");
        other.AddState("Spin");
        other.AddTransition("Sway", "Spin").WhenTrigger("Spin");
        // Swapped while in Run, a state the new controller does not have. The animator must be in
        // Sway at once, before the next frame.
        animator.Controller = other;

        Assert.True(animator.CurrentState.IsName("Sway"));
        animator.SetTrigger("Spin");
        engine.StepFrames(1);
        Assert.True(animator.CurrentState.IsName("Spin"));
    }

    [Fact]
    public void A_state_without_a_clip_of_its_name_is_refused_with_a_message_naming_both()
    {
        var broken = Build("broken", withGrabClip: false);
        var template = new GameObject("character");
        var animator = template.AddComponent<Animator>();

        var error = Assert.Throws<InvalidOperationException>(() => animator.Controller = broken);

        Assert.Contains("'broken'", error.Message);
        Assert.Contains("state 'Grab'", error.Message);
        Assert.Contains("clip 'Grab'", error.Message);
        // The refusal comes before the controller is stored, so the animator is left without one
        // and not with a half-bound one.
        Assert.Null(animator.Controller);
    }
}
