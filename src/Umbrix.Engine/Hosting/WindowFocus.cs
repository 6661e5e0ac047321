namespace Umbrix.Engine;

/// <summary>
/// Whether the game's window has the keyboard focus. The window host reports it before every
/// frame; <see cref="changed"/> is raised, on the main thread, only when it changes (a window
/// that never hears of focus stays focused). Tests and headless runs report it themselves.
/// </summary>
public static class WindowFocus
{
    public static bool isFocused { get; private set; } = true;

    /// <summary>Raised with the new state when the window gains (true) or loses (false) the focus.</summary>
    public static event Action<bool>? changed;

    /// <summary>Tells the game the window's focus, as the window host does every frame.</summary>
    public static void Report(bool focused)
    {
        if (focused == isFocused) return;
        isFocused = focused;
        changed?.Invoke(focused);
    }

    /// <summary>Back to focused without telling anyone (a fresh run).</summary>
    internal static void Reset() => isFocused = true;
}
