using System.Diagnostics;
using Umbrix.Engine;

namespace Umbrix.Bench;

/// <summary>
/// How long a level takes to open, headless: reading and building the scene file, waking it
/// (floor plans built, the walkable area baked) and its first frame, from a fresh runtime each
/// time. The levels are timed in turns, so the machine's noise falls on each alike; the test room
/// and the gallery are the baselines beside the house.
/// <c>dotnet run -c Release --project bench/Umbrix.Bench -- --level-load [rounds] [scene...]</c>
/// </summary>
public static class LevelLoadBench
{
    public static int Run(string[] args)
    {
        int rounds = args.Length > 1 && int.TryParse(args[1], out int r) ? r : 15;
        string[] scenes = args.Length > 2 ? args[2..] : ["Level1", "TestLevel", "Gallery"];
        DataPath.SetOverride(Path.Combine(Path.GetTempPath(), "umbrix-bench-" + Environment.ProcessId));
        var times = scenes.ToDictionary(s => s, _ => new List<double>());
        for (int round = -1; round < rounds; round++)   // round -1 warms up the code and the content
            foreach (var scene in scenes)
            {
                var watch = Stopwatch.StartNew();
                var game = GameHarness.FromScene(scene);
                game.Step(1);
                watch.Stop();
                if (round >= 0) times[scene].Add(watch.Elapsed.TotalMilliseconds);
            }
        foreach (var scene in scenes)
        {
            var t = times[scene];
            t.Sort();
            Console.WriteLine($"{scene,-10} open + first frame: median {t[t.Count / 2],7:0.0} ms   min {t[0],7:0.0}   max {t[^1],7:0.0}   ({t.Count} rounds)");
        }
        return 0;
    }
}
