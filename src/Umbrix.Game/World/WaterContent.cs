using Umbrix.Engine;

namespace Umbrix.Game;

/// <summary>
/// Standing water, by name: the picture "BlackWater" (dark water with faint ripple crests, tiling)
/// and the material "BlackWater" (that picture on a see-through, lit sheet: the lamps glint on it and
/// the floor shows dimly through). <see cref="WaterSheen"/> makes the crests drift.
/// </summary>
internal static class WaterContent
{
    public const string Name = "BlackWater";
    const int Size = 128;

    public static void Install()
    {
        GeneratedContent.AddPicture(Name, Picture);
        Assets.AddProvider(static (type, name) => type == typeof(Material) && name == Name ? Material() : null);
    }

    static Material Material()
    {
        var m = new Material(Shader.Find("Standard"))
        {
            name = Name,
            mainTexture = Assets.Get<Texture2D>(Name),
            color = new Color(0.9f, 1f, 1f, 0.86f),
            renderMode = MaterialMode.Transparent,
            // one repeat of the ripples per 1.5 m of water
            worldTiling = 1.5f,
        };
        m.SetColor(Umbrix.Engine.Material.EmissionName, new Color(0.004f, 0.01f, 0.012f));
        return m;
    }

    // Waves of whole periods across the picture, so it tiles; their sum's crests are sharpened into
    // thin light lines on a blue-black ground, as a lamp catches ripples on black water.
    static readonly (int kx, int ky, float phase, float weight)[] waves =
    [
        (3, 1, 0.4f, 1f), (-2, 3, 1.9f, 0.8f), (1, -4, 3.1f, 0.6f), (5, 2, 5.0f, 0.35f), (-4, -5, 2.2f, 0.25f),
    ];

    public static Texture2D Picture()
    {
        var c = new PixelCanvas(Size, Size);
        var deep = new Color(0.035f, 0.07f, 0.08f, 1f);
        var crest = new Color(0.2f, 0.27f, 0.29f, 1f);
        float norm = 0f;
        foreach (var w in waves) norm += w.weight;
        for (int y = 0; y < Size; y++)
        {
            for (int x = 0; x < Size; x++)
            {
                float h = 0f;
                foreach (var w in waves)
                    h += w.weight * MathF.Sin(MathF.Tau * (w.kx * x + w.ky * y) / Size + w.phase);
                float t = 0.5f + 0.5f * h / norm;
                float line = t * t * t * t * t * t;       // only the highest crests light up
                float k = System.Math.Clamp(line * 1.6f, 0f, 1f);
                c[x, y] = new Color(deep.r + (crest.r - deep.r) * k, deep.g + (crest.g - deep.g) * k, deep.b + (crest.b - deep.b) * k, 1f);
            }
        }
        return c.ToTexture(Name, true, TextureWrapMode.Repeat);
    }
}
