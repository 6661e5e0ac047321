
namespace Umbrix.Engine;

/// <summary>Holds the baked walkable area and moves the agents after the frame's updates.</summary>
internal sealed class NavigationSystem : EngineSystem
{
    public static NavigationSystem Instance { get; } = new();

    public NavMeshBuildSettings settings = new();
    NavMeshData? mesh;
    NavMeshPathfinder? finder;
    readonly List<NavMeshAgent> agents = [];
    readonly Dictionary<long, NavMeshData> cache = [];
    readonly Queue<long> cacheOrder = new();

    // Baked while a level was loading: its first use looks once more at the colliders, in case
    // something was built or moved between the load and then (an unchanged level is not baked again).
    bool lookAgainOnUse;

    /// <summary>Off, a level's walkable area waits for its first use instead (the benchmark compares the two).</summary>
    internal bool BakeWhileLoading { get; set; } = true;

    /// <summary>How many times the walkable area was actually baked (an unchanged level reused is not counted).</summary>
    internal int BakeCount { get; private set; }

    /// <summary>Whether a walkable area is baked and current (nothing to do on its next use but the look described above).</summary>
    internal bool HasMesh => mesh != null;

    NavigationSystem()
    {
        SceneManager.sceneLoaded += (_, _) => Loaded();
    }

    void Invalidate()
    {
        mesh = null;
        finder = null;
        lookAgainOnUse = false;
        areaSplice = null;
        areaBase = null;
    }

    /// <summary>
    /// A scene was loaded and woken (its floor plans have built their colliders). The walkable
    /// area changed with it; a level with an agent that may walk bakes it now, in the frame that
    /// switches to the level, while its loading screen is still what the player sees, so neither
    /// the first frame of play nor an enemy waking later stalls on it. Without one it waits for its
    /// first use, as a menu's posed figures never need it.
    /// </summary>
    void Loaded()
    {
        Invalidate();
        if (!BakeWhileLoading || !AnyAgentMayWalk()) return;
        Bake();
        lookAgainOnUse = true;
    }

    /// <summary>An enabled agent anywhere in the loaded scenes, its object active or waiting switched off.</summary>
    static bool AnyAgentMayWalk()
    {
        foreach (var go in Runtime.AllObjects())
        {
            var a = go.GetComponent<NavMeshAgent>();
            if (a != null && !a.isDestroyed && a.enabled) return true;
        }
        return false;
    }

    public NavMeshData Mesh
    {
        get
        {
            if (mesh == null || lookAgainOnUse)
            {
                lookAgainOnUse = false;
                Bake();
            }
            return mesh!;
        }
    }

    public NavMeshPathfinder Finder
    {
        get
        {
            var m = Mesh;
            return finder ??= new NavMeshPathfinder(m);
        }
    }

    public float Bake()
    {
        lookAgainOnUse = false;
        long t0 = System.Diagnostics.Stopwatch.GetTimestamp();
        var sources = NavMeshBaker.Sources(settings);
        long key = NavMeshBaker.Signature(sources, settings);
        if (!cache.TryGetValue(key, out var baked))
        {
            BakeCount++;
            try { baked = NavMeshBaker.Bake(sources, settings); }
            catch (Exception e)
            {
                Debug.LogError($"The walkable area could not be baked ({e.Message}); agents stay where they are.");
                baked = NavMeshBaker.Bake([], settings);
            }
            cache[key] = baked;
            cacheOrder.Enqueue(key);
            while (cacheOrder.Count > 4) cache.Remove(cacheOrder.Dequeue());
        }
        if (!ReferenceEquals(baked, mesh))
        {
            // The finder's node arrays are made with the bake (behind the loading panel), not in
            // the frame of the first search.
            mesh = baked;
            finder = new NavMeshPathfinder(baked);
        }
        return (float)System.Diagnostics.Stopwatch.GetElapsedTime(t0).TotalSeconds;
    }

    // An area baked again round a change: its part is baked in the frame it is asked for, the
    // splice into the whole runs on a worker and is put in force a fixed number of frames later
    // (waiting for it then if need be), so a replay finds the enemies on the same paths every time.
    const int AreaFrames = 3;
    Task<(NavMeshData mesh, NavMeshPathfinder finder)>? areaSplice;
    NavMeshData? areaBase;
    int areaDue;
    Bounds areaChanged;

    /// <summary>
    /// Bakes again only around <paramref name="changed"/> (world bounds): the part now, its splice
    /// into the baked area on a worker, in force three frames later; the agents' next paths use it.
    /// Nothing baked yet: the first use bakes it all. Returns the time the main thread spent in seconds.
    /// </summary>
    public float UpdateArea(Bounds changed)
    {
        if (mesh == null) return 0f;
        long t0 = System.Diagnostics.Stopwatch.GetTimestamp();
        FinishArea();
        try
        {
            var splice = NavMeshRegionBake.Prepare(mesh, changed);
            areaBase = mesh;
            areaChanged = changed;
            areaDue = Time.frameCount + AreaFrames;
            // The finder's node arrays for the spliced area are made on the worker too.
            areaSplice = Task.Run(() =>
            {
                var spliced = splice();
                return (spliced, new NavMeshPathfinder(spliced));
            });
        }
        catch (Exception e)
        {
            AreaFailed(changed, e);
        }
        return (float)System.Diagnostics.Stopwatch.GetElapsedTime(t0).TotalSeconds;
    }

    /// <summary>Puts a pending area update in force now (waiting for its worker), unless the whole
    /// area was baked again meanwhile.</summary>
    internal void FinishArea()
    {
        var job = areaSplice;
        if (job == null) return;
        areaSplice = null;
        (NavMeshData mesh, NavMeshPathfinder finder) result;
        try { result = job.GetAwaiter().GetResult(); }
        catch (Exception e) { AreaFailed(areaChanged, e); return; }
        if (!ReferenceEquals(areaBase, mesh)) return;
        mesh = result.mesh;
        finder = result.finder;
        areaBase = null;
    }

    static void AreaFailed(Bounds changed, Exception e)
        => Debug.LogError($"The walkable area round {changed.center} could not be baked again ({e.Message}); it stays as it was.");

    public void Add(NavMeshAgent a)
    {
        if (!agents.Contains(a)) agents.Add(a);
    }

    public void Remove(NavMeshAgent a) => agents.Remove(a);

    protected internal override void AfterUpdate()
    {
        if (areaSplice != null && Time.frameCount >= areaDue) FinishArea();
        float dt = Time.deltaTime;
        for (int i = 0; i < agents.Count; i++)
        {
            var a = agents[i];
            if (a.isDestroyed || !a.isActiveAndEnabled) continue;
            try { a.Tick(dt); }
            catch (Exception e) { Debug.LogException(e); }
        }
    }

    protected internal override void SceneUnloaded(Scene scene) => Invalidate();

    protected internal override void Reset()
    {
        mesh = null;
        finder = null;
        areaSplice = null;
        areaBase = null;
        lookAgainOnUse = false;
        BakeCount = 0;
        BakeWhileLoading = true;
        agents.Clear();
        cache.Clear();
        cacheOrder.Clear();
        settings = new NavMeshBuildSettings();
    }
}
