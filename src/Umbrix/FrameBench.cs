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
    // What the frames that loaded a scene allocated (a level's whole build, at once or in the
    // background behind a loading panel), told apart from the frames of play.
    long allocatedAtFrame, allocatedByLoads;
    int loads;
    bool loadedThisFrame, countLoads;

    public FrameBench(int warmUpFrames, int frames, bool countLoads) : this(warmUpFrames, frames)
    {
        this.countLoads = countLoads;
        if (countLoads) Umbrix.Engine.SceneManager.sceneLoaded += (_, _) => loadedThisFrame = true;
    }

    /// <summary>Call at the start of every frame; the time since the last call is that frame's.</summary>
    public void FrameStarts()
    {
        long now = GC.GetAllocatedBytesForCurrentThread();
        if (seen > warmUpFrames)
        {
            frameMs.Add(clock.Elapsed.TotalMilliseconds);
            if (loadedThisFrame || (countLoads && Umbrix.Engine.SceneManager.LoadingInBackground))
            {
                allocatedByLoads += now - allocatedAtFrame;
                loads++;
            }
        }
        else if (seen == warmUpFrames) allocatedAtStart = now;
        loadedThisFrame = false;
        allocatedAtFrame = now;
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
        string played = loads == 0 || sorted.Length == loads ? ""
            : $" ({(allocatedAtEnd - allocatedAtStart - allocatedByLoads) / (sorted.Length - loads)} bytes a frame without the {loads} frame{(loads == 1 ? "" : "s")} that loaded a scene, {allocatedByLoads / (1024.0 * 1024.0):0.0} MB)";
        return string.Create(CultureInfo.InvariantCulture,
            $"bench: {what}, {sorted.Length} frames: mean {mean:0.00} ms ({1000 / mean:0} fps), median {median:0.00} ms, p95 {p95:0.00} ms, worst {sorted[^1]:0.00} ms, managed allocation {bytes} bytes a frame{played}");
    }
}
