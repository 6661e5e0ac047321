namespace Umbrix.Engine;

/// <summary>
/// Polls the input backend once at the start of every frame, before any game code, and keeps
/// this frame's and the last frame's keys so that "pressed" and "released" hold for exactly one
/// frame. With no backend set, a window (when one exists) is read through <see cref="WindowInput"/>;
/// headless runs without a backend read nothing held.
/// </summary>
public sealed class InputSystem : EngineSystem
{
    public static InputSystem Instance { get; } = new();

    readonly InputFrame frame = new();
    readonly bool[] current = new bool[InputFrame.KeyCount];
    readonly bool[] previous = new bool[InputFrame.KeyCount];
    internal readonly VirtualAxes axes = new();
    IInputBackend? backend;
    bool cursorDirty = true;

    /// <summary>The raw source of input; null picks the window's keyboard and mouse when a window exists.</summary>
    public IInputBackend? Backend
    {
        get => backend;
        set
        {
            backend = value;
            cursorDirty = true;
        }
    }

    /// <summary>On-screen touch controls; they work only while <see cref="TouchControls.enabled"/> is set.</summary>
    public TouchControls Touch { get; } = new();

    internal InputFrame Frame => frame;
    readonly FullScreenShortcut fullScreenShortcut = new();

    protected internal override void FrameStart()
    {
        if (backend == null && Runtime.HasGraphics) Backend = new WindowInput();
        Array.Copy(current, previous, current.Length);
        frame.ClearTransient();
        backend?.Poll(frame);
        if (Touch.enabled) Touch.Process(frame);
        if (fullScreenShortcut.Take(frame, previous)) fullScreenShortcut.Switch();
        Array.Copy(frame.keys, current, current.Length);
        ReadPad();
        HoldBackSwallowed();
        ReleaseHeldAtHold();
        if (cursorDirty && backend != null)
        {
            cursorDirty = false;
            ApplyCursor();
        }
        axes.Update(this, Time.unscaledDeltaTime);
    }

    GamepadState pad;
    InputDevice lastDevice;
    readonly bool[] swallowed = new bool[InputFrame.KeyCount];
    int swallowedCount;

    /// <summary>
    /// A key a menu has used (A choosing Resume, B backing out of the pause menu): from now until
    /// the player lets go of it, it reads as up, so the game does not take the same press as a jump
    /// or a crouch. Call it while handling the press.
    /// </summary>
    public void Swallow(KeyCode k)
    {
        if (k == KeyCode.None || (uint)k >= InputFrame.KeyCount) return;
        if (!swallowed[(int)k]) { swallowed[(int)k] = true; swallowedCount++; }
        current[(int)k] = false;
        previous[(int)k] = false;
    }

    void HoldBackSwallowed()
    {
        if (swallowedCount == 0) return;
        for (int i = 0; i < swallowed.Length; i++)
        {
            if (!swallowed[i]) continue;
            if (current[i]) current[i] = false;
            else { swallowed[i] = false; swallowedCount--; }
        }
    }

    /// <summary>The pad as game code reads it: sticks and triggers at rest while an overlay holds the game.</summary>
    internal GamepadState Pad => OverlayHold.IsHeld ? AtRest(pad) : pad;

    static GamepadState AtRest(GamepadState p)
    {
        p.leftStick = p.rightStick = default;
        p.leftTrigger = p.rightTrigger = 0f;
        return p;
    }
    internal InputDevice LastDevice => lastDevice;

    // The pad's values are checked once here, whichever backend gave them; the triggers press their
    // buttons past half way (and let go below 0.4, so a trigger resting near half does not chatter);
    // an unplugged pad holds nothing, and the prompts go back to the keyboard's keys.
    void ReadPad()
    {
        pad = Gamepad.Sanitize(frame.pad);
        int first = (int)KeyCode.JoystickButton0;
        if (!pad.connected)
        {
            Array.Clear(current, first, Gamepad.ButtonCount);
            lastDevice = InputDevice.KeyboardMouse;
            return;
        }
        int lt = (int)Gamepad.Key(PadButton.LeftTrigger), rt = (int)Gamepad.Key(PadButton.RightTrigger);
        current[lt] |= pad.leftTrigger > (previous[lt] ? 0.4f : 0.5f);
        current[rt] |= pad.rightTrigger > (previous[rt] ? 0.4f : 0.5f);

        bool padUsed = pad.leftStick.Length() > Gamepad.ActivityThreshold || pad.rightStick.Length() > Gamepad.ActivityThreshold;
        bool keysUsed = Gamepad.MouseActive(frame);
        for (int i = 1; i < current.Length; i++)
        {
            if (!current[i] || previous[i]) continue;
            if (i >= first && i < first + Gamepad.ButtonCount) padUsed = true;
            else keysUsed = true;
        }
        if (keysUsed) lastDevice = InputDevice.KeyboardMouse;
        else if (padUsed) lastDevice = InputDevice.Gamepad;
    }

