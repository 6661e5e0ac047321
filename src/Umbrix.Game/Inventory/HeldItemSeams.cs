using Umbrix.Engine.Core;

namespace Umbrix.Game.Inventory;

// What the inventory and the pick-up rules need from components that live elsewhere (held items,
// health). Those components implement these, so the inventory works with or without them.

/// <summary>The held-item switcher as the inventory and the pick-up rules see it.</summary>
public interface IItemSwitcher
{
    /// <summary>Index of the held item in hand; -1 for none.</summary>
    int CurrentItem { get; }
    /// <summary>Draw held item <paramref name="id"/> (putting the current one away first).</summary>
    void selectItem(int id);
    /// <summary>The held item object at this index of the switcher's list, or null.</summary>
    GameObject? GetHeldItem(int id);
}

/// <summary>A held light that a battery reloads (the flashlight).</summary>
public interface IBatteryReload
{
    /// <summary>False while the battery is nearly full: combining then consumes nothing.</summary>
    bool CanReload { get; }
    void ReloadBattery();
}

/// <summary>The player's health as a Heal item uses it.</summary>
public interface IHealTarget
{
    /// <summary>Health is at its maximum (refreshed by the health component each frame).</summary>
    bool IsMaximum { get; }
    void ApplyHeal(float amount);
}
