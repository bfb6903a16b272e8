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

    /// <summary>A character of the given look (a shop preview).</summary>
    internal static CharacterParts BuildLook(Transform? parent, string name, CharacterLook look) => Build(parent, name, look);

    /// <summary>
    /// Dresses a character made here in another look, in place: its body, limbs, gloves, shoes and tail take the
    /// look's colours, and its hat, eyewear and scarf are replaced. The rig, the animator and the ragdoll stay.
    /// </summary>
    internal static void Wear(Transform root, CharacterLook look)
    {
        var kit = CharacterKit.For(look);
        var torso = root.Find(HumanoidRig.TORSO) ?? throw new InvalidOperationException($"{root.Name} is not a character.");
        var fatness = root.GameObject.GetComponent<BodyFatness>()!;
        foreach (var renderer in root.GameObject.GetComponentsInChildren<MeshRenderer>(includeInactive: true))
        {
            switch (renderer.GameObject.Name)
            {
                case "Limb":
                    renderer.SharedMaterial = kit.SkinMaterial;
                    break;
                case "Glove" or "Thumb":
                    renderer.SharedMaterial = kit.GloveMaterial;
                    break;
                case "Tail":
                    renderer.SharedMaterial = kit.TailMaterial;
                    break;
                case "Shoe":
                    renderer.GameObject.GetComponent<MeshFilter>()!.SharedMesh = kit.ShoeMesh;
                    break;
            }
        }
        var body = torso.Find("Body")!.GameObject.GetComponent<SkinnedMeshRenderer>()!;
        body.SharedMesh = kit.Body;
        body.SharedMaterial = kit.BodyMaterial;
        kit.RemoveExtras(torso);
        kit.BuildExtras(torso, torso.Find("Face")!, fatness);
        fatness.Apply();
    }

    /// <summary>One of the level's other characters (any variant number; it wraps round the looks there are).</summary>
    public static CharacterParts BuildCustomer(Transform parent, int variant)
    {
        var looks = CharacterLooks.Customers;
        var look = looks[((variant % looks.Length) + looks.Length) % looks.Length];
        return Build(parent, "Customer", look);
    }

    private static CharacterParts Build(Transform? parent, string name, CharacterLook look)
    {
        var kit = CharacterKit.For(look);
        var root = parent != null ? new GameObject(name, parent).Transform : GameObject.Create<Transform>(name).Transform;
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
        kit.BuildExtras(rig.Torso, face, fatness);

        var animator = root.GameObject.AddComponent<Animator>();
        animator.Controller = CharacterAnimations.Controller;

        return new CharacterParts(root, mouth, body, animator, rig, HEIGHT, CharacterKit.SLIM_RADIUS * HEIGHT, kit.FatHalfWidth);
    }
}

/// <summary>
/// Colours and the accessory of one character look; a skin adds a body pattern, eyewear and a scarf (none by default).
/// </summary>
internal sealed record CharacterLook(string Name, Color Skin, Color Belly, Color Shoe, Color Glove, Accessory Accessory, Color AccessoryColor)
{
    public BodyPattern Pattern { get; init; }

    public Color PatternColor { get; init; }

    public Eyewear Eyewear { get; init; }

    public Color EyewearColor { get; init; } = Palette.Ink;

    /// <summary>The scarf's colour; none when transparent.</summary>
    public Color Scarf { get; init; } = Color.Clear;

    public bool HasScarf => Scarf.A > 0f;
}

internal enum Accessory
{
    Sprout,
    ChefHat,
    Cap,
    Bow,
    Bobble,
    None,
    Crown,
    PartyHat,
    TopHat,
    Headband,
}

/// <summary>Marks painted on the body's skin (never on the belly patch).</summary>
internal enum BodyPattern
{
    None,
    Spots,
    Stripes,
    Patches,
}

internal enum Eyewear
{
    None,
    Round,
    Shades,
    Stars,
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
