/*
 * Run hands each chosen point to Point, which replays the recording headless, freezes the game,
 * records one frame's draws for the raylib replay and then times every variant once per round. The
 * variants are made by switching global quality, render and runtime settings, so each one has to
 * be undone before the next measurement or it would leak into it. Samples from all rounds are
 * pooled per variant and reported against the median of the raylib replay. Point ends by resetting
 * the runtime, so the next point starts from a fresh game.
 */
using Umbrix.Engine;
using Camera = Umbrix.Engine.Camera;

namespace Umbrix.Bench;

/// <summary>
/// The two levels' frames at points along their kept play-throughs, each drawn by the engine and by
/// raylib alone replaying the same picture (<see cref="RaylibReplay"/>), in interleaved rounds. The
/// recording is played headless from the main menu up to the point, the keys are let go and the
/// game's clock stopped (the picture holds still: no enemy walks in, no lamp flickers), then the
/// window draws. Beside the engine's frame: the same without the shadow map, without the HUD and
/// without post effects, to show where a frame goes.
/// <c>xvfb-run -a -s "-screen 0 1280x720x24" dotnet run -c Release --project bench/Umbrix.Bench --
/// --render-levels [frames] [rounds]</c>
/// </summary>
public static class LevelRenderBench
{
    /// <summary>
    /// Shared by all points; each Start is paired with a Stop that is given the number of frames in
    /// between.
    /// </summary>
    static readonly AllocationSampler sampler = new();

    /// <summary>Frames of each recording worth a look: where the walk spends its time, the busiest views.</summary>
    static readonly (string recording, int frame, string what)[] Points =
    [
        ("house-won.rec", 2400, "Level1 hall, the flashlight just taken"),
        ("house-won.rec", 3300, "Level1 bedroom, at the chest of drawers"),
        ("house-won.rec", 6000, "Level1 landing, looking along the upper floor"),
        ("house-won.rec", 7200, "Level1 ground floor, towards the study"),
        ("house-won.rec", 7600, "Level1 study, reading the journal"),
        ("house-won.rec", 8400, "Level1 ground floor, the long view"),
        ("level2-play-through.rec", 2500, "Level2 a quarter of the way"),
        ("level2-play-through.rec", 5000, "Level2 half way"),
        ("level2-play-through.rec", 7500, "Level2 three quarters of the way"),
    ];

    /// <summary>
    /// Measures the points whose description starts with the given text, case-sensitively, or all
    /// of them when it is null: "Level2" picks the last three.
    /// </summary>
    public static void Run(int frames, int rounds, string? only)
    {
        string folder = RecordingsFolder();
        // The recordings carry the game's settings, which its own settings source puts in place.
        if (RunSettings.Sources.Count == 0) Umbrix.Game.RunHooks.Install();
        foreach (var (file, frame, what) in Points)
        {
            if (only != null && !what.StartsWith(only, StringComparison.Ordinal)) continue;
            Point(Path.Combine(folder, file), frame, what, frames, rounds);
        }
    }

    /// <summary>
    /// Climbs from the working folder to the root, then from the program's own folder, and returns
    /// the first match. It therefore works from any folder inside the repository, and throws when
    /// neither climb finds the recordings.
    /// </summary>
    internal static string RecordingsFolder()
    {
        foreach (string start in new[] { Environment.CurrentDirectory, AppContext.BaseDirectory })
            for (var dir = new DirectoryInfo(start); dir != null; dir = dir.Parent)
            {
                string candidate = Path.Combine(dir.FullName, "tests", "Umbrix.Game.Tests", "Replay", "Recordings");
                if (Directory.Exists(candidate)) return candidate;
            }
        throw new DirectoryNotFoundException("the kept recordings (tests/Umbrix.Game.Tests/Replay/Recordings) are neither above the working folder nor above " + AppContext.BaseDirectory);
    }

