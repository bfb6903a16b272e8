using System.Diagnostics;
using System.Globalization;

namespace Gobble.Bench;

/// <summary>
/// Start-up of the game's Release build in a window (what the play command runs: src/Game's Release output), from the
/// process's start: when the window is up, when the loading screen is drawn, and when the main screen is (each within
/// a frame, from the game's own log lines). The first start in a fresh data folder is reported on its own; the later
/// starts in that folder, as a player's usually are, as medians. Needs a display:
/// <c>xvfb-run -a -s "-screen 0 1100x1940x24" dotnet run -c Release --project bench/Gobble.Bench -- startup</c>.
/// </summary>
internal static class StartupBenchmark
{
    // The game's log lines that mark each moment.
    private static readonly (string Name, string Line)[] Marks =
    [
        ("window open", "Mouse buttons are heard"),
        ("loading screen drawn", "Scene \"Loading\" loaded"),
        ("main screen drawn", "Scene \"Ui\" loaded"),
    ];

    public static int Run(string[] args)
    {
        var runs = Options.Int(args, "--runs", 7);
        var game = Options.Value(args, "--exe") ?? PlayedBuild();
        if (!File.Exists(game))
        {
            Console.Error.WriteLine($"No game at {game}: build it (dotnet build -c Release src/Game) or name it with --exe.");
            return 2;
        }
        var data = Path.Combine(Path.GetTempPath(), "gobble-bench", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(data);
        try
        {
            var first = RunOnce(game, data);
            if (first == null) return 1;
            var times = Marks.Select(_ => new List<double>()).ToArray();
            for (var run = 0; run < runs; run++)
            {
                var marks = RunOnce(game, data);
                if (marks == null) return 1;
                for (var i = 0; i < Marks.Length; i++) times[i].Add(marks[i]);
            }
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"start-up of {game} (load average {LoadAverage()}): the first start, then {runs} more (median, fastest, slowest):"));
            for (var i = 0; i < Marks.Length; i++)
            {
                var sorted = times[i].Order().ToArray();
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"  {Marks[i].Name}: {first[i]:F0} ms; then {sorted[sorted.Length / 2]:F0} ms ({sorted[0]:F0} – {sorted[^1]:F0} ms) after the process started"));
            }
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

    // The game project's own Release output, found from the bench's output folder up to the repository.
    private static string PlayedBuild()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Gobble.slnx"))) return Path.Combine(dir.FullName, "src", "Game", "bin", "Release", "net10.0", "Gobble");
        }
        return Path.Combine(AppContext.BaseDirectory, "Gobble");
    }

    private static string LoadAverage()
    {
        try
        {
            return File.ReadAllText("/proc/loadavg").Split(' ')[0];
        }
        catch (IOException)
        {
            return "unknown";
        }
    }

    private static double[]? RunOnce(string game, string data)
    {
        var start = new ProcessStartInfo(game) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { "--frames", "120", "--data-dir", data }) start.ArgumentList.Add(a);
        var marks = new double[Marks.Length];
        Array.Fill(marks, double.NaN);
        var clock = Stopwatch.StartNew();
        using var process = Process.Start(start)!;
        process.ErrorDataReceived += (_, _) => { };
        process.BeginErrorReadLine();
        while (process.StandardOutput.ReadLine() is { } line)
        {
            var at = clock.Elapsed.TotalMilliseconds;
            for (var i = 0; i < Marks.Length; i++)
            {
                if (double.IsNaN(marks[i]) && line.Contains(Marks[i].Line, StringComparison.Ordinal)) marks[i] = at;
            }
        }
        process.WaitForExit();
        if (marks.Any(double.IsNaN) || process.ExitCode != 0)
        {
            Console.Error.WriteLine($"The game exited {process.ExitCode} without showing every screen.");
            return null;
        }
        return marks;
    }
}
