using System.Numerics;
using Umbrix.Engine;

namespace Umbrix.Game;

/// <summary>
/// What the lamps are made of, by name. Materials: "LampBulb" (a bulb glowing warm, bright enough
/// that the tone curve rolls it off to a warm near-white instead of a flat white disc), "LampShade"
/// (dark metal, lit: its inside catches the bulb, its outside stays dark) and "LampHalo" (the faint
/// additive halo round a lit bulb, on the "Halo" picture). Mesh: "LampShade", an open cone with a
/// closed top, walls on both sides, so the inside faces the bulb.
/// </summary>
internal static class LampContent
{
    /// <summary>The emission of a lit bulb or glass: above 1, so the tone curve's shoulder shapes it, warm, never pure white.</summary>
    public static readonly Color LitEmission = new(1.6f, 1.2f, 0.8f);

    public static void Install()
    {
        GeneratedContent.AddPicture("Halo", Halo);
        Assets.AddProvider(static (type, name) =>
            type == typeof(Material) ? MakeMaterial(name) : type.IsAssignableFrom(typeof(Mesh)) && name == "LampShade" ? ShadeMesh() : null);
    }

    static Material? MakeMaterial(string name)
    {
        switch (name)
        {
            case "LampBulb":
                var bulb = new Material(Shader.Find("Standard")) { name = name, color = new Color(1f, 0.92f, 0.8f) };
                bulb.SetColor(Material.EmissionName, LitEmission);
                return bulb;
            case "LampShade":
                return new Material(Shader.Find("Standard")) { name = name, color = new Color(0.32f, 0.3f, 0.28f), mainTexture = Assets.Get<Texture2D>("Metal") };
            case "LampHalo":
                return new Material(Shader.Find("Particles/Additive")) { name = name, color = new Color(1f, 0.85f, 0.62f, 0.6f), mainTexture = Assets.Get<Texture2D>("Halo") };
            default:
                return null;
        }
    }

    // White in the middle, warmer towards the rim, its alpha falling to nothing there: a soft spot
    // of light with no edge, hotter at its core.
    static Texture2D Halo()
    {
        const int size = 64;
        var c = new PixelCanvas(size, size);
        float mid = (size - 1) * 0.5f;
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float dx = (x - mid) / mid, dy = (y - mid) / mid;
                float r = MathF.Min(1f, MathF.Sqrt(dx * dx + dy * dy));
                float a = (1f - r) * (1f - r);
                c[x, y] = new Color(1f, 1f - 0.2f * r, 1f - 0.45f * r, a * a * 0.6f + a * 0.4f);
            }
        return c.ToTexture("Halo");
    }

    // A cone 0.16 high, 0.07 across at the top and 0.22 at the mouth, its mouth at y −0.06 and its
    // top at y 0.1 (the bulb hangs at the origin, just inside the mouth).
    static Mesh ShadeMesh()
    {
        const int segments = 20;
        const float top = 0.1f, bottom = -0.06f, rTop = 0.07f, rBottom = 0.22f;
        var b = new MeshBuilder();
        // The wall leans out: its normal tilts up by the slope of the side.
        float slope = (rBottom - rTop) / (top - bottom);
        for (int side = 0; side < 2; side++)
        {
            bool outside = side == 0;
            int start = b.Count;
            for (int i = 0; i <= segments; i++)
            {
                float phi = (float)i / segments * MathF.Tau;
                float sx = MathF.Sin(phi), cz = MathF.Cos(phi);
                var n = Vector3.Normalize(new Vector3(sx, slope, cz));
                if (!outside) n = -n;
                float u = (float)i / segments;
                b.Vertex(new Vector3(sx * rTop, top, cz * rTop), n, new Vector2(u, 1));
                b.Vertex(new Vector3(sx * rBottom, bottom, cz * rBottom), n, new Vector2(u, 0));
            }
            for (int i = 0; i < segments; i++)
            {
                int t = start + i * 2, bo = t + 1, nt = t + 2, nb = t + 3;
                if (outside) { b.Triangle(t, bo, nt); b.Triangle(nt, bo, nb); }
                else { b.Triangle(t, nt, bo); b.Triangle(nt, nb, bo); }
            }
        }
        // The top: closed on both sides, the lower face looking down at the bulb.
        for (int side = 0; side < 2; side++)
        {
            bool up = side == 0;
            var n = up ? Vector3.UnitY : -Vector3.UnitY;
            int centre = b.Vertex(new Vector3(0, top, 0), n, new Vector2(0.5f, 0.5f));
            int first = b.Count;
            for (int i = 0; i <= segments; i++)
            {
                float phi = (float)i / segments * MathF.Tau;
                float sx = MathF.Sin(phi), cz = MathF.Cos(phi);
                b.Vertex(new Vector3(sx * rTop, top, cz * rTop), n, new Vector2(0.5f + sx * 0.5f, 0.5f + cz * 0.5f));
            }
            for (int i = 0; i < segments; i++)
            {
                if (up) b.Triangle(centre, first + i, first + i + 1);
                else b.Triangle(centre, first + i + 1, first + i);
            }
        }
        return b.ToMesh("LampShade");
    }
}
