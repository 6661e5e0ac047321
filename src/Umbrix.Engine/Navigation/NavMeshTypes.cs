using System.Numerics;

namespace Umbrix.Engine;

public enum NavMeshPathStatus
{
    /// <summary>The path reaches the destination.</summary>
    PathComplete = 0,
    /// <summary>The destination cannot be reached; the path ends at the nearest reachable point.</summary>
    PathPartial = 1,
    /// <summary>No path (no walkable area under the start).</summary>
    PathInvalid = 2,
}

/// <summary>A path as a polyline of corners on the walkable surface.</summary>
public sealed class NavMeshPath
{
    internal readonly List<Vector3> cornerList = [];

    public NavMeshPathStatus status { get; internal set; } = NavMeshPathStatus.PathInvalid;

    public Vector3[] corners => [.. cornerList];

    /// <summary>Copies the corners into a caller's array; returns how many were written.</summary>
    public int GetCornersNonAlloc(Vector3[] results)
    {
        int n = System.Math.Min(results.Length, cornerList.Count);
        for (int i = 0; i < n; i++) results[i] = cornerList[i];
        return n;
    }

    public void ClearCorners()
    {
        cornerList.Clear();
        status = NavMeshPathStatus.PathInvalid;
    }

    /// <summary>Length along the corners.</summary>
    public float length
    {
        get
        {
            float d = 0f;
            for (int i = 1; i < cornerList.Count; i++) d += Vector3.Distance(cornerList[i - 1], cornerList[i]);
            return d;
        }
    }
}

/// <summary>A point found on the walkable surface.</summary>
public struct NavMeshHit
{
    public Vector3 position;
    public Vector3 normal;
    public float distance;
    public int mask;
    public bool hit;
}

/// <summary>The agent the walkable area is baked for.</summary>
[Serializable]
public sealed class NavMeshBuildSettings
{
    public float agentRadius = 0.5f;
    public float agentHeight = 2f;
    /// <summary>Highest step between neighbouring walkable cells.</summary>
    public float agentClimb = 0.4f;
    /// <summary>Steepest walkable slope in degrees.</summary>
    public float agentSlope = 45f;
    /// <summary>Grid cell size; 0 picks a sixth of the radius.</summary>
    public float cellSize;
    /// <summary>Layers whose colliders are baked.</summary>
    public int layerMask = ~0;
}
