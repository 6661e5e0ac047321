namespace Umbrix.Engine;

/// <summary>
/// The runtime: loaded scenes, the lifecycle of components, deferred destruction and the frame.
/// Everything here runs on the main thread.
///
/// The frame, in order (each phase's systems are in <see cref="BuildSystems"/>):
/// input → pending Starts → fixed steps (0 or more of 0.02 s: FixedUpdate, the physics step with
/// its trigger and collision calls, fixed-update routines) → pending Starts → Update → routines →
/// agents, animation, UI tweens → LateUpdate → sound placement, UI layout → drawing (cameras,
/// post effects, canvases, the GUI pass) → end-of-frame routines → scene switches → deferred
/// destruction. Frame time is clamped to <see cref="Time.maximumDeltaTime"/>.
/// </summary>
public static class Runtime
{
    static readonly List<Scene> loaded = [];
    static Scene? active;
    static Scene? persistent;
    static readonly List<Behaviour> ticked = [];
    static readonly List<Behaviour> pendingStart = [];
    static readonly List<(EngineObject obj, float at)> destroyQueue = [];
    static int suspendDepth;
    static float fixedAccumulator;
    static FrameStage stage;

    /// <summary>Where the runtime is in the frame; <see cref="FrameStage.Idle"/> between frames.</summary>
    public static FrameStage Stage => stage;

    /// <summary>True while <see cref="Frame"/> runs; work that must not happen mid-frame (a scene switch) waits for its end.</summary>
    public static bool InFrame => stage != FrameStage.Idle;

    /// <summary>True when a window with a graphics context exists; GPU work is skipped otherwise.</summary>
    public static bool HasGraphics { get; internal set; }

    /// <summary>The window around the drawing phase (set by the window host), or null headless.</summary>
    public static IFrameSurface? Surface { get; set; }

    // ---- the systems of each phase ----

    /// <summary>The engine's systems, phase by phase, each list in the order its systems run.</summary>
    internal sealed class SystemTable
    {
        public required EngineSystem[] input, fixedStep, update, lateUpdate, drawing, endOfFrame;
        /// <summary>Every system once, in the order of first appearance: resets and scene unloads go to these.</summary>
        public required EngineSystem[] all;
    }

    static SystemTable? systems;

    /// <summary>The table, built the first time anything needs it (a frame, a reset, the settings).</summary>
    internal static SystemTable Systems => systems ??= BuildSystems();

    /// <summary>Puts the engine's systems in place; every host and the test harness start here, and it is idempotent.</summary>
    public static void Install() => _ = Systems;

    static SystemTable BuildSystems()
    {
        var input = InputSystem.Instance;
        var ui = UISystem.Instance;
        var scenes = SceneManagerSystem.Instance;
        var physics = PhysicsWorld.Instance;
        var navigation = NavigationSystem.Instance;
        var animation = AnimationSystem.Instance;
        var audio = AudioSystem.Instance;
        var render = RenderSystem.Instance;
        QualitySettings.Hook();
        return new SystemTable
        {
            //          the systems of the phase, in the order they run
            input =      [input /* poll keys and mouse */, ui /* layout, pointer and key events */, scenes /* background loads */],
            fixedStep =  [physics /* bodies to transforms, step, back, trigger and collision calls */],
            update =     [navigation /* agents */, animation /* timelines, animators, clips */, ui /* tweens, tints */],
            lateUpdate = [audio /* listener and voices */, ui /* layout of final transforms */],
            drawing =    [render /* shadow map, cameras, post effects */, ui /* canvases, GUI pass, touch controls */],
            endOfFrame = [scenes /* scene switches */],
            all =        [input, physics, navigation, render, animation, audio, ui, scenes],
        };
    }

    public static IReadOnlyList<Scene> LoadedScenes => loaded;

    public static Scene ActiveScene
    {
        get
        {
            if (active == null)
            {
                active = new Scene("Untitled", "", -1);
                loaded.Add(active);
            }
            return active;
        }
    }

    internal static Scene ActiveSceneForNewObjects => ActiveScene;

