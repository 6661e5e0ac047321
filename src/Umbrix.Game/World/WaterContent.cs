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
            // one repeat of the ripples per 2.5 m of water
            worldTiling = 2.5f,
        };
        m.SetColor(Umbrix.Engine.Material.EmissionName, new Color(0.004f, 0.01f, 0.012f));
        return m;
    }

    // Two sets of long ripples crossing at an angle, each a wave bent by one across it, all
    // of whole periods so the picture tiles; only their crests light up, thin lines on blue-black,
    // as a lamp catches ripples on still black water.
    static readonly (int along, int across, int bend, float phase, float weight)[] ripples =
    [
        (5, 1, 2, 0.4f, 1f),
        (-2, 7, 3, 2.1f, 0.7f),
    ];

    public static Texture2D Picture()
    {
        var c = new PixelCanvas(Size, Size);
        var deep = new Color(0.03f, 0.055f, 0.065f, 1f);
        var crest = new Color(0.16f, 0.22f, 0.24f, 1f);
        for (int y = 0; y < Size; y++)
        {
            for (int x = 0; x < Size; x++)
            {
                float k = 0f;
                foreach (var r in ripples)
                {
                    float u = MathF.Tau * (r.along * x + r.across * y) / Size;
                    float v = MathF.Tau * (-r.across * x + r.along * y) / Size;
                    float wave = 0.5f + 0.5f * MathF.Sin(u + r.bend * 0.4f * MathF.Sin(v + r.phase) + r.phase);
                    float line = wave * wave; line *= line; line *= line;   // the eighth power: thin crests
                    k += r.weight * line;
                }
                k = System.Math.Clamp(k, 0f, 1f);
                c[x, y] = new Color(deep.r + (crest.r - deep.r) * k, deep.g + (crest.g - deep.g) * k, deep.b + (crest.b - deep.b) * k, 1f);
            }
        }
        return c.ToTexture(Name, true, TextureWrapMode.Repeat);
    }
}
