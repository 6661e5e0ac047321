namespace Umbrix.Engine;

/// <summary>
/// A full-screen overlay (an ad over a level) holds the game while it is up: game time stands
/// still whatever the time scale is set to, game code reads no keys, buttons, axes, wheel or
/// pointer movement, and the cursor is free and shown. What game code asks for meanwhile (a time
/// scale, a cursor lock) is kept and takes effect when the hold ends. The engine's own GUI
/// (<see cref="GUI"/>) still reads the mouse, and the overlay reads its keys through
/// <see cref="GetKeyDown"/>. Keys held when the hold ends read as up until they are let go, so
/// the press that closed the overlay is not also taken by the game; the keys the game saw held
/// when it began read as released in the frame after it ends, so nothing waits on their release.
/// </summary>
public static class OverlayHold
{
    static bool active;

    /// <summary>An overlay holds the game.</summary>
    public static bool IsHeld => active;

    public static void Begin()
    {
        if (active) return;
        InputSystem.Instance.HoldBegins();
        active = true;
        InputSystem.Instance.CursorChanged();
    }

    public static void End()
    {
        if (!active) return;
        active = false;
        InputSystem.Instance.HoldEnds();
        InputSystem.Instance.CursorChanged();
    }

    /// <summary>A key pressed this frame, read by the overlay itself (game code reads nothing while held).</summary>
    public static bool GetKeyDown(KeyCode key) => InputSystem.Instance.RawPressed(key);

    internal static void Reset() => active = false;
}
