using System.Numerics;

namespace Umbrix.Engine;

/// <summary>
/// Bakes the walkable area from static colliders: each collider becomes solid spans in the grid's
/// columns; the tops of spans with head room and a gentle enough slope are walkable; neighbours
/// within climbing height are linked; then everything closer than the agent radius to an edge or
/// a wall is removed, which also closes gaps narrower than the agent.
/// </summary>
internal static class NavMeshBaker
{
    struct Span
    {
        public int column;
        public float min, max;
        /// <summary>Upward part of the top surface's normal (1 flat, 0 vertical).</summary>
        public float topNormalY;
    }

    /// <summary>
    /// How far a column's centre is from an upright box's footprint that does not cover it, and
    /// the box's height range. The grid only knows whether a centre is inside a solid, so an edge
    /// can be anywhere up to a cell from the last free centre; this keeps the erosion exact at
    /// walls and doorways.
    /// </summary>
    struct NearSolid
    {
        public int column;
        public float distance, min, max;
    }

    const int MaxCells = 1500 * 1500;

    /// <summary>The colliders a bake uses: solid, enabled, without a body, not on agents or the player, not marked to be left out.</summary>
    public static List<Collider> Sources(NavMeshBuildSettings s)
    {
        var list = new List<Collider>();
        foreach (var go in Runtime.AllObjects())
        {
            if (!go.activeInHierarchy || (s.layerMask & (1 << go.layer)) == 0) continue;
            foreach (var c in go.GetComponents<Collider>())
            {
                if (c.isDestroyed || !c.enabled || c.isTrigger || c is CharacterController) continue;
                if (c.attachedRigidbody != null) continue;
                // Whatever walks (agents, the player and what it carries) is not level.
                if (c.GetComponentInParent<NavMeshAgent>() != null || c.GetComponentInParent<CharacterController>() != null) continue;
                var mod = c.GetComponentInParent<NavMeshModifier>();
                if (mod != null && mod.ignoreFromBuild) continue;
                list.Add(c);
            }
        }
        return list;
    }

    /// <summary>A fingerprint of what a bake would read, so an unchanged level is not baked twice.</summary>
    public static long Signature(List<Collider> sources, NavMeshBuildSettings s)
    {
        var h = new HashCode();
        h.Add(s.agentRadius); h.Add(s.agentHeight); h.Add(s.agentClimb); h.Add(s.agentSlope); h.Add(s.cellSize);
        foreach (var c in sources)
        {
            h.Add(c.GetType());
            h.Add(c.transform.localToWorldMatrix);
            switch (c)
            {
                case BoxCollider b: h.Add(b.center); h.Add(b.size); break;
                case SphereCollider sp: h.Add(sp.center); h.Add(sp.radius); break;
                case CapsuleCollider cap: h.Add(cap.center); h.Add(cap.radius); h.Add(cap.height); h.Add(cap.direction); break;
                case MeshCollider m:
                    m.GetTriangles(out var mv, out var mi);
                    h.Add(mv); h.Add(mi); h.Add(m.sharedMesh?.version ?? 0);
                    break;
            }
        }
        return ((long)h.ToHashCode() << 32) ^ sources.Count;
    }

    public static NavMeshData Bake(List<Collider> sources, NavMeshBuildSettings s)
    {
        float radius = MathF.Max(s.agentRadius, 0.01f);
        // A sixth of the radius: some node then lies within a twelfth of the radius of any line, so a
        // doorway a tenth wider than the agent always has nodes far enough from both sides.
        float cell = s.cellSize > 0f ? s.cellSize : System.Math.Clamp(radius / 6f, 0.05f, 0.3f);

        // Grid over the sources' footprint, with a margin.
        var bounds = new Bounds();
        bool any = false;
        foreach (var c in sources)
        {
            var b = c.bounds;
            if (!any) { bounds = b; any = true; }
            else bounds.Encapsulate(b);
        }
        if (!any) return Empty(s, cell);
        float minX = bounds.min.X - cell, minZ = bounds.min.Z - cell;
        float sizeX = bounds.size.X + 2f * cell, sizeZ = bounds.size.Z + 2f * cell;
        while ((long)MathF.Ceiling(sizeX / cell) * (long)MathF.Ceiling(sizeZ / cell) > MaxCells) cell *= 1.25f;
        int width = System.Math.Max(1, (int)MathF.Ceiling(sizeX / cell));
        int depth = System.Math.Max(1, (int)MathF.Ceiling(sizeZ / cell));
        return BakeArea(sources, s, new Grid(minX, minZ, cell, width, depth));
    }

