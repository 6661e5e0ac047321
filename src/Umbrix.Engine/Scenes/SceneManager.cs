using Stopwatch = System.Diagnostics.Stopwatch;
using YamlDotNet.RepresentationModel;

namespace Umbrix.Engine;

public enum LoadSceneMode { Single, Additive }

/// <summary>
/// Loads scenes by name or build index from the content folder (the scene list of the project
/// settings; a name not in the list is looked for as Scenes/NAME.yaml), synchronously or in the
/// background, and replaces the current scene: every loaded scene is unloaded (its objects get
/// OnDisable and OnDestroy) except the objects kept with DontDestroyOnLoad.
///
/// A synchronous load asked for during a frame happens at the end of that frame (after
/// end-of-frame routines, before deferred destruction), never in the middle of an Update; asked
/// for between frames it happens at once. New objects are built and bound first and woken only
/// when the whole scene is ready, so every Awake sees all fields bound. A scene that cannot be
/// loaded (unknown name or index, missing or broken file) is reported in the log (Debug.LogError),
/// never thrown: the main menu (build index 0) is loaded instead, unless the menu itself failed or
/// there is none, in which case the current scene stays. Loads from text never fall back.
/// </summary>
public static class SceneManager
{
    sealed record Source(string Name, string File, int BuildIndex, string? Text, string ContentRoot);

    sealed class Pending(Source source, LoadSceneMode mode, SceneLoadResult result)
    {
        public readonly Source source = source;
        public readonly LoadSceneMode mode = mode;
        public readonly SceneLoadResult result = result;
    }

    sealed class AsyncLoad(Source? source, LoadSceneMode mode, AsyncOperation op)
    {
        public readonly Source? source = source;
        public readonly LoadSceneMode mode = mode;
        public readonly AsyncOperation op = op;
        public Task<YamlNode?>? reading;
        public List<SceneError>? readErrors;
        public SceneBuild? build;
        public int stage; // 0 reading, 1 building, 2 binding, 3 waiting for activation
        public readonly long order = nextOrder++;
    }

    static readonly List<Pending> pending = [];
    static readonly List<AsyncLoad> loads = [];

    /// <summary>Whether a scene is being loaded in the background (the frame benchmark tells those frames apart).</summary>
    internal static bool LoadingInBackground => loads.Count > 0;
    static long nextOrder;
    static bool switching;

    /// <summary>Raised after a scene has been loaded and woken.</summary>
    public static event Action<Scene, LoadSceneMode>? sceneLoaded;
    /// <summary>Raised after a scene has been unloaded (its objects are destroyed).</summary>
    public static event Action<Scene>? sceneUnloaded;
    /// <summary>Raised when the active scene changes: (previous, new).</summary>
    public static event Action<Scene, Scene>? activeSceneChanged;

    /// <summary>The outcome of the most recent load (synchronous or not); tests and --validate read it.</summary>
    public static SceneLoadResult? lastLoad { get; private set; }

    /// <summary>For tests: at most this many build steps per frame in background loads (0 = by time budget).</summary>
    internal static int StepsPerFrameLimit { get; set; }

    /// <summary>Set by the test harness: a background read is waited for instead of taking real time across frames.</summary>
    internal static bool WaitForReads { get; set; }

    static SceneManager()
    {
        Prefabs.EnsureAssetProvider();
    }

    /// <summary>Puts the engine's systems (the scene manager's frame hooks among them) in place; the hosts and the harness call it.</summary>
    public static void Initialize() => Runtime.Install();

    // ---- queries ----

    public static Scene GetActiveScene() => Runtime.ActiveScene;

    /// <summary>Loaded scenes, not counting the one that holds DontDestroyOnLoad objects.</summary>
    public static int sceneCount
    {
        get
        {
            int n = 0;
            foreach (var s in Runtime.LoadedScenes) if (!ReferenceEquals(s, Runtime.PersistentSceneIfAny)) n++;
            return n;
        }
    }

    public static int sceneCountInBuildSettings => ProjectSettings.Current.scenes.Count;

    public static Scene GetSceneAt(int index)
    {
        int n = 0;
        foreach (var s in Runtime.LoadedScenes)
        {
            if (ReferenceEquals(s, Runtime.PersistentSceneIfAny)) continue;
            if (n++ == index) return s;
        }
        throw new ArgumentOutOfRangeException(nameof(index));
    }

