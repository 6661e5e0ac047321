using System.Numerics;
using System.Text;

namespace Umbrix.Engine;

/// <summary>
/// What one draw asks of the lit shader, packed into an int: how many lights of each kind reach it
/// (the shadowed spot light, spot and point lights to be cut at their room's walls, other spot and
/// point lights, directional lights), the fog's mode,
/// and whether the material is unlit, cut out, or drawn instanced. Each distinct key is one compiled
/// form of the lit shader, with its lights in slots 0..n-1 in that order and the light loop
/// written out with constant indices, so the software renderer fetches every uniform once per draw
/// instead of lane by lane and runs no branch it does not need.
/// </summary>
internal readonly struct LitVariantKey : IEquatable<LitVariantKey>
{
    // Bit layout: spots 0-4, points 5-9, directionals 10-14, shadowed 15, fog 16-17, unlit 18, cutout 19,
    // instanced 20, spots cut at their room 21-25, points cut at their room 26-30, brightness curve 31.
    public readonly int value;

    LitVariantKey(int value) => this.value = value;

    public static LitVariantKey Make(bool shadowed, int roomSpots, int spots, int roomPoints, int points, int directionals, int fogMode, bool unlit, bool cutout, bool instanced, bool brightness = false)
    {
        if (unlit) { shadowed = false; roomSpots = spots = roomPoints = points = directionals = 0; }
        int fog = System.Math.Clamp(fogMode, 0, 3);
        return new LitVariantKey(Count(spots) | Count(points) << 5 | Count(directionals) << 10
            | (shadowed ? 1 << 15 : 0) | fog << 16 | (unlit ? 1 << 18 : 0) | (cutout ? 1 << 19 : 0) | (instanced ? 1 << 20 : 0)
            | Count(roomSpots) << 21 | Count(roomPoints) << 26 | (brightness ? 1 << 31 : 0));
    }

    static int Count(int n) => System.Math.Clamp(n, 0, 31);

    /// <summary>
    /// The key for a draw reached by the lights in the low 16 bits of <paramref name="mask"/> (of a
    /// camera's light set); the high 16 bits mark those of them whose room the draw reaches out of,
    /// which alone need cutting at the room's walls.
    /// </summary>
    public static LitVariantKey For(int mask, in LightKinds kinds, int fogMode, bool unlit, bool cutout, bool instanced, bool brightness = false)
    {
        int lights = mask & 0xFFFF, cut = mask >> 16 & 0xFFFF;
        int spots = lights & kinds.spots & ~kinds.shadowed, points = lights & kinds.points;
        return Make((lights & kinds.shadowed) != 0, Bits(spots & cut), Bits(spots & ~cut),
            Bits(points & cut), Bits(points & ~cut), Bits(lights & kinds.directionals),
            fogMode, unlit, cutout, instanced, brightness);
    }

    static int Bits(int m) => BitOperations.PopCount((uint)m);

    public int Spots => value & 31;
    public int Points => value >> 5 & 31;
    public int RoomSpots => value >> 21 & 31;
    public int RoomPoints => value >> 26 & 31;
    public int Directionals => value >> 10 & 31;
    public bool Shadowed => (value & 1 << 15) != 0;
    public int FogMode => value >> 16 & 3;
    public bool Unlit => (value & 1 << 18) != 0;
    public bool Cutout => (value & 1 << 19) != 0;
    public bool Instanced => (value & 1 << 20) != 0;
    /// <summary>The player's brightness curve applied to the finished colour (only when it is not the default).</summary>
    public bool Brightness => (value & 1 << 31) != 0;
    /// <summary>All the lights of the draw, the shadowed one included.</summary>
    public int LightCount => (Shadowed ? 1 : 0) + RoomSpots + Spots + RoomPoints + Points + Directionals;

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
        if (RoomSpots > 0) Part($"{RoomSpots} spot cut at its room");
        if (Spots > 0) Part($"{Spots} spot");
        if (RoomPoints > 0) Part($"{RoomPoints} point cut at its room");
        if (Points > 0) Part($"{Points} point");
        if (Directionals > 0) Part($"{Directionals} directional");
        if (!Unlit && LightCount == 0) Part("ambient only");
        if (FogMode > 0) Part(FogMode switch { 1 => "fog linear", 2 => "fog exp", _ => "fog exp2" });
        if (Cutout) Part("cut out");
        if (Instanced) Part("instanced");
        if (Brightness) Part("brightness");
        return sb.ToString();
    }
}

/// <summary>Which slots of a camera's light set hold which kind of light (bit i = slot i).</summary>
internal struct LightKinds
{
    public int shadowed, spots, points, directionals;
    /// <summary>The lights bound to a room's box.</summary>
    public int inRoom;

    /// <summary>Bit 16 + i of a draw's light mask: light i must be cut at its room's walls for this draw.</summary>
    public const int CutShift = 16;

    /// <summary>
    /// Writes the slots of the lights of <paramref name="mask"/> in the order the variants hold
    /// them (the shadowed spot, spots in a room, spots, points in a room, points, directional
    /// lights); returns how many.
    /// </summary>
    public readonly int Order(int mask, Span<int> slots)
    {
        int n = 0;
        int lights = mask & 0xFFFF, cut = mask >> CutShift & 0xFFFF;
        int spots = lights & this.spots & ~shadowed, points = lights & this.points;
        n = Add(lights & shadowed, slots, n);
        n = Add(spots & cut, slots, n);
        n = Add(spots & ~cut, slots, n);
        n = Add(points & cut, slots, n);
        n = Add(points & ~cut, slots, n);
        n = Add(lights & directionals, slots, n);
        return n;
    }

    static int Add(int bits, Span<int> slots, int n)
    {
        while (bits != 0 && n < slots.Length)
        {
            slots[n++] = BitOperations.TrailingZeroCount(bits);
            bits &= bits - 1;
        }
        return n;
    }
}
