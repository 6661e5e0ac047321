/*
 * Paints shapes into an array of float RGBA pixels and turns the result into a texture. Each shape
 * method hands Fill a distance function and a bounding box; Fill turns distance into coverage, and
 * Blend lays the colour over the pixel by that coverage. Call order is therefore paint order, with
 * later shapes on top. ToTexture copies the pixels out as bytes, so drawing after it does not
 * reach the texture already returned.
 */
using System.Numerics;

namespace Umbrix.Engine;

/// <summary>
/// A small painter for generated pictures: anti-aliased shapes from distance functions, blended
/// over what is there. Coordinates are pixels from the top-left corner.
/// </summary>
public sealed class PixelCanvas
{
    public readonly int width, height;
    /// <summary>
    /// Rows from the top, index y * width + x, with colour not multiplied by alpha.
    /// </summary>
    readonly Vector4[] px;

    public PixelCanvas(int width, int height, Color fill = default)
    {
        this.width = width; this.height = height;
        px = new Vector4[width * height];
        Array.Fill(px, new Vector4(fill.r, fill.g, fill.b, fill.a));
    }

    /// <summary>
    /// Replaces the pixel outright, without blending. Keep x within 0..width-1: an x equal to width
    /// addresses the first pixel of the next row.
    /// </summary>
    public Color this[int x, int y]
    {
        get { var v = px[y * width + x]; return new Color(v.X, v.Y, v.Z, v.W); }
        set => px[y * width + x] = new Vector4(value.r, value.g, value.b, value.a);
    }

    /// <summary>Blends colour <paramref name="c"/> with coverage <paramref name="k"/> (0..1) over the pixel.</summary>
    public void Blend(int x, int y, Color c, float k)
    {
        // The uint casts turn negative coordinates into huge ones, so one comparison rejects both
        // sides.
        if ((uint)x >= (uint)width || (uint)y >= (uint)height || k <= 0f) return;
        float a = System.Math.Clamp(c.a * k, 0f, 1f);
        ref var d = ref px[y * width + x];
        // Half-opaque paint over a half-opaque pixel gives 0.5 + 0.5 * 0.5 = 0.75; the colours
        // weigh 0.5 and 0.25, and dividing by 0.75 restores unmultiplied colour.
        float outA = a + d.W * (1 - a);
        if (outA <= 0f) { d = Vector4.Zero; return; }
        var src = new Vector3(c.r, c.g, c.b);
        var dst = new Vector3(d.X, d.Y, d.Z);
        var rgb = (src * a + dst * d.W * (1 - a)) / outA;
        d = new Vector4(rgb, outA);
    }

    /// <summary>Paints every pixel where the distance function is negative (soft edge one pixel wide).</summary>
    public void Fill(Func<float, float, float> sdf, Color c, float x0 = 0, float y0 = 0, float x1 = float.MaxValue, float y1 = float.MaxValue)
    {
        // The box is widened by a few pixels to keep the soft edge, then cut to the canvas. The
        // upper limits are capped as floats because float.MaxValue does not fit an int.
        int ix0 = System.Math.Max(0, (int)MathF.Floor(x0) - 2), iy0 = System.Math.Max(0, (int)MathF.Floor(y0) - 2);
        int ix1 = System.Math.Min(width, (int)MathF.Min(width, x1 + 3)), iy1 = System.Math.Min(height, (int)MathF.Min(height, y1 + 3));
        for (int y = iy0; y < iy1; y++)
            for (int x = ix0; x < ix1; x++)
            {
                float d = sdf(x + 0.5f, y + 0.5f);
                // Sampled at the pixel's centre: distance -0.5 or less covers fully, 0 covers
                // half, 0.5 or more nothing.
                float k = System.Math.Clamp(0.5f - d, 0f, 1f);
                if (k > 0f) Blend(x, y, c, k);
            }
    }

    // ---- shapes ----

