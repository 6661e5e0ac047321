using System.Numerics;
using System.Runtime.InteropServices;

namespace Umbrix.Engine;

/// <summary>
/// A fast 64-bit hash of bytes (the rounds of xxHash64), for telling a whole cached file from a
/// damaged one. Not a defence against someone forging files: the cache lives in the player's own
/// data folder.
/// </summary>
internal static class ContentHash
{
    const ulong P1 = 0x9E3779B185EBCA87UL, P2 = 0xC2B2AE3D27D4EB4FUL, P3 = 0x165667B19E3779F9UL, P4 = 0x85EBCA77C2B2AE63UL;

    public static ulong Of(ReadOnlySpan<byte> data)
    {
        var words = MemoryMarshal.Cast<byte, ulong>(data);
        ulong a = unchecked(P1 + P2), b = P2, c = 0, d = unchecked(0 - P1);
        int i = 0;
        // Four lanes side by side, so the multiplications of one do not wait for another.
        for (; i + 4 <= words.Length; i += 4)
        {
            a = Round(a, words[i]);
            b = Round(b, words[i + 1]);
            c = Round(c, words[i + 2]);
            d = Round(d, words[i + 3]);
        }
        ulong h = BitOperations.RotateLeft(a, 1) + BitOperations.RotateLeft(b, 7) + BitOperations.RotateLeft(c, 12) + BitOperations.RotateLeft(d, 18);
        h += (ulong)data.Length;
        for (; i < words.Length; i++) h = BitOperations.RotateLeft(h ^ Round(0, words[i]), 27) * P1 + P4;
        for (int k = words.Length * 8; k < data.Length; k++) h = BitOperations.RotateLeft(h ^ (data[k] * 0x27D4EB2F165667C5UL), 11) * P1;
        h ^= h >> 33; h *= P2; h ^= h >> 29; h *= P3; h ^= h >> 32;
        return h;
    }

    static ulong Round(ulong acc, ulong v)
    {
        acc += v * P2;
        acc = BitOperations.RotateLeft(acc, 31);
        return acc * P1;
    }
}