    public static Scene GetSceneByName(string name)
    {
        foreach (var s in Runtime.LoadedScenes) if (s.name == name) return s;
        return Scene.None;
    }

    public static Scene GetSceneByBuildIndex(int buildIndex)
    {
        foreach (var s in Runtime.LoadedScenes) if (s.buildIndex == buildIndex && buildIndex >= 0) return s;
        return Scene.None;
    }

    public static bool SetActiveScene(Scene scene)
    {
        if (!scene.isLoaded || !scene.IsValid()) return false;
        var old = Runtime.ActiveScene;
        Runtime.SetActiveScene(scene);
        if (old != scene) activeSceneChanged?.Invoke(old, scene);
        return true;
    }

    /// <summary>The build index of a scene name in the scene list, or -1.</summary>
    public static int GetBuildIndexByName(string name) => IndexOf(ProjectSettings.Current.scenes, name);

    static int IndexOf(List<SceneEntry> list, string name)
    {
        for (int i = 0; i < list.Count; i++) if (list[i].name == name) return i;
        return -1;
    }

    // ---- loading ----

    public static void LoadScene(string name, LoadSceneMode mode = LoadSceneMode.Single)
    {
        var result = new SceneLoadResult();
        var source = Resolve(name, -1, result);
        if (source == null) { Unresolved(name, -1, result); return; }
        Request(source, mode, result);
    }

    public static void LoadScene(int buildIndex, LoadSceneMode mode = LoadSceneMode.Single)
    {
        var result = new SceneLoadResult();
        var source = Resolve(null, buildIndex, result);
        if (source == null) { Unresolved(null, buildIndex, result); return; }
        Request(source, mode, result);
    }

    /// <summary>
    /// Loads a scene from YAML text (fixtures in tests, generated levels). Between frames it
    /// happens at once and the returned result is complete; during a frame it waits for the end of
    /// the frame like <see cref="LoadScene(string, LoadSceneMode)"/> and the result fills in then.
    /// Prefabs are looked up in <paramref name="contentRoot"/> (default: the content folder).
    /// </summary>
    public static SceneLoadResult LoadSceneFromText(string yaml, string name = "Test", LoadSceneMode mode = LoadSceneMode.Single, string? contentRoot = null)
    {
        var result = new SceneLoadResult();
        Request(new Source(name, $"<scene {name}>", -1, yaml, contentRoot ?? Application.contentPath), mode, result);
        return result;
    }

    public static AsyncOperation LoadSceneAsync(string name, LoadSceneMode mode = LoadSceneMode.Single)
        => StartAsync(name, -1, mode);

    public static AsyncOperation LoadSceneAsync(int buildIndex, LoadSceneMode mode = LoadSceneMode.Single)
        => StartAsync(null, buildIndex, mode);

    static AsyncOperation StartAsync(string? name, int buildIndex, LoadSceneMode mode)
    {
        var op = new AsyncOperation();
        var source = Resolve(name, buildIndex, op.Result);
        var load = new AsyncLoad(source, mode, op);
        lastLoad = op.Result;
        if (source == null)
        {
            Unresolved(name, buildIndex, op.Result);
            op.Finish();
            return op;
        }
        // A scene built ahead is for the next load from the file alone.
        SceneBuildAhead.Discard();
        load.readErrors = [];
        var errors = load.readErrors;
        // Reading and parsing touch no game state, so they run on a worker thread.
        load.reading = Task.Run(() => ReadAndParse(source, errors));
        loads.Add(load);
        return op;
    }

    /// <summary>
    /// Starts reading the scene <paramref name="name"/> (and the prefabs it places) on a worker
    /// thread, for a load that follows soon; the program does it while its window opens. An
    /// unknown name does nothing here: the load reports it.
    /// </summary>
    internal static void Prefetch(string name) => Prefetch(name, ProjectSettings.Current);

    /// <summary>
    /// <see cref="Prefetch(string)"/> by the scene list of <paramref name="settings"/>, which
    /// need not be applied yet: start-up reads the first scene while the settings are applied.
    /// </summary>
    internal static void Prefetch(string name, ProjectSettings settings)
    {
        var source = Resolve(name, -1, new SceneLoadResult(), settings.scenes);
        if (source != null) ScenePrefetch.Start(source.ContentRoot, source.File, errors => ReadAndParse(source, errors));
    }

