using System.Diagnostics;
using Raylib_cs;

namespace Umbrix.Engine;

/// <summary>
/// The desktop window: opens it with raylib, runs the frame loop until the window closes, the
/// game quits or the frame limit is reached, and writes a screenshot of the last frame on request.
/// It is the runtime's frame surface: the drawing phase runs between its BeginDrawing and EndDrawing.
/// </summary>
public sealed class WindowHost : IDisposable, IFrameSurface
{
    readonly WindowOptions options;
    bool open;
    int frame;

    public WindowHost(WindowOptions options) => this.options = options;

    /// <summary>Raised once the window and its graphics context exist (upload meshes, load shaders).</summary>
    public static event Action? GraphicsReady;
    /// <summary>
    /// How long the last <see cref="Open"/> spent in raylib's InitWindow, and then waiting for
    /// the work started before it (the scene built ahead); for the start-up figures.
    /// </summary>
    public static (TimeSpan initWindow, TimeSpan joined) LastOpenTimes { get; private set; }

    /// <summary>Raised when the whole frame is drawn, just before the window shows it (read the screen here).</summary>
    public static event Action? FrameDrawn;
    /// <summary>Raised just before the window closes (unload GPU resources).</summary>
    public static event Action? GraphicsClosing;

    public void Open()
    {
        if (Display.Problem() is { } noWindow)
            throw new InvalidOperationException(noWindow);
        var flags = ConfigFlags.ResizableWindow;
        if (options.Hidden) flags |= ConfigFlags.HiddenWindow;
        if (options.Msaa > 0) flags |= ConfigFlags.Msaa4xHint;
        Raylib.SetConfigFlags(flags);
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        long before = Stopwatch.GetTimestamp();
        Raylib.InitWindow(options.Width, options.Height, options.Title);
        long opened = Stopwatch.GetTimestamp();
        // A scene may have been building on a worker while the driver started; nothing of the
        // game's state is touched here before it is done.
        SceneBuildAhead.Join();
        LastOpenTimes = (Stopwatch.GetElapsedTime(before, opened), Stopwatch.GetElapsedTime(opened));
        if (!Raylib.IsWindowReady())
            throw new InvalidOperationException("the graphics driver could not open a window");
        if (options.Fullscreen) Raylib.ToggleFullscreen();
        Raylib.SetExitKey(KeyboardKey.Null);
        if (options.TargetFps > 0) Raylib.SetTargetFPS(options.TargetFps);
        open = true;
        Runtime.HasGraphics = true;
        Runtime.Install();
        Runtime.Surface = this;
        GraphicsReady?.Invoke();
    }

    /// <summary>
    /// Runs frames until the window closes, the game quits or the frame limit is reached.
    /// <paramref name="frameTime"/>, when given, replaces the measured frame time (a replay's recorded steps).
    /// </summary>
    public void Run(Action? beforeFrame = null, Func<float>? frameTime = null)
    {
        if (!open) Open();
        while (!Raylib.WindowShouldClose() && !Application.isQuitting)
        {
            beforeFrame?.Invoke();
            WindowFocus.Report(Raylib.IsWindowFocused());
            frame++;
            Runtime.Frame(frameTime != null ? frameTime() : Raylib.GetFrameTime());
            if (options.Frames > 0 && frame >= options.Frames) break;
        }
    }

    bool IsLastFrame => options.Frames > 0 && frame >= options.Frames;

    public void Dispose()
    {
        if (!open) return;
        GraphicsClosing?.Invoke();
        Runtime.HasGraphics = false;
        if (Runtime.Surface == this) Runtime.Surface = null;
        Raylib.CloseWindow();
        open = false;
    }

    void IFrameSurface.BeginDrawing()
    {
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Raylib_cs.Color.Black);
    }

    void IFrameSurface.EndDrawing()
    {
        FrameDrawn?.Invoke();
        if (IsLastFrame && options.ScreenshotPath is { } path)
        {
            Rlgl.DrawRenderBatchActive();
            var image = Raylib.LoadImageFromScreen();
            string full = Path.GetFullPath(path);
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
            Raylib.ExportImage(image, full);
            Raylib.UnloadImage(image);
        }
        Raylib.EndDrawing();
    }
}
