namespace Umbrix.Game;

// What the interaction ray reads from world components that are built beside it. Each of those
// components implements the matching interface; an object without one is treated as plain.

/// <summary>A movable fixture (door, drawer, lever, valve) as the interaction ray sees it.</summary>
public interface IDynamicFixture
{
    /// <summary>The fixture's use type is Locked (not Jammed, not Normal).</summary>
    bool IsLocked { get; }
    /// <summary>The player carries the item that unlocks it.</summary>
    bool CheckHasKey();
}

/// <summary>An object that can be examined; usable ones also offer "Use".</summary>
public interface IExaminable
{
    bool IsUsable { get; }
}
