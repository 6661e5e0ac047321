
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

    NavigationSystem()
    {
        // A level loaded next to others changes the walkable area too; bake again on next use.
        SceneManager.sceneLoaded += (_, _) => Invalidate();
    }

    void Invalidate()
    {
        mesh = null;
        finder = null;
    }

    public NavMeshData Mesh
    {
        get
        {
            if (mesh == null) Bake();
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
        long t0 = System.Diagnostics.Stopwatch.GetTimestamp();
        var sources = NavMeshBaker.Sources(settings);
        long key = NavMeshBaker.Signature(sources, settings);
        if (!cache.TryGetValue(key, out var baked))
        {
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
            mesh = baked;
            finder = null;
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
        agents.Clear();
        cache.Clear();
        cacheOrder.Clear();
        settings = new NavMeshBuildSettings();
    }
}
