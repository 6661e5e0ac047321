namespace Umbrix.Engine;

/// <summary>
/// The cursor's lock state and visibility. Changes are applied to the window by the input system
/// at the start of the next frame (and at once when a window exists). Locked hides the cursor and
/// reports relative motion only; Confined keeps a free cursor (the window cannot clip it), so
/// it behaves like None apart from what game code reads back. While an overlay holds the game
/// (<see cref="OverlayHold"/>) the cursor is free and shown, and reads back so; what game code sets
/// meanwhile applies when the hold ends.
/// </summary>
public static class Cursor
{
    static CursorLockMode lockMode;
    static bool isVisible = true;

    public static CursorLockMode lockState
    {
        get => OverlayHold.IsHeld ? CursorLockMode.None : lockMode;
        set
        {
            if (lockMode == value) return;
            lockMode = value;
            InputSystem.Instance.CursorChanged();
        }
    }

    public static bool visible
    {
        get => OverlayHold.IsHeld || isVisible;
        set
        {
            if (isVisible == value) return;
            isVisible = value;
            InputSystem.Instance.CursorChanged();
        }
    }

    internal static void Reset()
    {
        lockMode = CursorLockMode.None;
        isVisible = true;
    }
}
