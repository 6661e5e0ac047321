using System.Diagnostics;
using System.Globalization;

namespace Umbrix;

/// <summary>
/// The --bench run's stopwatch: the time of every frame after a warm-up, and the managed memory
/// the frames allocate, printed as one summary at the end.
/// </summary>
public sealed class FrameBench(int warmUpFrames, int frames)
{
    // Sized up front, so that the measuring itself allocates nothing while it runs.
    readonly List<double> frameMs = new(frames);
    readonly Stopwatch clock = new();
    int seen;
    long allocatedAtStart, allocatedAtEnd;

    /// <summary>Call at the start of every frame; the time since the last call is that frame's.</summary>
    public void FrameStarts()
    {
        if (seen > warmUpFrames) frameMs.Add(clock.Elapsed.TotalMilliseconds);
        else if (seen == warmUpFrames) allocatedAtStart = GC.GetAllocatedBytesForCurrentThread();
        seen++;
        clock.Restart();
    }

    /// <summary>Closes the last frame.</summary>
    public void Finish()
    {
        FrameStarts();
        allocatedAtEnd = GC.GetAllocatedBytesForCurrentThread();
    }

    public int MeasuredFrames => frameMs.Count;

    public string Summary(string what)
    {
        if (frameMs.Count == 0) return $"bench: {what}: too few frames to measure (the first {warmUpFrames} warm up)";
        var sorted = frameMs.ToArray();
        Array.Sort(sorted);
        double mean = sorted.Average();
        double median = sorted[sorted.Length / 2];
        double p95 = sorted[Math.Min(sorted.Length - 1, (int)(sorted.Length * 0.95))];
        long bytes = (allocatedAtEnd - allocatedAtStart) / sorted.Length;
        return string.Create(CultureInfo.InvariantCulture,
            $"bench: {what}, {sorted.Length} frames: mean {mean:0.00} ms ({1000 / mean:0} fps), median {median:0.00} ms, p95 {p95:0.00} ms, worst {sorted[^1]:0.00} ms, managed allocation {bytes} bytes a frame");
    }
}
