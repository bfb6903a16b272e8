using System.Numerics;
using Gobble.Art;
using Gobble.Engine;
using Gobble.Engine.Physics;
using Gobble.Engine.Rendering;

namespace Gobble.Gameplay;

/// <summary>
/// Builds the player character: its model, the character controller it walks with, the ragdoll and its balance, the
/// steering, eating and growth components, the thought bubble and the blob shadow, wired as the scene's authored data.
/// </summary>
public static class PlayerBuilder
{
    public const string PLAYER_TAG = "Player";

    /// <summary>
    /// The steering's top speed. Each frame aims this far ahead times <see cref="PlayerMoveControll.AIM_AHEAD"/> and the
    /// smoothing closes that gap over its smoothing time, so the character runs about 40 × (1/60) / 0.1 ≈ 6.7 m/s at
    /// full strength, at any frame rate.
    /// </summary>
    public const float SPEED = 40f;

    /// <summary>The body's parts are never faster than this (m/s): a knock sends it tumbling, not through a wall.</summary>
    public const float MAX_BODY_SPEED = 20f;

    public static Player Build(Transform parent, Transform camera)
    {
        var model = CharacterModel.BuildPlayer(parent);
        var root = model.Root.GameObject;
        root.Tag = PLAYER_TAG;
        root.Layer = GameLayers.PLAYER;

        var controller = root.AddComponent<CharacterController>();
        controller.Height = model.Height;
        controller.Radius = model.Radius;
        controller.Center = new Vector3(0f, model.Height / 2f, 0f);
        controller.StepOffset = 0.15f;
        controller.PushMassLimit = 20f;

        var animation = root.AddComponent<PlayerAnimation>();
        animation.animator = model.Animator;

        var eat = root.AddComponent<PlayerEatControll>();
        eat.mouseTransform = model.Mouth;
        eat.playerAnimation = animation;

        var caster = root.AddComponent<CaupculeCaster>();
        caster.mask = GameLayers.EatingMask;
        caster.capsuleCollider = controller;
        caster.playerEatControll = eat;

        var move = root.AddComponent<PlayerMoveControll>();
        move.playerAnimation = animation;
        move.characterController = controller;
        move.caster = caster;
        move.speed = SPEED;
        move.speedIncreaseCurve = AnimationCurve.EaseInOut(0f, 0.35f, 1f, 1f);
        move.rotationSpeed = 9f;
        move.smothDamp = 0.1f;

        var view = root.AddComponent<PlayerView>();
        view.mesh = model.Body;
        view.maxWeight = 100f;

        var emoji = BuildBubble(root, model, camera);

        var puppet = root.AddComponent<Puppet>();
        puppet.AssignRig(model.Rig);
        puppet.TotalMass = 60f;
        puppet.MaxPartSpeed = MAX_BODY_SPEED;
        var balance = root.AddComponent<PuppetBalance>();
        balance.Puppet = puppet;
        // Only props knock the character over, and only hard: a walk into a wall or a brush past a cone does not. Its
        // own win dance swings the arms fast, which must not count as a knock.
        balance.KnockLayers = LayerMask.GetMask(GameLayers.PROPS);
        balance.KnockVelocity = 5.5f;
        balance.ThrowVelocity = 14f;
        balance.LoseBalanceDistance = 0.75f;
        balance.GetUpDelay = 0.8f;
        balance.GetUpTime = 0.6f;
        // Just back on its feet beside the prop that felled it, turning away must not fell it again.
        balance.KnockGraceTime = 0.8f;

        var ram = root.AddComponent<RamStumble>();
        ram.controller = controller;
        ram.move = move;
        ram.balance = balance;

        root.AddComponent<Gobble.Shop.PlayerSkin>();

        var player = root.AddComponent<Player>();
        player.Assign(move, animation, eat, view, emoji, balance, puppet);

        var shadow = Effects.BuildShadow(parent, model.FatRadius * 2.6f);
        shadow.Name = "PlayerShadow";
        shadow.AddComponent<ShadowRotator>().Target = model.Rig.Torso;
        return player;
    }

    private static EmojiController BuildBubble(GameObject root, CharacterParts model, Transform camera)
    {
        const float size = 1.1f;
        var bubble = new GameObject("ThoughtBubble", root.Transform);
        bubble.Transform.LocalPosition = new Vector3(0.6f, model.Height + 0.6f, 0f);
        bubble.AddComponent<FaceCamera>().target = camera;
        var cloud = Quad(bubble.Transform, "Cloud", size, 0f);
        cloud.Sprite = FoodIcons.Bubble;
        var centre = FoodIcons.BubbleIconCenter - new Vector2(0.5f);
        var display = Quad(bubble.Transform, "Icon", size * 0.6f, -0.02f);
        display.Transform.LocalPosition += new Vector3(centre.X * size, -centre.Y * size, 0f);

        var emoji = root.AddComponent<EmojiController>();
        emoji.emojiTransform = bubble.Transform;
        emoji.emojiIcon = display;
        emoji.foodIcons = FoodIcons.All();
        emoji.hideScale = 0f;
        emoji.showDuration = 1.4f;
        emoji.delayBetweenShow = 1.2f;
        return emoji;
    }

    /// <summary>A flat square facing the bubble's front (its parent faces the camera), showing a sprite.</summary>
    private static SpriteDisplay Quad(Transform parent, string name, float size, float depth)
    {
        var go = new GameObject(name, parent);
        go.Transform.LocalPosition = new Vector3(0f, 0f, depth);
        go.Transform.LocalRotation = Rotation.Euler(-90f, 0f, 0f);
        go.Transform.LocalScale = new Vector3(size);
        go.AddComponent<MeshFilter>().SharedMesh = BubbleQuad.Value;
        var renderer = go.AddComponent<MeshRenderer>();
        renderer.SharedMaterial = new Material(Color.White, name) { Shading = ShadingMode.Unlit, Transparent = true, ReceiveFog = false };
        var display = go.AddComponent<SpriteDisplay>();
        display.quad = renderer;
        return display;
    }

    private static readonly Lazy<Mesh> BubbleQuad = new(() => Mesh.Plane(1f, 1f, 1, 1, "BubbleQuad"));
}
