using System.Numerics;

namespace Umbrix.Engine;

/// <summary>The measures a plan is built with, already checked (see <see cref="FloorPlan"/>).</summary>
public readonly record struct FloorPlanMeasures(
    float CellSize, float WallHeight, float WallThickness, float PartitionThickness,
    float FloorThickness, float CeilingThickness, float DoorHeight, float SillHeight, float WindowTop,
    float StairsRise, float StepHeight);

/// <summary>
/// Turns a plan's cells into boxes in the plan's local space. The first row is the north side
/// (largest z), the first column the west side (smallest x); the origin is the south-west corner
/// at floor height, so a cell (column c, row r) spans x [c, c+1]·size and z [n-1-r, n-r]·size.
/// </summary>
public static class FloorPlanLayout
{
    public const string CeilingKey = "ceiling";

    public static List<FloorPlanBox> Boxes(FloorPlanCell[,] cells, string[] rows, FloorPlanMeasures m)
    {
        var boxes = new List<FloorPlanBox>();
        int depth = cells.GetLength(0), width = cells.GetLength(1);
        float s = m.CellSize;
        for (int r = 0; r < depth; r++)
        {
            for (int c = 0; c < width; c++)
            {
                var cell = cells[r, c];
                if (cell == FloorPlanCell.Void) continue;
                float x0 = c * s, z0 = (depth - 1 - r) * s;
                // Every cell that is not void has floor under it and ceiling over it: a thin wall
                // stands on the floor of its cell, and a full wall hides the slabs it covers.
                if (m.FloorThickness > 0f)
                    boxes.Add(new(new Vector3(x0, -m.FloorThickness, z0), new Vector3(x0 + s, 0f, z0 + s), FloorPlanPart.Floor, "."));
                if (m.CeilingThickness > 0f)
                    boxes.Add(new(new Vector3(x0, m.WallHeight, z0), new Vector3(x0 + s, m.WallHeight + m.CeilingThickness, z0 + s), FloorPlanPart.Ceiling, CeilingKey));
                if (FloorPlanAlphabet.IsWallLike(cell)) AddWall(boxes, cells, r, c, rows[r][c].ToString(), m);
            }
        }
        AddStairs(boxes, cells, rows, m);
        FloorPlanBox.MergeAll(boxes);
        return boxes;
    }

    static FloorPlanCell At(FloorPlanCell[,] cells, int r, int c)
        => r < 0 || c < 0 || r >= cells.GetLength(0) || c >= cells.GetLength(1) ? FloorPlanCell.Void : cells[r, c];

    /// <summary>A wall with the outside (void or the plan's edge) beside it is an outer wall; the others are partitions.</summary>
    static float Thickness(FloorPlanCell[,] cells, int r, int c, FloorPlanMeasures m)
    {
        bool outer = At(cells, r - 1, c) == FloorPlanCell.Void || At(cells, r + 1, c) == FloorPlanCell.Void
                  || At(cells, r, c - 1) == FloorPlanCell.Void || At(cells, r, c + 1) == FloorPlanCell.Void;
        return outer ? m.WallThickness : m.PartitionThickness;
    }

