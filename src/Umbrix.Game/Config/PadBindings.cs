using Umbrix.Engine;

namespace Umbrix.Game;

/// <summary>
/// The gamepad's side of the bindings: each action's usual pad button, and the "Gamepad" section
/// of the configuration where a rebinding is stored (<c>Use "X"</c>, by the names of
/// <see cref="PadButtonNames"/>). Walking is on the left stick and looking on the right, so the
/// four walking actions have no button. Start opens the pause menu, as Escape does.
/// </summary>
public static class PadBindings
{
    public const string Section = "Gamepad";

    /// <summary>The stored settings of the sticks, in the "Game" section beside the mouse's.</summary>
    public const string LookSpeedKey = "PadLookSpeed";
    public const string DeadZoneKey = "PadDeadZone";

    static readonly Dictionary<string, PadButton> usual = new(StringComparer.Ordinal)
    {
        ["Jump"] = PadButton.A,
        ["Crouch"] = PadButton.B,
        ["Use"] = PadButton.X,
        ["Pickup"] = PadButton.Y,
        ["Run"] = PadButton.LeftStick,
        ["Examine"] = PadButton.RightStick,
        ["Zoom"] = PadButton.LeftTrigger,
        ["Fire"] = PadButton.RightTrigger,
        ["Reload"] = PadButton.LeftBumper,
        ["Throw"] = PadButton.RightBumper,
        ["Inventory"] = PadButton.Back,
        ["Flashlight"] = PadButton.DPadUp,
        ["LeanLeft"] = PadButton.DPadLeft,
        ["LeanRight"] = PadButton.DPadRight,
    };

    /// <summary>The actions the left stick plays instead of a button.</summary>
    public static bool OnStick(string action) => action is "Forward" or "Backward" or "Left" or "Right";

    /// <summary>The action's usual pad button as a key code; None for an action without one.</summary>
    public static KeyCode Usual(string action) => usual.TryGetValue(action, out var b) ? Gamepad.Key(b) : KeyCode.None;

    /// <summary>The key code a stored pad binding names; false for a text that names no button ("None" is a binding to nothing).</summary>
    public static bool TryParse(string? text, out KeyCode key) => PadButtonNames.TryParse(text, out key);
}