    /// <summary>
    /// Builds the scene <paramref name="name"/> (its objects made and bound, none woken) on a
    /// worker thread, for the load that follows; the program does it while its window opens,
    /// when the main thread waits on the driver (see <see cref="SceneBuildAhead"/>). An unknown
    /// name does nothing here: the load reports it.
    /// </summary>
    internal static void BuildAhead(string name)
    {
        var source = Resolve(name, -1, new SceneLoadResult());
        if (source == null)
        {
            FirstFrameWarmUp.Finish();
            return;
        }
        FirstFrameWarmUp.Begin();
        SceneBuildAhead.Start(source.ContentRoot, source.File, errors =>
        {
            // The program reads the first scene ahead while it applies the settings.
            if (!ScenePrefetch.TryTake(source.ContentRoot, source.File, errors, out var parsed))
                parsed = ReadAndParse(source, errors);
            var build = BuildAll(source, parsed, errors);
            if (build != null) FirstFrameWarmUp.Run(build.Roots);
            else FirstFrameWarmUp.Finish();
            return build;
        });
    }

    /// <summary>Makes and binds every object of the parsed scene, waking none; null when the scene cannot begin.</summary>
    static SceneBuild? BuildAll(Source source, YamlNode? root, List<SceneError> errors)
    {
        var build = new SceneBuild(source.ContentRoot, errors, dryRun: false);
        if (!build.BeginScene(root, source.File)) return null;
        Runtime.Suspend();
        try
        {
            build.BuildAllRoots();
            build.BindAll();
        }
        finally
        {
            Runtime.Resume([]);
        }
        return build;
    }

    static Source? Resolve(string? name, int buildIndex, SceneLoadResult result, List<SceneEntry>? sceneList = null)
    {
        string root = Application.contentPath;
        var list = sceneList ?? ProjectSettings.Current.scenes;
        if (name == null)
        {
            if (buildIndex < 0 || buildIndex >= list.Count)
            {
                result.Errors.Add(new SceneError("<scene list>", 0, 0, $"no scene with build index {buildIndex} (the scene list has {list.Count})"));
                result.Failed = true;
                return null;
            }
            var e = list[buildIndex];
            return new Source(e.name, e.path, buildIndex, null, root);
        }
        int index = IndexOf(list, name);
        if (index >= 0) return new Source(name, list[index].path, index, null, root);
        string guess = $"Scenes/{name}.yaml";
        if (!name.Contains("..") && File.Exists(Path.Combine(root, guess))) return new Source(name, guess, -1, null, root);
        result.Errors.Add(new SceneError("<scene list>", 0, 0, $"unknown scene {name}: not in the scene list and there is no {guess}"));
        result.Failed = true;
        return null;
    }

    static void Request(Source source, LoadSceneMode mode, SceneLoadResult result)
    {
        lastLoad = result;
        if (Runtime.InFrame || switching)
        {
            pending.Add(new Pending(source, mode, result));
            return;
        }
        LoadNow(source, mode, result);
    }

    static YamlNode? ReadAndParse(Source source, List<SceneError> errors)
    {
        string text;
        if (source.Text != null) text = source.Text;
        else
        {
            string full = Path.Combine(source.ContentRoot, source.File);
            try { text = File.ReadAllText(full); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                errors.Add(new SceneError(source.File, 0, 0, $"cannot read the scene file: {e.Message}"));
                return null;
            }
        }
        return YamlText.Parse(text, new ErrorSink(source.File, errors));
    }

    static void LoadNow(Source source, LoadSceneMode mode, SceneLoadResult result)
    {
        switching = true;
        try
        {
            SceneBuild? build;
            if (source.Text != null || !SceneBuildAhead.TryTake(source.ContentRoot, source.File, result.Errors, out build))
            {
                if (source.Text != null || !ScenePrefetch.TryTake(source.ContentRoot, source.File, result.Errors, out var root))
                    root = ReadAndParse(source, result.Errors);
                build = BuildAll(source, root, result.Errors);
            }
            if (build != null) Activate(build, source, mode, result);
            else Fail(source, result);
        }
        catch (Exception e)
        {
            // A fault in the loader itself: report it and keep the game running.
            result.Errors.Add(new SceneError(source.File, 0, 0, $"loading failed: {e.Message}"));
            result.Failed = true;
            Report(source.Name, result);
        }
        finally
        {
            switching = false;
        }
        RunPendingIfIdle();
    }

