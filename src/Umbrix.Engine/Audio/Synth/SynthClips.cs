namespace Umbrix.Engine;

/// <summary>
/// Sounds made by code, as named clip assets (mono, 22050 Hz): the game adds a recipe per name
/// (<see cref="Add"/>), and a clip is built the first time its name is asked for, then cached.
/// Scene files and code name them like any asset: <c>Assets.Get&lt;AudioClip&gt;("Click")</c>.
/// Each recipe gets a seed from its name, so variants of one sound differ and every run sounds
/// the same.
/// </summary>
public static class SynthClips
{
    public const int Frequency = SynthBuffer.Rate;

    static readonly Dictionary<string, Func<uint, float[]>> recipes = [];
    static readonly Dictionary<string, AudioClip> cache = [];

    /// <summary>Every clip name the library knows.</summary>
    public static IReadOnlyCollection<string> Names
    {
        get
        {
            Assets.InstallContent();
            lock (cache) return [.. recipes.Keys];
        }
    }

    /// <summary>Adds (or replaces) the recipe of a named sound; it gets a seed from the name.</summary>
    public static void Add(string name, Func<uint, float[]> recipe)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(recipe);
        lock (cache)
        {
            recipes[name] = recipe;
            cache.Remove(name);
        }
    }

    /// <summary>The clip of this name (built once), or null when the library has no such sound.</summary>
    public static AudioClip? Get(string name)
    {
        Assets.InstallContent();
        lock (cache)
        {
            if (cache.TryGetValue(name, out var clip)) return clip;
            if (!recipes.TryGetValue(name, out var recipe)) return null;
            clip = AudioClip.FromSamples(name, recipe(Seed(name)), 1, Frequency);
            cache[name] = clip;
            return clip;
        }
    }

    /// <summary>Builds the samples of a named sound afresh (no cache); empty for an unknown name.</summary>
    public static float[] Build(string name)
    {
        Assets.InstallContent();
        Func<uint, float[]>? recipe;
        lock (cache) recipes.TryGetValue(name, out recipe);
        return recipe != null ? recipe(Seed(name)) : [];
    }

    /// <summary>The library's clips by name, for the asset registry.</summary>
    internal static object? Provide(Type type, string name) => type.IsAssignableFrom(typeof(AudioClip)) ? Get(name) : null;

    /// <summary>FNV-1a of the name: a seed that is the same on every run (string hashes are not).</summary>
    static uint Seed(string name)
    {
        uint h = 2166136261;
        foreach (char c in name) { h ^= c; h *= 16777619; }
        return h == 0 ? 1u : h;
    }
}
