using System.Diagnostics;
using Raylib_cs;
using Umbrix.Engine;

namespace Umbrix.Bench;

/// <summary>
/// Frame time of the quality presets side by side: the gallery at 1280×720 drawn at Medium, at
/// High, and at High with its anti-aliasing off (what the edge pass itself costs), in turns so the
/// machine's noise falls on all alike. Vertical sync stays off. Needs a display:
/// <c>xvfb-run -a -s "-screen 0 1280x720x24" dotnet run -c Release --project bench/Umbrix.Bench -- --presets [frames]</c>.
/// </summary>
public static class PresetBench
{
    public static int Run(string[] args)
    {
        int frames = args.Length > 1 && int.TryParse(args[1], out int f) ? f : 150;
        const int rounds = 5;
        using var window = BenchWindow.Open("Umbrix preset bench");
        Console.WriteLine($"renderer: {BenchWindow.Renderer}, {rounds} rounds of {frames} frames each");

        var game = GameHarness.FromScene("Gallery");
        Runtime.HasGraphics = true;
        game.Step(30);
        int medium = Array.IndexOf(QualitySettings.names, "Medium"), high = Array.IndexOf(QualitySettings.names, "High");

        var cases = new (string name, Action set)[]
        {
            ("Medium", () => Preset(medium, -1)),
            ("High", () => Preset(high, -1)),
            ("High, anti-aliasing off", () => Preset(high, 0)),
        };
        var times = cases.Select(_ => new List<double>()).ToArray();
        var passes = new int[cases.Length];
        for (int r = 0; r < rounds; r++)
            for (int c = 0; c < cases.Length; c++)
            {
                cases[c].set();
                times[c].AddRange(BenchWindow.FrameTimes(frames));
                passes[c] = RenderSystem.LastFrame.postPasses;
            }
        double mediumMedian = BenchStats.Median(times[0]);
        for (int c = 0; c < cases.Length; c++)
        {
            double m = BenchStats.Median(times[c]);
            Console.WriteLine($"{cases[c].name}: median {m:F2} ms, mean {times[c].Average():F2} ms, {m / mediumMedian:F2}x Medium, {passes[c]} post passes");
        }
        return 0;
    }

    static void Preset(int level, int antiAliasing)
    {
        QualitySettings.SetQualityLevel(level, true);
        if (antiAliasing >= 0) QualitySettings.antiAliasing = antiAliasing;
        QualitySettings.vSyncCount = 0;
        Raylib.ClearWindowState(ConfigFlags.VSyncHint);
    }
}
