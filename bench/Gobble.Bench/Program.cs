using BenchmarkDotNet.Running;

namespace Gobble.Bench;

/// <summary>
/// Runs the benchmarks named on the command line (see --list flat), or with "window" the windowed frame benchmark
/// (it needs a display, e.g. under xvfb-run), or with "report-sample DIR EVENTS" made-up players' analytics files.
/// </summary>
internal static class Program
{
    private static int Main(string[] args)
    {
        if (args.Length > 0 && args[0] == "window") return WindowFrameBenchmark.Run(args[1..]);
        if (args.Length > 0 && args[0] == "window-game") return WindowGameBenchmark.Run(args[1..]);
        if (args.Length > 0 && args[0] == "startup") return StartupBenchmark.Run(args[1..]);
        if (args.Length > 0 && args[0] == "restart") return LevelRestartBenchmark.Run(args[1..]);
        if (args.Length > 0 && args[0] == "heap") return LongRunHeapBenchmark.Run(args[1..]);
        if (args.Length == 3 && args[0] == "report-sample")
        {
            // Made-up players' analytics for a look at the play report: report-sample DIR EVENTS.
            Console.WriteLine($"{SampleAnalytics.Write(args[1], players: 40, long.Parse(args[2], System.Globalization.CultureInfo.InvariantCulture))} events in {args[1]}");
            return 0;
        }
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
        return 0;
    }
}
