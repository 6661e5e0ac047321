using System.Numerics;

namespace Umbrix.Engine;

/// <summary>Collects vertices and triangles, then makes a <see cref="Mesh"/>.</summary>
public sealed class MeshBuilder
{
    public readonly List<Vector3> positions = [];
    public readonly List<Vector3> normals = [];
    public readonly List<Vector2> uvs = [];
    public readonly List<Color> colors = [];
    public readonly List<int> indices = [];
    bool anyColor;

    public int Count => positions.Count;

    public int Vertex(Vector3 p, Vector3 n, Vector2 uv)
    {
        positions.Add(p); normals.Add(n); uvs.Add(uv); colors.Add(Color.white);
        return positions.Count - 1;
    }

    public int Vertex(Vector3 p, Vector3 n, Vector2 uv, Color c)
    {
        anyColor |= c != Color.white;
        positions.Add(p); normals.Add(n); uvs.Add(uv); colors.Add(c);
        return positions.Count - 1;
    }

    public void Triangle(int a, int b, int c) { indices.Add(a); indices.Add(b); indices.Add(c); }

    /// <summary>
    /// A flat face given bottom-left, bottom-right, top-right, top-left as seen from its front
    /// (with the viewer's right = up × forward, as cameras here have it).
    /// </summary>
    public void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector2 uvA, Vector2 uvB, Vector2 uvC, Vector2 uvD)
    {
        var n = Vector3.Normalize(Vector3.Cross(d - a, b - a));
        int i = Vertex(a, n, uvA), j = Vertex(b, n, uvB), k = Vertex(c, n, uvC), l = Vertex(d, n, uvD);
        Triangle(i, l, j);
        Triangle(j, l, k);
    }

    public Mesh ToMesh(string name)
    {
        var m = new Mesh(name);
        m.vertices = positions.ToArray();
        m.normals = normals.ToArray();
        m.uv = uvs.ToArray();
        if (anyColor) m.colors = colors.ToArray();
        m.triangles = indices.ToArray();
        return m;
    }
}
