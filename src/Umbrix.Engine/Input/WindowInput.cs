using System.Numerics;
using Raylib_cs;

namespace Umbrix.Engine;

/// <summary>
/// The window's keyboard and mouse through raylib. The first poll (and the first after the
/// cursor is locked or freed) reports no movement: raylib gives the whole cursor jump as a delta
/// then. Raylib's y runs down; it is turned to y up here.
/// </summary>
public sealed class WindowInput : IInputBackend
{
    bool discardDelta = true;

    void IInputBackend.Poll(InputFrame frame)
    {
        var map = RaylibKeys.Pairs;
        for (int i = 0; i < map.Length; i++)
            if (Raylib.IsKeyDown((KeyboardKey)map[i].raylib)) frame.keys[(int)map[i].key] = true;
        // A tap that went down and up between two polls still counts as one frame held.
        for (int k = Raylib.GetKeyPressed(); k != 0; k = Raylib.GetKeyPressed())
        {
            var code = RaylibKeys.FromRaylib(k);
            if (code != KeyCode.None) frame.keys[(int)code] = true;
        }
        for (int b = 0; b <= 6; b++)
            if (Raylib.IsMouseButtonDown((MouseButton)b)) frame.keys[(int)KeyCode.Mouse0 + b] = true;

        int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
        frame.screenWidth = System.Math.Max(1, w);
        frame.screenHeight = System.Math.Max(1, h);
        var p = Raylib.GetMousePosition();
        frame.mousePosition = new Vector2(p.X, h - p.Y);
        var d = Raylib.GetMouseDelta();
        frame.mouseDelta = discardDelta ? Vector2.Zero : new Vector2(d.X, -d.Y);
        discardDelta = false;
        frame.scroll = Raylib.GetMouseWheelMove();
        frame.hasPointer = true;

        PollPad(frame);

        for (int c = Raylib.GetCharPressed(); c > 0; c = Raylib.GetCharPressed())
            if (c <= char.MaxValue) frame.typed.Add((char)c);
        if (Raylib.IsKeyPressed(KeyboardKey.Backspace) || Raylib.IsKeyPressedRepeat(KeyboardKey.Backspace)) frame.typed.Add('\b');
        if (Raylib.IsKeyPressed(KeyboardKey.Enter) || Raylib.IsKeyPressed(KeyboardKey.KpEnter)) frame.typed.Add('\n');
    }

    // Raylib's face and shoulder buttons in the order of PadButton; the triggers come from their
    // axes (the input system presses their buttons), so raylib's own trigger buttons are not read.
    static readonly (GamepadButton raylib, PadButton pad)[] padButtons =
    [
        (GamepadButton.RightFaceDown, PadButton.A), (GamepadButton.RightFaceRight, PadButton.B),
        (GamepadButton.RightFaceLeft, PadButton.X), (GamepadButton.RightFaceUp, PadButton.Y),
        (GamepadButton.LeftTrigger1, PadButton.LeftBumper), (GamepadButton.RightTrigger1, PadButton.RightBumper),
        (GamepadButton.MiddleLeft, PadButton.Back), (GamepadButton.MiddleRight, PadButton.Start),
        (GamepadButton.LeftThumb, PadButton.LeftStick), (GamepadButton.RightThumb, PadButton.RightStick),
        (GamepadButton.LeftFaceUp, PadButton.DPadUp), (GamepadButton.LeftFaceDown, PadButton.DPadDown),
        (GamepadButton.LeftFaceLeft, PadButton.DPadLeft), (GamepadButton.LeftFaceRight, PadButton.DPadRight),
    ];

    const int MaxPads = 4;

    // The first pad plugged in plays. Raylib's stick y runs down and its triggers rest at −1.
    static void PollPad(InputFrame frame)
    {
        int id = -1;
        for (int i = 0; i < MaxPads && id < 0; i++) if (Raylib.IsGamepadAvailable(i)) id = i;
        if (id < 0) return;
        frame.pad.connected = true;
        frame.pad.leftStick = new Vector2(Axis(id, GamepadAxis.LeftX), -Axis(id, GamepadAxis.LeftY));
        frame.pad.rightStick = new Vector2(Axis(id, GamepadAxis.RightX), -Axis(id, GamepadAxis.RightY));
        frame.pad.leftTrigger = (Axis(id, GamepadAxis.LeftTrigger) + 1f) * 0.5f;
        frame.pad.rightTrigger = (Axis(id, GamepadAxis.RightTrigger) + 1f) * 0.5f;
        for (int i = 0; i < padButtons.Length; i++)
            if (Raylib.IsGamepadButtonDown(id, padButtons[i].raylib)) frame.keys[(int)Gamepad.Key(padButtons[i].pad)] = true;
    }

