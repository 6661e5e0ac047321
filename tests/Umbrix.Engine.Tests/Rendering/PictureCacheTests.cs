/*
 * Exercises the cache of painted pictures through GeneratedContent.MakeTexture, with a folder of
 * its own for each test. A first making paints and writes a file; tests then make the picture
 * again, often after altering that file, and compare it with a known good one. The Painted and
 * Hits counters tell whether a picture was painted or read, and are compared as differences from a
 * value taken just before. PictureCache.Folder is static, so it is set in the constructor and
 * cleared in Dispose.
 */
namespace Umbrix.Engine.Tests;

/// <summary>
/// Pictures painted by code come back from their cache files exactly as painted, and a file that
/// is damaged, cut, foreign or unwritable never changes what the game shows.
/// </summary>
public sealed class PictureCacheTests : IDisposable
{
    /// <summary>
    /// A new name for each test instance, so no test finds files left by another. The folder itself
    /// is not created here.
    /// </summary>
    readonly string dir = Path.Combine(Path.GetTempPath(), "umbrix-pictures-" + Guid.NewGuid().ToString("N"));

    public PictureCacheTests()
    {
        Runtime.Reset();
        PictureCache.Folder = dir;
    }

    public void Dispose()
    {
        // Null turns the cache off, so tests that run later do not write into this folder.
        PictureCache.Folder = null;
        // A test that never made the folder ends here too: the missing directory raises a kind of
        // IOException.
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    static void AssertSamePicture(Texture2D expected, Texture2D? actual, string what)
    {
        Assert.NotNull(actual);
        Assert.Equal((expected.name, expected.width, expected.height), (actual!.name, actual.width, actual.height));
        // The file has to restore how the texture is sampled as well as its pixels.
        Assert.Equal((expected.mipmaps, expected.wrapMode, expected.filterMode, expected.anisoLevel), (actual.mipmaps, actual.wrapMode, actual.filterMode, actual.anisoLevel));
        Assert.True(expected.RawPixels.AsSpan().SequenceEqual(actual.RawPixels), what + ": the pixels differ");
    }

    /// <summary>
    /// Paints with the cache off, so the result neither comes from a file nor leaves one, and puts
    /// the folder back even if painting throws.
    /// </summary>
    static Texture2D Fresh(string name)
    {
        string? saved = PictureCache.Folder;
        PictureCache.Folder = null;
        try { return GeneratedContent.MakeTexture(name)!; }
        finally { PictureCache.Folder = saved; }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Every_picture_comes_back_from_its_file_as_it_was_painted(bool readAhead)
    {
        var names = GeneratedContent.TextureNames.ToList();
        // This first round fills the empty folder, one file for each name; the second round below
        // must then paint nothing.
        var painted = names.ToDictionary(n => n, n => GeneratedContent.MakeTexture(n)!);
        Assert.Equal(names.Count, Directory.GetFiles(dir, "*.picture").Length);

        int paintedBefore = PictureCache.Painted, hitsBefore = PictureCache.Hits;
        if (readAhead) PictureCache.ReadAhead();
        foreach (var n in names) AssertSamePicture(painted[n], GeneratedContent.MakeTexture(n), n);
        // Ends the read-ahead before the counters are checked; both ways of reading must give the
        // same counts.
        PictureCache.EndReadAhead();

        Assert.Equal(paintedBefore, PictureCache.Painted);
        Assert.Equal(hitsBefore + names.Count, PictureCache.Hits);
    }

    /// <summary>
    /// The flag says whether the file is met by the read-ahead or by the plain read; the text picks
    /// the damage in the switch below.
    /// </summary>
    public static TheoryData<string, bool> Faults() => new()
    {
        { "cut short by one byte", false },
        { "cut short by one byte", true },
        { "empty", false },
        { "one pixel byte changed", false },
        { "one pixel byte changed", true },
        { "another picture's file", false },
        { "an impossible size in the header", false },
        { "noise of the right length", false },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void A_damaged_or_foreign_file_is_painted_again_and_written_whole(string fault, bool readAhead)
    {
        // Painted without the cache, so the damaged file can't affect what the result is compared
        // with.
        var expected = Fresh("Crosshair");
        GeneratedContent.MakeTexture("Crosshair");
        GeneratedContent.MakeTexture("CrosshairDot");
        // The hyphen in the pattern matters: it keeps CrosshairDot's file out, and Single fails if
        // anything but one file matches.
        string file = Directory.GetFiles(dir, "Crosshair-*.picture").Single();
        byte[] bytes = File.ReadAllBytes(file);
        switch (fault)
        {
            case "cut short by one byte": bytes = bytes[..^1]; break;
            case "empty": bytes = []; break;
            // Flips one bit and keeps the length, so a check of the size alone would not notice
            // it.
            case "one pixel byte changed": bytes[^100] ^= 0x10; break;
            case "another picture's file": bytes = File.ReadAllBytes(Directory.GetFiles(dir, "CrosshairDot-*.picture").Single()); break;
            // Writes 1 << 20 = 1048576 over the four bytes at offset 16, while the file keeps its
            // real length.
            case "an impossible size in the header": BitConverter.GetBytes(1 << 20).CopyTo(bytes, 16); break;
            // The fixed seed gives the same noise on every run.
            case "noise of the right length": new System.Random(7).NextBytes(bytes); break;
        }
        File.WriteAllBytes(file, bytes);

        int painted = PictureCache.Painted;
        // Must start after the damaged bytes are on disk, or it could pick up the good file.
        if (readAhead) PictureCache.ReadAhead();
        AssertSamePicture(expected, GeneratedContent.MakeTexture("Crosshair"), fault);
        PictureCache.EndReadAhead();
        // Exactly one painting: the bad file was refused, and the picture was not painted twice.
        Assert.Equal(painted + 1, PictureCache.Painted);

        // The file was written anew: the next start reads it.
        int hits = PictureCache.Hits;
        AssertSamePicture(expected, GeneratedContent.MakeTexture("Crosshair"), fault + ", read back");
        Assert.Equal(hits + 1, PictureCache.Hits);
    }

    // Two colours, so the picture passes the other content tests' "not blank" check (it stays registered).
    static Texture2D Swatch(Color c)
    {
        var canvas = new PixelCanvas(8, 8, c);
        // The white pixel is in a corner away from the first one, so the first bytes of RawPixels
        // still show the fill colour.
        canvas[7, 7] = Color.white;
        return canvas.ToTexture("CacheSwap", false);
    }

    [Fact]
    public void A_picture_given_a_new_painter_under_its_old_name_is_painted_anew()
    {
        GeneratedContent.AddPicture("CacheSwap", static () => Swatch(Color.red));
        // Besides checking the colour, this writes the red picture's file, which the next painter
        // must not be given.
        Assert.Equal(255, GeneratedContent.MakeTexture("CacheSwap")!.RawPixels[0]);
        GeneratedContent.AddPicture("CacheSwap", static () => Swatch(Color.blue));
        var swapped = GeneratedContent.MakeTexture("CacheSwap")!;
        // Bytes 0 and 2 are red and blue of the first pixel: (0, 255) is the new blue, while the
        // old file would give (255, 0).
        Assert.Equal((0, 255), (swapped.RawPixels[0], swapped.RawPixels[2]));
    }

    [Fact]
    public void A_folder_that_cannot_be_written_just_goes_without_the_cache()
    {
        // A path under a plain file can never be made a folder, whoever runs the test.
        Directory.CreateDirectory(dir);
        string blocker = Path.Combine(dir, "not-a-folder");
        File.WriteAllText(blocker, "x");
        PictureCache.Folder = Path.Combine(blocker, "Pictures");

        var expected = Fresh("KeyCap");
        // Taken after Fresh, whose own painting would otherwise be counted.
        int painted = PictureCache.Painted;
        AssertSamePicture(expected, GeneratedContent.MakeTexture("KeyCap"), "first");
        AssertSamePicture(expected, GeneratedContent.MakeTexture("KeyCap"), "second");
        // With nowhere to store the first picture, the second has to be painted as well, and
        // neither call may throw.
        Assert.Equal(painted + 2, PictureCache.Painted);
    }

    [Fact]
    public void Writing_a_picture_removes_the_files_of_its_older_builds_only()
    {
        Directory.CreateDirectory(dir);
        // Has the form of a cache file name for Mouse0 but a made-up suffix, so it stands for an
        // older build's file. The other two differ from it in picture name or in extension.
        string old = Path.Combine(dir, "Mouse0-0123456789abcdef.picture");
        string otherPicture = Path.Combine(dir, "Mouse1-0123456789abcdef.picture");
        string notOurs = Path.Combine(dir, "Mouse0-notes.txt");
        foreach (var f in new[] { old, otherPicture, notOurs }) File.WriteAllText(f, "old");

        GeneratedContent.MakeTexture("Mouse0");

        Assert.False(File.Exists(old));
        Assert.True(File.Exists(otherPicture) && File.Exists(notOurs));
        // The old file is gone, so the one match left is the file just written.
        Assert.Single(Directory.GetFiles(dir, "Mouse0-*.picture"));
    }
}
