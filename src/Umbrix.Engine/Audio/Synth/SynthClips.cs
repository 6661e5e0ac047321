
namespace Umbrix.Engine;

/// <summary>
/// The game's synthesised sounds as named clip assets (mono, 22050 Hz), built on first use and
/// cached. Scene files and code name them like any asset: <c>Assets.Get&lt;AudioClip&gt;("DoorOpen")</c>.
///
/// Names:
/// - footsteps: "Step{Surface}1".."Step{Surface}4" and a landing "Land{Surface}" for the surfaces
///   Wood, Concrete, Metal, Carpet, Grass, Water, Tile (e.g. "StepWood3", "LandTile");
/// - doors: "DoorOpen", "DoorClose", "DoorCreak", "DoorSlam", "DoorLocked" (rattle), "DoorUnlock" (click);
/// - fixtures: "DrawerOpen", "DrawerClose", "SwitchOn", "SwitchOff", "LeverPull", "LeverUp", "ValveSqueak";
/// - keypad: "KeypadBeep", "KeypadGranted", "KeypadDenied";
/// - items: "Pickup", "Heal", "PaperRustle", "FlashlightClick", "BatteryInsert";
/// - weapon: "PistolShot", "PistolReload", "PistolEmpty";
/// - the body: "Heartbeat", "Breathing", "BreathingHeavy", "Hurt1".."Hurt3";
/// - the enemy: "Growl", "Impact";
/// - ambience (seamless loops): "AmbienceDrone", "AmbienceDark", "AmbienceWind", "AmbienceBasement";
/// - scares: "Stinger", "Stinger2".
/// </summary>
public static class SynthClips
{
    public const int Frequency = SynthBuffer.Rate;

    public static readonly string[] Surfaces = ["Wood", "Concrete", "Metal", "Carpet", "Grass", "Water", "Tile"];

    static readonly Dictionary<string, Func<uint, float[]>> recipes = BuildRecipes();
    static readonly Dictionary<string, AudioClip> cache = [];
    static bool installed;

    /// <summary>Every clip name this library knows.</summary>
    public static IReadOnlyCollection<string> Names => recipes.Keys;

    static Dictionary<string, Func<uint, float[]>> BuildRecipes()
    {
        var r = new Dictionary<string, Func<uint, float[]>>();
        foreach (var surface in Surfaces)
        {
            for (int i = 1; i <= 4; i++) r["Step" + surface + i] = seed => SynthSounds.Step(surface, seed, landing: false);
            r["Land" + surface] = seed => SynthSounds.Step(surface, seed, landing: true);
        }
        r["DoorOpen"] = SynthSounds.DoorOpen;
        r["DoorClose"] = SynthSounds.DoorClose;
        r["DoorCreak"] = SynthSounds.DoorCreak;
        r["DoorSlam"] = SynthSounds.DoorSlam;
        r["DoorLocked"] = SynthSounds.DoorLocked;
        r["DoorUnlock"] = SynthSounds.DoorUnlock;
        r["DrawerOpen"] = s => SynthSounds.Drawer(s, opening: true);
        r["DrawerClose"] = s => SynthSounds.Drawer(s, opening: false);
        r["SwitchOn"] = s => SynthSounds.Switch(s, on: true);
        r["SwitchOff"] = s => SynthSounds.Switch(s, on: false);
        r["LeverPull"] = s => SynthSounds.Lever(s, pull: true);
        r["LeverUp"] = s => SynthSounds.Lever(s, pull: false);
        r["ValveSqueak"] = SynthSounds.ValveSqueak;
        r["KeypadBeep"] = s => SynthSounds.Beep(s, 1046f, 0.09f);
        r["KeypadGranted"] = SynthSounds.Granted;
        r["KeypadDenied"] = SynthSounds.Denied;
        r["Pickup"] = SynthSounds.Pickup;
        r["Heal"] = SynthSounds.Heal;
        r["PaperRustle"] = SynthSounds.PaperRustle;
        r["FlashlightClick"] = SynthSounds.FlashlightClick;
        r["BatteryInsert"] = SynthSounds.BatteryInsert;
        r["PistolShot"] = SynthSounds.PistolShot;
        r["PistolReload"] = SynthSounds.PistolReload;
        r["PistolEmpty"] = SynthSounds.PistolEmpty;
        r["Heartbeat"] = SynthSounds.Heartbeat;
        r["Breathing"] = s => SynthSounds.Breathing(s, 3.2f);
        r["BreathingHeavy"] = s => SynthSounds.Breathing(s, 1.6f);
        for (int i = 1; i <= 3; i++) r["Hurt" + i] = SynthSounds.Hurt;
        r["Growl"] = SynthSounds.Growl;
        r["Impact"] = SynthSounds.Impact;
        r["AmbienceDrone"] = s => SynthSounds.Drone(s, 8f, 55f, 0.15f, 300f);
        r["AmbienceDark"] = s => SynthSounds.Drone(s, 8f, 41.2f, 0.25f, 180f);
        r["AmbienceWind"] = s => SynthSounds.Drone(s, 8f, 30f, 0.9f, 700f);
        r["AmbienceBasement"] = s => SynthSounds.Drone(s, 8f, 36.7f, 0.4f, 120f);
        r["Stinger"] = s => SynthSounds.Stinger(s, 110f);
        r["Stinger2"] = s => SynthSounds.Stinger(s, 146.8f);
        return r;
    }

    /// <summary>The clip of this name (built once), or null when the library has no such sound.</summary>
    public static AudioClip? Get(string name)
    {
        lock (cache)
        {
            if (cache.TryGetValue(name, out var clip)) return clip;
            if (!recipes.TryGetValue(name, out var recipe)) return null;
            clip = AudioClip.FromSamples(name, recipe(Seed(name)), 1, Frequency);
            cache[name] = clip;
            return clip;
        }
    }

    /// <summary>The four step variants of a surface ("Wood" → StepWood1..4), for a footstep table row.</summary>
    public static AudioClip[] StepSet(string surface)
    {
        var set = new List<AudioClip>(4);
        for (int i = 1; i <= 4; i++)
            if (Get("Step" + surface + i) is { } c) set.Add(c);
        return [.. set];
    }

    /// <summary>Builds the samples of a named sound afresh (no cache); empty for an unknown name.</summary>
    public static float[] Build(string name) => recipes.TryGetValue(name, out var recipe) ? recipe(Seed(name)) : [];

    /// <summary>Makes the library answer asset look-ups of clips by name (once).</summary>
    public static void Install()
    {
        if (installed) return;
        installed = true;
        Assets.AddProvider(Provide);
    }

    static object? Provide(Type type, string name) => type.IsAssignableFrom(typeof(AudioClip)) ? Get(name) : null;

    /// <summary>FNV-1a of the name: a seed that is the same on every run (string hashes are not).</summary>
    static uint Seed(string name)
    {
        uint h = 2166136261;
        foreach (char c in name) { h ^= c; h *= 16777619; }
        return h == 0 ? 1u : h;
    }
}
