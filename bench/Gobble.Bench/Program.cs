using BenchmarkDotNet.Running;

namespace Gobble.Bench;

/// <summary>
/// Runs the benchmarks named on the command line (see --list flat), or with "window" the windowed frame benchmark
/// (it needs a display, e.g. under xvfb-run).
/// </summary>
internal static class Program
{
    private static int Main(string[] args)
    {
        if (args.Length > 0 && args[0] == "window") return WindowFrameBenchmark.Run(args[1..]);
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
        return 0;
    }
}
