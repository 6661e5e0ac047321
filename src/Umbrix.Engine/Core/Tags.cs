/*
 * Keeps the static registries of tags and layer names, both seeded with built-in entries, extended
 * through Define and put back by Reset. LayerMask packs layer numbers into the 32 bits of an int
 * and resolves names through Layers, so a mask built from names reflects what is defined at the
 * moment of the call.
 */
namespace Umbrix.Engine;

/// <summary>The tag list: the built-in tags plus those of the project settings.</summary>
public static class Tags
{
    static readonly string[] builtIn = ["Untagged", "Respawn", "Finish", "EditorOnly", "MainCamera", "Player", "GameController"];
    /// <summary>
    /// Must stay below builtIn, since static initializers run in textual order. Matching is
    /// ordinal, so "player" is not "Player".
    /// </summary>
    static readonly HashSet<string> defined = new(builtIn, StringComparer.Ordinal);

    public static IReadOnlyCollection<string> All => defined;

    public static bool IsDefined(string? tag) => tag != null && defined.Contains(tag);

    public static void Define(string tag)
    {
        if (!string.IsNullOrWhiteSpace(tag)) defined.Add(tag);
    }

    internal static void Reset()
    {
        // Refills the same set instead of replacing it, because All hands out the live set.
        defined.Clear();
        foreach (var t in builtIn) defined.Add(t);
    }
}

/// <summary>Layer names 0–31: the built-in ones plus those of the project settings.</summary>
public static class Layers
{
    static readonly string[] names = new string[32];

    static Layers() => Reset();

    public static void Define(int layer, string name)
    {
        if (layer is < 0 or > 31) throw new ArgumentOutOfRangeException(nameof(layer));
        names[layer] = name ?? "";
    }

    public static int NameToLayer(string name)
    {
        // The lowest matching layer wins. Unnamed slots hold "", so the length test keeps an empty
        // name from matching one of them.
        for (int i = 0; i < 32; i++) if (names[i] == name && name.Length > 0) return i;
        return -1;
    }

    public static string LayerToName(int layer) => layer is >= 0 and < 32 ? names[layer] : "";

    internal static void Reset()
    {
        // Blanks every slot first, so project names go away and no entry is ever null.
        Array.Fill(names, "");
        names[0] = "Default";
        names[1] = "TransparentFX";
        names[2] = "Ignore Raycast";
        names[4] = "Water";
        names[5] = "UI";
    }
}

/// <summary>A set of layers as a bit mask (bit n = layer n).</summary>
public struct LayerMask : IEquatable<LayerMask>
{
    public int value;

    public LayerMask(int value) => this.value = value;

    public static implicit operator int(LayerMask m) => m.value;
    public static implicit operator LayerMask(int v) => new(v);

    public static int NameToLayer(string name) => Layers.NameToLayer(name);
    public static string LayerToName(int layer) => Layers.LayerToName(layer);

    /// <summary>The mask of the named layers; unknown names add nothing.</summary>
    public static int GetMask(params string[] layerNames)
    {
        int mask = 0;
        foreach (var n in layerNames)
        {
            int l = Layers.NameToLayer(n);
            // For example, "Default" (0) and "UI" (5) give 1 | 32 = 33.
            if (l >= 0) mask |= 1 << l;
        }
        return mask;
    }

    /// <summary>
    /// The range test matters because C# uses only the low five bits of the shift count: 1 &lt;&lt;
    /// 32 is 1, so layer 32 would read as layer 0.
    /// </summary>
    public readonly bool Contains(int layer) => layer is >= 0 and < 32 && (value & (1 << layer)) != 0;

    public const int Everything = ~0;
    /// <summary>All layers except "Ignore Raycast" (2): what casts use by default.</summary>
    public const int DefaultRaycastLayers = ~(1 << 2);

    public readonly bool Equals(LayerMask o) => value == o.value;
    public override readonly bool Equals(object? obj) => obj is LayerMask m && Equals(m);
    public override readonly int GetHashCode() => value;
    public static bool operator ==(LayerMask a, LayerMask b) => a.value == b.value;
    public static bool operator !=(LayerMask a, LayerMask b) => a.value != b.value;
}
