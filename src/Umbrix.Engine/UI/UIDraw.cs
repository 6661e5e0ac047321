using System.Numerics;
using Raylib_cs;

namespace Umbrix.Engine;

/// <summary>
/// Raylib drawing for the UI, in screen pixels from the bottom-left corner (turned to raylib's
/// top-left here). Only used with a window.
/// </summary>
internal sealed class UIDraw
{
    static readonly UIDraw instance = new();
    float screenH;
    Rect? clip;

    public static UIDraw Begin()
    {
        instance.screenH = Raylib.GetScreenHeight();
        instance.clip = null;
        return instance;
    }

    public float ScreenHeight => screenH;

    public static Raylib_cs.Color ToRay(Color c, float alpha = 1f) => new(
        (byte)System.Math.Clamp((int)MathF.Round(c.r * 255f), 0, 255),
        (byte)System.Math.Clamp((int)MathF.Round(c.g * 255f), 0, 255),
        (byte)System.Math.Clamp((int)MathF.Round(c.b * 255f), 0, 255),
        (byte)System.Math.Clamp((int)MathF.Round(c.a * alpha * 255f), 0, 255));

    Rectangle ToRay(Rect r) => new(r.x, screenH - r.yMax, r.width, r.height);

    public void SetClip(Rect? r)
    {
        if (r == clip) return;
        if (clip != null) Raylib.EndScissorMode();
        clip = r;
        if (r is { } c) Raylib.BeginScissorMode((int)MathF.Floor(c.x), (int)MathF.Floor(screenH - c.yMax), (int)MathF.Ceiling(c.width), (int)MathF.Ceiling(c.height));
    }

    public void Quad(Rect r, Color c)
    {
        if (c.a <= 0f || r.width <= 0f || r.height <= 0f) return;
        Raylib.DrawRectangleRec(ToRay(r), ToRay(c));
    }

    /// <summary>A filled rectangle with corners rounded by <paramref name="radius"/> pixels.</summary>
    public void RoundedQuad(Rect r, float radius, Color c)
    {
        if (c.a <= 0f || r.width <= 0f || r.height <= 0f) return;
        float roundness = System.Math.Clamp(2f * radius / MathF.Min(r.width, r.height), 0f, 1f);
        Raylib.DrawRectangleRounded(ToRay(r), roundness, 6, ToRay(c));
    }

    public void Outline(Rect r, float thickness, Color c)
    {
        if (c.a <= 0f) return;
        Raylib.DrawRectangleLinesEx(ToRay(r), thickness, ToRay(c));
    }

    /// <summary>Part of a texture (source in pixels from its top row) stretched over a screen rectangle.</summary>
    public void Texture(Texture2D tex, Rect sourceTopDown, Rect dest, Color c)
    {
        if (c.a <= 0f || dest.width <= 0f || dest.height <= 0f) return;
        var gpu = tex.gpu.Get();
        var src = ScaleSource(sourceTopDown, tex, gpu);
        Raylib.DrawTexturePro(gpu, src, ToRay(dest), Vector2.Zero, 0f, ToRay(c));
    }

    // The GPU copy can be smaller than the picture (texture size limit): source rectangles scale with it.
    static Rectangle ScaleSource(Rect s, Texture2D tex, Raylib_cs.Texture2D gpu)
    {
        float kx = gpu.Width / (float)tex.width, ky = gpu.Height / (float)tex.height;
        return new Rectangle(s.x * kx, s.y * ky, s.width * kx, s.height * ky);
    }

    public void Sprite(Sprite sprite, Rect dest, Color c) => Texture(sprite.texture, sprite.sourceRectTopDown, dest, c);

    /// <summary>Nine-slice: corners keep their size (times <paramref name="borderScale"/>), edges and centre stretch.</summary>
    public void Sliced(Sprite sprite, Rect dest, Color c, float borderScale, bool fillCenter)
    {
        var b = sprite.border;
        if (b == Vector4.Zero) { Sprite(sprite, dest, c); return; }
        var src = sprite.sourceRectTopDown;
        float l = b.X, bo = b.Y, r = b.Z, t = b.W;
        float dl = l * borderScale, db = bo * borderScale, dr = r * borderScale, dt = t * borderScale;
        // Shrink the borders when the rectangle is smaller than they are.
        float kx = dl + dr > dest.width && dl + dr > 0 ? dest.width / (dl + dr) : 1f;
        float ky = db + dt > dest.height && db + dt > 0 ? dest.height / (db + dt) : 1f;
        dl *= kx; dr *= kx; db *= ky; dt *= ky;
        float[] sx = [src.x, src.x + l, src.xMax - r, src.xMax];
        float[] sy = [src.y, src.y + t, src.yMax - bo, src.yMax];               // top-down
        float[] dx = [dest.x, dest.x + dl, dest.xMax - dr, dest.xMax];
        float[] dy = [dest.yMax, dest.yMax - dt, dest.y + db, dest.y];          // screen y, top first
        for (int row = 0; row < 3; row++)
            for (int col = 0; col < 3; col++)
            {
                if (row == 1 && col == 1 && !fillCenter) continue;
                var s = new Rect(sx[col], sy[row], sx[col + 1] - sx[col], sy[row + 1] - sy[row]);
                var d = new Rect(dx[col], dy[row + 1], dx[col + 1] - dx[col], dy[row] - dy[row + 1]);
                if (s.width <= 0 || s.height <= 0 || d.width <= 0 || d.height <= 0) continue;
                Texture(sprite.texture, s, d, c);
            }
    }

