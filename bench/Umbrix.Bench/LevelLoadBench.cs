using System.Diagnostics;
using Umbrix.Engine;

namespace Umbrix.Bench;

/// <summary>
/// How long a level takes to load headless, in the same process and in turns so the machine's
/// noise falls on all alike: the scene file read and built, its objects woken (the floor plans
/// build their meshes and colliders), one frame run, and the walkable area baked (what the first
/// enemy step would do). Level 2 beside the test room and the gallery, the two rooms that stood in
/// for the levels. <c>dotnet run -c Release --project bench/Umbrix.Bench -- --level-load [rounds]</c>
/// </summary>
public static class LevelLoadBench
{
    static readonly string[] Scenes = ["Level2", "TestLevel", "Gallery"];

    public static int Run(string[] args)
    {
        int rounds = args.Length > 1 && int.TryParse(args[1], out int r) ? r : 15;
        DataPath.SetOverride(Path.Combine(Path.GetTempPath(), "umbrix-bench-" + Environment.ProcessId));
        var first = new double[Scenes.Length];
        var times = new List<double>[Scenes.Length];
        for (int s = 0; s < Scenes.Length; s++) times[s] = [];
        for (int round = -1; round < rounds; round++)
        {
            for (int s = 0; s < Scenes.Length; s++)
            {
                double ms = LoadOnce(Scenes[s]);
                if (round < 0) first[s] = ms; else times[s].Add(ms);
            }
        }
        Console.WriteLine($"level load, headless: the first load (cold) and the median and slowest of {rounds} more, in turns");
        for (int s = 0; s < Scenes.Length; s++)
        {
            times[s].Sort();
            Console.WriteLine($"  {Scenes[s],-10} first {first[s],7:F1} ms   median {times[s][times[s].Count / 2],7:F1} ms   slowest {times[s][^1],7:F1} ms");
        }
        return 0;
    }

    static double LoadOnce(string scene)
    {
        var clock = Stopwatch.StartNew();
        var game = GameHarness.FromScene(scene);
        game.Step();
        NavMesh.Bake();
        double ms = clock.Elapsed.TotalMilliseconds;
        if (game.Load.Errors.Count > 0) throw new InvalidOperationException($"{scene} loaded with faults: {game.Load.Errors[0]}");
        return ms;
    }
}
