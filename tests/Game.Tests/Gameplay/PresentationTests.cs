/*
 * Checks small scene components inside a real running game: food flying to the mouth, light
 * settings, the ground shadow, the tutorial hint, haptics and a bystander's animation. A test
 * calls Start, which steps the default game until play begins, then usually builds its own objects
 * in the "Game" scene, sets their fields and steps time to read the result. Start hands over a
 * live game, so the caller must dispose it. The haptic history and FoodItem.OnEaten are static, so
 * tests clear or unsubscribe them around their own checks.
 */
using System.Numerics;
using Gobble.Engine;
using Gobble.Engine.Physics;
using Gobble.Engine.Rendering;
using Gobble.Engine.Ui;
using Gobble.Platform.Haptics;

namespace Gobble.Tests.Gameplay;

/// <summary>The small scene components of play: food in flight, the shading, the shadow, the hint, vibrating buttons.</summary>
public sealed class PresentationTests
{
    /// <summary>
    /// Returns a tuple, which using cannot dispose, so each caller puts the game itself in a using
    /// variable. The scene belongs to that game and is valid only as long as it runs.
    /// </summary>
    private static (TestGame Game, Scene Scene) Start()
    {
        var game = TestGame.Start().StepUntilPlaying();
        return (game, game.Scene("Game")!);
    }

    /// <summary>
    /// Builds food by hand: the collider sits on the root and the renderer on a child. FoodItem is
    /// added last, when both already exist; the tests reach them through its MainCollider and
    /// MeshRenderer.
    /// </summary>
    private static FoodItem Food(Scene scene, Vector3 at)
    {
        var go = new GameObject("food", scene) { Layer = GameLayers.FOOD };
        go.Transform.Position = at;
        go.AddComponent<SphereCollider>().Radius = 0.3f;
        new GameObject("model", go.Transform).AddComponent<MeshRenderer>();
        return go.AddComponent<FoodItem>();
    }

    [Fact]
    public void Eaten_food_is_counted_at_once_flies_shrinking_to_the_moving_mouth_and_stays_hidden_after_its_pop()
    {
        var (game, scene) = Start();
        using var _ = game;
        var mouth = new GameObject("mouth", scene).Transform;
        mouth.Position = new Vector3(0f, 1f, 4f);
        var food = Food(scene, Vector3.Zero);
        var eaten = 0;
        FoodItem.OnEaten += Count;
        try
        {
            HapticFeedback.ClearHistory();
            food.Move(mouth);
            // The repeated call must change nothing: one count and one light vibration are
            // expected for the two moves.
            food.Move(mouth);
            Assert.Equal(1, eaten);
            Assert.Equal([HapticImpact.Light], HapticFeedback.History.Select(h => h.Impact));
            Assert.False(food.MainCollider!.Enabled);

            // A quarter of a second in, the food must still be on its way and roughly half its
            // size, which shows that it shrinks during the flight and not at its end.
            game.StepSeconds(0.25f);
            Assert.True(food.IsFlying);
            Assert.InRange(food.Transform.LocalScale.X, 0.3f, 0.7f);
            // Moves the mouth 2 units in mid-flight. The food must end within 0.6 of the new
            // place, so a flight aimed at the position the mouth had when Move was called would
            // fail.
            mouth.Position = new Vector3(2f, 1f, 4f);
            game.StepSeconds(0.4f);

            Assert.False(food.IsFlying);
            Assert.True(Vector3.Distance(food.Transform.Position, mouth.Position) < 0.6f, $"landed at {food.Transform.Position}");
            Assert.False(food.MeshRenderer!.Enabled);
            Assert.Equal(1, eaten);
        }
        finally
        {
            FoodItem.OnEaten -= Count;
        }

        void Count() => eaten++;
    }

