using System.Numerics;
using Gobble.Engine;
using Gobble.Engine.Animation;

namespace Gobble.Art;

/// <summary>
/// The characters' animator controller, shared by all of them: bool "Run", triggers "Grab", "Win" and "Lose"; states
/// Idle (breathing, blinking), Run (legs and arms swinging, bobbing), Grab (a bite), RunGrab (a bite on the run, so
/// the legs keep going), Win (happy jumps with the arms up) and Lose (a sad slump). Every clip poses every bone it or
/// any other clip moves, so nothing is left over from the state before.
/// </summary>
public static class CharacterAnimations
{
    public const string RUN = "Run";
    public const string GRAB = "Grab";
    public const string WIN = "Win";
    public const string LOSE = "Lose";
    public const string IDLE = "Idle";
    public const string RUN_GRAB = "RunGrab";

    private const float RUN_CYCLE = 0.5f;
    private const float H = CharacterModel.HEIGHT;

    private static readonly Lazy<AnimatorController> Shared = new(Create);

    // The limbs' paths built once: the clips run every frame and must not make strings.
    private static readonly Side Left = new(HumanoidRig.UPPER_ARM_L, HumanoidRig.LOWER_ARM_L, HumanoidRig.UPPER_LEG_L, HumanoidRig.LOWER_LEG_L, -1f);
    private static readonly Side Right = new(HumanoidRig.UPPER_ARM_R, HumanoidRig.LOWER_ARM_R, HumanoidRig.UPPER_LEG_R, HumanoidRig.LOWER_LEG_R, 1f);
    private static readonly Side[] Sides = [Left, Right];

    public static AnimatorController Controller => Shared.Value;

    private static AnimatorController Create()
    {
        var c = new AnimatorController("Character");
        c.AddBool(RUN).AddTrigger(GRAB).AddTrigger(WIN).AddTrigger(LOSE);
        c.AddClip(new ProceduralClip(IDLE, 2.4f, Idle));
        c.AddClip(new ProceduralClip(RUN, RUN_CYCLE, Run));
        c.AddClip(new ProceduralClip(GRAB, 0.32f, Grab, loop: false));
        c.AddClip(new ProceduralClip(RUN_GRAB, RUN_CYCLE, RunGrab, loop: false));
        c.AddClip(new ProceduralClip(WIN, 0.72f, Win));
        c.AddClip(new ProceduralClip(LOSE, 0.9f, Lose, loop: false));
        foreach (var state in new[] { IDLE, RUN, GRAB, RUN_GRAB, WIN, LOSE }) c.AddState(state);
        c.DefaultState = IDLE;

        c.AddTransition(IDLE, RUN).When(RUN, true).WithDuration(0.12f);
        c.AddTransition(RUN, IDLE).When(RUN, false).WithDuration(0.15f);
        c.AddTransition(IDLE, GRAB).WhenTrigger(GRAB).WithDuration(0.05f);
        c.AddTransition(RUN, RUN_GRAB).WhenTrigger(GRAB).WithDuration(0.06f);
        // Bites in quick succession start the bite again.
        c.AddTransition(GRAB, GRAB).WhenTrigger(GRAB).WithDuration(0.04f);
        c.AddTransition(RUN_GRAB, RUN_GRAB).WhenTrigger(GRAB).WithDuration(0.04f);
        c.AddTransition(GRAB, RUN_GRAB).WhenTrigger(GRAB).When(RUN, true).WithDuration(0.04f);
        c.AddTransition(GRAB, RUN).When(RUN, true).AfterExitTime(1f).WithDuration(0.1f);
        c.AddTransition(GRAB, IDLE).AfterExitTime(1f).WithDuration(0.12f);
        c.AddTransition(RUN_GRAB, RUN).When(RUN, true).AfterExitTime(1f).WithDuration(0.05f);
        c.AddTransition(RUN_GRAB, IDLE).AfterExitTime(1f).WithDuration(0.12f);
        c.AddAnyStateTransition(WIN).WhenTrigger(WIN).WithDuration(0.1f);
        c.AddAnyStateTransition(LOSE).WhenTrigger(LOSE).WithDuration(0.15f);
        c.Validate();
        return c;
    }

    // ---- clips ----

