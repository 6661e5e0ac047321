using System.Diagnostics;
using Umbrix.Engine;

namespace Umbrix.Bench;

/// <summary>
/// How long a level takes to load headless, in the same process and in turns so the machine's
/// noise falls on all alike: the scene file read and built, its objects woken (the floor plans
/// build their meshes and colliders), its walkable area baked when it holds an agent, and one frame
/// run; then the walkable area's first use (what the first enemy step does: a bake when the load
/// did not make one, otherwise only a look at whether the colliders changed). The two levels beside the test room and the gallery, the two rooms that stood in
/// for the levels. <c>dotnet run -c Release --project bench/Umbrix.Bench -- --level-load [rounds]</c>
/// </summary>
public static class LevelLoadBench
{
    static readonly string[] Scenes = ["Level1", "Level2", "TestLevel", "Gallery"];

    public static int Run(string[] args)
    {
        int rounds = args.Length > 1 && int.TryParse(args[1], out int r) ? r : 15;
        DataPath.SetOverride(Path.Combine(Path.GetTempPath(), "umbrix-bench-" + Environment.ProcessId));
        var first = new (double load, double bake)[Scenes.Length];
        var loads = new List<double>[Scenes.Length];
        var bakes = new List<double>[Scenes.Length];
        for (int s = 0; s < Scenes.Length; s++) { loads[s] = []; bakes[s] = []; }
        for (int round = -1; round < rounds; round++)
        {
            for (int s = 0; s < Scenes.Length; s++)
            {
                var t = LoadOnce(Scenes[s]);
                if (round < 0) first[s] = t; else { loads[s].Add(t.load); bakes[s].Add(t.bake); }
            }
        }
        Console.WriteLine($"level load, headless: load + wake (+ bake) + one frame, then the walkable area's first use; the first (cold) and the median and slowest of {rounds} more, in turns");
        for (int s = 0; s < Scenes.Length; s++)
        {
            loads[s].Sort();
            bakes[s].Sort();
            Console.WriteLine($"  {Scenes[s],-10} load first {first[s].load,7:F1}  median {loads[s][loads[s].Count / 2],7:F1}  slowest {loads[s][^1],7:F1} ms"
                + $"   first use first {first[s].bake,7:F1}  median {bakes[s][bakes[s].Count / 2],7:F1} ms");
        }
        return 0;
    }

    static (double load, double bake) LoadOnce(string scene)
    {
        var clock = Stopwatch.StartNew();
        var game = GameHarness.FromScene(scene);
        game.Step();
        double load = clock.Elapsed.TotalMilliseconds;
        clock.Restart();
        NavMesh.SamplePosition(System.Numerics.Vector3.Zero, out _, 1f, NavMesh.AllAreas);
        double bake = clock.Elapsed.TotalMilliseconds;
        if (game.Load.Errors.Count > 0) throw new InvalidOperationException($"{scene} loaded with faults: {game.Load.Errors[0]}");
        return (load, bake);
    }
}
