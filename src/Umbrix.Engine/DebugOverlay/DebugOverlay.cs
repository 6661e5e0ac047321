using System.Diagnostics;
using System.Numerics;
using System.Text;
using Raylib_cs;

namespace Umbrix.Engine;

/// <summary>
/// The debug overlay, switched on and off with F3: frame time with a graph of the last frames,
/// the engine's work in the frame, draw calls, lights in view, the managed memory the last frame
/// allocated, the lines the game's sources add (the player, the interaction ray), and each
/// <see cref="IDebugOverlayAgent"/> labelled with its state and its path drawn in the world.
/// While off it only watches for F3; while on it allocates nothing in steady frames. It reads
/// the game and never changes it, so it can be toggled during a recorded run.
/// </summary>
public sealed class DebugOverlay : EngineSystem
{
    public const KeyCode ToggleKey = KeyCode.F3;
    const int FontSize = 18;
    const int LineHeight = 20;
    const int PanelWidth = 520;
    const int GraphHeight = 60;
    const int AgentScanEveryFrames = 30;

    static readonly List<IDebugOverlaySource> sources = [];
    static DebugOverlay? instance;

    readonly OverlayText text = new();
    readonly FrameTimeGraph graph = new();
    readonly List<IDebugOverlayAgent> agents = [];
    readonly byte[] utf8 = new byte[2048];
    long frameStartTicks, lastFrameStartTicks;
    long allocatedAtFrameStart, lastFrameAllocated = -1;
    float frameMs, workMs;
    int framesOn;

    /// <summary>Whether the overlay is showing.</summary>
    public static bool IsOn { get; set; }

    /// <summary>The panel's text of the last frame (while on); tests read it.</summary>
    public static string CurrentText => instance == null ? "" : instance.text.Span.ToString();

    /// <summary>The agents found in the loaded scenes at the last scan (while on).</summary>
    public static IReadOnlyList<IDebugOverlayAgent> Agents => instance?.agents ?? (IReadOnlyList<IDebugOverlayAgent>)[];

    /// <summary>
    /// Hooks the overlay into the frame (after the engine's own systems of each phase: its F3 check
    /// after the input poll, its drawing after the UI); safe to call again.
    /// </summary>
    public static DebugOverlay Install() => instance = EngineSystems.Register(instance ?? new DebugOverlay());

    public static void AddSource(IDebugOverlaySource source)
    {
        for (int i = 0; i < sources.Count; i++) if (sources[i].GetType() == source.GetType()) { sources[i] = source; return; }
        sources.Add(source);
    }

    protected internal override void FrameStart()
    {
        if (Input.GetKeyDown(ToggleKey))
        {
            IsOn = !IsOn;
            framesOn = 0;
            graph.Clear();
            lastFrameAllocated = -1;
        }
        if (!IsOn) return;
        long now = Stopwatch.GetTimestamp();
        long allocated = GC.GetAllocatedBytesForCurrentThread();
        if (framesOn > 0)
        {
            frameMs = (float)Stopwatch.GetElapsedTime(lastFrameStartTicks, now).TotalMilliseconds;
            graph.Add(frameMs);
            lastFrameAllocated = allocated - allocatedAtFrameStart;
        }
        lastFrameStartTicks = frameStartTicks = now;
        allocatedAtFrameStart = allocated;
        if (framesOn % AgentScanEveryFrames == 0) ScanAgents();
        framesOn++;
    }

    protected internal override void AfterLateUpdate()
    {
        if (!IsOn) return;
        BuildText();
    }

    protected internal override void Render()
    {
        if (!IsOn || !Runtime.HasGraphics) return;
        workMs = (float)Stopwatch.GetElapsedTime(frameStartTicks).TotalMilliseconds;
        Rlgl.DrawRenderBatchActive();
        DrawAgentsInWorld();
        DrawPanel();
    }

    /// <summary>A fresh runtime starts with the overlay hidden, whatever the run before it showed.</summary>
    protected internal override void Reset()
    {
        agents.Clear();
        IsOn = false;
        framesOn = 0;
    }

    // ---- the text ----

    void BuildText()
    {
        var t = text;
        t.Clear();
        t.Append("frame ").Append(frameMs, 1).Append(" ms");
        if (frameMs > 0f) t.Append(" (").Append(1000f / frameMs, 0).Append(" fps)");
        t.Append("   work ").Append(workMs, 1).Append(" ms").Line();
        var stats = RenderSystem.LastFrame;
        t.Append("draw calls ").Append(stats.drawCalls).Append("   lights in view ").Append(stats.lights)
         .Append("   objects ").Append(stats.objectsDrawn).Line();
        t.Append("allocated last frame ");
        if (lastFrameAllocated < 0) t.Append("-"); else t.Append(lastFrameAllocated).Append(" bytes");
        t.Line();
        for (int i = 0; i < sources.Count; i++)
        {
            try { sources[i].AppendOverlay(t); }
            catch (Exception e) { Debug.LogException(e); }
        }
        for (int i = 0; i < agents.Count; i++)
        {
            var a = agents[i];
            var nav = a.OverlayAgent;
            t.Append("agent ").Append(i + 1).Append(": ").Append(a.OverlayState).Append(" at ").Append(a.OverlayPosition, 1);
            if (nav != null) t.Append("   path ").Append(nav.Corners.Count).Append(" corners");
            t.Line();
        }
    }

