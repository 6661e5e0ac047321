namespace Umbrix.Engine;

/// <summary>
/// Alt+Enter switches between the window and full screen. The Enter of the shortcut is taken out
/// of the frame's keys for as long as it stays held, so a menu does not also take it as a submit
/// and the game never sees it pressed.
/// </summary>
internal sealed class FullScreenShortcut
{
    bool swallowing;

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
