
/*
 * Checks that pictures made by code are repeatable, cached by name and usable, and that image
 * files load into textures. xUnit builds the class anew for each test, so the constructor resets
 * the runtime before each one. Tests call GeneratedContent.MakeTexture where the making itself
 * matters, and Assets.Get where the object shared under a name matters. Pictures are judged by
 * sampling their pixels against thresholds, not against stored images.
 */
namespace Umbrix.Engine.Tests;

public sealed class ContentTests
{
    public ContentTests() => Runtime.Reset();

    [Fact]
    public void Every_generated_picture_is_made_the_same_way_every_time()
    {
        foreach (var name in GeneratedContent.TextureNames)
        {
            var a = GeneratedContent.MakeTexture(name);
            var b = GeneratedContent.MakeTexture(name);
            Assert.NotNull(a);
            Assert.Equal(name, a!.name);
            Assert.True(a.RawPixels.AsSpan().SequenceEqual(b!.RawPixels), name + " differs between two makings");
            // Not blank: some pixels are visible and they are not all one colour.
            var raw = a.RawPixels;
            int visible = 0;
            var distinct = new HashSet<int>();
            // Four bytes a pixel, alpha last. The set stops growing at 8 colours because the check
            // below needs no more than two.
            for (int i = 0; i < raw.Length; i += 4)
            {
                if (raw[i + 3] > 16) visible++;
                if (distinct.Count < 8) distinct.Add(raw[i] | raw[i + 1] << 8 | raw[i + 2] << 16);
            }
            // At least about 2% of the pixels must show: a 64 by 64 picture has 4096, 4096 / 50 =
            // 81, so 82 is the fewest that pass.
            Assert.True(visible > raw.Length / 4 / 50, $"{name}: only {visible} visible pixels");
            Assert.True(distinct.Count > 1, name + " is one flat colour");
        }
    }

    [Fact]
    public void Assets_answer_by_name_cache_and_refuse_unknown_names()
    {
        var t = Assets.Get<Texture2D>("Battery7");
        Assert.NotNull(t);
        Assert.Same(t, Assets.Get<Texture2D>("Battery7"));
        Assert.Same(t, Resources.Load<Texture2D>("Battery7"));
        var s = Assets.Get<Sprite>("Battery7")!;
        Assert.Same(t, s.texture);
        Assert.Equal(new Umbrix.Engine.Rect(0, 0, t!.width, t.height), s.rect);
        // Level 20 is the highest asked for in these tests; 21 must give null, and so must "07",
        // so a leading zero may not be read as level 7.
        Assert.Null(Assets.Get<Texture2D>("Battery21"));
        Assert.Null(Assets.Get<Texture2D>("Battery07"));
        Assert.Null(Assets.Get<Sprite>("Nothing"));
        Assert.Equal(16f, Assets.Get<Sprite>("KeyCap")!.border.X);
        var plaster = Assets.Get<Material>("Plaster")!;
        Assert.Same(Assets.Get<Texture2D>("Plaster"), plaster.mainTexture);
        Assert.Equal(TextureWrapMode.Repeat, plaster.mainTexture!.wrapMode);
    }

    [Fact]
    public void Battery_icons_fill_with_the_level()
    {
        // The middle row of the gauge: count lit cell pixels (bright, opaque, coloured).
        static int Lit(Texture2D t)
        {
            int n = 0;
            for (int x = 6; x < 54; x++)
            {
                var c = t.GetPixel(x, 16);
                // Red and green must differ, so grey and white parts of the drawing don't count:
                // (0.2, 0.8, 0.2) differs by 0.6 and counts, (0.7, 0.7, 0.7) differs by 0 and
                // doesn't.
                if (c.a > 0.9f && System.Math.Max(c.r, c.g) > 0.6f && System.Math.Abs(c.r - c.g) > 0.1f) n++;
            }
            return n;
        }
        // Starts below zero so that level 0, with no lit pixel, still passes the strict
        // comparison.
        int previous = -1;
        for (int level = 0; level <= 20; level += 5)
        {
            int lit = Lit(Assets.Get<Texture2D>("Battery" + level)!);
            Assert.True(lit > previous, $"level {level}: {lit} lit pixels, not more than {previous}");
            previous = lit;
        }
        Assert.Equal(0, Lit(Assets.Get<Texture2D>("Battery0")!));
    }

