/*
 * Paints item pictures from simple shapes in code. Install walks Names and hands GeneratedContent
 * a factory for each entry; the factory calls Make, which draws on one fresh canvas and turns it
 * into a texture. Names and the switch in Make must agree, because a name without a case makes its
 * factory throw. Within a case the calls run from back to front, and y grows downwards.
 */
using Umbrix.Engine;

namespace Umbrix.Game;

/// <summary>
/// Inventory icons of the house's items, drawn light on clear (128 × 128), as the pictures
/// "IconKey", "IconMedkit", "IconBattery", "IconPaper", "IconFlashlight", "IconCandle",
/// "IconLantern", "IconPistol", "IconAmmo", "IconBackpack" (textures and sprites).
/// </summary>
internal static class ItemIcons
{
    /// <summary>Adds every icon to the engine's generated pictures.</summary>
    public static void Install()
    {
        foreach (var item in Names)
        {
            string name = item;
            // Only the factory is handed over here, so Install itself draws nothing. The "Icon"
            // prefix is repeated where Make names its texture; keep the two alike.
            GeneratedContent.AddPicture("Icon" + name, () => Make(name));
        }
    }

    public static readonly string[] Names = ["Key", "Medkit", "Battery", "Paper", "Flashlight", "Candle", "Lantern", "Pistol", "Ammo", "Backpack"];

    static readonly Color Brass = new(0.85f, 0.68f, 0.3f, 1f);
    static readonly Color Steel = new(0.62f, 0.64f, 0.67f, 1f);
    /// <summary>
    /// Shared by the medkit, battery, flashlight, candle, lantern and pistol, so a new shade here
    /// changes them all.
    /// </summary>
    static readonly Color Dark = new(0.16f, 0.16f, 0.18f, 1f);
    static readonly Color Paper = new(0.9f, 0.87f, 0.76f, 1f);
    static readonly Color Red = new(0.78f, 0.12f, 0.1f, 1f);
    static readonly Color White = new(0.95f, 0.95f, 0.93f, 1f);
    static readonly Color Flame = new(1f, 0.72f, 0.25f, 1f);
    static readonly Color Wax = new(0.93f, 0.9f, 0.8f, 1f);
    static readonly Color Cloth = new(0.36f, 0.33f, 0.24f, 1f);