    /// <summary>
    /// Bakes the part of a baked area's grid that starts <paramref name="offsetX"/>, <paramref name="offsetZ"/>
    /// columns in and is <paramref name="width"/> by <paramref name="depth"/> columns, from these
    /// sources: every column's centre is where the whole bake has it, so what it finds there is
    /// what the whole bake finds, but near the part's own edges (the area ends there).
    /// </summary>
    internal static NavMeshData BakePart(List<Collider> sources, NavMeshData whole, int offsetX, int offsetZ, int width, int depth)
        => BakeArea(sources, whole.settings, new Grid(whole.originX, whole.originZ, whole.cell, width, depth, offsetX, offsetZ));

    static NavMeshData BakeArea(List<Collider> sources, NavMeshBuildSettings s, Grid grid)
    {
        float cell = grid.cell;
        var spans = new List<Span>(sources.Count * 64);
        var near = new List<NearSolid>(sources.Count * 16);
        foreach (var c in sources)
        {
            switch (c)
            {
                case BoxCollider b: AddBox(spans, near, grid, c.transform, b.center, b.size); break;
                case SphereCollider sp: AddSphere(spans, grid, c.transform, sp); break;
                case CapsuleCollider cap: AddBox(spans, near, grid, c.transform, cap.center, CapsuleBox(cap)); break;
                case MeshCollider m: AddMesh(spans, grid, c.transform, m); break;
            }
        }
        return Build(spans, near, grid, s, cell);
    }

    static NavMeshData Empty(NavMeshBuildSettings s, float cell)
        => new(s, cell, 0f, 0f, 1, 1, [0, 0], [], [], []);

    /// <summary>Columns of a bake: <paramref name="width"/> by <paramref name="depth"/> of them, starting
    /// <paramref name="ox"/>, <paramref name="oz"/> columns in from the corner (minX, minZ) of the whole grid.</summary>
    readonly record struct Grid(float minX, float minZ, float cell, int width, int depth, int ox = 0, int oz = 0)
    {
        public float CenterX(int x) => minX + (x + ox + 0.5f) * cell;
        public float CenterZ(int z) => minZ + (z + oz + 0.5f) * cell;
        public int X(float x) => System.Math.Clamp((int)MathF.Floor((x - minX) / cell) - ox, 0, width - 1);
        public int Z(float z) => System.Math.Clamp((int)MathF.Floor((z - minZ) / cell) - oz, 0, depth - 1);
    }

    static Vector3 CapsuleBox(CapsuleCollider c)
    {
        float h = MathF.Max(c.height, 2f * c.radius), d = 2f * c.radius;
        return c.direction switch { 0 => new Vector3(h, d, d), 2 => new Vector3(d, d, h), _ => new Vector3(d, h, d) };
    }

    // ---- solids into spans ----

