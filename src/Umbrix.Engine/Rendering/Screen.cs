using Raylib_cs;

namespace Umbrix.Engine;

/// <summary>A display mode: size in pixels and refresh rate.</summary>
public struct Resolution : IEquatable<Resolution>
{
    public int width, height, refreshRate;
    public Resolution(int width, int height, int refreshRate) { this.width = width; this.height = height; this.refreshRate = refreshRate; }
    public readonly bool Equals(Resolution o) => width == o.width && height == o.height && refreshRate == o.refreshRate;
    public override readonly bool Equals(object? obj) => obj is Resolution r && Equals(r);
    public override readonly int GetHashCode() => HashCode.Combine(width, height, refreshRate);
    public override readonly string ToString() => $"{width} x {height} @ {refreshRate}Hz";
}

public enum FullScreenMode { ExclusiveFullScreen, FullScreenWindow, MaximizedWindow, Windowed }

/// <summary>
/// The game's screen: the window's size in pixels, full screen, and the display modes the options
/// menu lists. Headless it is a 1280×720 screen at 60 Hz that remembers what is set on it.
/// </summary>
public static class Screen
{
    static int headlessWidth = 1280, headlessHeight = 720;
    static bool headlessFullScreen;

    public static int width => Runtime.HasGraphics ? Raylib.GetScreenWidth() : headlessWidth;
    public static int height => Runtime.HasGraphics ? Raylib.GetScreenHeight() : headlessHeight;
    public static float dpi => 96f;

    public static bool fullScreen
    {
        get => Runtime.HasGraphics ? Raylib.IsWindowFullscreen() : headlessFullScreen;
        set
        {
            headlessFullScreen = value;
            if (Runtime.HasGraphics && Raylib.IsWindowFullscreen() != value) Raylib.ToggleFullscreen();
        }
    }

    public static FullScreenMode fullScreenMode
    {
        get => fullScreen ? FullScreenMode.ExclusiveFullScreen : FullScreenMode.Windowed;
        set => fullScreen = value != FullScreenMode.Windowed && value != FullScreenMode.MaximizedWindow;
    }

    /// <summary>The mode in force: the window size and the monitor's refresh rate.</summary>
    public static Resolution currentResolution => new(width, height, RefreshRate());

    /// <summary>
    /// The display modes offered, smallest first, each size at the monitor's refresh rate and at
    /// 60 Hz when those differ (the menu lists each size once). Sizes larger than the monitor are left out.
    /// </summary>
    public static Resolution[] resolutions
    {
        get
        {
            int maxW = 1920, maxH = 1080, hz = RefreshRate();
            if (Runtime.HasGraphics)
            {
                int m = Raylib.GetCurrentMonitor();
                int mw = Raylib.GetMonitorWidth(m), mh = Raylib.GetMonitorHeight(m);
                if (mw > 0 && mh > 0) { maxW = mw; maxH = mh; }
            }
            var list = new List<Resolution>();
            foreach (var (w, h) in CommonSizes)
            {
                if (w > maxW || h > maxH) continue;
                if (hz != 60) list.Add(new Resolution(w, h, 60));
                list.Add(new Resolution(w, h, hz));
            }
            bool hasMonitorSize = false;
            foreach (var r in list) if (r.width == maxW && r.height == maxH) hasMonitorSize = true;
            if (!hasMonitorSize) list.Add(new Resolution(maxW, maxH, hz));
            return list.ToArray();
        }
    }

    static readonly (int, int)[] CommonSizes =
    [
        (640, 480), (800, 600), (1024, 768), (1280, 720), (1280, 800), (1366, 768), (1600, 900), (1920, 1080), (2560, 1440), (3840, 2160),
    ];

    static int RefreshRate()
    {
        if (!Runtime.HasGraphics) return 60;
        int hz = Raylib.GetMonitorRefreshRate(Raylib.GetCurrentMonitor());
        return hz > 0 ? hz : 60;
    }

    /// <summary>Resizes the window (or the headless screen) and sets full screen. Sizes below 1×1 are refused.</summary>
    public static void SetResolution(int width, int height, bool fullscreen, int preferredRefreshRate = 0)
    {
        if (width < 1 || height < 1)
        {
            Debug.LogWarning($"Screen.SetResolution: {width}x{height} is not a usable size; keeping {Screen.width}x{Screen.height}.");
            return;
        }
        headlessWidth = width;
        headlessHeight = height;
        if (Runtime.HasGraphics)
        {
            if (Raylib.IsWindowFullscreen() && !fullscreen) Raylib.ToggleFullscreen();
            Raylib.SetWindowSize(width, height);
            if (fullscreen && !Raylib.IsWindowFullscreen()) Raylib.ToggleFullscreen();
        }
        headlessFullScreen = fullscreen;
    }

    public static void SetResolution(int width, int height, FullScreenMode mode) => SetResolution(width, height, mode is FullScreenMode.ExclusiveFullScreen or FullScreenMode.FullScreenWindow);

    /// <summary>Back to the headless 1280×720 windowed screen (tests).</summary>
    internal static void ResetHeadless() { headlessWidth = 1280; headlessHeight = 720; headlessFullScreen = false; }
}