    private static void Idle(AnimationPose pose, float t)
    {
        Base(pose);
        var breath = MathF.Sin(t * MathF.Tau);
        pose.SetLocalScale(HumanoidRig.TORSO, new Vector3(1f + 0.018f * breath, 1f - 0.012f * breath, 1f + 0.018f * breath));
        pose.OffsetFromBind(HumanoidRig.TORSO, new Vector3(0, -0.004f * H * breath, 0));
        Arm(pose, Left, -4f + 3f * breath, 6f, 0f);
        Arm(pose, Right, -4f + 3f * breath, 6f, 0f);
        // A blink near the end of each breath.
        var blink = Bump(t, 0.86f, 0.045f);
        Eyes(pose, 1f - 0.9f * blink);
        Mouth(pose, 1f, 0.9f + 0.05f * breath);
    }

    private static void Run(AnimationPose pose, float t)
    {
        Base(pose);
        RunLegs(pose, t);
        var p = t * MathF.Tau;
        Arm(pose, Left, 38f * MathF.Sin(p), 12f, -35f);
        Arm(pose, Right, -38f * MathF.Sin(p), 12f, -35f);
        Mouth(pose, 1f, 1.05f);
    }

    private static void Grab(AnimationPose pose, float t)
    {
        Base(pose);
        var reach = Bump(t, 0.35f, 0.35f);
        pose.RotateFromBind(HumanoidRig.TORSO, Rotation.Euler(14f * reach, 0f, 0f));
        pose.OffsetFromBind(HumanoidRig.TORSO, new Vector3(0, -0.02f * H * reach, 0.02f * H * reach));
        Arm(pose, Left, -55f * reach, 10f - 25f * reach, -40f * reach);
        Arm(pose, Right, -55f * reach, 10f - 25f * reach, -40f * reach);
        Bite(pose, t);
    }

    private static void RunGrab(AnimationPose pose, float t)
    {
        Base(pose);
        RunLegs(pose, t);
        var reach = Bump(t, 0.3f, 0.3f);
        pose.RotateFromBind(HumanoidRig.TORSO, Rotation.Euler(8f + 10f * reach, 6f * MathF.Sin(t * MathF.Tau), 0f));
        Arm(pose, Left, -50f * reach + 30f * MathF.Sin(t * MathF.Tau) * (1f - reach), 12f - 20f * reach, -35f);
        Arm(pose, Right, -50f * reach - 30f * MathF.Sin(t * MathF.Tau) * (1f - reach), 12f - 20f * reach, -35f);
        Bite(pose, MathF.Min(1f, t * 1.6f));
    }

    private static void Win(AnimationPose pose, float t)
    {
        Base(pose);
        // Crouch, spring up, land with a squash.
        var air = t < 0.2f ? 0f : t > 0.85f ? 0f : MathF.Sin((t - 0.2f) / 0.65f * MathF.PI);
        var squash = Bump(t, 0.08f, 0.1f) + Bump(t, 0.93f, 0.08f);
        pose.OffsetFromBind(HumanoidRig.TORSO, new Vector3(0, 0.32f * H * air - 0.03f * H * squash, 0));
        pose.SetLocalScale(HumanoidRig.TORSO, new Vector3(1f + 0.08f * squash - 0.03f * air, 1f - 0.1f * squash + 0.05f * air, 1f + 0.08f * squash - 0.03f * air));
        var wave = MathF.Sin(t * MathF.Tau * 2f) * 12f;
        Arm(pose, Left, -10f, 150f + wave, -15f);
        Arm(pose, Right, -10f, 150f - wave, -15f);
        Leg(pose, Left, -35f * air, 60f * air);
        Leg(pose, Right, -35f * air, 60f * air);
        Mouth(pose, 1.25f, 1.7f);
        Eyes(pose, 1f);
    }

    private static void Lose(AnimationPose pose, float t)
    {
        Base(pose);
        var k = 1f - MathF.Pow(1f - t, 3f);
        pose.RotateFromBind(HumanoidRig.TORSO, Rotation.Euler(18f * k, 0f, 6f * k));
        pose.OffsetFromBind(HumanoidRig.TORSO, new Vector3(0, -0.05f * H * k, 0));
        Arm(pose, Left, -12f * k, 2f, -10f * k);
        Arm(pose, Right, -12f * k, 2f, -10f * k);
        Leg(pose, Left, -20f * k, 35f * k);
        Leg(pose, Right, -20f * k, 35f * k);
        // The smile turns over into a frown.
        pose.RotateFromBind(CharacterModel.MOUTH, Quaternion.CreateFromAxisAngle(Vector3.UnitZ, k > 0.3f ? MathF.PI : 0f));
        Mouth(pose, 0.75f, 0.5f);
        Eyes(pose, 1f - 0.55f * k);
    }

    // ---- helpers ----

