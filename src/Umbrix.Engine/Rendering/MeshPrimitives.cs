using System.Numerics;

namespace Umbrix.Engine;

/// <summary>
/// The built-in shapes, sized as game developers expect: a 1 m cube, a 10 m ground plane facing up,
/// a 1 m quad facing −Z (seen by a camera looking along +Z), a sphere of radius 0.5, and a cylinder
/// and capsule 2 m tall with radius 0.5, all centred on their origin. They are assets named
/// "Cube", "Plane", "Quad", "Sphere", "Cylinder" and "Capsule".
/// </summary>
public static class MeshPrimitives
{
    public static readonly string[] Names = ["Cube", "Plane", "Quad", "Sphere", "Cylinder", "Capsule"];

    /// <summary>The primitives by name, for the asset registry.</summary>
    internal static object? Provide(Type type, string name)
    {
        if (!type.IsAssignableFrom(typeof(Mesh))) return null;
        return name switch
        {
            "Cube" or "Box" => Box(Vector3.One),
            "Plane" => Plane(10f, 10),
            "Quad" => Quad(),
            "Sphere" => Sphere(0.5f, 24, 16),
            "Cylinder" => Cylinder(0.5f, 2f, 24),
            "Capsule" => Capsule(0.5f, 2f, 24, 8),
            _ => null,
        };
    }

    public static Mesh Box(Vector3 size)
    {
        var b = new MeshBuilder();
        var h = size * 0.5f;
        Vector2 u00 = new(0, 0), u10 = new(1, 0), u11 = new(1, 1), u01 = new(0, 1);
        // Each face listed bottom-left, bottom-right, top-right, top-left as seen from outside.
        b.Quad(new(-h.X, -h.Y, -h.Z), new(h.X, -h.Y, -h.Z), new(h.X, h.Y, -h.Z), new(-h.X, h.Y, -h.Z), u00, u10, u11, u01); // back (−Z)
        b.Quad(new(h.X, -h.Y, h.Z), new(-h.X, -h.Y, h.Z), new(-h.X, h.Y, h.Z), new(h.X, h.Y, h.Z), u00, u10, u11, u01);     // front (+Z)
        b.Quad(new(-h.X, -h.Y, h.Z), new(-h.X, -h.Y, -h.Z), new(-h.X, h.Y, -h.Z), new(-h.X, h.Y, h.Z), u00, u10, u11, u01); // left (−X)
        b.Quad(new(h.X, -h.Y, -h.Z), new(h.X, -h.Y, h.Z), new(h.X, h.Y, h.Z), new(h.X, h.Y, -h.Z), u00, u10, u11, u01);     // right (+X)
        b.Quad(new(-h.X, h.Y, -h.Z), new(h.X, h.Y, -h.Z), new(h.X, h.Y, h.Z), new(-h.X, h.Y, h.Z), u00, u10, u11, u01);     // top (+Y)
        b.Quad(new(-h.X, -h.Y, h.Z), new(h.X, -h.Y, h.Z), new(h.X, -h.Y, -h.Z), new(-h.X, -h.Y, -h.Z), u00, u10, u11, u01); // bottom (−Y)
        return b.ToMesh("Cube");
    }

    /// <summary>A flat grid in XZ facing +Y, <paramref name="size"/> metres across, <paramref name="cells"/> cells a side.</summary>
    public static Mesh Plane(float size, int cells)
    {
        cells = System.Math.Max(1, cells);
        var b = new MeshBuilder();
        float half = size * 0.5f;
        for (int z = 0; z <= cells; z++)
            for (int x = 0; x <= cells; x++)
            {
                float u = (float)x / cells, v = (float)z / cells;
                b.Vertex(new Vector3(-half + u * size, 0, -half + v * size), Vector3.UnitY, new Vector2(u, v));
            }
        int row = cells + 1;
        for (int z = 0; z < cells; z++)
            for (int x = 0; x < cells; x++)
            {
                int a = z * row + x, r = a + 1, up = a + row, ur = up + 1;
                // (up − a) × (r − a) = +Y for this grid.
                b.Triangle(a, up, r);
                b.Triangle(r, up, ur);
            }
        return b.ToMesh("Plane");
    }

    public static Mesh Quad()
    {
        var b = new MeshBuilder();
        b.Quad(new(-0.5f, -0.5f, 0), new(0.5f, -0.5f, 0), new(0.5f, 0.5f, 0), new(-0.5f, 0.5f, 0),
            new(0, 0), new(1, 0), new(1, 1), new(0, 1));
        return b.ToMesh("Quad");
    }

