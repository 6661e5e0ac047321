using System.Diagnostics;
using System.Numerics;
using Umbrix.Engine;

namespace Umbrix.Bench;

/// <summary>
/// The walkable area of each level: how long its bake takes (the bake alone, from the colliders
/// the level has once woken) and how long the enemy's path searches take on it, with a
/// fingerprint of the baked grid and of the paths found, so a faster bake or search can be checked
/// to give exactly the same result. Levels in turns, medians of the rounds.
/// <c>dotnet run -c Release --project bench/Umbrix.Bench -- --nav [rounds]</c>
/// </summary>
public static class NavBench
{
    static readonly string[] Scenes = ["Level1", "Level2", "TestLevel", "Gallery"];
    const int Paths = 300;

    public static int Run(string[] args)
    {
        int rounds = args.Length > 1 && int.TryParse(args[1], out int r) ? r : 7;
        DataPath.SetOverride(Path.Combine(Path.GetTempPath(), "umbrix-bench-" + Environment.ProcessId));
        var bakes = new List<double>[Scenes.Length];
        var finds = new List<double>[Scenes.Length];
        var findsBaseline = new List<double>[Scenes.Length];
        var meshPrint = new string[Scenes.Length];
        var pathPrint = new string[Scenes.Length];
        var size = new string[Scenes.Length];
        for (int s = 0; s < Scenes.Length; s++) { bakes[s] = []; finds[s] = []; findsBaseline[s] = []; }
        for (int round = -1; round < rounds; round++)
        {
            for (int s = 0; s < Scenes.Length; s++)
            {
                var game = GameHarness.FromScene(Scenes[s]);
                game.Step();
                var settings = NavMesh.settings;
                var sources = NavMeshBaker.Sources(settings);
                var clock = Stopwatch.StartNew();
                var mesh = NavMeshBaker.Bake(sources, settings);
                double bake = clock.Elapsed.TotalMilliseconds;

                var (points, pairs) = Pairs(mesh);
                var finder = new NavMeshPathfinder(mesh);
                var baseline = new BaselinePathfinder(mesh);
                var path = new NavMeshPath();
                // Both finders on the same pairs, in alternate order from round to round.
                double find = 0, findBaseline = 0;
                string print = "", printBaseline = "";
                for (int k = 0; k < 2; k++)
                {
                    bool engine = (k == 0) == (round % 2 == 0);
                    ulong h = 1469598103934665603UL;
                    clock.Restart();
                    for (int i = 0; i < pairs.Length; i++)
                    {
                        if (engine) finder.Find(points[pairs[i].a], points[pairs[i].b], path);
                        else baseline.Find(points[pairs[i].a], points[pairs[i].b], path);
                        h = Mix(h, (int)path.status);
                        foreach (var c in path.cornerList)
                            h = Mix(Mix(Mix(h, BitConverter.SingleToInt32Bits(c.X)), BitConverter.SingleToInt32Bits(c.Y)), BitConverter.SingleToInt32Bits(c.Z));
                    }
                    double ms = clock.Elapsed.TotalMilliseconds / Paths;
                    if (engine) { find = ms; print = h.ToString("x16"); }
                    else { findBaseline = ms; printBaseline = h.ToString("x16"); }
                }
                if (round < 0)
                {
                    meshPrint[s] = Fingerprint(mesh);
                    pathPrint[s] = print == printBaseline ? $"{print}, the same as the baseline's" : $"{print}, NOT the baseline's {printBaseline}";
                    size[s] = $"{mesh.width}x{mesh.depth} cell {mesh.cell:F3}, {mesh.NodeCount} nodes";
                    continue;
                }
                bakes[s].Add(bake);
                finds[s].Add(find);
                findsBaseline[s].Add(findBaseline);
            }
        }
        Console.WriteLine($"walkable area: the bake alone, and one path search (mean of {Paths} between nodes picked with a fixed seed) by the engine's finder and by the baseline (the search before its own heap and packed node state), in turns; median and slowest of {rounds} rounds");
        for (int s = 0; s < Scenes.Length; s++)
        {
            bakes[s].Sort();
            finds[s].Sort();
            findsBaseline[s].Sort();
            Console.WriteLine($"  {Scenes[s],-10} bake median {bakes[s][bakes[s].Count / 2],7:F1}  slowest {bakes[s][^1],7:F1} ms   path median {finds[s][finds[s].Count / 2],7:F3}  slowest {finds[s][^1],7:F3} ms   baseline median {findsBaseline[s][findsBaseline[s].Count / 2],7:F3}  slowest {findsBaseline[s][^1],7:F3} ms");
            Console.WriteLine($"  {"",-10} {size[s]}; grid {meshPrint[s]}; paths {pathPrint[s]}");
        }
        return 0;
    }

    /// <summary>Points on the walkable area and pairs of them, the same every run (a fixed seed).</summary>
    static (Vector3[] points, (int a, int b)[] pairs) Pairs(NavMeshData mesh)
    {
        var rng = new System.Random(20);
        int n = System.Math.Max(1, mesh.NodeCount);
        var points = new Vector3[64];
        for (int i = 0; i < points.Length; i++)
            points[i] = mesh.NodeCount == 0 ? Vector3.Zero : mesh.Position(rng.Next(n)) + new Vector3(0f, 0.9f, 0f);
        var pairs = new (int, int)[Paths];
        for (int i = 0; i < pairs.Length; i++) pairs[i] = (rng.Next(points.Length), rng.Next(points.Length));
        return (points, pairs);
    }

    /// <summary>A fingerprint of the whole baked grid (not randomised per process, so runs compare).</summary>
    static string Fingerprint(NavMeshData m)
    {
        ulong h = 1469598103934665603UL;
        void Add(long v) => h = Mix(h, v);
        Add(m.width); Add(m.depth); Add(BitConverter.SingleToInt32Bits(m.cell));
        Add(BitConverter.SingleToInt32Bits(m.originX)); Add(BitConverter.SingleToInt32Bits(m.originZ));
        foreach (int v in m.columnStart) Add(v);
        foreach (float v in m.nodeY) Add(BitConverter.SingleToInt32Bits(v));
        foreach (int v in m.links) Add(v);
        return h.ToString("x16");
    }

    static ulong Mix(ulong h, long v) => (h ^ (ulong)v) * 1099511628211UL;
}
