/*
 * Tests a Puppet, the set of physics bodies that goes with an animated humanoid rig, through its
 * modes, death, teleports, falls and recovery. Start builds a player with rig, animator, puppet
 * and balance component, and returns them as a Character whose Events list collects the balance
 * callbacks in order. Two places matter throughout: the muscles' transforms, where the simulated
 * body is, and the rig's bones, which lead the body in kinematic mode and show it in active mode.
 * Tests change the mode, state or forces, step the engine, and compare the two with each other and
 * with the root.
 */
using System.Numerics;
using Gobble.Engine.Animation;
using Gobble.Engine.Physics;

namespace Gobble.Engine.Tests.Physics;

public sealed class PuppetTests
{
    /// <summary>
    /// Bundles what a test needs from the scene. Whoever receives it must dispose Engine.
    /// </summary>
    private sealed class Character
    {
        public required TestEngine Engine;
        public required GameObject Root;
        public required HumanoidRig Rig;
        public required Animator Animator;
        public required Puppet Puppet;
        public required PuppetBalance Balance;
        public readonly List<string> Events = new();

        /// <summary>
        /// Where the simulated body part is, which may differ from the animated pose. It fails if
        /// the puppet has no muscle for the part.
        /// </summary>
        public Vector3 Part(PuppetPart part) => Puppet.GetMuscle(part)!.Transform.Position;
    }

    /// <summary>Idle stands still; Wave lifts the right arm sideways over a second and holds it.</summary>
    private static AnimatorController Moves()
    {
        // Both clips write the same arm bone, so each state fully decides its pose. Wave turns it
        // by t × 90° and does not loop, so it stays at 90° once t reaches 1. There is no
        // transition back to Idle.
        var controller = new AnimatorController("moves")
            .AddBool("Wave")
            .AddClip(new ProceduralClip("Idle", 1f, (pose, _) => pose.RotateFromBind(HumanoidRig.UPPER_ARM_R, Quaternion.Identity)))
            .AddClip(new ProceduralClip("Wave", 1f,
                (pose, t) => pose.RotateFromBind(HumanoidRig.UPPER_ARM_R, Quaternion.CreateFromAxisAngle(Vector3.UnitZ, t * MathF.PI / 2f)),
                loop: false));
        controller.AddState("Idle");
        controller.AddState("Wave");
        controller.AddTransition("Idle", "Wave").When("Wave", true);
        return controller;
    }

    /// <summary>
    /// Creates the character at the origin. The locals are filled by the scene callback before
    /// TestEngine.Start returns. One frame is stepped at the end, so that the animator and puppet
    /// have run before a test reads any pose.
    /// </summary>
    private static Character Start(PuppetMode mode, bool withController = true)
    {
        GameObject root = null!;
        HumanoidRig rig = null!;
        Animator animator = null!;
        Puppet puppet = null!;
        PuppetBalance balance = null!;
        var engine = TestEngine.Start(scene =>
        {
            PhysicsFixtures.Ground(scene);
            root = new GameObject("Player", scene) { Tag = "Player", Layer = 3 };
            rig = HumanoidRig.Create(root.Transform);
            if (withController)
            {
                var controller = root.AddComponent<CharacterController>();
                controller.Center = new Vector3(0, 0.9f, 0);
                controller.Height = 1.8f;
                controller.Radius = 0.3f;
            }
            animator = root.AddComponent<Animator>();
            animator.Controller = Moves();
            puppet = root.AddComponent<Puppet>();
            puppet.AssignRig(rig);
            puppet.Mode = mode;
            balance = root.AddComponent<PuppetBalance>();
        });
        var character = new Character { Engine = engine, Root = root, Rig = rig, Animator = animator, Puppet = puppet, Balance = balance };
        // Subscribed before the first frame, so a balance change during that frame would be
        // recorded as well.
        balance.OnLoseBalance += () => character.Events.Add("lose");
        balance.OnRegainBalance += () => character.Events.Add("regain");
        balance.OnGetUpProne += () => character.Events.Add("prone");
        balance.OnGetUpSupine += () => character.Events.Add("supine");
        engine.StepFrames(1);
        return character;
    }

