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
/// Frame time of a room of 300 boxes with 6 lights (one a shadow-casting flashlight) at 1280×720,
/// drawn by the engine, against raylib alone drawing the same boxes with the same shader and shadow
/// map. Needs a display: <c>xvfb-run -a -s "-screen 0 1280x720x24" dotnet run -c Release --project
/// bench/Umbrix.Bench -- --render [frames]</c>.
/// </summary>
public static class RenderBench
{
    const int Boxes = 300;

    public static int Run(string[] args)
    {
        int frames = args.Length > 1 && int.TryParse(args[1], out int f) ? f : 300;
        var host = new WindowHost(new WindowOptions { Width = 1280, Height = 720, TargetFps = 0, Title = "Umbrix render bench" });
        host.Open();
        Raylib.ClearWindowState(ConfigFlags.VSyncHint);
        QualitySettings.vSyncCount = 0;
        Console.WriteLine($"renderer: {Rlgl.GetVersion()} at {Raylib.GetScreenWidth()}x{Raylib.GetScreenHeight()}, {frames} frames each");

        var scene = Scene.Build(staticBoxes: false);
        Report("engine, boxes as props (instanced)", Measure(frames, () => Runtime.Frame(1f / 60f)));
        Console.WriteLine($"  {Stats()}");
        Runtime.Reset();

        Scene.Build(staticBoxes: true);
        Report("engine, boxes as static level geometry (merged)", Measure(frames, () => Runtime.Frame(1f / 60f)));
        Console.WriteLine($"  {Stats()}");
        Runtime.Reset();

        Scene.Build(staticBoxes: false);
        Report("engine, post effects on (blur + vignette)", Measure(frames, () => Runtime.Frame(1f / 60f), withEffects: true));
        Console.WriteLine($"  {Stats()}");
        Runtime.Reset();

        Scene.Build(staticBoxes: false);
        QualitySettings.shadows = false;
        Report("engine, props, shadow map off", Measure(frames, () => Runtime.Frame(1f / 60f)));
        QualitySettings.shadows = true;
        Runtime.Reset();

        Scene.Build(staticBoxes: false);
        QualitySettings.pixelLightCount = 1;
        Report("engine, props, one light (the flashlight)", Measure(frames, () => Runtime.Frame(1f / 60f)));
        QualitySettings.pixelLightCount = 8;
        Runtime.Reset();

        var empty = new GameObject("Main Camera") { tag = "MainCamera" }.AddComponent<Camera>();
        empty.clearFlags = CameraClearFlags.SolidColor;
        Report("engine, empty frame (a camera, nothing to draw)", Measure(frames, () => Runtime.Frame(1f / 60f)));
        Runtime.Reset();

        using (var raw = new RaylibOnly(scene))
            Report("raylib alone, same boxes, same shader, one draw each", Measure(frames, raw.Frame));
        host.Dispose();
        return 0;
    }

    static string Stats()
    {
        var s = RenderSystem.LastFrame;
        return $"draw calls {s.drawCalls} (instanced {s.instancedDraws}), drawn {s.objectsDrawn}, culled {s.objectsCulled}, lights {s.lights}, shadow casters {s.shadowCasters}, post passes {s.postPasses}";
    }

    static readonly ShotSystem shots = new();
    static int shotIndex;

    /// <summary>Saves the next frame as a PNG (UMBRIX_BENCH_SHOTS names the folder), to check what was measured.</summary>
    sealed class ShotSystem
    {
        public string? path;
        public void Take()
        {
            if (path == null) return;
            Rlgl.DrawRenderBatchActive();
            var img = Raylib.LoadImageFromScreen();
            Raylib.ExportImage(img, path);
            Raylib.UnloadImage(img);
            path = null;
        }
    }

    static double[] Measure(int frames, Action frame, bool withEffects = false)
    {
        WindowHost.FrameDrawn -= shots.Take;
        WindowHost.FrameDrawn += shots.Take;
        if (withEffects)
        {
            var cam = Camera.main!;
            cam.gameObject.AddComponent<Blur>();
            cam.gameObject.AddComponent<VignetteAndChromaticAberration>().intensity = 0.4f;
        }
        for (int i = 0; i < 30; i++) frame();
        var times = new double[frames];
        var sw = new Stopwatch();
        long gc0 = GC.GetAllocatedBytesForCurrentThread();
        var proc = Process.GetCurrentProcess();
        var cpu0 = proc.TotalProcessorTime;
        for (int i = 0; i < frames; i++)
        {
            sw.Restart();
            frame();
            times[i] = sw.Elapsed.TotalMilliseconds;
        }
        long alloc = GC.GetAllocatedBytesForCurrentThread() - gc0;
        cpuPerFrame = (proc.TotalProcessorTime - cpu0).TotalMilliseconds / frames;
        if (Environment.GetEnvironmentVariable("UMBRIX_BENCH_SHOTS") is { Length: > 0 } dir)
        {
            Directory.CreateDirectory(dir);
            shots.path = Path.Combine(dir, $"bench-{++shotIndex}.png");
            frame();
        }
        Console.WriteLine($"  managed allocation: {alloc / (double)frames:F0} bytes a frame");
        return times;
    }

