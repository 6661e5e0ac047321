using Raylib_cs;

namespace Umbrix.Engine.Tests;

/// <summary>
/// One hidden window shared by every window test in the process (raylib opens a window reliably
/// only once). It opens on first use and stays until the process ends. <see cref="Capture"/> runs
/// one frame and returns the pixels on screen.
/// </summary>
public static class GpuWindow
{
    public const int Width = 1280, Height = 720;
    static WindowHost? host;
    static readonly CaptureSystem capture = new();

    public static void EnsureOpen()
    {
        // A headless host made by an earlier test switches graphics off; the window is still there.
        if (host != null) { Runtime.HasGraphics = true; return; }
        host = new WindowHost(new WindowOptions { Width = Width, Height = Height, Hidden = true, TargetFps = 0, Title = "Umbrix tests" });
        host.Open();
        WindowHost.FrameDrawn += capture.Take;
    }

    /// <summary>Runs one frame of <paramref name="dt"/> seconds and returns the screen (RGBA, top row first); saves it as PNG when a path is given.</summary>
    public static Picture Capture(string? pngPath = null, float dt = 1f / 60f)
    {
        EnsureOpen();
        capture.armed = true;
        capture.path = pngPath;
        Runtime.Frame(dt);
        capture.armed = false;
        return capture.last ?? throw new InvalidOperationException("the frame was not captured");
    }

    sealed class CaptureSystem
    {
        public bool armed;
        public string? path;
        public Picture? last;

        public unsafe void Take()
        {
            if (!armed || !Runtime.HasGraphics) return;
            Rlgl.DrawRenderBatchActive();
            var image = Raylib.LoadImageFromScreen();
            Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
            var bytes = new byte[image.Width * image.Height * 4];
            new ReadOnlySpan<byte>(image.Data, bytes.Length).CopyTo(bytes);
            last = new Picture(image.Width, image.Height, bytes);
            if (path != null)
            {
                Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
                Raylib.ExportImage(image, path);
            }
            Raylib.UnloadImage(image);
        }
    }
}

/// <summary>A captured screen: RGBA bytes, top row first.</summary>
public sealed class Picture(int width, int height, byte[] rgba)
{
    public int Width => width;
    public int Height => height;
    public byte[] Rgba => rgba;

    /// <summary>Mean brightness (0..255) of a region given in pixels from the top-left.</summary>
    public double Brightness(int x, int y, int w, int h)
    {
        double sum = 0;
        int n = 0;
        for (int j = System.Math.Max(0, y); j < System.Math.Min(height, y + h); j++)
            for (int i = System.Math.Max(0, x); i < System.Math.Min(width, x + w); i++)
            {
                int o = (j * width + i) * 4;
                sum += 0.299 * rgba[o] + 0.587 * rgba[o + 1] + 0.114 * rgba[o + 2];
                n++;
            }
        return n == 0 ? 0 : sum / n;
    }

    /// <summary>How many pixels differ from another picture's by more than the given levels in any colour channel.</summary>
    public int PixelsDifferingFrom(Picture other, int levels)
    {
        int far = 0;
        for (int o = 0; o < rgba.Length; o += 4)
            for (int c = 0; c < 3; c++)
                if (System.Math.Abs(rgba[o + c] - other.Rgba[o + c]) > levels) { far++; break; }
        return far;
    }

    /// <summary>A PNG file read back (a screenshot the program wrote); decoding needs no window.</summary>
    public static unsafe Picture Load(string png)
    {
        var image = Raylib.LoadImage(png);
        if (image.Width == 0) throw new InvalidOperationException($"{png} is not a picture");
        Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
        var bytes = new byte[image.Width * image.Height * 4];
        new ReadOnlySpan<byte>(image.Data, bytes.Length).CopyTo(bytes);
        Raylib.UnloadImage(image);
        return new Picture(image.Width, image.Height, bytes);
    }

    /// <summary>How many pixels of a region are at least this bright (0..255).</summary>
    public int CountBrighter(double level, int x, int y, int w, int h)
    {
        int n = 0;
        for (int j = System.Math.Max(0, y); j < System.Math.Min(height, y + h); j++)
            for (int i = System.Math.Max(0, x); i < System.Math.Min(width, x + w); i++)
            {
                int o = (j * width + i) * 4;
                if (0.299 * rgba[o] + 0.587 * rgba[o + 1] + 0.114 * rgba[o + 2] >= level) n++;
            }
        return n;
    }

    /// <summary>Standard deviation of brightness over the whole picture: near 0 for a blank one.</summary>
    public double Spread()
    {
        double mean = Brightness(0, 0, width, height), sum = 0;
        for (int o = 0; o < rgba.Length; o += 4)
        {
            double b = 0.299 * rgba[o] + 0.587 * rgba[o + 1] + 0.114 * rgba[o + 2] - mean;
            sum += b * b;
        }
        return System.Math.Sqrt(sum / (rgba.Length / 4));
    }

    /// <summary>Mean of one channel (0 red, 1 green, 2 blue) over a region.</summary>
    public double Channel(int c, int x, int y, int w, int h)
    {
        double sum = 0;
        int n = 0;
        for (int j = System.Math.Max(0, y); j < System.Math.Min(height, y + h); j++)
            for (int i = System.Math.Max(0, x); i < System.Math.Min(width, x + w); i++) { sum += rgba[(j * width + i) * 4 + c]; n++; }
        return n == 0 ? 0 : sum / n;
    }

    /// <summary>Mean per-pixel disagreement of red and blue after removing the region's average tint: colour fringes raise it.</summary>
    public double RedBlueSplit(int x, int y, int w, int h)
    {
        double tint = Channel(0, x, y, w, h) - Channel(2, x, y, w, h), sum = 0;
        int n = 0;
        for (int j = System.Math.Max(0, y); j < System.Math.Min(height, y + h); j++)
            for (int i = System.Math.Max(0, x); i < System.Math.Min(width, x + w); i++)
            {
                int o = (j * width + i) * 4;
                sum += System.Math.Abs(rgba[o] - rgba[o + 2] - tint);
                n++;
            }
        return n == 0 ? 0 : sum / n;
    }

    /// <summary>Mean absolute brightness difference between neighbouring pixels: high for sharp pictures, low for blurred ones.</summary>
    public double Sharpness(int x, int y, int w, int h)
    {
        double sum = 0;
        int n = 0;
        for (int j = System.Math.Max(0, y); j < System.Math.Min(height, y + h); j++)
            for (int i = System.Math.Max(0, x); i < System.Math.Min(width - 1, x + w); i++)
            {
                int o = (j * width + i) * 4;
                sum += System.Math.Abs(rgba[o] - rgba[o + 4]) + System.Math.Abs(rgba[o + 1] - rgba[o + 5]) + System.Math.Abs(rgba[o + 2] - rgba[o + 6]);
                n++;
            }
        return n == 0 ? 0 : sum / n;
    }
}
