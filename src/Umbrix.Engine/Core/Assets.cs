namespace Umbrix.Engine;

/// <summary>
/// Assets by name: meshes, materials, textures, sprites, sounds, fonts, prefabs. Generated
/// content registers providers that build an asset the first time its name is asked for, and
/// keep it (content is deterministic, so a cached asset is the same every run).
/// Scene files refer to assets by name; game code uses <see cref="Resources.Load{T}"/>.
/// </summary>
public static class Assets
{
    /// <summary>Builds the asset of this type and name, or returns null when it does not know it.</summary>
    public delegate object? Provider(Type type, string name);

    static readonly Dictionary<(Type, string), object> cache = [];
    static readonly List<Provider> providers = [];
    static readonly object installGate = new();
    static bool contentInstalled, installing;

    /// <summary>
    /// Puts the content providers in place, once, before the first look-up: the engine's own, in
    /// this order, then the asset packs of the program's assemblies (<see cref="AssetPackAttribute"/>),
    /// by assembly name. Any host works the same: the game, a test, a benchmark.
    /// </summary>
    internal static void InstallContent()
    {
        if (Volatile.Read(ref contentInstalled)) return;
        lock (installGate)
        {
            // A pack that looks an asset up while installing finds what is in place so far.
            if (contentInstalled || installing) return;
            installing = true;
            Provider[] engine =
            [
                Font.Provide,              // the shipped fonts
                MeshPrimitives.Provide,    // "Cube", "Sphere", …
                Shader.Provide,            // "Standard", "Unlit/Texture", the post passes
                GeneratedContent.Provide,  // surfaces, HUD pictures, effects, the game's added pictures
                ClipFile.Provide,          // animation clip files of the content folder
                SynthClips.Provide,        // sounds made by code
            ];
            foreach (var p in engine) AddProvider(p);
            AssetPacks.InstallAll();
            Volatile.Write(ref contentInstalled, true);
        }
    }

    public static void Register<T>(string name, T asset) where T : class => cache[(typeof(T), name)] = asset;

    public static void AddProvider(Provider provider)
    {
        if (!providers.Contains(provider)) providers.Add(provider);
    }

    public static bool TryGet(Type type, string name, out object asset)
    {
        InstallContent();
        if (cache.TryGetValue((type, name), out asset!)) return true;
        foreach (var kv in cache)
        {
            if (kv.Key.Item2 == name && type.IsAssignableFrom(kv.Key.Item1)) { asset = kv.Value; return true; }
        }
        for (int i = 0; i < providers.Count; i++)
        {
            var made = providers[i](type, name);
            if (made != null && type.IsInstanceOfType(made))
            {
                cache[(type, name)] = made;
                asset = made;
                return true;
            }
        }
        asset = null!;
        return false;
    }

    public static T? Get<T>(string name) where T : class => TryGet(typeof(T), name, out var a) ? (T)a : null;

    /// <summary>Forgets cached assets (not the providers); GPU copies are released by their owners.</summary>
    public static void ClearCache() => cache.Clear();
}

/// <summary>Resource look-up by path, as game code expects it.</summary>
public static class Resources
{
    public static T? Load<T>(string path) where T : class => Assets.Get<T>(path);
}
