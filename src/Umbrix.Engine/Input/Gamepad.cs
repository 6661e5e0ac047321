using System.Numerics;

namespace Umbrix.Engine;

/// <summary>
/// The buttons of a gamepad laid out as on the usual twin-stick pad (A at the bottom of the four
/// face buttons, B to its right). Each is a key code of its own, <see cref="KeyCode.JoystickButton0"/>
/// onwards, so anything that reads keys can read a pad button through <see cref="Input.GetKey(KeyCode)"/>.
/// The triggers press their buttons when pulled past half way.
/// </summary>
public enum PadButton
{
    A, B, X, Y,
    LeftBumper, RightBumper, LeftTrigger, RightTrigger,
    Back, Start, LeftStick, RightStick,
    DPadUp, DPadDown, DPadLeft, DPadRight,
}

/// <summary>The device the player touched last: what prompts and key caps should name.</summary>
public enum InputDevice { KeyboardMouse, Gamepad }

/// <summary>One frame of the first gamepad: sticks −1…1 with y up, triggers 0…1 from rest to fully pulled.</summary>
public struct GamepadState
{
    public bool connected;
    public Vector2 leftStick, rightStick;
    public float leftTrigger, rightTrigger;

    public static bool operator ==(GamepadState a, GamepadState b)
        => a.connected == b.connected && a.leftStick == b.leftStick && a.rightStick == b.rightStick
           && a.leftTrigger == b.leftTrigger && a.rightTrigger == b.rightTrigger;
    public static bool operator !=(GamepadState a, GamepadState b) => !(a == b);
    public override readonly bool Equals(object? obj) => obj is GamepadState s && s == this;
    public override readonly int GetHashCode() => HashCode.Combine(connected, leftStick, rightStick, leftTrigger, rightTrigger);
}

/// <summary>
/// What game code asks of the gamepad: whether one is plugged in, its sticks (raw, or shaped by
/// the dead zone), its triggers and buttons, and which device the player used last. Values that
/// come in as no number or past their range are read as rest or as the range's end.
/// </summary>
public static class Gamepad
{
    public const int ButtonCount = 16;
    /// <summary>A stick or trigger this far from rest counts as the player using the pad.</summary>
    public const float ActivityThreshold = 0.5f;
    // Mouse travel below this many pixels in a frame is a hand resting on the desk, not a switch of device.
    const float MouseActivityPixels = 2f;

    public const float DefaultDeadZone = 0.2f;
    public const float MaximumDeadZone = 0.9f;

    static float deadZone = DefaultDeadZone;

    /// <summary>Stick travel (0…0.9 of full) that reads as rest; the game sets it from the stored setting.</summary>
    public static float DeadZone
    {
        get => deadZone;
        set => deadZone = float.IsFinite(value) ? System.Math.Clamp(value, 0f, MaximumDeadZone) : DefaultDeadZone;
    }

    static InputSystem Sys => InputSystem.Instance;

    public static bool connected => Sys.Pad.connected;
    /// <summary>The sticks as the device reports them (checked, unshaped).</summary>
    public static Vector2 leftStickRaw => Sys.Pad.leftStick;
    public static Vector2 rightStickRaw => Sys.Pad.rightStick;
    /// <summary>The sticks with the dead zone taken out, rescaled so that just past it is just above zero.</summary>
    public static Vector2 leftStick => Shape(Sys.Pad.leftStick, deadZone);
    public static Vector2 rightStick => Shape(Sys.Pad.rightStick, deadZone);
    public static float leftTrigger => Sys.Pad.leftTrigger;
    public static float rightTrigger => Sys.Pad.rightTrigger;

    public static bool GetButton(PadButton b) => Sys.Held(Key(b));
    public static bool GetButtonDown(PadButton b) => Sys.Pressed(Key(b));
    public static bool GetButtonUp(PadButton b) => Sys.Released(Key(b));

    /// <summary>The device the player used last; the keyboard and mouse when no pad is plugged in.</summary>
    public static InputDevice lastDevice => Sys.LastDevice;

    /// <summary>The key code a pad button reads as.</summary>
    public static KeyCode Key(PadButton b) => KeyCode.JoystickButton0 + (int)b;

    /// <summary>Whether a key code is one of the pad's buttons.</summary>
    public static bool IsPadKey(KeyCode k) => k >= KeyCode.JoystickButton0 && k < KeyCode.JoystickButton0 + ButtonCount;

    /// <summary>A radial dead zone: the direction stays, the length is rescaled from the zone's edge to 1.</summary>
    public static Vector2 Shape(Vector2 stick, float zone)
    {
        float length = stick.Length();
        if (!(length > zone) || length == 0f) return Vector2.Zero;
        float scaled = System.Math.Min(1f, (length - zone) / (1f - zone));
        return stick * (scaled / length);
    }

    /// <summary>A state made safe to read: no number is rest, sticks at most full length, triggers 0…1.</summary>
    public static GamepadState Sanitize(GamepadState s)
    {
        if (!s.connected) return default;
        s.leftStick = Stick(s.leftStick);
        s.rightStick = Stick(s.rightStick);
        s.leftTrigger = Trigger(s.leftTrigger);
        s.rightTrigger = Trigger(s.rightTrigger);
        return s;
    }

    static Vector2 Stick(Vector2 v)
    {
        if (!float.IsFinite(v.X) || !float.IsFinite(v.Y)) return Vector2.Zero;
        v = new Vector2(System.Math.Clamp(v.X, -1f, 1f), System.Math.Clamp(v.Y, -1f, 1f));
        float length = v.Length();
        return length > 1f ? v / length : v;
    }

    static float Trigger(float t) => float.IsFinite(t) ? System.Math.Clamp(t, 0f, 1f) : 0f;

    internal static bool MouseActive(InputFrame f)
        => f.scroll != 0f || MathF.Abs(f.mouseDelta.X) + MathF.Abs(f.mouseDelta.Y) > MouseActivityPixels;
}
