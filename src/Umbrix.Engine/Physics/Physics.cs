using System.Numerics;

namespace Umbrix.Engine;

/// <summary>
/// World queries and global physics settings. Casts report the nearest hit on the masked layers
/// (by the hit object's layer); colliders a cast starts inside are not reported. Triggers are hit
/// unless the query or <see cref="queriesHitTriggers"/> says otherwise. Queries see the world as
/// of the last physics step (plus the character capsule's latest move).
/// </summary>
public static class Physics
{
    public const int DefaultRaycastLayers = LayerMask.DefaultRaycastLayers;
    public const int AllLayers = ~0;
    public const int IgnoreRaycastLayer = 1 << 2;

    static readonly List<RaycastHit> hitList = [];
    static readonly List<Collider> colliderList = [];

    /// <summary>Gravity in units per second squared; starts from the project settings.</summary>
    public static Vector3 gravity
    {
        get => PhysicsWorld.Instance.Gravity;
        set => PhysicsWorld.Instance.Gravity = value;
    }

    /// <summary>Whether queries that say <see cref="QueryTriggerInteraction.UseGlobal"/> hit triggers.</summary>
    public static bool queriesHitTriggers
    {
        get => PhysicsQueries.queriesHitTriggers;
        set => PhysicsQueries.queriesHitTriggers = value;
    }

    // ---- rays ----

    public static bool Raycast(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
        => PhysicsQueries.Raycast(origin, direction, maxDistance, layerMask, queryTriggerInteraction, out _);

    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hitInfo, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
        => PhysicsQueries.Raycast(origin, direction, maxDistance, layerMask, queryTriggerInteraction, out hitInfo);

    public static bool Raycast(Ray ray, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
        => PhysicsQueries.Raycast(ray.origin, ray.direction, maxDistance, layerMask, queryTriggerInteraction, out _);

    public static bool Raycast(Ray ray, out RaycastHit hitInfo, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
        => PhysicsQueries.Raycast(ray.origin, ray.direction, maxDistance, layerMask, queryTriggerInteraction, out hitInfo);

    /// <summary>Every hit along the ray, nearest first (one per shape; a mesh may give several).</summary>
    public static RaycastHit[] RaycastAll(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        int n = PhysicsQueries.RaycastAll(origin, direction, maxDistance, layerMask, queryTriggerInteraction, hitList);
        return n == 0 ? [] : hitList.ToArray();
    }

    public static RaycastHit[] RaycastAll(Ray ray, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
        => RaycastAll(ray.origin, ray.direction, maxDistance, layerMask, queryTriggerInteraction);

    /// <summary>As <see cref="RaycastAll(Vector3, Vector3, float, int, QueryTriggerInteraction)"/> into a caller's array; returns how many were written.</summary>
    public static int RaycastNonAlloc(Ray ray, RaycastHit[] results, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        int n = PhysicsQueries.RaycastAll(ray.origin, ray.direction, maxDistance, layerMask, queryTriggerInteraction, hitList);
        n = System.Math.Min(n, results.Length);
        for (int i = 0; i < n; i++) results[i] = hitList[i];
        return n;
    }

    // ---- lines ----

    /// <summary>True when something on the masked layers lies on the segment from start to end.</summary>
    public static bool Linecast(Vector3 start, Vector3 end, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
        => Linecast(start, end, out _, layerMask, queryTriggerInteraction);

    public static bool Linecast(Vector3 start, Vector3 end, out RaycastHit hitInfo, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        Vector3 d = end - start;
        float len = d.Length();
        if (len < 1e-6f)
        {
            hitInfo = default;
            return false;
        }
        return PhysicsQueries.Raycast(start, d / len, len, layerMask, queryTriggerInteraction, out hitInfo);
    }

    // ---- spheres ----

    /// <summary>Sweeps a sphere; the distance is how far its centre travelled to the hit.</summary>
    public static bool SphereCast(Vector3 origin, float radius, Vector3 direction, out RaycastHit hitInfo, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
        => PhysicsQueries.SphereCast(origin, radius, direction, maxDistance, layerMask, queryTriggerInteraction, out hitInfo);

    public static bool SphereCast(Ray ray, float radius, out RaycastHit hitInfo, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
        => PhysicsQueries.SphereCast(ray.origin, radius, ray.direction, maxDistance, layerMask, queryTriggerInteraction, out hitInfo);

    public static bool SphereCast(Ray ray, float radius, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
        => PhysicsQueries.SphereCast(ray.origin, radius, ray.direction, maxDistance, layerMask, queryTriggerInteraction, out _);

    /// <summary>The colliders touching or inside the sphere (each once, in a stable order).</summary>
    public static Collider[] OverlapSphere(Vector3 position, float radius, int layerMask = AllLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        int n = PhysicsQueries.OverlapSphere(position, radius, layerMask, queryTriggerInteraction, colliderList);
        return n == 0 ? [] : colliderList.ToArray();
    }

    public static int OverlapSphereNonAlloc(Vector3 position, float radius, Collider[] results, int layerMask = AllLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        int n = PhysicsQueries.OverlapSphere(position, radius, layerMask, queryTriggerInteraction, colliderList);
        n = System.Math.Min(n, results.Length);
        for (int i = 0; i < n; i++) results[i] = colliderList[i];
        return n;
    }

    public static bool CheckSphere(Vector3 position, float radius, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
        => PhysicsQueries.OverlapSphere(position, radius, layerMask, queryTriggerInteraction, colliderList) > 0;

    // ---- pairs and layers ----

    /// <summary>Two colliders stop (or resume) colliding with each other; casts still see both.</summary>
    public static void IgnoreCollision(Collider collider1, Collider collider2, bool ignore = true)
    {
        if (collider1 is null || collider2 is null) return;
        PhysicsWorld.Instance.SetIgnored(collider1, collider2, ignore);
    }

    public static bool GetIgnoreCollision(Collider collider1, Collider collider2)
        => PhysicsWorld.Instance.IsIgnored(collider1, collider2);

    /// <summary>Objects on the two layers stop (or resume) colliding.</summary>
    public static void IgnoreLayerCollision(int layer1, int layer2, bool ignore = true)
    {
        if (layer1 is < 0 or > 31 || layer2 is < 0 or > 31) return;
        PhysicsWorld.Instance.Filter.SetLayersIgnored(layer1, layer2, ignore);
    }

    public static bool GetIgnoreLayerCollision(int layer1, int layer2) => PhysicsWorld.Instance.LayersIgnored(layer1, layer2);

    /// <summary>Brings every body to its transform and shape fields now, for queries made before the next step.</summary>
    public static void SyncTransforms() => PhysicsWorld.Instance.SyncBodies(Time.fixedDeltaTime, forQuery: true);
}
