using System.Diagnostics;
using Umbrix.Engine;

namespace Umbrix.Bench;

/// <summary>
/// What laying out the canvases costs in the real scenes, headless: one full layout and draw-order
/// pass (the UI does two a frame) timed over many calls, beside the scene's whole headless frame.
/// <c>dotnet run -c Release --project bench/Umbrix.Bench -- --ui-layout</c>.
/// </summary>
public static class LayoutBench
{
    public static int Run(string[] args)
    {
        string data = Path.Combine(Path.GetTempPath(), "umbrix-bench-" + Environment.ProcessId);
        DataPath.SetOverride(data);
        foreach (var scene in new[] { "MainMenu", "Gallery", "TestLevel" })
        {
            var game = GameHarness.FromScene(scene);
            game.StepSeconds(35f);   // past a level's intro, so the HUD is up
            const int calls = 2000;
            var sw = Stopwatch.StartNew();
            for (int i = 0; i < calls; i++) UISystem.Instance.Rebuild();
            double layoutUs = sw.Elapsed.TotalMilliseconds * 1000 / calls;
            sw.Restart();
            game.Step(300);
            double frameUs = sw.Elapsed.TotalMilliseconds * 1000 / 300;
            Console.WriteLine($"{scene}: one layout pass {layoutUs:F1} µs (two a frame), a whole headless frame {frameUs:F0} µs");
        }
        try { Directory.Delete(data, true); } catch (IOException) { }
        return 0;
    }
}
