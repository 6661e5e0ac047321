using System.Numerics;

namespace Umbrix.Engine;

/// <summary>
/// Input driven by a test, frame by frame. Everything scheduled takes effect at the next poll
/// (the start of the next frame) unless it says otherwise:
/// <code>
/// var input = ScriptedInput.Install();
/// input.Press(KeyCode.E);            // down for one frame, then up
/// input.Hold(KeyCode.W);             // down until Release(KeyCode.W)
/// input.Press("left ctrl", frames: 3);
/// input.MoveMouse(12, -4);           // "Mouse X" / "Mouse Y" movement for the next frame (pixels, y up)
/// input.Click(new Vector2(640, 360)); // pointer there, button down one frame, up the next
/// input.Drag(from, to, frames: 4);    // press at from, move in steps, release at to
/// input.PressPad(PadButton.A);        // the gamepad plugs in (if it was not) and A is down one frame
/// input.LeftStick(0f, 1f);            // the stick held full forward until moved again
/// input.UnplugPad();                  // sticks and buttons go with it
/// </code>
/// Screen positions are pixels from the bottom-left corner, y up, like <see cref="Input.mousePosition"/>.
/// </summary>
public sealed class ScriptedInput : IInputBackend
{
    readonly bool[] held = new bool[InputFrame.KeyCount];
    readonly List<(int frame, Action<ScriptedInput> action)> schedule = [];
    readonly List<char> typed = [];
    int polls;
    Vector2 position;
    Vector2 pendingDelta;
    float pendingScroll;
    GamepadState pad;

    /// <summary>Makes a fresh script the input source and returns it.</summary>
    public static ScriptedInput Install()
    {
        var s = new ScriptedInput();
        InputSystem.Instance.Backend = s;
        return s;
    }

    /// <summary>Number of polls so far (frames the script has fed).</summary>
    public int Frame => polls;

    public Vector2 MousePosition => position;

    /// <summary>Runs an action at the poll that is <paramref name="framesFromNow"/> frames away (0 = the next frame).</summary>
    public ScriptedInput At(int framesFromNow, Action<ScriptedInput> action)
    {
        if (framesFromNow <= 0 && inPoll) action(this);
        else schedule.Add((polls + System.Math.Max(0, framesFromNow), action));
        return this;
    }

    bool inPoll;

    // ---- keys ----

    /// <summary>Key held from the next frame until released.</summary>
    public ScriptedInput Hold(KeyCode key) { Set(key, true); return this; }
    public ScriptedInput Hold(string keyName) => Hold(Parse(keyName));

    /// <summary>Key up from the next frame.</summary>
    public ScriptedInput Release(KeyCode key) { Set(key, false); return this; }
    public ScriptedInput Release(string keyName) => Release(Parse(keyName));

    /// <summary>Key down for <paramref name="frames"/> frames from the next one, then released.</summary>
    public ScriptedInput Press(KeyCode key, int frames = 1)
    {
        Set(key, true);
        return At(System.Math.Max(1, frames), s => s.held[(int)key] = false);
    }
    public ScriptedInput Press(string keyName, int frames = 1) => Press(Parse(keyName), frames);

    public ScriptedInput ReleaseAll() { Array.Clear(held); return this; }

    public bool IsHeld(KeyCode key) => held[(int)key];

    void Set(KeyCode key, bool down)
    {
        if (key == KeyCode.None || (uint)key >= InputFrame.KeyCount) return;
        held[(int)key] = down;
        // A pad button pressed means a pad is there to press it.
        if (down && Gamepad.IsPadKey(key)) pad.connected = true;
    }

    static KeyCode Parse(string name)
        => KeyNames.TryParse(name, out var k) ? k : throw new ArgumentException($"no key named \"{name}\"", nameof(name));

    /// <summary>Types text into the focused field over the next frame ('\b' erases, '\n' submits).</summary>
    public ScriptedInput Type(string text) { typed.AddRange(text); return this; }

    // ---- gamepad ----

    /// <summary>The scripted pad as the next poll gives it (unchecked: a test may feed it NaN).</summary>
    public GamepadState Pad => pad;

    /// <summary>A pad plugged in from the next frame, sticks and triggers at rest.</summary>
    public ScriptedInput PlugPad() { pad.connected = true; return this; }

    /// <summary>The pad gone from the next frame: its buttons come up and its sticks go to rest.</summary>
    public ScriptedInput UnplugPad()
    {
        pad = default;
        for (int i = 0; i < Gamepad.ButtonCount; i++) held[(int)KeyCode.JoystickButton0 + i] = false;
        return this;
    }

