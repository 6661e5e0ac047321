using System.Diagnostics;
using Raylib_cs;
using Umbrix.Engine;

namespace Umbrix.Bench;

/// <summary>
/// A kept play-through walked in the window, frame by frame as recorded, with the renderer's
/// savings switched on and off in alternate blocks of frames (the shadow map kept while nothing it
/// shows moved; the last post effect drawn straight onto the screen), so both halves see the same
/// rooms and the same load. Prints the median and 95th percentile of each half.
/// <c>xvfb-run -a -s "-screen 0 1280x720x24" dotnet run -c Release --project bench/Umbrix.Bench --
/// --render-walk [house-won.rec|level2-play-through.rec] [frames]</c>
/// </summary>
public static class WalkBench
{
    const int Block = 30;

    public static int Run(string[] args)
    {
        string file = args.Length > 1 ? args[1] : "house-won.rec";
        int limit = args.Length > 2 && int.TryParse(args[2], out int n) ? n : 0;
        string data = Path.Combine(Path.GetTempPath(), "umbrix-walk-bench-" + Environment.ProcessId);
        DataPath.SetOverride(data);
        var host = new WindowHost(new WindowOptions { Width = 1280, Height = 720, TargetFps = 0, Title = "Umbrix walk bench" });
        host.Open();
        Raylib.ClearWindowState(ConfigFlags.VSyncHint);
        QualitySettings.vSyncCount = 0;
        if (RunSettings.Sources.Count == 0) Umbrix.Game.RunHooks.Install();
        var recording = InputRecordingReader.ReadFile(Path.Combine(LevelRenderBench.RecordingsFolder(), file));
        GameHarness.Empty();
        string? problem = RunSettings.ApplyFrom(recording);
        if (problem != null) { Console.WriteLine($"cannot replay: {problem}"); return 1; }
        Runtime.HasGraphics = true;
        var player = ReplayPlayer.Start(recording);
        SceneManager.LoadScene(recording.Scene);
        Console.WriteLine($"walk: {file}, load {RenderBench.Load()}");
        var on = new List<double>();
        var off = new List<double>();
        var sw = new Stopwatch();
        int frame = 0;
        while ((limit <= 0 || frame < limit) && !Application.isQuitting && player.Next(out float dt))
        {
            bool savings = frame / Block % 2 == 0;
            RenderSystem.KeepShadowMaps = savings;
            PostChain.LastPassOnScreen = savings;
            sw.Restart();
            Runtime.Frame(dt);
            double ms = sw.Elapsed.TotalMilliseconds;
            // The first frames of a block pay for the switch (a kept map drawn again): left out.
            if (frame > 120 && frame % Block >= 2) (savings ? on : off).Add(ms);
            frame++;
        }
        RenderSystem.KeepShadowMaps = true;
        PostChain.LastPassOnScreen = true;
        Console.WriteLine($"walked {frame} frames to {SceneManager.GetActiveScene().name}, load at the end {RenderBench.Load()}");
        RenderBench.Report("savings on (shadow map kept when still, last effect onto the screen)", on);
        RenderBench.Report("savings off", off);
        host.Dispose();
        try { Directory.Delete(data, true); } catch (IOException) { }
        return 0;
    }
}
