using System.Numerics;

namespace Umbrix.Engine;

/// <summary>
/// The pictures and materials made by code, answered by name through the asset registry (each made
/// the first time it is asked for, then cached; the same on every run).
///
/// Textures (also as a <see cref="Sprite"/> of the same name): "Plaster", "Planks", "Tiles",
/// "Concrete", "Metal" (tiling); "KeyCap" (nine-slice border 16), "Mouse0", "Mouse1", "Mouse2",
/// "Crosshair", "CrosshairDot", "CrosshairInteract", "Pain", "Blood", "BloodNormal", and the
/// pictures the game adds with <see cref="AddPicture"/> (its battery gauge and item icons).
/// Materials: "Plaster", "Planks", "Tiles", "Concrete", "Metal" (lit, textured by world position,
/// one repeat per 2 m: see <see cref="Material.worldTiling"/>), "Default",
/// "Glow" (white emission), "Red" (a painted red, for first-aid crosses and warning marks), "Unlit".
/// </summary>
public static class GeneratedContent
{
    static readonly Dictionary<string, Func<Texture2D>> added = [];
    static readonly List<string> addedNames = [];

    public static readonly string[] SurfaceNames = ["Plaster", "Planks", "Tiles", "Concrete", "Metal"];

    /// <summary>Every generated texture name.</summary>
    public static IEnumerable<string> TextureNames
    {
        get
        {
            foreach (var s in SurfaceNames) yield return s;
            yield return "KeyCap";
            for (int i = 0; i < 3; i++) yield return "Mouse" + i;
            yield return "Crosshair"; yield return "CrosshairDot"; yield return "CrosshairInteract";
            yield return "Pain"; yield return "Blood"; yield return "BloodNormal";
            Assets.InstallContent();
            string[] more;
            lock (added) more = [.. addedNames];
            foreach (var n in more) yield return n;
        }
    }

    /// <summary>Adds (or replaces) a picture drawn by code, made the first time its name is asked for.</summary>
    public static void AddPicture(string name, Func<Texture2D> make)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(make);
        lock (added)
        {
            if (!added.ContainsKey(name)) addedNames.Add(name);
            added[name] = make;
        }
    }

    /// <summary>The generated pictures and materials by name, for the asset registry.</summary>
    internal static object? Provide(Type type, string name)
    {
        if (type.IsAssignableFrom(typeof(Texture2D)) && !type.IsAssignableFrom(typeof(Sprite))) return MakeTexture(name);
        if (type == typeof(Sprite)) return MakeSprite(name);
        if (type == typeof(Material)) return MakeMaterial(name);
        return null;
    }

    /// <summary>
    /// The texture of this name, made now or read back from the picture cache (callers normally go
    /// through <see cref="Assets"/>, which keeps it).
    /// </summary>
    public static Texture2D? MakeTexture(string name)
    {
        var paint = Painter(name);
        return paint == null ? null : PictureCache.GetOrPaint(name, paint);
    }

    // Static lambdas: each painter is one cached delegate, and its method's module names the
    // build that paints it (the picture cache's key).
    static Func<Texture2D>? Painter(string name)
    {
        switch (name)
        {
            case "Plaster": return static () => SurfaceTextures.Plaster();
            case "Planks": return static () => SurfaceTextures.Planks();
            case "Tiles": return static () => SurfaceTextures.Tiles();
            case "Concrete": return static () => SurfaceTextures.Concrete();
            case "Metal": return static () => SurfaceTextures.Metal();
            case "KeyCap": return static () => HudPictures.KeyCap();
            case "Mouse0": return static () => HudPictures.Mouse(0);
            case "Mouse1": return static () => HudPictures.Mouse(1);
            case "Mouse2": return static () => HudPictures.Mouse(2);
            case "Crosshair": return static () => HudPictures.Crosshair();
            case "CrosshairDot": return static () => HudPictures.CrosshairDot();
            case "CrosshairInteract": return static () => HudPictures.CrosshairInteract();
            case "Pain": return static () => EffectPictures.Pain();
            case "Blood": return static () => EffectPictures.Blood();
            case "BloodNormal": return static () => EffectPictures.BloodNormal(Assets.Get<Texture2D>("Blood")!);
        }
        Assets.InstallContent();
        Func<Texture2D>? make;
        lock (added) added.TryGetValue(name, out make);
        return make;
    }

    static Sprite? MakeSprite(string name)
    {
        var tex = Assets.Get<Texture2D>(name);
        if (tex == null || MakeTextureKnown(name) == false) return null;
        var border = name == "KeyCap" ? new Vector4(HudPictures.KeyCapBorder) : Vector4.Zero;
        var s = Sprite.Create(tex, border);
        s.name = name;
        return s;
    }

    static bool MakeTextureKnown(string name)
    {
        foreach (var n in TextureNames) if (n == name) return true;
        return false;
    }

    static Material? MakeMaterial(string name)
    {
        if (Array.IndexOf(SurfaceNames, name) >= 0)
            return new Material(Shader.Find("Standard")) { name = name, mainTexture = Assets.Get<Texture2D>(name), worldTiling = 2f };
        return name switch
        {
            "Default" => new Material(Shader.Find("Standard")) { name = "Default" },
            "Glow" => Glow(),
            "Red" => new Material(Shader.Find("Standard")) { name = "Red", color = new Color(0.62f, 0.06f, 0.05f) },
            "Unlit" => new Material(Shader.Find("Unlit/Texture")) { name = "Unlit" },
            _ => null,
        };
    }

    static Material Glow()
    {
        var m = new Material(Shader.Find("Standard")) { name = "Glow", color = new Color(1f, 0.95f, 0.85f) };
        m.SetColor(Material.EmissionName, Color.white);
        return m;
    }
}
