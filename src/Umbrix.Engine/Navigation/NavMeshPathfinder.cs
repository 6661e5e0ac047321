using System.Numerics;

namespace Umbrix.Engine;

/// <summary>
/// A* over the walkable grid, then string pulling along straight walkable lines. Everything a
/// search needs is made with the finder (when the level's walkable area is baked, behind its
/// loading panel), so a search allocates nothing: the house's grid has over a quarter of a
/// million nodes, and a first search that made its arrays then stalled the frame on a full
/// collection.
/// </summary>
internal sealed class NavMeshPathfinder
{
    readonly NavMeshData mesh;
    // Each node's search state in one place (one cache line read instead of four arrays).
    readonly NodeState[] state;
    readonly OpenHeap open;
    readonly List<int> nodes = [];
    readonly float[] stepCost = new float[8];
    // A node is opened in this search when its mark is 2·search, closed when 2·search + 1;
    // any other mark is left over from an earlier search.
    int search;

    /// <summary>Searches made by every finder so far, and their time in stopwatch ticks (the walk benchmark reads them).</summary>
    internal static long Searches, SearchTicks;

    struct NodeState
    {
        public float g;
        public int parent;
        public int mark;
        // The node's cell centre and height, copied here so a neighbour costs one read.
        public float x, y, z;
    }

    public NavMeshPathfinder(NavMeshData mesh)
    {
        this.mesh = mesh;
        state = new NodeState[mesh.NodeCount];
        // Room for the open list of a long search across the level, so it does not grow mid-game.
        open = new OpenHeap(System.Math.Max(1024, mesh.NodeCount / 8));
        for (int n = 0; n < state.Length; n++)
        {
            state[n].x = mesh.nodeX[n];
            state[n].y = mesh.nodeY[n];
            state[n].z = mesh.nodeZ[n];
        }
        for (int d = 0; d < 8; d++) stepCost[d] = (d < 4 ? 1f : 1.41421356f) * mesh.cell;
    }

    /// <summary>
    /// Fills <paramref name="path"/> from a start to a target position. An unreachable or off-area
    /// target gives a partial path to the reachable node nearest to it.
    /// </summary>
    public bool Find(Vector3 from, Vector3 to, NavMeshPath path)
    {
        // Counted for the benchmarks' frame logs (which frames searched, and for how long).
        long t0 = System.Diagnostics.Stopwatch.GetTimestamp();
        try { return FindPath(from, to, path); }
        finally
        {
            Searches++;
            SearchTicks += System.Diagnostics.Stopwatch.GetTimestamp() - t0;
        }
    }

    bool FindPath(Vector3 from, Vector3 to, NavMeshPath path)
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
            t = mesh.NearestInIsland(mesh.island[s], to);
            complete = false;
        }
        if (!Search(s, t)) return false;

        nodes.Clear();
        for (int n = t; n != s; n = state[n].parent) nodes.Add(n);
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

    bool Search(int s, int t)
    {
        if (search >= int.MaxValue / 2 - 1)
        {
            // A billion searches on: the marks would soon wrap round, so all are cleared and counted again.
            for (int i = 0; i < state.Length; i++) state[i].mark = 0;
            search = 0;
        }
        search++;
        int opened = search * 2, closed = opened + 1;
        var st = state;
        var links = mesh.links;
        float tx = st[t].x, ty = st[t].y, tz = st[t].z;
        open.Clear();
        ref var start = ref st[s];
        start.g = 0f;
        start.parent = -1;
        start.mark = opened;
        open.Push(s, Heuristic(start.x, start.y, start.z, tx, ty, tz));
        while (open.TryPop(out int n))
        {
            ref var ns = ref st[n];
            if (ns.mark == closed) continue;
            ns.mark = closed;
            if (n == t) return true;
            float gn = ns.g, yn = ns.y;
            int linkBase = n * 8;
            for (int d = 0; d < 8; d++)
            {
                int m = links[linkBase + d];
                if (m < 0) continue;
                ref var ms = ref st[m];
                float cost = gn + stepCost[d] + MathF.Abs(ms.y - yn);
                if (ms.mark == closed || (ms.mark == opened && cost >= ms.g)) continue;
                ms.g = cost;
                ms.parent = n;
                ms.mark = opened;
                open.Push(m, cost + Heuristic(ms.x, ms.y, ms.z, tx, ty, tz));
            }
        }
        return false;
    }

    /// <summary>
    /// Octile distance (the grid's own metric), weighted a little: far fewer nodes are opened and
    /// the small detour it may allow is straightened by the smoothing.
    /// </summary>
    static float Heuristic(float x, float y, float z, float tx, float ty, float tz)
    {
        float dx = MathF.Abs(x - tx), dz = MathF.Abs(z - tz);
        float octile = dx > dz ? dx + 0.41421356f * dz : dz + 0.41421356f * dx;
        return (octile + MathF.Abs(y - ty)) * 1.2f;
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

    /// <summary>
    /// The open list: a four-way min-heap of (node, priority), kept in the same order as the
    /// runtime's PriorityQueue (the same sifts and the same ties), so the paths are the ones the
    /// enemies always walked; grown once to the largest search seen and then reused.
    /// </summary>
    sealed class OpenHeap
    {
        (int node, float priority)[] items;
        int count;

        public OpenHeap(int capacity) => items = new (int, float)[capacity];

        public void Clear() => count = 0;

        public void Push(int node, float priority)
        {
            if (count == items.Length) Array.Resize(ref items, items.Length * 2);
            var a = items;
            int i = count++;
            while (i > 0)
            {
                int parent = (i - 1) >> 2;
                if (priority.CompareTo(a[parent].priority) >= 0) break;
                a[i] = a[parent];
                i = parent;
            }
            a[i] = (node, priority);
        }

        public bool TryPop(out int node)
        {
            if (count == 0) { node = -1; return false; }
            var a = items;
            node = a[0].node;
            int last = --count;
            if (last > 0)
            {
                var moving = a[last];
                int i = 0, child;
                while ((child = (i << 2) + 1) < last)
                {
                    int min = child;
                    float minPriority = a[child].priority;
                    int end = System.Math.Min(child + 4, last);
                    for (int c = child + 1; c < end; c++)
                    {
                        if (a[c].priority.CompareTo(minPriority) < 0)
                        {
                            min = c;
                            minPriority = a[c].priority;
                        }
                    }
                    if (moving.priority.CompareTo(minPriority) <= 0) break;
                    a[i] = a[min];
                    i = min;
                }
                a[i] = moving;
            }
            return true;
        }
    }
}
