using Gobble.Engine;
using Gobble.Art;
using Gobble.Engine.Raylib;
using Gobble.Proving;
using Gobble.Report;

namespace Gobble;

internal static class Program
{
    private static int Main(string[] args)
    {
        // Reading the settings the first time is mostly reflection: a worker does it while the command line is read
        // and the window opens.
        _ = Task.Run(static () => ResourceStore.PrepareSettingsReading(
            [typeof(Asset).Assembly, typeof(Program).Assembly, typeof(TavrellCommon.CrossPromo.CrossPromoSettings).Assembly, typeof(Gobble.Platform.Ads.AdNetworkSettings).Assembly]));
        var outcome = GameCommandLine.Read(args);
        if (outcome.Options is not { } options)
        {
            if (outcome.Output != null) Console.Out.WriteLine(outcome.Output);
            if (outcome.Error != null) Console.Error.WriteLine(outcome.Error);
            return outcome.ExitCode;
        }
        try
        {
            // The tools that run the game by themselves give each of their runs a scratch folder of its own.
            if (options.Has(GameCommandLine.ProveLevels)) return ProvingCommand.Run(options, Console.Out, Console.Error);
            if (options.Has(GameCommandLine.Report)) return ReportCommand.Run(options, Console.Out, Console.Error);
            using var data = RunDataFolder.For(options);
            return Run(options, data.Path);
        }
        catch (Exception e)
        {
            // One line for the player; the whole story only when a developer asked for it.
            Console.Error.WriteLine(StartupFailure.Describe(e));
            if (options.Debug) Console.Error.WriteLine(e);
            return StartupFailure.EXIT_CODE;
        }
    }

    private const string STARTUP_PROFILE = "startup.jitprofile";

    private static void SeedStartupProfile(string dataPath)
    {
        var built = Path.Combine(AppContext.BaseDirectory, STARTUP_PROFILE);
        var kept = Path.Combine(dataPath, STARTUP_PROFILE);
        if (File.Exists(kept) || !File.Exists(built)) return;
        try
        {
            File.Copy(built, kept);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Only a quicker start is lost; this one records its own.
        }
    }

    private static int Run(LaunchOptions options, string dataPath)
    {
        // The start records the methods it compiles in the data folder; the next start compiles them on other cores
        // before they are needed (the runtime ignores a record that no longer matches the program). A new data folder
        // starts from the record the build made.
        SeedStartupProfile(dataPath);
        System.Runtime.ProfileOptimization.SetProfileRoot(dataPath);
        System.Runtime.ProfileOptimization.StartProfile(STARTUP_PROFILE);
        var engine = GameBootstrap.CreateEngineOptions(options, dataPath);
        Art.ArtWarmUp.Start(engine.ContentRoot);
        if (options.Headless)
        {
            using var host = new HeadlessHost(engine);
            GameBootstrap.Start(host.Runtime, options);
            return host.Run(options.Frames ?? 600);
        }
        var window = new WindowSettings("Gobble", options.Get(GameCommandLine.Width), options.Get(GameCommandLine.Height), options.Screenshot, options.Frames)
        {
            // A picture is taken at a size of its own and leaves the player's window as it was.
            RemembersPlacement = options.Screenshot == null,
            Icon = GameIcon.Paint(),
            RenderScale = options.RenderScale,
            Msaa = options.Get(GameCommandLine.Msaa) is string msaa ? msaa == "on" : WindowSettings.HasGraphicsDevice(),
        };
        return WindowHost.Run(engine, window, runtime => GameBootstrap.Start(runtime, options));
    }
}
