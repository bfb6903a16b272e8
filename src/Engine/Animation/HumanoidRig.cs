using System.Numerics;

namespace Gobble.Engine.Animation;

/// <summary>
/// A standard biped skeleton of transforms: Torso (at the hips) with Head, UpperArm.L/R → LowerArm.L/R → Hand.L/R and
/// UpperLeg.L/R → LowerLeg.L/R → Foot.L/R, plus HeadTop. Built in its bind pose: upright, facing +Z, arms hanging,
/// every bone unrotated, feet at the root. ".L" is the character's left (−X). Clips pose it by these paths.
/// </summary>
public sealed class HumanoidRig
{
    public const string TORSO = "Torso";
    public const string HEAD = "Torso/Head";
    public const string HEAD_TOP = "Torso/Head/HeadTop";
    public const string UPPER_ARM_L = "Torso/UpperArm.L";
    public const string LOWER_ARM_L = "Torso/UpperArm.L/LowerArm.L";
    public const string HAND_L = "Torso/UpperArm.L/LowerArm.L/Hand.L";
    public const string UPPER_ARM_R = "Torso/UpperArm.R";
    public const string LOWER_ARM_R = "Torso/UpperArm.R/LowerArm.R";
    public const string HAND_R = "Torso/UpperArm.R/LowerArm.R/Hand.R";
    public const string UPPER_LEG_L = "Torso/UpperLeg.L";
    public const string LOWER_LEG_L = "Torso/UpperLeg.L/LowerLeg.L";
    public const string FOOT_L = "Torso/UpperLeg.L/LowerLeg.L/Foot.L";
    public const string UPPER_LEG_R = "Torso/UpperLeg.R";
    public const string LOWER_LEG_R = "Torso/UpperLeg.R/LowerLeg.R";
    public const string FOOT_R = "Torso/UpperLeg.R/LowerLeg.R/Foot.R";

    private HumanoidRig(Transform root) => Root = root;

    public Transform Root { get; }
    public Transform Torso { get; private set; } = null!;
    public Transform Head { get; private set; } = null!;
    public Transform UpperArmL { get; private set; } = null!;
    public Transform LowerArmL { get; private set; } = null!;
    public Transform UpperArmR { get; private set; } = null!;
    public Transform LowerArmR { get; private set; } = null!;
    public Transform UpperLegL { get; private set; } = null!;
    public Transform LowerLegL { get; private set; } = null!;
    public Transform UpperLegR { get; private set; } = null!;
    public Transform LowerLegR { get; private set; } = null!;

    /// <summary>Builds the skeleton under <paramref name="root"/>, <paramref name="height"/> tall from the feet to the top of the head.</summary>
    public static HumanoidRig Create(Transform root, float height = 1.8f)
    {
        var k = height / 1.8f;
        Transform Bone(string name, Transform parent, float x, float y)
        {
            var bone = new GameObject(name, parent).Transform;
            bone.LocalPosition = new Vector3(x * k, y * k, 0f);
            return bone;
        }

        var torso = Bone("Torso", root, 0f, 0.95f);
        var head = Bone("Head", torso, 0f, 0.60f);
        Bone("HeadTop", head, 0f, 0.25f);
        foreach (var (side, x) in new[] { ("L", -1f), ("R", 1f) })
        {
            var upperArm = Bone("UpperArm." + side, torso, 0.23f * x, 0.50f);
            var lowerArm = Bone("LowerArm." + side, upperArm, 0f, -0.30f);
            Bone("Hand." + side, lowerArm, 0f, -0.30f);
            var upperLeg = Bone("UpperLeg." + side, torso, 0.10f * x, -0.03f);
            var lowerLeg = Bone("LowerLeg." + side, upperLeg, 0f, -0.44f);
            Bone("Foot." + side, lowerLeg, 0f, -0.46f);
        }
        return Find(root) ?? throw new InvalidOperationException("The rig just built is incomplete.");
    }

    /// <summary>The rig below <paramref name="root"/> by the standard paths, or null when a bone is missing.</summary>
    public static HumanoidRig? Find(Transform root)
    {
        var rig = new HumanoidRig(root);
        Transform? Get(string path) => root.Find(path);
        var bones = new[]
        {
            Get(TORSO), Get(HEAD), Get(UPPER_ARM_L), Get(LOWER_ARM_L), Get(UPPER_ARM_R), Get(LOWER_ARM_R),
            Get(UPPER_LEG_L), Get(LOWER_LEG_L), Get(UPPER_LEG_R), Get(LOWER_LEG_R),
        };
        if (bones.Any(b => b == null)) return null;
        rig.Torso = bones[0]!;
        rig.Head = bones[1]!;
        rig.UpperArmL = bones[2]!;
        rig.LowerArmL = bones[3]!;
        rig.UpperArmR = bones[4]!;
        rig.LowerArmR = bones[5]!;
        rig.UpperLegL = bones[6]!;
        rig.LowerLegL = bones[7]!;
        rig.UpperLegR = bones[8]!;
        rig.LowerLegR = bones[9]!;
        return rig;
    }
}
