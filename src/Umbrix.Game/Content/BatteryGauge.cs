using Umbrix.Engine;

namespace Umbrix.Game;

/// <summary>The flashlight's battery gauge on the HUD, as the pictures "Battery0" … "Battery20".</summary>
internal static class BatteryGauge
{
    static readonly Color Ink = new(0.92f, 0.92f, 0.9f, 1f);
    static readonly Color Dim = new(0.92f, 0.92f, 0.9f, 0.35f);
    static readonly Color Face = new(0.1f, 0.1f, 0.1f, 0.8f);

    /// <summary>Adds the 21 levels to the engine's generated pictures.</summary>
    public static void Install()
    {
        for (int i = 0; i <= 20; i++)
        {
            int level = i;
            GeneratedContent.AddPicture("Battery" + level, () => Battery(level));
        }
    }

    /// <summary>The battery gauge at <paramref name="level"/> of 20: green when full, amber at half, red when nearly flat. 64 × 32.</summary>
    public static Texture2D Battery(int level)
    {
        level = System.Math.Clamp(level, 0, 20);
        var c = new PixelCanvas(64, 32);
        c.RoundRect(30, 16, 27, 13, 4, Face);
        c.RoundRectOutline(30, 16, 27, 13, 4, 2.5f, Ink);
        c.RoundRect(60, 16, 3, 6, 1.5f, Ink);
        float frac = level / 20f;
        var fill = frac > 0.5f ? new Color(0.35f, 0.85f, 0.35f, 1f) : frac > 0.25f ? new Color(0.95f, 0.72f, 0.2f, 1f) : new Color(0.9f, 0.2f, 0.15f, 1f);
        // Five cells; the last lit cell fills in proportion.
        const float x0 = 7, cellW = 8.4f, gap = 1.4f;
        for (int i = 0; i < 5; i++)
        {
            float cellFrac = System.Math.Clamp(frac * 5f - i, 0f, 1f);
            if (cellFrac <= 0f) { c.RoundRect(x0 + i * (cellW + gap) + cellW / 2, 16, cellW / 2, 8, 1.5f, Dim * new Color(1, 1, 1, 0.4f)); continue; }
            float w = cellW * cellFrac;
            c.RoundRect(x0 + i * (cellW + gap) + w / 2, 16, w / 2, 8, 1.5f, fill);
        }
        return c.ToTexture("Battery" + level, false);
    }
}