    internal void CursorChanged()
    {
        cursorDirty = true;
        // A window applies the change at once, as game code expects after setting it.
        if (backend != null && Runtime.HasGraphics)
        {
            cursorDirty = false;
            ApplyCursor();
        }
    }

    // With the on-screen controls on, the mouse is a finger: it stays free and visible in the
    // window even while game code has "locked" the cursor (which it still reads back as locked).
    void ApplyCursor()
    {
        if (Touch.enabled) backend!.ApplyCursor(CursorLockMode.None, true);
        else backend!.ApplyCursor(Cursor.lockState, Cursor.visible);
    }

    // What game code reads: nothing while an overlay holds the game (the Raw forms still read).
    internal bool Held(KeyCode k) => !OverlayHold.IsHeld && RawHeld(k);
    internal bool Pressed(KeyCode k) => !OverlayHold.IsHeld && RawPressed(k);
    internal bool Released(KeyCode k) => !OverlayHold.IsHeld && RawReleased(k);

    internal bool RawHeld(KeyCode k) => (uint)k < InputFrame.KeyCount && k != KeyCode.None && current[(int)k];
    internal bool RawPressed(KeyCode k) => (uint)k < InputFrame.KeyCount && k != KeyCode.None && current[(int)k] && !previous[(int)k];
    internal bool RawReleased(KeyCode k) => (uint)k < InputFrame.KeyCount && k != KeyCode.None && !current[(int)k] && previous[(int)k];

    internal bool AnyHeld()
    {
        if (OverlayHold.IsHeld) return false;
        for (int i = 1; i < current.Length; i++) if (current[i]) return true;
        return false;
    }

    internal bool AnyPressed()
    {
        if (OverlayHold.IsHeld) return false;
        for (int i = 1; i < current.Length; i++) if (current[i] && !previous[i]) return true;
        return false;
    }

    // The keys game code saw held when an overlay's hold began; when it ends they read as released
    // for a frame (a press latch waiting for the release of the key that opened the ad lets go).
    readonly bool[] heldAtHold = new bool[InputFrame.KeyCount];
    bool releaseNextFrame;

    internal void HoldBegins() => Array.Copy(current, heldAtHold, current.Length);

    /// <summary>An overlay's hold ends: every key held now reads as up until it is let go, and the
    /// keys the game saw held when it began read as released in the next frame.</summary>
    internal void HoldEnds()
    {
        for (int k = 1; k < current.Length; k++) if (current[k]) Swallow((KeyCode)k);
        releaseNextFrame = true;
    }

    void ReleaseHeldAtHold()
    {
        if (!releaseNextFrame) return;
        releaseNextFrame = false;
        for (int k = 1; k < heldAtHold.Length; k++)
            if (heldAtHold[k] && !current[k]) previous[k] = true;
        Array.Clear(heldAtHold);
    }

    /// <summary>Forgets held keys and smoothed axes (after a focus change, or when a menu takes over).</summary>
    public void ClearState()
    {
        Array.Clear(current);
        Array.Clear(previous);
        axes.Reset();
        pad = default;
        Array.Clear(swallowed);
        swallowedCount = 0;
        Array.Clear(heldAtHold);
        releaseNextFrame = false;
    }

    protected internal override void Reset()
    {
        ClearState();
        frame.ClearTransient();
        frame.hasPointer = false;
        frame.mousePosition = default;
        frame.screenWidth = 1280;
        frame.screenHeight = 720;
        // A fresh runtime starts on the default headless screen (a test may have resized it).
        Screen.ResetHeadless();
        lastDevice = InputDevice.KeyboardMouse;
        Gamepad.DeadZone = Gamepad.DefaultDeadZone;
        Cursor.Reset();
        OverlayHold.Reset();
        Touch.ResetState();
        Touch.enabled = false;
        fullScreenShortcut.Reset();
        WindowFocus.Reset();
        // A test's script ends with the test; the window's reader stays with the window.
        if (backend is not WindowInput) backend = null;
        cursorDirty = true;
    }
}
