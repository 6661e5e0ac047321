using BenchmarkDotNet.Running;

namespace Umbrix.Bench;

/// <summary>Runs the benchmarks named on the command line (or asks which).</summary>
public static class BenchProgram
{
    public static void Main(string[] args) => BenchmarkSwitcher.FromAssembly(typeof(BenchProgram).Assembly).Run(args);
}