    /// <summary>The whole pad state at once (the replay sets what was recorded).</summary>
    public ScriptedInput SetPad(GamepadState state) { pad = state; return this; }

    /// <summary>Stick deflection held from the next frame (y up); plugs the pad in.</summary>
    public ScriptedInput LeftStick(float x, float y) { pad.connected = true; pad.leftStick = new Vector2(x, y); return this; }
    public ScriptedInput RightStick(float x, float y) { pad.connected = true; pad.rightStick = new Vector2(x, y); return this; }

    /// <summary>Trigger pull (0 rest, 1 full) held from the next frame; plugs the pad in.</summary>
    public ScriptedInput Triggers(float left, float right) { pad.connected = true; pad.leftTrigger = left; pad.rightTrigger = right; return this; }

    /// <summary>A pad button down from the next frame until released; plugs the pad in.</summary>
    public ScriptedInput HoldPad(PadButton b) { pad.connected = true; return Hold(Gamepad.Key(b)); }
    public ScriptedInput ReleasePad(PadButton b) => Release(Gamepad.Key(b));

    /// <summary>A pad button down for <paramref name="frames"/> frames from the next one; plugs the pad in.</summary>
    public ScriptedInput PressPad(PadButton b, int frames = 1) { pad.connected = true; return Press(Gamepad.Key(b), frames); }

    // ---- mouse ----

    /// <summary>Relative movement for the next frame, in pixels (x right, y up); the pointer moves with it.</summary>
    public ScriptedInput MoveMouse(float dx, float dy)
    {
        pendingDelta += new Vector2(dx, dy);
        position += new Vector2(dx, dy);
        return this;
    }

    /// <summary>Puts the pointer at a screen point (bottom-left origin) from the next frame, with no movement delta.</summary>
    public ScriptedInput SetMousePosition(Vector2 point) { position = point; return this; }
    public ScriptedInput SetMousePosition(float x, float y) => SetMousePosition(new Vector2(x, y));

    /// <summary>Wheel notches for the next frame (positive away from the user).</summary>
    public ScriptedInput Scroll(float notches) { pendingScroll += notches; return this; }

    /// <summary>Pointer to the point and the button down for one frame, up the frame after.</summary>
    public ScriptedInput Click(Vector2 point, int button = 0)
    {
        SetMousePosition(point);
        return Press(KeyCode.Mouse0 + button, 1);
    }
    public ScriptedInput Click(float x, float y, int button = 0) => Click(new Vector2(x, y), button);

    /// <summary>
    /// Presses at <paramref name="from"/>, moves to <paramref name="to"/> in <paramref name="frames"/>
    /// even steps (one per frame), and releases there on the frame after the last step.
    /// </summary>
    public ScriptedInput Drag(Vector2 from, Vector2 to, int frames = 4, int button = 0)
    {
        frames = System.Math.Max(1, frames);
        var key = KeyCode.Mouse0 + button;
        SetMousePosition(from);
        Set(key, true);
        for (int i = 1; i <= frames; i++)
        {
            var p = Vector2.Lerp(from, to, i / (float)frames);
            At(i, s => s.MoveTo(p));
        }
        return At(frames + 1, s => s.held[(int)key] = false);
    }

    /// <summary>Moves the pointer to a point with the matching movement delta.</summary>
    public ScriptedInput MoveTo(Vector2 point) => MoveMouse(point.X - position.X, point.Y - position.Y);

    /// <summary>Resizes the (headless) screen, as a player resizing the window would; canvases follow on the next frame.</summary>
    public ScriptedInput SetScreenSize(int w, int h)
    {
        Screen.SetResolution(System.Math.Max(1, w), System.Math.Max(1, h), Screen.fullScreen);
        return this;
    }

    void IInputBackend.Poll(InputFrame frame)
    {
        inPoll = true;
        try
        {
            for (int i = 0; i < schedule.Count; i++)
            {
                if (schedule[i].frame > polls) continue;
                var action = schedule[i].action;
                schedule.RemoveAt(i--);
                action(this);
            }
        }
        finally { inPoll = false; }
        polls++;
        Array.Copy(held, frame.keys, held.Length);
        frame.mousePosition = position;
        frame.mouseDelta = pendingDelta;
        frame.scroll = pendingScroll;
        frame.hasPointer = true;
        frame.screenWidth = Screen.width;
        frame.screenHeight = Screen.height;
        frame.typed.AddRange(typed);
        frame.pad = pad;
        pendingDelta = Vector2.Zero;
        pendingScroll = 0f;
        typed.Clear();
    }
}