    /// <summary>A pie of a sprite (or a plain colour) from the top, clockwise or not, <paramref name="amount"/> of a turn.</summary>
    public void Radial(Sprite? sprite, Rect dest, Color c, float amount, float startDegrees, bool clockwise)
    {
        if (amount <= 0f || c.a <= 0f) return;
        amount = MathF.Min(amount, 1f);
        var center = dest.center;
        int segments = System.Math.Max(4, (int)(64 * amount));
        var tint = ToRay(c);
        (Vector2 min, Vector2 max) uv = sprite != null ? sprite.uv : (Vector2.Zero, Vector2.One);
        Raylib_cs.Texture2D? gpu = sprite != null ? sprite.texture.gpu.Get() : null;
        // The pie's triangles wind either way depending on the direction: draw both faces.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        Rlgl.SetTexture(gpu?.Id ?? Rlgl.GetTextureIdDefault());
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(tint.R, tint.G, tint.B, tint.A);
        float sign = clockwise ? -1f : 1f;
        for (int i = 0; i < segments; i++)
        {
            float a0 = (startDegrees + sign * 360f * amount * i / segments) * MathF.PI / 180f;
            float a1 = (startDegrees + sign * 360f * amount * (i + 1) / segments) * MathF.PI / 180f;
            var p0 = EdgePoint(dest, a0);
            var p1 = EdgePoint(dest, a1);
            Vertex(center, dest, uv);
            Vertex(clockwise ? p1 : p0, dest, uv);
            Vertex(clockwise ? p0 : p1, dest, uv);
            Vertex(center, dest, uv);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
    }

    static Vector2 EdgePoint(Rect r, float angle)
    {
        // Point on the rectangle's edge along the angle (0 = right, counter-clockwise), from the centre.
        var d = new Vector2(MathF.Cos(angle), MathF.Sin(angle));
        float hx = r.width / 2f, hy = r.height / 2f;
        float k = MathF.Min(MathF.Abs(d.X) > 1e-6f ? hx / MathF.Abs(d.X) : float.MaxValue, MathF.Abs(d.Y) > 1e-6f ? hy / MathF.Abs(d.Y) : float.MaxValue);
        return r.center + d * k;
    }

    void Vertex(Vector2 p, Rect dest, (Vector2 min, Vector2 max) uv)
    {
        float u = (p.X - dest.x) / dest.width, v = (p.Y - dest.y) / dest.height;
        // Texture coordinates: raylib's v runs from the top row.
        Rlgl.TexCoord2f(float.Lerp(uv.min.X, uv.max.X, u), 1f - float.Lerp(uv.min.Y, uv.max.Y, v));
        Rlgl.Vertex2f(p.X, screenH - p.Y);
    }

    /// <summary>Draws laid-out text whose box's top-left corner is at (left, top) on the screen (y up), scaled.</summary>
    public void Text(Font font, List<PlacedGlyph> glyphs, float left, float top, float scale, Color baseColor, float alpha, bool ignoreMarkup = false)
    {
        for (int i = 0; i < glyphs.Count; i++)
        {
            var g = glyphs[i];
            var f = g.bold && font.name == Font.DefaultName ? Font.Bold : font;
            float px = g.size * scale;
            var ray = f.Gpu(px, out bool usable);
            var col = g.hasColor && !ignoreMarkup ? new Color(g.color.r, g.color.g, g.color.b, g.color.a * baseColor.a) : baseColor;
            var pos = new Vector2(MathF.Round(left + g.x * scale), MathF.Round(screenH - top + g.y * scale));
            float size = usable ? f.RaylibSize(px) : px;
            Raylib.DrawTextCodepoint(ray, g.codepoint, pos, size, ToRay(col, alpha));
        }
    }
}