    /// <summary>An oriented box: where each column's vertical line passes through it.</summary>
    static void AddBox(List<Span> spans, List<NearSolid> near, Grid g, Transform t, Vector3 center, Vector3 size)
    {
        Vector3 scale = t.lossyScale;
        Vector3 e = new Vector3(MathF.Abs(size.X * scale.X), MathF.Abs(size.Y * scale.Y), MathF.Abs(size.Z * scale.Z)) * 0.5f;
        Vector3 c = t.TransformPoint(center);
        Quaternion q = t.rotation;
        Span<Vector3> u = [Vector3.Transform(Vector3.UnitX, q), Vector3.Transform(Vector3.UnitY, q), Vector3.Transform(Vector3.UnitZ, q)];
        Span<float> ext = [e.X, e.Y, e.Z];
        Vector3 reach = new(
            MathF.Abs(u[0].X) * e.X + MathF.Abs(u[1].X) * e.Y + MathF.Abs(u[2].X) * e.Z,
            0f,
            MathF.Abs(u[0].Z) * e.X + MathF.Abs(u[1].Z) * e.Y + MathF.Abs(u[2].Z) * e.Z);
        int x0 = g.X(c.X - reach.X), x1 = g.X(c.X + reach.X), z0 = g.Z(c.Z - reach.Z), z1 = g.Z(c.Z + reach.Z);
        if (MathF.Abs(u[1].Y) > 0.999f) AddNear(near, g, c, u[0], u[2], e.X, e.Z, c.Y - e.Y, c.Y + e.Y, x0, x1, z0, z1);
        for (int z = z0; z <= z1; z++)
        {
            for (int x = x0; x <= x1; x++)
            {
                float px = g.CenterX(x) - c.X, pz = g.CenterZ(z) - c.Z;
                float tMin = float.NegativeInfinity, tMax = float.PositiveInfinity, topNy = 1f;
                bool inside = true;
                for (int i = 0; i < 3 && inside; i++)
                {
                    float a = px * u[i].X + pz * u[i].Z;   // along axis i at height 0 (relative to the centre)
                    float b = u[i].Y;                      // change along axis i per unit of height
                    if (MathF.Abs(b) < 1e-6f)
                    {
                        if (MathF.Abs(a) > ext[i]) inside = false;
                        continue;
                    }
                    float t1 = (-ext[i] - a) / b, t2 = (ext[i] - a) / b;
                    if (t1 > t2) (t1, t2) = (t2, t1);
                    if (t1 > tMin) tMin = t1;
                    if (t2 < tMax) { tMax = t2; topNy = MathF.Abs(b); }
                    if (tMin > tMax) inside = false;
                }
                if (!inside || float.IsInfinity(tMin) || float.IsInfinity(tMax)) continue;
                spans.Add(new Span { column = z * g.width + x, min = c.Y + tMin, max = c.Y + tMax, topNormalY = topNy });
            }
        }
    }

    // The centres in a ring of two cells around an upright box, outside it, with their distance to its footprint.
    static void AddNear(List<NearSolid> near, Grid g, Vector3 c, Vector3 ux, Vector3 uz, float ex, float ez, float min, float max, int x0, int x1, int z0, int z1)
    {
        Vector2 ax = Vector2.Normalize(new Vector2(ux.X, ux.Z)), az = Vector2.Normalize(new Vector2(uz.X, uz.Z));
        for (int z = System.Math.Max(0, z0 - 2); z <= System.Math.Min(g.depth - 1, z1 + 2); z++)
        {
            for (int x = System.Math.Max(0, x0 - 2); x <= System.Math.Min(g.width - 1, x1 + 2); x++)
            {
                var p = new Vector2(g.CenterX(x) - c.X, g.CenterZ(z) - c.Z);
                float dx = MathF.Max(MathF.Abs(Vector2.Dot(p, ax)) - ex, 0f), dz = MathF.Max(MathF.Abs(Vector2.Dot(p, az)) - ez, 0f);
                float d = MathF.Sqrt(dx * dx + dz * dz);
                if (d <= 0f || d > 2f * g.cell) continue;
                near.Add(new NearSolid { column = z * g.width + x, distance = d, min = min, max = max });
            }
        }
    }

    static void AddSphere(List<Span> spans, Grid g, Transform t, SphereCollider s)
    {
        Vector3 scale = t.lossyScale;
        float r = s.radius * MathF.Max(MathF.Abs(scale.X), MathF.Max(MathF.Abs(scale.Y), MathF.Abs(scale.Z)));
        Vector3 c = t.TransformPoint(s.center);
        for (int z = g.Z(c.Z - r); z <= g.Z(c.Z + r); z++)
            for (int x = g.X(c.X - r); x <= g.X(c.X + r); x++)
            {
                float dx = g.CenterX(x) - c.X, dz = g.CenterZ(z) - c.Z;
                float d2 = dx * dx + dz * dz;
                if (d2 >= r * r) continue;
                float half = MathF.Sqrt(r * r - d2);
                spans.Add(new Span { column = z * g.width + x, min = c.Y - half, max = c.Y + half, topNormalY = half / r });
            }
    }

