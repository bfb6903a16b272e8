/*
 * Builds a character from code: a humanoid rig, a capsule body hung on its torso, a mouth marker
 * on its head and an animator, returned together as one CharacterRig. The player and the customers
 * take the same path and differ in name and skin colour. The body mesh and the animator controller
 * are built once, on first use, and shared by the characters.
 */
using System.Numerics;
using Gobble.Engine;
using Gobble.Engine.Animation;
using Gobble.Engine.Rendering;

namespace Gobble.Gameplay;

/// <summary>The characters' models: a round body on the standard rig, whose blend shape 0 makes it fat.</summary>
public static class CharacterLooks
{
    public const float HEIGHT = 1.4f;

    /// <summary>
    /// Sharing the mesh is fine for fatness too, because the blend weight is set on each
    /// character's renderer.
    /// </summary>
    private static readonly Lazy<Mesh> Body = new(() => FatBody(0.36f, 1.1f));
    private static readonly Lazy<AnimatorController> Controller = new(CreateController);

    public static CharacterRig BuildPlayer(Transform parent) => Build(parent, "Player", Color.FromHex("#4DB6F7"));

    /// <summary>Another character of a level.</summary>
    public static CharacterRig BuildCustomer(Transform parent) => Build(parent, "Customer", Color.FromHex("#FFB04A"));

    private static CharacterRig Build(Transform parent, string name, Color skin)
    {
        var root = new GameObject(name, parent).Transform;
        var rig = HumanoidRig.Create(root, HEIGHT);
        var bodyObject = new GameObject("Body", rig.Torso);
        bodyObject.Transform.LocalPosition = new Vector3(0f, 0.25f, 0f);
        var body = bodyObject.AddComponent<SkinnedMeshRenderer>();
        body.SharedMesh = Body.Value;
        // One material per character, since the skin colour is stored in it.
        body.SharedMaterial = new Material(skin, name + "Body") { Specular = 0.35f };
        var mouth = new GameObject("Mouth", rig.Head).Transform;
        mouth.LocalPosition = new Vector3(0f, 0.05f, 0.3f);
        var animator = root.GameObject.AddComponent<Animator>();
        animator.Controller = Controller.Value;
        return new CharacterRig(root, mouth, body, animator, rig, HEIGHT, 0.4f);
    }

    /// <summary>The icons of the thought bubble, one per food kind.</summary>
    public static Sprite[] FoodIcons() => [];

    /// <summary>
    /// Makes the capsule and a widened copy of it as the blend target. The bulge follows a bell
    /// curve centred just below the middle: at height -0.05 it adds 0.4, so a radius of 0.36 grows
    /// to 0.76, while 0.45 higher it adds about 0.15. The ends stay nearly unchanged.
    /// </summary>
    private static Mesh FatBody(float radius, float height)
    {
        var body = Mesh.Capsule(radius, height, 28, 8, "PlayerBody");
        var fat = new Vector3[body.VertexCount];
        for (var i = 0; i < fat.Length; i++)
        {
            var p = body.Vertices[i];
            var radial = new Vector3(p.X, 0f, p.Z);
            var bulge = 0.4f * MathF.Exp(-MathF.Pow((p.Y + 0.05f) / 0.45f, 2f));
            // A vertex on the axis, as at the poles, has no outward direction, and normalising a
            // zero vector would give NaN, so it stays where it is.
            fat[i] = p + (radial.LengthSquared() > 1e-8f ? Vector3.Normalize(radial) * bulge : Vector3.Zero);
        }
        var target = new Mesh(fat, body.Triangles.ToArray(), uv: body.Uv);
        // The widened surface faces other ways than the capsule, so it needs normals of its own
        // for correct lighting when fat.
        target.RecalculateNormals(smoothSeams: true);
        body.AddBlendShapeFromTarget("Fat", target.Vertices, target.Normals);
        return body;
    }

    private static AnimatorController CreateController()
    {
        var c = new AnimatorController("Character");
        c.AddBool("Run").AddTrigger("Grab").AddTrigger("Win").AddTrigger("Lose");
        c.AddClip(new ProceduralClip("Idle", 1f, static (_, _) => { }));
        // The legs swing in opposite directions, at most 0.7 radians (about 40 degrees) from the
        // bind pose, reached at t = 0.25 and 0.75.
        c.AddClip(new ProceduralClip("Run", 0.5f, static (pose, t) =>
        {
            var swing = MathF.Sin(t * MathF.Tau) * 0.7f;
            pose.RotateFromBind(HumanoidRig.UPPER_LEG_L, Quaternion.CreateFromAxisAngle(Vector3.UnitX, swing));
            pose.RotateFromBind(HumanoidRig.UPPER_LEG_R, Quaternion.CreateFromAxisAngle(Vector3.UnitX, -swing));
        }));
        // The absolute value turns one sine wave into two hops of up to 0.25, so the torso does
        // not dip below its bind height.
        c.AddClip(new ProceduralClip("Win", 0.6f, static (pose, t) =>
            pose.OffsetFromBind(HumanoidRig.TORSO, new Vector3(0f, MathF.Abs(MathF.Sin(t * MathF.Tau)) * 0.25f, 0f))));
        c.AddClip(new ProceduralClip("Lose", 0.8f, static (_, _) => { }, loop: false));
        foreach (var state in new[] { "Idle", "Run", "Win", "Lose" }) c.AddState(state);
        c.DefaultState = "Idle";
        c.AddTransition("Idle", "Run").When("Run", true).WithDuration(0.1f);
        c.AddTransition("Run", "Idle").When("Run", false).WithDuration(0.15f);
        // Win and Lose can start from any state, but no transition leads from them back to Idle or
        // Run.
        c.AddAnyStateTransition("Win").WhenTrigger("Win").WithDuration(0.1f);
        c.AddAnyStateTransition("Lose").WhenTrigger("Lose").WithDuration(0.15f);
        return c;
    }
}
