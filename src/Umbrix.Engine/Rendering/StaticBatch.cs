using System.Numerics;

namespace Umbrix.Engine;

/// <summary>
/// Static level geometry of one material in one patch of the level, merged into one world-space
/// mesh so it costs one draw call. A member that is disabled or gets another material makes the
/// batch rebuild itself before the next frame is drawn.
/// </summary>
internal sealed class StaticBatch
{
    public readonly Material material;
    public readonly (int, int, int) cell;
    public readonly List<Renderer> members = [];
    public readonly Mesh mesh = new("Static batch");
    public bool dirty = true;
    public bool castShadows;
    public int layerMask;   // the layers of its members (a camera draws the batch if it draws any of them)

    public StaticBatch(Material material, (int, int, int) cell) { this.material = material; this.cell = cell; mesh.name = "Static batch " + material.name; }

    public void MarkDirty() => dirty = true;

    public Bounds bounds => mesh.bounds;

    /// <summary>Rebuilds the merged mesh; members that left (disabled, other material) are handed back.</summary>
    public void Rebuild(List<Renderer> leavers)
    {
        dirty = false;
        var positions = new List<Vector3>();
        var normals = new List<Vector3>();
        var uvs = new List<Vector2>();
        var colors = new List<Color>();
        var indices = new List<int>();
        bool anyColors = false;
        castShadows = false;
        layerMask = 0;
        for (int i = members.Count - 1; i >= 0; i--)
        {
            var r = members[i];
            if (r.isDestroyed || r.registryIndex < 0 || !ReferenceEquals(r.sharedMaterial, material) || r.DrawMesh == null)
            {
                r.batch = null;
                members.RemoveAt(i);
                if (!r.isDestroyed && r.registryIndex >= 0) leavers.Add(r);
            }
        }
        foreach (var r in members)
        {
            var m = r.DrawMesh!;
            var world = r.DrawMatrix;
            Matrix4x4.Invert(world, out var inv);
            var normalMatrix = Matrix4x4.Transpose(inv);
            int baseIndex = positions.Count;
            var v = m.vertices; var n = m.normals; var t = m.uv; var c = m.colors;
            for (int k = 0; k < v.Length; k++)
            {
                positions.Add(Vector3.Transform(v[k], world));
                var nn = k < n.Length ? Vector3.TransformNormal(n[k], normalMatrix) : Vector3.UnitY;
                normals.Add(nn.LengthSquared() > 0 ? Vector3.Normalize(nn) : Vector3.UnitY);
                uvs.Add(k < t.Length ? t[k] : Vector2.Zero);
                colors.Add(k < c.Length ? c[k] : Color.white);
            }
            anyColors |= c.Length > 0;
            // A mirrored placement (negative scale) turns the triangles inside out: flip them back.
            bool mirrored = world.GetDeterminant() < 0;
            var tri = m.triangles;
            for (int k = 0; k + 2 < tri.Length; k += 3)
            {
                indices.Add(baseIndex + tri[k]);
                indices.Add(baseIndex + (mirrored ? tri[k + 2] : tri[k + 1]));
                indices.Add(baseIndex + (mirrored ? tri[k + 1] : tri[k + 2]));
            }
            castShadows |= r.castShadows;
            layerMask |= 1 << r.gameObject.layer;
        }
        mesh.Clear();
        mesh.vertices = positions.ToArray();
        mesh.normals = normals.ToArray();
        mesh.uv = uvs.ToArray();
        if (anyColors) mesh.colors = colors.ToArray();
        mesh.triangles = indices.ToArray();
    }
}

/// <summary>
/// Merges static level geometry per material. Renderers on objects marked static are merged when
/// they are first drawn; <see cref="Combine"/> merges everything under a root at once.
/// </summary>
public static class StaticBatching
{
    /// <summary>Side of the patches a level is cut into, so merged geometry can still be skipped when out of view.</summary>
    public const float CellSize = 6f;

    internal static readonly Dictionary<(int, int, int, int), StaticBatch> batches = [];
    internal static readonly List<StaticBatch> list = [];
    internal static readonly List<Renderer> pending = [];
    static readonly List<Renderer> leavers = [];

    /// <summary>Merges every mesh renderer under <paramref name="root"/> (marking the objects static).</summary>
    public static void Combine(GameObject root)
    {
        foreach (var r in root.GetComponentsInChildren<MeshRenderer>(true))
        {
            r.gameObject.isStatic = true;
            if (r.batch == null && r.registryIndex >= 0 && !pending.Contains(r)) pending.Add(r);
        }
    }

    /// <summary>Puts newly enabled static renderers into batches and rebuilds the batches that changed.</summary>
    internal static void Update()
    {
        // Pieces that leave a batch (another material) are placed again in the same pass.
        for (int round = 0; round < 3 && (pending.Count > 0 || round == 0); round++)
        {
            Place();
            for (int i = 0; i < list.Count; i++)
                if (list[i].dirty) list[i].Rebuild(leavers);
            pending.AddRange(leavers);
            leavers.Clear();
        }
        for (int i = list.Count - 1; i >= 0; i--)
        {
            if (list[i].members.Count > 0) continue;
            var b = list[i];
            batches.Remove((b.material.id, b.cell.Item1, b.cell.Item2, b.cell.Item3));
            list.RemoveAt(i);
            b.mesh.ReleaseGpu();
        }
    }

    static void Place()
    {
        for (int i = 0; i < pending.Count; i++)
        {
            var r = pending[i];
            if (r.isDestroyed || r.registryIndex < 0 || r.batch != null || !r.gameObject.isStatic || !r.CanBatch) continue;
            var mat = r.sharedMaterial;
            var mesh = r.DrawMesh;
            if (mat == null || mesh == null || mat.IsTransparent) continue;
            var c = r.bounds.center;
            var key = (mat.id, (int)MathF.Floor(c.X / CellSize), (int)MathF.Floor(c.Y / CellSize), (int)MathF.Floor(c.Z / CellSize));
            if (!batches.TryGetValue(key, out var b))
            {
                b = new StaticBatch(mat, (key.Item2, key.Item3, key.Item4));
                batches[key] = b;
                list.Add(b);
            }
            b.members.Add(r);
            r.batch = b;
            b.dirty = true;
        }
        pending.Clear();
    }

    internal static void Reset()
    {
        foreach (var b in list)
        {
            foreach (var r in b.members) r.batch = null;
            b.mesh.ReleaseGpu();
        }
        batches.Clear();
        list.Clear();
        pending.Clear();
    }

    /// <summary>How many merged meshes there are (benchmarks and tests).</summary>
    public static int BatchCount => list.Count;
}
