using Raylib_cs;
using Rectangle = Raylib_cs.Rectangle;

namespace Umbrix.Engine;

/// <summary>
/// A font's glyphs rasterised at one size into an atlas picture, in memory only: what raylib's
/// LoadFontEx makes before it uploads the atlas, made here so that the rasterising (the slow
/// part) can run on a worker thread and only the upload on the thread that owns the window.
/// The steps are raylib's own, in its order, so the font drawn is the same.
/// </summary>
internal sealed unsafe class FontAtlas
{
    // raylib's FONT_TTF_DEFAULT_GLYPH_PADDING; pack method 0 is its default packing.
    const int GlyphPadding = 4;

    readonly int size, count;
    GlyphInfo* glyphs;
    Rectangle* recs;
    Raylib_cs.Image atlas;

    FontAtlas(int size, int count, GlyphInfo* glyphs, Rectangle* recs, Raylib_cs.Image atlas)
    {
        this.size = size;
        this.count = count;
        this.glyphs = glyphs;
        this.recs = recs;
        this.atlas = atlas;
    }

    /// <summary>Rasterises the font file's <paramref name="codepoints"/> at <paramref name="size"/> pixels; null when the file gives no glyphs.</summary>
    public static FontAtlas? Rasterise(byte[] file, int size, int[] codepoints)
    {
        GlyphInfo* glyphs;
        fixed (byte* data = file)
        fixed (int* cps = codepoints)
            glyphs = Raylib.LoadFontData(data, file.Length, size, cps, codepoints.Length, FontType.Default);
        if (glyphs == null) return null;
        Rectangle* recs = null;
        var atlas = Raylib.GenImageFontAtlas(glyphs, &recs, codepoints.Length, size, GlyphPadding, 0);
        // Each glyph keeps its own piece of the atlas (raylib's text-on-image drawing reads those).
        for (int i = 0; i < codepoints.Length; i++)
        {
            Raylib.UnloadImage(glyphs[i].Image);
            glyphs[i].Image = Raylib.ImageFromImage(atlas, recs[i]);
        }
        return new FontAtlas(size, codepoints.Length, glyphs, recs, atlas);
    }

    /// <summary>Uploads the atlas (window thread only) and hands the glyphs over to the font made; this atlas is spent.</summary>
    public Raylib_cs.Font Upload()
    {
        var font = new Raylib_cs.Font
        {
            BaseSize = size,
            GlyphCount = count,
            GlyphPadding = GlyphPadding,
            Texture = Raylib.LoadTextureFromImage(atlas),
            Recs = recs,
            Glyphs = glyphs,
        };
        Raylib.UnloadImage(atlas);
        glyphs = null;
        recs = null;
        atlas = default;
        return font;
    }

    /// <summary>Frees what was rasterised but never uploaded.</summary>
    public void Free()
    {
        if (glyphs == null) return;
        Raylib.UnloadFontData(glyphs, count);
        Raylib.MemFree(recs);
        Raylib.UnloadImage(atlas);
        glyphs = null;
        recs = null;
        atlas = default;
    }
}
