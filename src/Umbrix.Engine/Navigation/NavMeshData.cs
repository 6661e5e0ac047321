using System.Numerics;

namespace Umbrix.Engine;

/// <summary>
/// The walkable area: a grid of columns, each holding the heights where an agent can stand
/// (several per column where floors lie above each other). Nodes link to the node of each of the
/// eight neighbouring columns within climbing height.
/// </summary>
internal sealed class NavMeshData
{
    public readonly NavMeshBuildSettings settings;
    public readonly float cell;
    public readonly float originX, originZ;
    public readonly int width, depth;
    /// <summary>Nodes of column c are columnStart[c] … columnStart[c + 1] − 1.</summary>
    public readonly int[] columnStart;
    public readonly float[] nodeY;
    public readonly int[] nodeColumn;
    /// <summary>8 entries per node (directions <see cref="Dx"/>, <see cref="Dz"/>), −1 where there is none.</summary>
    public readonly int[] links;
    /// <summary>Connected island of each node.</summary>
    public readonly int[] island;
    /// <summary>Cell centre of each node.</summary>
    public readonly float[] nodeX, nodeZ;

    public static readonly int[] Dx = [1, -1, 0, 0, 1, 1, -1, -1];
    public static readonly int[] Dz = [0, 0, 1, -1, 1, -1, 1, -1];

    public NavMeshData(NavMeshBuildSettings settings, float cell, float originX, float originZ, int width, int depth,
        int[] columnStart, float[] nodeY, int[] nodeColumn, int[] links)
    {
        this.settings = settings;
        this.cell = cell;
        this.originX = originX;
        this.originZ = originZ;
        this.width = width;
        this.depth = depth;
        this.columnStart = columnStart;
        this.nodeY = nodeY;
        this.nodeColumn = nodeColumn;
        this.links = links;
        island = new int[nodeY.Length];
        nodeX = new float[nodeY.Length];
        nodeZ = new float[nodeY.Length];
        for (int n = 0; n < nodeY.Length; n++)
        {
            int c = nodeColumn[n];
            nodeX[n] = originX + (c % width + 0.5f) * cell;
            nodeZ[n] = originZ + (c / width + 0.5f) * cell;
        }
        MarkIslands();
    }

    public int NodeCount => nodeY.Length;

    public Vector3 Position(int node) => new(nodeX[node], nodeY[node], nodeZ[node]);

    public bool Column(float x, float z, out int column)
    {
        int cx = (int)MathF.Floor((x - originX) / cell), cz = (int)MathF.Floor((z - originZ) / cell);
        column = -1;
        if (cx < 0 || cz < 0 || cx >= width || cz >= depth) return false;
        column = cz * width + cx;
        return true;
    }

    /// <summary>The node of the column under (x, z) whose height is nearest y, or −1.</summary>
    public int NodeAt(float x, float y, float z, float maxDy)
    {
        if (!Column(x, z, out int c)) return -1;
        int best = -1;
        float bestDy = maxDy;
        for (int n = columnStart[c]; n < columnStart[c + 1]; n++)
        {
            float dy = MathF.Abs(nodeY[n] - y);
            if (dy <= bestDy) { bestDy = dy; best = n; }
        }
        return best;
    }

    /// <summary>The nearest node to a point within a radius (searching outwards ring by ring), or −1.</summary>
    public int Nearest(Vector3 p, float maxDistance)
    {
        if (NodeCount == 0) return -1;
        int cx = (int)MathF.Floor((p.X - originX) / cell), cz = (int)MathF.Floor((p.Z - originZ) / cell);
        int maxRing = (int)MathF.Ceiling(MathF.Min(maxDistance, 1e5f) / cell) + 1;
        maxRing = System.Math.Min(maxRing, System.Math.Max(width, depth) + System.Math.Max(System.Math.Abs(cx), System.Math.Abs(cz)) + 1);
        int best = -1;
        float bestD2 = maxDistance * maxDistance;
        for (int ring = 0; ring <= maxRing; ring++)
        {
            // Every cell in this ring is at least (ring − 1) cells away horizontally.
            float minD = (ring - 1) * cell;
            if (best >= 0 && minD > 0f && minD * minD > bestD2) break;
            for (int dz = -ring; dz <= ring; dz++)
            {
                for (int dx = -ring; dx <= ring; dx++)
                {
                    if (System.Math.Abs(dx) != ring && System.Math.Abs(dz) != ring) continue;
                    int x = cx + dx, z = cz + dz;
                    if (x < 0 || z < 0 || x >= width || z >= depth) continue;
                    int c = z * width + x;
                    for (int n = columnStart[c]; n < columnStart[c + 1]; n++)
                    {
                        float d2 = Vector3.DistanceSquared(Position(n), p);
                        if (d2 <= bestD2) { bestD2 = d2; best = n; }
                    }
                }
            }
        }
        return best;
    }

