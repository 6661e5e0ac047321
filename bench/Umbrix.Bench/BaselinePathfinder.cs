using System.Numerics;

using Umbrix.Engine;

namespace Umbrix.Bench;

/// <summary>
/// The walkable area's path search as it was before its own heap and packed node state: the
/// baseline the --nav bench runs beside the engine's, which must find exactly the same paths.
/// </summary>
internal sealed class BaselinePathfinder
{
    readonly NavMeshData mesh;
    readonly float[] g;
    readonly int[] parent;
    readonly int[] visitedStamp;
    readonly bool[] closed;
    readonly PriorityQueue<int, float> open = new();
    readonly List<int> nodes = [];
    int stamp;

    public BaselinePathfinder(NavMeshData mesh)
    {
        this.mesh = mesh;
        int n = mesh.NodeCount;
        g = new float[n];
        parent = new int[n];
        visitedStamp = new int[n];
        closed = new bool[n];
    }

    /// <summary>
    /// Fills <paramref name="path"/> from a start to a target position. An unreachable or off-area
    /// target gives a partial path to the reachable node nearest to it.
    /// </summary>
    public bool Find(Vector3 from, Vector3 to, NavMeshPath path)
    {
        path.cornerList.Clear();
        path.status = NavMeshPathStatus.PathInvalid;
        int s = mesh.NodeAt(from.X, from.Y, from.Z, mesh.settings.agentHeight);
        if (s < 0) s = mesh.Nearest(from, mesh.settings.agentRadius * 2f + mesh.cell * 2f);
        if (s < 0) return false;
        int t = mesh.Nearest(to, float.PositiveInfinity);
        if (t < 0) return false;
        bool complete = Vector3.Distance(mesh.Position(t), to) <= mesh.cell * 1.5f + mesh.settings.agentClimb;
        if (mesh.island[t] != mesh.island[s])
        {
            t = NearestInIsland(mesh.island[s], to);
            complete = false;
        }
        if (!Search(s, t)) return false;

        nodes.Clear();
        for (int n = t; n != s; n = parent[n]) nodes.Add(n);
        nodes.Add(s);
        nodes.Reverse();

        Vector3 startPoint = from;
        var sNode = mesh.Position(s);
        startPoint.Y = sNode.Y;
        Vector3 end = complete && mesh.NodeAt(to.X, to.Y, to.Z, mesh.settings.agentClimb + 0.5f) >= 0 ? new Vector3(to.X, mesh.Position(t).Y, to.Z) : mesh.Position(t);
        Smooth(startPoint, end, path.cornerList);
        path.status = complete ? NavMeshPathStatus.PathComplete : NavMeshPathStatus.PathPartial;
        return true;
    }

    int NearestInIsland(int isl, Vector3 p)
    {
        int best = -1;
        float bestD = float.PositiveInfinity;
        for (int n = 0; n < mesh.NodeCount; n++)
        {
            if (mesh.island[n] != isl) continue;
            float d = Vector3.DistanceSquared(mesh.Position(n), p);
            if (d < bestD) { bestD = d; best = n; }
        }
        return best;
    }

    bool Search(int s, int t)
    {
        stamp++;
        open.Clear();
        Visit(s, 0f, -1);
        Vector3 target = mesh.Position(t);
        open.Enqueue(s, Heuristic(s, target));
        while (open.TryDequeue(out int n, out _))
        {
            if (closed[n]) continue;
            closed[n] = true;
            if (n == t) return true;
            for (int d = 0; d < 8; d++)
            {
                int m = mesh.links[n * 8 + d];
                if (m < 0) continue;
                float step = (d < 4 ? 1f : 1.41421356f) * mesh.cell;
                float cost = g[n] + step + MathF.Abs(mesh.nodeY[m] - mesh.nodeY[n]);
                if (visitedStamp[m] == stamp && (closed[m] || cost >= g[m])) continue;
                Visit(m, cost, n);
                open.Enqueue(m, cost + Heuristic(m, target));
            }
        }
        return false;
    }

    void Visit(int n, float cost, int from)
    {
        if (visitedStamp[n] != stamp)
        {
            visitedStamp[n] = stamp;
            closed[n] = false;
        }
        g[n] = cost;
        parent[n] = from;
    }

    /// <summary>
    /// Octile distance (the grid's own metric), weighted a little: far fewer nodes are opened and
    /// the small detour it may allow is straightened by the smoothing.
    /// </summary>
    float Heuristic(int n, Vector3 target)
    {
        float dx = MathF.Abs(mesh.nodeX[n] - target.X), dz = MathF.Abs(mesh.nodeZ[n] - target.Z);
        float octile = dx > dz ? dx + 0.41421356f * dz : dz + 0.41421356f * dx;
        return (octile + MathF.Abs(mesh.nodeY[n] - target.Y)) * 1.2f;
    }

    /// <summary>Keeps only the corners where the straight line to the next one would leave the walkable area.</summary>
    void Smooth(Vector3 start, Vector3 end, List<Vector3> corners)
    {
        corners.Add(start);
        Vector3 anchor = start;
        int last = nodes.Count - 1;
        int i = 0;
        while (i < last)
        {
            // Walk forward while the line from the anchor stays walkable; the node before the first
            // one it cannot see becomes the next corner.
            int j = i + 1;
            while (j < last && Walkable(anchor, Point(j + 1, end))) j++;
            if (j >= last) break;
            var next = Point(j, end);
            corners.Add(next);
            anchor = next;
            i = j;
        }
        if (Vector3.DistanceSquared(corners[^1], end) > 1e-8f) corners.Add(end);
    }

    Vector3 Point(int k, Vector3 end) => k == nodes.Count - 1 ? end : mesh.Position(nodes[k]);

    /// <summary>Whether the straight line stays on linked walkable nodes all the way.</summary>
    public bool Walkable(Vector3 a, Vector3 b)
    {
        float climb = mesh.settings.agentClimb + 1e-3f;
        int prev = mesh.NodeAt(a.X, a.Y, a.Z, climb);
        if (prev < 0) return false;
        Vector3 d = b - a;
        float len = MathF.Sqrt(d.X * d.X + d.Z * d.Z);
        int steps = System.Math.Max(1, (int)MathF.Ceiling(len / (mesh.cell * 0.4f)));
        for (int k = 1; k <= steps; k++)
        {
            Vector3 p = a + d * (k / (float)steps);
            int n = mesh.NodeAt(p.X, mesh.nodeY[prev], p.Z, climb);
            if (n < 0) return false;
            if (n != prev && !Linked(prev, n)) return false;
            prev = n;
        }
        return true;
    }

    bool Linked(int a, int b)
    {
        for (int d = 0; d < 8; d++) if (mesh.links[a * 8 + d] == b) return true;
        return false;
    }
}
