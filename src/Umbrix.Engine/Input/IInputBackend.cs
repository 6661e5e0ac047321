using System.Numerics;

namespace Umbrix.Engine;

/// <summary>
/// A source of raw input (the window's keyboard and mouse, a test script). The input system asks
/// it once per frame, before any game code, to fill in the frame's state.
/// </summary>
public interface IInputBackend
{
    /// <summary>Writes what is held and how far the pointer moved since the last poll.</summary>
    void Poll(InputFrame frame);

    /// <summary>Applies the cursor lock and visibility to the device (the window); a script ignores it.</summary>
    void ApplyCursor(CursorLockMode lockState, bool visible) { }
}

/// <summary>
/// One frame of raw input. Screen positions are pixels from the bottom-left corner with y up,
/// as game code expects of <see cref="Input.mousePosition"/>; deltas use the same directions.
/// </summary>
public sealed class InputFrame
{
    public const int KeyCount = 512;

    /// <summary>Keys and mouse buttons held, indexed by <see cref="KeyCode"/> value.</summary>
    public readonly bool[] keys = new bool[KeyCount];
    public Vector2 mousePosition;
    public Vector2 mouseDelta;
    public float scroll;
    public int screenWidth = 1280;
    public int screenHeight = 720;
    /// <summary>Whether a pointer exists at all (false before the first poll of a mouse-less backend).</summary>
    public bool hasPointer;
    /// <summary>Characters typed this frame, for text fields.</summary>
    public readonly List<char> typed = [];
    /// <summary>Stick input from the on-screen controls, added to the key axes (-1..1).</summary>
    public Vector2 stick;
    /// <summary>The first gamepad's sticks and triggers; its buttons are keys (<see cref="Gamepad.Key"/>).</summary>
    public GamepadState pad;

    internal void ClearTransient()
    {
        Array.Clear(keys);
        mouseDelta = Vector2.Zero;
        scroll = 0f;
        typed.Clear();
        stick = Vector2.Zero;
        pad = default;
    }
}
