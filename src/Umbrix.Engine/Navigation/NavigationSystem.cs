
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

    public void Add(NavMeshAgent a)
    {
        if (!agents.Contains(a)) agents.Add(a);
    }

    public void Remove(NavMeshAgent a) => agents.Remove(a);

    protected internal override void AfterUpdate()
    {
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
        lookAgainOnUse = false;
        BakeCount = 0;
        BakeWhileLoading = true;
        agents.Clear();
        cache.Clear();
        cacheOrder.Clear();
        settings = new NavMeshBuildSettings();
    }
}
