/*
 * Picks what to run from the first argument: a known switch starts one plain benchmark or tool in
 * this process and ends it with the exit code that Run returns, while anything else, no arguments
 * included, goes to BenchmarkDotNet. The tools that take arguments get the whole array with the
 * switch still at index 0, so their own options start at index 1.
 */
using BenchmarkDotNet.Running;

namespace Umbrix.Bench;

/// <summary>Runs the benchmarks named on the command line (or asks which).</summary>
public static class BenchProgram
{
    /// <summary>
    /// Only args[0] is compared, exactly and with case, so a switch further along falls through to
    /// BenchmarkDotNet.
    /// </summary>
    public static void Main(string[] args)
    {
        // Window benchmarks and tools run as plain programs (they need one window, not BenchmarkDotNet's processes).
        if (args.Length > 0 && args[0] is "--render" or "--render-scenes" or "--render-box" or "--render-levels") { Environment.Exit(RenderBench.Run(args)); return; }
        if (args.Length > 0 && args[0] == "--walk-frames") { Environment.Exit(WalkFramesBench.Run(args)); return; }
        if (args.Length > 0 && args[0] == "--render-walk") { Environment.Exit(WalkBench.Run(args)); return; }
        if (args.Length > 0 && args[0] == "--dark-wing") { Environment.Exit(DarkWingBench.Run(args)); return; }
        if (args.Length > 0 && args[0] == "--physics") { Environment.Exit(PhysicsCompare.Run(args)); return; }
        if (args.Length > 0 && args[0] == "--solve-order") { Environment.Exit(SolveOrderBench.Run(args)); return; }
        if (args.Length > 0 && args[0] == "--ui-layout") { Environment.Exit(LayoutBench.Run(args)); return; }
        if (args.Length > 0 && args[0] == "--presets") { Environment.Exit(PresetBench.Run(args)); return; }
        if (args.Length > 0 && args[0] == "--empty-window") { Environment.Exit(EmptyWindowStart.Run()); return; }
        if (args.Length > 0 && args[0] == "--level-load") { Environment.Exit(LevelLoadBench.Run(args)); return; }
        if (args.Length > 0 && args[0] == "--nav") { Environment.Exit(NavBench.Run(args)); return; }
        if (args.Length > 0 && args[0] == "--level-start") { Environment.Exit(LevelStartBench.Run(args)); return; }
        if (args.Length > 0 && args[0] == "--content-sheet") { Environment.Exit(ContentSheet.Run(args)); return; }
        // The arguments go on unchanged, so BenchmarkDotNet's own options work here.
        BenchmarkSwitcher.FromAssembly(typeof(BenchProgram).Assembly).Run(args);
    }
}