    /// <summary>Triangles: walkable-ish ones as thin floors, steep ones as walls over the cells they cross.</summary>
    static void AddMesh(List<Span> spans, Grid g, Transform t, MeshCollider m)
    {
        if (!m.GetTriangles(out var v, out var idx)) return;
        var w = new Vector3[v.Length];
        var mat = t.localToWorldMatrix;
        for (int i = 0; i < v.Length; i++) w[i] = Vector3.Transform(v[i], mat);
        for (int i = 0; i + 2 < idx.Length; i += 3)
        {
            if ((uint)idx[i] >= (uint)w.Length || (uint)idx[i + 1] >= (uint)w.Length || (uint)idx[i + 2] >= (uint)w.Length) return;
            Vector3 a = w[idx[i]], b = w[idx[i + 1]], c = w[idx[i + 2]];
            Vector3 n = Vector3.Cross(b - a, c - a);
            float len = n.Length();
            if (len < 1e-9f) continue;
            n /= len;
            float minX = MathF.Min(a.X, MathF.Min(b.X, c.X)), maxX = MathF.Max(a.X, MathF.Max(b.X, c.X));
            float minZ = MathF.Min(a.Z, MathF.Min(b.Z, c.Z)), maxZ = MathF.Max(a.Z, MathF.Max(b.Z, c.Z));
            float minY = MathF.Min(a.Y, MathF.Min(b.Y, c.Y)), maxY = MathF.Max(a.Y, MathF.Max(b.Y, c.Y));
            bool steep = MathF.Abs(n.Y) < 0.3f;
            float pad = steep ? g.cell * 0.5f : 0f;
            for (int z = g.Z(minZ - pad); z <= g.Z(maxZ + pad); z++)
                for (int x = g.X(minX - pad); x <= g.X(maxX + pad); x++)
                {
                    float px = g.CenterX(x), pz = g.CenterZ(z);
                    if (steep)
                    {
                        if (DistanceToTriangleXZ(px, pz, a, b, c) > g.cell * 0.5f) continue;
                        spans.Add(new Span { column = z * g.width + x, min = minY, max = maxY, topNormalY = 0f });
                    }
                    else if (HeightInTriangle(px, pz, a, b, c, out float h))
                    {
                        spans.Add(new Span { column = z * g.width + x, min = h - 0.05f, max = h, topNormalY = MathF.Abs(n.Y) });
                    }
                }
        }
    }

    static bool HeightInTriangle(float px, float pz, Vector3 a, Vector3 b, Vector3 c, out float h)
    {
        h = 0f;
        float d = (b.Z - c.Z) * (a.X - c.X) + (c.X - b.X) * (a.Z - c.Z);
        if (MathF.Abs(d) < 1e-12f) return false;
        float l1 = ((b.Z - c.Z) * (px - c.X) + (c.X - b.X) * (pz - c.Z)) / d;
        float l2 = ((c.Z - a.Z) * (px - c.X) + (a.X - c.X) * (pz - c.Z)) / d;
        float l3 = 1f - l1 - l2;
        const float eps = -1e-4f;
        if (l1 < eps || l2 < eps || l3 < eps) return false;
        h = l1 * a.Y + l2 * b.Y + l3 * c.Y;
        return true;
    }

    static float DistanceToTriangleXZ(float px, float pz, Vector3 a, Vector3 b, Vector3 c)
    {
        if (HeightInTriangle(px, pz, a, b, c, out _)) return 0f;
        return MathF.Min(SegmentDistance(px, pz, a, b), MathF.Min(SegmentDistance(px, pz, b, c), SegmentDistance(px, pz, c, a)));
    }