    /// <summary>
    /// Measures one point from replay to report. A recording that cannot be replayed is reported
    /// and skipped, so the remaining points still run.
    /// </summary>
    static void Point(string file, int frame, string what, int frames, int rounds)
    {
        Console.WriteLine($"-- {what} (frame {frame} of {Path.GetFileName(file)}), load {RenderBench.Load()}");
        var recording = InputRecordingReader.ReadFile(file);
        var player = BenchReplay.Start(recording, false, out string? problem);
        if (player == null) { Console.WriteLine($"  cannot replay: {problem}"); return; }
        // The game's own garbage along the walk (headless: no drawing), over the last part before the point.
        int played = player.RunHeadless(Math.Max(0, frame - 600));
        long before = GC.GetAllocatedBytesForCurrentThread();
        sampler.Start();
        int sampled = player.RunHeadless(frame - played);
        played += sampled;
        Console.WriteLine($"  allocated along the walk (headless, {sampled} frames): {(GC.GetAllocatedBytesForCurrentThread() - before) / Math.Max(1, sampled)} bytes a frame; {sampler.Stop(sampled)}");
        (InputSystem.Instance.Backend as ScriptedInput)?.ReleaseAll();
        Time.timeScale = 0f;
        // Graphics are switched on only now, so the whole walk was played without drawing.
        Runtime.HasGraphics = true;
        var cam = Camera.main;
        Console.WriteLine($"  scene {SceneManager.GetActiveScene().name} after {played} frames, camera at {cam?.transform.position}, looking {cam?.transform.forward}");

        // Thirty unmeasured ticks keep the first drawn frames after the headless walk out of the
        // allocation figures.
        for (int i = 0; i < 30; i++) RenderBench.Tick();
        before = GC.GetAllocatedBytesForCurrentThread();
        sampler.Start();
        for (int i = 0; i < 300; i++) RenderBench.Tick();
        Console.WriteLine($"  allocated by a still frame in the window: {(GC.GetAllocatedBytesForCurrentThread() - before) / 300} bytes a frame; {sampler.Stop(300)}");
        // Recorded with the clock stopped and every setting still untouched, so the replay matches
        // the plain engine variant and none of the reduced ones.
        var rec = RenderBench.Record();
        using var replay = new RaylibReplay(rec);
        string stats = RenderBench.Stats();
        var canvases = EngineObject.FindObjectsOfType<Canvas>();
        var effects = EngineObject.FindObjectsOfType<PostEffect>();
        var engine = new List<double>();
        var noShadow = new List<double>();
        var noUi = new List<double>();
        var noPost = new List<double>();
        var raw = new List<double>();
        var redraw = new List<double>();
        var noDrawing = new List<double>();
        var small = new List<double>();
        var resolution = QualitySettings.shadowResolution;
        byte[]? enginePic = null, rawPic = null;
        string name = what.Replace(' ', '-').Replace(",", "");
        // Each round measures every variant once, so a slow spell of the machine is spread over
        // them instead of falling on one.
        for (int r = 0; r < rounds; r++)
        {
            // Pictures are taken in the first round only. The next shot replaces lastShot, so it
            // is copied out straight after the measurement.
            engine.AddRange(RenderBench.Measure(frames, RenderBench.Tick, shot: r == 0 ? name + "-engine" : null));
            if (r == 0) enginePic = RenderBench.lastShot;
            noShadow.AddRange(RenderBench.Measure(frames, RenderBench.Tick, setUp: () => QualitySettings.shadows = false));
            QualitySettings.shadows = true;
            foreach (var c in canvases) c.enabled = false;
            noUi.AddRange(RenderBench.Measure(frames, RenderBench.Tick));
            foreach (var c in canvases) c.enabled = true;
            // Each effect's own state is remembered, since switching them all on afterwards would
            // add effects that the scene had off.
            var wereOn = new bool[effects.Length];
            for (int i = 0; i < effects.Length; i++) { wereOn[i] = effects[i].enabled; effects[i].enabled = false; }
            noPost.AddRange(RenderBench.Measure(frames, RenderBench.Tick));
            for (int i = 0; i < effects.Length; i++) effects[i].enabled = wereOn[i];
            // Scripts and the other systems still tick here; comparing this with the full engine
            // frame shows the share spent on drawing.
            noDrawing.AddRange(RenderBench.Measure(frames, RenderBench.Tick, setUp: () => Runtime.HasGraphics = false));
            Runtime.HasGraphics = true;
            // KeepShadowMaps stays off through the next measurement too, which changes only the
            // resolution. Both settings are put back after that one, before the replay is timed.
            redraw.AddRange(RenderBench.Measure(frames, RenderBench.Tick, setUp: () =>
            {
                RenderSystem.KeepShadowMaps = false;
                QualitySettings.shadowResolution = ShadowResolution.Medium;
            }, shot: r == 0 ? name + "-shadow512" : null));
            small.AddRange(RenderBench.Measure(frames, RenderBench.Tick, setUp: () => QualitySettings.shadowResolution = ShadowResolution.Low, shot: r == 0 ? name + "-shadow256" : null));
            QualitySettings.shadowResolution = resolution;
            RenderSystem.KeepShadowMaps = true;
            raw.AddRange(RenderBench.Measure(frames, replay.Frame, shot: r == 0 ? name + "-raylib" : null));
            if (r == 0) rawPic = RenderBench.lastShot;
        }
        // The raylib replay is the yardstick for every line of the report, its own included.
        double baseline = RenderBench.Median(raw);
        RenderBench.Report("engine", engine, baseline);
        Console.WriteLine($"  {stats}, shadow map {(RenderSystem.LastFrame.shadowMap ? QualitySettings.shadowMapSize + "²" : "none")}, {replay.Programs} shader variants in the frame");
        RenderBench.Report("engine without the shadow map", noShadow, baseline);
        RenderBench.Report($"engine without its {canvases.Length} canvases (the HUD)", noUi, baseline);
        RenderBench.Report($"engine without post effects ({ActiveEffects(effects)})", noPost, baseline);
        RenderBench.Report("engine drawing nothing (its scripts, physics, audio, UI logic)", noDrawing, baseline);
        RenderBench.Report("engine, the shadow map drawn every frame at 512² (as while the player moves)", redraw, baseline);
        RenderBench.Report("engine, the shadow map drawn every frame at 256²", small, baseline);
        RenderBench.Report("raylib alone, same draws, per-draw lights unrolled", raw, baseline);
        // Both pictures come from the first round, so with zero rounds there is nothing to
        // compare.
        if (enginePic != null && rawPic != null) Console.WriteLine($"  {RenderBench.Difference(enginePic, rawPic)}");
        Time.timeScale = 1f;
        Runtime.Reset();
    }

    /// <summary>
    /// Names the effects that are both enabled in the scene and active by their own account. It is
    /// called after the rounds, when their enabled states have been restored.
    /// </summary>
    static string ActiveEffects(PostEffect[] effects)
    {
        var on = new List<string>();
        foreach (var e in effects) if (e.isActiveAndEnabled && e.IsActive) on.Add(e.GetType().Name);
        return on.Count == 0 ? "none active" : string.Join(", ", on);
    }
}