    public static float RoundBox(float x, float y, float cx, float cy, float hw, float hh, float r)
    {
        // Measures to a box shrunk by r, then subtracts r, which rounds the corners; hw and hh are
        // half sizes and should be at least r.
        float qx = MathF.Abs(x - cx) - hw + r, qy = MathF.Abs(y - cy) - hh + r;
        float ox = MathF.Max(qx, 0), oy = MathF.Max(qy, 0);
        return MathF.Sqrt(ox * ox + oy * oy) + MathF.Min(MathF.Max(qx, qy), 0) - r;
    }

    public static float Circle(float x, float y, float cx, float cy, float r) => MathF.Sqrt((x - cx) * (x - cx) + (y - cy) * (y - cy)) - r;

    public static float Segment(float x, float y, float ax, float ay, float bx, float by, float r)
    {
        float pax = x - ax, pay = y - ay, bax = bx - ax, bay = by - ay;
        // Nearest point along the segment, clamped to its ends, which makes round caps. The tiny
        // term avoids 0/0 when both ends coincide, leaving a disc.
        float h = System.Math.Clamp((pax * bax + pay * bay) / (bax * bax + bay * bay + 1e-9f), 0f, 1f);
        float dx = pax - bax * h, dy = pay - bay * h;
        return MathF.Sqrt(dx * dx + dy * dy) - r;
    }

    public void RoundRect(float cx, float cy, float hw, float hh, float r, Color c)
        => Fill((x, y) => RoundBox(x, y, cx, cy, hw, hh, r), c, cx - hw, cy - hh, cx + hw, cy + hh);

    /// <summary>The outline of a rounded rectangle, <paramref name="t"/> pixels thick, inside its edge.</summary>
    public void RoundRectOutline(float cx, float cy, float hw, float hh, float r, float t, Color c)
        => Fill((x, y) => MathF.Abs(RoundBox(x, y, cx, cy, hw - t / 2, hh - t / 2, MathF.Max(0, r - t / 2))) - t / 2, c, cx - hw, cy - hh, cx + hw, cy + hh);

    public void Disc(float cx, float cy, float r, Color c) => Fill((x, y) => Circle(x, y, cx, cy, r), c, cx - r, cy - r, cx + r, cy + r);

    /// <summary>
    /// The band straddles r: radius 11 and thickness 2 paint from 10 to 12.
    /// </summary>
    public void Ring(float cx, float cy, float r, float t, Color c) => Fill((x, y) => MathF.Abs(Circle(x, y, cx, cy, r)) - t / 2, c, cx - r - t, cy - r - t, cx + r + t, cy + r + t);

    public void Line(float ax, float ay, float bx, float by, float thickness, Color c)
        => Fill((x, y) => Segment(x, y, ax, ay, bx, by, thickness / 2), c, MathF.Min(ax, bx) - thickness, MathF.Min(ay, by) - thickness, MathF.Max(ax, bx) + thickness, MathF.Max(ay, by) + thickness);

    /// <summary>Hands the picture over as a texture (top row first, as textures keep it).</summary>
    public Texture2D ToTexture(string name, bool mipmaps = true, TextureWrapMode wrap = TextureWrapMode.Clamp)
    {
        var t = new Texture2D(width, height) { name = name, mipmaps = mipmaps, wrapMode = wrap };
        var raw = t.RawPixels;
        for (int i = 0; i < px.Length; i++)
        {
            var v = px[i];
            raw[i * 4] = B(v.X); raw[i * 4 + 1] = B(v.Y); raw[i * 4 + 2] = B(v.Z); raw[i * 4 + 3] = B(v.W);
        }
        t.Apply();
        return t;
    }

    /// <summary>
    /// Adding 0.5 rounds to nearest (0.5 becomes 128), and the clamp stops out-of-range values
    /// wrapping in the cast.
    /// </summary>
    static byte B(float f) => (byte)System.Math.Clamp((int)(f * 255f + 0.5f), 0, 255);
}