    static float SegmentDistance(float px, float pz, Vector3 a, Vector3 b)
    {
        float dx = b.X - a.X, dz = b.Z - a.Z;
        float l2 = dx * dx + dz * dz;
        float t = l2 > 1e-12f ? System.Math.Clamp(((px - a.X) * dx + (pz - a.Z) * dz) / l2, 0f, 1f) : 0f;
        float qx = a.X + t * dx - px, qz = a.Z + t * dz - pz;
        return MathF.Sqrt(qx * qx + qz * qz);
    }

    // ---- spans into nodes, links and erosion ----

    static NavMeshData Build(List<Span> spans, List<NearSolid> near, Grid g, NavMeshBuildSettings s, float cell)
    {
        int columns = g.width * g.depth;
        var spanStart = SortByColumn(spans, columns);
        near.Sort(static (p, q) => p.column.CompareTo(q.column));
        float cosSlope = MathF.Cos(System.Math.Clamp(s.agentSlope, 0f, 89.9f) * Mathf.Deg2Rad) - 1e-4f;
        float climb = MathF.Max(s.agentClimb, 0f);
        float clearance = MathF.Max(s.agentHeight, 0.1f);

        // Merge overlapping spans per column, then keep the tops with head room.
        var candY = new List<float>();
        var candColumn = new List<int>();
        var start = new int[columns + 1];
        var merged = new List<Span>(8);
        for (int col = 0; col < columns; col++)
        {
            start[col] = candY.Count;
            merged.Clear();
            for (int si = spanStart[col]; si < spanStart[col + 1]; si++)
            {
                var sp = spans[si];
                if (merged.Count > 0 && sp.min <= merged[^1].max + 0.01f)
                {
                    var last = merged[^1];
                    if (sp.max >= last.max) { last.max = sp.max; last.topNormalY = sp.topNormalY; }
                    merged[^1] = last;
                }
                else merged.Add(sp);
            }
            for (int k = 0; k < merged.Count; k++)
            {
                float top = merged[k].max;
                float above = k + 1 < merged.Count ? merged[k + 1].min : float.PositiveInfinity;
                if (above - top < clearance || merged[k].topNormalY < cosSlope) continue;
                candY.Add(top);
                candColumn.Add(col);
            }
        }
        start[columns] = candY.Count;

        int count = candY.Count;
        var links = BuildLinks(g, start, candY, count, climb);

        // Distance from the edge, in metres: a border node (a link missing in one of the eight
        // directions) is taken to be half a cell from it, unless an upright box near it says exactly
        // how far its side is; a box can also stand closer than a cell to a node that still has all
        // its links (a thin post between centres).
        var dist = new float[count];
        Array.Fill(dist, float.PositiveInfinity);
        var queue = new PriorityQueue<int, float>();
        int ni = 0;
        for (int n = 0; n < count; n++)
        {
            int col = candColumn[n];
            while (ni < near.Count && near[ni].column < col) ni++;
            float seed = float.PositiveInfinity;
            for (int k = ni; k < near.Count && near[k].column == col; k++)
                if (near[k].max > candY[n] + climb && near[k].min < candY[n] + clearance) seed = MathF.Min(seed, near[k].distance);
            bool border = false;
            for (int d = 0; d < 8 && !border; d++) border = links[n * 8 + d] < 0;
            if (border && float.IsPositiveInfinity(seed)) seed = 0.5f * cell;
            if (float.IsPositiveInfinity(seed)) continue;
            dist[n] = seed;
            queue.Enqueue(n, seed);
        }
        // Only whether a node is nearer the edge than the radius matters: a node at or past it
        // passes nothing nearer on, so the search stops there instead of crossing every floor.
        float keep = s.agentRadius;
        while (queue.TryDequeue(out int n, out float dn))
        {
            if (dn > dist[n] || dn + 1e-4f >= keep) continue;
            for (int d = 0; d < 8; d++)
            {
                int m = links[n * 8 + d];
                if (m < 0) continue;
                float nd = dn + (d < 4 ? cell : cell * 1.41421356f);
                if (nd < dist[m])
                {
                    dist[m] = nd;
                    queue.Enqueue(m, nd);
                }
            }
        }

        // Keep nodes at least a radius from the edge.
        var remap = new int[count];
        var keptY = new List<float>(count);
        var keptColumn = new List<int>(count);
        var keptStart = new int[columns + 1];
        for (int col = 0; col < columns; col++)
        {
            keptStart[col] = keptY.Count;
            for (int n = start[col]; n < start[col + 1]; n++)
            {
                if (dist[n] + 1e-4f >= keep)
                {
                    remap[n] = keptY.Count;
                    keptY.Add(candY[n]);
                    keptColumn.Add(col);
                }
                else remap[n] = -1;
            }
        }
        keptStart[columns] = keptY.Count;
        var keptLinks = new int[keptY.Count * 8];
        for (int n = 0; n < count; n++)
        {
            int k = remap[n];
            if (k < 0) continue;
            for (int d = 0; d < 8; d++)
            {
                int m = links[n * 8 + d];
                keptLinks[k * 8 + d] = m >= 0 ? remap[m] : -1;
            }
        }
        // No cutting corners: a diagonal needs both straight neighbours.
        for (int k = 0; k < keptY.Count; k++)
        {
            for (int d = 4; d < 8; d++)
            {
                if (keptLinks[k * 8 + d] < 0) continue;
                int sx = NavMeshData.Dx[d] > 0 ? 0 : 1, sz = NavMeshData.Dz[d] > 0 ? 2 : 3;
                if (keptLinks[k * 8 + sx] < 0 || keptLinks[k * 8 + sz] < 0) keptLinks[k * 8 + d] = -1;
            }
        }
        return new NavMeshData(s, cell, g.minX + g.ox * cell, g.minZ + g.oz * cell, g.width, g.depth, keptStart, [.. keptY], [.. keptColumn], keptLinks);
    }

