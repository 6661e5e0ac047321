namespace Umbrix.Engine;

/// <summary>Seeded value noise for generated pictures: the same seed gives the same picture on every machine.</summary>
internal static class Noise
{
    /// <summary>A hash of integer coordinates to 0..1.</summary>
    public static float Hash(int x, int y, uint seed)
    {
        uint h = seed * 0x9E3779B1u ^ (uint)x * 0x85EBCA77u ^ (uint)y * 0xC2B2AE3Du;
        h ^= h >> 15; h *= 0x2C1B3C6Du; h ^= h >> 12; h *= 0x297A2D39u; h ^= h >> 15;
        return (h & 0xFFFFFF) / 16777215f;
    }

    /// <summary>Smooth value noise, tiling every <paramref name="period"/> cells.</summary>
    public static float Value(float x, float y, int period, uint seed) => Value(x, y, period, period, seed);

    /// <summary>Smooth value noise tiling every <paramref name="periodX"/> cells across and <paramref name="periodY"/> down.</summary>
    public static float Value(float x, float y, int periodX, int periodY, uint seed)
    {
        int x0 = (int)MathF.Floor(x), y0 = (int)MathF.Floor(y);
        float fx = x - x0, fy = y - y0;
        fx = fx * fx * (3 - 2 * fx); fy = fy * fy * (3 - 2 * fy);
        int ax = Mod(x0, periodX), bx = Mod(x0 + 1, periodX), ay = Mod(y0, periodY), by = Mod(y0 + 1, periodY);
        float a = Hash(ax, ay, seed), b = Hash(bx, ay, seed), c = Hash(ax, by, seed), d = Hash(bx, by, seed);
        return a + (b - a) * fx + (c - a) * fy + (a - b - c + d) * fx * fy;
    }

    /// <summary>Layered value noise (0..1) that tiles over a picture of <paramref name="size"/> pixels.</summary>
    public static float Fractal(int px, int py, int size, int baseCells, int octaves, uint seed)
    {
        float sum = 0, amp = 1, norm = 0;
        int cells = baseCells;
        for (int o = 0; o < octaves; o++)
        {
            sum += Value(px * cells / (float)size, py * cells / (float)size, cells, seed + (uint)o * 101u) * amp;
            norm += amp;
            amp *= 0.5f;
            cells *= 2;
        }
        return sum / norm;
    }

    static int Mod(int v, int n) => ((v % n) + n) % n;
}
