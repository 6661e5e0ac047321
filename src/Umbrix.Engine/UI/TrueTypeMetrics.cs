using System.Buffers.Binary;

namespace Umbrix.Engine;

/// <summary>
/// Horizontal metrics read straight from a TrueType file (head, hhea, hmtx and a Unicode cmap),
/// so text is measured the same with and without a window. Raylib draws the same advances
/// (it does not kern), so a measured line is the line drawn.
/// </summary>
internal sealed class TrueTypeMetrics
{
    public int unitsPerEm = 2048;
    public int ascender = 1638, descender = -410, lineGap;
    ushort[] advances = [];
    readonly Dictionary<int, ushort> glyphOf = [];
    readonly Dictionary<int, int> advanceCache = [];

    /// <summary>Advance of a character in font units; unknown characters use the font's fallback glyph 0.</summary>
    public int Advance(int codepoint)
    {
        if (advanceCache.TryGetValue(codepoint, out var a)) return a;
        int g = glyphOf.TryGetValue(codepoint, out var gi) ? gi : 0;
        a = advances.Length == 0 ? unitsPerEm / 2 : advances[System.Math.Min(g, advances.Length - 1)];
        advanceCache[codepoint] = a;
        return a;
    }

    public bool HasGlyph(int codepoint) => glyphOf.ContainsKey(codepoint);

    /// <summary>Reads the metrics; throws <see cref="InvalidDataException"/> for a file that is not a usable font.</summary>
    public static TrueTypeMetrics Read(byte[] data)
    {
        var m = new TrueTypeMetrics();
        var s = new ReadOnlySpan<byte>(data);
        if (s.Length < 12) throw new InvalidDataException("too short for a font file");
        int numTables = U16(s, 4);
        int head = -1, hhea = -1, hmtx = -1, cmap = -1;
        for (int i = 0; i < numTables; i++)
        {
            int rec = 12 + i * 16;
            if (rec + 16 > s.Length) throw new InvalidDataException("table directory cut short");
            var tag = System.Text.Encoding.ASCII.GetString(data, rec, 4);
            int offset = (int)BinaryPrimitives.ReadUInt32BigEndian(s[(rec + 8)..]);
            switch (tag)
            {
                case "head": head = offset; break;
                case "hhea": hhea = offset; break;
                case "hmtx": hmtx = offset; break;
                case "cmap": cmap = offset; break;
            }
        }
        if (head < 0 || hhea < 0 || hmtx < 0 || cmap < 0) throw new InvalidDataException("missing head, hhea, hmtx or cmap table");
        m.unitsPerEm = U16(s, head + 18);
        if (m.unitsPerEm == 0) throw new InvalidDataException("units per em is 0");
        m.ascender = I16(s, hhea + 4);
        m.descender = I16(s, hhea + 6);
        m.lineGap = I16(s, hhea + 8);
        int nMetrics = U16(s, hhea + 34);
        m.advances = new ushort[nMetrics];
        for (int i = 0; i < nMetrics; i++) m.advances[i] = (ushort)U16(s, hmtx + i * 4);
        ReadCmap(s, cmap, m.glyphOf);
        return m;
    }

    static void ReadCmap(ReadOnlySpan<byte> s, int cmap, Dictionary<int, ushort> map)
    {
        int n = U16(s, cmap + 2);
        int best = -1;
        for (int i = 0; i < n; i++)
        {
            int rec = cmap + 4 + i * 8;
            int platform = U16(s, rec), encoding = U16(s, rec + 2);
            int offset = cmap + (int)BinaryPrimitives.ReadUInt32BigEndian(s[(rec + 4)..]);
            if (U16(s, offset) == 4 && (platform == 3 && encoding == 1 || platform == 0)) { best = offset; break; }
        }
        if (best < 0) throw new InvalidDataException("no Unicode (format 4) character map");
        int segX2 = U16(s, best + 6);
        int ends = best + 14, starts = ends + segX2 + 2, deltas = starts + segX2, rangeOffsets = deltas + segX2;
        for (int seg = 0; seg < segX2 / 2; seg++)
        {
            int end = U16(s, ends + seg * 2), start = U16(s, starts + seg * 2);
            int delta = I16(s, deltas + seg * 2), ro = U16(s, rangeOffsets + seg * 2);
            if (start == 0xFFFF) break;
            for (int c = start; c <= end && c < 0xFFFF; c++)
            {
                int g;
                if (ro == 0) g = (c + delta) & 0xFFFF;
                else
                {
                    int addr = rangeOffsets + seg * 2 + ro + (c - start) * 2;
                    g = U16(s, addr);
                    if (g != 0) g = (g + delta) & 0xFFFF;
                }
                if (g != 0) map[c] = (ushort)g;
            }
        }
    }

    static int U16(ReadOnlySpan<byte> s, int at) => BinaryPrimitives.ReadUInt16BigEndian(s[at..]);
    static int I16(ReadOnlySpan<byte> s, int at) => BinaryPrimitives.ReadInt16BigEndian(s[at..]);

    /// <summary>A plain model for when no font file can be read: every character half an em wide.</summary>
    public static TrueTypeMetrics Fallback() => new();
}
