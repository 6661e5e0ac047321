using System.Numerics;

namespace Umbrix.Engine;

/// <summary>
/// The walkable area of the loaded scenes, baked from their static colliders. A scene holding an
/// agent that may walk bakes it as it loads (behind the loading screen); otherwise it is baked on
/// first use, or by <see cref="Bake"/> after something is built. Loading or unloading a scene bakes
/// it again; a bake of an unchanged level is reused.
/// </summary>
public static class NavMesh
{
    public const int AllAreas = -1;

    /// <summary>The agent the area is baked for; change it before the bake.</summary>
    public static NavMeshBuildSettings settings { get => NavigationSystem.Instance.settings; set => NavigationSystem.Instance.settings = value ?? new(); }

    /// <summary>Bakes now from the static colliders of the loaded scenes; returns the time it took in seconds.</summary>
    public static float Bake() => NavigationSystem.Instance.Bake();

    /// <summary>Bakes again only the walkable area around <paramref name="changed"/> (world bounds),
    /// after a collider there moved; returns the time it took in seconds.</summary>
    public static float UpdateArea(Bounds changed) => NavigationSystem.Instance.UpdateArea(changed);

    /// <summary>The nearest point of the walkable area within <paramref name="maxDistance"/>.</summary>
    public static bool SamplePosition(Vector3 sourcePosition, out NavMeshHit hit, float maxDistance, int areaMask)
    {
        hit = default;
        var mesh = NavigationSystem.Instance.Mesh;
        int n = mesh.Nearest(sourcePosition, maxDistance);
        if (n < 0) return false;
        var p = mesh.Position(n);
        hit = new NavMeshHit { position = p, normal = Vector3.UnitY, distance = Vector3.Distance(p, sourcePosition), mask = 1, hit = true };
        return true;
    }

    /// <summary>A path between two points; false when there is none at all (a partial one counts).</summary>
    public static bool CalculatePath(Vector3 sourcePosition, Vector3 targetPosition, int areaMask, NavMeshPath path)
    {
        ArgumentNullException.ThrowIfNull(path);
        return NavigationSystem.Instance.Finder.Find(sourcePosition, targetPosition, path);
    }

    /// <summary>Whether the straight line between two points stays on the walkable area (false: it is blocked).</summary>
    public static bool Raycast(Vector3 sourcePosition, Vector3 targetPosition, out NavMeshHit hit, int areaMask)
    {
        hit = default;
        bool clear = NavigationSystem.Instance.Finder.Walkable(sourcePosition, targetPosition);
        hit.hit = !clear;
        hit.position = clear ? targetPosition : sourcePosition;
        return !clear;
    }
}
