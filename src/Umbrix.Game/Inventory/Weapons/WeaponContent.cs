using Umbrix.Engine;

namespace Umbrix.Game;

/// <summary>
/// The weapons' pictures and materials, made by code: the icons "IconShotgun" and "IconShells",
/// the bullet-hole pictures and materials "BulletHole1" … "BulletHole3" (a dark hole in a ring of
/// cracks, cut out of a clear square), "BloodHit" (a red splash for a hit on flesh) and
/// "ScopeOverlay" (the scope's view: black around a clear circle with a thin cross, 16:9).
/// </summary>
internal static class WeaponContent
{
    public const int HoleVariants = 3;

    static readonly Color Dark = new(0.16f, 0.16f, 0.18f, 1f);
    static readonly Color Steel = new(0.62f, 0.64f, 0.67f, 1f);
    static readonly Color Wood = new(0.5f, 0.32f, 0.17f, 1f);
    static readonly Color ShellRed = new(0.72f, 0.14f, 0.1f, 1f);
    static readonly Color Brass = new(0.85f, 0.68f, 0.3f, 1f);

    public static void Install()
    {
        GeneratedContent.AddPicture("IconShotgun", Shotgun);
        GeneratedContent.AddPicture("IconShells", Shells);
        for (int i = 1; i <= HoleVariants; i++)
        {
            int variant = i;
            GeneratedContent.AddPicture("BulletHole" + variant, () => Hole(variant));
        }
        GeneratedContent.AddPicture("BloodHit", Blood);
        GeneratedContent.AddPicture("ScopeOverlay", Scope);
        Assets.AddProvider(static (type, name) => type == typeof(Material) ? MakeMaterial(name) : null);
    }

    static Material? MakeMaterial(string name)
    {
        bool hole = name.StartsWith("BulletHole", StringComparison.Ordinal) && int.TryParse(name.AsSpan(10), out int v) && v is >= 1 and <= HoleVariants && name == "BulletHole" + v;
        if (!hole && name != "BloodHit") return null;
        var tex = Assets.Get<Texture2D>(name);
        return new Material(Shader.Find("Standard"))
        {
            name = name,
            mainTexture = tex,
            renderMode = MaterialMode.Cutout,
            alphaCutoff = 0.4f,
        };
    }

    static Texture2D Shotgun()
    {
        var c = new PixelCanvas(128, 128);
        c.Line(14, 58, 100, 58, 7, Dark);          // barrel
        c.Line(40, 67, 92, 67, 6, Steel);          // pump under the barrel
        c.RoundRect(98, 64, 10, 8, 2, Dark);       // receiver
        c.Line(104, 66, 122, 82, 14, Wood);        // stock
        c.Ring(98, 78, 6, 3, Dark);                // trigger guard
        return c.ToTexture("IconShotgun", true);
    }

    static Texture2D Shells()
    {
        var c = new PixelCanvas(128, 128);
        for (int i = 0; i < 3; i++)
        {
            float x = 38 + i * 26;
            c.RoundRect(x, 58, 10, 26, 3, ShellRed);
            c.RoundRect(x, 94, 11, 10, 2, Brass);
            c.Line(x - 10, 86, x + 10, 86, 2, new Color(0.6f, 0.45f, 0.2f, 1f));
        }
        return c.ToTexture("IconShells", true);
    }

    // A hole: black centre, a dark ring of scorched surface, a few cracks; clear outside.
    static Texture2D Hole(int variant)
    {
        var c = new PixelCanvas(64, 64);
        var scorch = new Color(0.08f, 0.07f, 0.06f, 0.85f);
        var rng = new System.Random(variant * 7919);
        for (int i = 0; i < 5 + variant; i++)
        {
            float a = (float)(rng.NextDouble() * Math.PI * 2), len = 14f + (float)rng.NextDouble() * 14f;
            c.Line(32, 32, 32 + MathF.Cos(a) * len, 32 + MathF.Sin(a) * len, 1.6f, scorch);
        }
        c.Disc(32, 32, 11f + variant, scorch);
        c.Disc(32, 32, 6f + variant * 0.6f, new Color(0.01f, 0.01f, 0.01f, 1f));
        return c.ToTexture("BulletHole" + variant, false);
    }

    static Texture2D Scope()
    {
        const int w = 640, h = 360;
        var c = new PixelCanvas(w, h, new Color(0f, 0f, 0f, 1f));
        float cx = w / 2f, cy = h / 2f, r = h * 0.46f;
        // Clear inside the circle, a soft dark rim at its edge.
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                float d = PixelCanvas.Circle(x + 0.5f, y + 0.5f, cx, cy, r);
                if (d < 0f) c[x, y] = new Color(0f, 0f, 0f, Math.Clamp(1f + d / 10f, 0f, 0.85f));
            }
        var ink = new Color(0f, 0f, 0f, 0.9f);
        c.Line(cx - r, cy, cx - 8, cy, 1.5f, ink);
        c.Line(cx + 8, cy, cx + r, cy, 1.5f, ink);
        c.Line(cx, cy - r, cx, cy - 8, 1.5f, ink);
        c.Line(cx, cy + 8, cx, cy + r, 1.5f, ink);
        c.Disc(cx, cy, 1.6f, new Color(0.8f, 0.1f, 0.05f, 1f));
        return c.ToTexture("ScopeOverlay", false);
    }

    static Texture2D Blood()
    {
        var c = new PixelCanvas(64, 64);
        var red = new Color(0.45f, 0.02f, 0.02f, 1f);
        var rng = new System.Random(17);
        c.Disc(32, 32, 12, red);
        for (int i = 0; i < 9; i++)
        {
            float a = (float)(rng.NextDouble() * Math.PI * 2), d = 14f + (float)rng.NextDouble() * 12f;
            c.Disc(32 + MathF.Cos(a) * d, 32 + MathF.Sin(a) * d, 2.5f + (float)rng.NextDouble() * 3f, red);
        }
        return c.ToTexture("BloodHit", false);
    }
}
