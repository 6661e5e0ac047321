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

    public static void Register<T>(string name, T asset) where T : class => cache[(typeof(T), name)] = asset;

    public static void AddProvider(Provider provider)
    {
        if (!providers.Contains(provider)) providers.Add(provider);
    }

    public static bool TryGet(Type type, string name, out object asset)
    {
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