    [Fact]
    public void Food_eaten_right_at_the_mouth_pops_on_the_next_frame()
    {
        var (game, scene) = Start();
        using var _ = game;
        var mouth = new GameObject("mouth", scene).Transform;
        // The mouth is only about 0.28 from the food, close enough to count as arrived.
        // CurrentMoveTime staying at 0 below shows that the pop came without any flight time.
        mouth.Position = new Vector3(0.2f, 0f, 0.2f);
        var food = Food(scene, Vector3.Zero);
        food.eatEffect = new GameObject("pop", food.Transform).AddComponent<ParticleSystem>();

        food.Move(mouth);
        game.StepFrames(1);

        Assert.False(food.IsFlying);
        Assert.Equal(0f, food.CurrentMoveTime);
        // The effect hangs on the food's root, not on its model, so it can show particles while
        // the model's renderer is off.
        Assert.True(food.eatEffect.ParticleCount > 0);
        Assert.False(food.MeshRenderer!.Enabled);
    }

    /// <summary>
    /// Runs with fog on and off, because the shader keyword has to follow the setting both ways:
    /// Apply must clear it as well as set it.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_shading_goes_to_every_material_as_global_values(bool fog)
    {
        var (game, scene) = Start();
        using var _ = game;
        var globals = game.Runtime.Graphics.Globals;
        var go = new GameObject("light", scene);
        go.Transform.Rotation = Rotation.Euler(90f, 0f, 0f);
        var look = go.AddComponent<LightSettings>();
        look.shadowColor = Color.Red;
        look.fogColor = Color.Blue;
        look.fogStart = 7f;
        look.fogLength = 9f;
        look.screenSpaceFog = fog;
        look.useCustomSpecDir = true;
        var sky = new SkyMaterial();
        look.skybox = sky;
        look.lut = null;

        // Called by hand once the fields are set. No frame is stepped before the checks, so they
        // read what this call wrote.
        look.Apply();

        Assert.Equal(Color.Red, globals.GetColor(ShaderNames.SHADOW_COLOR));
        Assert.Equal(Color.Blue, globals.GetColor(ShaderNames.FOG_COLOR));
        Assert.Equal(7f, globals.GetFloat(ShaderNames.FOG_START));
        Assert.Equal(9f, globals.GetFloat(ShaderNames.FOG_LENGTH));
        Assert.Equal(fog, globals.IsKeywordEnabled(ShaderNames.FOG_KEYWORD));
        Assert.Equal(1, globals.GetInt(ShaderNames.USE_CUSTOM_SPEC_DIR));
        var back = globals.GetVector(ShaderNames.SPEC_DIR);
        // The custom specular direction is the reverse of the light's forward axis. It is compared
        // by distance because building the rotation from angles leaves small rounding errors; W is
        // 0, as for a direction and not a point.
        Assert.True(Vector3.Distance(new Vector3(back.X, back.Y, back.Z), -go.Transform.Forward) < 1e-4f);
        Assert.Equal(0f, back.W);
        Assert.Equal(0, globals.GetInt(ShaderNames.CUSTOM_LUT));
        Assert.Null(globals.GetTexture(ShaderNames.COLOR_GRADE_LUT));
        Assert.Same(sky, game.Runtime.Graphics.RenderSettings.Skybox);
    }

    [Fact]
    public void A_level_brings_its_theme_s_sky_when_it_is_made()
    {
        var (game, _) = Start();
        using var __ = game;
        var sky = game.Runtime.Graphics.RenderSettings.Skybox;
        Assert.NotNull(sky);
        // Compares instances, so the sky in the render settings must be the very object held by
        // the current level's LightSettings. The test never calls Apply; making the level has to
        // be enough.
        Assert.Same(game.ResolveIn<LevelController>("Game").CurrentLevel!.GetComponent<LightSettings>()!.skybox, sky);
    }

