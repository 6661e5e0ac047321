using System.Numerics;
using Raylib_cs;

namespace Umbrix.Engine;

/// <summary>
/// The GPU copy of a <see cref="Mesh"/>: one raylib mesh, or several when it has more vertices than
/// 16-bit indices reach (merged level geometry). Made on first draw and re-made when the mesh changes.
/// </summary>
internal sealed class MeshHandle : IGpuResource
{
    const int MaxChunkVertices = 65535;
    readonly Mesh owner;
    Raylib_cs.Mesh[] parts = [];
    int version = -1;
    bool loaded;

    MeshHandle(Mesh owner) => this.owner = owner;

    /// <summary>The uploaded parts of <paramref name="mesh"/>, made or refreshed as needed. Call only with a window.</summary>
    public static Raylib_cs.Mesh[] Get(Mesh mesh)
    {
        var h = mesh.gpu ??= new MeshHandle(mesh);
        if (!h.loaded || h.version != mesh.version) h.Upload();
        return h.parts;
    }

    unsafe void Upload()
    {
        if (loaded) Free();
        else GpuResources.Track(this);
        var src = owner;
        var verts = src.vertices;
        var tris = src.triangles;
        var list = new List<Raylib_cs.Mesh>();
        if (verts.Length > 0 && tris.Length > 0)
        {
            if (verts.Length <= MaxChunkVertices) list.Add(Build(src, null, tris, 0, tris.Length));
            else SplitInto(list, src);
        }
        parts = list.ToArray();
        loaded = true;
        version = owner.version;
    }

    /// <summary>Cuts a big mesh into pieces that each stay under the 16-bit index limit.</summary>
    void SplitInto(List<Raylib_cs.Mesh> list, Mesh src)
    {
        var tris = src.triangles;
        var map = new Dictionary<int, int>();
        var local = new List<int>();
        var order = new List<int>();
        for (int i = 0; i < tris.Length; i += 3)
        {
            if (order.Count + 3 > MaxChunkVertices)
            {
                list.Add(Build(src, order.ToArray(), local.ToArray(), 0, local.Count));
                map.Clear(); local.Clear(); order.Clear();
            }
            for (int k = 0; k < 3; k++)
            {
                int v = tris[i + k];
                if (!map.TryGetValue(v, out int li)) { li = order.Count; map[v] = li; order.Add(v); }
                local.Add(li);
            }
        }
        if (local.Count > 0) list.Add(Build(src, order.ToArray(), local.ToArray(), 0, local.Count));
    }

    /// <summary>One raylib mesh from the vertices named by <paramref name="remap"/> (all when null).</summary>
    static unsafe Raylib_cs.Mesh Build(Mesh src, int[]? remap, int[] indices, int start, int count)
    {
        var verts = src.vertices;
        var normals = src.normals;
        var uvs = src.uv;
        var colors = src.colors;
        int n = remap?.Length ?? verts.Length;
        var m = new Raylib_cs.Mesh(n, count / 3);
        m.AllocVertices();
        m.AllocNormals();
        m.AllocTexCoords();
        m.AllocIndices();
        bool hasColors = colors.Length == verts.Length;
        if (hasColors) m.AllocColors();
        var pv = m.VerticesAs<Vector3>();
        var pn = m.NormalsAs<Vector3>();
        var pt = m.TexCoordsAs<Vector2>();
        for (int i = 0; i < n; i++)
        {
            int s = remap?[i] ?? i;
            pv[i] = verts[s];
            pn[i] = s < normals.Length ? normals[s] : Vector3.UnitY;
            pt[i] = s < uvs.Length ? uvs[s] : Vector2.Zero;
        }
        if (hasColors)
        {
            var pc = m.ColorsAs<Raylib_cs.Color>();
            for (int i = 0; i < n; i++)
            {
                var c = colors[remap?[i] ?? i];
                pc[i] = new Raylib_cs.Color(B(c.r), B(c.g), B(c.b), B(c.a));
            }
        }
        var pi = m.IndicesAs<ushort>();
        for (int i = 0; i < count; i++) pi[i] = (ushort)indices[start + i];
        Raylib.UploadMesh(ref m, false);
        return m;
    }

    static byte B(float f) => (byte)System.Math.Clamp((int)(f * 255f + 0.5f), 0, 255);

    void Free()
    {
        if (Runtime.HasGraphics) for (int i = 0; i < parts.Length; i++) Raylib.UnloadMesh(parts[i]);
        parts = [];
    }

    public void ReleaseGpu()
    {
        if (!loaded) return;
        Free();
        loaded = false;
    }

    /// <summary>Drops the GPU copy for good (the mesh is being thrown away).</summary>
    public void Dispose()
    {
        if (!loaded) return;
        ReleaseGpu();
        GpuResources.Untrack(this);
    }
}
