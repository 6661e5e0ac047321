using System.Diagnostics;

namespace Umbrix.Bench;

/// <summary>
/// The physics benchmark's pairs side by side in one run: each round times a batch of every
/// measure, engine and Jitter2 alone in turn, so machine noise falls on both; the times are the
/// medians over rounds and the ratio is the median of each round's own ratio (a round's pair ran
/// moments apart, so a drift in the machine's speed cancels).
/// <c>dotnet run -c Release --project bench/Umbrix.Bench -- --physics [rounds]</c>.
/// </summary>
public static class PhysicsCompare
{
    const int Batch = 100;

    public static int Run(string[] args)
    {
        int rounds = args.Length > 1 && int.TryParse(args[1], out int r) && r > 0 ? r : 60;
        var b = new PhysicsBenchmarks();
        b.Setup();
        (string name, Action engine, Action raw)[] pairs =
        [
            ("the step alone", () => b.EngineStepOnly(), () => b.RawStepOnly()),
            ("one capsule move (raw: fair move)", () => b.CapsuleMove(), () => b.RawCapsuleMove()),
            ("10 rays", () => b.TenRays(), () => b.RawTenRays()),
            ("step + capsule move + 10 rays", () => b.EngineStep(), () => b.RawStepFair()),
        ];
        var times = new double[pairs.Length, 2][];
        for (int i = 0; i < pairs.Length; i++) { times[i, 0] = new double[rounds]; times[i, 1] = new double[rounds]; }

        for (int round = -3; round < rounds; round++)   // three rounds of warm-up
        {
            for (int i = 0; i < pairs.Length; i++)
            {
                for (int side = 0; side < 2; side++)
                {
                    var act = side == 0 ? pairs[i].engine : pairs[i].raw;
                    long t0 = Stopwatch.GetTimestamp();
                    for (int k = 0; k < Batch; k++) act();
                    double us = Stopwatch.GetElapsedTime(t0).TotalMicroseconds / Batch;
                    if (round >= 0) times[i, side][round] = us;
                }
            }
        }

        Console.WriteLine($"physics, {rounds} rounds of {Batch} calls each, engine and Jitter2 alone interleaved (median µs per call)");
        Console.WriteLine($"{"measure",-36} {"engine",9} {"Jitter2",9} {"ratio",6}");
        for (int i = 0; i < pairs.Length; i++)
        {
            var ratios = new double[rounds];
            for (int k = 0; k < rounds; k++) ratios[k] = times[i, 0][k] / times[i, 1][k];
            Console.WriteLine($"{pairs[i].name,-36} {BenchStats.Median(times[i, 0]),9:F2} {BenchStats.Median(times[i, 1]),9:F2} {BenchStats.Median(ratios),6:F2}");
        }
        StepParts(rounds);
        return 0;
    }

    /// <summary>Where the engine's step goes: its parts timed one after another, as the step runs them.</summary>
    static void StepParts(int rounds)
    {
        var w = Umbrix.Engine.PhysicsWorld.Instance;
        string[] names = ["bodies to components", "world.Step", "dynamic bodies back", "trigger and contact events"];
        var times = new double[names.Length][];
        for (int i = 0; i < names.Length; i++) times[i] = new double[rounds];
        var sum = new double[names.Length];
        for (int round = -3; round < rounds; round++)
        {
            Array.Clear(sum);
            for (int k = 0; k < Batch; k++)
            {
                long t0 = Stopwatch.GetTimestamp();
                w.Sync.SyncBodies(0.02f, forQuery: false);
                long t1 = Stopwatch.GetTimestamp();
                w.world.Step(0.02f, false);
                long t2 = Stopwatch.GetTimestamp();
                w.Sync.WriteBack();
                long t3 = Stopwatch.GetTimestamp();
                w.Events.CollectAndDeliver();
                long t4 = Stopwatch.GetTimestamp();
                sum[0] += t1 - t0; sum[1] += t2 - t1; sum[2] += t3 - t2; sum[3] += t4 - t3;
            }
            if (round < 0) continue;
            for (int i = 0; i < names.Length; i++) times[i][round] = sum[i] * 1e6 / Stopwatch.Frequency / Batch;
        }
        int active = 0;
        foreach (var body in w.world.RigidBodies) if (body.IsActive && body.MotionType == Jitter2.Dynamics.MotionType.Dynamic) active++;
        Console.WriteLine($"the engine's step in parts (median µs per step; {active} dynamic bodies awake, {w.world.RigidBodies.Count} bodies)");
        for (int i = 0; i < names.Length; i++) Console.WriteLine($"  {names[i],-34} {BenchStats.Median(times[i]),9:F2}");
    }
}