    /// <summary>
    /// Orders the spans by column and, within a column, from the bottom up; returns where each
    /// column's spans begin. A column holds a handful of spans, so they are counted into place by
    /// column and only each column's few are sorted by height.
    /// </summary>
    static int[] SortByColumn(List<Span> spans, int columns)
    {
        var start = new int[columns + 1];
        foreach (var sp in spans) start[sp.column + 1]++;
        for (int c = 0; c < columns; c++) start[c + 1] += start[c];
        var sorted = new Span[spans.Count];
        var next = (int[])start.Clone();
        foreach (var sp in spans) sorted[next[sp.column]++] = sp;
        for (int c = 0; c < columns; c++)
        {
            for (int i = start[c] + 1; i < start[c + 1]; i++)
            {
                var sp = sorted[i];
                int j = i - 1;
                while (j >= start[c] && sorted[j].min > sp.min) { sorted[j + 1] = sorted[j]; j--; }
                sorted[j + 1] = sp;
            }
        }
        spans.Clear();
        spans.AddRange(sorted);
        return start;
    }

    static int[] BuildLinks(Grid g, int[] start, List<float> y, int count, float climb)
    {
        var links = new int[count * 8];
        Array.Fill(links, -1);
        for (int col = 0; col < g.width * g.depth; col++)
        {
            if (start[col] == start[col + 1]) continue;
            int cx = col % g.width, cz = col / g.width;
            for (int d = 0; d < 8; d++)
            {
                int nx = cx + NavMeshData.Dx[d], nz = cz + NavMeshData.Dz[d];
                if (nx < 0 || nz < 0 || nx >= g.width || nz >= g.depth) continue;
                int ncol = nz * g.width + nx;
                for (int a = start[col]; a < start[col + 1]; a++)
                {
                    int best = -1;
                    float bestDy = climb + 1e-4f;
                    for (int b = start[ncol]; b < start[ncol + 1]; b++)
                    {
                        float dy = MathF.Abs(y[b] - y[a]);
                        if (dy <= bestDy) { bestDy = dy; best = b; }
                    }
                    links[a * 8 + d] = best;
                }
            }
        }
        return links;
    }
}
