using Umbrix.Engine;

namespace Umbrix;

/// <summary>Start-up: logging, the data folder, the project settings, the first scene, and the host that runs it.</summary>
public static class Boot
{
    /// <summary>
    /// What opens when no --scene is given and the scene list's first scene (the main menu) is not
    /// there yet: the interaction gallery, the most complete playable scene.
    /// </summary>
    public const string FallbackScene = "Gallery";

    const int BenchFrames = 600;
    static readonly Func<float> SteadyFrames = static () => 1f / 60f;
    const int BenchWarmUp = 60;

    public static int Run(CommandLine options)
    {
        // The project settings are read first thing on a worker: the first scene's build waits
        // for them, and the first YAML read warms the parser for it.
        var settingsRead = Task.Run(ReadProjectSettings);
        var startup = options.Bench ? new StartupClock() : null;
        using var capture = RunCapture.Prepare(options);
        if (capture == null) return 2;
        var console = new HeldLogSink(new ConsoleSink { MinimumLevel = LogLevel.Warning });
        Debug.AddSink(console);
        using var fileLog = new FileSink(Path.Combine(DataPath.Resolve(), "Logs", "umbrix.log"));
        Debug.AddSink(fileLog);
        // Writes killed midway leave their temporary files; the files they were replacing are whole.
        AtomicFile.RemoveLeftovers(DataPath.Resolve());
        AtomicFile.RemoveLeftovers(Path.Combine(DataPath.Resolve(), "Data"));
        // Pictures painted by code are kept between starts (see PictureCache).
        PictureCache.Folder = Path.Combine(DataPath.Resolve(), "Cache", "Pictures");
        AtomicFile.RemoveLeftovers(PictureCache.Folder);

        if (options.Validate) return Validate();

        // A window run first asks whether a window can open at all, which starts the graphics
        // driver once, and then opens the window: the main thread does both, and meanwhile a
        // worker thread reads and applies the project settings and builds the first scene. The
        // check sends stderr to /dev/null while it runs, so the console's lines wait for it
        // (nothing here writes to stderr but through the log).
        string? noWindow = null;
        if (options.Headless) ApplySettings(settingsRead);
        else
        {
            console.Hold();
            // Fonts and tables the first frame needs are read meanwhile too.
            if (!capture.SetsUpFirstScene) FirstFrameWarmUp.Begin();
            SceneBuildAhead.StartPreparation(() =>
            {
                // The engine's systems (the physics world among them) are made while the
                // settings are still being read; they follow the settings once applied.
                Runtime.Install();
                // The first scene and its prefabs are parsed on another worker meanwhile.
                var read = settingsRead.GetAwaiter().GetResult();
                string first = FirstSceneName(options, capture, read.Item1);
                SceneManager.Prefetch(first, read.Item1);
                ApplySettings(settingsRead);
                StartFirstSceneAhead(first, capture);
            });
            noWindow = Display.Problem();
            // Without a window the settings' faults are still said, before the reason.
            if (noWindow != null) SceneBuildAhead.Join();
            console.Release();
        }
        startup?.Mark(options.Headless ? "settings" : "display check");

        // A benchmark runs a fixed number of frames as fast as they go, after a warm-up.
        // A benchmark of a replay measures the whole of it (or its first --frames N).
        int frames = options.Frames > 0 ? options.Frames : options.Bench && options.Replay == null ? BenchFrames : 0;
        var bench = options.Bench ? new FrameBench(Math.Min(BenchWarmUp, frames / 4), frames) : null;

        if (options.Headless)
        {
            // Nobody hears a headless run: the sound device is never opened (sounds are still logged).
            AudioSystem.UseDevice = false;
            var host = new HeadlessHost();
            string first = FirstSceneName(options, capture);
            if (!capture.BeforeFirstScene(first, window: false)) return 2;
            if (!LoadFirstScene(first, out string headlessScene)) return 1;
            startup?.Mark("scene");
            RunReport.Begin();
            int steps = frames > 0 ? frames : 60;
            if (capture.Player != null) capture.Player.RunHeadless(frames);
            else if (bench == null) host.Step(steps);
            else
            {
                for (int i = 0; i < steps && !Application.isQuitting; i++)
                {
                    bench.FrameStarts();
                    host.Step();
                    if (i == 0) startup?.Mark("first frame");
                }
                bench.Finish();
                if (startup != null) Console.WriteLine(startup.Summary());
                Console.WriteLine(bench.Summary($"{headlessScene}, headless at {host.FrameTime * 1000:0.#} ms of game time a frame"));
            }
            // A run whose report could not be written did not do what it was asked.
            return capture.Finish() ? 0 : 1;
        }

        // Without a reachable display or OpenGL raylib would crash the process: say why and stop.
        if (noWindow != null)
        {
            Console.Error.WriteLine($"Umbrix: {noWindow}");
            SceneBuildAhead.Discard();
            return 3;
        }
        var replay = capture.Replay;
        if (replay != null) frames = frames > 0 ? System.Math.Min(frames, replay.Frames.Count) : replay.Frames.Count;
        if (replay != null && bench != null) bench = new FrameBench(Math.Min(BenchWarmUp, frames / 4), frames, countLoads: true);
        var window = new WindowHost(new WindowOptions
        {
            Width = options.Width ?? replay?.ScreenWidth ?? 1280,
            Height = options.Height ?? replay?.ScreenHeight ?? 720,
            Fullscreen = options.Fullscreen ?? false,
            Frames = frames,
            ScreenshotPath = options.Screenshot,
            TargetFps = bench != null ? 0 : 60,
        });
        try
        {
            window.Open();
            startup?.Mark("window", $"InitWindow {WindowHost.LastOpenTimes.initWindow.TotalMilliseconds:0} ms, then the scene built ahead {WindowHost.LastOpenTimes.joined.TotalMilliseconds:0} ms");
        }
        catch (InvalidOperationException e)
        {
            Console.Error.WriteLine($"Umbrix: {e.Message}");
            return 3;
        }
        string firstScene = FirstSceneName(options, capture);
        if (!capture.BeforeFirstScene(firstScene, window: true))
        {
            window.Dispose();
            return 2;
        }
        bool loaded = LoadFirstScene(firstScene, out string scene);
        PictureCache.EndReadAhead();
        startup?.Mark("scene");
        startup?.WatchFirstFrame();
        if (!loaded)
        {
            window.Dispose();
            return 1;
        }
        RunReport.Begin();
        capture.CatchStopSignals();
        // An empty recording has nothing to play (a frame limit of 0 would mean "until closed").
        // A screenshot is of frame N of the game, not of however far a loaded machine got: its run
        // steps a steady 1/60 s a frame.
        var frameTime = capture.WindowFrameTime() ?? (options.Screenshot != null ? SteadyFrames : null);
        Action beforeFrame = bench == null ? capture.BeforeFrame
            : replay == null ? bench.FrameStarts
            : () => { bench.FrameStarts(); capture.BeforeFrame(); };
        if (replay == null || frames > 0) window.Run(beforeFrame, frameTime);
        bench?.Finish();
        bool reported = capture.Finish();
        window.Dispose();
        if (bench != null) Console.WriteLine(bench.Summary($"{scene}, window at {options.Width ?? 1280}x{options.Height ?? 720}"));
        if (startup != null) Console.WriteLine(startup.Summary());
        return reported ? 0 : 1;
    }