    [Fact]
    public void The_shadow_lies_on_the_ground_under_its_target_unturned_and_without_one_stays_put()
    {
        var (game, scene) = Start();
        using var _ = game;
        var target = new GameObject("target", scene).Transform;
        // The target is 3 above the ground and turned by 40 degrees, so the shadow has to take X
        // and Z, set Y to 0 and leave the rotation out. The idle one, without a target, must even
        // keep its height of 1.
        target.Position = new Vector3(2f, 3f, -1f);
        target.Rotation = Rotation.Yaw(40f);
        var shadow = new GameObject("shadow", scene).AddComponent<ShadowRotator>();
        shadow.Target = target;
        var idle = new GameObject("idle", scene).AddComponent<ShadowRotator>();
        idle.Transform.Position = new Vector3(5f, 1f, 5f);

        game.StepFrames(2);

        Assert.Equal(new Vector3(2f, 0f, -1f), shadow.Transform.Position);
        Assert.Equal(Quaternion.Identity, shadow.Transform.Rotation);
        Assert.Equal(new Vector3(5f, 1f, 5f), idle.Transform.Position);
    }

    [Fact]
    public void The_hint_pulses_down_and_up_rests_at_its_size_and_a_hint_destroyed_mid_pulse_leaves_no_animation()
    {
        var (game, scene) = Start();
        using var _ = game;
        var canvas = UiBuilder.CreateCanvas(scene, "hint canvas");
        var text = UiBuilder.CreateRect(canvas.Transform, "text");
        var image = UiBuilder.CreateImage(canvas.Transform, "image", null);
        // Set up while inactive, as a scene's authored data is before it wakes.
        text.GameObject.SetActive(false);
        var hint = text.GameObject.AddComponent<TutorialAnimation>();
        hint.tutorialText = text;
        hint.tutorialImage = image;
        hint.downScale = 0.8f;
        hint.endScale = 1.2f;
        hint.downScaleAnimationInfo = new AnimationInfo(0.2f);
        hint.endScaleAnimationInfo = new AnimationInfo(0.2f);
        hint.delayBetweenAnimations = 0.5f;
        text.GameObject.SetActive(true);

        game.StepFrames(1);
        Assert.False(image.GameObject.ActiveSelf);
        var smallest = 1f;
        var largest = 1f;
        // With the frame stepped above, these 24 frames just cover the two 0.2 s halves of the
        // pulse: down to 0.8, then up towards 1.2. Both extremes are kept, since the scale is back
        // at 1 by the end.
        for (var i = 0; i < 24; i++)
        {
            game.StepFrames(1);
            smallest = MathF.Min(smallest, text.LocalScale.X);
            largest = MathF.Max(largest, text.LocalScale.X);
        }
        // The pulse ends on its last scale and the rest puts it back to 1 in the same frame, so 1.2 is only neared.
        Assert.Equal(0.8f, smallest, 2);
        Assert.InRange(largest, 1.15f, 1.2f);
        // Still within the 0.5 s rest that follows the pulse, so the scale must be exactly 1.
        game.StepSeconds(0.2f);
        Assert.Equal(Vector3.One, text.LocalScale);

        // Now about 1.1 s in: the rest ended near 0.9 s and the second pulse lasts until about 1.3
        // s. The hint is therefore destroyed while a tween is really running, which the next check
        // confirms.
        game.StepSeconds(0.5f);
        Assert.True(game.Runtime.Tweens.IsTweening(hint));
        GameObject.Destroy(text.GameObject);
        // One frame lets the destruction take effect before the tweens are looked up by their
        // owner, the hint.
        game.StepFrames(1);
        Assert.False(game.Runtime.Tweens.IsTweening(hint));
    }

