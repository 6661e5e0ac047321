using System.Numerics;

namespace Umbrix.Engine;

/// <summary>The part of a building a generated box belongs to; it names the collider object.</summary>
public enum FloorPlanPart { Floor, Ceiling, Wall, Stairs }

/// <summary>One solid box of a floor plan in the plan's local space, with the key of the material it is drawn with ("." floor, "#" wall, "ceiling"…).</summary>
public readonly record struct FloorPlanBox(Vector3 Min, Vector3 Max, FloorPlanPart Part, string MaterialKey)
{
    public Vector3 Size => Max - Min;
    public Vector3 Center => (Min + Max) * 0.5f;

    const float Eps = 1e-4f;

    static bool Same(float a, float b) => MathF.Abs(a - b) < Eps;

    static float Get(Vector3 v, int axis) => axis == 0 ? v.X : axis == 1 ? v.Y : v.Z;

    /// <summary>The box both make when they touch face to face along <paramref name="axis"/> and match on the other two.</summary>
    public bool TryJoin(FloorPlanBox other, int axis, out FloorPlanBox joined)
    {
        joined = this;
        if (other.Part != Part || other.MaterialKey != MaterialKey) return false;
        for (int a = 0; a < 3; a++)
        {
            if (a == axis) continue;
            if (!Same(Get(Min, a), Get(other.Min, a)) || !Same(Get(Max, a), Get(other.Max, a))) return false;
        }
        if (Same(Get(Max, axis), Get(other.Min, axis)) || Same(Get(other.Max, axis), Get(Min, axis)))
        {
            joined = this with { Min = Vector3.Min(Min, other.Min), Max = Vector3.Max(Max, other.Max) };
            return true;
        }
        return false;
    }

    /// <summary>Joins boxes that share a whole face, first along x, then along z, so rows of cells become few rectangles.</summary>
    public static void MergeAll(List<FloorPlanBox> boxes)
    {
        foreach (int axis in (ReadOnlySpan<int>)[0, 2, 1])
        {
            for (int i = 0; i < boxes.Count; i++)
            {
                bool grew = true;
                while (grew)
                {
                    grew = false;
                    for (int j = i + 1; j < boxes.Count; j++)
                    {
                        if (!boxes[i].TryJoin(boxes[j], axis, out var joined)) continue;
                        boxes[i] = joined;
                        boxes.RemoveAt(j);
                        grew = true;
                        break;
                    }
                }
            }
        }
    }
}
