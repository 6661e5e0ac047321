using System.Numerics;

namespace Umbrix.Engine;

/// <summary>
/// A recorded run: what it started from (scene, random seed, wall-clock time, screen size, the
/// stored settings that shape play) and every frame's input with the frame's time step. Written
/// by <see cref="InputRecorder"/>, read by <see cref="InputRecordingReader"/>, played back by the
/// replay player. The text format is described in <see cref="InputRecordingFormat"/>.
/// </summary>
public sealed class InputRecording
{
    public string Scene { get; set; } = "";
    public int Seed { get; set; }
    /// <summary>UTC wall-clock time at the start of the run, in ticks; game code reads it through <see cref="WallClock"/>.</summary>
    public long StartTicks { get; set; }
    public int ScreenWidth { get; set; } = 1280;
    public int ScreenHeight { get; set; } = 720;
    /// <summary>Stored settings by source ("prefs", "config" …), each as the lines that source wrote.</summary>
    public List<(string source, string text)> Settings { get; } = [];
    public List<RecordedFrame> Frames { get; } = [];
    /// <summary>Key changes of all frames; a frame's run is <see cref="RecordedFrame.FirstChange"/> onwards.</summary>
    public List<(KeyCode key, bool down)> KeyChanges { get; } = [];
    /// <summary>False when the file stops without its end line (the recording program was cut short).</summary>
    public bool Complete { get; set; }
}

/// <summary>One frame of a recording: its time step, its key changes and the pointer's state.</summary>
public struct RecordedFrame
{
    public float DeltaTime;
    public int FirstChange, ChangeCount;
    public Vector2 MouseDelta;
    public Vector2 MousePosition;
    public float Scroll;
    public int ScreenWidth, ScreenHeight;
    /// <summary>Characters typed this frame, or null.</summary>
    public string? Typed;
    /// <summary>The gamepad's sticks and triggers (kept from frame to frame like the pointer).</summary>
    public GamepadState Pad;
}

/// <summary>
/// The recording's text format, version 1. One item per line, fields split by single blanks:
/// <code>
/// umbrix-replay 1
/// scene Gallery
/// seed 1234
/// clock 639000000000000000        UTC ticks at the start
/// screen 1280 720
/// setting config Forward "W"      a stored setting: its source, then one line of its text
/// frames
/// 0.016666668 +W m 3.5 -1 p 640 360
/// 0.016666668
/// 0.017 -W w 1 t 61,8 s 1024 768
/// end 3
/// </code>
/// A frame line starts with its time step; then, only where something changed: <c>+Key</c> and
/// <c>-Key</c> (key-code names), <c>m dx dy</c> mouse movement, <c>p x y</c> pointer position,
/// <c>w n</c> wheel notches, <c>t</c> typed characters as hexadecimal UTF-16 units, <c>s w h</c>
/// screen size, <c>g 0</c> the gamepad unplugged or <c>g 1 lx ly rx ry lt rt</c> plugged in with
/// its sticks (−1…1, y up) and triggers (0…1); its buttons are keys (<c>+JoystickButton0</c> is A).
/// Keys not named keep their state; the pointer, screen and pad keep theirs. A run that never saw a
/// pad has no <c>g</c> item, so recordings made before pads were read play unchanged.
/// </summary>
public static class InputRecordingFormat
{
    public const string Magic = "umbrix-replay";
    public const int Version = 1;

    // Limits for a file from outside: far above any real run, low enough that a hostile file
    // cannot make the game hold gigabytes.
    public const int MaxLineLength = 16384;
    public const int MaxFrames = 2_500_000;   // eleven hours at 60 frames a second
    public const int MaxSettings = 10_000;
    public const float MaxDeltaTime = 10f;
    public const float MaxPointer = 1_000_000f;
    public const float MaxScroll = 10_000f;
    public const int MaxScreen = 16384;

    static readonly string?[] names = BuildNames();

    static string?[] BuildNames()
    {
        var n = new string?[InputFrame.KeyCount];
        foreach (KeyCode k in Enum.GetValues<KeyCode>())
            if (k != KeyCode.None && (int)k < n.Length) n[(int)k] = k.ToString();
        return n;
    }

    /// <summary>The key's member name, or null for a code the table lacks.</summary>
    public static string? NameOf(int key) => (uint)key < (uint)names.Length ? names[key] : null;

    /// <summary>A key by its exact member name (numbers and None are refused).</summary>
    public static bool TryParseKey(ReadOnlySpan<char> name, out KeyCode key)
    {
        key = KeyCode.None;
        if (name.Length == 0 || !char.IsLetter(name[0])) return false;
        if (!Enum.TryParse(name, ignoreCase: false, out key)) return false;
        return key != KeyCode.None && Enum.IsDefined(key) && (int)key < InputFrame.KeyCount;
    }
}