    /// <summary>
    /// The node of an island nearest to a point (the lowest-numbered of equally near ones), or −1
    /// when the island has none. Searched ring by ring outwards from the point's column, so a
    /// player standing just off the enemy's part of the house costs a few rings, not every node.
    /// </summary>
    public int NearestInIsland(int isl, Vector3 p)
    {
        if (NodeCount == 0) return -1;
        float fx = MathF.Floor((p.X - originX) / cell), fz = MathF.Floor((p.Z - originZ) / cell);
        // Far off the grid (or no number) the rings would mostly miss it: look at every node instead.
        if (!(fx >= -width && fx < 2 * width && fz >= -depth && fz < 2 * depth)) return NearestInIslandByScan(isl, p);
        int cx = (int)fx, cz = (int)fz;
        // Rings far enough to reach every column of the grid from the point, wherever it is.
        int maxRing = System.Math.Max(System.Math.Max(cx, width - 1 - cx), System.Math.Max(cz, depth - 1 - cz));
        int best = -1;
        float bestD2 = float.PositiveInfinity;
        for (int ring = 0; ring <= maxRing; ring++)
        {
            // Every node in this ring is at least (ring − 1) cells away horizontally.
            float minD = (ring - 1) * cell;
            if (best >= 0 && minD > 0f && minD * minD > bestD2) break;
            for (int dz = -ring; dz <= ring; dz++)
            {
                int z = cz + dz;
                if (z < 0 || z >= depth) continue;
                bool edgeRow = dz == -ring || dz == ring;
                for (int dx = -ring; dx <= ring; dx += edgeRow ? 1 : 2 * ring)
                {
                    int x = cx + dx;
                    if (x >= 0 && x < width)
                    {
                        int c = z * width + x;
                        for (int n = columnStart[c]; n < columnStart[c + 1]; n++)
                        {
                            if (island[n] != isl) continue;
                            float d2 = Vector3.DistanceSquared(Position(n), p);
                            if (d2 < bestD2 || (d2 == bestD2 && n < best)) { bestD2 = d2; best = n; }
                        }
                    }
                    if (ring == 0) break;
                }
            }
        }
        return best >= 0 ? best : NearestInIslandByScan(isl, p);
    }

    // Every node in turn: for a point too far out for rings (or a distance that is no number).
    int NearestInIslandByScan(int isl, Vector3 p)
    {
        int best = -1;
        float bestD = float.PositiveInfinity;
        for (int n = 0; n < NodeCount; n++)
        {
            if (island[n] != isl) continue;
            float d = Vector3.DistanceSquared(Position(n), p);
            if (d < bestD) { bestD = d; best = n; }
        }
        return best;
    }

    void MarkIslands()
    {
        Array.Fill(island, -1);
        var stack = new Stack<int>();
        int next = 0;
        for (int s = 0; s < NodeCount; s++)
        {
            if (island[s] >= 0) continue;
            island[s] = next;
            stack.Push(s);
            while (stack.Count > 0)
            {
                int n = stack.Pop();
                for (int d = 0; d < 8; d++)
                {
                    int m = links[n * 8 + d];
                    if (m >= 0 && island[m] < 0)
                    {
                        island[m] = next;
                        stack.Push(m);
                    }
                }
            }
            next++;
        }
    }
}
