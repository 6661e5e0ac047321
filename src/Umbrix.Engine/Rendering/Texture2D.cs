
namespace Umbrix.Engine;

/// <summary>
/// An RGBA picture the engine owns on the CPU. It is built and edited headless (generators, tests)
/// and copied to the GPU the first time something draws it in a window; <see cref="Apply"/> marks
/// it for a fresh copy. Pixel (0, 0) is the bottom-left corner, as texture coordinates count;
/// rows are kept top row first in <see cref="RawPixels"/> because that is how images and the GPU
/// upload expect them.
/// </summary>
public class Texture2D : Texture
{
    readonly byte[] pixels;
    internal readonly TextureHandle gpu;

    readonly int w, h;
    public override int width => w;
    public override int height => h;
    /// <summary>Whether the GPU copy gets mipmaps (needed for anisotropic filtering).</summary>
    public bool mipmaps = true;

    /// <summary>Changes on every <see cref="Apply"/>: the GPU copy is refreshed when it differs.</summary>
    internal int contentVersion;

    public Texture2D(int width, int height)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), $"texture size {width}x{height} must be positive");
        w = width;
        h = height;
        pixels = new byte[width * height * 4];
        gpu = new TextureHandle(this);
    }

    /// <summary>A texture of a given layout; pixels are always kept as RGBA here.</summary>
    public Texture2D(int width, int height, TextureFormat format, bool mipChain) : this(width, height) => mipmaps = mipChain;

    /// <summary>
    /// A texture from PNG (or other image file) bytes; a broken file gives a 2×2 magenta picture and
    /// one warning, so the game goes on.
    /// </summary>
    public static unsafe Texture2D FromImageFile(byte[] data, string name)
    {
        ArgumentNullException.ThrowIfNull(data);
        Raylib_cs.Image img;
        fixed (byte* p = data)
        {
            string ext = data.Length > 3 && data[0] == 0xFF && data[1] == 0xD8 ? ".jpg" : ".png";
            var extBytes = System.Text.Encoding.ASCII.GetBytes(ext + "\0");
            fixed (byte* e = extBytes)
                img = Raylib_cs.Raylib.LoadImageFromMemory((sbyte*)e, p, data.Length);
        }
        if (img.Data == null || img.Width <= 0 || img.Height <= 0)
        {
            Debug.LogWarning($"Texture {name}: the image data could not be read; showing a placeholder.");
            var bad = Solid(new Color(1, 0, 1), name);
            return bad;
        }
        Raylib_cs.Raylib.ImageFormat(ref img, Raylib_cs.PixelFormat.UncompressedR8G8B8A8);
        var t = new Texture2D(img.Width, img.Height) { name = name };
        new ReadOnlySpan<byte>(img.Data, img.Width * img.Height * 4).CopyTo(t.pixels);
        Raylib_cs.Raylib.UnloadImage(img);
        t.Apply();
        return t;
    }

    /// <summary>The picture as PNG file bytes (works without a window).</summary>
    public unsafe byte[] EncodeToPNG()
    {
        fixed (byte* p = pixels)
        fixed (byte* ext = ".png\0"u8)
        {
            var view = new Raylib_cs.Image { Data = p, Width = w, Height = h, Mipmaps = 1, Format = Raylib_cs.PixelFormat.UncompressedR8G8B8A8 };
            int size = 0;
            byte* png = Raylib_cs.Raylib.ExportImageToMemory(view, (sbyte*)ext, &size);
            if (png == null || size <= 0) throw new InvalidOperationException($"{name}: the picture could not be encoded as PNG");
            var bytes = new ReadOnlySpan<byte>(png, size).ToArray();
            Raylib_cs.Raylib.MemFree(png);
            return bytes;
        }
    }

    /// <summary>RGBA bytes, top row first, <c>width * 4</c> bytes a row.</summary>
    public byte[] RawPixels => pixels;

    public Vector2Int size => new(width, height);
    public float texelWidth => 1f / width;
    public float texelHeight => 1f / height;

    int Offset(int x, int y)
    {
        x = Wrap(x, width);
        y = Wrap(y, height);
        return ((height - 1 - y) * width + x) * 4;
    }

    int Wrap(int v, int n) => wrapMode == TextureWrapMode.Clamp ? System.Math.Clamp(v, 0, n - 1) : ((v % n) + n) % n;

    /// <summary>The pixel at (x, y), y counted from the bottom row.</summary>
    public Color GetPixel(int x, int y)
    {
        int o = Offset(x, y);
        return new Color(pixels[o] / 255f, pixels[o + 1] / 255f, pixels[o + 2] / 255f, pixels[o + 3] / 255f);
    }

    /// <summary>Bilinear sample at texture coordinates (u, v) in 0..1, v from the bottom.</summary>
    public Color GetPixelBilinear(float u, float v)
    {
        float fx = u * width - 0.5f, fy = v * height - 0.5f;
        int x0 = (int)MathF.Floor(fx), y0 = (int)MathF.Floor(fy);
        float tx = fx - x0, ty = fy - y0;
        var a = Color.Lerp(GetPixel(x0, y0), GetPixel(x0 + 1, y0), tx);
        var b = Color.Lerp(GetPixel(x0, y0 + 1), GetPixel(x0 + 1, y0 + 1), tx);
        return Color.Lerp(a, b, ty);
    }

    public void SetPixel(int x, int y, Color c)
    {
        if ((uint)x >= (uint)width || (uint)y >= (uint)height) return;
        int o = ((height - 1 - y) * width + x) * 4;
        pixels[o] = ToByte(c.r); pixels[o + 1] = ToByte(c.g); pixels[o + 2] = ToByte(c.b); pixels[o + 3] = ToByte(c.a);
    }

    /// <summary>All pixels, bottom row first, as game code expects.</summary>
    public Color[] GetPixels()
    {
        var result = new Color[width * height];
        for (int y = 0; y < height; y++)
            for (int x = 0; x < width; x++) result[y * width + x] = GetPixel(x, y);
        return result;
    }

    /// <summary>Sets all pixels from an array laid out bottom row first.</summary>
    public void SetPixels(Color[] colors)
    {
        if (colors.Length != width * height) throw new ArgumentException($"expected {width * height} colours, got {colors.Length}", nameof(colors));
        for (int y = 0; y < height; y++)
            for (int x = 0; x < width; x++) SetPixel(x, y, colors[y * width + x]);
    }

    /// <summary>The GPU copy (made or refreshed on the way); only with a window. For the UI's drawing.</summary>
    internal Raylib_cs.Texture2D GetGpuTexture() => gpu.Get();

    /// <summary>Frees the GPU copy now, for a texture that is being thrown away.</summary>
    internal void ReleaseGpu() => gpu.Dispose();

    /// <summary>Marks the pixels changed: the next draw copies them to the GPU again.</summary>
    public void Apply() => contentVersion++;

    static byte ToByte(float f) => (byte)System.Math.Clamp((int)MathF.Round(f * 255f), 0, 255);

    /// <summary>Blank textures game code reaches for.</summary>
    public static Texture2D whiteTexture => white ??= Solid(Color.white, "White");
    public static Texture2D blackTexture => black ??= Solid(Color.black, "Black");
    static Texture2D? white, black;

    internal static Texture2D Solid(Color c, string name)
    {
        var t = new Texture2D(4, 4) { name = name, mipmaps = false };
        for (int y = 0; y < 4; y++) for (int x = 0; x < 4; x++) t.SetPixel(x, y, c);
        return t;
    }

    public override string ToString() => $"{name} (Texture2D {width}x{height})";
}

/// <summary>Pixel layouts game code names; the engine keeps every texture as RGBA.</summary>
public enum TextureFormat { Alpha8 = 1, RGB24 = 3, RGBA32 = 4, ARGB32 = 5 }

/// <summary>Integer 2D size.</summary>
public readonly record struct Vector2Int(int x, int y);