    static void AddWall(List<FloorPlanBox> boxes, FloorPlanCell[,] cells, int r, int c, string key, FloorPlanMeasures m)
    {
        var cell = cells[r, c];
        Span<(float lo, float hi)> heights = stackalloc (float, float)[2];
        int spans = 0;
        switch (cell)
        {
            case FloorPlanCell.Wall: heights[spans++] = (0f, m.WallHeight); break;
            case FloorPlanCell.Door: heights[spans++] = (m.DoorHeight, m.WallHeight); break;
            case FloorPlanCell.Window:
                heights[spans++] = (0f, m.SillHeight);
                heights[spans++] = (m.WindowTop, m.WallHeight);
                break;
        }

        float s = m.CellSize;
        int depth = cells.GetLength(0);
        float cx = (c + 0.5f) * s, cz = (depth - 1 - r + 0.5f) * s, half = s * 0.5f;
        float t = Thickness(cells, r, c, m) * 0.5f;

        // A post in the middle of the cell, and an arm to each side where the next cell is wall,
        // door or window too, as thick as the thinner of the two.
        Span<(float x0, float z0, float x1, float z1)> parts = stackalloc (float, float, float, float)[5];
        int n = 0;
        parts[n++] = (cx - t, cz - t, cx + t, cz + t);
        if (t < half)
        {
            if (FloorPlanAlphabet.IsWallLike(At(cells, r, c + 1))) { float a = MathF.Min(t, Thickness(cells, r, c + 1, m) * 0.5f); parts[n++] = (cx + t, cz - a, cx + half, cz + a); }
            if (FloorPlanAlphabet.IsWallLike(At(cells, r, c - 1))) { float a = MathF.Min(t, Thickness(cells, r, c - 1, m) * 0.5f); parts[n++] = (cx - half, cz - a, cx - t, cz + a); }
            if (FloorPlanAlphabet.IsWallLike(At(cells, r - 1, c))) { float a = MathF.Min(t, Thickness(cells, r - 1, c, m) * 0.5f); parts[n++] = (cx - a, cz + t, cx + a, cz + half); }
            if (FloorPlanAlphabet.IsWallLike(At(cells, r + 1, c))) { float a = MathF.Min(t, Thickness(cells, r + 1, c, m) * 0.5f); parts[n++] = (cx - a, cz - half, cx + a, cz - t); }
        }
        for (int h = 0; h < spans; h++)
        {
            if (heights[h].hi - heights[h].lo <= 1e-4f) continue;
            for (int p = 0; p < n; p++)
                boxes.Add(new(new Vector3(parts[p].x0, heights[h].lo, parts[p].z0), new Vector3(parts[p].x1, heights[h].hi, parts[p].z1), FloorPlanPart.Wall, key));
        }
    }

    /// <summary>
    /// Each run of stairs cells of one direction, one after another in that direction, is a flight
    /// that climbs <see cref="FloorPlanMeasures.StairsRise"/> in steps of about the step height;
    /// each step is solid down to the floor.
    /// </summary>
    static void AddStairs(List<FloorPlanBox> boxes, FloorPlanCell[,] cells, string[] rows, FloorPlanMeasures m)
    {
        int depth = cells.GetLength(0), width = cells.GetLength(1);
        float s = m.CellSize;
        int steps = System.Math.Max(1, (int)MathF.Round(m.StairsRise / m.StepHeight));
        float rise = m.StairsRise / steps;
        bool[,] done = new bool[depth, width];
        for (int r = 0; r < depth; r++)
        {
            for (int c = 0; c < width; c++)
            {
                var cell = cells[r, c];
                if (!FloorPlanAlphabet.IsStairs(cell) || done[r, c]) continue;
                bool alongZ = cell is FloorPlanCell.StairsNorth or FloorPlanCell.StairsSouth;
                // Walk the run from this cell (its north or west end) along the plan.
                int length = 0;
                while (At(cells, alongZ ? r + length : r, alongZ ? c : c + length) == cell)
                {
                    done[alongZ ? r + length : r, alongZ ? c : c + length] = true;
                    length++;
                }
                string key = rows[r][c].ToString();
                float run = length * s / steps;
                for (int i = 0; i < steps; i++)
                {
                    float top = rise * (i + 1);
                    Vector3 min, max;
                    if (alongZ)
                    {
                        float south = (depth - r - length) * s;   // the run's south edge
                        float north = (depth - r) * s;
                        // Rising north, step i starts i runs from the south edge; rising south, from the north edge.
                        float a = cell == FloorPlanCell.StairsNorth ? south + i * run : north - (i + 1) * run;
                        min = new Vector3(c * s, 0f, a);
                        max = new Vector3((c + 1) * s, top, a + run);
                    }
                    else
                    {
                        float west = c * s, east = (c + length) * s;
                        float a = cell == FloorPlanCell.StairsEast ? west + i * run : east - (i + 1) * run;
                        float z0 = (depth - 1 - r) * s;
                        min = new Vector3(a, 0f, z0);
                        max = new Vector3(a + run, top, z0 + s);
                    }
                    boxes.Add(new(min, max, FloorPlanPart.Stairs, key));
                }
            }
        }
    }
}
