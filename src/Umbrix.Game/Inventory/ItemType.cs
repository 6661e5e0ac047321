namespace Umbrix.Game;

/// <summary>The behaviour class of an item: what Use and Combine do with it.</summary>
public enum itemType
{
    /// <summary>No built-in use (a key, a note).</summary>
    Normal = 0,
    /// <summary>Use heals the player and consumes one.</summary>
    Heal = 1,
    /// <summary>Use equips a held light (flashlight, candle, lantern).</summary>
    Light = 2,
    /// <summary>Combined with the flashlight it reloads it.</summary>
    Battery = 3,
    /// <summary>Use equips a held weapon; stays in its slot at amount 0.</summary>
    Weapon = 4,
    /// <summary>Combining it equips a held weapon.</summary>
    WeaponAssembly = 5,
    /// <summary>Ammunition; its amount is always shown.</summary>
    Bullets = 6,
}
