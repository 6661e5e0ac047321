namespace Umbrix.Engine;

/// <summary>What one character of a floor plan stands for.</summary>
public enum FloorPlanCell
{
    Void,
    Floor,
    Wall,
    Door,
    Window,
    StairsNorth,
    StairsSouth,
    StairsEast,
    StairsWest,
}

/// <summary>The characters a floor plan is drawn with, and what each one is.</summary>
public static class FloorPlanAlphabet
{
    /// <summary>Every character a plan may hold, for messages.</summary>
    public const string All = "' ' void, '.' floor, '#' wall, 'D' door opening, 'W' window, '^' 'v' '>' '<' stairs rising north, south, east, west";

    public static bool TryParse(char c, out FloorPlanCell cell)
    {
        cell = c switch
        {
            ' ' => FloorPlanCell.Void,
            '.' => FloorPlanCell.Floor,
            '#' => FloorPlanCell.Wall,
            'D' => FloorPlanCell.Door,
            'W' => FloorPlanCell.Window,
            '^' => FloorPlanCell.StairsNorth,
            'v' => FloorPlanCell.StairsSouth,
            '>' => FloorPlanCell.StairsEast,
            '<' => FloorPlanCell.StairsWest,
            _ => (FloorPlanCell)(-1),
        };
        return (int)cell >= 0;
    }

    /// <summary>Walls, doors and windows: the cells that stand up and join each other.</summary>
    public static bool IsWallLike(FloorPlanCell c) => c is FloorPlanCell.Wall or FloorPlanCell.Door or FloorPlanCell.Window;

    public static bool IsStairs(FloorPlanCell c) => c is FloorPlanCell.StairsNorth or FloorPlanCell.StairsSouth or FloorPlanCell.StairsEast or FloorPlanCell.StairsWest;
}
