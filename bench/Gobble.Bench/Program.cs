using BenchmarkDotNet.Running;

namespace Gobble.Bench;

/// <summary>Runs the benchmarks named on the command line (see --list flat).</summary>
internal static class Program
{
    private static void Main(string[] args) => BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
}
