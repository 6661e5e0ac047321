using System.Diagnostics;
using System.Globalization;
using System.Text;
using Umbrix.Engine;

namespace Umbrix;

/// <summary>
/// The --bench run's start-up figures: how long after the process started each step on the way to
/// the first frame ended (the runtime's own start is the first figure). Printed as one line.
/// </summary>
internal sealed class StartupClock
{
    readonly Stopwatch clock = Stopwatch.StartNew();
    readonly double startedMs;
    readonly List<(string step, double atMs, string? detail)> marks = new(8);
    bool firstFrameSeen;

    public StartupClock()
    {
        // The kernel counts a process's start in ticks of 10 ms: the first figure is that coarse.
        using var self = Process.GetCurrentProcess();
        startedMs = (DateTime.Now - self.StartTime).TotalMilliseconds;
        marks.Add(("runtime", startedMs, null));
    }

    /// <summary>Marks the end of <paramref name="step"/>; <paramref name="detail"/> (what it was made of) is printed after it in brackets.</summary>
    public void Mark(string step, string? detail = null) => marks.Add((step, startedMs + clock.Elapsed.TotalMilliseconds, detail));

    /// <summary>Marks the end of the first frame the window shows (hooked to the window's frame-drawn event).</summary>
    public void WatchFirstFrame() => WindowHost.FrameDrawn += FirstFrameDrawn;

    void FirstFrameDrawn()
    {
        if (firstFrameSeen) return;
        firstFrameSeen = true;
        Mark("first frame");
        WindowHost.FrameDrawn -= FirstFrameDrawn;
    }

    public string Summary()
    {
        var line = new StringBuilder("start-up:");
        double previous = 0;
        foreach (var (step, at, detail) in marks)
        {
            line.Append(CultureInfo.InvariantCulture, $" {step} +{at - previous:0} ms");
            line.Append(detail != null ? $" ({detail})," : ",");
            previous = at;
        }
        line.Append(CultureInfo.InvariantCulture, $" {previous:0} ms in all");
        // What the JIT still compiles at start (generic instances and code the ahead-of-time
        // compilation could not cover): every method here is time on some thread before the menu.
        line.Append(CultureInfo.InvariantCulture,
            $"; {System.Runtime.JitInfo.GetCompiledMethodCount()} methods compiled at run time in {System.Runtime.JitInfo.GetCompilationTime().TotalMilliseconds:0} ms");
        // The share the main thread waited for itself (the rest ran on the workers that read
        // the settings and build the scene).
        line.Append(CultureInfo.InvariantCulture,
            $", {System.Runtime.JitInfo.GetCompiledMethodCount(currentThread: true)} in {System.Runtime.JitInfo.GetCompilationTime(currentThread: true).TotalMilliseconds:0} ms on the main thread");
        return line.ToString();
    }
}
