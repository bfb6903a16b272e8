using Gobble.Engine;
using Gobble.Engine.Raylib;

namespace Gobble;

internal static class Program
{
    private static int Main(string[] args)
    {
        LaunchOptions options;
        try
        {
            options = LaunchOptions.Parse(args);
        }
        catch (ArgumentException e)
        {
            Console.Error.WriteLine(e.Message);
            return 2;
        }

        var engine = GameBootstrap.CreateEngineOptions(options);
        if (options.Headless)
        {
            using var host = new HeadlessHost(engine);
            try
            {
                GameBootstrap.Start(host.Runtime, options);
            }
            catch (Exception)
            {
                return 1;
            }
            return host.Run(options.Frames ?? 600);
        }

        var window = new WindowSettings("Gobble", options.Width, options.Height, options.Screenshot, options.Frames);
        return WindowHost.Run(engine, window, runtime => GameBootstrap.Start(runtime, options));
    }
}
