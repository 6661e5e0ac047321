using Raylib_cs;

namespace Umbrix.Engine;

/// <summary>
/// A font file shipped with the game. The default is "DejaVuSans" (Content/Fonts/DejaVuSans.ttf,
/// free licence beside it), with "DejaVuSans-Bold" for bold runs; the names game data uses for the
/// built-in font ("Arial", "Arial.ttf", "LegacyRuntime.ttf") resolve to it. Text is measured from
/// the file's own metrics, headless too; in a window the glyphs are rasterised by raylib at a few
/// sizes (the smallest one at least as large as asked), with the characters the game writes:
/// ASCII, Latin-1 and common typographic punctuation.
/// </summary>
public sealed class Font : EngineObject
{
    public const string DefaultName = "DejaVuSans";
    public const string BoldName = "DejaVuSans-Bold";
    static readonly int[] Sizes = [16, 24, 32, 48, 72];

    readonly string? path;
    internal readonly TrueTypeMetrics metrics;
    readonly Raylib_cs.Font[] gpu = new Raylib_cs.Font[Sizes.Length];
    readonly bool[] gpuLoaded = new bool[Sizes.Length];
    // Atlases being rasterised on worker threads for sizes the next frames will draw.
    readonly Task<FontAtlas?>?[] preparing = new Task<FontAtlas?>?[Sizes.Length];
    static int[]? codepoints;
    static bool hooked;
    static readonly List<Font> loadedOnGpu = [];

    Font(string name, string? path, TrueTypeMetrics metrics)
    {
        this.name = name;
        this.path = path;
        this.metrics = metrics;
    }

    /// <summary>The game's font.</summary>
    public static Font Default => Assets.Get<Font>(DefaultName) ?? throw new InvalidOperationException("the default font cannot be made");
    internal static Font Bold => Assets.Get<Font>(BoldName) ?? Default;

    public int lineHeightUnits => metrics.ascender - metrics.descender + metrics.lineGap;

    /// <summary>Loads a font file; a missing or broken file gives a font with plain metrics and one warning.</summary>
    public static Font Load(string name, string path)
    {
        try
        {
            return new Font(name, path, TrueTypeMetrics.Read(File.ReadAllBytes(path)));
        }
        catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException or ArgumentOutOfRangeException)
        {
            Debug.LogWarning($"Font {name}: cannot read {path} ({e.Message}); text is measured with plain metrics and drawn with raylib's built-in font.");
            return new Font(name, null, TrueTypeMetrics.Fallback());
        }
    }

    /// <summary>The shipped fonts by name, for the asset registry.</summary>
    internal static object? Provide(Type type, string name)
    {
        if (type != typeof(Font) && type != typeof(EngineObject) && type != typeof(object)) return null;
        switch (name)
        {
            case DefaultName:
                return Load(DefaultName, Path.Combine(Application.contentPath, "Fonts", "DejaVuSans.ttf"));
            case BoldName:
                return Load(BoldName, Path.Combine(Application.contentPath, "Fonts", "DejaVuSans-Bold.ttf"));
            case "Fonts/DejaVuSans" or "DejaVuSans.ttf" or "Arial" or "Arial.ttf" or "LegacyRuntime.ttf":
                return Assets.Get<Font>(DefaultName);
            case "Fonts/DejaVuSans-Bold" or "DejaVuSans-Bold.ttf":
                return Assets.Get<Font>(BoldName);
            default:
                return null;
        }
    }

    /// <summary>Advance of a character in pixels at a font size (the em size in pixels).</summary>
    public float Advance(int codepoint, float size) => metrics.Advance(codepoint) * size / metrics.unitsPerEm;
    public float Ascent(float size) => metrics.ascender * size / metrics.unitsPerEm;
    public float LineHeight(float size) => lineHeightUnits * size / metrics.unitsPerEm;
    public bool HasCharacter(char c) => metrics.HasGlyph(c);

    /// <summary>The raylib font for drawing at this pixel size; only with a window.</summary>
    internal Raylib_cs.Font Gpu(float pixelSize, out bool usable)
    {
        usable = path != null;
        if (!usable) return Raylib.GetFontDefault();
        int i = SizeIndex(pixelSize);
        if (!gpuLoaded[i])
        {
            Hook();
            var atlas = preparing[i]?.GetAwaiter().GetResult();
            preparing[i] = null;
            if (atlas != null) gpu[i] = atlas.Upload();
            else
            {
                var cps = codepoints ??= BuildCodepoints();
                gpu[i] = Raylib.LoadFontEx(path!, Sizes[i], cps, cps.Length);
            }
            Raylib.SetTextureFilter(gpu[i].Texture, TextureFilter.Bilinear);
            gpuLoaded[i] = true;
        }
        return gpu[i];
    }

    /// <summary>
    /// Starts rasterising, on a worker thread, the atlas that drawing at <paramref name="pixelSize"/>
    /// will need, so that the draw only uploads it; nothing when it is loaded or under way.
    /// </summary>
    internal void Prepare(float pixelSize)
    {
        if (path == null) return;
        int i = SizeIndex(pixelSize);
        if (gpuLoaded[i] || preparing[i] != null) return;
        Hook();
        var cps = codepoints ??= BuildCodepoints();
        string file = path;
        int size = Sizes[i];
        preparing[i] = Task.Run(() =>
        {
            // A file that cannot be read now is read again, and reported, by the draw's own load.
            try { return FontAtlas.Rasterise(File.ReadAllBytes(file), size, cps); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return null; }
        });
    }

    static int SizeIndex(float pixelSize)
    {
        int i = 0;
        while (i < Sizes.Length - 1 && Sizes[i] < pixelSize) i++;
        return i;
    }

    void Hook()
    {
        if (!hooked)
        {
            hooked = true;
            WindowHost.GraphicsClosing += ReleaseAll;
        }
        if (!loadedOnGpu.Contains(this)) loadedOnGpu.Add(this);
    }

    /// <summary>The size raylib must be told to draw glyphs whose em is <paramref name="emPixels"/> tall.</summary>
    internal float RaylibSize(float emPixels) => emPixels * (metrics.ascender - metrics.descender) / metrics.unitsPerEm;

    static void ReleaseAll()
    {
        foreach (var f in loadedOnGpu)
            for (int i = 0; i < f.gpu.Length; i++)
            {
                if (f.gpuLoaded[i])
                {
                    Raylib.UnloadFont(f.gpu[i]);
                    f.gpuLoaded[i] = false;
                }
                // Rasterised for a draw that never came.
                f.preparing[i]?.GetAwaiter().GetResult()?.Free();
                f.preparing[i] = null;
            }
        loadedOnGpu.Clear();
    }

    static int[] BuildCodepoints()
    {
        var list = new List<int>();
        for (int c = 32; c < 127; c++) list.Add(c);
        for (int c = 160; c < 256; c++) list.Add(c);
        foreach (char c in "\u2018\u2019\u201A\u201C\u201D\u201E\u2026\u2013\u2014\u2022\u20AC\u2122\u2190\u2191\u2192\u2193\u00D7\u2212\u0152\u0153\u0160\u0161\u017D\u017E\u0178\u2039\u203A\u25B2\u25BC\u25B6\u25C0")
            list.Add(c);
        return [.. list];
    }

    public override string ToString() => $"{name} (Font)";
}
