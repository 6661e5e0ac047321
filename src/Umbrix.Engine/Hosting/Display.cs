namespace Umbrix.Engine;

/// <summary>Whether a window can be opened here at all, asked before raylib is touched.</summary>
public static class Display
{
    /// <summary>True when an X11 or Wayland display is named in the environment.</summary>
    public static bool IsAvailable()
        => !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
        || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));
}
