using System.Numerics;

namespace Umbrix.Engine;

/// <summary>
/// The rooms of the floor plans in the scene, so that a lamp lights the room it hangs in and not
/// the one behind the wall: the merged level patches span walls, and lights are chosen by reach
/// alone. A room is a run of floor (and stairs) cells joined side by side, walls, doors and windows
/// between; its box reaches from its floor to its ceiling and half a cell past its outer cells,
/// which is the middle of the walls around it: the room's side of each wall (and of a door in it)
/// is inside, the far side is not.
/// </summary>
internal static class LightRooms
{
    const float Margin = 0.02f;
    static readonly List<FloorPlan> plans = [];
    static readonly Dictionary<FloorPlan, PlanRooms> rooms = [];

    /// <summary>Off, no light is bound to a room (the render benchmark times the difference).</summary>
    internal static bool Enabled { get; set; } = true;

    public static void Add(FloorPlan plan) { if (!plans.Contains(plan)) plans.Add(plan); }

    public static void Remove(FloorPlan plan)
    {
        plans.Remove(plan);
        rooms.Remove(plan);
    }

    public static void Clear()
    {
        plans.Clear();
        rooms.Clear();
    }

    /// <summary>
    /// The box of the room a light at <paramref name="at"/> is in. A light in a wall cell (a lamp
    /// on the wall's face) belongs to the room of the floor cell next to it nearest the light.
    /// False when no plan has a room there: such a light is not bound to a room.
    /// </summary>
    public static bool TryFind(Vector3 at, out Bounds box)
    {
        box = default;
        if (!Enabled) return false;
        for (int i = 0; i < plans.Count; i++)
        {
            var plan = plans[i];
            if (!plan.isActiveAndEnabled || plan.geometry == null) continue;
            if (!rooms.TryGetValue(plan, out var r) || !ReferenceEquals(r.geometry, plan.geometry) || r.placement != plan.transform.localToWorldMatrix)
                rooms[plan] = r = new PlanRooms(plan);
            if (r.TryFind(at, out box)) return true;
        }
        box = default;
        return false;
    }

    /// <summary>One plan's rooms: a label per cell (-1 for no room) and a world box per label.</summary>
    sealed class PlanRooms
    {
        public readonly GameObject? geometry;
        public readonly Matrix4x4 placement;
        readonly Matrix4x4 toLocal;
        readonly int[,] label;
        readonly List<Bounds> boxes = [];
        readonly float cell, height;

        public PlanRooms(FloorPlan plan)
        {
            geometry = plan.geometry;
            placement = plan.transform.localToWorldMatrix;
            Matrix4x4.Invert(placement, out toLocal);
            cell = plan.cellSize;
            height = plan.wallHeight;
            int w = plan.width, d = plan.depth;
            label = new int[d, w];
            for (int r = 0; r < d; r++) for (int c = 0; c < w; c++) label[r, c] = -1;
            var stack = new Stack<(int r, int c)>();
            for (int r0 = 0; r0 < d; r0++)
                for (int c0 = 0; c0 < w; c0++)
                {
                    if (label[r0, c0] >= 0 || !IsRoom(plan[c0, r0])) continue;
                    int id = boxes.Count;
                    int minR = r0, maxR = r0, minC = c0, maxC = c0;
                    label[r0, c0] = id;
                    stack.Push((r0, c0));
                    while (stack.Count > 0)
                    {
                        var (r, c) = stack.Pop();
                        minR = System.Math.Min(minR, r); maxR = System.Math.Max(maxR, r);
                        minC = System.Math.Min(minC, c); maxC = System.Math.Max(maxC, c);
                        Visit(plan, r + 1, c); Visit(plan, r - 1, c); Visit(plan, r, c + 1); Visit(plan, r, c - 1);
                        void Visit(FloorPlan p, int vr, int vc)
                        {
                            if (vr < 0 || vc < 0 || vr >= d || vc >= w || label[vr, vc] >= 0 || !IsRoom(p[vc, vr])) return;
                            label[vr, vc] = id;
                            stack.Push((vr, vc));
                        }
                    }
                    // Row 0 is the north side (largest z); half a cell out on every side, floor to ceiling.
                    var min = new Vector3((minC - 0.5f) * cell, -Margin, (d - 1 - maxR - 0.5f) * cell);
                    var max = new Vector3((maxC + 1.5f) * cell, height + Margin, (d - minR + 0.5f) * cell);
                    boxes.Add(ToWorld(min, max));
                }
        }

        static bool IsRoom(FloorPlanCell c) => c == FloorPlanCell.Floor || FloorPlanAlphabet.IsStairs(c);

        Bounds ToWorld(Vector3 min, Vector3 max)
        {
            var b = new Bounds(Vector3.Transform(min, placement), Vector3.Zero);
            for (int i = 1; i < 8; i++)
            {
                var corner = new Vector3((i & 1) != 0 ? max.X : min.X, (i & 2) != 0 ? max.Y : min.Y, (i & 4) != 0 ? max.Z : min.Z);
                b.Encapsulate(Vector3.Transform(corner, placement));
            }
            return b;
        }

        public bool TryFind(Vector3 world, out Bounds box)
        {
            box = default;
            var p = Vector3.Transform(world, toLocal);
            int d = label.GetLength(0), w = label.GetLength(1);
            if (p.Y < -Margin || p.Y > height + Margin) return false;
            int c = (int)MathF.Floor(p.X / cell), r = d - 1 - (int)MathF.Floor(p.Z / cell);
            if (c < 0 || r < 0 || c >= w || r >= d) return false;
            int id = label[r, c];
            if (id < 0)
            {
                // On a wall: the nearest floor cell beside it.
                float best = float.MaxValue;
                for (int k = 0; k < 4; k++)
                {
                    int nr = r + (k == 0 ? 1 : k == 1 ? -1 : 0), nc = c + (k == 2 ? 1 : k == 3 ? -1 : 0);
                    if (nr < 0 || nc < 0 || nr >= d || nc >= w || label[nr, nc] < 0) continue;
                    var centre = new Vector2((nc + 0.5f) * cell, (d - 1 - nr + 0.5f) * cell);
                    float dist = Vector2.DistanceSquared(centre, new Vector2(p.X, p.Z));
                    if (dist < best) { best = dist; id = label[nr, nc]; }
                }
                if (id < 0) return false;
            }
            box = boxes[id];
            return true;
        }
    }
}
