using System.Runtime.InteropServices;

namespace Umbrix.Engine;

/// <summary>
/// Whether a window can be opened here at all, asked before raylib is touched: when GLFW cannot
/// reach the display or start OpenGL, raylib's InitWindow does not return the failure but crashes
/// the process. So the display is opened here first (libX11), OpenGL is asked for a visual and a
/// context on it (libGL's GLX), and everything is closed again. One caller at a time, and
/// never while a window is opening (the program runs it on a worker thread while nothing else
/// touches the display or writes to stderr).
/// </summary>
public static partial class Display
{
    static string? checkedFor;
    static string? problem;
    static IntPtr openConnection;

    /// <summary>True when a game window can be opened.</summary>
    public static bool IsAvailable() => Problem() == null;

    /// <summary>Null when a window can be opened; else one line that says why not. Checked once per display name.</summary>
    public static string? Problem()
    {
        string display = Environment.GetEnvironmentVariable("DISPLAY") ?? "";
        string key = display + "|" + Environment.GetEnvironmentVariable("WAYLAND_DISPLAY");
        if (checkedFor == key) return problem;
        checkedFor = key;
        problem = Check(display);
        return problem;
    }

    static string? Check(string display)
    {
        if (display.Length == 0)
        {
            // Wayland without X: GLFW's own checks decide; there is no cheap way to ask first.
            if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"))) return null;
            return "no display: set DISPLAY (or run under xvfb-run) to open the game window";
        }
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return null;
        if (!NativeLibrary.TryLoad("libX11.so.6", out _))
            return $"no display: libX11 is not installed, so the display {display} cannot be opened";
        IntPtr x = XOpenDisplay(display);
        if (x == IntPtr.Zero)
            return $"no display: the display {display} cannot be opened (is the X server running, and may this user reach it?)";
        // An X error (a context the server refuses) would otherwise end the process through
        // Xlib's default handler, and Mesa says what it could not load on stderr in lines of its
        // own: both are caught here, and the caller prints one line.
        IntPtr previous = XSetErrorHandler(Marshal.GetFunctionPointerForDelegate(onXError));
        xErrors = 0;
        using (new QuietStandardError())
        {
            string? found = null;
            try
            {
                found = CheckGl(x);
                XSync(x, 0);
                found ??= xErrors > 0 ? "no graphics driver: the display refuses an OpenGL context (is the GL driver installed?)" : null;
                return found;
            }
            finally
            {
                XSetErrorHandler(previous);
                // A good connection stays open for the life of the process: an X server whose last
                // client leaves resets itself (Xvfb does), and the window, opened a moment later,
                // would then find no display now and then.
                if (found == null)
                {
                    if (openConnection != IntPtr.Zero) XCloseDisplay(openConnection);
                    openConnection = x;
                }
                else XCloseDisplay(x);
            }
        }
    }

    delegate int XErrorHandler(IntPtr display, IntPtr error);
    static readonly XErrorHandler onXError = (_, _) => { xErrors++; return 0; };
    static int xErrors;

    static string? CheckGl(IntPtr x)
    {
        if (!NativeLibrary.TryLoad("libGL.so.1", out _))
            return "no graphics driver: OpenGL (libGL.so.1) is not installed";
        if (!glXQueryExtension(x, out _, out _))
            return "no graphics driver: the display does not offer OpenGL (no GLX)";
        const int Rgba = 4, DoubleBuffer = 5, DepthSize = 12;
        int[] attributes = [Rgba, DoubleBuffer, DepthSize, 16, 0];
        IntPtr visual = glXChooseVisual(x, XDefaultScreen(x), attributes);
        if (visual == IntPtr.Zero)
            return "no graphics driver: OpenGL offers no visual with colour, depth and double buffering on this display";
        try
        {
            IntPtr context = glXCreateContext(x, visual, IntPtr.Zero, 1);
            XSync(x, 0);
            if (context == IntPtr.Zero || xErrors > 0)
                return "no graphics driver: an OpenGL context cannot be created on this display (is the GL driver installed?)";
            glXDestroyContext(x, context);
            return null;
        }
        finally
        {
            XFree(visual);
        }
    }

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial IntPtr XOpenDisplay(string? name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);

    [LibraryImport("libX11.so.6")]
    private static partial int XDefaultScreen(IntPtr display);

    [LibraryImport("libX11.so.6")]
    private static partial int XFree(IntPtr data);

    [LibraryImport("libX11.so.6")]
    private static partial IntPtr XSetErrorHandler(IntPtr handler);

    [LibraryImport("libX11.so.6")]
    private static partial int XSync(IntPtr display, int discard);

    [LibraryImport("libGL.so.1")]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static partial bool glXQueryExtension(IntPtr display, out int errorBase, out int eventBase);

    [LibraryImport("libGL.so.1")]
    private static partial IntPtr glXChooseVisual(IntPtr display, int screen, int[] attributes);

    [LibraryImport("libGL.so.1")]
    private static partial IntPtr glXCreateContext(IntPtr display, IntPtr visual, IntPtr share, int direct);

    [LibraryImport("libGL.so.1")]
    private static partial void glXDestroyContext(IntPtr display, IntPtr context);
}
