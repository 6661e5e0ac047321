using System.Numerics;

namespace Umbrix.Engine;

/// <summary>
/// What game code asks of the keyboard, the mouse and the on-screen controls: keys held, pressed
/// this frame and released this frame (by key code or by name such as "E", "tab", "Left Control",
/// "left ctrl", "mouse 0"), mouse buttons, named axes and buttons, the pointer position and any
/// key. Screen positions are pixels from the bottom-left corner of the window, y up.
/// </summary>
public static class Input
{
    static InputSystem Sys => InputSystem.Instance;

    public static bool GetKey(KeyCode key) => Sys.Held(key);
    public static bool GetKeyDown(KeyCode key) => Sys.Pressed(key);
    public static bool GetKeyUp(KeyCode key) => Sys.Released(key);

    public static bool GetKey(string name) => Sys.Held(KeyNames.ForQuery(name));
    public static bool GetKeyDown(string name) => Sys.Pressed(KeyNames.ForQuery(name));
    public static bool GetKeyUp(string name) => Sys.Released(KeyNames.ForQuery(name));

    public static bool GetMouseButton(int button) => Sys.Held(MouseKey(button));
    public static bool GetMouseButtonDown(int button) => Sys.Pressed(MouseKey(button));
    public static bool GetMouseButtonUp(int button) => Sys.Released(MouseKey(button));

    static KeyCode MouseKey(int button) => button is >= 0 and <= 6 ? KeyCode.Mouse0 + button : KeyCode.None;

    /// <summary>Any key or mouse button held.</summary>
    public static bool anyKey => Sys.AnyHeld();
    /// <summary>Any key or mouse button pressed this frame.</summary>
    public static bool anyKeyDown => Sys.AnyPressed();

    /// <summary>The pointer in pixels from the bottom-left corner; the window centre while the cursor is locked.</summary>
    public static Vector3 mousePosition
    {
        get
        {
            var f = Sys.Frame;
            if (Cursor.lockState == CursorLockMode.Locked) return new Vector3(f.screenWidth * 0.5f, f.screenHeight * 0.5f, 0f);
            return new Vector3(f.mousePosition, 0f);
        }
    }

    /// <summary>Pointer movement this frame in pixels (x right, y up).</summary>
    public static Vector2 mouseDelta => OverlayHold.IsHeld ? Vector2.Zero : Sys.Frame.mouseDelta;
    /// <summary>Wheel notches this frame (positive away from the user).</summary>
    public static Vector2 mouseScrollDelta => OverlayHold.IsHeld ? Vector2.Zero : new(0f, Sys.Frame.scroll);
    public static bool mousePresent => Sys.Frame.hasPointer;

    /// <summary>The characters typed this frame ('\b' for backspace, '\n' for return).</summary>
    public static string inputString
    {
        get
        {
            var t = Sys.Frame.typed;
            if (t.Count == 0 || OverlayHold.IsHeld) return "";
            return string.Create(t.Count, t, static (span, list) => { for (int i = 0; i < span.Length; i++) span[i] = list[i]; });
        }
    }

    /// <summary>The size of the screen the input refers to, in pixels.</summary>
    public static Vector2 screenSize => new(Sys.Frame.screenWidth, Sys.Frame.screenHeight);

    /// <summary>The smoothed value of a named axis (-1..1 for keys; mouse axes are the delta scaled by sensitivity).</summary>
    public static float GetAxis(string axisName) => ReadAxis(axisName, smoothed: true);

    /// <summary>The unsmoothed value of a named axis: -1, 0 or 1 for keys.</summary>
    public static float GetAxisRaw(string axisName) => ReadAxis(axisName, smoothed: false);

    static float ReadAxis(string name, bool smoothed)
    {
        var found = Sys.axes.Find(name);
        if (found == null || OverlayHold.IsHeld) return 0f;
        var f = Sys.Frame;
        float result = 0f;
        for (int i = 0; i < found.Length; i++)
        {
            var a = found[i];
            float v = a.kind switch
            {
                VirtualAxes.Kind.MouseX => f.mouseDelta.X * a.sensitivity,
                VirtualAxes.Kind.MouseY => f.mouseDelta.Y * a.sensitivity,
                VirtualAxes.Kind.Wheel => f.scroll * a.sensitivity,
                _ => smoothed ? a.value : VirtualAxes.RawKeys(Sys, a),
            };
            if (MathF.Abs(v) > MathF.Abs(result)) result = v;
        }
        if (name == "Horizontal") result = System.Math.Clamp(result + f.stick.X, -1f, 1f);
        else if (name == "Vertical") result = System.Math.Clamp(result + f.stick.Y, -1f, 1f);
        return result;
    }

    /// <summary>A named button ("Fire1", "Fire2", "Jump" …) held: its positive key or its alternative.</summary>
    public static bool GetButton(string buttonName) => Button(buttonName, 0);
    public static bool GetButtonDown(string buttonName) => Button(buttonName, 1);
    public static bool GetButtonUp(string buttonName) => Button(buttonName, 2);

    static bool Button(string name, int mode)
    {
        var found = Sys.axes.Find(name);
        if (found == null) return false;
        for (int i = 0; i < found.Length; i++)
        {
            var a = found[i];
            if (Check(a.positive, mode) || Check(a.altPositive, mode)) return true;
        }
        return false;
    }

    static bool Check(KeyCode k, int mode) => mode switch
    {
        0 => Sys.Held(k),
        1 => Sys.Pressed(k),
        _ => Sys.Released(k),
    };

    /// <summary>Sets every axis back to rest and forgets held keys until they are pressed again.</summary>
    public static void ResetInputAxes() => Sys.ClearState();
}
