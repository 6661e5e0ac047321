namespace Umbrix.Game;

/// <summary>
/// What the subtitles say for the house's sounds, by clip name. Only sounds that tell the player
/// something are here: the player's own steps, clicks of the menus and the ambience are not.
/// A <see cref="SoundCaption"/> on a sound's object says something else for that object's sounds.
/// </summary>
public static class CaptionTable
{
    static readonly Dictionary<string, string> byClip = new(StringComparer.Ordinal)
    {
        ["DoorOpen"] = "[Door opens]",
        ["DoorClose"] = "[Door closes]",
        ["DoorCreak"] = "[Door creaks]",
        ["DoorSlam"] = "[Door slams]",
        ["DoorLocked"] = "[Door is locked]",
        ["DoorUnlock"] = "[Lock clicks open]",
        ["DrawerOpen"] = "[Drawer slides open]",
        ["DrawerClose"] = "[Drawer shuts]",
        ["KeypadGranted"] = "[Keypad: access granted]",
        ["KeypadDenied"] = "[Keypad: access denied]",
        ["SwitchOn"] = "[Switch clicks]",
        ["SwitchOff"] = "[Switch clicks]",
        ["LeverPull"] = "[Lever clanks]",
        ["ValveSqueak"] = "[Valve squeaks]",
        ["Growl"] = "[Something growls]",
        ["Impact"] = "[Heavy blow]",
        ["Breathing"] = "[You breathe hard]",
        ["BreathingHeavy"] = "[Ragged breathing]",
        ["Stinger"] = "[Shrill screech]",
        ["Stinger2"] = "[Shrill screech]",
        ["PistolShot"] = "[Gunshot]",
        ["PistolEmpty"] = "[Empty click]",
        ["Hurt1"] = "[You cry out in pain]",
        ["Hurt2"] = "[You cry out in pain]",
        ["Hurt3"] = "[You cry out in pain]",
    };

    /// <summary>The caption of a clip, or null when it has none.</summary>
    public static string? For(string clipName) => byClip.TryGetValue(clipName, out var text) ? text : null;
}
