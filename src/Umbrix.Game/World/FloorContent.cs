using Umbrix.Engine;

namespace Umbrix.Game;

/// <summary>
/// Floor coverings the level walls do not have, by name, each a tiling picture and a lit material
/// laid on by position like the level's own: "Carpet" (a worn dark red pile), "Gravel" (grey
/// stones) and "Puddle" (dark still water with a faint sheen).
/// </summary>
internal static class FloorContent
{
    public static readonly string[] Names = ["Carpet", "Gravel", "Puddle"];

    public static void Install()
    {
        GeneratedContent.AddPicture("Carpet", Carpet);
        GeneratedContent.AddPicture("Gravel", Gravel);
        GeneratedContent.AddPicture("Puddle", Puddle);
        Assets.AddProvider(static (type, name) => type == typeof(Material) && Array.IndexOf(Names, name) >= 0
            ? new Material(Shader.Find("Standard")) { name = name, mainTexture = Assets.Get<Texture2D>(name), worldTiling = 2f }
            : null);
    }

    const int Size = 128;

    // Fine fibre noise over a few darker worn patches.
    static Texture2D Carpet()
    {
        var c = new PixelCanvas(Size, Size);
        var rng = new System.Random(5150);
        for (int y = 0; y < Size; y++)
            for (int x = 0; x < Size; x++)
            {
                float wear = 0.85f + 0.15f * MathF.Sin(x * MathF.Tau / Size) * MathF.Sin(y * 2f * MathF.Tau / Size);
                float fibre = 0.8f + 0.2f * (float)rng.NextDouble();
                float k = wear * fibre;
                c[x, y] = new Color(0.42f * k, 0.1f * k, 0.09f * k, 1f);
            }
        return c.ToTexture("Carpet", true, TextureWrapMode.Repeat);
    }

    // Stones of a few greys, each a small disc, scattered over a dark bed; wrapped at the edges so it tiles.
    static Texture2D Gravel()
    {
        var c = new PixelCanvas(Size, Size, new Color(0.16f, 0.15f, 0.14f, 1f));
        var rng = new System.Random(7331);
        for (int i = 0; i < 700; i++)
        {
            float cx = (float)rng.NextDouble() * Size, cy = (float)rng.NextDouble() * Size;
            float r = 1.5f + (float)rng.NextDouble() * 3f;
            float g = 0.3f + (float)rng.NextDouble() * 0.35f;
            var stone = new Color(g, g * 0.97f, g * 0.92f, 1f);
            for (int dy = -1; dy <= 1; dy++)
                for (int dx = -1; dx <= 1; dx++)
                    c.Disc(cx + dx * Size, cy + dy * Size, r, stone);
        }
        return c.ToTexture("Gravel", true, TextureWrapMode.Repeat);
    }

    // Dark blue-grey water with slow ripples of a lighter sheen.
    static Texture2D Puddle()
    {
        var c = new PixelCanvas(Size, Size);
        for (int y = 0; y < Size; y++)
            for (int x = 0; x < Size; x++)
            {
                float u = x * MathF.Tau / Size, v = y * MathF.Tau / Size;
                float ripple = 0.5f + 0.25f * MathF.Sin(u * 3f + MathF.Sin(v * 2f)) + 0.25f * MathF.Sin(v * 4f + MathF.Cos(u));
                float k = 0.12f + 0.1f * ripple;
                c[x, y] = new Color(k * 0.8f, k * 0.95f, k * 1.15f, 1f);
            }
        return c.ToTexture("Puddle", true, TextureWrapMode.Repeat);
    }
}
