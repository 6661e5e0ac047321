using Umbrix.Engine;

namespace Umbrix.Game;

// What the inventory and the pick-up rules need from the held items, which live elsewhere. Those
// components implement these, so the inventory works with or without them.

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
