
/*
 * Paints five 256 × 256 surface pictures in code, pixel by pixel, without image files. Each public
 * method hands a shading function to Make, which calls it for every pixel and uploads the result
 * with mipmaps and repeat wrapping. Every call builds a new texture, so a caller that wants to
 * share one has to keep it. A shader starts from a base colour, varies its brightness with noise,
 * then adds its details. The last number of each noise call differs throughout, which keeps the
 * patterns independent.
 */
namespace Umbrix.Engine;

/// <summary>Tiling surface pictures for the house: plaster, planks, tiles, concrete, metal (256 × 256, seamless).</summary>
internal static class SurfaceTextures
{
    const int S = 256;

    static Texture2D Make(string name, Func<int, int, Color> shade)
    {
        var c = new PixelCanvas(S, S);
        for (int y = 0; y < S; y++)
            for (int x = 0; x < S; x++) c[x, y] = shade(x, y);
        var t = c.ToTexture(name, true, TextureWrapMode.Repeat);
        t.anisoLevel = 4;
        return t;
    }

    static Color Mix(Color a, Color b, float t) => Color.Lerp(a, b, t);
    /// <summary>
    /// Scales brightness only: alpha is kept, and nothing is clamped, so k above 1 can push a
    /// channel past 1.
    /// </summary>
    static Color Shade(Color c, float k) => new(c.r * k, c.g * k, c.b * k, c.a);

    public static Texture2D Plaster() => Make("Plaster", (x, y) =>
    {
        float broad = Noise.Fractal(x, y, S, 4, 5, 11);
        float grain = Noise.Hash(x, y, 12) - 0.5f;
        float stain = Noise.Fractal(x, y, S, 3, 4, 13);
        var c = Shade(new Color(0.74f, 0.71f, 0.64f), 0.9f + (broad - 0.5f) * 0.22f + grain * 0.05f);
        // The stain fades in from its threshold instead of starting with a hard edge: 0.72 mixes
        // in 30 %, and from about 0.80 the mix stays at 55 %.
        if (stain > 0.62f) c = Mix(c, new Color(0.52f, 0.45f, 0.32f), System.Math.Clamp((stain - 0.62f) * 3f, 0f, 0.55f));
        return c;
    });

    public static Texture2D Planks() => Make("Planks", (x, y) =>
    {
        const int plank = 32;
        int row = y / plank;
        int joint = (int)(Noise.Hash(row, 0, 21) * S);
        // The second modulo keeps the result non-negative when x lies left of the joint: x 10 with
        // joint 100 gives -90, then 166, so segment 1.
        int seg = ((x - joint) % S + S) % S < S / 2 ? 0 : 1;
        float tint = Noise.Hash(row, seg, 22);
        float warp = Noise.Fractal(x, y, S, 4, 3, 23) * 6f;
        float ring = MathF.Sin((y % plank) * 0.55f + warp * 2.2f + tint * 9f) * 0.5f + 0.5f;
        float fine = Noise.Value(x * 64f / S, y * 128f / S, 64, 128, 24);
        var wood = Mix(new Color(0.34f, 0.21f, 0.11f), new Color(0.52f, 0.35f, 0.19f), 0.35f + tint * 0.4f);
        var c = Shade(wood, 0.8f + ring * 0.22f + (fine - 0.5f) * 0.12f);
        int inRow = y % plank;
        bool gap = inRow == 0 || inRow == plank - 1;
        // Zero at the joint and half a picture further on, exactly where seg changes, so each dark
        // seam separates two differently tinted boards.
        int dxJoint = ((x - joint) % (S / 2) + S / 2) % (S / 2);
        if (gap) c = Shade(c, 0.35f);
        else if (dxJoint == 0) c = Shade(c, 0.45f);
        return c;
    });

    public static Texture2D Tiles() => Make("Tiles", (x, y) =>
    {
        const int tile = 64, grout = 3;
        int tx = x / tile, ty = y / tile, lx = x % tile, ly = y % tile;
        // Grout lies only on the low sides of a tile; the next tile, or the repeated picture,
        // closes the other two.
        bool isGrout = lx < grout || ly < grout;
        float dirt = Noise.Fractal(x, y, S, 4, 4, 31);
        if (isGrout) return Shade(new Color(0.36f, 0.35f, 0.32f), 0.8f + dirt * 0.3f);
        float v = Noise.Hash(tx, ty, 32);
        var c = Mix(new Color(0.78f, 0.80f, 0.76f), new Color(0.66f, 0.72f, 0.68f), v);
        c = Shade(c, 0.92f + (Noise.Hash(x, y, 33) - 0.5f) * 0.04f - MathF.Max(0, dirt - 0.55f) * 0.6f);
        // A soft bevel at the tile edge.
        int edge = System.Math.Min(System.Math.Min(lx - grout, ly - grout), System.Math.Min(tile - 1 - lx, tile - 1 - ly));
        // Edge counts pixels inward from the grout: 0, 1 and 2 give 0.88, 0.92 and 0.96, and from
        // 3 on the tile is untouched.
        if (edge < 3) c = Shade(c, 0.88f + edge * 0.04f);
        return c;
    });

    public static Texture2D Concrete() => Make("Concrete", (x, y) =>
    {
        float broad = Noise.Fractal(x, y, S, 4, 6, 41);
        float grain = Noise.Hash(x, y, 42);
        var c = Shade(new Color(0.46f, 0.46f, 0.45f), 0.8f + broad * 0.35f + (grain - 0.5f) * 0.1f);
        if (grain < 0.012f) c = Shade(c, 0.5f);
        float damp = Noise.Fractal(x, y, S, 2, 3, 43);
        if (damp > 0.6f) c = Shade(c, 1f - (damp - 0.6f) * 0.8f);
        return c;
    });

    public static Texture2D Metal() => Make("Metal", (x, y) =>
    {
        // Cells are far wider than tall (about 43 by 1.3 pixels in the first layer), which draws
        // the noise out into streaks along x.
        float streak = Noise.Value(x * 6f / S, y * 192f / S, 6, 192, 51) * 0.6f + Noise.Value(x * 32f / S, y * 384f / S, 32, 384, 52) * 0.4f;
        var c = Shade(new Color(0.55f, 0.57f, 0.6f), 0.8f + streak * 0.3f);
        float rust = Noise.Fractal(x, y, S, 4, 5, 53);
        if (rust > 0.6f) c = Mix(c, new Color(0.42f, 0.2f, 0.08f), System.Math.Clamp((rust - 0.6f) * 4f, 0f, 0.85f));
        return c;
    });
}
