using System.Numerics;
using Gobble.Art;
using Gobble.Autoplay;
using Gobble.Engine;
using Gobble.Engine.DI;
using Gobble.Engine.Rendering;
using Gobble.Engine.Ui;
using Gobble.Gameplay;
using Gobble.Levels;
using Installers;

namespace Core.Scenes;

/// <summary>What a run asks of the game scene beyond its authored content (development and demo switches).</summary>
public sealed record GameplayOptions
{
    public static readonly GameplayOptions Default = new();

    /// <summary>The bot plays (<c>--autoplay</c>).</summary>
    public bool Autoplay { get; init; }

    /// <summary>The level index to start at (<c>--level N</c>, counted from 1 as the player sees it).</summary>
    public int? StartLevel { get; init; }

    /// <summary>Seconds every level allows, in place of the authored time limit (<c>--level-time S</c>).</summary>
    public int? LevelTime { get; init; }

    /// <summary>A UI state to bring the game to and hold, for a look or a picture (<c>--ui-state NAME</c>).</summary>
    public string? UiState { get; init; }

    /// <summary>F1 opens the debug panel (<c>--debug</c>).</summary>
    public bool Debug { get; init; }
}

/// <summary>
/// The game scene: the level generator and session, the player character, the camera rig that follows it, the sun,
/// the play area that takes the drags, the world coins, and the bot when it plays.
/// </summary>
public static class GameScene
{
    public const string ROOT_NAME = "Gameplay";

    /// <summary>Where the camera sits in its rig (which stays on the ground under the player), and where it looks.</summary>
    public static readonly Vector3 CameraOffset = new(0f, 11.5f, -6.5f);

    public static readonly Vector3 CameraLookAt = new(0f, 0f, 2.5f);

    public static void Build(Scene scene) => Build(scene, GameplayOptions.Default);

    public static void Build(Scene scene, GameplayOptions options)
    {
        SceneScopes.AddHolder(scene, null, new GameSceneInstaller(scene));
        GameLayers.Configure(scene.Runtime.Physics);
        var root = new GameObject(ROOT_NAME, scene).Transform;

        var sun = new GameObject("Sun", root);
        sun.Transform.Rotation = Rotation.Euler(58f, -35f, 0f);
        sun.AddComponent<Light>().Intensity = 1.05f;

        // The rig follows on the ground, the boom holds the camera at the framing's height and pitch, the camera
        // itself is left to the shake.
        var rig = new GameObject("CameraRig", root);
        var boom = new GameObject("CameraBoom", rig.Transform);
        boom.Transform.LocalPosition = CameraOffset;
        boom.Transform.LookAt(CameraLookAt);
        var cameraObject = new GameObject("Camera", boom.Transform);
        var camera = cameraObject.AddComponent<Camera>();
        camera.FarClipPlane = 160f;
        cameraObject.AddComponent<CameraShake>();

        var player = PlayerBuilder.Build(root, cameraObject.Transform);
        var follow = rig.AddComponent<CameraController>();
        follow.followTransform = player.Transform;
        follow.moveDuration = 0.25f;
        follow.view = camera;
        follow.boom = boom.Transform;

        var generator = new GameObject("Generator", root).AddComponent<Generator>();
        var controllerObject = new GameObject(nameof(LevelController), root);
        if (options.StartLevel != null || options.LevelTime != null)
        {
            var overrides = controllerObject.AddComponent<DevLevelOverride>();
            overrides.level = (options.StartLevel ?? 0) - 1;
            overrides.levelTime = options.LevelTime ?? 0;
        }
        var controller = controllerObject.AddComponent<LevelController>();
        controller.generator = generator;
        controller.player = player;
        controllerObject.AddComponent<FloorKeeper>().levelController = controller;
        follow.levelController = controller;
        controllerObject.AddComponent<WinPose>().levelController = controller;

        var playArea = new GameObject("PlayArea", root);
        playArea.AddComponent<BackgroundPointerTarget>();
        var input = playArea.AddComponent<InputControll>();
        playArea.AddComponent<KeyboardSteering>().input = input;

        var coins = new GameObject("WorldCoins", root);
        var coinBurst = Effects.CoinBurst(coins.Transform, 0);
        coinBurst.MaxParticles = 60;
        coins.AddComponent<WorldCoins>().burst = coinBurst;

        if (options.Autoplay)
        {
            var bot = new GameObject(nameof(AutoplayBot), root).AddComponent<AutoplayBot>();
            bot.levelController = controller;
            bot.player = player;
            bot.input = input;
            bot.Attach(scene.Runtime);
        }

        // The game scene lives for the whole run, so the ad SDK hears every pause from here.
        new GameObject(nameof(IntegrationInitHelper), scene).AddComponent<IntegrationInitHelper>();
    }
}

/// <summary>Development switches applied before the first level is made: the level index to start at, the time limit.</summary>
public sealed class DevLevelOverride : Component
{
    /// <summary>The level index to start at; none when negative.</summary>
    public int level = -1;

    /// <summary>Seconds every level allows; the authored limit when 0.</summary>
    public int levelTime;

    [Inject] private PlayerProgressContainer progress = null!;
    [Inject] private LevelSettings levels = null!;

    protected override void Awake()
    {
        if (level >= 0 && progress.Progress.Currentlevel != level) progress.Progress.SetSpecialLevelForDebug(level);
        if (levelTime > 0) levels.levelTimer = levelTime;
    }
}