    public static Scene PersistentScene
    {
        get
        {
            if (persistent == null)
            {
                persistent = new Scene("DontDestroyOnLoad", "", -1);
                loaded.Add(persistent);
            }
            return persistent;
        }
    }

    // ---- scenes (used by the scene manager) ----

    /// <summary>The scene of DontDestroyOnLoad objects if one was made (without making it).</summary>
    internal static Scene? PersistentSceneIfAny => persistent;

    public static Scene CreateScene(string name, string path = "", int buildIndex = -1)
    {
        var s = new Scene(name, path, buildIndex);
        loaded.Add(s);
        return s;
    }

    public static void SetActiveScene(Scene scene)
    {
        if (!loaded.Contains(scene)) loaded.Add(scene);
        active = scene;
    }

    /// <summary>Destroys every object of the scene at once (with their OnDisable/OnDestroy) and forgets it.</summary>
    public static void UnloadScene(Scene scene)
    {
        for (int i = scene.roots.Count - 1; i >= 0; i--) DestroyNow(scene.roots[i]);
        scene.roots.Clear();
        scene.isLoaded = false;
        loaded.Remove(scene);
        if (active == scene) active = null;
        if (persistent == scene) persistent = null;
        var all = Systems.all;
        for (int i = 0; i < all.Length; i++) all[i].SceneUnloaded(scene);
        var added = EngineSystems.Added;
        for (int i = 0; i < added.Count; i++) added[i].SceneUnloaded(scene);
    }

    internal static void MarkPersistent(EngineObject obj)
    {
        GameObject? go = obj as GameObject ?? (obj as Component)?.gameObject;
        if (go == null) return;
        var root = go.transform.root.gameObject;
        var from = root.scene;
        if (from == PersistentScene) return;
        from.RemoveRoot(root);
        root.sceneRef = PersistentScene;
        PersistentScene.AddRoot(root);
    }

    // ---- loading in a batch ----

    /// <summary>
    /// While suspended, new objects and components get no Awake or OnEnable; <see cref="Resume"/>
    /// then wakes every active object under the given roots in tree order. Loading a scene and
    /// Instantiate use this, so that every field is bound before any Awake runs.
    /// </summary>
    public static void Suspend() => suspendDepth++;

    public static void Resume(IReadOnlyList<GameObject> roots)
    {
        if (suspendDepth > 0) suspendDepth--;
        if (suspendDepth > 0) return;
        for (int i = 0; i < roots.Count; i++) WakeTree(roots[i]);
    }

    static void WakeTree(GameObject go)
    {
        if (go.isDestroyed) return;
        // The whole subtree gets its activity worked out, inactive parts too, so that a later
        // SetActive(true) sees the true change and wakes them.
        go.activeInHierarchyCache = ComputeActive(go);
        if (go.activeInHierarchyCache) ActivateComponents(go);
        for (int i = 0; i < go.transform.childCount; i++) WakeTree(go.transform.GetChild(i).gameObject);
    }

    // ---- lifecycle ----

    internal static void OnComponentAdded(Component c)
    {
        if (suspendDepth > 0 || c is not Behaviour b) return;
        if (!c.owner.activeInHierarchy) return;
        CallAwake(b);
        if (b.enabled && b.state == Behaviour.State.Awake && !b.isDestroyed) CallEnable(b);
    }

    internal static void OnEnabledChanged(Behaviour b)
    {
        if (b.isDestroyed || b.state != Behaviour.State.Awake || !b.owner.activeInHierarchy) return;
        if (b.enabled) CallEnable(b);
        else CallDisable(b);
    }

    static bool ComputeActive(GameObject go)
    {
        if (!go.activeSelfFlag || go.isDestroyed) return false;
        var p = go.transform.parent;
        return p == null || p.gameObject.activeInHierarchyCache;
    }

    /// <summary>Recomputes the activity of an object and its subtree and runs the matching calls.</summary>
    internal static void RefreshActivation(GameObject go)
    {
        bool now = ComputeActive(go);
        if (now == go.activeInHierarchyCache && !now) return;
        bool was = go.activeInHierarchyCache;
        go.activeInHierarchyCache = now;
        if (suspendDepth == 0 && was != now)
        {
            if (now) ActivateComponents(go);
            else DeactivateComponents(go);
        }
        for (int i = 0; i < go.transform.childCount; i++) RefreshActivation(go.transform.GetChild(i).gameObject);
    }

