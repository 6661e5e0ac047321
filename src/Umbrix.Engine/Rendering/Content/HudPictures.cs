
namespace Umbrix.Engine;

/// <summary>The HUD's pictures: key cap, mouse buttons and crosshairs.</summary>
internal static class HudPictures
{
    static readonly Color Ink = new(0.92f, 0.92f, 0.9f, 1f);
    static readonly Color Face = new(0.1f, 0.1f, 0.1f, 0.8f);

    /// <summary>Nine-slice border of the key cap (the label goes in the middle; it stretches for long key names).</summary>
    public const int KeyCapBorder = 16;

    /// <summary>A keyboard key seen from above: dark face, light rim, a lip at the bottom. 64 × 64.</summary>
    public static Texture2D KeyCap()
    {
        var c = new PixelCanvas(64, 64);
        c.RoundRect(32, 33, 30, 29, 10, new Color(0, 0, 0, 0.55f));
        c.RoundRect(32, 32, 29, 29, 10, new Color(0.55f, 0.55f, 0.55f, 0.95f));
        c.RoundRect(32, 29, 25, 24, 8, new Color(0.16f, 0.16f, 0.17f, 0.95f));
        c.RoundRectOutline(32, 32, 29, 29, 10, 2.5f, Ink);
        return c.ToTexture("KeyCap", false);
    }

    /// <summary>A mouse with one button lit: 0 left, 1 right, 2 the wheel. 64 × 96.</summary>
    public static Texture2D Mouse(int button)
    {
        var c = new PixelCanvas(64, 96);
        c.RoundRect(32, 50, 26, 42, 24, Face);
        // Buttons: top third split down the middle.
        float top = 10, split = 40;
        if (button == 0) c.Fill((x, y) => MathF.Max(PixelCanvas.RoundBox(x, y, 32, 50, 26, 42, 24), MathF.Max(x - 31f, y - split)), Ink);
        if (button == 1) c.Fill((x, y) => MathF.Max(PixelCanvas.RoundBox(x, y, 32, 50, 26, 42, 24), MathF.Max(33f - x, y - split)), Ink);
        c.Line(6, split, 58, split, 2.5f, Ink);
        c.Line(32, top, 32, split, 2.5f, Ink);
        c.RoundRect(32, 25, 4.5f, 9, 4.5f, button == 2 ? new Color(1f, 0.85f, 0.35f, 1f) : new Color(0.3f, 0.3f, 0.3f, 1f));
        c.RoundRectOutline(32, 25, 4.5f, 9, 4.5f, 1.5f, Ink);
        c.RoundRectOutline(32, 50, 26, 42, 24, 3f, Ink);
        return c.ToTexture("Mouse" + button, false);
    }

    /// <summary>A thin cross with a gap in the middle. 32 × 32.</summary>
    public static Texture2D Crosshair()
    {
        var c = new PixelCanvas(32, 32);
        var shadow = new Color(0, 0, 0, 0.6f);
        foreach (var (col, o) in new[] { (shadow, 1f), (Ink, 0f) })
        {
            c.Line(16 + o, 3 + o, 16 + o, 11 + o, 2f, col); c.Line(16 + o, 21 + o, 16 + o, 29 + o, 2f, col);
            c.Line(3 + o, 16 + o, 11 + o, 16 + o, 2f, col); c.Line(21 + o, 16 + o, 29 + o, 16 + o, 2f, col);
        }
        return c.ToTexture("Crosshair", false);
    }

    /// <summary>A small dot, the resting crosshair. 16 × 16.</summary>
    public static Texture2D CrosshairDot()
    {
        var c = new PixelCanvas(16, 16);
        // The dot fills half the picture, so that it stays a few pixels wide when the HUD is scaled down.
        c.Disc(8.5f, 8.5f, 5f, new Color(0, 0, 0, 0.6f));
        c.Disc(8, 8, 4f, Ink);
        return c.ToTexture("CrosshairDot", false);
    }

    /// <summary>A ring around a dot: something can be used. 32 × 32.</summary>
    public static Texture2D CrosshairInteract()
    {
        var c = new PixelCanvas(32, 32);
        c.Ring(16.5f, 16.5f, 11, 2.5f, new Color(0, 0, 0, 0.6f));
        c.Ring(16, 16, 11, 2f, Ink);
        c.Disc(16, 16, 2.2f, Ink);
        return c.ToTexture("CrosshairInteract", false);
    }
}
