using Umbrix.Engine;

namespace Umbrix.Game;

/// <summary>
/// The house's surfaces beyond the engine's plain ones, each a generated surface with its own tint:
/// "Wallpaper" (faded green plaster), "Carpet" (a worn dark red), "DarkWood" (old stained boards),
/// "Grass" (the wet lawn round the house), "Roof" (dark slate), "NightGlass" (a window at night), "GlowPaint" (the faint green-yellow of
/// luminous paint round a wall switch).
/// </summary>
internal static class HouseMaterials
{
    internal static void Install() => Assets.AddProvider(static (type, name) => type == typeof(Material) ? Make(name) : null);

    static Material? Make(string name) => name switch
    {
        "Wallpaper" => Tinted(name, "Plaster", new Color(0.62f, 0.68f, 0.56f)),
        "Carpet" => Tinted(name, "Plaster", new Color(0.45f, 0.12f, 0.1f)),
        "DarkWood" => Tinted(name, "Planks", new Color(0.55f, 0.42f, 0.34f)),
        "Grass" => Tinted(name, "Concrete", new Color(0.25f, 0.34f, 0.2f)),
        "Roof" => Tinted(name, "Concrete", new Color(0.3f, 0.3f, 0.34f)),
        "NightGlass" => Glass(name),
        "GlowPaint" => GlowPaint(name),
        _ => null,
    };

    // Dark glass with a little of the night sky's blue of its own, so a window reads from inside.
    static Material Glass(string name)
    {
        var m = new Material(Shader.Find("Standard")) { name = name, color = new Color(0.05f, 0.06f, 0.09f) };
        m.SetColor(Material.EmissionName, new Color(0.03f, 0.045f, 0.08f));
        return m;
    }

    // Luminous paint: dim enough to leave the room dark, bright enough to be seen across it.
    static Material GlowPaint(string name)
    {
        var m = new Material(Shader.Find("Standard")) { name = name, color = new Color(0.3f, 0.34f, 0.22f) };
        m.SetColor(Material.EmissionName, new Color(0.16f, 0.24f, 0.09f));
        return m;
    }

    static Material? Tinted(string name, string surface, Color tint)
    {
        var source = Assets.Get<Material>(surface);
        if (source == null) return null;
        return new Material(source) { name = name, color = tint };
    }
}
