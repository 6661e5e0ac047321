namespace Umbrix.Engine;

/// <summary>
/// Bakes the walkable area again around a place where the level changed (a wall moved away, a
/// door bricked up) and splices the result into the baked area, instead of baking the whole level:
/// a few thousand columns instead of a few hundred thousand, so it fits in a frame. The columns
/// within the agent's radius of the change (and one more ring) are taken from a bake of that part
/// with a margin round it, wide enough that the part's own edges do not reach them; every other
/// column is kept as it was. The result is what a bake of the whole level would give, as long as
/// the level's outer bounds stay the same (the grid stays the one baked).
/// </summary>
internal static class NavMeshRegionBake
{
    /// <summary>The baked area with the columns around <paramref name="changed"/> (world bounds) baked again.</summary>
    public static NavMeshData Update(NavMeshData whole, Bounds changed) => Prepare(whole, changed)();

    /// <summary>
    /// Bakes the part round <paramref name="changed"/> now (it reads the colliders, so on the main
    /// thread) and returns the splice into the whole, which touches no scene object and may run on
    /// a worker.
    /// </summary>
    public static Func<NavMeshData> Prepare(NavMeshData whole, Bounds changed)
    {
        float cell = whole.cell, radius = whole.settings.agentRadius;
        // The columns whose nodes may change: within a radius (and a cell for the grid) of the change ...
        int reach = (int)MathF.Ceiling((radius + cell) / cell);
        var (x0, z0) = ColumnOf(whole, changed.min.X, changed.min.Z);
        var (x1, z1) = ColumnOf(whole, changed.max.X, changed.max.Z);
        // ... and one ring more, whose links into the change are new.
        int tx0 = Clamp(x0 - reach - 1, whole.width), tx1 = Clamp(x1 + reach + 1, whole.width);
        int tz0 = Clamp(z0 - reach - 1, whole.depth), tz1 = Clamp(z1 + reach + 1, whole.depth);
        if (tx0 > tx1 || tz0 > tz1) return () => whole;
        // The part baked: a margin past the taken columns that the part's edges (seen as the end of
        // the walkable area, a radius deep) and the taken ring's links cannot reach across.
        int margin = reach + 4;
        int px0 = Clamp(tx0 - margin, whole.width), px1 = Clamp(tx1 + margin, whole.width);
        int pz0 = Clamp(tz0 - margin, whole.depth), pz1 = Clamp(tz1 + margin, whole.depth);
        int pw = px1 - px0 + 1, pd = pz1 - pz0 + 1;

        var sources = PartSources(whole, px0, pz0, pw, pd);
        var part = NavMeshBaker.BakePart(sources, whole, px0, pz0, pw, pd);
        return () => Splice(whole, part, px0, pz0, pw, tx0, tx1, tz0, tz1);
    }

    static int Clamp(int v, int size) => System.Math.Clamp(v, 0, size - 1);

    static (int x, int z) ColumnOf(NavMeshData m, float x, float z)
        => ((int)MathF.Floor((x - m.originX) / m.cell), (int)MathF.Floor((z - m.originZ) / m.cell));

    /// <summary>The bake's sources that reach over the part (or within two cells of it, where they
    /// still say how near a solid is).</summary>
    static List<Collider> PartSources(NavMeshData whole, int px0, int pz0, int pw, int pd)
    {
        float pad = 2f * whole.cell;
        float minX = whole.originX + px0 * whole.cell - pad, maxX = whole.originX + (px0 + pw) * whole.cell + pad;
        float minZ = whole.originZ + pz0 * whole.cell - pad, maxZ = whole.originZ + (pz0 + pd) * whole.cell + pad;
        var all = NavMeshBaker.Sources(whole.settings);
        var list = new List<Collider>();
        foreach (var c in all)
        {
            var b = c.bounds;
            if (b.max.X < minX || b.min.X > maxX || b.max.Z < minZ || b.min.Z > maxZ) continue;
            list.Add(c);
        }
        return list;
    }

    static NavMeshData Splice(NavMeshData whole, NavMeshData part, int px0, int pz0, int pw, int tx0, int tx1, int tz0, int tz1)
    {
        int width = whole.width, columns = width * whole.depth;
        bool Taken(int col) { int x = col % width, z = col / width; return x >= tx0 && x <= tx1 && z >= tz0 && z <= tz1; }
        int PartColumn(int col) => (col / width - pz0) * pw + (col % width - px0);
        int WholeColumn(int partCol) => (partCol / pw + pz0) * width + partCol % pw + px0;

        // Nodes: the taken columns' from the part, the rest as they were.
        var start = new int[columns + 1];
        var ys = new List<float>(whole.NodeCount + 64);
        var cols = new List<int>(whole.NodeCount + 64);
        var fromWhole = new int[whole.NodeCount];
        var fromPart = new int[part.NodeCount];
        Array.Fill(fromWhole, -1);
        Array.Fill(fromPart, -1);
        for (int col = 0; col < columns; col++)
        {
            start[col] = ys.Count;
            if (Taken(col))
            {
                int pc = PartColumn(col);
                for (int n = part.columnStart[pc]; n < part.columnStart[pc + 1]; n++) { fromPart[n] = ys.Count; ys.Add(part.nodeY[n]); cols.Add(col); }
            }
            else
            {
                for (int n = whole.columnStart[col]; n < whole.columnStart[col + 1]; n++) { fromWhole[n] = ys.Count; ys.Add(whole.nodeY[n]); cols.Add(col); }
            }
        }
        start[columns] = ys.Count;

        // Links: a taken node keeps the part's links, a kept node its old ones; a link that crosses
        // between the two finds its node on the other side by its column and height.
        var links = new int[ys.Count * 8];
        for (int n = 0; n < whole.NodeCount; n++)
        {
            int k = fromWhole[n];
            if (k < 0) continue;
            for (int d = 0; d < 8; d++)
            {
                int m = whole.links[n * 8 + d];
                links[k * 8 + d] = m < 0 ? -1 : fromWhole[m] >= 0 ? fromWhole[m] : Find(start, ys, whole.nodeColumn[m], whole.nodeY[m]);
            }
        }
        for (int n = 0; n < part.NodeCount; n++)
        {
            int k = fromPart[n];
            if (k < 0) continue;
            for (int d = 0; d < 8; d++)
            {
                int m = part.links[n * 8 + d];
                links[k * 8 + d] = m < 0 ? -1 : fromPart[m] >= 0 ? fromPart[m] : Find(start, ys, WholeColumn(part.nodeColumn[m]), part.nodeY[m]);
            }
        }
        return new NavMeshData(whole.settings, whole.cell, whole.originX, whole.originZ, whole.width, whole.depth, start, [.. ys], [.. cols], links);
    }

    /// <summary>The node of a column at this height (the same node in both bakes), or −1.</summary>
    static int Find(int[] start, List<float> ys, int column, float y)
    {
        for (int n = start[column]; n < start[column + 1]; n++)
            if (MathF.Abs(ys[n] - y) < 1e-3f) return n;
        return -1;
    }
}