    static void Fail(Source source, SceneLoadResult result)
    {
        result.Failed = true;
        Report(source.Name, result);
        if (source.Text == null && source.BuildIndex != 0) ReturnToMenu(source.Name);
    }

    static void Unresolved(string? name, int buildIndex, SceneLoadResult result)
    {
        lastLoad = result;
        string label = name ?? $"#{buildIndex}";
        Report(label, result);
        if (buildIndex != 0 && (name == null || GetBuildIndexByName(name) != 0)) ReturnToMenu(label);
    }

    /// <summary>A level that cannot be loaded sends the player back to the main menu (build index 0), if there is one.</summary>
    static void ReturnToMenu(string failed)
    {
        var list = ProjectSettings.Current.scenes;
        string root = Application.contentPath;
        if (list.Count == 0 || !File.Exists(Path.Combine(root, list[0].path))) return;
        Debug.LogError($"Scene {failed} could not be loaded; returning to {list[0].name}.");
        pending.Add(new Pending(new Source(list[0].name, list[0].path, 0, null, root), LoadSceneMode.Single, new SceneLoadResult()));
        RunPendingIfIdle();
    }

    static void Report(string name, SceneLoadResult result)
    {
        foreach (var e in result.Errors) Debug.LogError($"Scene {name}: {e}");
    }

    /// <summary>Switches to the built scene: unloads the old ones (Single), files the roots into the new scene and wakes them.</summary>
    static void Activate(SceneBuild build, Source source, LoadSceneMode mode, SceneLoadResult result)
    {
        switching = true;
        try
        {
            var previous = Runtime.ActiveScene;
            if (mode == LoadSceneMode.Single) UnloadAllButPersistent();

            var scene = Runtime.CreateScene(source.Name, source.File, source.BuildIndex);
            if (mode == LoadSceneMode.Single) Runtime.SetActiveScene(scene);

            Runtime.Suspend();
            var roots = build.Roots;
            for (int i = 0; i < roots.Count; i++)
            {
                var go = roots[i];
                go.sceneRef = scene;
                scene.AddRoot(go);
                go.activeSelfFlag = build.RootActive[i];
            }
            // Every object of the scene counts as active before the first Awake runs, so an Awake
            // that looks up another object by name (or its components) finds it.
            for (int i = 0; i < roots.Count; i++) Runtime.RefreshActivation(roots[i]);
            result.Scene = scene;
            result.Roots.Clear();
            result.Roots.AddRange(roots);
            Runtime.Resume(roots);

            Report(source.Name, result);
            if (mode == LoadSceneMode.Single && previous != scene) activeSceneChanged?.Invoke(previous, scene);
            try { sceneLoaded?.Invoke(scene, mode); }
            catch (Exception e) { Debug.LogException(e); }
        }
        finally
        {
            switching = false;
        }
    }

    static void UnloadAllButPersistent()
    {
        var scenes = new List<Scene>(Runtime.LoadedScenes);
        var keep = Runtime.PersistentSceneIfAny;
        foreach (var s in scenes)
        {
            if (s == keep) continue;
            Runtime.UnloadScene(s);
            try { sceneUnloaded?.Invoke(s); }
            catch (Exception e) { Debug.LogException(e); }
        }
    }

    static void RunPendingIfIdle()
    {
        if (Runtime.InFrame || switching) return;
        while (pending.Count > 0)
        {
            var p = pending[0];
            pending.RemoveAt(0);
            LoadNow(p.source, p.mode, p.result);
        }
    }

    // ---- frame hooks ----

