using System.Numerics;

namespace Umbrix.Engine;

/// <summary>
/// Triangles the engine owns: positions, normals, texture coordinates (v from the bottom), vertex
/// colours and an index list. A triangle's front is the side its (b − a) × (c − a) points to,
/// the usual winding of this world. Built and measured headless; copied to the GPU the first time a
/// window draws it, and again after it changes. The arrays are handed out as they are, not copied:
/// assign the array back (or call <see cref="MarkChanged"/>) after editing one in place.
/// </summary>
public sealed class Mesh : EngineObject
{
    Vector3[] vertexArray = [];
    Vector3[] normalArray = [];
    Vector2[] uvArray = [];
    Color[] colorArray = [];
    int[] indexArray = [];
    Bounds bbox;
    internal int version;
    internal MeshHandle? gpu;

    public Mesh() { }
    public Mesh(string name) { this.name = name; }

    public Vector3[] vertices { get => vertexArray; set { vertexArray = value ?? []; RecalculateBounds(); MarkChanged(); } }
    public Vector3[] normals { get => normalArray; set { normalArray = value ?? []; MarkChanged(); } }
    public Vector2[] uv { get => uvArray; set { uvArray = value ?? []; MarkChanged(); } }
    public Color[] colors { get => colorArray; set { colorArray = value ?? []; MarkChanged(); } }

    /// <summary>Three indices per triangle; every index must name a vertex.</summary>
    public int[] triangles
    {
        get => indexArray;
        set
        {
            value ??= [];
            if (value.Length % 3 != 0) throw new ArgumentException($"mesh '{name}': {value.Length} indices is not a whole number of triangles");
            for (int i = 0; i < value.Length; i++)
                if ((uint)value[i] >= (uint)vertexArray.Length)
                    throw new ArgumentException($"mesh '{name}': index {value[i]} at {i} is outside its {vertexArray.Length} vertices");
            indexArray = value;
            MarkChanged();
        }
    }

    public int vertexCount => vertexArray.Length;
    public int triangleCount => indexArray.Length / 3;
    public Bounds bounds { get => bbox; set => bbox = value; }

    public void MarkChanged() => version++;

    public void Clear()
    {
        vertexArray = []; normalArray = []; uvArray = []; colorArray = []; indexArray = [];
        bbox = default;
        MarkChanged();
    }

    public void RecalculateBounds()
    {
        if (vertexArray.Length == 0) { bbox = default; return; }
        Vector3 mn = vertexArray[0], mx = vertexArray[0];
        for (int i = 1; i < vertexArray.Length; i++) { mn = Vector3.Min(mn, vertexArray[i]); mx = Vector3.Max(mx, vertexArray[i]); }
        var b = new Bounds();
        b.SetMinMax(mn, mx);
        bbox = b;
    }

    /// <summary>Smooth normals from the triangles (area weighted).</summary>
    public void RecalculateNormals()
    {
        var n = new Vector3[vertexArray.Length];
        for (int i = 0; i + 2 < indexArray.Length; i += 3)
        {
            int a = indexArray[i], b = indexArray[i + 1], c = indexArray[i + 2];
            var face = Vector3.Cross(vertexArray[b] - vertexArray[a], vertexArray[c] - vertexArray[a]);
            n[a] += face; n[b] += face; n[c] += face;
        }
        for (int i = 0; i < n.Length; i++) n[i] = n[i].LengthSquared() > 0 ? Vector3.Normalize(n[i]) : Vector3.UnitY;
        normals = n;
    }

    /// <summary>Frees the GPU copy now, for a mesh that is being thrown away (merged geometry, old text).</summary>
    internal void ReleaseGpu() => gpu?.Dispose();

    /// <summary>Drops the GPU copy (it is made again on the next draw).</summary>
    public void UploadMeshData(bool markNoLongerReadable = false) => MarkChanged();

    public override string ToString() => $"{name} (Mesh {vertexCount} vertices, {triangleCount} triangles)";
}
