
namespace Umbrix.Engine;

/// <summary>
/// A shader by name. Scene objects draw with the engine's one lit shader ("Standard") or its unlit
/// form ("Unlit/Texture", "Unlit/Color"); post effects name a full-screen pass ("Hidden/Blur",
/// "Hidden/CameraBlood", "Hidden/Vignette", "Hidden/Blit"). <see cref="Find"/> answers those names;
/// a scene naming any other shader gets the lit one and a warning, never a crash.
/// </summary>
public sealed class Shader : EngineObject
{
    internal readonly ShaderKind kind;
    internal readonly PostPass? pass;

    Shader(string name, ShaderKind kind, PostPass? pass)
    {
        this.name = name;
        this.kind = kind;
        this.pass = pass;
    }

    static readonly Dictionary<string, Shader> known = new(StringComparer.OrdinalIgnoreCase);

    static Shader()
    {
        Add(new Shader("Standard", ShaderKind.Lit, null));
        Add(new Shader("Unlit/Texture", ShaderKind.Unlit, null));
        Add(new Shader("Unlit/Color", ShaderKind.Unlit, null));
        Add(new Shader("Unlit/Transparent", ShaderKind.Unlit, null));
        Add(new Shader("Particles/Additive", ShaderKind.Unlit, null));
        foreach (var p in PostPass.All) Add(new Shader(p.name, ShaderKind.Post, p));
    }

    /// <summary>The shaders by name, for the asset registry.</summary>
    internal static object? Provide(Type type, string name)
        => type.IsAssignableFrom(typeof(Shader)) && known.TryGetValue(name, out var s) ? s : null;

    static void Add(Shader s) => known[s.name] = s;

    /// <summary>The shader of this name, or null when there is none.</summary>
    public static Shader? Find(string name) => name != null && known.TryGetValue(name, out var s) ? s : null;

    internal static Shader Standard => known["Standard"];
    internal static Shader UnlitTexture => known["Unlit/Texture"];

    public bool isSupported => true;
    internal bool IsLit => kind == ShaderKind.Lit;
}

internal enum ShaderKind { Lit, Unlit, Post }