    [Fact]
    public void A_hint_hidden_mid_pulse_rests_at_its_size_and_pulses_again_when_shown()
    {
        var (game, scene) = Start();
        using var _ = game;
        var canvas = UiBuilder.CreateCanvas(scene, "hint canvas");
        var text = UiBuilder.CreateRect(canvas.Transform, "text");
        var hint = text.GameObject.AddComponent<TutorialAnimation>();
        // Only the text is assigned; the scales, durations and delay stay at the component's
        // defaults, and there is no image.
        hint.tutorialText = text;
        game.StepSeconds(0.1f);
        Assert.NotEqual(Vector3.One, text.LocalScale);

        text.GameObject.SetActive(false);
        // A full second hidden shows that no pulse starts up again while the object is inactive,
        // and that the scale was put back to 1 instead of freezing where the pulse stopped.
        game.StepSeconds(1f);
        Assert.False(game.Runtime.Tweens.IsTweening(hint));
        Assert.Equal(Vector3.One, text.LocalScale);

        text.GameObject.SetActive(true);
        game.StepSeconds(0.1f);
        Assert.True(game.Runtime.Tweens.IsTweening(hint));
        Assert.NotEqual(Vector3.One, text.LocalScale);
    }

    [Fact]
    public void A_click_on_a_vibrating_button_plays_its_kind_and_a_bump_by_anything_but_the_player_does_not()
    {
        var (game, scene) = Start();
        using var _ = game;
        var canvas = UiBuilder.CreateCanvas(scene, "buttons");
        var button = UiBuilder.CreateImage(canvas.Transform, "button", null, raycastTarget: true);
        // Equal anchors at 0.5 pin the button to the middle of the canvas, and its size of 200
        // reaches 100 to each side, so the tap below lands on it. It also has to be a raycast
        // target to receive the tap.
        button.RectTransform.AnchorMin = new Vector2(0.5f, 0.5f);
        button.RectTransform.AnchorMax = new Vector2(0.5f, 0.5f);
        button.RectTransform.SizeDelta = new Vector2(200f, 200f);
        button.GameObject.AddComponent<ButtonVibro>().value = TaptickValue.ImpactHeavy;
        HapticFeedback.ClearHistory();

        game.Host.Input.Tap(270f, 480f);
        game.StepFrames(3);

        Assert.Equal([HapticImpact.Heavy], HapticFeedback.History.Select(h => h.Impact));

        var crate = new GameObject("crate", scene) { Layer = GameLayers.PROPS };
        crate.Transform.Position = new Vector3(20f, 3f, 20f);
        crate.AddComponent<BoxCollider>().Size = Vector3.One;
        crate.AddComponent<Rigidbody>();
        crate.AddComponent<ObstacleCollision>();
        // Drops the button's heavy vibration, so anything found at the end can only have come
        // after the crate was made.
        HapticFeedback.ClearHistory();
        game.StepSeconds(1.5f);
        Assert.Empty(HapticFeedback.History);
    }

    [Fact]
    public void Another_character_plays_its_trigger_only_with_a_controller_and_can_be_switched_off_and_on()
    {
        var (game, scene) = Start();
        using var _ = game;
        var bystander = new GameObject("bystander", scene);
        var animator = bystander.AddComponent<Gobble.Engine.Animation.Animator>();
        var enemy = bystander.AddComponent<EnemyAnimation>();
        enemy.animator = animator;
        enemy.SetAnimationTrigger("Win");

        // Without a controller, Play must do nothing harmful and leave the animator's controller
        // empty. The "Win" trigger set before it is kept, and is the one played once a controller
        // is assigned.
        enemy.Play();
        Assert.Null(animator.Controller);

        enemy.controller = Gobble.Art.CharacterAnimations.Controller;
        enemy.Play();
        game.StepFrames(10);
        Assert.Equal("Win", animator.CurrentState.Name);

        enemy.DisableAnimation();
        Assert.False(animator.Enabled);
        // The trigger is changed while the animator is off. Switching it on again must end in
        // "Lose", not carry on with "Win"; the ten frames leave time for the state to change.
        enemy.SetAnimationTrigger("Lose");
        enemy.EnableAnimation();
        game.StepFrames(10);
        Assert.True(animator.Enabled);
        Assert.Equal("Lose", animator.CurrentState.Name);
    }
}
