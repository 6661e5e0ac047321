using System.Numerics;

namespace Umbrix.Game;

/// <summary>
/// What a checkpoint keeps of a level: where the player stood and looked, their health, what they
/// carried and held, every fixture's state and every enemy's. Objects of the level are named by
/// their path in the level ("WestWingThings/StoreDoor/Hinge/Door"); see <see cref="LevelObjectIds"/>.
/// </summary>
public sealed class SavedGame
{
    /// <summary>The scene the level was entered under ("Level1"), which Continue loads again.</summary>
    public string Level = "";
    /// <summary>The checkpoint that wrote it (its path), for the log.</summary>
    public string Checkpoint = "";
    /// <summary>When it was written (UTC, "o" format); shown nowhere yet, kept for the player's own look.</summary>
    public string Saved = "";

    public SavedPlayer? Player;
    /// <summary>Inventory slots at the time (a backpack adds some); -1 when not saved.</summary>
    public int SlotCount = -1;
    public readonly List<SavedItem> Items = [];
    /// <summary>The held item in hand (an index of the item switcher), -1 for none.</summary>
    public int HeldInHand = -1;
    public readonly List<SavedHeld> Held = [];
    public readonly List<SavedFixture> Fixtures = [];
    /// <summary>Keypads granted, power, wall switches, lamps, pick-ups taken, checkpoints reached.</summary>
    public readonly List<SavedFlag> Flags = [];
    public readonly List<SavedEnemy> Enemies = [];
}

public sealed record SavedPlayer(Vector3 Position, float Yaw, float Pitch, float Health);

/// <summary>One occupied inventory slot.</summary>
public sealed record SavedItem(int Slot, int Id, int Amount);

/// <summary>A held item's own saved values (the flashlight's charge, the candle's height), by switcher index.</summary>
public sealed record SavedHeld(int Index, List<string> Values);

/// <summary>A door, drawer, lever, valve or sliding object.</summary>
public sealed record SavedFixture(
    string Id, DynamicObject.type Use, bool Unlocked, bool Open, bool Invoked, bool ValveInvoked, bool Hold,
    float Turned, Vector3 LocalPosition, Vector3 LocalEuler);

/// <summary>The kinds of on/off state a level keeps beside its fixtures.</summary>
public enum SavedFlagKind { Keypad, Power, Switch, Lamp, WallLamp, Pickup, Checkpoint, Scare }

/// <summary>An on/off state: a keypad granted, power on, a switch or lamp on, a pick-up taken, a checkpoint reached, a scare played.</summary>
public sealed record SavedFlag(SavedFlagKind Kind, string Id, bool On);

/// <summary>An enemy: whether it was awake (active) and its brain's own sixteen texts.</summary>
public sealed record SavedEnemy(string Id, bool Active, List<string> Data);
