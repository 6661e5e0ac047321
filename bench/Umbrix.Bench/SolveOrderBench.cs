using System.Diagnostics;
using Jitter2;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Umbrix.Bench;

/// <summary>
/// What solving contacts in a repeatable order costs: the same contact-heavy world (stacks of
/// crates that never sleep, on a floor with walls) stepped by Jitter2 in its fast order and in
/// its repeatable order, a batch of each in turn every round; medians over rounds and the median
/// of each round's own ratio. <c>dotnet run -c Release --project bench/Umbrix.Bench -- --solve-order [rounds]</c>.
/// </summary>
public static class SolveOrderBench
{
    const int Batch = 50;
    const float Step = 0.02f;

    public static int Run(string[] args)
    {
        int rounds = args.Length > 1 && int.TryParse(args[1], out int r) && r > 0 ? r : 40;
        (string name, int stacks, int high)[] scenes = [("gallery-like: 3 crates", 1, 3), ("12 stacks of 5 crates", 12, 5), ("40 stacks of 6 crates", 40, 6)];
        Console.WriteLine($"contact solving, {rounds} rounds of {Batch} steps of {Step} s, both orders interleaved (median µs per step)");
        Console.WriteLine($"{"world",-26} {"contacts",8} {"fast",9} {"repeatable",11} {"ratio",6}");
        foreach (var (name, stacks, high) in scenes)
        {
            var fast = Build(stacks, high, SolveMode.Regular);
            var repeatable = Build(stacks, high, SolveMode.Deterministic);
            var times = new[] { new double[rounds], new double[rounds] };
            var ratios = new double[rounds];
            for (int round = -3; round < rounds; round++)   // three rounds of warm-up
            {
                double a = Time(fast), b = Time(repeatable);
                if (round < 0) continue;
                times[0][round] = a;
                times[1][round] = b;
                ratios[round] = b / a;
            }
            Console.WriteLine($"{name,-26} {repeatable.RawData.ActiveContacts.Length,8} {BenchStats.Median(times[0]),9:F1} {BenchStats.Median(times[1]),11:F1} {BenchStats.Median(ratios),6:F2}");
            fast.Dispose();
            repeatable.Dispose();
        }
        return 0;
    }

    static double Time(World w)
    {
        long t0 = Stopwatch.GetTimestamp();
        for (int k = 0; k < Batch; k++) w.Step(Step, false);
        return Stopwatch.GetElapsedTime(t0).TotalMicroseconds / Batch;
    }

    /// <summary>A 40 m floor with four walls and crates stacked a little askew, kept awake so every step solves them.</summary>
    static World Build(int stacks, int high, SolveMode mode)
    {
        var w = new World { SubstepCount = 2, AllowDeactivation = false, SolveMode = mode };
        Static(w, new JVector(0, -0.5f, 0), new JVector(40, 1, 40));
        Static(w, new JVector(20, 1.5f, 0), new JVector(0.2f, 3, 40));
        Static(w, new JVector(-20, 1.5f, 0), new JVector(0.2f, 3, 40));
        Static(w, new JVector(0, 1.5f, 20), new JVector(40, 3, 0.2f));
        Static(w, new JVector(0, 1.5f, -20), new JVector(40, 3, 0.2f));
        var rng = new System.Random(11);
        int side = (int)MathF.Ceiling(MathF.Sqrt(stacks));
        for (int s = 0; s < stacks; s++)
        {
            float x = -15f + 30f * (s % side) / side, z = -15f + 30f * (s / side) / side;
            for (int level = 0; level < high; level++)
            {
                var b = w.CreateRigidBody();
                b.AddShape(new BoxShape(0.5f));
                b.Position = new JVector(x + ((float)rng.NextDouble() - 0.5f) * 0.1f, 0.25f + level * 0.5f, z + ((float)rng.NextDouble() - 0.5f) * 0.1f);
            }
        }
        // Let the stacks come to rest first: the benchmark times resting contact, as in a level.
        for (int i = 0; i < 100; i++) w.Step(Step, false);
        return w;
    }

    static void Static(World w, JVector at, JVector size)
    {
        var b = w.CreateRigidBody();
        b.AddShape(new BoxShape(size.X, size.Y, size.Z));
        b.Position = at;
        b.MotionType = MotionType.Static;
    }
}
