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
        using var window = BenchWindow.Open("Umbrix dark-wing bench");
        Console.WriteLine($"renderer: {BenchWindow.Renderer}, {rounds} rounds of {frames} frames each way");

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

        // UMBRIX_BENCH_SHOTS=dir: a picture of the passage each way, to see what was measured.
        string? shotDir = Environment.GetEnvironmentVariable("UMBRIX_BENCH_SHOTS") is { Length: > 0 } d ? d : null;
        if (shotDir != null)
        {
            Directory.CreateDirectory(shotDir);
            flashlight.on = false;
            Shot(Path.Combine(shotDir, "dark-wing-off.png"));
            flashlight.on = true;
            Shot(Path.Combine(shotDir, "dark-wing-on.png"));
        }

        var off = new List<double>();
        var on = new List<double>();
        long allocated = 0, measured = 0;
        for (int r = 0; r < rounds; r++)
        {
            flashlight.on = false;
            off.AddRange(BenchWindow.FrameTimes(frames));
            flashlight.on = true;
            long before = GC.GetAllocatedBytesForCurrentThread();
            on.AddRange(BenchWindow.FrameTimes(frames));
            allocated += GC.GetAllocatedBytesForCurrentThread() - before;
            measured += frames + 20;
        }
        Report("dark wing, flashlight off", off);
        Report("dark wing, flashlight on (spot light + shadow map)", on);
        Console.WriteLine($"  with it on: {Stats()}, beam intensity {beam.intensity:F2}, managed allocation {allocated / (double)measured:F0} bytes a frame");
        return 0;
    }

    static void Shot(string path)
    {
        for (int i = 0; i < 10; i++) Runtime.Frame(1f / 60f);
        void Take()
        {
            Rlgl.DrawRenderBatchActive();
            var img = Raylib.LoadImageFromScreen();
            Raylib.ExportImage(img, path);
            Raylib.UnloadImage(img);
        }
        WindowHost.FrameDrawn += Take;
        try { Runtime.Frame(1f / 60f); }
        finally { WindowHost.FrameDrawn -= Take; }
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