    /// <summary>Start of a frame: advance the background load within its time budget.</summary>
    internal static void AdvanceLoads()
    {
        if (loads.Count == 0) return;
        var load = loads[0];
        foreach (var l in loads)
            if (l.op.priority > load.op.priority || (l.op.priority == load.op.priority && l.order < load.order)) load = l;
        if (load.stage == 3) return;

        double budgetMs = Application.backgroundLoadingPriority switch
        {
            LoadingPriority.Low => 2,
            LoadingPriority.BelowNormal => 4,
            LoadingPriority.Normal => 10,
            _ => 50,
        };
        var clock = Stopwatch.StartNew();
        int steps = 0;
        bool More() => StepsPerFrameLimit > 0 ? steps++ < StepsPerFrameLimit : clock.Elapsed.TotalMilliseconds < budgetMs;

        var op = load.op;
        if (load.stage == 0)
        {
            // Wait for the reader within this frame's budget; headless runs wait until it is done,
            // so a fixed-step test sees the same frames every time.
            if (!load.reading!.IsCompleted)
                ((IAsyncResult)load.reading).AsyncWaitHandle.WaitOne(WaitForReads ? Timeout.InfiniteTimeSpan : TimeSpan.FromMilliseconds(budgetMs));
            if (!load.reading.IsCompleted) { op.progress = 0.05f; return; }
            var root = load.reading.Status == TaskStatus.RanToCompletion ? load.reading.Result : null;
            if (load.reading.Exception != null) load.readErrors!.Add(new SceneError(load.source!.File, 0, 0, $"reading failed: {load.reading.Exception.InnerException?.Message}"));
            op.Result.Errors.AddRange(load.readErrors!);
            load.build = new SceneBuild(load.source!.ContentRoot, op.Result.Errors, dryRun: false);
            if (!load.build.BeginScene(root, load.source.File))
            {
                loads.Remove(load);
                Fail(load.source, op.Result);
                op.Finish();
                return;
            }
            load.stage = 1;
            op.progress = 0.1f;
            if (StepsPerFrameLimit > 0) return;
        }

        var build = load.build!;
        Runtime.Suspend();
        try
        {
            while (load.stage == 1 && More())
            {
                if (!build.BuildNextRoot()) load.stage = 2;
                op.progress = build.TotalRoots == 0 ? 0.8f : 0.1f + 0.7f * build.BuiltRoots / build.TotalRoots;
            }
            while (load.stage == 2 && More())
            {
                if (!build.BindNext())
                {
                    load.stage = 3;
                    op.progress = 0.9f;
                }
                else op.progress = MathF.Min(0.89f, 0.8f + 0.1f * build.BoundJobs / System.Math.Max(1, build.TotalJobs));
            }
        }
        catch (Exception e)
        {
            op.Result.Errors.Add(new SceneError(load.source!.File, 0, 0, $"loading failed: {e.Message}"));
            build.DestroyAll();
            loads.Remove(load);
            op.Result.Failed = true;
            Report(load.source.Name, op.Result);
            op.Finish();
        }
        finally
        {
            Runtime.Resume([]);
        }
    }

    /// <summary>End of a frame: switch to a background load that is ready and allowed, then run deferred loads.</summary>
    internal static void EndOfFrame()
    {
        for (int i = 0; i < loads.Count; i++)
        {
            var load = loads[i];
            if (load.stage != 3 || !load.op.allowSceneActivation) continue;
            loads.RemoveAt(i);
            Activate(load.build!, load.source!, load.mode, load.op.Result);
            load.op.Finish();
            break; // one scene switch per frame
        }
        while (pending.Count > 0 && !switching)
        {
            var p = pending[0];
            pending.RemoveAt(0);
            LoadNow(p.source, p.mode, p.result);
        }
    }

    internal static void ResetState()
    {
        pending.Clear();
        loads.Clear();
        switching = false;
        lastLoad = null;
        StepsPerFrameLimit = 0;
        ScenePrefetch.Forget();
        SceneBuildAhead.Forget();
    }

    // ---- validation (used by SceneValidator) ----

    /// <summary>Parses and binds a scene without waking anything, then destroys what it built.</summary>
    internal static void DryRun(string text, string file, string contentRoot, List<SceneError> errors)
    {
        var build = new SceneBuild(contentRoot, errors, dryRun: true);
        var root = YamlText.Parse(text, new ErrorSink(file, errors));
        if (!build.BeginScene(root, file)) return;
        Runtime.Suspend();
        try
        {
            build.BuildAllRoots();
            build.BindAll();
        }
        finally
        {
            build.DestroyAll();
            Runtime.Resume([]);
        }
    }
}
