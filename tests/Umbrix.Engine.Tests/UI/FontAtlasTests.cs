/*
 * Compares the engine's two-stage font loading with raylib's own loader, at a small and a large
 * pixel size. Rasterise runs on a pool thread from the file's bytes, then Upload runs on the
 * test's thread, where the window was opened. The results are compared from the outside in:
 * metrics, texture format, pixels, then glyph by glyph. A second test feeds in bytes that aren't a
 * font and expects null.
 */
using Raylib_cs;

namespace Umbrix.Engine.Tests;

/// <summary>
/// A font atlas rasterised on a worker thread and uploaded afterwards is the very font raylib's
/// own LoadFontEx makes on the window's thread: the same picture, the same glyph boxes and metrics.
/// </summary>
public sealed unsafe class FontAtlasTests
{
    /// <summary>
    /// Range takes a start and a count, so this covers 32 to 126, the printable ASCII characters,
    /// plus six others beyond it.
    /// </summary>
    static readonly int[] Codepoints = [.. Enumerable.Range(32, 95), 'é', 'Ü', '€', '—', '…', '▶'];

    [WindowFact]
    public void An_atlas_rasterised_on_a_worker_is_the_font_raylib_loads_itself()
    {
        // Must come before Upload and LoadFontEx, since both create textures and that needs an
        // open graphics context.
        GpuWindow.EnsureOpen();
        string file = Path.Combine(AppContext.BaseDirectory, "Content", "Fonts", "DejaVuSans-Bold.ttf");
        byte[] bytes = File.ReadAllBytes(file);
        foreach (int size in new[] { 16, 72 })
        {
            // GetResult blocks until the worker is done and rethrows its own exception, not an
            // AggregateException.
            var atlas = Task.Run(() => FontAtlas.Rasterise(bytes, size, Codepoints)).GetAwaiter().GetResult();
            Assert.NotNull(atlas);
            var ours = atlas.Upload();
            var theirs = Raylib.LoadFontEx(file, size, Codepoints, Codepoints.Length);
            try
            {
                // Equal glyph counts also keep the loop below within the bounds of both raw
                // pointers, which have no range check.
                Assert.Equal((theirs.BaseSize, theirs.GlyphCount, theirs.GlyphPadding), (ours.BaseSize, ours.GlyphCount, ours.GlyphPadding));
                Assert.Equal((theirs.Texture.Width, theirs.Texture.Height, theirs.Texture.Format), (ours.Texture.Width, ours.Texture.Height, ours.Texture.Format));
                Assert.True(Pixels(theirs.Texture).AsSpan().SequenceEqual(Pixels(ours.Texture)), $"the {size} px atlases differ");
                for (int i = 0; i < theirs.GlyphCount; i++)
                {
                    GlyphInfo a = theirs.Glyphs[i], b = ours.Glyphs[i];
                    Assert.Equal((a.Value, a.OffsetX, a.OffsetY, a.AdvanceX, a.Image.Width, a.Image.Height), (b.Value, b.OffsetX, b.OffsetY, b.AdvanceX, b.Image.Width, b.Image.Height));
                    Assert.Equal(theirs.Recs[i], ours.Recs[i]);
                }
            }
            finally
            {
                // Native memory and textures aren't garbage collected, so both fonts are released
                // even when an assertion throws.
                Raylib.UnloadFont(ours);
                Raylib.UnloadFont(theirs);
            }
        }
    }

    [Fact]
    public void A_file_that_is_no_font_gives_no_atlas()
    {
        Assert.Null(FontAtlas.Rasterise("not a font at all"u8.ToArray(), 24, Codepoints));
    }

    static byte[] Pixels(Raylib_cs.Texture2D texture)
    {
        var image = Raylib.LoadImageFromTexture(texture);
        // ToArray copies the pixels to managed memory before the finally block frees the native
        // image they came from.
        try { return new ReadOnlySpan<byte>(image.Data, Raylib.GetPixelDataSize(image.Width, image.Height, image.Format)).ToArray(); }
        finally { Raylib.UnloadImage(image); }
    }
}
