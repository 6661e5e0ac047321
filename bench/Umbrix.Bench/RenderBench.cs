using System.Diagnostics;
using System.Numerics;
using Raylib_cs;
using Material = Umbrix.Engine.Material;
using Mesh = Umbrix.Engine.Mesh;
using Camera = Umbrix.Engine.Camera;
using Light = Umbrix.Engine.Light;
using Umbrix.Engine;

namespace Umbrix.Bench;

/// <summary>
/// Frame times at 1280×720 drawn by the engine against raylib alone drawing the same picture its
/// strongest way (<see cref="RaylibReplay"/>: a recorded engine frame replayed with the same merged
/// meshes, instancing, per-draw light lists and unrolled shaders). First a room of 300 boxes with
/// 5 lamps and a shadow-casting flashlight in several engine set-ups, then the gallery, the test
/// level and the inventory room as the game loads them. Engine and baseline run in interleaved
/// rounds so the machine's noise falls on both alike; medians are reported. Needs a display:
/// <c>xvfb-run -a -s "-screen 0 1280x720x24" dotnet run -c Release --project bench/Umbrix.Bench --
/// --render [frames] [rounds]</c> (<c>--render-scenes</c> for the three scenes only, <c>--render-box</c>
/// for the box room only, <c>--render-levels [frames] [rounds] [Level1|Level2]</c> for points along
/// the two levels' play-throughs, see <see cref="LevelRenderBench"/>).
/// </summary>
public static class RenderBench
{
    const int Boxes = 300;

    public static int Run(string[] args)
    {
        bool scenesOnly = args[0] is "--render-scenes" or "--render-levels";
        int frames = args.Length > 1 && int.TryParse(args[1], out int f) ? f : 200;
        int rounds = args.Length > 2 && int.TryParse(args[2], out int r) ? r : 3;
        string data = Path.Combine(Path.GetTempPath(), "umbrix-render-bench-" + Environment.ProcessId);
        DataPath.SetOverride(data);
        var host = new WindowHost(new WindowOptions { Width = 1280, Height = 720, TargetFps = 0, Title = "Umbrix render bench" });
        host.Open();
        Raylib.ClearWindowState(ConfigFlags.VSyncHint);
        QualitySettings.vSyncCount = 0;
        Console.WriteLine($"renderer: {Rlgl.GetVersion()} at {Raylib.GetScreenWidth()}x{Raylib.GetScreenHeight()}, {rounds} rounds of {frames} frames each, load {Load()}");

        if (!scenesOnly) BoxRoom(frames, rounds);
        if (args[0] == "--render-levels") LevelRenderBench.Run(frames, rounds, args.Length > 3 ? args[3] : null);
        else if (args[0] != "--render-box")
            foreach (var name in new[] { "Gallery", "TestLevel", "InventoryRoom" }) GameScene(name, frames, rounds);
        if (args[0] == "--render") LevelRenderBench.Run(frames, rounds, null);
        Console.WriteLine($"load at the end {Load()}");
        host.Dispose();
        try { Directory.Delete(data, true); } catch (IOException) { }
        return 0;
    }

    internal static string Load() => File.Exists("/proc/loadavg") ? File.ReadAllText("/proc/loadavg").Split(' ')[0] : "?";