    // Clamped here so that a recording of the window's pad always reads back.
    static float Axis(int id, GamepadAxis axis)
    {
        float v = Raylib.GetGamepadAxisMovement(id, axis);
        return float.IsFinite(v) ? System.Math.Clamp(v, -1f, 1f) : 0f;
    }

    void IInputBackend.ApplyCursor(CursorLockMode lockState, bool visible)
    {
        if (lockState == CursorLockMode.Locked)
        {
            Raylib.DisableCursor();
        }
        else
        {
            if (Raylib.IsCursorHidden() || lockState == CursorLockMode.None) Raylib.EnableCursor();
            if (visible) Raylib.ShowCursor();
            else Raylib.HideCursor();
        }
        discardDelta = true;
    }
}

/// <summary>The pairing of key codes with raylib's (GLFW's) key numbers.</summary>
public static class RaylibKeys
{
    internal static readonly (KeyCode key, int raylib)[] Pairs = Build();
    static readonly Dictionary<KeyCode, int> toRaylib = Pairs.ToDictionary(p => p.key, p => p.raylib);
    static readonly Dictionary<int, KeyCode> fromRaylib = Pairs.ToDictionary(p => p.raylib, p => p.key);

    public static int ToRaylib(KeyCode key) => toRaylib.TryGetValue(key, out var r) ? r : 0;
    public static KeyCode FromRaylib(int raylibKey) => fromRaylib.TryGetValue(raylibKey, out var k) ? k : KeyCode.None;

    static (KeyCode, int)[] Build()
    {
        var list = new List<(KeyCode, int)>();
        for (int i = 0; i < 26; i++) list.Add((KeyCode.A + i, 65 + i));
        for (int i = 0; i < 10; i++) list.Add((KeyCode.Alpha0 + i, 48 + i));
        for (int i = 0; i < 10; i++) list.Add((KeyCode.Keypad0 + i, 320 + i));
        for (int i = 0; i < 15; i++) list.Add((KeyCode.F1 + i, 290 + i));
        list.AddRange([
            (KeyCode.Space, 32), (KeyCode.Quote, 39), (KeyCode.Comma, 44), (KeyCode.Minus, 45),
            (KeyCode.Period, 46), (KeyCode.Slash, 47), (KeyCode.Semicolon, 59), (KeyCode.Equals, 61),
            (KeyCode.LeftBracket, 91), (KeyCode.Backslash, 92), (KeyCode.RightBracket, 93), (KeyCode.BackQuote, 96),
            (KeyCode.Escape, 256), (KeyCode.Return, 257), (KeyCode.Tab, 258), (KeyCode.Backspace, 259),
            (KeyCode.Insert, 260), (KeyCode.Delete, 261), (KeyCode.RightArrow, 262), (KeyCode.LeftArrow, 263),
            (KeyCode.DownArrow, 264), (KeyCode.UpArrow, 265), (KeyCode.PageUp, 266), (KeyCode.PageDown, 267),
            (KeyCode.Home, 268), (KeyCode.End, 269), (KeyCode.CapsLock, 280), (KeyCode.ScrollLock, 281),
            (KeyCode.Numlock, 282), (KeyCode.Print, 283), (KeyCode.Pause, 284),
            (KeyCode.KeypadPeriod, 330), (KeyCode.KeypadDivide, 331), (KeyCode.KeypadMultiply, 332),
            (KeyCode.KeypadMinus, 333), (KeyCode.KeypadPlus, 334), (KeyCode.KeypadEnter, 335), (KeyCode.KeypadEquals, 336),
            (KeyCode.LeftShift, 340), (KeyCode.LeftControl, 341), (KeyCode.LeftAlt, 342), (KeyCode.LeftWindows, 343),
            (KeyCode.RightShift, 344), (KeyCode.RightControl, 345), (KeyCode.RightAlt, 346), (KeyCode.RightWindows, 347),
            (KeyCode.Menu, 348),
        ]);
        return [.. list];
    }
}