    static double cpuPerFrame;

    static void Report(string what, double[] t)
    {
        Array.Sort(t);
        double mean = t.Average();
        // Processor time counts the software rasteriser's threads too, and is steadier than wall time on a busy machine.
        Console.WriteLine($"{what}: mean {mean:F2} ms ({1000 / mean:F0} fps), median {t[t.Length / 2]:F2} ms, p95 {t[(int)(t.Length * 0.95)]:F2} ms, processor time {cpuPerFrame:F1} ms a frame");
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

    /// <summary>The same room drawn with raylib calls only: one DrawMesh per box, the lit shader, a depth pass for the flashlight.</summary>
    sealed unsafe class RaylibOnly : IDisposable
    {
        readonly Scene scene;
        readonly Raylib_cs.Mesh cube;
        readonly Raylib_cs.Material lit, depth;
        readonly Matrix4x4[] models;
        readonly uint fbo, depthTex;
        const int ShadowSize = 1024;

        public RaylibOnly(Scene s)
        {
            scene = s;
            cube = Raylib.GenMeshCube(1, 1, 1);
            lit = Raylib.LoadMaterialDefault();
            lit.Shader = Raylib.LoadShaderFromMemory(LitShader.LitVertex(false), LitShader.LitFragment);
            depth = Raylib.LoadMaterialDefault();
            depth.Shader = Raylib.LoadShaderFromMemory(LitShader.ShadowVertex(false), LitShader.ShadowFragment);
            models = new Matrix4x4[s.boxes.Count];
            for (int i = 0; i < s.boxes.Count; i++)
                models[i] = Matrix4x4.Transpose(Matrix4x4.CreateScale(s.boxes[i].size) * Matrix4x4.CreateTranslation(s.boxes[i].at));
            fbo = Rlgl.LoadFramebuffer();
            Rlgl.EnableFramebuffer(fbo);
            depthTex = Rlgl.LoadTextureDepth(ShadowSize, ShadowSize, false);
            Rlgl.FramebufferAttach(fbo, depthTex, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
            Rlgl.DisableFramebuffer();
            Rlgl.TextureParameters(depthTex, 0x2801, 0x2601);
            Rlgl.TextureParameters(depthTex, 0x2800, 0x2601);
            GlNative.EnableDepthCompare(depthTex);
            var sh = lit.Shader;
            int Loc(string n) => Raylib.GetShaderLocation(sh, n);
            var fwd = Vector3.Transform(Vector3.UnitZ, s.look);
            int n = 1 + s.points.Count;
            var pos = new Vector4[n]; var dir = new Vector4[n]; var col = new Vector4[n]; var cone = new Vector4[n];
            pos[0] = new Vector4(s.eye, 0); dir[0] = new Vector4(fwd, 20); col[0] = new Vector4(2.5f, 2.5f, 2.5f, 1);
            cone[0] = new Vector4(MathF.Cos(22.5f * MathF.PI / 180), MathF.Cos(12f * MathF.PI / 180), 1, 0);
            for (int i = 0; i < s.points.Count; i++)
            {
                pos[i + 1] = new Vector4(s.points[i].at, 2); dir[i + 1] = new Vector4(0, 0, 1, s.points[i].range);
                col[i + 1] = new Vector4(s.points[i].color * 1.2f, 1); cone[i + 1] = Vector4.Zero;
            }
            Raylib.SetShaderValue(sh, Loc("lightCount"), n, ShaderUniformDataType.Int);
            // Every light on every box, the flashlight (index 0) with the shadow map.
            var all = new int[n];
            for (int i = 0; i < n; i++) all[i] = i;
            Raylib.SetShaderValue(sh, Loc("drawLightCount"), n, ShaderUniformDataType.Int);
            Raylib.SetShaderValueV(sh, Loc("drawLight"), all, ShaderUniformDataType.Int, n);
            Raylib.SetShaderValue(sh, Loc("shadowIndex"), 0, ShaderUniformDataType.Int);
            Raylib.SetShaderValueV(sh, Loc("lightPos"), pos, ShaderUniformDataType.Vec4, n);
            Raylib.SetShaderValueV(sh, Loc("lightDir"), dir, ShaderUniformDataType.Vec4, n);
            Raylib.SetShaderValueV(sh, Loc("lightColor"), col, ShaderUniformDataType.Vec4, n);
            Raylib.SetShaderValueV(sh, Loc("lightCone"), cone, ShaderUniformDataType.Vec4, n);
            Raylib.SetShaderValue(sh, Loc("ambient"), new Vector3(0.03f), ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(sh, Loc("viewPos"), s.eye, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(sh, Loc("texST"), new Vector4(1, 1, 0, 0), ShaderUniformDataType.Vec4);
            Raylib.SetShaderValue(sh, Loc("shadowMap"), 14, ShaderUniformDataType.Int);
            Raylib.SetShaderValue(sh, Loc("alphaCutoff"), 0.004f, ShaderUniformDataType.Float);
            lightView = Look(s.eye, fwd);
            lightProj = Raylib_cs.Raymath.MatrixPerspective(49.5 * Math.PI / 180, 1, 0.05, 20);
            var vp = Raylib_cs.Raymath.MatrixMultiply(lightView, lightProj);
            Raylib.SetShaderValueMatrix(sh, Loc("lightVP"), vp);
            Raylib.SetShaderValue(sh, Loc("shadowParams"), new Vector4(1, 0.05f, 1f / ShadowSize, 1), ShaderUniformDataType.Vec4);
            camera = new Camera3D(s.eye, s.eye + fwd, Vector3.UnitY, 60, CameraProjection.Perspective);
        }

        readonly Matrix4x4 lightView, lightProj;
        readonly Camera3D camera;

        static Matrix4x4 Look(Vector3 eye, Vector3 fwd) => Raylib_cs.Raymath.MatrixLookAt(eye, eye + fwd, Vector3.UnitY);

        public void Frame()
        {
            Raylib.BeginDrawing();
            // Depth pass from the flashlight.
            var rt = new RenderTexture2D { Id = fbo, Texture = new Raylib_cs.Texture2D { Width = ShadowSize, Height = ShadowSize }, Depth = new Raylib_cs.Texture2D { Id = depthTex, Width = ShadowSize, Height = ShadowSize } };
            Raylib.BeginTextureMode(rt);
            Rlgl.ClearScreenBuffers();
            Rlgl.DrawRenderBatchActive();
            Rlgl.MatrixMode(MatrixMode.Projection); Rlgl.PushMatrix(); Rlgl.SetMatrixProjection(lightProj);
            Rlgl.MatrixMode(MatrixMode.ModelView); Rlgl.LoadIdentity(); Rlgl.SetMatrixModelView(lightView);
            Rlgl.EnableDepthTest();
            for (int i = 0; i < models.Length; i++) Raylib.DrawMesh(cube, depth, models[i]);
            Raylib.EndMode3D();
            Raylib.EndTextureMode();
            Raylib.ClearBackground(Raylib_cs.Color.Black);
            Raylib.BeginMode3D(camera);
            Rlgl.ActiveTextureSlot(14); Rlgl.EnableTexture(depthTex); Rlgl.ActiveTextureSlot(0);
            for (int i = 0; i < models.Length; i++)
            {
                var c = Scene.Colors[scene.boxes[i].material];
                lit.Maps[0].Color = new Raylib_cs.Color((byte)(c.X * 255), (byte)(c.Y * 255), (byte)(c.Z * 255), (byte)255);
                Raylib.DrawMesh(cube, lit, models[i]);
            }
            Raylib.EndMode3D();
            if (shots.path != null)
            {
                Rlgl.DrawRenderBatchActive();
                var img = Raylib.LoadImageFromScreen();
                Raylib.ExportImage(img, shots.path);
                Raylib.UnloadImage(img);
                shots.path = null;
            }
            Raylib.EndDrawing();
        }

        public void Dispose()
        {
            Raylib.UnloadShader(lit.Shader);
            Raylib.UnloadShader(depth.Shader);
            Raylib.UnloadMesh(cube);
            Rlgl.UnloadTexture(depthTex);
            Rlgl.UnloadFramebuffer(fbo);
        }
    }
}
