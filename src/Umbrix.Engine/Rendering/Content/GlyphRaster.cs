using Raylib_cs;

namespace Umbrix.Engine;

/// <summary>
/// Glyph bitmaps of the shipped font at one pixel size, rasterised on the CPU (raylib's font
/// loader without the GPU upload), so 3D text is laid out and drawn into a texture headless too.
/// A missing font file leaves every glyph blank after one warning.
/// </summary>
internal sealed class GlyphRaster
{
    public readonly struct Glyph(int offsetX, int offsetY, int advance, int width, int height, byte[] alpha)
    {
        public readonly int offsetX = offsetX, offsetY = offsetY, advance = advance, width = width, height = height;
        public readonly byte[] alpha = alpha;
    }

    public readonly int size;
    readonly Dictionary<int, Glyph> glyphs = [];
    static readonly Dictionary<(string, int), GlyphRaster> cache = [];
    static bool warned;

    GlyphRaster(int size) => this.size = size;

    public static string DefaultFontPath => Path.Combine(Application.contentPath, "Fonts", "DejaVuSans.ttf");

    public static GlyphRaster Get(int size, string? path = null)
    {
        path ??= DefaultFontPath;
        size = System.Math.Clamp(size, 4, 256);
        if (cache.TryGetValue((path, size), out var r)) return r;
        r = new GlyphRaster(size);
        r.Load(path);
        cache[(path, size)] = r;
        return r;
    }

    unsafe void Load(string path)
    {
        byte[] data;
        try { data = File.ReadAllBytes(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (!warned) { warned = true; Debug.LogWarning($"3D text: cannot read the font {path} ({e.Message}); text stays blank."); }
            return;
        }
        var cps = new List<int>();
        for (int c = 32; c < 127; c++) cps.Add(c);
        for (int c = 160; c < 256; c++) cps.Add(c);
        foreach (char c in "\u2018\u2019\u201C\u201D\u2026\u2013\u2014\u2022\u20AC") cps.Add(c);
        var cpArray = cps.ToArray();
        GlyphInfo* info;
        fixed (byte* d = data)
        fixed (int* cp = cpArray)
            info = Raylib.LoadFontData(d, data.Length, size, cp, cpArray.Length, FontType.Default);
        if (info == null)
        {
            if (!warned) { warned = true; Debug.LogWarning($"3D text: the font {path} could not be read; text stays blank."); }
            return;
        }
        for (int i = 0; i < cpArray.Length; i++)
        {
            var g = info[i];
            var img = g.Image;
            var alpha = new byte[img.Width * img.Height];
            if (img.Data != null && alpha.Length > 0) new ReadOnlySpan<byte>(img.Data, alpha.Length).CopyTo(alpha);
            glyphs[g.Value] = new Glyph(g.OffsetX, g.OffsetY, g.AdvanceX, img.Width, img.Height, alpha);
        }
        Raylib.UnloadFontData(info, cpArray.Length);
    }

    public bool TryGet(int codepoint, out Glyph g) => glyphs.TryGetValue(codepoint, out g) || glyphs.TryGetValue('?', out g);

    /// <summary>Advance of a character in pixels (a space's for unknown ones, half the size without a font).</summary>
    public int Advance(int codepoint) => TryGet(codepoint, out var g) ? (g.advance > 0 ? g.advance : g.width) : size / 2;
}