    [Fact]
    public void Alive_and_kinematic_its_parts_follow_the_animated_pose_exactly()
    {
        var c = Start(PuppetMode.Kinematic);
        using var _ = c.Engine;
        Assert.Equal(10, c.Puppet.Muscles.Count);

        c.Animator.SetBool("Wave", true);
        // The clip needs one second to raise the arm; the rest leaves time for the transition.
        c.Engine.StepSeconds(1.5f);
        var hand = c.Rig.LowerArmR.Position;
        Assert.True(hand.Y > 1.35f, $"the arm is up: elbow at {hand}");
        foreach (var m in c.Puppet.Muscles)
        {
            Assert.True(Vector3.Distance(m.Transform.Position, m.Target.Position) < 1e-3f, $"{m.Part} off its bone");
            // A quaternion and its negative describe the same rotation, so the absolute dot
            // product is compared; 1 means equal.
            Assert.True(MathF.Abs(Quaternion.Dot(m.Transform.Rotation, m.Target.Rotation)) > 0.9999f, $"{m.Part} turned off its bone");
        }

        // Moving the root must take the parts along, keeping the torso's own offset from it.
        c.Root.Transform.Position = new Vector3(0.5f, 0, 0);
        c.Engine.StepFrames(3);
        Assert.Equal(0.5f + c.Rig.Torso.LocalPosition.X, c.Part(PuppetPart.Torso).X, 3);
    }

    [Fact]
    public void Alive_and_active_it_stands_in_its_pose_without_losing_balance()
    {
        var c = Start(PuppetMode.Active);
        using var _ = c.Engine;

        c.Engine.StepSeconds(3f);

        Assert.Empty(c.Events);
        Assert.Equal(BalanceState.Balanced, c.Balance.State);
        // Compared with TargetPose, the pose the muscles aim for. The bones would prove nothing
        // here, since in active mode they are set from the body, as the exact match at the end
        // shows.
        foreach (var m in c.Puppet.Muscles) Assert.True(Vector3.Distance(m.Transform.Position, c.Puppet.TargetPose(m.Part).Position) < 0.05f, $"{m.Part} sagged");
        Assert.Equal(0.95f, c.Rig.Torso.Position.Y, 1);

        c.Animator.SetBool("Wave", true);
        c.Engine.StepSeconds(1.5f);
        var elbow = c.Part(PuppetPart.LowerArmR);
        Assert.True(elbow.Y > 1.35f && elbow.X > 0.45f, $"the simulated arm is up too: elbow at {elbow}");
        Assert.Equal(elbow, c.Rig.LowerArmR.Position);
    }

