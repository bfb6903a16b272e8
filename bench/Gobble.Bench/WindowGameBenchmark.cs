using System.Globalization;
using Gobble.Engine;
using Gobble.Engine.Raylib;

namespace Gobble.Bench;

/// <summary>
/// The whole game in a real window while the bot plays (the designed levels, the UI, adverts): each frame's work
/// (from its start to its picture shown, without the wait for the frame cap) and the render scale it was drawn at.
/// <c>xvfb-run -a -s "-screen 0 1100x1940x24" dotnet run -c Release --project bench/Gobble.Bench -- window-game --width 1080 --height 1920</c>.
/// </summary>
internal static class WindowGameBenchmark
{
    public static int Run(string[] args)
    {
        var width = Options.Int(args, "--width", 540);
        var height = Options.Int(args, "--height", 960);
        var seconds = Options.Int(args, "--seconds", 20);
        var scale = Options.Value(args, "--render-scale") is string s && s != "auto" ? float.Parse(s, CultureInfo.InvariantCulture) : (float?)null;
        var msaa = Options.Value(args, "--msaa") is string m ? m == "on" : WindowSettings.HasGraphicsDevice();
        var data = Path.Combine(Path.GetTempPath(), "gobble-bench", Guid.NewGuid().ToString("N"));
        Log.WriteToConsole = false;
        var launch = LaunchOptions.Parse(["--autoplay", "--data-dir", data, "--seed", "3"]);
        var options = GameBootstrap.CreateEngineOptions(launch, data);
        try
        {
            using var window = GameWindow.Open(options, new WindowSettings("Gobble game benchmark", width, height) { Msaa = msaa, RenderScale = scale });
            window.Start(runtime => GameBootstrap.Start(runtime, launch));
            var scenes = window.Runtime.Scenes;
            while (scenes.GetSceneByName("Ui") == null || scenes.GetSceneByName("Loading") != null)
            {
                if (!window.Step()) return 1;
            }
            // The first levels' art, the first windows and the render scale settle.
            for (var i = 0; i < 300; i++) window.Step();

            var work = new List<double>();
            var scales = new Dictionary<float, int>();
            var frames = seconds * 60;
            for (var i = 0; i < frames && window.Step(); i++)
            {
                work.Add(window.LastFrameWork * 1000.0);
                var drawn = window.Renderer.LastFrame.RenderScale;
                scales[drawn] = scales.GetValueOrDefault(drawn) + 1;
            }
            work.Sort();
            string P(double q) => work[Math.Min(work.Count - 1, (int)(q * work.Count))].ToString("F2", CultureInfo.InvariantCulture);
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"game in a {width}x{height} window, render scale {(scale is float f ? f.ToString(CultureInfo.InvariantCulture) : "auto")}, MSAA {(msaa ? "on" : "off")}, {work.Count} frames"));
            Console.WriteLine($"frame work: median {P(0.5)} ms, p95 {P(0.95)} ms, p99 {P(0.99)} ms, worst {P(1)} ms (budget 16.67 ms)");
            Console.WriteLine("drawn at: " + string.Join(", ", scales.OrderByDescending(p => p.Key)
                .Select(p => string.Create(CultureInfo.InvariantCulture, $"{p.Key:0.###} ({100.0 * p.Value / work.Count:0}%)"))));
            return 0;
        }
        finally
        {
            try
            {
                Directory.Delete(data, recursive: true);
            }
            catch (IOException)
            {
            }
        }
    }
}

/// <summary>The window benchmarks' few options.</summary>
internal static class Options
{
    public static string? Value(string[] args, string name)
    {
        var i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length ? args[i + 1] : null;
    }

    public static int Int(string[] args, string name, int fallback) =>
        Value(args, name) is string v && int.TryParse(v, CultureInfo.InvariantCulture, out var n) ? n : fallback;
}
