using System.Diagnostics;
using Raylib_cs;
using Umbrix.Engine;

namespace Umbrix.Bench;

/// <summary>
/// The start every window benchmark shares: a data folder of its own under the temporary folder,
/// a 1280×720 window with vertical sync off, and frame times taken one frame at a time after a
/// short warm-up. Disposing closes the window and removes the folder.
/// </summary>
public sealed class BenchWindow : IDisposable
{
    const int WarmUpFrames = 20;
    readonly string data;

    public WindowHost Host { get; }

    BenchWindow(string data, WindowHost host)
    {
        this.data = data;
        Host = host;
    }

    public static BenchWindow Open(string title)
    {
        string data = Path.Combine(Path.GetTempPath(), "umbrix-bench-" + Environment.ProcessId);
        DataPath.SetOverride(data);
        var host = new WindowHost(new WindowOptions { Width = 1280, Height = 720, TargetFps = 0, Title = title });
        host.Open();
        Raylib.ClearWindowState(ConfigFlags.VSyncHint);
        QualitySettings.vSyncCount = 0;
        return new BenchWindow(data, host);
    }

    /// <summary>The renderer and the window's size, for a benchmark's first line.</summary>
    public static string Renderer => $"{Rlgl.GetVersion()} at {Raylib.GetScreenWidth()}x{Raylib.GetScreenHeight()}";

    /// <summary>Milliseconds of each of <paramref name="frames"/> frames of 1/60 s, after a few unmeasured ones.</summary>
    public static double[] FrameTimes(int frames)
    {
        for (int i = 0; i < WarmUpFrames; i++) Runtime.Frame(1f / 60f);
        var times = new double[frames];
        var sw = new Stopwatch();
        for (int i = 0; i < frames; i++)
        {
            sw.Restart();
            Runtime.Frame(1f / 60f);
            times[i] = sw.Elapsed.TotalMilliseconds;
        }
        return times;
    }

    public void Dispose()
    {
        Host.Dispose();
        try { Directory.Delete(data, true); } catch (IOException) { }
    }
}