    /// <summary>Every animated bone back to its bind pose, face at rest.</summary>
    private static void Base(AnimationPose pose)
    {
        pose.OffsetFromBind(HumanoidRig.TORSO, Vector3.Zero);
        pose.RotateFromBind(HumanoidRig.TORSO, Quaternion.Identity);
        pose.SetLocalScale(HumanoidRig.TORSO, Vector3.One);
        pose.RotateFromBind(HumanoidRig.HEAD, Quaternion.Identity);
        foreach (var side in Sides)
        {
            Arm(pose, side, 0f, 0f, 0f);
            Leg(pose, side, 0f, 0f);
        }
        Eyes(pose, 1f);
        Mouth(pose, 1f, 1f);
        pose.RotateFromBind(CharacterModel.MOUTH, Quaternion.Identity);
    }

    private static void RunLegs(AnimationPose pose, float t)
    {
        var p = t * MathF.Tau;
        var s = MathF.Sin(p);
        Leg(pose, Left, -42f * s, 55f * MathF.Max(0f, MathF.Cos(p)));
        Leg(pose, Right, 42f * s, 55f * MathF.Max(0f, -MathF.Cos(p)));
        var bob = MathF.Abs(MathF.Cos(p));
        pose.OffsetFromBind(HumanoidRig.TORSO, new Vector3(0, 0.045f * H * bob - 0.02f * H, 0));
        pose.RotateFromBind(HumanoidRig.TORSO, Rotation.Euler(9f, 7f * s, -3f * s));
        pose.SetLocalScale(HumanoidRig.TORSO, new Vector3(1f - 0.02f * bob, 1f + 0.03f * bob, 1f - 0.02f * bob));
    }

    /// <summary>
    /// An arm: <paramref name="swing"/> forwards (negative) or back about the shoulder, <paramref name="raise"/> outwards
    /// from the side, the elbow bent by <paramref name="elbow"/> (negative bends the forearm forwards).
    /// </summary>
    private static void Arm(AnimationPose pose, Side side, float swing, float raise, float elbow)
    {
        pose.RotateFromBind(side.UpperArm, Rotation.Euler(swing, 0f, raise * side.Outward));
        pose.RotateFromBind(side.LowerArm, Rotation.Euler(elbow, 0f, 0f));
    }

    /// <summary>A leg: <paramref name="swing"/> forwards (negative) or back at the hip, the knee bent back by <paramref name="knee"/>.</summary>
    private static void Leg(AnimationPose pose, Side side, float swing, float knee)
    {
        pose.RotateFromBind(side.UpperLeg, Rotation.Euler(swing, 0f, 0f));
        pose.RotateFromBind(side.LowerLeg, Rotation.Euler(knee, 0f, 0f));
    }

    private static void Eyes(AnimationPose pose, float open)
    {
        var s = new Vector3(1f, MathF.Max(0.08f, open), 1f);
        pose.SetLocalScale(CharacterModel.EYE_L, s);
        pose.SetLocalScale(CharacterModel.EYE_R, s);
    }

    private static void Mouth(AnimationPose pose, float width, float open) =>
        pose.SetLocalScale(CharacterModel.MOUTH, new Vector3(width, open, 1f));

    /// <summary>The mouth opens wide, snaps shut with a squeeze of the eyes, and settles.</summary>
    private static void Bite(AnimationPose pose, float t)
    {
        float open;
        if (t < 0.35f) open = 1f + 1.1f * Smooth(t / 0.35f);
        else if (t < 0.55f) open = 2.1f - 1.8f * Smooth((t - 0.35f) / 0.2f);
        else open = 0.3f + 0.7f * Smooth((t - 0.55f) / 0.45f);
        Mouth(pose, 1f + 0.2f * (open - 1f), open);
        Eyes(pose, 1f - 0.6f * Bump(t, 0.5f, 0.12f));
    }

    private static float Smooth(float x)
    {
        x = Math.Clamp(x, 0f, 1f);
        return x * x * (3f - 2f * x);
    }

    /// <summary>1 at <paramref name="centre"/>, falling smoothly to 0 <paramref name="half"/> either side.</summary>
    private static float Bump(float t, float centre, float half)
    {
        var x = MathF.Abs(t - centre) / half;
        return x >= 1f ? 0f : 0.5f + 0.5f * MathF.Cos(x * MathF.PI);
    }

    /// <summary>One side's limb bones, and which way is outward from the body on that side (".L" is −X).</summary>
    private sealed record Side(string UpperArm, string LowerArm, string UpperLeg, string LowerLeg, float Outward);
}