    /// <summary>The box room: engine set-ups one after another, then engine and baseline in interleaved rounds.</summary>
    static void BoxRoom(int frames, int rounds)
    {
        Console.WriteLine("-- box room: 300 boxes, 5 lamps, a shadowed flashlight");
        Scene.Build(staticBoxes: false);
        Report("engine, props, shadow map off", Measure(frames, Tick, setUp: () => QualitySettings.shadows = false));
        QualitySettings.shadows = true;
        Runtime.Reset();

        Scene.Build(staticBoxes: false);
        Report("engine, props, one light (the flashlight)", Measure(frames, Tick, setUp: () => QualitySettings.pixelLightCount = 1));
        QualitySettings.pixelLightCount = 8;
        Runtime.Reset();

        Scene.Build(staticBoxes: false);
        Report("engine, post effects on (blur + vignette)", Measure(frames, Tick, withEffects: true));
        Runtime.Reset();

        var empty = new GameObject("Main Camera") { tag = "MainCamera" }.AddComponent<Camera>();
        empty.clearFlags = CameraClearFlags.SolidColor;
        Report("engine, empty frame (a camera, nothing to draw)", Measure(frames, Tick));
        Runtime.Reset();

        // The baseline is the faster of the two ways raylib could draw the room: the boxes instanced
        // as props, or merged into level patches; each replayed from the engine's own frame while
        // that scene (and so its meshes on the GPU) is still there.
        var props = new List<double>();
        var general = new List<double>();
        var rawProps = new List<double>();
        Scene.Build(staticBoxes: false);
        using (var propsReplay = new RaylibReplay(Record()))
            for (int r = 0; r < rounds; r++)
            {
                props.AddRange(Measure(frames, Tick, shot: r == 0 ? "box-room-engine" : null));
                general.AddRange(Measure(frames, Tick, setUp: () => RenderSystem.ShaderVariants = false));
                RenderSystem.ShaderVariants = true;
                rawProps.AddRange(Measure(frames, propsReplay.Frame, shot: r == 0 ? "box-room-raylib" : null));
            }
        string stats = Stats();
        Runtime.Reset();
        var merged = new List<double>();
        var rawMerged = new List<double>();
        Scene.Build(staticBoxes: true);
        using (var mergedReplay = new RaylibReplay(Record()))
            for (int r = 0; r < rounds; r++)
            {
                merged.AddRange(Measure(frames, Tick));
                rawMerged.AddRange(Measure(frames, mergedReplay.Frame, shot: r == 0 ? "box-room-raylib-merged" : null));
            }
        string mergedStats = Stats();
        Runtime.Reset();
        double best = Math.Min(Median(rawProps), Median(rawMerged));
        Report("engine, boxes as props (instanced)", props, best);
        Console.WriteLine($"  {stats}");
        Report("engine, boxes as level geometry (merged)", merged, best);
        Console.WriteLine($"  {mergedStats}");
        Report("engine, props, the general lit shader (no variants)", general, best);
        Report("raylib alone, props instanced, per-draw lights unrolled", rawProps, best);
        Report("raylib alone, boxes merged, per-draw lights unrolled", rawMerged, best);
    }

    /// <summary>One of the game's scenes, as the game loads it, the player at the start.</summary>
    static void GameScene(string name, int frames, int rounds)
    {
        Console.WriteLine($"-- {name}");
        var game = GameHarness.FromScene(name);
        Runtime.HasGraphics = true;
        game.Step(30);
        var rec = Record();
        using var replay = new RaylibReplay(rec);
        var engine = new List<double>();
        var general = new List<double>();
        var raw = new List<double>();
        var noUi = new List<double>();
        var noRooms = new List<double>();
        var canvases = EngineObject.FindObjectsOfType<Canvas>();
        byte[]? enginePic = null, rawPic = null;
        for (int r = 0; r < rounds; r++)
        {
            engine.AddRange(Measure(frames, Tick, shot: r == 0 ? name + "-engine" : null));
            if (r == 0) enginePic = lastShot;
            general.AddRange(Measure(frames, Tick, setUp: () => RenderSystem.ShaderVariants = false));
            RenderSystem.ShaderVariants = true;
            // Where the rest goes: the same frame without the UI (HUD canvases) the baseline does not draw.
            foreach (var c in canvases) c.enabled = false;
            noUi.AddRange(Measure(frames, Tick));
            foreach (var c in canvases) c.enabled = true;
            // What binding lamps to their rooms costs.
            noRooms.AddRange(Measure(frames, Tick, setUp: () => LightRooms.Enabled = false));
            LightRooms.Enabled = true;
            raw.AddRange(Measure(frames, replay.Frame, shot: r == 0 ? name + "-raylib" : null));
            if (r == 0) rawPic = lastShot;
        }
        double baseline = Median(raw);
        Report($"engine", engine, baseline);
        Console.WriteLine($"  {Stats()}, {replay.Programs} shader variants in the frame");
        Report($"engine, the general lit shader (no variants)", general, baseline);
        Report($"engine without its {canvases.Length} canvases (the HUD)", noUi, baseline);
        Report($"engine, lights not bound to rooms", noRooms, baseline);
        Report($"raylib alone, same draws, per-draw lights unrolled", raw, baseline);
        if (enginePic != null && rawPic != null) Console.WriteLine($"  {Difference(enginePic, rawPic)}");
        Runtime.Reset();
    }