    [Fact]
    public void Surface_textures_tile_without_a_seam()
    {
        foreach (var name in GeneratedContent.SurfaceNames)
        {
            var t = Assets.Get<Texture2D>(name)!;
            // The step across the wrap should look like the step across the middle (where tiles
            // and planks also have a joint), not like an edge.
            foreach (bool vertical in new[] { false, true })
            {
                double across = 0, inside = 0;
                // n is the length of the edge walked along, last the final row or column. For a
                // size of 256, last is 255 and mid is 128, so the wrap step 255 to 0 is held
                // against the step 127 to 128.
                int n = vertical ? t.width : t.height, last = (vertical ? t.height : t.width) - 1, mid = (last + 1) / 2;
                for (int k = 0; k < n; k++)
                {
                    across += vertical ? Diff(t.GetPixel(k, last), t.GetPixel(k, 0)) : Diff(t.GetPixel(last, k), t.GetPixel(0, k));
                    inside += vertical ? Diff(t.GetPixel(k, mid - 1), t.GetPixel(k, mid)) : Diff(t.GetPixel(mid - 1, k), t.GetPixel(mid, k));
                }
                // The n * 0.03 allowance keeps a nearly flat texture, whose middle step is close
                // to 0, from failing on tiny differences; for n = 256 it is 7.68 over the whole
                // edge.
                Assert.True(across < inside * 2.5 + n * 0.03, $"{name} ({(vertical ? "top/bottom" : "left/right")}): seam {across:F1} vs middle {inside:F1}");
            }
        }

        static double Diff(Umbrix.Engine.Color a, Umbrix.Engine.Color b) => System.Math.Abs(a.r - b.r) + System.Math.Abs(a.g - b.g) + System.Math.Abs(a.b - b.b);
    }

    [Fact]
    public unsafe void Image_files_load_into_textures_and_broken_ones_give_a_placeholder()
    {
        // Emptied first, so the message looked for at the end can't come from earlier logging.
        Debug.Memory.Clear();
        var src = Assets.Get<Texture2D>("Battery12")!;
        // The process id keeps test runs going on at the same time from writing the same file.
        string path = Path.Combine(Path.GetTempPath(), $"umbrix-tex-{Environment.ProcessId}.png");
        try
        {
            // The native export reads through this pointer, so the array must stay pinned until
            // the call returns.
            fixed (byte* p = src.RawPixels)
            {
                var img = new Raylib_cs.Image { Data = p, Width = src.width, Height = src.height, Mipmaps = 1, Format = Raylib_cs.PixelFormat.UncompressedR8G8B8A8 };
                Assert.True(Raylib_cs.Raylib.ExportImage(img, path));
            }
            var back = Texture2D.FromImageFile(File.ReadAllBytes(path), "Battery copy");
            Assert.Equal(src.width, back.width);
            // PNG is lossless, so the bytes must match exactly, alpha and row order included.
            Assert.True(src.RawPixels.AsSpan().SequenceEqual(back.RawPixels));
        }
        finally { File.Delete(path); }

        // Five bytes that are no image must not throw: the result is a magenta texture, and the
        // log entry carries the name passed in.
        var broken = Texture2D.FromImageFile([1, 2, 3, 4, 5], "Torn");
        Assert.Equal(new Umbrix.Engine.Color(1, 0, 1), broken.GetPixel(0, 0));
        Assert.Contains(Debug.Memory.Entries, e => e.Message.Contains("Torn") && e.Message.Contains("could not be read"));
    }
}