    public static Mesh Sphere(float radius, int longitude, int latitude)
    {
        var b = new MeshBuilder();
        Ring(b, radius, longitude, latitude, 0f, 0f, 0f, 1f);
        return b.ToMesh("Sphere");
    }

    /// <summary>
    /// Latitude rings of a sphere from the top pole down. With shifts, the upper half moves up and
    /// the lower half down, and the equator ring is doubled so a straight band joins them (capsules).
    /// </summary>
    static void Ring(MeshBuilder b, float radius, int lon, int lat, float topShift, float bottomShift, float v0, float v1)
    {
        int start = b.Count;
        bool split = topShift != bottomShift;
        int rows = split ? lat + 2 : lat + 1;
        float total = radius * 2 + (topShift - bottomShift);
        for (int j = 0; j < rows; j++)
        {
            bool lower = split && j > lat / 2;
            float t = (float)(lower ? j - 1 : j) / lat;     // 0 at the top pole
            float theta = t * MathF.PI;
            float y = MathF.Cos(theta), r = MathF.Sin(theta);
            float shift = split ? (lower ? bottomShift : topShift) : 0f;
            float py = y * radius + shift;
            float v = total > 0 ? (py - (bottomShift - radius)) / total : 1f - t;
            for (int i = 0; i <= lon; i++)
            {
                float phi = (float)i / lon * MathF.Tau;
                var n = new Vector3(r * MathF.Sin(phi), y, r * MathF.Cos(phi));
                b.Vertex(n * radius + new Vector3(0, shift, 0), n, new Vector2((float)i / lon, v0 + (v1 - v0) * v));
            }
        }
        int row = lon + 1;
        for (int j = 0; j < rows - 1; j++)
            for (int i = 0; i < lon; i++)
            {
                int a = start + j * row + i, c = a + row;
                b.Triangle(a, c, a + 1);
                b.Triangle(a + 1, c, c + 1);
            }
    }

    public static Mesh Cylinder(float radius, float height, int segments)
    {
        var b = new MeshBuilder();
        float h = height * 0.5f;
        for (int i = 0; i <= segments; i++)
        {
            float phi = (float)i / segments * MathF.Tau;
            var n = new Vector3(MathF.Sin(phi), 0, MathF.Cos(phi));
            float u = (float)i / segments;
            b.Vertex(n * radius + new Vector3(0, h, 0), n, new Vector2(u, 1));
            b.Vertex(n * radius - new Vector3(0, h, 0), n, new Vector2(u, 0));
        }
        for (int i = 0; i < segments; i++)
        {
            int top = i * 2, bottom = top + 1, nextTop = top + 2, nextBottom = top + 3;
            b.Triangle(top, bottom, nextTop);
            b.Triangle(nextTop, bottom, nextBottom);
        }
        Cap(b, radius, h, segments, true);
        Cap(b, radius, -h, segments, false);
        return b.ToMesh("Cylinder");
    }

    static void Cap(MeshBuilder b, float radius, float y, int segments, bool up)
    {
        var n = up ? Vector3.UnitY : -Vector3.UnitY;
        int centre = b.Vertex(new Vector3(0, y, 0), n, new Vector2(0.5f, 0.5f));
        int first = b.Count;
        for (int i = 0; i <= segments; i++)
        {
            float phi = (float)i / segments * MathF.Tau;
            float sx = MathF.Sin(phi), cz = MathF.Cos(phi);
            b.Vertex(new Vector3(sx * radius, y, cz * radius), n, new Vector2(0.5f + sx * 0.5f, 0.5f + cz * 0.5f));
        }
        for (int i = 0; i < segments; i++)
        {
            if (up) b.Triangle(centre, first + i, first + i + 1);
            else b.Triangle(centre, first + i + 1, first + i);
        }
    }

    /// <summary>A capsule standing on Y: total height <paramref name="height"/> including both round ends.</summary>
    public static Mesh Capsule(float radius, float height, int segments, int capRings)
    {
        var b = new MeshBuilder();
        float half = MathF.Max(0f, height * 0.5f - radius);
        Ring(b, radius, segments, capRings * 2, half, -half, 0f, 1f);
        return b.ToMesh("Capsule");
    }
}
