using System.Diagnostics;

namespace Umbrix.Engine;

/// <summary>
/// The lit shader variants compiled so far, made the first time a draw needs one (a room needs a
/// dozen or two). A variant the driver refuses is remembered as unusable and logged once; its
/// draws fall back to the general lit shader.
/// </summary>
internal sealed class LitVariantCache
{
    readonly Dictionary<int, LitVariant> variants = [];
    int usableCount;

    public int Count => usableCount;

    /// <summary>The variant for this key, or null when it cannot be compiled.</summary>
    public LitVariant? Get(LitVariantKey key)
    {
        if (!variants.TryGetValue(key.value, out var v))
        {
            long start = Stopwatch.GetTimestamp();
            v = new LitVariant(key);
            variants[key.value] = v;
            if (v.usable)
            {
                usableCount++;
                Debug.Log($"Lit shader variant {usableCount} compiled ({key}) in {Stopwatch.GetElapsedTime(start).TotalMilliseconds:F1} ms");
            }
            else Debug.LogWarning($"The lit shader variant for {key} did not compile; those draws use the general lit shader.");
        }
        return v.usable ? v : null;
    }

    public void Unload()
    {
        foreach (var v in variants.Values) v.Unload();
        variants.Clear();
        usableCount = 0;
    }
}
