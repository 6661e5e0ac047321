namespace Umbrix.Engine;

/// <summary>
/// Alt+Enter switches between the window and full screen. The Enter of the shortcut is taken out
/// of the frame's keys for as long as it stays held, so a menu does not also take it as a submit
/// and the game never sees it pressed.
/// </summary>
internal sealed class FullScreenShortcut
{
    bool swallowing;
    int windowedWidth, windowedHeight;

    /// <summary>
    /// Full screen at the desktop's own size, and back to the window's size before it. Switching a
    /// smaller window straight to full screen asks the monitor for the window's size; a monitor that
    /// cannot change its mode then shows a picture the size of the monitor while the game lays out
    /// its HUD for the window's size.
    /// </summary>
    public void Switch()
    {
        if (!Runtime.HasGraphics) { Screen.fullScreen = !Screen.fullScreen; return; }
        if (Raylib_cs.Raylib.IsWindowFullscreen())
        {
            Raylib_cs.Raylib.ToggleFullscreen();
            if (windowedWidth > 0 && windowedHeight > 0) Raylib_cs.Raylib.SetWindowSize(windowedWidth, windowedHeight);
            return;
        }
        windowedWidth = Raylib_cs.Raylib.GetScreenWidth();
        windowedHeight = Raylib_cs.Raylib.GetScreenHeight();
        int monitor = Raylib_cs.Raylib.GetCurrentMonitor();
        int w = Raylib_cs.Raylib.GetMonitorWidth(monitor), h = Raylib_cs.Raylib.GetMonitorHeight(monitor);
        if (w > 0 && h > 0) Raylib_cs.Raylib.SetWindowSize(w, h);
        Raylib_cs.Raylib.ToggleFullscreen();
    }

    /// <summary>True on the frame the shortcut is pressed; clears Enter from <paramref name="frame"/> while it belongs to the shortcut.</summary>
    public bool Take(InputFrame frame, bool[] previous)
    {
        bool enter = frame.keys[(int)KeyCode.Return] || frame.keys[(int)KeyCode.KeypadEnter];
        if (swallowing)
        {
            if (!enter) swallowing = false;
            else Clear(frame);
            return false;
        }
        bool alt = frame.keys[(int)KeyCode.LeftAlt] || frame.keys[(int)KeyCode.RightAlt];
        bool enterWasUp = !previous[(int)KeyCode.Return] && !previous[(int)KeyCode.KeypadEnter];
        if (!alt || !enter || !enterWasUp) return false;
        swallowing = true;
        Clear(frame);
        return true;
    }

    static void Clear(InputFrame frame)
    {
        frame.keys[(int)KeyCode.Return] = false;
        frame.keys[(int)KeyCode.KeypadEnter] = false;
    }

    public void Reset() => swallowing = false;
}
