using Umbrix.Engine;

namespace Umbrix.Game;

/// <summary>
/// Materials of the world's fixtures, by name: "LedOff" (a dark lamp), "LedRed" and "LedGreen"
/// (glowing indicator lamps), "KeypadPanel" (dark plastic), "LampGlass" (a lamp's glass, glowing
/// through its own emission so each lamp can go dark alone), "ScareFigure" (a pale, faintly lit
/// skin for the scare figure), and "StaticSheet" (a 2 × 2 sheet of screen noise for a sprite effect).
/// </summary>
internal static class WorldContent
{
    public static void Install()
    {
        GeneratedContent.AddPicture("StaticSheet", StaticSheet);
        Assets.AddProvider(static (type, name) => type == typeof(Material) ? MakeMaterial(name) : null);
    }

    static Material? MakeMaterial(string name) => name switch
    {
        "LedOff" => Plain(name, new Color(0.08f, 0.08f, 0.08f), Color.black),
        "LedRed" => Plain(name, new Color(0.9f, 0.1f, 0.08f), new Color(1f, 0.1f, 0.05f)),
        "LedGreen" => Plain(name, new Color(0.1f, 0.9f, 0.2f), new Color(0.1f, 1f, 0.2f)),
        "KeypadPanel" => Plain(name, new Color(0.12f, 0.12f, 0.13f), Color.black),
        "LampGlass" => Plain(name, new Color(1f, 0.95f, 0.85f), Color.white),
        "ScareFigure" => Plain(name, new Color(0.78f, 0.76f, 0.72f), new Color(0.18f, 0.17f, 0.16f)),
        "StaticSheet" => new Material(Shader.Find("Unlit/Texture")) { name = name, mainTexture = Assets.Get<Texture2D>("StaticSheet") },
        _ => null,
    };

    static Material Plain(string name, Color color, Color emission)
    {
        var m = new Material(Shader.Find("Standard")) { name = name, color = color };
        m.SetColor(Material.EmissionName, emission);
        return m;
    }

    // Four cells of grey snow, each its own noise, so the sheet flickers like a dead channel.
    static Texture2D StaticSheet()
    {
        var c = new PixelCanvas(128, 128);
        var rng = new System.Random(4242);
        for (int y = 0; y < 128; y++)
            for (int x = 0; x < 128; x++)
            {
                float v = (float)rng.NextDouble() * 0.8f + 0.1f;
                c[x, y] = new Color(v, v, v, 1f);
            }
        return c.ToTexture("StaticSheet", false);
    }
}