    internal static void Tick() => Runtime.Frame(1f / 60f);

    internal static DrawRecording Record()
    {
        for (int i = 0; i < 5; i++) Tick();
        var rec = new DrawRecording();
        RenderSystem.Recording = rec;
        try { Tick(); }
        finally { RenderSystem.Recording = null; }
        return rec;
    }

    internal static double Median(List<double> t)
    {
        var a = t.ToArray();
        Array.Sort(a);
        return a[a.Length / 2];
    }

    internal static string Stats()
    {
        var s = RenderSystem.LastFrame;
        return $"draw calls {s.drawCalls} (instanced {s.instancedDraws}), drawn {s.objectsDrawn}, culled {s.objectsCulled}, lights {s.lights}, shadow casters {s.shadowCasters}, post passes {s.postPasses}, cameras {s.cameras}";
    }

    /// <summary>How far two pictures are apart: the replay is meant to be the engine's picture (the UI aside).</summary>
    internal static string Difference(byte[] a, byte[] b)
    {
        if (a.Length != b.Length) return "pictures differ in size";
        long sum = 0;
        int far = 0;
        for (int o = 0; o < a.Length; o += 4)
        {
            int worst = 0;
            for (int c = 0; c < 3; c++) { int d = Math.Abs(a[o + c] - b[o + c]); sum += d; worst = Math.Max(worst, d); }
            if (worst > 8) far++;
        }
        return $"engine against raylib picture: mean difference {sum / (a.Length / 4.0 * 3):F2} levels, {100.0 * far / (a.Length / 4):F2} % of pixels more than 8 apart (the HUD is drawn by the engine only)";
    }

    static readonly ShotSystem shots = new();
    internal static byte[]? lastShot;

    /// <summary>Called by a frame that draws itself (the baseline) just before it ends.</summary>
    internal static void TakeShot() => shots.Take();

    /// <summary>Keeps the next frame's pixels, and saves them as a PNG when UMBRIX_BENCH_SHOTS names a folder.</summary>
    sealed class ShotSystem
    {
        public bool armed;
        public string? path;
        public unsafe void Take()
        {
            if (!armed) return;
            armed = false;
            Rlgl.DrawRenderBatchActive();
            var img = Raylib.LoadImageFromScreen();
            Raylib.ImageFormat(ref img, PixelFormat.UncompressedR8G8B8A8);
            lastShot = new ReadOnlySpan<byte>(img.Data, img.Width * img.Height * 4).ToArray();
            if (path != null) Raylib.ExportImage(img, path);
            Raylib.UnloadImage(img);
            path = null;
        }
    }

    internal static double[] Measure(int frames, Action frame, bool withEffects = false, Action? setUp = null, string? shot = null)
    {
        WindowHost.FrameDrawn -= shots.Take;
        WindowHost.FrameDrawn += shots.Take;
        setUp?.Invoke();
        if (withEffects)
        {
            var cam = Camera.main!;
            cam.gameObject.AddComponent<Blur>();
            cam.gameObject.AddComponent<VignetteAndChromaticAberration>().intensity = 0.4f;
        }
        for (int i = 0; i < 20; i++) frame();
        var times = new double[frames];
        var sw = new Stopwatch();
        for (int i = 0; i < frames; i++)
        {
            sw.Restart();
            frame();
            times[i] = sw.Elapsed.TotalMilliseconds;
        }
        if (shot != null)
        {
            shots.armed = true;
            if (Environment.GetEnvironmentVariable("UMBRIX_BENCH_SHOTS") is { Length: > 0 } dir)
            {
                Directory.CreateDirectory(dir);
                shots.path = Path.Combine(dir, shot + ".png");
            }
            frame();
        }
        return times;
    }

    internal static void Report(string what, IEnumerable<double> samples, double baseline = 0)
    {
        var t = samples.ToArray();
        // A walk shorter than its warm-up measures nothing: say so rather than fail.
        if (t.Length == 0) { Console.WriteLine($"{what}: no frames measured"); return; }
        Array.Sort(t);
        double median = t[t.Length / 2];
        string ratio = baseline > 0 ? $", {median / baseline:F2}× the raylib-only baseline" : "";
        Console.WriteLine($"{what}: median {median:F2} ms, mean {t.Average():F2} ms, p95 {t[(int)(t.Length * 0.95)]:F2} ms{ratio}");
    }

