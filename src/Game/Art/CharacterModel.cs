using Gobble.Engine;
using Gobble.Engine.Animation;
using Gobble.Engine.Rendering;

namespace Gobble.Art;

/// <summary>What <see cref="CharacterModel"/> built: the pieces the gameplay hooks into.</summary>
/// <param name="Root">The character's root: feet at its origin, facing +Z; the animator sits here.</param>
/// <param name="Mouth">Where eaten food flies to.</param>
/// <param name="Body">The body; blend shape 0 is the fatness, 0 (slim) to 100 (round).</param>
/// <param name="Animator">Plays <see cref="CharacterAnimations.Controller"/>.</param>
/// <param name="Rig">The standard skeleton, for the ragdoll.</param>
/// <param name="Height">From the soles to the top of the head.</param>
/// <param name="Radius">Half the body's width, slim.</param>
/// <param name="FatRadius">Half the body's width at full fatness.</param>
public sealed record CharacterParts(Transform Root, Transform Mouth, SkinnedMeshRenderer Body, Animator Animator, HumanoidRig Rig, float Height, float Radius,
    float FatRadius);

/// <summary>
/// The characters: a round, bean-shaped creature whose body and head are one blend-shaped mesh, with a face, short
/// limbs on the standard rig (so the ragdoll can take it over) and the shared animator controller
/// (<see cref="CharacterAnimations"/>). Meshes and materials are shared by every character of the same look.
/// </summary>
public static class CharacterModel
{
    /// <summary>Standing height of every character.</summary>
    public const float HEIGHT = 1.4f;

    public const string FACE = "Torso/Face";
    public const string MOUTH = "Torso/Face/Mouth";
    public const string EYE_L = "Torso/Face/Eye.L";
    public const string EYE_R = "Torso/Face/Eye.R";

    /// <summary>Looks of the level's extra characters, picked by variant.</summary>
    public static int CustomerVariants => CharacterLooks.Customers.Length;

    /// <summary>The player: a sky-blue round-bellied creature with red trainers and white gloves.</summary>
    public static CharacterParts BuildPlayer(Transform parent) => Build(parent, "Player", CharacterLooks.Player);

    /// <summary>One of the level's other characters (any variant number; it wraps round the looks there are).</summary>
    public static CharacterParts BuildCustomer(Transform parent, int variant)
    {
        var looks = CharacterLooks.Customers;
        var look = looks[((variant % looks.Length) + looks.Length) % looks.Length];
        return Build(parent, "Customer", look);
    }

    private static CharacterParts Build(Transform parent, string name, CharacterLook look)
    {
        var kit = CharacterKit.For(look);
        var root = new GameObject(name, parent).Transform;
        var rig = HumanoidRig.Create(root, HEIGHT);
        CharacterKit.Pose(rig);

        var bodyObject = new GameObject("Body", rig.Torso);
        var body = bodyObject.AddComponent<SkinnedMeshRenderer>();
        body.SharedMesh = kit.Body;
        body.SharedMaterial = kit.BodyMaterial;

        var face = new GameObject("Face", rig.Torso).Transform;
        var fatness = root.GameObject.AddComponent<BodyFatness>();
        fatness.Body = body;
        var mouth = kit.BuildFace(face, fatness);
        kit.BuildLimbs(rig, fatness);
        kit.BuildAccessory(rig.Torso);

        var animator = root.GameObject.AddComponent<Animator>();
        animator.Controller = CharacterAnimations.Controller;

        return new CharacterParts(root, mouth, body, animator, rig, HEIGHT, CharacterKit.SLIM_RADIUS * HEIGHT, kit.FatHalfWidth);
    }
}

/// <summary>Colours and the accessory of one character look.</summary>
internal sealed record CharacterLook(string Name, Color Skin, Color Belly, Color Shoe, Color Glove, Accessory Accessory, Color AccessoryColor);

internal enum Accessory
{
    Sprout,
    ChefHat,
    Cap,
    Bow,
    Bobble,
}

internal static class CharacterLooks
{
    public static readonly CharacterLook Player = new("Player", Color.FromHex("#4DB6F7"), Color.FromHex("#C8ECFF"), Color.FromHex("#FF4F6D"),
        Color.White, Accessory.Sprout, Color.FromHex("#5FD068"));

    public static readonly CharacterLook[] Customers =
    [
        new("Chef", Color.FromHex("#FFB04A"), Color.FromHex("#FFE7C2"), Color.FromHex("#7A5CFA"), Color.White, Accessory.ChefHat, Color.White),
        new("Grape", Color.FromHex("#A37BF5"), Color.FromHex("#E8DCFF"), Color.FromHex("#FFC93C"), Color.White, Accessory.Cap, Color.FromHex("#FF5A7A")),
        new("Minty", Color.FromHex("#5ED39A"), Color.FromHex("#DAF7E8"), Color.FromHex("#FF7A45"), Color.White, Accessory.Bow, Color.FromHex("#FF6FA8")),
        new("Berry", Color.FromHex("#FF7BAC"), Color.FromHex("#FFE0EC"), Color.FromHex("#4DB6F7"), Color.White, Accessory.Bobble, Color.FromHex("#FFE14D")),
    ];
}
