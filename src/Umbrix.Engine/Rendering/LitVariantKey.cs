using System.Numerics;
using System.Text;

namespace Umbrix.Engine;

/// <summary>
/// What one draw asks of the lit shader, packed into an int: how many lights of each kind reach it
/// (the shadowed spot light, other spot lights, point lights, directional lights), the fog's mode,
/// and whether the material is unlit, cut out, or drawn instanced. Each distinct key is one compiled
/// form of the lit shader, with its lights in slots 0..n-1 in that order and the light loop
/// written out with constant indices, so the software renderer fetches every uniform once per draw
/// instead of lane by lane and runs no branch it does not need.
/// </summary>
internal readonly struct LitVariantKey : IEquatable<LitVariantKey>
{
    // Bit layout: spots 0-4, points 5-9, directionals 10-14, shadowed 15, fog 16-17, unlit 18, cutout 19, instanced 20.
    public readonly int value;

    LitVariantKey(int value) => this.value = value;

    public static LitVariantKey Make(bool shadowed, int spots, int points, int directionals, int fogMode, bool unlit, bool cutout, bool instanced)
    {
        if (unlit) { shadowed = false; spots = points = directionals = 0; }
        int fog = System.Math.Clamp(fogMode, 0, 3);
        return new LitVariantKey(System.Math.Clamp(spots, 0, 31) | System.Math.Clamp(points, 0, 31) << 5 | System.Math.Clamp(directionals, 0, 31) << 10
            | (shadowed ? 1 << 15 : 0) | fog << 16 | (unlit ? 1 << 18 : 0) | (cutout ? 1 << 19 : 0) | (instanced ? 1 << 20 : 0));
    }

    /// <summary>The key for a draw reached by the lights in <paramref name="mask"/> of a camera's light set.</summary>
    public static LitVariantKey For(int mask, in LightKinds kinds, int fogMode, bool unlit, bool cutout, bool instanced)
        => Make((mask & kinds.shadowed) != 0, BitOperations.PopCount((uint)(mask & kinds.spots & ~kinds.shadowed)),
            BitOperations.PopCount((uint)(mask & kinds.points)), BitOperations.PopCount((uint)(mask & kinds.directionals)),
            fogMode, unlit, cutout, instanced);

    public int Spots => value & 31;
    public int Points => value >> 5 & 31;
    public int Directionals => value >> 10 & 31;
    public bool Shadowed => (value & 1 << 15) != 0;
    public int FogMode => value >> 16 & 3;
    public bool Unlit => (value & 1 << 18) != 0;
    public bool Cutout => (value & 1 << 19) != 0;
    public bool Instanced => (value & 1 << 20) != 0;
    /// <summary>All the lights of the draw, the shadowed one included.</summary>
    public int LightCount => (Shadowed ? 1 : 0) + Spots + Points + Directionals;

    public bool Equals(LitVariantKey other) => value == other.value;
    public override bool Equals(object? obj) => obj is LitVariantKey k && Equals(k);
    public override int GetHashCode() => value;

    /// <summary>For the log: "1 shadowed spot, 3 point, fog exp2, instanced".</summary>
    public override string ToString()
    {
        var sb = new StringBuilder();
        void Part(string s) { if (sb.Length > 0) sb.Append(", "); sb.Append(s); }
        if (Unlit) Part("unlit");
        if (Shadowed) Part("1 shadowed spot");
        if (Spots > 0) Part($"{Spots} spot");
        if (Points > 0) Part($"{Points} point");
        if (Directionals > 0) Part($"{Directionals} directional");
        if (!Unlit && LightCount == 0) Part("ambient only");
        if (FogMode > 0) Part(FogMode switch { 1 => "fog linear", 2 => "fog exp", _ => "fog exp2" });
        if (Cutout) Part("cut out");
        if (Instanced) Part("instanced");
        return sb.ToString();
    }
}

/// <summary>Which slots of a camera's light set hold which kind of light (bit i = slot i).</summary>
internal struct LightKinds
{
    public int shadowed, spots, points, directionals;
}