    public static Texture2D Make(string item)
    {
        var c = new PixelCanvas(128, 128);
        switch (item)
        {
            case "Key":
                c.Ring(38, 64, 18, 10, Brass);
                c.Line(56, 64, 112, 64, 10, Brass);
                c.Line(98, 64, 98, 82, 8, Brass);
                c.Line(86, 64, 86, 78, 8, Brass);
                break;
            case "Medkit":
                // Sizes are half widths and half heights round a centre: 64 ± 48 by 70 ± 36 covers
                // x 16 to 112 and y 34 to 106.
                c.RoundRect(64, 70, 48, 36, 8, White);
                c.RoundRectOutline(64, 70, 48, 36, 8, 3, Dark);
                c.RoundRectOutline(64, 30, 16, 8, 4, 5, Dark);
                c.RoundRect(64, 70, 7, 22, 2, Red);
                c.RoundRect(64, 70, 22, 7, 2, Red);
                break;
            case "Battery":
                c.RoundRect(64, 68, 22, 44, 5, Dark);
                // The charge covers y 57 to 111 of a body that runs from 24 to 112, so the cell
                // looks rather more than half full. The steel outline follows it and tidies its
                // edge.
                c.RoundRect(64, 84, 21, 27, 3, new Color(0.85f, 0.6f, 0.15f, 1f));
                c.RoundRect(64, 20, 9, 5, 2, Steel);
                c.RoundRectOutline(64, 68, 22, 44, 5, 3, Steel);
                c.Line(58, 52, 70, 52, 4, White); c.Line(64, 46, 64, 58, 4, White);
                break;
            case "Paper":
                c.Fill((x, y) => PixelCanvas.RoundBox(x, y, 64, 64, 38, 50, 3), Paper);
                for (int i = 0; i < 7; i++) c.Line(38, 34 + i * 11, i == 6 ? 70 : 90, 34 + i * 11, 3, new Color(0.35f, 0.32f, 0.3f, 0.8f));
                // Max keeps the points that lie inside both shapes. The second term comes to 34 -
                // x + y, negative where x exceeds y by more than 34, so the shade fills the
                // sheet's top right corner from about (48, 14) to (102, 68), over the ends of the
                // upper text lines.
                c.Fill((x, y) => MathF.Max(PixelCanvas.RoundBox(x, y, 64, 64, 38, 50, 3), 88 - x + y - 14 - 40), new Color(0.75f, 0.7f, 0.6f, 1f));
                break;
            case "Flashlight":
                c.RoundRect(50, 64, 34, 12, 5, Dark);                                   // body
                // The half height grows from 12 at x = 84, where the body ends, to 22.8 at x =
                // 108, where the lens sits. The closing numbers must enclose that cone: 64 ± 22.8
                // lies within 40 to 88.
                c.Fill((x, y) => MathF.Max(MathF.Max(84 - x, x - 108), MathF.Abs(y - 64) - (12 + (x - 84) * 0.45f)), Steel, 84, 40, 108, 88); // head
                c.RoundRect(108, 64, 3, 22, 2, new Color(1f, 0.95f, 0.7f, 1f));          // lens
                c.RoundRect(50, 52, 6, 3, 1.5f, Red);                                   // switch
                for (int i = 0; i < 4; i++) c.Line(24 + i * 7, 56, 24 + i * 7, 72, 2, new Color(0.3f, 0.3f, 0.33f, 1f));
                break;
            case "Candle":
                c.RoundRect(64, 86, 16, 32, 3, Wax);
                c.RoundRect(64, 118, 34, 5, 2, Brass);
                c.Line(64, 54, 64, 46, 3, Dark);
                // Scaling y by 0.6 stretches the circle into a tall flame: its centre falls at y =
                // (36 - 14) / 0.6, about 37, and it reaches from about 23 to 50, over the tip of
                // the wick.
                c.Fill((x, y) => PixelCanvas.Circle(x, y * 0.6f + 14, 64, 36, 8), Flame);
                c.Disc(64, 40, 3.5f, new Color(1f, 0.95f, 0.75f, 1f));
                break;
            case "Lantern":
                c.Ring(64, 22, 14, 5, Dark);
                c.RoundRect(64, 42, 26, 6, 3, Dark);
                c.RoundRect(64, 76, 22, 30, 6, new Color(1f, 0.78f, 0.35f, 0.55f));
                c.Disc(64, 78, 9, Flame);
                c.Line(42, 46, 42, 106, 5, Dark); c.Line(86, 46, 86, 106, 5, Dark);
                c.RoundRect(64, 110, 28, 6, 3, Dark);
                break;
            case "Pistol":
                c.RoundRect(60, 50, 46, 12, 3, Dark);
                c.Line(40, 58, 30, 104, 20, Dark);
                c.Ring(56, 70, 9, 4, Dark);
                c.Line(20, 44, 104, 44, 3, Steel);
                break;
            case "Ammo":
                for (int i = 0; i < 3; i++)
                {
                    float x = 40 + i * 24;
                    c.RoundRect(x, 80, 9, 26, 2, Brass);
                    // The term py - 54 cuts away the lower half of the disc, leaving a round nose
                    // that sits on the case, whose top is at 80 - 26 = 54.
                    c.Fill((px, py) => MathF.Max(PixelCanvas.Circle(px, py, x, 54, 9), py - 54), new Color(0.7f, 0.45f, 0.25f, 1f));
                    c.RoundRect(x, 57, 9, 3, 1, new Color(0.7f, 0.45f, 0.25f, 1f));
                    c.Line(x - 8, 100, x + 8, 100, 3, new Color(0.6f, 0.45f, 0.2f, 1f));
                }
                break;
            case "Backpack":
                c.RoundRect(64, 70, 36, 44, 16, Cloth);
                c.RoundRect(64, 86, 26, 20, 6, new Color(0.3f, 0.27f, 0.2f, 1f));
                c.Ring(64, 28, 12, 5, Cloth);
                c.Line(44, 52, 84, 52, 4, new Color(0.22f, 0.2f, 0.15f, 1f));
                c.RoundRectOutline(64, 70, 36, 44, 16, 3, new Color(0.2f, 0.18f, 0.13f, 1f));
                break;
            default:
                throw new ArgumentException("no icon for " + item);
        }
        return c.ToTexture("Icon" + item, true);
    }
}
