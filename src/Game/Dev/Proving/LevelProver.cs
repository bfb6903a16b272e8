using Autofac;
using Gobble.Autoplay;
using Gobble.Engine;
using Gobble.Engine.DI;
using Gobble.Levels;
using TavrellCommon.Geolocation;

namespace Gobble.Proving;

/// <summary>One play of a level by the bot: how it ended and what it took.</summary>
/// <param name="TimeLeft">Seconds on the timer at the win; 0 for a loss.</param>
/// <param name="TimePlayed">Seconds from the first drag to the win or the loss.</param>
/// <param name="PathLength">Metres the character ran on the floor.</param>
/// <param name="Bumps">Times the character ran into a prop, a register, a bystander or the border.</param>
public sealed record ProvingRun(int Seed, bool Won, float TimeLeft, float TimePlayed, float PathLength, int Eaten, int Items, int Bumps)
{
    public float EatenPerSecond => TimePlayed > 0f ? Eaten / TimePlayed : 0f;
}

/// <summary>Plays a level with the autoplay bot in the whole game, headless, until the first win or loss.</summary>
/// <remarks>
/// Each run is fresh (its own scratch data directory, the seed's random numbers, a clock of its own) with that level as
/// the only one, the bot's hand made unsteady by the seed so that runs differ as players do.
/// </remarks>
public sealed class LevelProver(string contentRoot)
{
    /// <summary>The bot's unsteadiness in proving runs (see <see cref="AutoplayBot.unsteadiness"/>).</summary>
    public const float UNSTEADINESS = 0.3f;

    /// <summary>Frames allowed for the start-up and for the bot's first drag, besides the level's time.</summary>
    private const int SPARE_FRAMES = 600;

    private static readonly DateTime ClockStart = new(2026, 1, 1, 12, 0, 0, DateTimeKind.Utc);

    public ProvingRun Run(LevelFile level, int seed, float levelTime)
    {
        var data = Path.Combine(Path.GetTempPath(), "gobble-proving", $"{Environment.ProcessId}-{Guid.NewGuid():N}");
        Directory.CreateDirectory(data);
        var console = Log.WriteToConsole;
        Log.WriteToConsole = false;
        try
        {
            return Play(level, seed, levelTime, data);
        }
        finally
        {
            Log.WriteToConsole = console;
            try
            {
                Directory.Delete(data, recursive: true);
            }
            catch (IOException)
            {
            }
        }
    }

    private ProvingRun Play(LevelFile level, int seed, float levelTime, string data)
    {
        var clock = new ManualClock(ClockStart);
        using var host = new HeadlessHost(new EngineOptions
        {
            DataPath = data,
            ContentRoot = contentRoot,
            Clock = clock,
            RandomSeed = seed,
            IsHeadless = true,
        });
        var settings = new LevelSettings { Name = nameof(LevelProver), levelTimer = levelTime };
        settings.levels.Add(LevelCatalog.Entry(level));
        var overrides = new GameOverrides().AddApp(new DelegateInstaller(b =>
        {
            b.RegisterInstance(settings).AsSelf();
            // A proving run asks nothing of the network: the lookup is refused on the loopback at once.
            b.RegisterInstance(new GeolocationSettings { serviceAddress = "http://127.0.0.1:9" }).AsSelf();
        }));
        GameBootstrap.Start(host.Runtime, LaunchOptions.Parse(["--headless", "--autoplay", "--data-dir", data]), overrides);

        LevelController? controller = null;
        host.StepUntil(() => (controller = FindController(host)) != null && controller.CurrentLevel != null, SPARE_FRAMES);
        var game = controller!.GameObject.Scene!;
        var bot = game.FindObjectOfType<AutoplayBot>()!;
        bot.unsteadiness = UNSTEADINESS;
        bot.random = new SeededRandom(seed);
        var bumps = controller.player.GameObject.AddComponent<BumpCounter>();

        var started = false;
        bool? won = null;
        controller.OnLevelStarted += () => started = true;
        controller.OnLevelCompleted += () => won ??= true;
        controller.OnLevelFailed += () => won ??= false;

        var body = controller.player.Transform;
        var last = body.Position;
        var path = 0f;
        var played = 0f;
        var limit = SPARE_FRAMES + (int)MathF.Ceiling(levelTime / host.FrameDuration);
        for (var frame = 0; frame < limit && won == null; frame++)
        {
            host.Step();
            var now = body.Position;
            if (started)
            {
                path += new System.Numerics.Vector2(now.X - last.X, now.Z - last.Z).Length();
                played += host.FrameDuration;
            }
            else
            {
                bumps.count = 0;
            }
            last = now;
        }
        var live = controller.CurrentLevel!;
        var isWon = won == true;
        return new ProvingRun(seed, isWon, isWon ? controller.LevelTimer.RemainingTime : 0f, started ? played : 0f, path,
            live.CurrentEatenItems, live.ItemsCount, bumps.count);
    }

    private static LevelController? FindController(HeadlessHost host) =>
        host.Runtime.Scenes.GetSceneByName("Game")?.FindObjectOfType<LevelController>();
}

/// <summary>Counts the character's knocks into what blocks a walk (props, registers, bystanders, the border).</summary>
public sealed class BumpCounter : Component
{
    public int count;

    protected override void OnCollisionEnter(Engine.Physics.Collision collision)
    {
        if ((GameLayers.BlockingMask & (1 << collision.GameObject.Layer)) != 0) count++;
    }
}
