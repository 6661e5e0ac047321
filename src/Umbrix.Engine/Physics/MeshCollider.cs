using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Umbrix.Engine;

/// <summary>Triangle data a <see cref="MeshCollider"/> can be built from (a render mesh implements it).</summary>
public interface IMeshData
{
    /// <summary>Vertex positions in the object's local space.</summary>
    Vector3[] vertices { get; }
    /// <summary>Three vertex indices per triangle.</summary>
    int[] triangles { get; }
}

/// <summary>Plain triangle data for a <see cref="MeshCollider"/> built by code.</summary>
public sealed class TriangleData(Vector3[] vertices, int[] triangles) : IMeshData
{
    public Vector3[] vertices { get; } = vertices;
    public int[] triangles { get; } = triangles;
}

/// <summary>
/// Static level geometry as triangles (floors, walls, ceilings of a level). Give it a render mesh
/// asset through <see cref="sharedMesh"/> (level files name it like a mesh filter's), or triangles
/// built by code through <see cref="triangleData"/> / <see cref="SetTriangles"/>. It is meant for colliders without a body; on a moving body the
/// triangles follow the body but a thin mesh collides poorly with other bodies.
/// Bodies collide with both sides of a triangle; rays hit only its front, the side its normal
/// (v1 − v0) × (v2 − v0) points to, so a wall seen from behind lets rays through.
/// </summary>
public sealed class MeshCollider : Collider
{
    public Mesh? sharedMesh;
    /// <summary>Triangles given by code; used when there is no <see cref="sharedMesh"/>.</summary>
    [NonSerialized] public IMeshData? triangleData;
    /// <summary>Held for level data; the triangles are always used as they are.</summary>
    public bool convex;

    object? builtSource;
    int builtVersion = -1;

    public void SetTriangles(Vector3[] vertices, int[] triangles) => triangleData = new TriangleData(vertices, triangles);

    /// <summary>The triangles in use: the mesh's, else the code-given ones.</summary>
    internal bool GetTriangles(out Vector3[] vertices, out int[] triangles)
    {
        if (sharedMesh != null && !sharedMesh.isDestroyed)
        {
            vertices = sharedMesh.vertices;
            triangles = sharedMesh.triangles;
        }
        else if (triangleData != null)
        {
            vertices = triangleData.vertices;
            triangles = triangleData.triangles;
        }
        else
        {
            vertices = [];
            triangles = [];
        }
        return vertices != null && triangles != null && vertices.Length > 0 && triangles.Length >= 3;
    }

    object? Source => sharedMesh != null ? sharedMesh : triangleData;
    int SourceVersion => sharedMesh != null ? sharedMesh.version : triangleData?.triangles?.Length ?? -1;

    internal override void CreateShapes(in ShapePlacement toBody, List<RigidBodyShape> into)
    {
        if (!GetTriangles(out var src, out var idx)) return;
        int count = idx.Length - idx.Length % 3;
        var verts = new JVector[src.Length];
        for (int i = 0; i < src.Length; i++) verts[i] = toBody.Point(src[i]);
        for (int i = 0; i < count; i++)
        {
            if ((uint)idx[i] >= (uint)src.Length)
            {
                Debug.LogError($"MeshCollider on {name}: triangle index {idx[i]} is outside its {src.Length} vertices; the mesh is not used.");
                return;
            }
        }
        TriangleMesh tm;
        try
        {
            tm = new TriangleMesh(verts, idx.AsSpan(0, count), true);
        }
        catch (Exception e)
        {
            Debug.LogError($"MeshCollider on {name}: the mesh cannot be used ({e.Message}).");
            return;
        }
        foreach (var s in TriangleShape.CreateAllShapes(tm)) into.Add(s);
    }

    internal override bool ShapeFieldsChanged() => !ReferenceEquals(builtSource, Source) || builtVersion != SourceVersion;

    internal override void RememberShapeFields()
    {
        builtSource = Source;
        builtVersion = SourceVersion;
    }

    internal override Bounds ComputeBounds(Matrix4x4 m)
    {
        if (!GetTriangles(out var v, out _)) return new Bounds(m.Translation, Vector3.Zero);
        Vector3 lo = new(float.MaxValue), hi = new(float.MinValue);
        foreach (var p in v)
        {
            Vector3 w = Vector3.Transform(p, m);
            lo = Vector3.Min(lo, w);
            hi = Vector3.Max(hi, w);
        }
        var b = new Bounds();
        b.SetMinMax(lo, hi);
        return b;
    }
}
