using System.Diagnostics;
using Umbrix.Engine;

namespace Umbrix.Bench;

/// <summary>
/// How long a level takes to open, headless: reading and building the scene file, waking it
/// (floor plans built) and its first frame, from a fresh runtime each time, and then a bake of
/// its walkable area on its own (the level's first enemy to move bakes it if nothing did yet). The levels are timed in turns, so the machine's noise falls on each alike; the test room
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
        var bakes = scenes.ToDictionary(s => s, _ => new List<double>());
        for (int round = -1; round < rounds; round++)   // round -1 warms up the code and the content
            foreach (var scene in scenes)
            {
                var watch = Stopwatch.StartNew();
                var game = GameHarness.FromScene(scene);
                game.Step(1);
                watch.Stop();
                // A level whose enemies sleep through its intro bakes its walkable area when the
                // first one wakes; timed on its own (a level that baked already finds it done).
                var bake = Stopwatch.StartNew();
                NavMesh.Bake();
                bake.Stop();
                if (round >= 0) { times[scene].Add(watch.Elapsed.TotalMilliseconds); bakes[scene].Add(bake.Elapsed.TotalMilliseconds); }
            }
        foreach (var scene in scenes)
        {
            var t = times[scene];
            var b = bakes[scene];
            t.Sort();
            b.Sort();
            Console.WriteLine($"{scene,-10} open + first frame: median {t[t.Count / 2],7:0.0} ms (min {t[0],6:0.0}, max {t[^1],6:0.0});   walkable area baked again: median {b[b.Count / 2],6:0.0} ms   ({t.Count} rounds)");
        }
        return 0;
    }
}