    [Fact]
    public void Dead_it_falls_limp_and_comes_to_rest_on_the_ground_and_the_rig_shows_the_body()
    {
        var c = Start(PuppetMode.Active);
        using var _ = c.Engine;
        // The push along z makes the body topple instead of sinking straight down.
        c.Puppet.GetMuscle(PuppetPart.Torso)!.Rigidbody.AddForce(new Vector3(0, 0, 40f), ForceMode.Impulse);
        c.Puppet.State = PuppetState.Dead;

        c.Engine.StepSeconds(6f);

        Assert.True(c.Part(PuppetPart.Torso).Y < 0.4f, $"torso at {c.Part(PuppetPart.Torso)}");
        Assert.True(c.Part(PuppetPart.Head).Y < 0.5f, $"head at {c.Part(PuppetPart.Head)}");
        foreach (var m in c.Puppet.Muscles)
        {
            // The bounds are used, not the centre, so a part that sinks in with one end is noticed
            // as well; 0.06 is the depth allowed.
            Assert.True(m.Collider.Bounds.Min.Y > -0.06f, $"{m.Part} sank into the ground: {m.Collider.Bounds.Min}");
            Assert.True(m.Rigidbody.Velocity.Length() < 0.2f, $"{m.Part} still moving at {m.Rigidbody.Velocity}");
        }
        Assert.True(Vector3.Distance(c.Rig.Head.Position, c.Part(PuppetPart.Head)) < 1e-3f);
        // Dying is not a loss of balance, so none of the balance callbacks may fire.
        Assert.Empty(c.Events);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Teleport_moves_the_body_and_with_it_the_target_when_asked(bool moveTarget)
    {
        var c = Start(PuppetMode.Active);
        using var _ = c.Engine;
        var destination = new Vector3(8f, 0, 5f);
        var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f);
        // The torso's offset from the root before the jump; turned and added to the destination,
        // it gives the place expected afterwards.
        var torsoBefore = c.Part(PuppetPart.Torso) - c.Root.Transform.Position;

        c.Puppet.Teleport(destination, turn, moveTarget);

        // Read straight after the call with no frame between, so the teleport must take effect at
        // once. The body moves in both cases, the root only when asked.
        Assert.Equal(moveTarget ? destination : Vector3.Zero, c.Root.Transform.Position);
        var torso = c.Part(PuppetPart.Torso);
        Assert.True(Vector3.Distance(destination + Vector3.Transform(torsoBefore, turn), torso) < 1e-3f, $"torso at {torso}");
        var hand = c.Part(PuppetPart.LowerArmR) - destination;
        // A quarter turn about y takes +x to −z. The right arm hangs on the +x side, so it has to
        // end up on the −z side.
        Assert.True(hand.Z < -0.15f, $"the right arm turned with the body: {hand}");
        // Checked only if the target came along; otherwise body and target are √(8² + 5²) ≈ 9.4
        // units apart.
        if (moveTarget)
        {
            c.Engine.StepSeconds(1f);
            Assert.Empty(c.Events);
            Assert.True(Vector3.Distance(c.Part(PuppetPart.Torso), torso) < 0.05f);
        }
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_hard_knock_loses_balance_then_the_body_gets_up_and_regains_balance(bool canMoveTarget)
    {
        var c = Start(PuppetMode.Active);
        using var _ = c.Engine;
        c.Balance.CanMoveTarget = canMoveTarget;
        // Lets the body settle, so that the loss of balance can be put down to the knock alone.
        c.Engine.StepSeconds(0.5f);

        c.Puppet.GetMuscle(PuppetPart.Torso)!.Rigidbody.AddForce(new Vector3(0, 0, 400f), ForceMode.Impulse);
        c.Engine.StepFrames(3);
        Assert.Equal(["lose"], c.Events);
        Assert.Equal(BalanceState.Unbalanced, c.Balance.State);

        // Waits for the event rather than a fixed time, because the time spent lying depends on
        // the fall. Either way of getting up is accepted, since the landing decides it.
        c.Engine.StepUntil(() => c.Events.Count > 1, maxFrames: 600);
        Assert.Contains(c.Events[1], new[] { "prone", "supine" });
        // Taken at the moment of getting up, before the body moves on from where it lay.
        var lying = c.Part(PuppetPart.Torso);
        Assert.True(lying.Z > 0.8f, $"the body was thrown forward: {lying}");
        // Getting up where the body lies moves the character there; otherwise the body walks back to it.
        Assert.Equal(canMoveTarget ? lying.Z : 0f, c.Root.Transform.Position.Z, 1);

        c.Engine.StepUntil(() => c.Events.Count > 2, maxFrames: 600);
        Assert.Equal("regain", c.Events[2]);
        Assert.Equal(BalanceState.Balanced, c.Balance.State);
        Assert.True(c.Part(PuppetPart.Head).Y > 1.5f, "standing again");
        // In both cases root and body end at the same z, whichever of them moved to the other.
        Assert.Equal(c.Root.Transform.Position.Z, c.Part(PuppetPart.Torso).Z, 1);
    }

    [Fact]
    public void A_heavy_box_thrown_at_its_body_knocks_it_over()
    {
        // Without a character controller in the way the box meets the body itself.
        var c = Start(PuppetMode.Active, withController: false);
        using var _ = c.Engine;
        var box = PhysicsFixtures.DynamicBox(c.Engine.Scene, "box", new Vector3(0, 1.3f, -3f), new Vector3(0.5f, 0.5f, 0.5f), mass: 30f);
        // Without gravity the box keeps its height of 1.3 and hits the upper body. At speed 12 it
        // covers the 3 units in about 0.25 s, well within the time stepped.
        box.UseGravity = false;
        box.Velocity = new Vector3(0, 0, 12f);

        c.Engine.StepSeconds(0.6f);

        Assert.Equal(["lose"], c.Events);
    }

    [Fact]
    public void Disabled_it_leaves_the_world_and_the_rig_and_returns_where_the_animation_is()
    {
        var c = Start(PuppetMode.Active);
        using var _ = c.Engine;
        var physics = c.Engine.Runtime.Physics;
        var bodies = physics.BodyCount;

        c.Puppet.Mode = PuppetMode.Disabled;
        // The ten part bodies leave as soon as the mode is set, without a frame being stepped.
        Assert.Equal(bodies - 10, physics.BodyCount);
        // Moved while the puppet is off, so that its old place and the animation's place differ
        // when it returns.
        c.Root.Transform.Position = new Vector3(3f, 0, 0);
        c.Engine.StepFrames(5);

        c.Puppet.Mode = PuppetMode.Kinematic;
        Assert.Equal(bodies, physics.BodyCount);
        // Checked at once and again after three frames: the parts must start on the bones and also
        // stay there.
        Assert.True(Vector3.Distance(c.Part(PuppetPart.Torso), c.Rig.Torso.Position) < 1e-3f);
        c.Engine.StepFrames(3);
        Assert.True(Vector3.Distance(c.Part(PuppetPart.Torso), c.Rig.Torso.Position) < 1e-3f);
    }

    /// <summary>Runs its character controller forward while told to.</summary>
    private sealed class Runner : Component
    {
        public bool Running;

        protected override void Update()
        {
            // Looks up the controller on each running frame, so the object must have one before
            // Running is set.
            if (Running) GetComponent<CharacterController>()!.SimpleMove(new Vector3(0, 0, 3f));
        }
    }

    [Fact]
    public void A_placed_running_character_collapses_when_killed_and_stands_again_where_it_is_revived()
    {
        var c = Start(PuppetMode.Kinematic);
        using var _ = c.Engine;
        var runner = c.Root.AddComponent<Runner>();

        c.Puppet.Teleport(new Vector3(2f, 0, 0), Quaternion.Identity, moveTarget: true);
        // The change to active follows the teleport directly, so the body has to start at the new
        // place without being thrown off balance.
        c.Puppet.Mode = PuppetMode.Active;
        runner.Running = true;
        c.Engine.StepSeconds(2f);
        Assert.Empty(c.Events);
        // Two seconds at speed 3 give about 6 units.
        Assert.InRange(c.Root.Transform.Position.Z, 5.5f, 6.5f);
        // The rig must match the body closely, while the body may trail the moving root a little,
        // hence the coarser check below.
        Assert.True(Vector3.Distance(c.Part(PuppetPart.Torso), c.Rig.Torso.Position) < 1e-3f);
        Assert.Equal(c.Root.Transform.Position.Z, c.Part(PuppetPart.Torso).Z, 1);

        // Stops the root first, so that only the body moves while it is dead.
        runner.Running = false;
        c.Puppet.State = PuppetState.Dead;
        c.Engine.StepSeconds(3f);
        Assert.True(c.Part(PuppetPart.Head).Y < 0.6f, "the body collapsed");
        Assert.True(c.Rig.Head.Position.Y < 0.6f, "and the rig shows it");

        c.Puppet.State = PuppetState.Alive;
        c.Puppet.Mode = PuppetMode.Kinematic;
        c.Animator.Rebind();
        // Read before any frame is stepped: Rebind puts the bones back into the standing pose at
        // once, with the head 1.55 above the root. The body needs the frames below to follow.
        Assert.Equal(c.Root.Transform.Position.Y + 1.55f, c.Rig.Head.Position.Y, 3);
        c.Engine.StepFrames(2);
        Assert.True(Vector3.Distance(c.Part(PuppetPart.Head), c.Rig.Head.Position) < 1e-3f, "the body stands with the animation again");
        // Neither the collapse nor the revival counts as losing or regaining balance.
        Assert.Empty(c.Events);
    }
}
