
namespace Umbrix.Engine;

/// <summary>The pictures behind the damage effects: the blood over the screen, its normal map, and the pain flash.</summary>
internal static class EffectPictures
{
    /// <summary>Blood thick at the edges and thinning towards the middle; alpha says how much (the blood pass eats into it with its amount).</summary>
    public static Texture2D Blood()
    {
        const int S = 512;
        var c = new PixelCanvas(S, S);
        for (int y = 0; y < S; y++)
            for (int x = 0; x < S; x++)
            {
                float u = x / (float)S, v = y / (float)S;
                float edge = MathF.Min(MathF.Min(u, 1 - u), MathF.Min(v, 1 - v)) * 2f;   // 0 at the edge, 1 in the middle
                float n = Noise.Fractal(x, y, S, 6, 5, 61);
                float a = System.Math.Clamp(1.15f - edge * 1.6f + (n - 0.5f) * 0.9f, 0f, 1f);
                float dark = Noise.Fractal(x, y, S, 12, 3, 62);
                c[x, y] = new Color(0.42f + dark * 0.18f, 0.015f, 0.02f, a);
            }
        // Drips running down from the top.
        for (int i = 0; i < 14; i++)
        {
            float x = Noise.Hash(i, 0, 63) * S, len = 60 + Noise.Hash(i, 1, 63) * 170, w = 4 + Noise.Hash(i, 2, 63) * 7;
            c.Line(x, 0, x + (Noise.Hash(i, 3, 63) - 0.5f) * 8, len, w, new Color(0.4f, 0.01f, 0.02f, 1f));
            c.Disc(x, len, w * 0.8f, new Color(0.38f, 0.01f, 0.02f, 1f));
        }
        // Splatters near the corners.
        for (int i = 0; i < 40; i++)
        {
            float ang = Noise.Hash(i, 4, 64) * MathF.Tau, r = 0.32f + Noise.Hash(i, 5, 64) * 0.2f;
            float x = S * (0.5f + MathF.Cos(ang) * r * 1.25f), y = S * (0.5f + MathF.Sin(ang) * r * 1.25f);
            c.Disc(x, y, 3 + Noise.Hash(i, 6, 64) * 12, new Color(0.45f, 0.02f, 0.02f, 0.95f));
        }
        return c.ToTexture("Blood", true);
    }

    /// <summary>A normal map of the blood's thickness (its alpha as height).</summary>
    public static Texture2D BloodNormal(Texture2D blood)
    {
        int w = blood.width, h = blood.height;
        var raw = blood.RawPixels;
        float A(int x, int y) => raw[((System.Math.Clamp(y, 0, h - 1)) * w + System.Math.Clamp(x, 0, w - 1)) * 4 + 3] / 255f;
        var c = new PixelCanvas(w, h);
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                float dx = (A(x + 1, y) - A(x - 1, y)) * 3f, dy = (A(x, y + 1) - A(x, y - 1)) * 3f;
                var n = System.Numerics.Vector3.Normalize(new System.Numerics.Vector3(-dx, dy, 1f));
                c[x, y] = new Color(n.X * 0.5f + 0.5f, n.Y * 0.5f + 0.5f, n.Z * 0.5f + 0.5f, 1f);
            }
        return c.ToTexture("BloodNormal", true);
    }

    /// <summary>The flash over the screen after a hit: deep red at the edges, clear in the middle.</summary>
    public static Texture2D Pain()
    {
        const int W = 512, H = 288;
        var c = new PixelCanvas(W, H);
        for (int y = 0; y < H; y++)
            for (int x = 0; x < W; x++)
            {
                float u = (x / (float)W - 0.5f) * 2f, v = (y / (float)H - 0.5f) * 2f;
                float d = MathF.Sqrt(u * u * 0.8f + v * v);
                float n = Noise.Fractal(x, y, W, 8, 4, 71);
                float a = System.Math.Clamp((d - 0.45f) * 1.3f + (n - 0.5f) * 0.3f, 0f, 0.92f);
                c[x, y] = new Color(0.55f + n * 0.15f, 0.02f, 0.02f, a);
            }
        return c.ToTexture("Pain", false);
    }
}
