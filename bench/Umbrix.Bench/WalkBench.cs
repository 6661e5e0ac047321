using System.Diagnostics;
using Umbrix.Engine;

namespace Umbrix.Bench;

/// <summary>
/// A kept play-through walked in the window, frame by frame as recorded, with two settings of the
/// renderer in alternate blocks of frames, so both halves see the same rooms and the same load.
/// Prints the median and 95th percentile of each half. The pairs: "savings" (the shadow map kept
/// while nothing it shows moved and the last post effect drawn straight onto the screen, against
/// neither), "shadow256" (the flashlight's map at 256² against 512²), "noshadow" (no shadow map
/// against the map at the preset's size).
/// <c>xvfb-run -a -s "-screen 0 1280x720x24" dotnet run -c Release --project bench/Umbrix.Bench --
/// --render-walk [house-won.rec|level2-play-through.rec] [frames] [savings|shadow256|noshadow]</c>
/// </summary>
public static class WalkBench
{
    const int Block = 30;

    /// <summary>The pairs of settings a walk can compare: what each half is called and how it is set.</summary>
    static readonly Dictionary<string, (string first, string second, Action<bool> set)> Pairs = new()
    {
        ["savings"] = ("savings on (shadow map kept when still, last effect onto the screen)", "savings off", on =>
        {
            RenderSystem.KeepShadowMaps = on;
            PostChain.LastPassOnScreen = on;
        }),
        ["shadow256"] = ("shadow map 256²", "shadow map 512²", on =>
            QualitySettings.shadowResolution = on ? ShadowResolution.Low : ShadowResolution.Medium),
        ["noshadow"] = ("no shadow map", "shadow map at the preset's size", on => QualitySettings.shadows = !on),
    };

    public static int Run(string[] args)
    {
        string file = args.Length > 1 ? args[1] : "house-won.rec";
        int limit = args.Length > 2 && int.TryParse(args[2], out int n) ? n : 0;
        string pairName = args.Length > 3 ? args[3] : "savings";
        if (!Pairs.TryGetValue(pairName, out var pair))
        {
            Console.WriteLine($"unknown pair '{pairName}': one of {string.Join(", ", Pairs.Keys)}");
            return 2;
        }
        using var window = BenchWindow.Open("Umbrix walk bench");
        if (RunSettings.Sources.Count == 0) Umbrix.Game.RunHooks.Install();
        var recording = InputRecordingReader.ReadFile(Path.Combine(LevelRenderBench.RecordingsFolder(), file));
        var player = BenchReplay.Start(recording, true, out string? problem);
        if (player == null) { Console.WriteLine($"cannot replay: {problem}"); return 1; }
        Console.WriteLine($"walk: {file}, {pair.first} against {pair.second}, load {RenderBench.Load()}");
        var resolution = QualitySettings.shadowResolution;
        bool shadows = QualitySettings.shadows;
        var on = new List<double>();
        var off = new List<double>();
        var sw = new Stopwatch();
        int frame = 0;
        while ((limit <= 0 || frame < limit) && !Application.isQuitting && player.Next(out float dt))
        {
            bool savings = frame / Block % 2 == 0;
            pair.set(savings);
            sw.Restart();
            Runtime.Frame(dt);
            double ms = sw.Elapsed.TotalMilliseconds;
            // The first frames of a block pay for the switch (a kept map drawn again): left out.
            if (frame > 120 && frame % Block >= 2) (savings ? on : off).Add(ms);
            frame++;
        }
        RenderSystem.KeepShadowMaps = true;
        PostChain.LastPassOnScreen = true;
        QualitySettings.shadowResolution = resolution;
        QualitySettings.shadows = shadows;
        Console.WriteLine($"walked {frame} frames to {SceneManager.GetActiveScene().name}, load at the end {RenderBench.Load()}");
        RenderBench.Report(pair.first, on);
        RenderBench.Report(pair.second, off);
        return 0;
    }
}