    // ---- agents ----

    void ScanAgents()
    {
        agents.Clear();
        var scenes = Runtime.LoadedScenes;
        for (int s = 0; s < scenes.Count; s++)
        {
            var roots = scenes[s].roots;
            for (int i = 0; i < roots.Count; i++) Scan(roots[i]);
        }
    }

    void Scan(GameObject go)
    {
        if (go.isDestroyed || !go.activeInHierarchy) return;
        var list = go.components;
        for (int i = 0; i < list.Count; i++)
            if (list[i] is IDebugOverlayAgent a && list[i] is not Behaviour { enabled: false }) agents.Add(a);
        var t = go.transform;
        for (int i = 0; i < t.childCount; i++) Scan(t.GetChild(i).gameObject);
    }

    // ---- drawing ----

    static readonly Raylib_cs.Color PathColour = new(255, 200, 40, 255);
    static readonly Raylib_cs.Color AgentColour = new(255, 60, 60, 255);
    static readonly Raylib_cs.Color PanelColour = new(0, 0, 0, 170);
    static readonly Raylib_cs.Color TextColour = new(235, 235, 235, 255);
    static readonly Raylib_cs.Color GraphColour = new(90, 220, 120, 255);
    static readonly Raylib_cs.Color SlowColour = new(240, 90, 60, 255);

    void DrawAgentsInWorld()
    {
        var cam = Camera.main;
        if (cam == null || agents.Count == 0) return;
        var view = cam.worldToCameraMatrix * Camera.FlipZ;
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PushMatrix();
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(cam.GpuProjection()));
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(view));
        // Seen through walls on purpose: the path matters most where the agent is out of sight.
        Rlgl.DisableDepthTest();
        for (int i = 0; i < agents.Count; i++)
        {
            var a = agents[i];
            var p = a.OverlayPosition;
            Raylib.DrawCubeWires(p, 0.3f, 0.3f, 0.3f, AgentColour);
            var nav = a.OverlayAgent;
            if (nav == null) continue;
            var corners = nav.Corners;
            var lift = new Vector3(0f, 0.05f, 0f);
            for (int c = 1; c < corners.Count; c++) Raylib.DrawLine3D(corners[c - 1] + lift, corners[c] + lift, PathColour);
            for (int c = 0; c < corners.Count; c++) Raylib.DrawCubeWires(corners[c] + lift, 0.12f, 0.12f, 0.12f, PathColour);
        }
        Raylib.EndMode3D();

        // labels over the agents
        int h = Screen.height;
        for (int i = 0; i < agents.Count; i++)
        {
            var s = cam.WorldToScreenPoint(agents[i].OverlayPosition + new Vector3(0f, 0.4f, 0f));
            if (s.Z <= 0f) continue;
            DrawLine(agents[i].OverlayState, (int)s.X - 20, h - (int)s.Y, AgentColour);
        }
    }

    void DrawPanel()
    {
        var span = text.Span;
        int lines = 1;
        for (int i = 0; i < span.Length; i++) if (span[i] == '\n') lines++;
        int x = 10, y = 10;
        Raylib.DrawRectangle(x - 6, y - 6, PanelWidth, lines * LineHeight + GraphHeight + 18, PanelColour);
        int start = 0;
        for (int i = 0; i <= span.Length; i++)
        {
            if (i < span.Length && span[i] != '\n') continue;
            if (i > start) DrawLine(span[start..i], x, y, TextColour);
            y += LineHeight;
            start = i + 1;
        }
        DrawGraph(x, y + 4);
    }

    void DrawGraph(int x, int y)
    {
        // Scaled to a third of a second (the longest frame the clock lets through) or the worst frame kept.
        float top = MathF.Max(33.4f, graph.Max());
        int bar = (PanelWidth - 12) / graph.Capacity;
        for (int i = 0; i < graph.Count; i++)
        {
            float ms = graph[i];
            int hgt = System.Math.Max(1, (int)(ms / top * GraphHeight));
            Raylib.DrawRectangle(x + i * bar, y + GraphHeight - hgt, System.Math.Max(1, bar - 1), hgt, ms > 1000f / 55f ? SlowColour : GraphColour);
        }
        int target = y + GraphHeight - (int)(1000f / 60f / top * GraphHeight);
        Raylib.DrawLine(x, target, x + graph.Capacity * bar, target, TextColour);
    }

    unsafe void DrawLine(ReadOnlySpan<char> line, int x, int y, Raylib_cs.Color colour)
    {
        int max = System.Math.Min(line.Length, (utf8.Length - 1) / 3);
        int n = Encoding.UTF8.GetBytes(line[..max], utf8);
        utf8[n] = 0;
        fixed (byte* p = utf8) Raylib.DrawText((sbyte*)p, x, y, FontSize, colour);
    }
}