    /// <summary>The benchmark room as plain data, so both renderers draw exactly the same thing.</summary>
    internal sealed class Scene
    {
        public readonly List<(Vector3 at, Vector3 size, int material)> boxes = [];
        public readonly List<(Vector3 at, Vector3 color, float range)> points = [];
        public Vector3 eye = new(-10f, 1.7f, -7.5f);
        public Quaternion look = Quaternion.Euler(12f, 50f, 0f);
        public static readonly Vector3[] Colors = [new(0.7f, 0.68f, 0.62f), new(0.45f, 0.3f, 0.18f), new(0.5f, 0.5f, 0.52f)];

        public static Scene Build(bool staticBoxes)
        {
            var s = new Scene();
            var rnd = new System.Random(7);
            // Floor, ceiling and four walls (24 × 18 m, 3 m high), then 300 crates in a grid.
            s.boxes.Add((new(0, -0.1f, 0), new(24, 0.2f, 18), 1));
            s.boxes.Add((new(0, 3.1f, 0), new(24, 0.2f, 18), 0));
            s.boxes.Add((new(0, 1.5f, 9.1f), new(24, 3, 0.2f), 0));
            s.boxes.Add((new(0, 1.5f, -9.1f), new(24, 3, 0.2f), 0));
            s.boxes.Add((new(12.1f, 1.5f, 0), new(0.2f, 3, 18), 0));
            s.boxes.Add((new(-12.1f, 1.5f, 0), new(0.2f, 3, 18), 0));
            for (int i = 0; i < Boxes; i++)
            {
                int gx = i % 20, gz = i / 20;
                float h = 0.4f + (float)rnd.NextDouble() * 1.2f;
                s.boxes.Add((new(-10.5f + gx * 1.1f, h / 2, -7f + gz * 1.0f), new(0.6f, h, 0.6f), 2));
            }
            for (int i = 0; i < 5; i++)
                s.points.Add((new(-9f + i * 4.5f, 2.6f, -4f + (i % 2) * 8f), new(1f, 0.7f, 0.4f), 6f));

            var mats = new[] { new Material { name = "Walls" }, new Material { name = "Floor" }, new Material { name = "Crates" } };
            for (int i = 0; i < 3; i++) mats[i].color = new Umbrix.Engine.Color(Colors[i].X, Colors[i].Y, Colors[i].Z);
            var cube = Assets.Get<Mesh>("Cube")!;
            var level = new GameObject("Level");
            for (int i = 0; i < s.boxes.Count; i++)
            {
                var (at, size, m) = s.boxes[i];
                var go = new GameObject("Box" + i) { isStatic = i < 6 || staticBoxes };
                go.transform.SetParent(level.transform);
                go.transform.position = at;
                go.transform.localScale = size;
                go.AddComponent<MeshFilter>().sharedMesh = cube;
                go.AddComponent<MeshRenderer>().sharedMaterial = mats[m];
            }
            foreach (var (at, color, range) in s.points)
            {
                var l = new GameObject("Lamp").AddComponent<Light>();
                l.transform.position = at;
                l.type = LightType.Point;
                l.color = new Umbrix.Engine.Color(color.X, color.Y, color.Z);
                l.range = range;
                l.intensity = 1.2f;
            }
            var camGo = new GameObject("Main Camera") { tag = "MainCamera" };
            camGo.transform.SetPositionAndRotation(s.eye, s.look);
            var cam = camGo.AddComponent<Camera>();
            cam.clearFlags = CameraClearFlags.SolidColor;
            cam.backgroundColor = Umbrix.Engine.Color.black;
            var spot = new GameObject("Flashlight").AddComponent<Light>();
            spot.transform.SetParent(camGo.transform, false);
            spot.type = LightType.Spot;
            spot.spotAngle = 45;
            spot.range = 20;
            spot.intensity = 2.5f;
            spot.shadows = LightShadows.Hard;
            return s;
        }
    }
}
