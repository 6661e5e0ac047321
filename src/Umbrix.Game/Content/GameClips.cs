using Umbrix.Engine;

namespace Umbrix.Game;

/// <summary>
/// The house's sounds, by the names scenes and prefabs use (made by <see cref="SynthSounds"/>):
/// - footsteps: "Step{Surface}1".."Step{Surface}4" and a landing "Land{Surface}" for the surfaces
///   Wood, Concrete, Metal, Carpet, Grass, Gravel, Water, Tile (e.g. "StepWood3", "LandTile");
/// - doors: "DoorOpen", "DoorClose", "DoorCreak", "DoorSlam", "DoorLocked" (rattle), "DoorUnlock" (click);
/// - fixtures: "DrawerOpen", "DrawerClose", "SwitchOn", "SwitchOff", "LeverPull", "LeverUp", "ValveSqueak";
/// - keypad: "KeypadBeep", "KeypadGranted", "KeypadDenied";
/// - items: "Pickup", "Heal", "PaperRustle", "FlashlightClick", "BatteryInsert";
/// - weapon: "PistolShot", "PistolReload", "PistolEmpty";
/// - the body: "Heartbeat", "Breathing", "BreathingHeavy", "Hurt1".."Hurt3";
/// - the enemy: "Growl", "Impact";
/// - ambience (seamless loops): "AmbienceDrone", "AmbienceDark", "AmbienceWind", "AmbienceBasement", "AmbienceDrips" (water dripping);
/// - scares: "Stinger", "Stinger2".
/// </summary>
public static class GameClips
{
    public static readonly string[] Surfaces = ["Wood", "Concrete", "Metal", "Carpet", "Grass", "Gravel", "Water", "Tile"];

    /// <summary>Puts every recipe into the engine's clip library.</summary>
    internal static void Install()
    {
        foreach (var surface in Surfaces)
        {
            for (int i = 1; i <= 4; i++) SynthClips.Add("Step" + surface + i, seed => SynthSounds.Step(surface, seed, landing: false));
            SynthClips.Add("Land" + surface, seed => SynthSounds.Step(surface, seed, landing: true));
        }
        SynthClips.Add("DoorOpen", SynthSounds.DoorOpen);
        SynthClips.Add("DoorClose", SynthSounds.DoorClose);
        SynthClips.Add("DoorCreak", SynthSounds.DoorCreak);
        SynthClips.Add("DoorSlam", SynthSounds.DoorSlam);
        SynthClips.Add("DoorLocked", SynthSounds.DoorLocked);
        SynthClips.Add("DoorUnlock", SynthSounds.DoorUnlock);
        SynthClips.Add("DrawerOpen", s => SynthSounds.Drawer(s, opening: true));
        SynthClips.Add("DrawerClose", s => SynthSounds.Drawer(s, opening: false));
        SynthClips.Add("SwitchOn", s => SynthSounds.Switch(s, on: true));
        SynthClips.Add("SwitchOff", s => SynthSounds.Switch(s, on: false));
        SynthClips.Add("LeverPull", s => SynthSounds.Lever(s, pull: true));
        SynthClips.Add("LeverUp", s => SynthSounds.Lever(s, pull: false));
        SynthClips.Add("ValveSqueak", SynthSounds.ValveSqueak);
        SynthClips.Add("KeypadBeep", s => SynthSounds.Beep(s, 1046f, 0.09f));
        SynthClips.Add("KeypadGranted", SynthSounds.Granted);
        SynthClips.Add("KeypadDenied", SynthSounds.Denied);
        SynthClips.Add("Pickup", SynthSounds.Pickup);
        SynthClips.Add("Heal", SynthSounds.Heal);
        SynthClips.Add("PaperRustle", SynthSounds.PaperRustle);
        SynthClips.Add("FlashlightClick", SynthSounds.FlashlightClick);
        SynthClips.Add("BatteryInsert", SynthSounds.BatteryInsert);
        SynthClips.Add("PistolShot", SynthSounds.PistolShot);
        SynthClips.Add("PistolReload", SynthSounds.PistolReload);
        SynthClips.Add("PistolEmpty", SynthSounds.PistolEmpty);
        SynthClips.Add("Heartbeat", SynthSounds.Heartbeat);
        SynthClips.Add("Breathing", s => SynthSounds.Breathing(s, 3.2f));
        SynthClips.Add("BreathingHeavy", s => SynthSounds.Breathing(s, 1.6f));
        for (int i = 1; i <= 3; i++) SynthClips.Add("Hurt" + i, SynthSounds.Hurt);
        SynthClips.Add("Growl", SynthSounds.Growl);
        SynthClips.Add("Impact", SynthSounds.Impact);
        SynthClips.Add("AmbienceDrone", s => SynthSounds.Drone(s, 8f, 55f, 0.15f, 300f));
        SynthClips.Add("AmbienceDark", s => SynthSounds.Drone(s, 8f, 41.2f, 0.25f, 180f));
        SynthClips.Add("AmbienceWind", s => SynthSounds.Drone(s, 8f, 30f, 0.9f, 700f));
        SynthClips.Add("AmbienceBasement", s => SynthSounds.Drone(s, 8f, 36.7f, 0.4f, 120f));
        SynthClips.Add("AmbienceDrips", BasementSounds.Drips);
        SynthClips.Add("Stinger", s => SynthSounds.Stinger(s, 110f));
        SynthClips.Add("Stinger2", s => SynthSounds.Stinger(s, 146.8f));
    }

    /// <summary>The four step variants of a surface ("Wood" → StepWood1..4), for a footstep table row.</summary>
    public static AudioClip[] StepSet(string surface)
    {
        var set = new List<AudioClip>(4);
        for (int i = 1; i <= 4; i++)
            if (SynthClips.Get("Step" + surface + i) is { } c) set.Add(c);
        return [.. set];
    }
}