    static void ActivateComponents(GameObject go)
    {
        var list = go.components;
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i] is not Behaviour b || b.isDestroyed) continue;
            CallAwake(b);
            if (!go.activeInHierarchyCache) return; // Awake deactivated its own object
            if (b.enabled && !b.isDestroyed) CallEnable(b);
        }
    }

    static void DeactivateComponents(GameObject go)
    {
        var list = go.components;
        for (int i = 0; i < list.Count; i++)
            if (list[i] is Behaviour b) CallDisable(b);
        Coroutines.StopAllOn(go);
    }

    static void CallAwake(Behaviour b)
    {
        if (b.state != Behaviour.State.Created) return;
        b.state = Behaviour.State.Awake;
        try { b.Awake(); }
        catch (Exception e) { Debug.LogException(e); }
    }

    static void CallEnable(Behaviour b)
    {
        if (b.enabledCalled) return;
        b.enabledCalled = true;
        if (b.hooks.Flags != LifecycleFlags.None && !ticked.Contains(b)) ticked.Add(b);
        if (!b.started && !b.startQueued)
        {
            b.startQueued = true;
            pendingStart.Add(b);
        }
        try { b.OnEnable(); }
        catch (Exception e) { Debug.LogException(e); }
    }

    static void CallDisable(Behaviour b)
    {
        if (!b.enabledCalled) return;
        b.enabledCalled = false;
        try { b.OnDisable(); }
        catch (Exception e) { Debug.LogException(e); }
    }

    static void ProcessStarts()
    {
        for (int i = 0; i < pendingStart.Count; i++)
        {
            var b = pendingStart[i];
            b.startQueued = false;
            if (b.isDestroyed || b.started || !b.enabledCalled) continue;
            b.started = true;
            try { b.Start(); }
            catch (Exception e) { Debug.LogException(e); }
        }
        pendingStart.Clear();
    }

    // ---- destruction ----

    internal static void QueueDestroy(EngineObject? obj, float delay)
    {
        if (obj is null || obj.isDestroyed) return;
        if (obj is Transform)
        {
            Debug.LogError("Destroying a Transform is not allowed; destroy its object.");
            return;
        }
        if (delay <= 0f)
        {
            if (obj.destroyQueued) return;
            obj.destroyQueued = true;
        }
        destroyQueue.Add((obj, Time.time + MathF.Max(0f, delay)));
    }

    static void ProcessDestroys()
    {
        float now = Time.time;
        for (int i = 0; i < destroyQueue.Count; i++)
        {
            var (obj, at) = destroyQueue[i];
            if (at > now) continue;
            destroyQueue.RemoveAt(i--);
            DestroyNow(obj);
        }
    }

    internal static void DestroyNow(EngineObject? obj)
    {
        switch (obj)
        {
            case null: return;
            case GameObject go: DestroyTree(go); break;
            case Transform: Debug.LogError("Destroying a Transform is not allowed; destroy its object."); break;
            case Component c: DestroyComponent(c); break;
        }
    }

    static void DestroyComponent(Component c)
    {
        if (c.isDestroyed) return;
        if (c is Behaviour b)
        {
            CallDisable(b);
            if (b.state == Behaviour.State.Awake)
            {
                try { b.OnDestroy(); }
                catch (Exception e) { Debug.LogException(e); }
            }
            b.state = Behaviour.State.Destroyed;
            if (b is MonoBehaviour mb) Coroutines.StopAll(mb);
        }
        c.isDestroyed = true;
        c.owner.components.Remove(c);
    }

    static void DestroyTree(GameObject go)
    {
        if (go.isDestroyed) return;
        var t = go.transform;
        for (int i = t.childCount - 1; i >= 0; i--) DestroyTree(t.GetChild(i).gameObject);
        if (go.activeInHierarchyCache) DeactivateComponents(go);
        go.activeInHierarchyCache = false;
        var list = go.components;
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i] is Behaviour b && b.state == Behaviour.State.Awake)
            {
                b.state = Behaviour.State.Destroyed;
                try { b.OnDestroy(); }
                catch (Exception e) { Debug.LogException(e); }
            }
        }
        Coroutines.StopAllOn(go);
        for (int i = 0; i < list.Count; i++) list[i].isDestroyed = true;
        if (t.parent != null) t.parent.children.Remove(t);
        else go.scene.RemoveRoot(go);
        go.isDestroyed = true;
    }

    // ---- the frame ----

    /// <summary>Runs one frame of <paramref name="deltaTime"/> seconds (clamped).</summary>
    public static void Frame(float deltaTime)
    {
        var table = Systems;
        if (stage != FrameStage.Idle)
            throw new InvalidOperationException($"A frame cannot start inside another frame (the runtime is in its {stage} stage).");
        try
        {
            Time.BeginFrame(deltaTime);
            stage = FrameStage.Input;
            RunSystems(table.input, FrameStage.Input);

            ProcessStarts();
            if (Time.timeScale > 0f)
            {
                fixedAccumulator += Time.deltaTime;
                float step = Time.fixedDeltaTime;
                while (fixedAccumulator >= step - 1e-6f)
                {
                    fixedAccumulator -= step;
                    FixedStep(table, step);
                }
            }

            stage = FrameStage.Update;
            ProcessStarts();
            Tick(LifecycleFlags.Update);
            Coroutines.Resume(Coroutine.Wait.NextFrame);
            RunSystems(table.update, FrameStage.Update);

            stage = FrameStage.LateUpdate;
            Tick(LifecycleFlags.LateUpdate);
            RunSystems(table.lateUpdate, FrameStage.LateUpdate);

            stage = FrameStage.Drawing;
            Surface?.BeginDrawing();
            RunSystems(table.drawing, FrameStage.Drawing);
            Surface?.EndDrawing();

            stage = FrameStage.EndOfFrame;
            Coroutines.Resume(Coroutine.Wait.EndOfFrame);
            RunSystems(table.endOfFrame, FrameStage.EndOfFrame);
            ProcessDestroys();
            CompactTicked();
        }
        finally
        {
            stage = FrameStage.Idle;
        }
    }

    static void FixedStep(SystemTable table, float step)
    {
        stage = FrameStage.FixedStep;
        Time.EnterFixedStep();
        try
        {
            ProcessStarts();
            Tick(LifecycleFlags.FixedUpdate);
            fixedStepLength = step;
            RunSystems(table.fixedStep, FrameStage.FixedStep);
        }
        finally
        {
            Time.ExitFixedStep();
        }
        Coroutines.Resume(Coroutine.Wait.FixedUpdate);
    }

    static float fixedStepLength;

    /// <summary>
    /// Runs one phase's hook on its systems from the table, then on the systems added from
    /// outside (tests, benchmarks). Drawing ends with the added ones, so a capture sees the
    /// whole frame before the window shows it.
    /// </summary>
    static void RunSystems(EngineSystem[] systems, FrameStage phase)
    {
        for (int i = 0; i < systems.Length; i++) RunHook(systems[i], phase);
        var added = EngineSystems.Added;
        for (int i = 0; i < added.Count; i++) RunHook(added[i], phase);
    }

    static void RunHook(EngineSystem s, FrameStage phase)
    {
        switch (phase)
        {
            case FrameStage.Input: s.FrameStart(); break;
            case FrameStage.FixedStep: s.FixedStep(fixedStepLength); break;
            case FrameStage.Update: s.AfterUpdate(); break;
            case FrameStage.LateUpdate: s.AfterLateUpdate(); break;
            case FrameStage.Drawing: s.Render(); break;
            case FrameStage.EndOfFrame: s.EndOfFrame(); break;
        }
    }

    /// <summary>
    /// Calls one per-frame hook (Update, LateUpdate, FixedUpdate, OnGUI) on every started,
    /// enabled behaviour that overrides it, in the order they were enabled. Behaviours enabled
    /// during the walk wait for the next one; a hook that throws is logged and the walk goes on.
    /// </summary>
    static void Tick(LifecycleFlags hook)
    {
        int count = ticked.Count;
        for (int i = 0; i < count; i++)
        {
            var b = ticked[i];
            if (!b.enabledCalled || !b.started || !b.hooks.Has(hook) || b.isDestroyed) continue;
            try
            {
                switch (hook)
                {
                    case LifecycleFlags.Update: b.Update(); break;
                    case LifecycleFlags.LateUpdate: b.LateUpdate(); break;
                    case LifecycleFlags.FixedUpdate: b.FixedUpdate(); break;
                    case LifecycleFlags.OnGUI: b.OnGUI(); break;
                }
            }
            catch (Exception e) { Debug.LogException(e); }
        }
    }

    /// <summary>Calls OnGUI on every enabled behaviour that has one; the UI system calls this while drawing.</summary>
    public static void InvokeOnGUI()
    {
        // The GUI pass answers clicks (a button that opens a door), so the tree may change in it.
        var was = stage;
        if (was == FrameStage.Drawing) stage = FrameStage.Gui;
        try { Tick(LifecycleFlags.OnGUI); }
        finally { stage = was; }
    }

    /// <summary>
    /// Refuses a change to the object tree (a new object or component, a new parent, activation,
    /// immediate destruction) while cameras and canvases are drawn: the draw lists are being walked
    /// and a change would draw half a frame of the old tree. Destroy, which waits for the end of
    /// the frame, is still allowed.
    /// </summary>
    internal static void RefuseWhileDrawing(string change, string objectName)
    {
        if (stage == FrameStage.Drawing)
            throw new InvalidOperationException($"{change} {objectName} while the frame is being drawn: the object tree cannot change during drawing; do it in Update, LateUpdate or OnGUI.");
    }

    static void CompactTicked()
    {
        int w = 0;
        for (int r = 0; r < ticked.Count; r++)
        {
            var b = ticked[r];
            if (b.isDestroyed || !b.enabledCalled) continue;
            ticked[w++] = b;
        }
        if (w < ticked.Count) ticked.RemoveRange(w, ticked.Count - w);
    }

    /// <summary>Destroys everything and starts a fresh clock; tests call this between cases.</summary>
    public static void Reset()
    {
        for (int i = loaded.Count - 1; i >= 0; i--)
        {
            var s = loaded[i];
            for (int j = s.roots.Count - 1; j >= 0; j--) DestroyNow(s.roots[j]);
        }
        loaded.Clear();
        active = null;
        persistent = null;
        ticked.Clear();
        pendingStart.Clear();
        destroyQueue.Clear();
        suspendDepth = 0;
        fixedAccumulator = 0f;
        Coroutines.Reset();
        Time.Reset();
        Application.ResetQuit();
        var all = Systems.all;
        for (int i = 0; i < all.Length; i++) all[i].Reset();
        var added = EngineSystems.Added;
        for (int i = 0; i < added.Count; i++) added[i].Reset();
    }

    // ---- finding ----

    internal static GameObject? FindByName(string name)
    {
        int slash = name.IndexOf('/');
        string head = slash < 0 ? name : name[..slash];
        foreach (var go in EnumerateRootsFirst())
        {
            if (slash < 0)
            {
                var r = FindInTree(go, head);
                if (r != null) return r;
            }
            else if (go.name == head && go.activeInHierarchy)
            {
                var t = go.transform.Find(name[(slash + 1)..]);
                if (t != null && t.gameObject.activeInHierarchy) return t.gameObject;
            }
        }
        return null;
    }

    static GameObject? FindInTree(GameObject go, string name)
    {
        if (!go.activeInHierarchy) return null;
        if (go.name == name) return go;
        var t = go.transform;
        for (int i = 0; i < t.childCount; i++)
        {
            var r = FindInTree(t.GetChild(i).gameObject, name);
            if (r != null) return r;
        }
        return null;
    }

    static IEnumerable<GameObject> EnumerateRootsFirst()
    {
        // The active scene first, then the others, as game code expects of Find.
        if (active != null)
            for (int i = 0; i < active.roots.Count; i++) yield return active.roots[i];
        for (int s = 0; s < loaded.Count; s++)
        {
            if (loaded[s] == active) continue;
            var roots = loaded[s].roots;
            for (int i = 0; i < roots.Count; i++) yield return roots[i];
        }
    }

    /// <summary>Every object of every loaded scene, depth first, active or not.</summary>
    public static IEnumerable<GameObject> AllObjects()
    {
        var walk = ObjectWalk.Rent();
        try
        {
            while (walk.Next(out var go)) yield return go;
        }
        finally { ObjectWalk.Return(walk); }
    }

    /// <summary>
    /// The depth-first walk over every loaded object, kept and reused: the finds below and a
    /// checkpoint's save walk the whole level a dozen times at once, and a walk that made an
    /// iterator for every object it passed left over half a megabyte behind in the house.
    /// </summary>
    internal sealed class ObjectWalk
    {
        static ObjectWalk? spare;
        readonly List<GameObject> roots = [];
        readonly List<(Transform t, int next)> stack = [];
        int nextRoot;

        /// <summary>A walk from the first root (the kept one, or a new one while that is in use by an outer walk).</summary>
        public static ObjectWalk Rent()
        {
            var w = spare ?? new ObjectWalk();
            spare = null;
            w.roots.Clear();
            w.stack.Clear();
            w.nextRoot = 0;
            // The active scene first, then the others, as game code expects of Find.
            if (active != null) w.roots.AddRange(active.roots);
            for (int s = 0; s < loaded.Count; s++)
                if (loaded[s] != active) w.roots.AddRange(loaded[s].roots);
            return w;
        }

        public static void Return(ObjectWalk w)
        {
            w.roots.Clear();
            w.stack.Clear();
            spare = w;
        }

        /// <summary>The next object: each object before its children, children in order (counted as the walk reaches them).</summary>
        public bool Next(out GameObject go)
        {
            while (stack.Count > 0)
            {
                var (t, next) = stack[^1];
                if (next < t.childCount)
                {
                    stack[^1] = (t, next + 1);
                    var child = t.GetChild(next);
                    stack.Add((child, 0));
                    go = child.gameObject;
                    return true;
                }
                stack.RemoveAt(stack.Count - 1);
            }
            if (nextRoot < roots.Count)
            {
                go = roots[nextRoot++];
                stack.Add((go.transform, 0));
                return true;
            }
            go = null!;
            return false;
        }
    }

    internal static GameObject? FindWithTag(string tag)
    {
        var walk = ObjectWalk.Rent();
        try
        {
            while (walk.Next(out var go))
                if (go.activeInHierarchy && go.CompareTag(tag)) return go;
            return null;
        }
        finally { ObjectWalk.Return(walk); }
    }

    internal static GameObject[] FindAllWithTag(string tag)
    {
        var list = new List<GameObject>();
        var walk = ObjectWalk.Rent();
        try
        {
            while (walk.Next(out var go))
                if (go.activeInHierarchy && go.CompareTag(tag)) list.Add(go);
        }
        finally { ObjectWalk.Return(walk); }
        return list.ToArray();
    }

    internal static T? FindObjectOfType<T>(bool includeInactive) where T : class
    {
        var walk = ObjectWalk.Rent();
        try
        {
            while (walk.Next(out var go))
            {
                if (!includeInactive && !go.activeInHierarchy) continue;
                var c = go.GetComponent<T>();
                if (c != null) return c;
            }
            return null;
        }
        finally { ObjectWalk.Return(walk); }
    }

    internal static T[] FindObjectsOfType<T>(bool includeInactive) where T : class
    {
        var list = new List<T>();
        var walk = ObjectWalk.Rent();
        try
        {
            while (walk.Next(out var go))
            {
                if (!includeInactive && !go.activeInHierarchy) continue;
                var components = go.components;
                for (int i = 0; i < components.Count; i++)
                    if (components[i] is T t && !components[i].isDestroyed) list.Add(t);
            }
        }
        finally { ObjectWalk.Return(walk); }
        return list.ToArray();
    }
}