    /// <summary>
    /// The display check and the window's opening take a good part of the start (the driver's
    /// set-up): meanwhile worker threads read the cached pictures and build the first scene
    /// (parsed, its objects made and bound; they wake once the window is open). A recorded or
    /// replayed run sets its seed and settings just before its first scene is built, so that
    /// build waits for the window and only the parsing is done ahead.
    /// </summary>
    static void StartFirstSceneAhead(string first, RunCapture capture)
    {
        PictureCache.ReadAhead();
        if (!capture.SetsUpFirstScene) SceneManager.BuildAhead(first);
    }

    static void ApplySettings(Task<(ProjectSettings, List<SceneError>)> settingsRead)
    {
        var (settings, settingsErrors) = settingsRead.GetAwaiter().GetResult();
        foreach (var e in settingsErrors) Debug.LogError(e.ToString());
        ProjectSettings.Apply(settings);
        SceneManager.Initialize();
        Umbrix.Game.RunHooks.Install();
        DebugOverlay.Install();
    }

    static (ProjectSettings, List<SceneError>) ReadProjectSettings()
    {
        var errors = new List<SceneError>();
        return (ProjectSettingsFile.Load(Application.contentPath, errors), errors);
    }

    /// <summary>The replay's scene, else --scene, else the first scene of the list, else the fallback room.</summary>
    static string FirstSceneName(CommandLine options, RunCapture capture, ProjectSettings? settings = null)
    {
        if (capture.Replay != null) return capture.Replay.Scene;
        if (options.Scene != null) return options.Scene;
        var list = (settings ?? ProjectSettings.Current).scenes;
        bool menuExists = list.Count > 0 && File.Exists(Path.Combine(Application.contentPath, list[0].path));
        return menuExists ? list[0].name : FallbackScene;
    }

    /// <summary>Loads the first scene; false when it could not be loaded.</summary>
    static bool LoadFirstScene(string name, out string loaded)
    {
        loaded = name;
        SceneManager.LoadScene(name);
        var result = SceneManager.lastLoad;
        if (result == null || result.Failed || result.Scene == null)
        {
            Console.Error.WriteLine($"Umbrix: cannot load the scene '{name}'" + (result?.HasErrors == true ? ":" + Environment.NewLine + result : ""));
            return false;
        }
        return true;
    }

    static int Validate()
    {
        var report = SceneValidator.Validate(Application.contentPath);
        foreach (var w in report.Warnings) Console.WriteLine($"note: {w}");
        foreach (var e in report.Errors) Console.Error.WriteLine(e);
        Console.WriteLine($"checked {report.ScenesChecked} scenes and {report.PrefabsChecked} prefabs: {report.Errors.Count} faults");
        return report.Errors.Count == 0 ? 0 : 1;
    }
}
