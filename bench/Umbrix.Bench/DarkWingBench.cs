using System.Diagnostics;
using System.Numerics;
using Raylib_cs;
using Umbrix.Engine;
using Umbrix.Game;

namespace Umbrix.Bench;

/// <summary>
/// Frame time in the test level's dark wing at 1280×720, standing in the long passage with the
/// flashlight off and then on (its shadow map and its light over every draw in view), in turns so
/// that the machine's noise falls on both alike. Needs a display: <c>xvfb-run -a -s "-screen 0
/// 1280x720x24" dotnet run -c Release --project bench/Umbrix.Bench -- --dark-wing [frames]</c>.
/// </summary>
public static class DarkWingBench
{
    public static int Run(string[] args)
    {
        int frames = args.Length > 1 && int.TryParse(args[1], out int f) ? f : 200;
        const int rounds = 4;
        string data = Path.Combine(Path.GetTempPath(), "umbrix-bench-" + Environment.ProcessId);
        DataPath.SetOverride(data);
        var host = new WindowHost(new WindowOptions { Width = 1280, Height = 720, TargetFps = 0, Title = "Umbrix dark-wing bench" });
        host.Open();
        Raylib.ClearWindowState(ConfigFlags.VSyncHint);
        QualitySettings.vSyncCount = 0;
        Console.WriteLine($"renderer: {Rlgl.GetVersion()} at {Raylib.GetScreenWidth()}x{Raylib.GetScreenHeight()}, {rounds} rounds of {frames} frames each way");

        var game = GameHarness.FromScene("TestLevel");
        Runtime.HasGraphics = true;
        var input = ScriptedInput.Install();
        game.Step(5);
        var player = game.FindObjectOfType<PlayerController>()!.gameObject;
        var look = game.FindObjectOfType<MouseLook>()!;
        player.transform.position = new Vector3(15.75f, 1.05f, 12.75f);
        look.rotationX = 90f;
        look.rotationY = -12f;
        Physics.SyncTransforms();
        game.FindObjectOfType<Inventory>()!.AddItemToSlot(4, 1);
        var flashlight = game.FindObjectOfType<FlashlightScript>()!;
        input.Press("F");
        game.StepUntil(() => flashlight.on, 120);
        game.Step(60);
        flashlight.batteryLifeInSec = 1e9f;   // no drain while measuring
        var beam = flashlight.Flashlight!;

        var off = new List<double>();
        var on = new List<double>();
        for (int r = 0; r < rounds; r++)
        {
            flashlight.on = false;
            off.AddRange(Measure(frames));
            flashlight.on = true;
            on.AddRange(Measure(frames));
        }
        Report("dark wing, flashlight off", off);
        Report("dark wing, flashlight on (spot light + shadow map)", on);
        Console.WriteLine($"  with it on: {Stats()}, beam intensity {beam.intensity:F2}");
        host.Dispose();
        try { Directory.Delete(data, true); } catch (IOException) { }
        return 0;
    }

    static double[] Measure(int frames)
    {
        for (int i = 0; i < 20; i++) Runtime.Frame(1f / 60f);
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

    static string Stats()
    {
        var s = RenderSystem.LastFrame;
        return $"draw calls {s.drawCalls}, lights {s.lights}, shadow map {s.shadowMap}, shadow casters {s.shadowCasters}";
    }

    static void Report(string what, List<double> t)
    {
        t.Sort();
        Console.WriteLine($"{what}: mean {t.Average():F2} ms ({1000 / t.Average():F0} fps), median {t[t.Count / 2]:F2} ms, p95 {t[(int)(t.Count * 0.95)]:F2} ms");
    }
}
